using Microsoft.Xna.Framework.Input;
using NovaSortie.Engine;
using GameKey = NovaSortie.Engine.Key;

namespace NovaSortie.Desktop;

/// <summary>
/// Turns the keyboard, the mouse and the first gamepad into the game's press and release edges. The
/// gamepad drives the same actions: left stick or D-pad for W A S D, A for H, B for J, X for R; its
/// buttons and directions also arrive as keys of their own, for the menus and the pause. Keys go
/// to a text field instead of the ship while one has the keyboard, and a mouse press over a widget
/// belongs to the widget, never to the ship's weapons.
/// </summary>
public sealed class InputFeeder
{
    private const float StickThreshold = 0.5f;
    private static readonly GameKey[] AllKeys = Enum.GetValues<GameKey>();
    private readonly bool[] held = new bool[AllKeys.Length];
    private readonly bool[] mouseHeld = new bool[2];

    public static bool IsDown(GameKey key, in KeyboardState keys, in GamePadState pad)
    {
        var stick = pad.IsConnected ? pad.ThumbSticks.Left : default;
        return key switch
        {
            GameKey.W => keys.IsKeyDown(Keys.W) || stick.Y > StickThreshold || pad.DPad.Up == ButtonState.Pressed,
            GameKey.S => keys.IsKeyDown(Keys.S) || stick.Y < -StickThreshold || pad.DPad.Down == ButtonState.Pressed,
            GameKey.A => keys.IsKeyDown(Keys.A) || stick.X < -StickThreshold || pad.DPad.Left == ButtonState.Pressed,
            GameKey.D => keys.IsKeyDown(Keys.D) || stick.X > StickThreshold || pad.DPad.Right == ButtonState.Pressed,
            GameKey.Up => keys.IsKeyDown(Keys.Up),
            GameKey.Down => keys.IsKeyDown(Keys.Down),
            GameKey.Left => keys.IsKeyDown(Keys.Left),
            GameKey.Right => keys.IsKeyDown(Keys.Right),
            GameKey.H => keys.IsKeyDown(Keys.H) || pad.Buttons.A == ButtonState.Pressed,
            GameKey.J => keys.IsKeyDown(Keys.J) || pad.Buttons.B == ButtonState.Pressed,
            GameKey.R => keys.IsKeyDown(Keys.R) || pad.Buttons.X == ButtonState.Pressed,
            GameKey.Escape => keys.IsKeyDown(Keys.Escape),
            GameKey.P => keys.IsKeyDown(Keys.P),
            GameKey.Enter => keys.IsKeyDown(Keys.Enter),
            GameKey.Space => keys.IsKeyDown(Keys.Space),
            GameKey.Tab => keys.IsKeyDown(Keys.Tab),
            GameKey.Shift => keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift),
            GameKey.PadStart => pad.Buttons.Start == ButtonState.Pressed,
            GameKey.PadA => pad.Buttons.A == ButtonState.Pressed,
            GameKey.PadB => pad.Buttons.B == ButtonState.Pressed,
            GameKey.PadUp => stick.Y > StickThreshold || pad.DPad.Up == ButtonState.Pressed,
            GameKey.PadDown => stick.Y < -StickThreshold || pad.DPad.Down == ButtonState.Pressed,
            GameKey.PadLeft => stick.X < -StickThreshold || pad.DPad.Left == ButtonState.Pressed,
            GameKey.PadRight => stick.X > StickThreshold || pad.DPad.Right == ButtonState.Pressed,
            _ => false,
        };
    }

    /// <param name="typing">A text field has the keyboard: keys are text, not controls.</param>
    /// <param name="pointerOverUi">The pointer is over a widget: a new mouse press is the widget's.</param>
    /// <param name="mouseEvents">The frame's button events in order, or null to read the buttons from <paramref name="mouse"/>.</param>
    /// <param name="overUi">Whether a window point lies over a widget.</param>
    public void Feed(InputState input, in KeyboardState keys, in MouseState mouse, in GamePadState pad, bool typing,
        IReadOnlyList<MouseButtonEvents.ButtonEvent>? mouseEvents, Func<int, int, bool> overUi)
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
