namespace Ironyard.Engine.UI;

/// <summary>
/// Lines children up along one axis, left to right or top to bottom. Each child keeps its own length
/// along the axis (its size delta) unless the group shares its inner length out equally; across the
/// axis the children span the group unless told to keep their own size and follow the alignment.
/// </summary>
public sealed class UILinearLayout : UILayoutGroup
{
    private LayoutAxis _axis;
    private bool _controlWidth;
    private bool _controlHeight;

    /// <summary>A vertical list, the common case.</summary>
    public UILinearLayout() : this(LayoutAxis.Vertical)
    {
    }

    /// <summary>A list along <paramref name="axis"/> whose children span the other direction.</summary>
    public UILinearLayout(LayoutAxis axis)
    {
        _axis = axis;
        _controlWidth = axis == LayoutAxis.Vertical;
        _controlHeight = axis == LayoutAxis.Horizontal;
    }

    public LayoutAxis Axis { get => _axis; set => Set(ref _axis, value); }

    /// <summary>Horizontal: the inner width is shared out. Vertical: children span the inner width.</summary>
    public bool ControlChildWidth { get => _controlWidth; set => Set(ref _controlWidth, value); }

    /// <summary>Vertical: the inner height is shared out. Horizontal: children span the inner height.</summary>
    public bool ControlChildHeight { get => _controlHeight; set => Set(ref _controlHeight, value); }

    internal override void Arrange(SceneObject parent, in Rect rect, Vector2 scale)
    {
        var inner = Inner(rect, scale);
        var count = CountLayoutChildren(parent);
        if (count == 0)
            return;
        var horizontal = _axis == LayoutAxis.Horizontal;
        var controlMain = horizontal ? _controlWidth : _controlHeight;
        var controlCross = horizontal ? _controlHeight : _controlWidth;
        var mainScale = horizontal ? scale.X : scale.Y;
        var crossScale = horizontal ? scale.Y : scale.X;
        var room = horizontal ? inner.Width : inner.Height;
        var crossRoom = horizontal ? inner.Height : inner.Width;
        var crossStart = horizontal ? inner.Y : inner.X;

        var gap = Spacing * mainScale;
        var shared = (room - gap * (count - 1)) / count;
        var children = parent.Children;
        var total = 0f;
        if (!controlMain)
        {
            for (var i = 0; i < children.Count; i++)
                if (LayoutChild(children[i]) is { } r)
                    total += MainSize(r) * mainScale;
            total += gap * (count - 1);
        }
        else
        {
            total = room;
        }
        var along = horizontal
            ? Align(inner.X, inner.Width, total, ChildAlignH)
            : Align(inner.Y, inner.Height, total, ChildAlignV);
        for (var i = 0; i < children.Count; i++)
        {
            if (LayoutChild(children[i]) is not { } r)
                continue;
            var length = controlMain ? MathF.Max(0f, shared) : MainSize(r) * mainScale;
            var thickness = controlCross ? crossRoom : CrossSize(r) * crossScale;
            var across = controlCross
                ? crossStart
                : horizontal
                    ? Align(inner.Y, inner.Height, thickness, ChildAlignV)
                    : Align(inner.X, inner.Width, thickness, ChildAlignH);
            r.Cell = horizontal ? new Rect(along, across, length, thickness) : new Rect(across, along, thickness, length);
            r.HasCell = true;
            along += length + gap;
        }
    }

    private float MainSize(UIRect r) => _axis == LayoutAxis.Horizontal ? r.SizeDelta.X : r.SizeDelta.Y;

    private float CrossSize(UIRect r) => _axis == LayoutAxis.Horizontal ? r.SizeDelta.Y : r.SizeDelta.X;
}
