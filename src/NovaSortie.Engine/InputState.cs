namespace NovaSortie.Engine;

/// <summary>
/// The keys a game can read, by kind: the letters, the digits, the arrows, the other keys of the
/// keyboard, the number pad, and the gamepad's buttons, which are keys of their own (the left stick
/// counts as the D-pad). Each kind stays in one unbroken run, so a game can test a key's kind by range.
/// </summary>
public enum Key
{
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right,
    Escape, Enter, Space, Tab, Shift, Control, Alt, Back, Insert, Delete, Home, End, PageUp, PageDown,
    NumPad0, NumPad1, NumPad2, NumPad3, NumPad4, NumPad5, NumPad6, NumPad7, NumPad8, NumPad9,
    PadStart, PadA, PadB, PadX, PadUp, PadDown, PadLeft, PadRight, PadY, PadLeftShoulder, PadRightShoulder,
}

public enum MouseButton { Left, Right }

/// <summary>
/// Keyboard and mouse-button edges of the current frame. The host (or a test) reports presses and
/// releases as they happen; at the start of each frame they are latched, so every press is seen
/// for exactly one frame, even when the press and the release arrive between the same two frames.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private const int ButtonCount = 2;

    private readonly bool[] held = new bool[KeyCount + ButtonCount];
    private readonly bool[] pressedPending = new bool[KeyCount + ButtonCount];
    private readonly bool[] releasedPending = new bool[KeyCount + ButtonCount];
    private readonly bool[] pressedNow = new bool[KeyCount + ButtonCount];
    private readonly bool[] releasedNow = new bool[KeyCount + ButtonCount];
    // What was held in the last frame the game ran, so a release during a pause is not lost to it.
    private readonly bool[] heldWhenRunning = new bool[KeyCount + ButtonCount];
    private readonly System.Text.StringBuilder typedPending = new();
    private bool hasFocus = true;
    private bool focusLostPending;

    /// <summary>The window lost the keyboard focus before this frame.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>The host reports whether its window has the focus; losing it is an edge like a key press.</summary>
    public void ReportFocus(bool focused)
    {
        if (hasFocus && !focused) focusLostPending = true;
        hasFocus = focused;
    }

    /// <summary>The text typed during the current frame.</summary>
    public string TypedText { get; private set; } = "";

    public void Press(Key key) => Press((int)key);
    public void Release(Key key) => Release((int)key);
    public void Press(MouseButton button) => Press(KeyCount + (int)button);
    public void Release(MouseButton button) => Release(KeyCount + (int)button);
    public void Type(string text) => typedPending.Append(text);

    public bool GetKeyDown(Key key) => pressedNow[(int)key];
    public bool GetKeyUp(Key key) => releasedNow[(int)key];
    public bool GetKey(Key key) => held[(int)key];
    public bool GetMouseButtonDown(MouseButton button) => pressedNow[KeyCount + (int)button];
    public bool GetMouseButtonUp(MouseButton button) => releasedNow[KeyCount + (int)button];
    public bool GetMouseButton(MouseButton button) => held[KeyCount + (int)button];

    private void Press(int i)
    {
        if (held[i]) return;
        held[i] = true;
        pressedPending[i] = true;
    }

    private void Release(int i)
    {
        if (!held[i]) return;
        held[i] = false;
        releasedPending[i] = true;
    }

    /// <param name="resuming">The first frame after a pause: a key that the game saw held before the
    /// pause and that was let go during it is released now, so nothing stays held for the game.</param>
    internal void Latch(bool running, bool resuming)
    {
        for (var i = 0; i < held.Length; i++)
        {
            pressedNow[i] = pressedPending[i];
            releasedNow[i] = releasedPending[i] || (resuming && heldWhenRunning[i] && !held[i]);
            pressedPending[i] = releasedPending[i] = false;
            if (running) heldWhenRunning[i] = held[i];
        }
        FocusLost = focusLostPending;
        focusLostPending = false;
        TypedText = typedPending.Length == 0 ? "" : typedPending.ToString();
        typedPending.Clear();
    }
}
