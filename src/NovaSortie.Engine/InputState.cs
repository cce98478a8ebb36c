using NovaSortie.Engine.Replay;
using NovaSortie.Engine.Ui;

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
/// Keyboard and mouse-button edges of the current frame, and the on-screen buttons' events. The host
/// (or a test) reports presses, releases and button events as they happen; at the start of each frame
/// the button events run and the edges are latched, so every press is seen for exactly one frame, even
/// when the press and the release arrive between the same two frames. All of a frame's input passes
/// here, so a recorder can read it and a playback can put a recorded frame in its place.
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
    private readonly List<(UiButton Button, ButtonAction Action)> buttonsPending = [];
    private readonly List<(UiButton Button, ButtonAction Action)> buttonsNow = [];
    // While a recorded run plays, what the host reports goes here instead: the game hears only the recording.
    private InputState? divertedTo;

    /// <summary>The window lost the keyboard focus before this frame.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>The host reports whether its window has the focus; losing it is an edge like a key press.</summary>
    public void ReportFocus(bool focused)
    {
        if (divertedTo is { } viewer)
        {
            viewer.ReportFocus(focused);
            return;
        }
        if (hasFocus && !focused) focusLostPending = true;
        hasFocus = focused;
    }

    /// <summary>The text typed during the current frame.</summary>
    public string TypedText { get; private set; } = "";

    public void Press(Key key) => Press((int)key);
    public void Release(Key key) => Release((int)key);
    public void Press(MouseButton button) => Press(KeyCount + (int)button);
    public void Release(MouseButton button) => Release(KeyCount + (int)button);

    public void Type(string text)
    {
        if (divertedTo is { } viewer) viewer.Type(text);
        else typedPending.Append(text);
    }

    /// <summary>An on-screen button was clicked; the click reaches it at the start of the next frame.</summary>
    public void Click(UiButton button) => Queue(button, ButtonAction.Click);

    /// <summary>An on-screen hold control went down.</summary>
    public void PressButton(UiButton button) => Queue(button, ButtonAction.Press);

    /// <summary>An on-screen hold control was let go.</summary>
    public void ReleaseButton(UiButton button) => Queue(button, ButtonAction.Release);

    private void Queue(UiButton button, ButtonAction action)
    {
        if (divertedTo is { } viewer)
        {
            // Only the playback's own controls answer the player while a run plays back.
            if (button.WorksDuringPlayback) viewer.Queue(button, action);
            return;
        }
        buttonsPending.Add((button, action));
    }

    public bool GetKeyDown(Key key) => pressedNow[(int)key];
    public bool GetKeyUp(Key key) => releasedNow[(int)key];
    public bool GetKey(Key key) => held[(int)key];
    public bool GetMouseButtonDown(MouseButton button) => pressedNow[KeyCount + (int)button];
    public bool GetMouseButtonUp(MouseButton button) => releasedNow[KeyCount + (int)button];
    public bool GetMouseButton(MouseButton button) => held[KeyCount + (int)button];

    private void Press(int i)
    {
        if (divertedTo is { } viewer)
        {
            viewer.Press(i);
            return;
        }
        if (held[i]) return;
        held[i] = true;
        pressedPending[i] = true;
    }

    private void Release(int i)
    {
        if (divertedTo is { } viewer)
        {
            viewer.Release(i);
            return;
        }
        if (!held[i]) return;
        held[i] = false;
        releasedPending[i] = true;
    }

    /// <param name="resuming">The first frame after a pause: a key that the game saw held before the
    /// pause and that was let go during it is released now, so nothing stays held for the game.</param>
    internal void Latch(bool running, bool resuming)
    {
        // The buttons' events first, in the order they came, as they did when the host posted them itself.
        if (buttonsPending.Count > 0)
        {
            buttonsNow.AddRange(buttonsPending);
            buttonsPending.Clear();
            foreach (var (button, action) in buttonsNow) Run(button, action);
            buttonsNow.Clear();
        }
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

    private static void Run(UiButton button, ButtonAction action)
    {
        if (button.GameObject.IsDestroyed) return;
        switch (action)
        {
            case ButtonAction.Click: button.Click(); break;
            case ButtonAction.Press: button.Press(); break;
            case ButtonAction.Release: button.Release(); break;
        }
    }

    // ---- Recording and playback ----

    /// <summary>Sends what the host reports to <paramref name="viewer"/> from now on (null: back to the game).</summary>
    internal void Divert(InputState? viewer) => divertedTo = viewer;

    internal bool Diverted => divertedTo is not null;

    /// <summary>The keys and mouse buttons held now, by index.</summary>
    internal int[] HeldIndices()
    {
        var count = 0;
        foreach (var h in held) if (h) count++;
        var result = new int[count];
        count = 0;
        for (var i = 0; i < held.Length; i++) if (held[i]) result[count++] = i;
        return result;
    }

    /// <summary>Forgets everything and holds just <paramref name="heldKeys"/>, as a recorded run began.</summary>
    internal void Restart(IReadOnlyList<int> heldKeys)
    {
        Array.Clear(held);
        Array.Clear(pressedPending);
        Array.Clear(releasedPending);
        Array.Clear(pressedNow);
        Array.Clear(releasedNow);
        foreach (var i in heldKeys) if (i >= 0 && i < held.Length) held[i] = true;
        Array.Copy(held, heldWhenRunning, held.Length);
        buttonsPending.Clear();
        focusLostPending = false;
        FocusLost = false;
        typedPending.Clear();
        TypedText = "";
    }

    /// <summary>Writes this frame's waiting input into the log, before it is latched.</summary>
    internal void RecordInto(FrameLogWriter log, Runtime runtime)
    {
        for (var i = 0; i < held.Length; i++)
        {
            if (!pressedPending[i] && !releasedPending[i]) continue;
            var bits = (byte)((pressedPending[i] ? FrameLog.Pressed : 0) | (releasedPending[i] ? FrameLog.Released : 0) | (held[i] ? FrameLog.HeldAfter : 0));
            log.Edge(i, bits);
        }
        if (focusLostPending) log.LostFocus();
        foreach (var (button, action) in buttonsPending)
            log.Button(new ButtonEvent(action, button.GameObject.Name, ButtonOrdinal(runtime, button)));
    }

    /// <summary>Puts a recorded frame's input in place of whatever is waiting, before it is latched.</summary>
    internal void PlayFrom(FrameLogReader log, Runtime runtime)
    {
        Array.Clear(pressedPending);
        Array.Clear(releasedPending);
        var edges = log.Edges;
        for (var e = 0; e + 1 < edges.Length; e += 2)
        {
            int i = edges[e];
            if (i >= held.Length) continue;
            var bits = edges[e + 1];
            pressedPending[i] = (bits & FrameLog.Pressed) != 0;
            releasedPending[i] = (bits & FrameLog.Released) != 0;
            held[i] = (bits & FrameLog.HeldAfter) != 0;
        }
        focusLostPending = log.FocusLost;
        buttonsPending.Clear();
        typedPending.Clear();
        foreach (var e in log.Buttons)
            if (FindButton(runtime, e.Name, e.Ordinal) is { } button) buttonsPending.Add((button, e.Action));
    }

    // Which of the live buttons with this one's name it is, in creation order.
    private static int ButtonOrdinal(Runtime runtime, UiButton button)
    {
        var ordinal = 0;
        foreach (var other in runtime.ComponentsOf<UiButton>())
        {
            if (other == button) return ordinal;
            if (other.GameObject.Name == button.GameObject.Name) ordinal++;
        }
        return ordinal;
    }

    private static UiButton? FindButton(Runtime runtime, string name, int ordinal)
    {
        foreach (var button in runtime.ComponentsOf<UiButton>())
            if (button.GameObject.Name == name && ordinal-- == 0) return button;
        return null;
    }
}
