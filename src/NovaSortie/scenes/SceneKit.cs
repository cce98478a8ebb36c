using NovaSortie.Ads;
using NovaSortie.Art;
using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;
using NovaSortie.Menus;

namespace NovaSortie.Scenes;

/// <summary>
/// The authoring helpers every scene is written with, so that all scenes share one layout and one
/// look: a centred column of 480 × 72 buttons under a title, a back button at the bottom left, HUD
/// text at the top corners.
/// </summary>
public sealed class SceneKit(Runtime runtime)
{
    public const float TitleSize = 72f;
    public const float HeadingSize = 44f;
    public const float ButtonSize = 32f;
    public const float BodySize = 28f;
    public const float HudSize = 30f;
    public const float SmallSize = 22f;
    public static readonly Vector2 MenuButton = new(480, 72);
    public const float MenuGap = 18f;

    public Runtime Runtime { get; } = runtime;

    public SceneObject Object(string name, float x = 0, float y = 0, float rotation = 0, string? tag = null, SceneObject? parent = null)
    {
        var obj = Runtime.CreateObject(name, parent);
        if (tag is not null) obj.Tag = tag;
        obj.LocalPosition = new Vector3(x, y, 0);
        obj.LocalRotation = rotation;
        return obj;
    }

    /// <summary>The scene's ad manager: banners and interstitials of the scenes that show ads.</summary>
    public AdManager AdManagerObject() => Object("AdManager").AddComponent<AdManager>();

    /// <summary>A template that scene behaviours copy (lasers, rockets, aliens).</summary>
    public SceneObject Template(string name, string? tag = null, SceneObject? parent = null)
    {
        var obj = Runtime.CreateTemplate(name, parent);
        if (tag is not null) obj.Tag = tag;
        return obj;
    }

    public SceneObject Camera(Backdrop backdrop, float x = 0, float y = 0, float viewHeight = 18f)
    {
        var obj = Object("Main Camera", x, y);
        var camera = obj.AddComponent<Camera2D>();
        camera.Backdrop = backdrop;
        camera.ViewHeight = viewHeight;
        return obj;
    }

    public SpriteRenderer Sprite(SceneObject obj, string sprite, float width, float height, int order = 0, bool additive = false)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Width = width;
        renderer.Height = height;
        renderer.Order = order;
        renderer.Additive = additive;
        return renderer;
    }

    public TextLabel Label(string name, string text, ScreenAnchor anchor, Vector2 offset, float size = BodySize,
        Rgba? color = null, TextAlign align = TextAlign.Center, Vector2? box = null, SceneObject? parent = null, bool wrap = false, bool outlined = false)
    {
        var label = Object(name, parent: parent).AddComponent<TextLabel>();
        label.Outlined = outlined;
        label.Text = text;
        label.Anchor = anchor;
        label.Offset = offset;
        label.FontSize = size;
        label.Color = color ?? Palette.TextPrimary;
        label.Align = align;
        label.Size = box ?? new Vector2(1200, size * 1.5f);
        label.Wrap = wrap;
        return label;
    }

    public UiButton Button(string name, string caption, ScreenAnchor anchor, Vector2 offset, Action onClick,
        Vector2? size = null, SceneObject? parent = null)
    {
        var button = Object(name, parent: parent).AddComponent<UiButton>();
        button.Caption = caption;
        button.Anchor = anchor;
        button.Offset = offset;
        button.Size = size ?? MenuButton;
        button.Clicked += onClick;
        return button;
    }

    /// <summary>A round, semi-transparent on-screen control with an icon.</summary>
    public UiButton RoundControl(string name, string icon, ScreenAnchor anchor, Vector2 offset, SceneObject? parent = null, float diameter = 140f)
    {
        var button = Object(name, parent: parent).AddComponent<UiButton>();
        button.Icon = icon;
        button.Round = true;
        button.Anchor = anchor;
        button.Offset = offset;
        button.Size = new Vector2(diameter, diameter);
        return button;
    }

    public UiPanel Panel(string name, ScreenAnchor anchor, Vector2 offset, Vector2 size, SceneObject? parent = null)
    {
        var panel = Object(name, parent: parent).AddComponent<UiPanel>();
        panel.Anchor = anchor;
        panel.Offset = offset;
        panel.Size = size;
        return panel;
    }

    public UiImage Image(string name, string sprite, ScreenAnchor anchor, Vector2 offset, Vector2 size, SceneObject? parent = null)
    {
        var image = Object(name, parent: parent).AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Anchor = anchor;
        image.Offset = offset;
        image.Size = size;
        return image;
    }

    public InputField Field(string name, string placeholder, ScreenAnchor anchor, Vector2 offset, Vector2 size, SceneObject? parent = null)
    {
        var field = Object(name, parent: parent).AddComponent<InputField>();
        field.Placeholder = placeholder;
        field.Anchor = anchor;
        field.Offset = offset;
        field.Size = size;
        return field;
    }

    /// <summary>A line that names the flight keys as the player has bound them; with <paramref name="showFor"/>
    /// above zero it fades away after that many seconds of flight, with <paramref name="styleText"/>, the line naming the control style.</summary>
    public TextLabel ControlsHint(string name, ScreenAnchor anchor, Vector2 offset, float size, Vector2 box, SceneObject? parent = null,
        bool wrap = false, float showFor = 0f, TextLabel? styleText = null)
    {
        var label = Label(name, "", anchor, offset, size, Palette.TextPrimary, box: box, parent: parent, wrap: wrap);
        // The writer sits outside the label's panel, so the line is ready before a hidden panel opens.
        var writer = Object(name + "Writer").AddComponent<Game.Player.ControlsHint>();
        writer.HintText = label;
        writer.ShowFor = showFor;
        writer.StyleText = styleText;
        return label;
    }

    /// <summary>The menu camera with its calm backdrop, the screen's title near the top, and keyboard and gamepad navigation.</summary>

    public TextLabel MenuScreen(string title, string? subtitle = null)
    {
        Camera(Backdrop.Menu);
        KeyboardNavigation();
        var label = Label("Title", title, ScreenAnchor.Top, new Vector2(0, 120), TitleSize, box: new Vector2(1600, 100));
        if (subtitle is not null)
            Label("Subtitle", subtitle, ScreenAnchor.Top, new Vector2(0, 230), BodySize, Palette.TextSecondary, box: new Vector2(1400, 44));
        return label;
    }

    /// <summary>A centred column of menu buttons; the first sits at <paramref name="top"/> below the screen's centre line.</summary>
    public IReadOnlyList<UiButton> MenuColumn(float top, params (string Name, string Caption, Action OnClick)[] buttons)
    {
        var result = new List<UiButton>(buttons.Length);
        var y = top;
        foreach (var (name, caption, onClick) in buttons)
        {
            result.Add(Button(name, caption, ScreenAnchor.Center, new Vector2(0, y), onClick));
            y += MenuButton.Y + MenuGap;
        }
        return result;
    }

    /// <summary>The arrows, Tab, Enter, Esc and the gamepad drive the screen's buttons (one per scene).</summary>
    public MenuNavigator KeyboardNavigation() => Object("MenuNavigator").AddComponent<MenuNavigator>();

    /// <summary>The back button at the bottom left of a menu.</summary>
    public UiButton BackButton(Action onClick, string caption = "Back")
    {
        var back = Button("BackButton", caption, ScreenAnchor.BottomLeft, new Vector2(60, -60), onClick, new Vector2(280, 72));
        back.Cancels = true; // Esc and the gamepad's B
        return back;
    }
}
