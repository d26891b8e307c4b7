
namespace Ironyard.Engine.UI;

// Layout: every canvas's rects resolved against the screen, layout groups first, then drawing order.
public sealed partial class UISystem
{
    // ---- layout --------------------------------------------------------------------------------

    /// <summary>Lays out every canvas now if anything changed since the last layout.</summary>
    public void EnsureLayout()
    {
        var screen = _runtime.Services.Screen;
        if (!_layoutDirty && screen.Width == _laidWidth && screen.Height == _laidHeight)
            return;
        _layoutDirty = false;
        _laidWidth = screen.Width;
        _laidHeight = screen.Height;
        LayoutVersion++;
        if (_canvasOrderDirty) SortCanvases();
        foreach (var canvas in _canvases)
        {
            canvas.DrawListMutable.Clear();
            canvas.IsRoot = false;
        }
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsLive || HasLiveCanvasAbove(canvas.SceneObject))
                continue;
            canvas.IsRoot = true;
            LayoutCanvas(canvas, _laidWidth, _laidHeight);
        }
    }

    private void LayoutCanvas(Canvas canvas, int width, int height)
    {
        var scale = canvas.ComputeScale(width, height);
        canvas.SetScaleFactor(scale);
        var screen = new Rect(0f, 0f, width, height);
        var pixelScale = new Vector2(scale);
        var root = canvas.SceneObject;
        var alpha = 1f;
        if (root.GetComponent<UIRect>() is { Enabled: true } rect)
        {
            rect.ResolveAsRoot(screen, pixelScale);
            Stamp(rect, canvas);
            alpha = rect.EffectiveAlpha;
        }
        Collect(root, canvas);
        LayoutChildren(root, screen, pixelScale, alpha, canvas);
    }

    private void LayoutChildren(SceneObject parent, in Rect parentRect, Vector2 scale, float alpha, Canvas canvas)
    {
        var children = parent.Children;
        if (children.Count == 0)
            return;
        if (parent.GetComponent<UILayoutGroup>() is { IsLive: true } group)
            group.Arrange(parent, parentRect, scale);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy || child.IsDestroyRequested)
                continue;
            var rect = child.GetComponent<UIRect>();
            Rect childRect;
            Vector2 childScale;
            float childAlpha;
            if (rect is { Enabled: true })
            {
                rect.Resolve(parentRect, scale, alpha);
                rect.HasCell = false;
                Stamp(rect, canvas);
                childRect = rect.ScreenRect;
                childScale = rect.PixelScale;
                childAlpha = rect.EffectiveAlpha;
            }
            else
            {
                // An object without a rect is a plain grouping node: its children use the parent's rect.
                if (rect is not null) rect.HasCell = false;
                childRect = parentRect;
                childScale = scale;
                childAlpha = alpha;
            }
            Collect(child, canvas);
            LayoutChildren(child, childRect, childScale, childAlpha, canvas);
        }
    }

    /// <summary>
    /// Works out where a rect that is not on screen (a label in a hidden panel) would lie if it were
    /// shown now, so it can lay a text out ahead at its real size. Rects laid out in the latest pass
    /// are taken as they are; the ones switched off on the way down get their place from their
    /// parents. Returns false when the rect sits under no canvas.
    /// </summary>
    public bool ResolveAsIfShown(UIRect target)
    {
        EnsureLayout();
        return ResolveUp(target.SceneObject, out _, out _, out _);
    }

    private bool ResolveUp(SceneObject o, out Rect rect, out Vector2 scale, out float alpha)
    {
        var own = o.GetComponent<UIRect>();
        if (own is { Enabled: true } && own.Stamp == LayoutVersion)
        {
            rect = own.ScreenRect;
            scale = own.PixelScale;
            alpha = own.EffectiveAlpha;
            return true;
        }
        if (o.GetComponent<Canvas>() is { } canvas && !HasCanvasAbove(o))
        {
            rect = new Rect(0f, 0f, _laidWidth, _laidHeight);
            scale = new Vector2(canvas.ComputeScale(_laidWidth, _laidHeight));
            alpha = 1f;
            if (own is { Enabled: true })
            {
                own.ResolveAsRoot(rect, scale);
                alpha = own.EffectiveAlpha;
            }
            return true;
        }
        if (o.Parent is null || !ResolveUp(o.Parent, out rect, out scale, out alpha))
        {
            rect = default;
            scale = Vector2.One;
            alpha = 1f;
            return false;
        }
        if (own is { Enabled: true })
        {
            own.Resolve(rect, scale, alpha);
            rect = own.ScreenRect;
            scale = own.PixelScale;
            alpha = own.EffectiveAlpha;
        }
        return true;
    }

    private static bool HasCanvasAbove(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<Canvas>() is not null)
                return true;
        return false;
    }

    private void Stamp(UIRect rect, Canvas canvas)
    {
        rect.LaidCanvas = canvas;
        rect.Stamp = LayoutVersion;
    }

    private static void Collect(SceneObject o, Canvas canvas)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UIWidget w && w.IsLive)
                canvas.DrawListMutable.Add(w);
    }

    private static bool HasLiveCanvasAbove(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<Canvas>() is { IsLive: true })
                return true;
        return false;
    }

    private void SortCanvases()
    {
        _canvasOrderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is tiny and nearly sorted.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        _layoutDirty = true;

        static int Compare(Canvas a, Canvas b) =>
            a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order);
    }
}
