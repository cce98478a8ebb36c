using NovaSortie.Engine;
using NovaSortie.Engine.Ui;

namespace NovaSortie.Game.Player;

/// <summary>
/// A one-line reminder of the flight keys, written from the player's own bindings so a rebound key
/// reads as it is; it is rewritten when the options change (the pause panel's options are one click away).
/// A flight's line has a second one beneath it that names the control style and where to change it; both fade together.
/// A phone has no keys: there the line names the on-screen controls, and the flight's own lines go.
/// </summary>
public sealed class ControlsHint : Behaviour
{
    private const float FadeTime = 1f;

    public const string OnScreenControls = "Turn and thrust with the controls on the left, fire, rockets and reload on the right";

    [SceneSet] public TextLabel HintText = null!;
    /// <summary>The line about the control style, shown and faded with the keys.</summary>
    public TextLabel? StyleText;
    /// <summary>When above zero, the line fades away after this many seconds of flight (game time, so not while paused).</summary>
    public float ShowFor;

    private readonly KeyBindingsReader bindings = new();
    private KeyBindings? shown;
    private ControlStyle? styleShown;
    private Rgba colour;
    private float flown;

    private bool Phone => Services.Device.IsMobilePlatform;

    public override void Start()
    {
        colour = HintText.Color;
        Refresh();
        // The controls are in sight on the phone's screen during flight, so the flight's reminder goes.
        if (ShowFor > 0f && Phone) Show(false);
    }

    private void Show(bool shown)
    {
        HintText.GameObject.SetActive(shown);
        StyleText?.GameObject.SetActive(shown);
    }

    public override void Update()
    {
        Refresh();
        if (ShowFor <= 0f || !HintText.GameObject.ActiveSelf) return;
        flown += DeltaTime;
        var faded = (flown - ShowFor) / FadeTime;
        if (faded >= 1f) Show(false);
        else if (faded > 0f)
        {
            HintText.Color = colour.WithAlpha(colour.A / 255f * (1f - faded));
            if (StyleText is not null) StyleText.Color = StyleText.Color.WithAlpha(colour.A / 255f * (1f - faded));
        }
    }

    private void Refresh()
    {
        if (Phone)
        {
            HintText.Text = OnScreenControls;
            return;
        }
        var style = Services.Options.ControlStyle;
        if (StyleText is not null && style != styleShown)
        {
            styleShown = style;
            StyleText.Text = DescribeStyle(style);
        }
        var keys = bindings.Read(this);
        if (ReferenceEquals(keys, shown)) return;
        shown = keys;
        HintText.Text = Describe(keys);
    }

    /// <summary>What the control style does, and where it is changed.</summary>
    public static string DescribeStyle(ControlStyle style) => style == ControlStyle.Hold
        ? "Control style Hold: a held key keeps acting. To change it: Esc, Options, Play and view."
        : "One turn step and one volley per press. To hold keys instead: Esc, Options, Play and view, Control style.";

    /// <summary>The reminder for a set of bindings: the four flight keys, then each weapon's keys.</summary>
    public static string Describe(KeyBindings keys)
    {
        var fly = string.Join(" ", new[] { ControlAction.Forward, ControlAction.TurnLeft, ControlAction.Back, ControlAction.TurnRight }
            .Select(action => (keys[action, 0] ?? keys[action, 1])?.Caption).OfType<string>());
        string Either(ControlAction action) =>
            string.Join(" or ", Enumerable.Range(0, KeyBindings.SlotsPerAction).Select(slot => keys[action, slot]?.Caption).OfType<string>());
        var parts = new List<string>();
        if (fly.Length > 0) parts.Add("Fly " + fly);
        foreach (var (name, action) in new[] { ("Fire", ControlAction.Fire), ("Rockets", ControlAction.Rockets), ("Reload", ControlAction.Reload) })
            if (Either(action) is { Length: > 0 } bound) parts.Add(name + " " + bound);
        parts.Add("Pause Esc");
        return string.Join("  ·  ", parts);
    }
}
