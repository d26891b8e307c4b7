namespace Ironyard.Engine.UI;

/// <summary>
/// Puts children in rows of equal cells, left to right then top to bottom (the level list's page of
/// buttons). <see cref="Columns"/> fixes the number of columns; 0 fits as many as the width allows.
/// </summary>
public sealed class UIGridLayout : UILayoutGroup
{
    private Vector2 _cellSize = new(100f);
    private Vector2 _cellSpacing;
    private int _columns;

    /// <summary>Size of every cell in design units.</summary>
    public Vector2 CellSize { get => _cellSize; set => Set(ref _cellSize, Vector2.Max(value, Vector2.Zero)); }

    /// <summary>Gaps between columns (X) and rows (Y) in design units.</summary>
    public Vector2 CellSpacing { get => _cellSpacing; set => Set(ref _cellSpacing, value); }

    public int Columns { get => _columns; set => Set(ref _columns, Math.Max(0, value)); }

    /// <summary>Columns used for a number of children in a group of a given inner width (pixels) and scale.</summary>
    public int ColumnsFor(int count, float innerWidth, float scaleX)
    {
        if (_columns > 0)
            return _columns;
        var cell = _cellSize.X * scaleX;
        var gap = _cellSpacing.X * scaleX;
        var fit = cell + gap > 0f ? (int)MathF.Floor((innerWidth + gap) / (cell + gap) + 1e-4f) : count;
        return Math.Clamp(fit, 1, Math.Max(1, count));
    }

    internal override void Arrange(SceneObject parent, in Rect rect, Vector2 scale)
    {
        var inner = Inner(rect, scale);
        var count = CountLayoutChildren(parent);
        if (count == 0)
            return;
        var columns = Math.Min(ColumnsFor(count, inner.Width, scale.X), count);
        var rows = (count + columns - 1) / columns;
        var cell = _cellSize * scale;
        var gap = _cellSpacing * scale;
        var usedW = columns * cell.X + (columns - 1) * gap.X;
        var usedH = rows * cell.Y + (rows - 1) * gap.Y;
        var x0 = Align(inner.X, inner.Width, usedW, ChildAlignH);
        var y0 = Align(inner.Y, inner.Height, usedH, ChildAlignV);
        var children = parent.Children;
        var n = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (LayoutChild(children[i]) is not { } r)
                continue;
            var col = n % columns;
            var row = n / columns;
            r.Cell = new Rect(x0 + col * (cell.X + gap.X), y0 + row * (cell.Y + gap.Y), cell.X, cell.Y);
            r.HasCell = true;
            n++;
        }
    }
}
