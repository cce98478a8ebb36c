using System.Numerics;
using NovaSortie.Engine;
using NovaSortie.Engine.Ui;

namespace NovaSortie.Menus;

/// <summary>
/// Drives a screen's buttons from the keyboard and the gamepad: the arrows, Tab (Shift+Tab back) and
/// the D-pad move a visible focus in reading order, Enter, Space and A press the focused button, Esc
/// and B press the screen's way back. While a modal panel is shown only its buttons take part, and the
/// focus goes to its first button; closing it gives the focus back to where it was. A screen with a
/// button that goes on (<see cref="UiButton.Accepts"/>) starts with the focus on it, whether it was
/// opened by the mouse or the keys; any other screen opened by a press from the keys starts with its first
/// button focused, so a player at the keys never has to look for the focus, and a mouse press lets that go.
/// </summary>
public class MenuNavigator : Behaviour
{
    /// <summary>In a play scene the keys belong to the ship until a panel opens.</summary>
    public bool OnlyInModal;

    /// <summary>The last button pressed was pressed from the keyboard or the gamepad.</summary>
    public static bool pressedByKeys;

    private UiButton? focused;
    private UiPanel? scope;
    // The screens under the one in front, with the button each had, so closing a panel goes back there.
    private readonly List<(UiPanel? Scope, UiButton? Focus)> under = [];
    private readonly List<UiButton> order = [];
    // The buttons that could take the focus this frame and where they stood, in the order found: while
    // these stay as they were, so does the order.
    private readonly List<(UiButton Button, Vector2 TopLeft, Vector2 Size)> shown = [];
    private UiPanel? shownScope;
    private bool firstFrame = true;

    public override bool RunsWhilePaused => true;

    public override void Update()
    {
        var modal = TopModal();
        FillOrder(modal);
        if (modal != scope) EnterScope(modal);
        if (focused is not null && !order.Contains(focused)) SetFocus(null);
        if (KeyBeingBound() || (OnlyInModal && modal is null)) return;

        var input = Input;
        if (input.GetMouseButtonDown(MouseButton.Left) || input.GetMouseButtonDown(MouseButton.Right)) pressedByKeys = false;
        if (firstFrame)
        {
            firstFrame = false;
            if (focused is null && order.Find(static b => b.Accepts) is { } goesOn) SetFocus(goesOn);
            else if (pressedByKeys && focused is null && order.Count > 0) SetFocus(order[0]);
        }

        var shift = input.GetKey(Key.Shift);
        if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.PadDown) || input.GetKeyDown(Key.PadRight)
            || (input.GetKeyDown(Key.Tab) && !shift))
            Move(+1);
        else if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.PadUp) || input.GetKeyDown(Key.PadLeft)
            || (input.GetKeyDown(Key.Tab) && shift))
            Move(-1);
        else if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.PadA))
            && (focused ?? order.Find(static b => b.Accepts)) is { } pressed)
        {
            pressedByKeys = true;
            pressed.Click();
        }
        else if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB))
            order.Find(static b => b.Cancels)?.Click();
    }

    // While the options wait for a key, the keys are theirs.
    private bool KeyBeingBound()
    {
        foreach (var options in Runtime.Tracked<OptionsUIController>())
            if (options.TakesKeys) return true;
        return false;
    }

    private void EnterScope(UiPanel? modal)
    {
        var back = under.FindLastIndex(entry => entry.Scope == modal);
        if (back >= 0)
        {
            var focus = under[back].Focus;
            under.RemoveRange(back, under.Count - back);
            scope = modal;
            SetFocus(focus is not null && order.Contains(focus) ? focus : null);
            return;
        }
        under.Add((scope, focused));
        scope = modal;
        SetFocus(modal is not null && order.Count > 0 ? order[0] : null);
    }

    private void Move(int step)
    {
        if (order.Count == 0) return;
        var at = focused is null ? -1 : order.IndexOf(focused);
        var next = at < 0 ? (step > 0 ? 0 : order.Count - 1) : (at + step + order.Count) % order.Count;
        SetFocus(order[next]);
    }

    private void SetFocus(UiButton? button)
    {
        if (focused is not null) focused.Focused = false;
        focused = button;
        if (button is not null) button.Focused = true;
    }

    // The last modal panel shown is the one on top.
    private UiPanel? TopModal()
    {
        UiPanel? top = null;
        foreach (var panel in Runtime.Tracked<UiPanel>())
            if (panel.Modal && panel.IsVisible) top = panel;
        return top;
    }

    // The buttons that can be pressed, row by row from the top, left to right within a row.
    private void FillOrder(UiPanel? modal)
    {
        var count = 0;
        var same = modal == shownScope;
        foreach (var button in Runtime.Tracked<UiButton>())
        {
            if (!button.IsVisible || !button.Interactable || button.Round || (modal is not null && !IsInside(button.GameObject, modal.GameObject)))
                continue;
            var entry = (button, button.TopLeft, button.Size);
            if (count < shown.Count)
            {
                same &= shown[count] == entry;
                shown[count] = entry;
            }
            else
            {
                same = false;
                shown.Add(entry);
            }
            count++;
        }
        if (same && count == shown.Count) return;
        shown.RemoveRange(count, shown.Count - count);
        shownScope = modal;
        order.Clear();
        foreach (var entry in shown) order.Add(entry.Button);
        order.Sort(static (a, b) =>
        {
            var rowA = MathF.Round(a.TopLeft.Y + a.Size.Y / 2f);
            var rowB = MathF.Round(b.TopLeft.Y + b.Size.Y / 2f);
            return rowA != rowB ? rowA.CompareTo(rowB) : a.TopLeft.X.CompareTo(b.TopLeft.X);
        });
    }

    private static bool IsInside(SceneObject obj, SceneObject root)
    {
        for (var at = obj; at is not null; at = at.Parent)
            if (at == root) return true;
        return false;
    }
}
