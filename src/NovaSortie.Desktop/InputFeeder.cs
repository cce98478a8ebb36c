using Microsoft.Xna.Framework.Input;
using NovaSortie.Engine;
using GameKey = NovaSortie.Engine.Key;

namespace NovaSortie.Desktop;

/// <summary>
/// Turns the keyboard, the mouse and the first gamepad into the game's press and release edges. The
/// gamepad's buttons and directions are keys of their own (the left stick counts as the D-pad); what
/// they do is the game's choice. Keys go to a text field instead of the ship while one has the
/// keyboard, and a mouse press over a widget belongs to the widget, never to the ship's weapons.
/// </summary>
public sealed class InputFeeder
{
    private const float StickThreshold = 0.5f;
    private static readonly GameKey[] AllKeys = Enum.GetValues<GameKey>();
    // The keyboard key of each game key that has one by the same name.
    private static readonly Keys?[] KeyboardKeys = [.. AllKeys.Select(static k => Enum.TryParse<Keys>(k.ToString(), out var key) ? key : (Keys?)null)];
    private readonly bool[] held = new bool[AllKeys.Length];
    private readonly bool[] mouseHeld = new bool[2];
    // The keyboard as its events have left it.
    private readonly HashSet<Keys> keyboardHeld = [];

    /// <summary>The key and mouse button events of one frame, oldest first.</summary>
    public sealed class FrameEvents
    {
        public List<InputEvents.KeyEvent> Keys { get; } = [];
        public List<InputEvents.ButtonEvent> Buttons { get; } = [];
    }

    public static bool IsDown(GameKey key, in KeyboardState keys, in GamePadState pad)
    {
        var stick = pad.IsConnected ? pad.ThumbSticks.Left : default;
        return key switch
        {
            GameKey.Shift => keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift),
            GameKey.Control => keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl),
            GameKey.Alt => keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt),
            GameKey.PadStart => pad.Buttons.Start == ButtonState.Pressed,
            GameKey.PadA => pad.Buttons.A == ButtonState.Pressed,
            GameKey.PadB => pad.Buttons.B == ButtonState.Pressed,
            GameKey.PadX => pad.Buttons.X == ButtonState.Pressed,
            GameKey.PadY => pad.Buttons.Y == ButtonState.Pressed,
            GameKey.PadLeftShoulder => pad.Buttons.LeftShoulder == ButtonState.Pressed,
            GameKey.PadRightShoulder => pad.Buttons.RightShoulder == ButtonState.Pressed,
            GameKey.PadUp => stick.Y > StickThreshold || pad.DPad.Up == ButtonState.Pressed,
            GameKey.PadDown => stick.Y < -StickThreshold || pad.DPad.Down == ButtonState.Pressed,
            GameKey.PadLeft => stick.X < -StickThreshold || pad.DPad.Left == ButtonState.Pressed,
            GameKey.PadRight => stick.X > StickThreshold || pad.DPad.Right == ButtonState.Pressed,
            _ => KeyboardKeys[(int)key] is { } keyboardKey && keys.IsKeyDown(keyboardKey),
        };
    }

    /// <param name="typing">A text field has the keyboard: keys are text, not controls.</param>
    /// <param name="pointerOverUi">The pointer is over a widget: a new mouse press is the widget's.</param>
    /// <param name="events">The frame's key and button events in order, or null to read them from the states.</param>
    /// <param name="overUi">Whether a window point lies over a widget.</param>
    public void Feed(InputState input, in KeyboardState keys, in MouseState mouse, in GamePadState pad, bool typing,
        FrameEvents? events, Func<int, int, bool> overUi)
    {
        if (events is null) FeedKeys(input, keys, pad, typing);
        else
        {
            // Each key event in turn, so a key pressed and let go within the frame is a press and a release.
            foreach (var e in events.Keys)
            {
                if (e.Repeat) continue; // a held key is one press to the game
                if (e.Down) keyboardHeld.Add(e.Key);
                else keyboardHeld.Remove(e.Key);
                FeedKeys(input, new KeyboardState([.. keyboardHeld]), pad, typing);
            }
            if (events.Keys.Count == 0) FeedKeys(input, new KeyboardState([.. keyboardHeld]), pad, typing);
        }
        var mouseEvents = events?.Buttons;
        if (mouseEvents is null)
        {
            var pointerOverUi = overUi(mouse.X, mouse.Y);
            FeedButton(input, MouseButton.Left, mouse.LeftButton == ButtonState.Pressed, pointerOverUi);
            FeedButton(input, MouseButton.Right, mouse.RightButton == ButtonState.Pressed, pointerOverUi);
            return;
        }
        // Every press and release in the order they happened, each judged where it happened.
        foreach (var e in mouseEvents) FeedButton(input, e.Button, e.Down, e.Down && overUi(e.X, e.Y));
    }

    /// <summary>The window lost the keyboard: its events stop reaching the game, so nothing counts as held.</summary>
    public void ForgetKeyboard() => keyboardHeld.Clear();

    private void FeedKeys(InputState input, in KeyboardState keys, in GamePadState pad, bool typing)
    {
        for (var i = 0; i < AllKeys.Length; i++)
        {
            var key = AllKeys[i];
            var down = IsDown(key, keys, pad) && !(typing && !held[i]);
            if (down == held[i]) continue;
            held[i] = down;
            if (down) input.Press(key);
            else input.Release(key);
        }
    }

    private void FeedButton(InputState input, MouseButton button, bool down, bool pointerOverUi)
    {
        ref var wasDown = ref mouseHeld[(int)button];
        if (down == wasDown) return;
        if (down)
        {
            if (pointerOverUi) return; // the widget takes this press; the ship never sees it
            wasDown = true;
            input.Press(button);
        }
        else
        {
            wasDown = false;
            input.Release(button);
        }
    }
}
