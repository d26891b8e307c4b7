using Ironyard.Engine.Input;
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

/// <summary>
/// A choice from a list of texts. Closed, it is a box showing <see cref="CaptionText"/>; a click
/// or enter opens the list, which the renderer draws over everything (<see cref="ListRect"/>, one
/// <see cref="ItemRect"/> per visible option, <see cref="HighlightedIndex"/> lit). Picking an option
/// sets <see cref="Value"/> and closes the list; a click outside or escape just closes it.
/// </summary>
public sealed class UIDropdown : UISelectable
{
    private readonly List<string> _options = new();
    private int _value = -1;
    private int _highlight = -1;
    private int _firstVisible;
    private UIText? _captionLabel;

    public UIDropdown()
    {
        Color = new Color(0.2f, 0.23f, 0.27f);
    }

    /// <summary>Raised with the new index whenever <see cref="Value"/> actually changes.</summary>
    public event Action<int>? ValueChanged;

    public IReadOnlyList<string> Options => _options;

    /// <summary>Index of the chosen option (-1 only while there are no options).</summary>
    public int Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The chosen option's text, or the placeholder when nothing is chosen.</summary>
    public string CaptionText => _value >= 0 && _value < _options.Count ? _options[_value] : Placeholder;

    public string Placeholder { get; set; } = string.Empty;

    /// <summary>A label kept showing the caption, for scenes that put the caption in a text of their own.</summary>
    public UIText? CaptionLabel
    {
        get => _captionLabel;
        set
        {
            _captionLabel = value;
            SyncCaption();
        }
    }

    public bool IsOpen => UI is { } ui && ReferenceEquals(ui.OpenDropdown, this);

    /// <summary>Height of one row of the open list in design units.</summary>
    public float ItemHeight { get; set; } = 36f;

    /// <summary>Most rows shown at once; the list scrolls to keep the highlighted one in view.</summary>
    public int MaxVisibleItems { get; set; } = 8;

    public float FontSize { get; set; } = 22f;

    public float PixelFontSize => FontSize * Rect.Scale;

    public Color TextColor { get; set; } = Color.White;
    public Color ListColor { get; set; } = new(0.12f, 0.13f, 0.15f, 0.97f);
    public Color HighlightColor { get; set; } = new(0.95f, 0.6f, 0.15f);

    public Color DrawTextColor => Faded(TextColor);

    /// <summary>The option under the pointer or picked with the arrow keys while open; -1 for none.</summary>
    public int HighlightedIndex => IsOpen ? _highlight : -1;

    /// <summary>Index of the first row shown in the open list.</summary>
    public int FirstVisibleItem => _firstVisible;

    public int VisibleItemCount => Math.Min(_options.Count, Math.Max(1, MaxVisibleItems));

    /// <summary>Whether the list opens above the box (not enough room below it in the window).</summary>
    public bool OpensUpward
    {
        get
        {
            var r = Rect.ScreenRect;
            var h = ListHeight;
            return r.Bottom + h > Services.Screen.Height && r.Top - h >= 0f;
        }
    }

    /// <summary>The open list's box in window pixels.</summary>
    public Rect ListRect
    {
        get
        {
            var r = Rect.ScreenRect;
            var h = ListHeight;
            return OpensUpward ? new Rect(r.X, r.Top - h, r.Width, h) : new Rect(r.X, r.Bottom, r.Width, h);
        }
    }

    /// <summary>Row of an option in the open list (empty when the option is scrolled out of view).</summary>
    public Rect ItemRect(int index)
    {
        var row = index - _firstVisible;
        if (row < 0 || row >= VisibleItemCount)
            return default;
        var list = ListRect;
        var h = ItemHeight * Rect.Scale;
        return new Rect(list.X, list.Y + row * h, list.Width, h);
    }

    private float ListHeight => VisibleItemCount * ItemHeight * Rect.Scale;

    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        foreach (var o in options)
            _options.Add(o ?? string.Empty);
        OptionsChanged();
    }

    public void AddOption(string option)
    {
        _options.Add(option ?? string.Empty);
        OptionsChanged();
    }

    public void ClearOptions()
    {
        _options.Clear();
        OptionsChanged();
    }

    public void SetValueWithoutNotify(int value) => SetValue(value, notify: false);

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (!IsInteractable || _options.Count == 0 || UI is null)
            return;
        _highlight = Math.Max(0, _value);
        _firstVisible = 0;
        ScrollToHighlight();
        UI.OpenList(this);
    }

    public void Hide()
    {
        if (IsOpen)
            UI!.CloseDropdown();
    }

    internal override void PointerClick(Vector2 point)
    {
        if (IsOpen) Hide();
        else Show();
    }

    internal override void Submit() => Show();

    internal void OnClosed() => _highlight = -1;

    internal void HoverAt(Vector2 point)
    {
        var i = OptionAt(point);
        if (i >= 0)
            _highlight = i;
    }

    /// <summary>A press while the list is open: picks the option under it, or closes the list.</summary>
    internal void PressAt(Vector2 point)
    {
        var i = OptionAt(point);
        if (i >= 0)
        {
            Hide();
            Value = i;
            return;
        }
        if (!ListRect.Contains(point))
            Hide();
    }

    internal void HandleKeyboard(InputService input)
    {
        if (input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.GamepadEast))
        {
            Hide();
            return;
        }
        if (input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.Space) || input.GetKeyDown(KeyCode.GamepadSouth))
        {
            var pick = _highlight;
            Hide();
            if (pick >= 0)
                Value = pick;
            return;
        }
        var step = 0;
        if (input.GetKeyDown(KeyCode.Up) || input.GetKeyDown(KeyCode.GamepadDpadUp)) step = -1;
        if (input.GetKeyDown(KeyCode.Down) || input.GetKeyDown(KeyCode.GamepadDpadDown)) step = 1;
        if (input.Scroll != 0f) step = input.Scroll > 0f ? -1 : 1;
        if (step != 0 && _options.Count > 0)
        {
            _highlight = Math.Clamp(_highlight + step, 0, _options.Count - 1);
            ScrollToHighlight();
        }
    }

    private int OptionAt(Vector2 point)
    {
        if (!ListRect.Contains(point))
            return -1;
        var h = ItemHeight * Rect.Scale;
        if (h <= 0f)
            return -1;
        var row = (int)((point.Y - ListRect.Y) / h);
        var index = _firstVisible + row;
        return row >= 0 && row < VisibleItemCount && index < _options.Count ? index : -1;
    }

    private void ScrollToHighlight()
    {
        var visible = VisibleItemCount;
        if (_highlight < _firstVisible) _firstVisible = _highlight;
        if (_highlight >= _firstVisible + visible) _firstVisible = _highlight - visible + 1;
        _firstVisible = Math.Clamp(_firstVisible, 0, Math.Max(0, _options.Count - visible));
    }

    private void OptionsChanged()
    {
        Hide();
        // Keep the choice when it still exists; an empty list has none, a new list starts at the first.
        var v = _options.Count == 0 ? -1 : Math.Clamp(_value < 0 ? 0 : _value, 0, _options.Count - 1);
        SetValue(v, notify: true);
        SyncCaption();
    }

    private void SetValue(int value, bool notify)
    {
        var v = _options.Count == 0 ? -1 : Math.Clamp(value, 0, _options.Count - 1);
        if (v == _value)
        {
            SyncCaption();
            return;
        }
        _value = v;
        SyncCaption();
        if (notify)
            Notify(ValueChanged, v, nameof(ValueChanged));
    }

    private void SyncCaption()
    {
        if (_captionLabel is not null)
            _captionLabel.Text = CaptionText;
    }
}
