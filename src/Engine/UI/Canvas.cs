namespace Ironyard.Engine.UI;

/// <summary>
/// The root of a screen UI. Widgets below it are laid out in design units of
/// <see cref="ReferenceResolution"/> and scaled to the window: with <see cref="MatchWidthOrHeight"/>
/// at 0 the width decides the scale, at 1 the height, in between a logarithmic blend of both, so a
/// 1280x720 layout keeps its proportions on any window. Canvases draw by <see cref="SortOrder"/>
/// (higher on top), ties in the order they were made. A canvas below another canvas is simply part
/// of the outer one's tree.
/// </summary>
public sealed class Canvas : Component
{
    private readonly List<UIWidget> _drawList = new();
    private UISystem? _ui;
    private Vector2 _referenceResolution = new(1280f, 720f);
    private float _match = 0.5f;
    private int _sortOrder;

    internal long Order;

    /// <summary>The design size the layout is made for.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            var v = new Vector2(
                float.IsFinite(value.X) && value.X > 0f ? value.X : 1280f,
                float.IsFinite(value.Y) && value.Y > 0f ? value.Y : 720f);
            if (v == _referenceResolution) return;
            _referenceResolution = v;
            _ui?.MarkLayoutDirty();
        }
    }

    /// <summary>0 = scale by width, 1 = scale by height.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0.5f;
            if (v == _match) return;
            _match = v;
            _ui?.MarkLayoutDirty();
        }
    }

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            _ui?.OnCanvasOrderChanged();
        }
    }

    /// <summary>Window pixels per design unit as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Whether the last layout treated this canvas as a root (not nested in another canvas).</summary>
    public bool IsRoot { get; internal set; }

    /// <summary>
    /// Widgets to draw, in hierarchy order (parents first, so children end up on top). Rebuilt by
    /// the layout; only live widgets are listed.
    /// </summary>
    public IReadOnlyList<UIWidget> DrawList => _drawList;

    internal List<UIWidget> DrawListMutable => _drawList;

    /// <summary>The scale a window of the given size gets.</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        var logW = MathF.Log2(w / _referenceResolution.X);
        var logH = MathF.Log2(h / _referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * _match);
    }

    internal void SetScaleFactor(float scale) => ScaleFactor = scale;

    protected internal override void OnAttached()
    {
        _ui = Runtime.UI();
        _ui.Register(this);
    }

    protected internal override void OnActiveChanged(bool activeAndEnabled) => _ui?.MarkLayoutDirty();

    protected internal override void OnRemoved()
    {
        _ui?.Unregister(this);
        _drawList.Clear();
    }
}
