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

    // Field by field: the equality made for a record asks the runtime for comparers of its parts, which the
    // runtime makes on first use, and that can be a frame of a flight (the options panel compares bindings).
    public bool Equals(InputBinding other) => Key == other.Key && Button == other.Button;

    public override int GetHashCode() => HashCode.Combine(Key, Button);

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

    public bool Held(InputState input) =>
        Key is { } key ? input.GetKey(key) : Button is { } button && input.GetMouseButton(button);

    /// <summary>The name a slot with no key has in the settings file.</summary>
    public const string NoKeyName = "None";

    /// <summary>A keyboard key or mouse button by its settings name; gamepad buttons are bound apart.</summary>
    public static InputBinding? Parse(string name)
    {
        name = name.Trim();
        if (name.Equals(MouseLeftName, StringComparison.OrdinalIgnoreCase)) return Of(MouseButton.Left);
        if (name.Equals(MouseRightName, StringComparison.OrdinalIgnoreCase)) return Of(MouseButton.Right);
        if (name.Length == 0 || char.IsDigit(name[0]) || !Enum.TryParse<Key>(name, ignoreCase: true, out var key)) return null;
        return IsBindable(key) ? Of(key) : null;
    }

    /// <summary>The gamepad's buttons are bound apart, and Esc and P always pause.</summary>
    public static bool IsBindable(Key key) => !IsGamepadButton(key) && !KeyBindings.PauseKeys.Contains(key);

    public static bool IsGamepadButton(Key key) => key >= Engine.Key.PadStart;

    /// <summary>The gamepad buttons an action can take: all but Start, which always pauses.</summary>
    public static bool IsBindableGamepadButton(Key key) => IsGamepadButton(key) && key != Engine.Key.PadStart;

    /// <summary>The name players read for a gamepad button.</summary>
    public static string GamepadCaption(Key button) => button switch
    {
        Engine.Key.PadA => "A button",
        Engine.Key.PadB => "B button",
        Engine.Key.PadX => "X button",
        Engine.Key.PadY => "Y button",
        Engine.Key.PadUp => "Pad up",
        Engine.Key.PadDown => "Pad down",
        Engine.Key.PadLeft => "Pad left",
        Engine.Key.PadRight => "Pad right",
        Engine.Key.PadLeftShoulder => "Left bumper",
        Engine.Key.PadRightShoulder => "Right bumper",
        _ => button.ToString(),
    };
}

/// <summary>
/// The keys of the flight controls: two per action, the first acting on every press, the second only
/// while the action is not already held (as W and Up Arrow do by default), and a gamepad button that
/// acts like a second key. The defaults are the game's classic keys and buttons. Any slot may be left
/// with no key. A binding taken twice is refused with a message; bindings read from the settings that
/// cannot be used fall back to the defaults, with a line saying why.
/// </summary>
public sealed class KeyBindings
{
    public const int SlotsPerAction = 2;
    public static readonly IReadOnlyList<Key> PauseKeys = [Key.Escape, Key.P];
    public static readonly ControlAction[] Actions = Enum.GetValues<ControlAction>();
    /// <summary>The keyboard keys a control can take.</summary>
    public static readonly Key[] BindableKeys = [.. Enum.GetValues<Key>().Where(InputBinding.IsBindable)];
    /// <summary>The gamepad buttons a control can take.</summary>
    public static readonly Key[] BindableGamepadButtons = [.. Enum.GetValues<Key>().Where(InputBinding.IsBindableGamepadButton)];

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

    private static readonly Key?[] DefaultGamepadButtons = [Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight, Key.PadA, Key.PadB, Key.PadX];

    private readonly InputBinding?[][] slots;
    private readonly Key?[] gamepad;

    private KeyBindings(InputBinding?[][] slots, Key?[] gamepad)
    {
        this.slots = slots;
        this.gamepad = gamepad;
    }

    public static KeyBindings Default() => new([.. Defaults.Select(static pair => pair.ToArray())], [.. DefaultGamepadButtons]);

    public InputBinding? this[ControlAction action, int slot] => slots[(int)action][slot];

    /// <summary>The action's gamepad button, or null when it has none.</summary>
    public Key? GamepadButton(ControlAction action) => gamepad[(int)action];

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
        slots[(int)action][1]?.Pressed(input) == true || (gamepad[(int)action] is { } button && input.GetKeyDown(button));

    private bool SecondReleased(InputState input, ControlAction action) =>
        slots[(int)action][1]?.Released(input) == true || (gamepad[(int)action] is { } button && input.GetKeyUp(button));

    /// <summary>The action starts: its first key is pressed, or its second while the action is not <paramref name="held"/>.</summary>
    public bool Pressed(InputState input, ControlAction action, bool held) => FirstPressed(input, action) || (SecondPressed(input, action) && !held);

    /// <summary>The action ends: its first key is let go, or its second while the action is <paramref name="held"/>.</summary>
    public bool Released(InputState input, ControlAction action, bool held) => FirstReleased(input, action) || (SecondReleased(input, action) && held);

    public bool AnyPressed(InputState input, ControlAction action) => FirstPressed(input, action) || SecondPressed(input, action);
    public bool AnyReleased(InputState input, ControlAction action) => FirstReleased(input, action) || SecondReleased(input, action);

    /// <summary>One of the action's keys or its gamepad button is down now.</summary>
    public bool Held(InputState input, ControlAction action) =>
        slots[(int)action].Any(binding => binding?.Held(input) == true) || (gamepad[(int)action] is { } button && input.GetKey(button));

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

    /// <summary>Binds the action's gamepad button; returns why not when another action has it or it pauses.</summary>
    public string? BindGamepad(ControlAction action, Key button)
    {
        if (!InputBinding.IsBindableGamepadButton(button))
            return button == Key.PadStart ? "Start pauses the game; choose another button." : $"{button} is no gamepad button.";
        foreach (var other in Actions)
            if (other != action && gamepad[(int)other] == button)
                return $"{InputBinding.GamepadCaption(button)} already does {Title(other).ToLowerInvariant()}; free it there first.";
        gamepad[(int)action] = button;
        return null;
    }

    /// <summary>Leaves a key slot with no key.</summary>
    public void Unbind(ControlAction action, int slot) => slots[(int)action][slot] = null;

    /// <summary>Leaves the action with no gamepad button.</summary>
    public void UnbindGamepad(ControlAction action) => gamepad[(int)action] = null;

    /// <summary>The bindings as the settings file keeps them; an empty first slot is kept as "None", so the second stays second.</summary>
    public void WriteTo(UserOptions options)
    {
        options.Controls.Clear();
        options.GamepadControls.Clear();
        foreach (var action in Actions)
        {
            var (first, second) = (slots[(int)action][0], slots[(int)action][1]);
            options.Controls[action.ToString()] = (first, second) switch
            {
                (null, null) => InputBinding.NoKeyName,
                (null, { } only) => $"{InputBinding.NoKeyName}, {only.Name}",
                ({ } only, null) => only.Name,
                ({ } one, { } two) => $"{one.Name}, {two.Name}",
            };
            options.GamepadControls[action.ToString()] = gamepad[(int)action]?.ToString() ?? InputBinding.NoKeyName;
        }
    }

    /// <summary>
    /// The bindings the options hold. An action whose entry names no usable key, or a key another
    /// action already has, keeps its default keys where they are free, and the problem is reported.
    /// "None" leaves a slot empty on purpose.
    /// </summary>
    public static KeyBindings From(UserOptions options, Action<string> report)
    {
        var bindings = Default();
        var fromSettings = new InputBinding?[Actions.Length][];
        var chosenEmpty = new bool[Actions.Length];
        foreach (var action in Actions)
        {
            if (!options.Controls.TryGetValue(action.ToString(), out var text)) continue;
            var names = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            var none = names.Select(static name => name.Equals(InputBinding.NoKeyName, StringComparison.OrdinalIgnoreCase)).ToArray();
            var parsed = names.Select((name, i) => none[i] ? null : InputBinding.Parse(name)).ToArray();
            if (parsed.Length is 0 or > SlotsPerAction || parsed.Where((b, i) => b is null && !none[i]).Any())
            {
                report($"The keys \"{text}\" for {action} cannot be used; its default keys stay.");
                continue;
            }
            chosenEmpty[(int)action] = none[0];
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
            if (bindings.slots[(int)action][0] is null && !chosenEmpty[(int)action]) bindings.RestoreDefaultWherePossible(action);
        }
        bindings.ReadGamepad(options, report);
        return bindings;
    }

    // The gamepad buttons the settings name; a name that is no button, or a button taken twice, keeps the default.
    private void ReadGamepad(UserOptions options, Action<string> report)
    {
        var wanted = new Key?[Actions.Length];
        var given = new bool[Actions.Length];
        foreach (var action in Actions)
        {
            if (!options.GamepadControls.TryGetValue(action.ToString(), out var text)) continue;
            var name = text.Trim();
            if (name.Equals(InputBinding.NoKeyName, StringComparison.OrdinalIgnoreCase)) given[(int)action] = true;
            else if (!char.IsDigit(name.FirstOrDefault('0')) && Enum.TryParse<Key>(name, ignoreCase: true, out var button) && InputBinding.IsBindableGamepadButton(button))
                (wanted[(int)action], given[(int)action]) = (button, true);
            else report($"The gamepad button \"{text}\" for {action} cannot be used; its default button stays.");
        }
        foreach (var action in Actions)
            if (given[(int)action]) gamepad[(int)action] = null;
        foreach (var action in Actions)
        {
            if (wanted[(int)action] is { } button && BindGamepad(action, button) is { } refusal) report($"{action}: {refusal}");
            if (given[(int)action] && wanted[(int)action] is not null && gamepad[(int)action] is null
                && DefaultGamepadButtons[(int)action] is { } fallback && !gamepad.Contains(fallback))
                gamepad[(int)action] = fallback;
        }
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
