using Ironyard.Engine.Input;

namespace Ironyard.Engine.UI;

// Focus: the selected control, text editing, open drop-downs, and moving the focus with the arrow keys,
// Tab or a gamepad in reading order or to the nearest neighbour in a direction.
public sealed partial class UISystem
{
    // ---- selection, focus, drop-downs ----------------------------------------------------------

    /// <summary>Makes a control the current selection (null clears it). Ends typing in any other field.</summary>
    public void SetSelected(UISelectable? selectable)
    {
        if (ReferenceEquals(CurrentSelected, selectable))
            return;
        CurrentSelected = selectable;
        if (FocusedInput is not null && !ReferenceEquals(FocusedInput, selectable))
            EndEditing();
        if (OpenDropdown is not null && !ReferenceEquals(OpenDropdown, selectable))
            CloseDropdown();
    }

    internal void BeginEditing(UITextInput input)
    {
        if (ReferenceEquals(FocusedInput, input))
            return;
        if (FocusedInput is not null)
            EndEditing();
        SetSelected(input);
        FocusedInput = input;
        input.OnFocusGained();
    }

    /// <summary>Stops typing into the focused field (as enter, escape or a click elsewhere does).</summary>
    public void EndEditing()
    {
        var input = FocusedInput;
        if (input is null)
            return;
        FocusedInput = null;
        input.OnFocusLost();
    }

    internal void OpenList(UIDropdown dropdown)
    {
        if (ReferenceEquals(OpenDropdown, dropdown))
            return;
        CloseDropdown();
        SetSelected(dropdown);
        OpenDropdown = dropdown;
    }

    public void CloseDropdown()
    {
        var d = OpenDropdown;
        if (d is null)
            return;
        OpenDropdown = null;
        d.OnClosed();
    }

    private void HandleNavigation(InputService input)
    {
        if (!KeyboardNavigation)
            return;
        var current = CurrentSelected is { IsInteractable: true } s ? s : null;
        if (current is not null && (input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Space) || input.GetKeyDown(KeyCode.GamepadSouth)))
        {
            current.Submit();
            return;
        }

        MoveDirection? dir = null;
        if (input.GetKeyDown(KeyCode.Up) || input.GetKeyDown(KeyCode.GamepadDpadUp)) dir = MoveDirection.Up;
        else if (input.GetKeyDown(KeyCode.Down) || input.GetKeyDown(KeyCode.GamepadDpadDown)) dir = MoveDirection.Down;
        else if (input.GetKeyDown(KeyCode.Left) || input.GetKeyDown(KeyCode.GamepadDpadLeft)) dir = MoveDirection.Left;
        else if (input.GetKeyDown(KeyCode.Right) || input.GetKeyDown(KeyCode.GamepadDpadRight)) dir = MoveDirection.Right;
        var tab = input.GetKeyDown(KeyCode.Tab);
        if (dir is null && !tab)
            return;

        UISelectable? next;
        if (current is null || !current.IsOnScreen)
        {
            next = FirstInReadingOrder();
        }
        else if (tab)
        {
            var back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            next = NextInReadingOrder(current, back);
        }
        else
        {
            if (current.Navigate(dir!.Value))
                return;
            next = FindNeighbour(current, dir!.Value);
        }
        if (next is not null)
            SetSelected(next);
    }

    /// <summary>Moves the selection one step as an arrow key would; false when there was nowhere to go.</summary>
    public bool Navigate(MoveDirection direction)
    {
        EnsureLayout();
        var current = CurrentSelected is { IsInteractable: true, IsOnScreen: true } s ? s : null;
        if (current is null)
        {
            var first = FirstInReadingOrder();
            SetSelected(first);
            return first is not null;
        }
        if (current.Navigate(direction))
            return true;
        var next = FindNeighbour(current, direction);
        if (next is null)
            return false;
        SetSelected(next);
        return true;
    }

    // A control the selection can land on: on screen, interactable and not covered by something else.
    private bool IsReachable(UISelectable s) =>
        s.Navigable && s.IsInteractable && s.IsOnScreen && ReferenceEquals(ControlAt(s.ScreenRect.Center), s);

    private UISelectable? FindNeighbour(UISelectable from, MoveDirection direction)
    {
        var d = direction switch
        {
            MoveDirection.Up => new Vector2(0f, -1f),
            MoveDirection.Down => new Vector2(0f, 1f),
            MoveDirection.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        var origin = from.ScreenRect.Center;
        UISelectable? best = null;
        var bestScore = 0f;
        for (var i = 0; i < _selectables.Count; i++)
        {
            var c = _selectables[i];
            if (ReferenceEquals(c, from) || !IsReachable(c))
                continue;
            var v = c.ScreenRect.Center - origin;
            var along = Vector2.Dot(v, d);
            if (along <= 0.5f)
                continue;
            // Prefer what lies straight ahead and near: cosine of the angle over the distance.
            var score = along / v.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private UISelectable? FirstInReadingOrder()
    {
        UISelectable? best = null;
        for (var i = 0; i < _selectables.Count; i++)
        {
            var c = _selectables[i];
            if (IsReachable(c) && (best is null || ReadingOrder(c, best) < 0))
                best = c;
        }
        return best;
    }

    private UISelectable? NextInReadingOrder(UISelectable from, bool backwards)
    {
        UISelectable? best = null;
        UISelectable? wrap = null;
        for (var i = 0; i < _selectables.Count; i++)
        {
            var c = _selectables[i];
            if (ReferenceEquals(c, from) || !IsReachable(c))
                continue;
            var order = ReadingOrder(c, from) * (backwards ? -1 : 1);
            if (order > 0 && (best is null || ReadingOrder(c, best) * (backwards ? -1 : 1) < 0))
                best = c;
            if (wrap is null || ReadingOrder(c, wrap) * (backwards ? -1 : 1) < 0)
                wrap = c;
        }
        return best ?? wrap;
    }

    // Top to bottom, then left to right; controls whose centres are within a few pixels share a row.
    private static int ReadingOrder(UISelectable a, UISelectable b)
    {
        var ca = a.ScreenRect.Center;
        var cb = b.ScreenRect.Center;
        if (MathF.Abs(ca.Y - cb.Y) > 4f)
            return ca.Y.CompareTo(cb.Y);
        if (ca.X != cb.X)
            return ca.X.CompareTo(cb.X);
        return 0;
    }
}
