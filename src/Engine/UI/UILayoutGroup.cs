namespace Ironyard.Engine.UI;

/// <summary>
/// Places the children of its object instead of their anchors doing it: every active child with a
/// <see cref="UIRect"/> (that does not <see cref="UIRect.IgnoreLayout"/>) gets a cell, in child order.
/// The child's offset and scale still apply on top, so animations keep working inside a layout.
/// </summary>
public abstract class UILayoutGroup : Component
{
    private UISystem? _ui;
    private UIPadding _padding;
    private float _spacing;
    private HorizontalAlignment _alignH = HorizontalAlignment.Left;
    private VerticalAlignment _alignV = VerticalAlignment.Top;

    public UIPadding Padding { get => _padding; set => Set(ref _padding, value); }

    /// <summary>Gap between neighbouring cells in design units.</summary>
    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }

    /// <summary>Where the block of cells sits when it does not fill the group.</summary>
    public HorizontalAlignment ChildAlignH { get => _alignH; set => Set(ref _alignH, value); }

    public VerticalAlignment ChildAlignV { get => _alignV; set => Set(ref _alignV, value); }

    /// <summary>Gives each laid-out child its cell for this layout pass.</summary>
    internal abstract void Arrange(SceneObject parent, in Rect rect, Vector2 scale);

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _ui?.MarkLayoutDirty();
    }

    /// <summary>The group's rect minus the padding, in window pixels.</summary>
    protected Rect Inner(in Rect rect, Vector2 scale) =>
        rect.Inset(_padding.Left * scale.X, _padding.Top * scale.Y, _padding.Right * scale.X, _padding.Bottom * scale.Y);

    protected static float Align(float start, float room, float used, HorizontalAlignment a) => a switch
    {
        HorizontalAlignment.Center => start + (room - used) * 0.5f,
        HorizontalAlignment.Right => start + room - used,
        _ => start,
    };

    protected static float Align(float start, float room, float used, VerticalAlignment a) => a switch
    {
        VerticalAlignment.Middle => start + (room - used) * 0.5f,
        VerticalAlignment.Bottom => start + room - used,
        _ => start,
    };

    /// <summary>The rect of a child that takes part in the layout, or null.</summary>
    protected static UIRect? LayoutChild(SceneObject child)
    {
        if (!child.ActiveInHierarchy || child.IsDestroyRequested)
            return null;
        return child.GetComponent<UIRect>() is { Enabled: true, IgnoreLayout: false } r ? r : null;
    }

    protected static int CountLayoutChildren(SceneObject parent)
    {
        var n = 0;
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
            if (LayoutChild(children[i]) is not null)
                n++;
        return n;
    }

    protected internal override void OnAttached()
    {
        _ui = Runtime.UI();
        _ui.MarkLayoutDirty();
    }

    protected internal override void OnActiveChanged(bool activeAndEnabled) => _ui?.MarkLayoutDirty();

    protected internal override void OnRemoved() => _ui?.MarkLayoutDirty();
}
