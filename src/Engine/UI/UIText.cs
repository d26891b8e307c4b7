using System.Globalization;
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.UI;

/// <summary>
/// A label. Rich-text markup (see <see cref="RichText"/>) is parsed once when <see cref="Text"/>
/// changes; the line layout is redone only when the text, its style or its rectangle changes.
/// The renderer draws <see cref="Spans"/>: strings with their final place, size and colour.
/// </summary>
public class UIText : UIWidget
{
    // Built up front: a counter or health read-out moving through new values makes no garbage.
    private static readonly string[] SmallNumbers = MakeSmallNumbers();

    // Room for a few runs and lines from the start: a panel's first showing in play then lays its
    // labels out without growing these lists.
    private readonly List<TextRun> _runs = new(4);
    private readonly List<TextSpan> _spans = new(4);
    private readonly List<Color?> _spanRunColors = new(4);
    private string _text = string.Empty;
    private string? _plainText;
    private bool _runsDirty = true;
    private bool _layoutDirty = true;
    private float _fontSize = 24f;
    private float _minFontSize = 10f;
    private float _lineSpacing = 1f;
    private HorizontalAlignment _alignH = HorizontalAlignment.Left;
    private VerticalAlignment _alignV = VerticalAlignment.Top;
    private bool _wrap = true;
    private bool _richText = true;
    private bool _bestFit;
    private bool _bold;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private bool _showsNumber;
    private int _number;

    // What the current spans were made from.
    private int _laidRectVersion = -1;
    private Rect _laidRect;
    private float _laidScale;
    private int _laidMeasurerVersion = -1;
    private Color _laidColor;
    private float _laidAlpha = -1f;
    private float _resolvedFontSize;
    private bool _truncated;
    private int _lineCount;
    private Vector2 _extent;

    public UIText()
    {
        RaycastTarget = false;
    }

    /// <summary>The text as written, markup included. Null reads as empty.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            _showsNumber = false;
            if (string.Equals(_text, value, StringComparison.Ordinal))
                return;
            _text = value;
            _runsDirty = true;
            _layoutDirty = true;
            _plainText = null;
        }
    }

    /// <summary>
    /// Makes room for the runs and lines the text will likely need, as its scene finishes loading,
    /// so that a page or panel shown later in play lays it out without growing its lists: a tag
    /// starts a run, and a line seldom holds under ten characters. A label already laid out has the
    /// room it really needs.
    /// </summary>
    internal void ReserveForText()
    {
        if (_laidRectVersion != -1)
            return;
        var text = _text;
        var tags = text.AsSpan().Count('<');
        var runs = Math.Min(32, 1 + tags);
        var spans = Math.Min(64, runs + text.Length / 10);
        if (_runs.Capacity < runs)
            _runs.Capacity = runs;
        if (_spans.Capacity < spans)
        {
            _spans.Capacity = spans;
            _spanRunColors.Capacity = spans;
        }
    }

    /// <summary>
    /// Lays <paramref name="text"/> out in this label now, then goes back to the label's own text:
    /// the pieces the layout cuts out of it (markup, wrapped lines) are kept, so when the label shows
    /// it later in play, even for the first time in the game, it makes no string. For the texts a
    /// scene knows it will show (a call-out's caption, an objective's mark, a crate's notices), once
    /// the label has its size.
    /// </summary>
    public void LayOutAhead(string text)
    {
        if (string.IsNullOrEmpty(text))
            return;
        // Off screen (a hidden panel), the label is given the place it will have when shown.
        if (TryRect() is { Canvas: null } rect)
            UI?.ResolveAsIfShown(rect);
        var own = _text;
        var showsNumber = _showsNumber;
        var number = _number;
        Text = text;
        EnsureLayout();
        Text = own;
        _showsNumber = showsNumber;
        _number = number;
    }

    /// <summary>
    /// Shows a whole number. Cheap to call every frame: nothing happens unless the value changed,
    /// and small values reuse cached strings.
    /// </summary>
    public void SetNumber(int value)
    {
        if (_showsNumber && _number == value)
            return;
        Text = NumberText(value);
        _showsNumber = true;
        _number = value;
    }

    /// <summary>Font size in design units (before best fit).</summary>
    public float FontSize { get => _fontSize; set => SetLayout(ref _fontSize, Positive(value, 24f)); }

    /// <summary>Smallest size best fit may shrink to, in design units.</summary>
    public float MinFontSize { get => _minFontSize; set => SetLayout(ref _minFontSize, Positive(value, 10f)); }

    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing { get => _lineSpacing; set => SetLayout(ref _lineSpacing, Positive(value, 1f)); }

    public HorizontalAlignment AlignH { get => _alignH; set => SetLayout(ref _alignH, value); }
    public VerticalAlignment AlignV { get => _alignV; set => SetLayout(ref _alignV, value); }

    /// <summary>Breaks lines at spaces (and inside words too long for a line) to fit the width.</summary>
    public bool Wrap { get => _wrap; set => SetLayout(ref _wrap, value); }

    public TextOverflow Overflow { get => _overflow; set => SetLayout(ref _overflow, value); }

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool BestFit { get => _bestFit; set => SetLayout(ref _bestFit, value); }

    /// <summary>Whether markup is interpreted; off shows tags as typed.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            _runsDirty = true;
            _layoutDirty = true;
            _plainText = null;
        }
    }

    /// <summary>Draws every run bold.</summary>
    public bool Bold
    {
        get => _bold;
        set
        {
            if (_bold == value) return;
            _bold = value;
            _runsDirty = true;
            _layoutDirty = true;
        }
    }

    /// <summary>The renderer should clip the spans to the rectangle (text that may not spill).</summary>
    public bool ClipToRect => _overflow != TextOverflow.Overflow;

    /// <summary>Styled runs of the text.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            EnsureRuns();
            return _runs;
        }
    }

    /// <summary>The text without markup.</summary>
    public string PlainText
    {
        get
        {
            if (_plainText is null)
            {
                EnsureRuns();
                _plainText = _runs.Count switch
                {
                    0 => string.Empty,
                    1 => _runs[0].Text,
                    _ => string.Concat(RunTexts()),
                };
            }
            return _plainText;
        }
    }

    /// <summary>The laid-out text, ready to draw.</summary>
    public IReadOnlyList<TextSpan> Spans
    {
        get
        {
            EnsureLayout();
            return _spans;
        }
    }

    /// <summary>Font size in design units after best fit.</summary>
    public float ResolvedFontSize
    {
        get
        {
            EnsureLayout();
            return _resolvedFontSize;
        }
    }

    /// <summary>Whether lines were dropped or shortened to fit.</summary>
    public bool IsTruncated
    {
        get
        {
            EnsureLayout();
            return _truncated;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _lineCount;
        }
    }

    /// <summary>Size of the whole text in window pixels (widest line, all lines) at the resolved size.</summary>
    public Vector2 TextExtent
    {
        get
        {
            EnsureLayout();
            return _extent;
        }
    }

    /// <summary>The text as a whole number, as the game reads a level button's label; false when it is not one.</summary>
    public bool TryGetNumber(out int value)
    {
        if (_showsNumber)
        {
            value = _number;
            return true;
        }
        return int.TryParse(PlainText.AsSpan().Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Brings the spans up to date now (the renderer's reads do this too).</summary>
    public void EnsureLayout()
    {
        EnsureRuns();
        var rect = TryRect();
        var measurerVersion = UI?.MeasurerVersion ?? 0;
        var rectVersion = rect?.Version ?? 0;
        var screenRect = rect?.ScreenRect ?? default;
        var scale = rect?.Scale ?? 1f;
        if (!_layoutDirty && measurerVersion == _laidMeasurerVersion && rectVersion != _laidRectVersion
            && screenRect.Size == _laidRect.Size && scale == _laidScale)
        {
            // Only moved (a slide-in): shift the spans, no measuring.
            var delta = screenRect.Position - _laidRect.Position;
            for (var i = 0; i < _spans.Count; i++)
            {
                var b = _spans[i].Bounds;
                _spans[i] = _spans[i] with { Bounds = b with { X = b.X + delta.X, Y = b.Y + delta.Y } };
            }
            _laidRect = screenRect;
            _laidRectVersion = rectVersion;
        }
        else if (_layoutDirty || rectVersion != _laidRectVersion || measurerVersion != _laidMeasurerVersion)
        {
            Layout(rect);
            _layoutDirty = false;
            _laidRectVersion = rectVersion;
            _laidMeasurerVersion = measurerVersion;
            _laidRect = screenRect;
            _laidScale = scale;
            return;
        }
        Recolor(rect);
    }

    private void Layout(UIRect? rect)
    {
        var settings = new TextLayouter.Settings
        {
            BaseSize = _fontSize,
            FitFactor = 1f,
            Scale = rect?.Scale ?? 1f,
            Rect = rect?.ScreenRect ?? default,
            Wrap = _wrap,
            Overflow = _overflow,
            AlignH = _alignH,
            AlignV = _alignV,
            LineSpacing = _lineSpacing,
            Measurer = UI?.TextMeasurer ?? ApproximateTextMeasurer.Instance,
        };
        var layouter = TextLayouter.Shared;
        _resolvedFontSize = _fontSize;
        layouter.Break(_runs, settings);
        if (_bestFit && !layouter.Fits(settings) && _minFontSize < _fontSize)
        {
            // Largest whole size that fits; the smallest allowed one if none does.
            var lo = (int)MathF.Ceiling(_minFontSize);
            var hi = (int)MathF.Ceiling(_fontSize) - 1;
            var best = _minFontSize;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                Resize(ref settings, mid);
                layouter.Break(_runs, settings);
                if (layouter.Fits(settings)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            _resolvedFontSize = best;
            Resize(ref settings, best);
            layouter.Break(_runs, settings);
        }
        _truncated = layouter.Truncated;
        _lineCount = layouter.LineCount;
        _extent = layouter.Extent;
        var color = Color;
        var alpha = rect?.EffectiveAlpha ?? 1f;
        layouter.Emit(_runs, settings, color, alpha, _spans, _spanRunColors);
        _laidColor = color;
        _laidAlpha = alpha;
    }

    // Markup sizes shrink with best fit too, so the text keeps its proportions.
    private void Resize(ref TextLayouter.Settings settings, float size)
    {
        settings.BaseSize = size;
        settings.FitFactor = size / _fontSize;
    }

    private void Recolor(UIRect? rect)
    {
        var color = Color;
        var alpha = rect?.EffectiveAlpha ?? 1f;
        if (color == _laidColor && alpha == _laidAlpha)
            return;
        for (var i = 0; i < _spans.Count; i++)
            _spans[i] = _spans[i] with { Color = TextLayouter.Tint(_spanRunColors[i], color, alpha) };
        _laidColor = color;
        _laidAlpha = alpha;
    }

    private void EnsureRuns()
    {
        if (!_runsDirty)
            return;
        _runsDirty = false;
        if (_richText)
        {
            global::Ironyard.Engine.UI.RichText.Parse(_text, _runs);
        }
        else
        {
            _runs.Clear();
            if (_text.Length > 0)
                _runs.Add(new TextRun(_text));
        }
        if (_bold)
            for (var i = 0; i < _runs.Count; i++)
                _runs[i] = _runs[i] with { Bold = true };
    }

    private IEnumerable<string> RunTexts()
    {
        foreach (var r in _runs)
            yield return r.Text;
    }

    private UIRect? TryRect() => IsAttached ? Rect : null;

    private void SetLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _layoutDirty = true;
    }

    private static float Positive(float v, float fallback) => float.IsFinite(v) && v > 0f ? v : fallback;

    private static string[] MakeSmallNumbers()
    {
        var texts = new string[1024];
        for (var i = 0; i < texts.Length; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    // Larger values (a panel's cash total) come from the kept pieces: the same amount in the next
    // mission is the same string.
    private static string NumberText(int value)
    {
        if ((uint)value < (uint)SmallNumbers.Length)
            return SmallNumbers[value];
        Span<char> digits = stackalloc char[11];
        return value.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture)
            ? TextPieces.Get(digits[..written])
            : value.ToString(CultureInfo.InvariantCulture);
    }
}
