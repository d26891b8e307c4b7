namespace Ironyard.Engine.UI;

/// <summary>Lines children up left to right. Each keeps its own width (its size delta) unless <see cref="ControlChildWidth"/> shares the width out.</summary>
public sealed class UIHorizontalLayout : UILayoutGroup
{
    private bool _controlWidth;
    private bool _controlHeight = true;

    /// <summary>The inner width is shared out equally among the children.</summary>
    public bool ControlChildWidth { get => _controlWidth; set => Set(ref _controlWidth, value); }

    /// <summary>Children span the group's inner height (otherwise they keep their own and follow <see cref="UILayoutGroup.ChildAlignV"/>).</summary>
    public bool ControlChildHeight { get => _controlHeight; set => Set(ref _controlHeight, value); }

    internal override void Arrange(SceneObject parent, in Rect rect, Vector2 scale)
    {
        var inner = Inner(rect, scale);
        var count = CountLayoutChildren(parent);
        if (count == 0)
            return;
        var gap = Spacing * scale.X;
        var shared = (inner.Width - gap * (count - 1)) / count;
        var children = parent.Children;
        var total = 0f;
        if (!_controlWidth)
        {
            for (var i = 0; i < children.Count; i++)
                if (LayoutChild(children[i]) is { } r)
                    total += r.SizeDelta.X * scale.X;
            total += gap * (count - 1);
        }
        else
        {
            total = inner.Width;
        }
        var x = Align(inner.X, inner.Width, total, ChildAlignH);
        for (var i = 0; i < children.Count; i++)
        {
            if (LayoutChild(children[i]) is not { } r)
                continue;
            var w = _controlWidth ? MathF.Max(0f, shared) : r.SizeDelta.X * scale.X;
            var h = _controlHeight ? inner.Height : r.SizeDelta.Y * scale.Y;
            var y = _controlHeight ? inner.Y : Align(inner.Y, inner.Height, h, ChildAlignV);
            r.Cell = new Rect(x, y, w, h);
            r.HasCell = true;
            x += w + gap;
        }
    }
}
