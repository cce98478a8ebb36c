using System.Globalization;
using NovaSortie.Engine;

namespace NovaSortie.Game.Player;

/// <summary>What the player's keys do in flight.</summary>
public enum ControlAction { Forward, Back, TurnLeft, TurnRight, Fire, Rockets, Reload }

/// <summary>One key or mouse button that an action can be bound to.</summary>
public readonly record struct InputBinding(Key? Key, MouseButton? Button)
{
    public const string MouseLeftName = "MouseLeft";
    public const string MouseRightName = "MouseRight";

    public static InputBinding Of(Key key) => new(key, null);
    public static InputBinding Of(MouseButton button) => new(null, button);

    public bool Pressed(InputState input) =>
        Key is { } key ? input.GetKeyDown(key) : Button is { } button && input.GetMouseButtonDown(button);

    public bool Released(InputState input) =>
        Key is { } key ? input.GetKeyUp(key) : Button is { } button && input.GetMouseButtonUp(button);

    /// <summary>The name kept in the settings file: the key's own name, or MouseLeft and MouseRight.</summary>
    public string Name => Key?.ToString() ?? (Button == MouseButton.Left ? MouseLeftName : MouseRightName);

    /// <summary>The name players read on the options panel.</summary>
    public string Caption => (Key, Button) switch
    {
        (_, MouseButton.Left) => "Left mouse",
        (_, MouseButton.Right) => "Right mouse",
        ({ } k, _) when k is >= Engine.Key.D0 and <= Engine.Key.D9 => ((int)(k - Engine.Key.D0)).ToString(CultureInfo.InvariantCulture),
        ({ } k, _) when k is >= Engine.Key.NumPad0 and <= Engine.Key.NumPad9 => "Pad " + (int)(k - Engine.Key.NumPad0),
        (Engine.Key.Back, _) => "Backspace",
        (Engine.Key.PageUp, _) => "Page up",
        (Engine.Key.PageDown, _) => "Page down",
        ({ } k, _) => k.ToString(),
        _ => "",
    };

    /// <summary>A keyboard key or mouse button by its settings name; gamepad buttons are not for binding.</summary>
    public static InputBinding? Parse(string name)
    {
        name = name.Trim();
        if (name.Equals(MouseLeftName, StringComparison.OrdinalIgnoreCase)) return Of(MouseButton.Left);
        if (name.Equals(MouseRightName, StringComparison.OrdinalIgnoreCase)) return Of(MouseButton.Right);
        if (name.Length == 0 || char.IsDigit(name[0]) || !Enum.TryParse<Key>(name, ignoreCase: true, out var key)) return null;
        return IsBindable(key) ? Of(key) : null;
    }

    /// <summary>The gamepad has its own fixed buttons, and Esc and P always pause.</summary>
    public static bool IsBindable(Key key) => key is not (>= Engine.Key.PadStart and <= Engine.Key.PadRight) && !KeyBindings.PauseKeys.Contains(key);
}

/// <summary>
/// The keys of the flight controls: two per action, the first acting on every press, the second only
/// while the action is not already held (as W and Up Arrow do by default), and a fixed gamepad button
/// that acts like a second key. The defaults are the game's classic keys. A binding taken twice is
/// refused with a message; bindings read from the settings that cannot be used fall back to the
/// defaults, with a line saying why.
/// </summary>
public sealed class KeyBindings
{
    public const int SlotsPerAction = 2;
    public static readonly IReadOnlyList<Key> PauseKeys = [Key.Escape, Key.P];
    public static readonly ControlAction[] Actions = Enum.GetValues<ControlAction>();
    /// <summary>The keyboard keys a control can take.</summary>
    public static readonly Key[] BindableKeys = [.. Enum.GetValues<Key>().Where(InputBinding.IsBindable)];

    private static readonly InputBinding?[][] Defaults =
    [
        [InputBinding.Of(Key.W), InputBinding.Of(Key.Up)],
        [InputBinding.Of(Key.S), InputBinding.Of(Key.Down)],
        [InputBinding.Of(Key.A), InputBinding.Of(Key.Left)],
        [InputBinding.Of(Key.D), InputBinding.Of(Key.Right)],
        [InputBinding.Of(MouseButton.Left), InputBinding.Of(Key.H)],
        [InputBinding.Of(Key.J), InputBinding.Of(MouseButton.Right)],
        [InputBinding.Of(Key.R), null],
    ];

    private static readonly Key[] GamepadButtons = [Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight, Key.PadA, Key.PadB, Key.PadX];

    private readonly InputBinding?[][] slots;

    private KeyBindings(InputBinding?[][] slots) => this.slots = slots;

    public static KeyBindings Default() => new([.. Defaults.Select(static pair => pair.ToArray())]);

    public InputBinding? this[ControlAction action, int slot] => slots[(int)action][slot];

    public static string Title(ControlAction action) => action switch
    {
        ControlAction.Forward => "Thrust forward",
        ControlAction.Back => "Thrust back",
        ControlAction.TurnLeft => "Turn left",
        ControlAction.TurnRight => "Turn right",
        ControlAction.Fire => "Fire lasers",
        ControlAction.Rockets => "Fire rockets",
        _ => "Reload",
    };

    /// <summary>The first key (or button) of the action was pressed this frame.</summary>
    private bool FirstPressed(InputState input, ControlAction action) => slots[(int)action][0]?.Pressed(input) == true;
    private bool FirstReleased(InputState input, ControlAction action) => slots[(int)action][0]?.Released(input) == true;

    /// <summary>The second key or the gamepad button was pressed this frame.</summary>
    private bool SecondPressed(InputState input, ControlAction action) =>
        slots[(int)action][1]?.Pressed(input) == true || input.GetKeyDown(GamepadButtons[(int)action]);

    private bool SecondReleased(InputState input, ControlAction action) =>
        slots[(int)action][1]?.Released(input) == true || input.GetKeyUp(GamepadButtons[(int)action]);

    /// <summary>The action starts: its first key is pressed, or its second while the action is not <paramref name="held"/>.</summary>
    public bool Pressed(InputState input, ControlAction action, bool held) => FirstPressed(input, action) || (SecondPressed(input, action) && !held);

    /// <summary>The action ends: its first key is let go, or its second while the action is <paramref name="held"/>.</summary>
    public bool Released(InputState input, ControlAction action, bool held) => FirstReleased(input, action) || (SecondReleased(input, action) && held);

    public bool AnyPressed(InputState input, ControlAction action) => FirstPressed(input, action) || SecondPressed(input, action);
    public bool AnyReleased(InputState input, ControlAction action) => FirstReleased(input, action) || SecondReleased(input, action);

    /// <summary>Binds a slot; returns why not when the key is taken or not bindable, and changes nothing then.</summary>
    public string? Bind(ControlAction action, int slot, InputBinding binding)
    {
        if (binding.Key is { } key && !InputBinding.IsBindable(key)) return $"{binding.Caption} pauses the game; choose another key.";
        foreach (var other in Actions)
            for (var s = 0; s < SlotsPerAction; s++)
                if ((other != action || s != slot) && slots[(int)other][s] == binding)
                    return $"{binding.Caption} already does {Title(other).ToLowerInvariant()}; free it there first.";
        slots[(int)action][slot] = binding;
        return null;
    }

    /// <summary>The bindings as the settings file keeps them.</summary>
    public void WriteTo(UserOptions options)
    {
        options.Controls.Clear();
        foreach (var action in Actions)
            options.Controls[action.ToString()] = string.Join(", ", slots[(int)action].Where(static b => b is not null).Select(static b => b!.Value.Name));
    }

    /// <summary>
    /// The bindings the options hold. An action whose entry names no usable key, or a key another
    /// action already has, keeps its default keys where they are free, and the problem is reported.
    /// </summary>
    public static KeyBindings From(UserOptions options, Action<string> report)
    {
        var bindings = Default();
        var fromSettings = new InputBinding?[Actions.Length][];
        foreach (var action in Actions)
        {
            if (!options.Controls.TryGetValue(action.ToString(), out var text)) continue;
            var names = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            var parsed = names.Select(InputBinding.Parse).ToArray();
            if (parsed.Length is 0 or > SlotsPerAction || parsed.Any(static b => b is null))
            {
                report($"The keys \"{text}\" for {action} cannot be used; its default keys stay.");
                continue;
            }
            fromSettings[(int)action] = [parsed[0], parsed.Length > 1 ? parsed[1] : null];
        }
        // Clear the actions that the settings rebind, then bind them one by one so a clash is caught.
        foreach (var action in Actions)
            if (fromSettings[(int)action] is not null) bindings.slots[(int)action] = [null, null];
        foreach (var action in Actions)
        {
            if (fromSettings[(int)action] is not { } wanted) continue;
            for (var slot = 0; slot < SlotsPerAction; slot++)
                if (wanted[slot] is { } binding && bindings.Bind(action, slot, binding) is { } refusal)
                    report($"{action}: {refusal}");
            if (bindings.slots[(int)action][0] is null) bindings.RestoreDefaultWherePossible(action);
        }
        return bindings;
    }

    private void RestoreDefaultWherePossible(ControlAction action)
    {
        for (var slot = 0; slot < SlotsPerAction; slot++)
            if (Defaults[(int)action][slot] is { } binding && slots[(int)action][slot] is null) Bind(action, slot, binding);
        if (slots[(int)action][0] is null && slots[(int)action][1] is { } second)
            slots[(int)action] = [second, null];
    }
}

/// <summary>
/// The player's bindings as a behaviour reads them: taken from the options again whenever they change
/// (also in the middle of a flight), with what cannot be used reported to the debug log.
/// </summary>
public sealed class KeyBindingsReader
{
    private KeyBindings? bindings;
    private int revision;

    public KeyBindings Read(Behaviour reader)
    {
        var options = reader.Services.Options;
        if (bindings is null || revision != options.Revision)
        {
            bindings = KeyBindings.From(options, reader.Runtime.Log);
            revision = options.Revision;
        }
        return bindings;
    }
}
