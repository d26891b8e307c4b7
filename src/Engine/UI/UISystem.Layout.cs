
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
