namespace Ironyard.Engine.UI;

/// <summary>
/// Where a widget sits inside its parent widget (or its canvas). Design units, Y grows downwards:
/// anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right. The anchors pick a
/// point or a stretch of the parent, <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/>
/// away from the anchor point, and <see cref="SizeDelta"/> is the size beyond the anchors' span
/// (the whole size when both anchors are the same point).
/// The UI system lays the rect out only when something changed and stores the result in
/// <see cref="ScreenRect"/>, in window pixels.
/// </summary>
public sealed class UIRect : Component
{
    private UISystem? _ui;
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _offset;
    private Vector2 _localScale = Vector2.One;
    private float _alpha = 1f;
    private bool _ignoreLayout;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    /// <summary>The point of the rect (0..1 of its own size) that sits at the anchored position and that scaling keeps still.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>Extra displacement in design units on top of the layout; animations slide widgets with it.</summary>
    public Vector2 Offset { get => _offset; set => Set(ref _offset, value); }

    /// <summary>Visual scale about the pivot, passed on to the children (pulses, pop-ins).</summary>
    public Vector2 LocalScale { get => _localScale; set => Set(ref _localScale, value); }

    /// <summary>Opacity of this widget and everything under it (fades).</summary>
    public float Alpha
    {
        get => _alpha;
        set => Set(ref _alpha, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f);
    }

    /// <summary>A layout group on the parent leaves this rect where its anchors put it.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set
        {
            if (_ignoreLayout == value) return;
            _ignoreLayout = value;
            MarkDirty();
        }
    }

    // ---- results of the last layout ----------------------------------------------------------

    /// <summary>Final rectangle in window pixels, animation offset and scale included.</summary>
    public Rect ScreenRect { get; private set; }

    /// <summary>Window pixels per design unit along each axis (canvas scale times every scale above).</summary>
    public Vector2 PixelScale { get; private set; } = Vector2.One;

    /// <summary>Uniform pixels per design unit, for font sizes, corner radii and outlines.</summary>
    public float Scale => MathF.Min(PixelScale.X, PixelScale.Y);

    /// <summary>Product of this rect's alpha and every alpha above it.</summary>
    public float EffectiveAlpha { get; private set; } = 1f;

    /// <summary>The canvas this rect was laid out under in the latest layout; null when it is not on screen.</summary>
    public Canvas? Canvas => _ui is not null && Stamp == _ui.LayoutVersion ? LaidCanvas : null;

    internal Canvas? LaidCanvas;
    internal int Stamp = -1;

    /// <summary>Bumps every time the layout moves or resizes this rect; text layout uses it to skip work.</summary>
    public int Version { get; private set; }

    // A layout group's cell for this rect, valid for the current layout pass only.
    internal bool HasCell;
    internal Rect Cell;

    // ---- presets -----------------------------------------------------------------------------

    /// <summary>
    /// Pins the rect to a point of its parent (size <paramref name="size"/>, moved by
    /// <paramref name="position"/>), or stretches it along the parent's sides for the stretch
    /// presets, where <paramref name="size"/> is the thickness across the stretch.
    /// </summary>
    public UIRect Anchor(UIAnchor anchor, Vector2 position, Vector2 size)
    {
        var (min, max, pivot) = anchor switch
        {
            UIAnchor.TopLeft => (new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0)),
            UIAnchor.Top => (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0)),
            UIAnchor.TopRight => (new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0)),
            UIAnchor.Left => (new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f)),
            UIAnchor.Center => (new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f)),
            UIAnchor.Right => (new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f)),
            UIAnchor.BottomLeft => (new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)),
            UIAnchor.Bottom => (new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1)),
            UIAnchor.BottomRight => (new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1)),
            UIAnchor.Stretch => (new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f)),
            UIAnchor.StretchTop => (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0)),
            UIAnchor.StretchMiddle => (new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f)),
            UIAnchor.StretchBottom => (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1)),
            UIAnchor.StretchLeft => (new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f)),
            UIAnchor.StretchCenter => (new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f)),
            UIAnchor.StretchRight => (new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f)),
            _ => (new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f)),
        };
        _anchorMin = min;
        _anchorMax = max;
        _pivot = pivot;
        _anchoredPosition = position;
        // Along a stretched axis the size delta is a change of the parent's size, so zero fills it.
        _sizeDelta = new Vector2(min.X == max.X ? size.X : 0f, min.Y == max.Y ? size.Y : 0f);
        MarkDirty();
        return this;
    }

    /// <summary>Fills the parent minus the given margins in design units.</summary>
    public UIRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        MarkDirty();
        return this;
    }

    /// <summary>Moves the rect so its pivot lands on a point in window pixels (as of the last layout).</summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        var current = ScreenRect.Position + ScreenRect.Size * _pivot;
        var scale = PixelScale;
        var parentScale = new Vector2(
            _localScale.X != 0f ? scale.X / _localScale.X : scale.X,
            _localScale.Y != 0f ? scale.Y / _localScale.Y : scale.Y);
        if (parentScale.X == 0f || parentScale.Y == 0f)
            return;
        AnchoredPosition += (screenPoint - current) / parentScale;
    }

    /// <summary>Whether a window point lies inside the last laid-out rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    // ---- layout ------------------------------------------------------------------------------

    /// <summary>Lays the rect out inside its parent's pixel rectangle; called by the UI system.</summary>
    internal void Resolve(in Rect parent, Vector2 parentScale, float parentAlpha)
    {
        Vector2 size;
        Vector2 pivotPoint;
        if (HasCell)
        {
            size = Cell.Size;
            pivotPoint = Cell.Position + size * _pivot + _offset * parentScale;
        }
        else
        {
            var anchorMinPt = parent.Position + parent.Size * _anchorMin;
            var anchorMaxPt = parent.Position + parent.Size * _anchorMax;
            size = anchorMaxPt - anchorMinPt + _sizeDelta * parentScale;
            size = Vector2.Max(size, Vector2.Zero);
            pivotPoint = Vector2.Lerp(anchorMinPt, anchorMaxPt, _pivot) + (_anchoredPosition + _offset) * parentScale;
        }
        size *= Vector2.Abs(_localScale);
        var rect = new Rect(pivotPoint.X - size.X * _pivot.X, pivotPoint.Y - size.Y * _pivot.Y, size.X, size.Y);
        var pixelScale = parentScale * Vector2.Abs(_localScale);
        var alpha = parentAlpha * _alpha;
        if (rect != ScreenRect || pixelScale != PixelScale)
            Version++;
        ScreenRect = rect;
        PixelScale = pixelScale;
        EffectiveAlpha = alpha;
    }

    /// <summary>A canvas-less placement: the rect covers the given pixels exactly.</summary>
    internal void ResolveAsRoot(in Rect screen, Vector2 scale)
    {
        if (screen != ScreenRect || scale != PixelScale)
            Version++;
        ScreenRect = screen;
        PixelScale = scale;
        EffectiveAlpha = _alpha;
    }

    protected internal override void OnAttached()
    {
        _ui = Runtime.UI();
        _ui.MarkLayoutDirty();
    }

    protected internal override void OnActiveChanged(bool activeAndEnabled) => MarkDirty();

    protected internal override void OnRemoved() => MarkDirty();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkDirty();
    }

    private void MarkDirty() => _ui?.MarkLayoutDirty();
}
