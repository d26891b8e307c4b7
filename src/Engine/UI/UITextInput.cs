using System.Globalization;
using System.Text;
using Ironyard.Engine.Input;
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

/// <summary>
/// A one-line text field. Click it (or press enter while it is selected) to type; enter, escape or a
/// click elsewhere ends editing. Typed characters are filtered by <see cref="ContentType"/> and
/// <see cref="CharacterLimit"/>, which counts what a player sees as one character (an emoji, a
/// letter with its accents) as one. The renderer draws the box, <see cref="DisplayText"/> in
/// <see cref="TextRect"/> shifted left by <see cref="ScrollOffset"/>, and the caret at <see cref="CaretX"/>.
/// </summary>
public sealed class UITextInput : UISelectable
{
    private string _text = string.Empty;
    private string _placeholder = string.Empty;
    private int _limit;
    private InputContentType _contentType;
    private int _caret;
    private char _pendingHighSurrogate;
    private int _textVersion;
    private double _blinkStart;

    // Held editing key and when it next repeats (unscaled seconds), like a desktop text box.
    private KeyCode _repeatKey;
    private double _nextRepeat;

    // Caret measurement cache.
    private int _measuredTextVersion = -1;
    private int _measuredRectVersion = -1;
    private int _measuredMeasurerVersion = -1;
    private float _caretWidth;

    public UITextInput()
    {
        Color = new Color(0.1f, 0.11f, 0.13f);
        OutlineWidth = 1f;
        OutlineColor = new Color(0.45f, 0.48f, 0.52f);
    }

    /// <summary>Raised with the new text after every change.</summary>
    public event Action<string>? TextChanged;

    /// <summary>Raised with the text when editing ends.</summary>
    public event Action<string>? EndEdit;

    /// <summary>Enter ended the editing (not escape or a click elsewhere): a form moves on to its next field or saves.</summary>
    public event Action<string>? Submitted;

    /// <summary>The text. Setting it filters it like typing would and puts the caret at the end.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Shown greyed while the field is empty.</summary>
    public string Placeholder
    {
        get => _placeholder;
        set => _placeholder = value ?? string.Empty;
    }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _limit;
        set
        {
            _limit = Math.Max(0, value);
            SetText(_text, notify: true);
        }
    }

    public InputContentType ContentType
    {
        get => _contentType;
        set
        {
            if (_contentType == value) return;
            _contentType = value;
            SetText(_text, notify: true);
        }
    }

    public float FontSize { get; set; } = 24f;

    /// <summary>Inner margin in design units between the box and the text.</summary>
    public float Padding { get; set; } = 8f;

    public Color TextColor { get; set; } = Color.White;
    public Color PlaceholderColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.8f);
    public Color CaretColor { get; set; } = Color.White;

    public bool IsFocused => UI is { } ui && ReferenceEquals(ui.FocusedInput, this);

    /// <summary>Length in characters as a player counts them.</summary>
    public int Length => CountElements(_text);

    /// <summary>Caret position in characters as a player counts them (0 = before the first).</summary>
    public int CaretPosition
    {
        get => CountElements(_text.AsSpan(0, _caret));
        set => _caret = IndexOfElement(_text, Math.Max(0, value));
    }

    public bool ShowingPlaceholder => _text.Length == 0;

    /// <summary>What the renderer shows: the text, or the placeholder while empty.</summary>
    public string DisplayText => _text.Length > 0 ? _text : _placeholder;

    public Color DrawTextColor => Faded(_text.Length > 0 ? TextColor : PlaceholderColor);

    public Color DrawCaretColor => Faded(CaretColor);

    public float PixelFontSize => FontSize * Rect.Scale;

    /// <summary>Where the text goes: the rect minus the padding.</summary>
    public Rect TextRect
    {
        get
        {
            var p = Padding * Rect.Scale;
            return Rect.ScreenRect.Inset(p, p, p, p);
        }
    }

    /// <summary>How far the text is shifted left so that the caret stays in view.</summary>
    public float ScrollOffset
    {
        get
        {
            Measure();
            return MathF.Max(0f, _caretWidth - TextRect.Width);
        }
    }

    /// <summary>The caret's x in window pixels.</summary>
    public float CaretX
    {
        get
        {
            Measure();
            return TextRect.X + _caretWidth - ScrollOffset;
        }
    }

    /// <summary>Whether the caret is drawn this frame: focused, blinking on real time, solid just after typing.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused)
                return false;
            var t = Clock.UnscaledTime - _blinkStart;
            return ((long)(t * 2.0) & 1) == 0;
        }
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Starts editing (as a click does).</summary>
    public void Focus()
    {
        if (IsInteractable)
            UI?.BeginEditing(this);
    }

    /// <summary>
    /// Types text at the caret as the keyboard would: character by character, each filtered. Works
    /// whether or not the field is focused (handy for tests and on-screen keyboards).
    /// </summary>
    public void TypeText(string text)
    {
        foreach (var c in text)
            TypeChar(c);
    }

    /// <summary>One typed UTF-16 unit; the halves of a surrogate pair are joined before filtering.</summary>
    public void TypeChar(char c)
    {
        if (char.IsHighSurrogate(c))
        {
            _pendingHighSurrogate = c;
            return;
        }
        Rune rune;
        if (char.IsLowSurrogate(c))
        {
            if (_pendingHighSurrogate == '\0')
                return;
            rune = new Rune(_pendingHighSurrogate, c);
        }
        else
        {
            rune = new Rune(c);
        }
        _pendingHighSurrogate = '\0';
        if (TryInsert(ref _text, ref _caret, rune))
            Changed(notify: true);
    }

    /// <summary>Deletes the character before the caret.</summary>
    public void Backspace()
    {
        if (_caret == 0)
            return;
        var start = PreviousBoundary(_text, _caret);
        _text = _text.Remove(start, _caret - start);
        _caret = start;
        Changed(notify: true);
    }

    /// <summary>Deletes the character after the caret.</summary>
    public void Delete()
    {
        if (_caret >= _text.Length)
            return;
        var len = StringInfo.GetNextTextElementLength(_text.AsSpan(_caret));
        _text = _text.Remove(_caret, Math.Max(1, len));
        Changed(notify: true);
    }

    /// <summary>Moves the caret by whole characters.</summary>
    public void MoveCaret(int characters)
    {
        for (; characters > 0 && _caret < _text.Length; characters--)
            _caret += Math.Max(1, StringInfo.GetNextTextElementLength(_text.AsSpan(_caret)));
        for (; characters < 0 && _caret > 0; characters++)
            _caret = PreviousBoundary(_text, _caret);
        _blinkStart = IsAttached ? Clock.UnscaledTime : 0;
    }

    internal void HandleKeyboard(InputService input)
    {
        var typed = input.TypedText;
        for (var i = 0; i < typed.Count; i++)
            TypeChar(typed[i]);
        for (var n = Repeats(input, KeyCode.Backspace); n > 0; n--) Backspace();
        for (var n = Repeats(input, KeyCode.Delete); n > 0; n--) Delete();
        var caretMove = Repeats(input, KeyCode.Right) - Repeats(input, KeyCode.Left);
        if (caretMove != 0) MoveCaret(caretMove);
        if (input.GetKeyDown(KeyCode.Home)) _caret = 0;
        if (input.GetKeyDown(KeyCode.End)) _caret = _text.Length;
        var enter = input.GetKeyDown(KeyCode.Enter);
        if (enter || input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.GamepadEast))
        {
            UI?.EndEditing();
            if (enter)
                Notify(Submitted, _text, nameof(Submitted));
        }
    }

    /// <summary>Seconds an editing key is held before it starts repeating.</summary>
    public const float RepeatDelay = 0.45f;

    /// <summary>Seconds between repeats of a held editing key.</summary>
    public const float RepeatInterval = 0.035f;

    // How often an editing key acts this frame: once when pressed, then again while it stays held.
    // Only the last key pressed repeats; letting it go stops it. A slow frame catches up a few repeats.
    private int Repeats(InputService input, KeyCode key)
    {
        var now = Clock.UnscaledTime;
        if (input.GetKeyDown(key))
        {
            _repeatKey = key;
            _nextRepeat = now + RepeatDelay;
            return 1;
        }
        if (_repeatKey != key || !input.GetKey(key))
        {
            if (_repeatKey == key)
                _repeatKey = KeyCode.None;
            return 0;
        }
        if (now < _nextRepeat)
            return 0;
        var count = 0;
        while (now >= _nextRepeat && count < 8)
        {
            _nextRepeat += RepeatInterval;
            count++;
        }
        if (now >= _nextRepeat)
            _nextRepeat = now + RepeatInterval;
        return count;
    }

    internal override void PointerClick(Vector2 point) => Focus();

    internal override void Submit() => Focus();

    internal void OnFocusGained()
    {
        _caret = _text.Length;
        _pendingHighSurrogate = '\0';
        _blinkStart = Clock.UnscaledTime;
    }

    internal void OnFocusLost()
    {
        _pendingHighSurrogate = '\0';
        Notify(EndEdit, _text, nameof(EndEdit));
    }

    // ---- filtering ---------------------------------------------------------------------------

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        // Built by "typing" it, so every rule (content type, limit, capitals) applies the same way.
        var text = string.Empty;
        var caret = 0;
        if (_contentType == InputContentType.Standard && _limit == 0 && !HasControl(value))
        {
            text = value;
        }
        else
        {
            foreach (var rune in value.EnumerateRunes())
                TryInsert(ref text, ref caret, rune);
        }
        var changed = !string.Equals(text, _text, StringComparison.Ordinal);
        _text = text;
        _caret = text.Length;
        if (changed)
            Changed(notify);
    }

    private bool TryInsert(ref string text, ref int caret, Rune rune)
    {
        if (Rune.IsControl(rune) || (rune.Value == 0xFFFD && _contentType != InputContentType.Standard))
            return false;
        var before = caret > 0 ? PreviousRune(text, caret) : (Rune?)null;
        var after = caret < text.Length ? Rune.GetRuneAt(text, caret) : (Rune?)null;
        switch (_contentType)
        {
            case InputContentType.IntegerNumber:
            case InputContentType.DecimalNumber:
                {
                    var leadingMinus = text.Length > 0 && text[0] == '-';
                    if (caret == 0 && leadingMinus)
                        return false; // nothing goes in front of the sign
                    var c = rune.Value;
                    if (c is >= '0' and <= '9')
                        break;
                    if (c == '-' && caret == 0)
                        break;
                    if (c == '.' && _contentType == InputContentType.DecimalNumber && text.IndexOf('.') < 0)
                        break;
                    return false;
                }
            case InputContentType.Alphanumeric:
                if (!(rune.IsAscii && (Rune.IsLetter(rune) || Rune.IsDigit(rune))))
                    return false;
                break;
            case InputContentType.Name:
                {
                    if (rune.Value is ' ' or '\'')
                    {
                        // Only between letters: never first, never doubled.
                        if (before is not { } b || !Rune.IsLetter(b))
                            return false;
                        if (after is { } a && !Rune.IsLetter(a))
                            return false;
                        break;
                    }
                    if (!Rune.IsLetter(rune) && !IsCombiningMark(rune))
                        return false;
                    if (Rune.IsLetter(rune) && (before is null || before.Value.Value == ' '))
                        rune = Rune.ToUpperInvariant(rune);
                    break;
                }
            default:
                break;
        }
        var candidate = text.Insert(caret, rune.ToString());
        if (_limit > 0 && CountElements(candidate) > _limit)
            return false;
        text = candidate;
        caret += rune.Utf16SequenceLength;
        return true;
    }

    private void Changed(bool notify)
    {
        _textVersion++;
        if (IsAttached)
            _blinkStart = Clock.UnscaledTime;
        if (notify)
            Notify(TextChanged, _text, nameof(TextChanged));
    }

    private void Measure()
    {
        var measurer = UI?.TextMeasurer ?? ApproximateTextMeasurer.Instance;
        var rectVersion = Rect.Version;
        var measurerVersion = UI?.MeasurerVersion ?? 0;
        if (_measuredTextVersion == _textVersion && _measuredRectVersion == rectVersion && _measuredMeasurerVersion == measurerVersion)
            return;
        _caretWidth = measurer.MeasureWidth(_text.AsSpan(0, Math.Min(_caret, _text.Length)), PixelFontSize, bold: false);
        _measuredTextVersion = _textVersion;
        _measuredRectVersion = rectVersion;
        _measuredMeasurerVersion = measurerVersion;
    }

    private static bool HasControl(string s)
    {
        foreach (var c in s)
            if (char.IsControl(c) || char.IsSurrogate(c))
                return true;
        return false;
    }

    private static bool IsCombiningMark(Rune r) =>
        Rune.GetUnicodeCategory(r) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private static Rune PreviousRune(string text, int index)
    {
        var i = index - 1;
        if (i > 0 && char.IsLowSurrogate(text[i]) && char.IsHighSurrogate(text[i - 1]))
            i--;
        return Rune.GetRuneAt(text, i);
    }

    internal static int CountElements(ReadOnlySpan<char> text)
    {
        var n = 0;
        while (!text.IsEmpty)
        {
            text = text[Math.Max(1, StringInfo.GetNextTextElementLength(text))..];
            n++;
        }
        return n;
    }

    private static int IndexOfElement(string text, int element)
    {
        var i = 0;
        for (var e = 0; e < element && i < text.Length; e++)
            i += Math.Max(1, StringInfo.GetNextTextElementLength(text.AsSpan(i)));
        return i;
    }

    private static int PreviousBoundary(string text, int index)
    {
        var i = 0;
        var last = 0;
        while (i < index)
        {
            last = i;
            i += Math.Max(1, StringInfo.GetNextTextElementLength(text.AsSpan(i)));
        }
        return last;
    }
}
