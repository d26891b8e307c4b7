namespace Ironyard.Engine.UI;

/// <summary>Stacks children top to bottom. Each keeps its own height (its size delta) unless <see cref="ControlChildHeight"/> shares the height out.</summary>
public sealed class UIVerticalLayout : UILayoutGroup
{
    private bool _controlWidth = true;
    private bool _controlHeight;

    /// <summary>Children span the group's inner width (otherwise they keep their own width and follow <see cref="UILayoutGroup.ChildAlignH"/>).</summary>
    public bool ControlChildWidth { get => _controlWidth; set => Set(ref _controlWidth, value); }

    /// <summary>The inner height is shared out equally among the children.</summary>
    public bool ControlChildHeight { get => _controlHeight; set => Set(ref _controlHeight, value); }

    internal override void Arrange(SceneObject parent, in Rect rect, Vector2 scale)
    {
        var inner = Inner(rect, scale);
        var count = CountLayoutChildren(parent);
        if (count == 0)
            return;
        var gap = Spacing * scale.Y;
        var shared = (inner.Height - gap * (count - 1)) / count;
        var children = parent.Children;
        var total = 0f;
        if (!_controlHeight)
        {
            for (var i = 0; i < children.Count; i++)
                if (LayoutChild(children[i]) is { } r)
                    total += r.SizeDelta.Y * scale.Y;
            total += gap * (count - 1);
        }
        else
        {
            total = inner.Height;
        }
        var y = Align(inner.Y, inner.Height, total, ChildAlignV);
        for (var i = 0; i < children.Count; i++)
        {
            if (LayoutChild(children[i]) is not { } r)
                continue;
            var h = _controlHeight ? MathF.Max(0f, shared) : r.SizeDelta.Y * scale.Y;
            var w = _controlWidth ? inner.Width : r.SizeDelta.X * scale.X;
            var x = _controlWidth ? inner.X : Align(inner.X, inner.Width, w, ChildAlignH);
            r.Cell = new Rect(x, y, w, h);
            r.HasCell = true;
            y += h + gap;
        }
    }
}
