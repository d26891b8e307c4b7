using System.Numerics;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// The ground floor of a blueprint as a grid of cells someone of the player's size can stand in, and
/// which of them can be reached on foot from a given spot. Spawn points are only scattered into
/// reachable cells, so nobody appears in a pit between containers or inside a closed yard.
/// Raised floors (catwalks, roofs) are not part of it: only what lies within half a unit of the ground.
/// </summary>
public sealed class WalkGrid
{
    private readonly bool[] _open;
    private readonly bool[] _reached;
    private readonly float _minX;
    private readonly float _minZ;

    private WalkGrid(PlayArea area, float cellSize)
    {
        CellSize = cellSize;
        _minX = area.MinX;
        _minZ = area.MinZ;
        Columns = Math.Max(1, (int)(area.Width / cellSize));
        Rows = Math.Max(1, (int)(area.Depth / cellSize));
        _open = new bool[Columns * Rows];
        _reached = new bool[Columns * Rows];
    }

    public float CellSize { get; }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>Cells found open.</summary>
    public int OpenCount { get; private set; }

    /// <summary>Cells reached by the last <see cref="Flood"/>.</summary>
    public int ReachedCount { get; private set; }

    /// <summary>
    /// Tests every cell centre with a capsule standing on the ground. The capsule is at least a little
    /// wider than half a cell, so a wall thinner than a cell (a fence) always closes the cell it passes.
    /// </summary>
    public static WalkGrid Build(EnvironmentBlueprint blueprint, float cellSize = 1f, float radius = 0.4f, float height = 1.8f)
    {
        var grid = new WalkGrid(blueprint.Area, cellSize);
        radius = MathF.Max(radius, cellSize * 0.55f);
        for (var r = 0; r < grid.Rows; r++)
        {
            for (var c = 0; c < grid.Columns; c++)
            {
                var p = grid.CellCenter(c, r);
                if (!blueprint.TryGetFloor(p, out var floor, out _, reachUp: 0.5f, reachDown: 0.5f))
                    continue;
                if (blueprint.CapsuleBlocked(new Vector3(p.X, floor, p.Z), radius, height))
                    continue;
                grid._open[r * grid.Columns + c] = true;
                grid.OpenCount++;
            }
        }
        return grid;
    }

    public Vector3 CellCenter(int column, int row) =>
        new(_minX + (column + 0.5f) * CellSize, 0f, _minZ + (row + 0.5f) * CellSize);

    public bool IsOpen(Vector3 point) => TryCell(point, out var i) && _open[i];

    public bool IsReached(Vector3 point) => TryCell(point, out var i) && _reached[i];

    /// <summary>Marks every open cell reachable from <paramref name="from"/> through open neighbours (4-way); adds to earlier floods.</summary>
    public int Flood(Vector3 from)
    {
        if (!TryCell(from, out var start) || !_open[start] || _reached[start])
            return ReachedCount;
        var queue = new Queue<int>();
        queue.Enqueue(start);
        _reached[start] = true;
        ReachedCount++;
        while (queue.Count > 0)
        {
            var i = queue.Dequeue();
            var c = i % Columns;
            var r = i / Columns;
            Visit(c - 1, r);
            Visit(c + 1, r);
            Visit(c, r - 1);
            Visit(c, r + 1);
        }
        return ReachedCount;

        void Visit(int c, int r)
        {
            if (c < 0 || r < 0 || c >= Columns || r >= Rows)
                return;
            var j = r * Columns + c;
            if (!_open[j] || _reached[j])
                return;
            _reached[j] = true;
            ReachedCount++;
            queue.Enqueue(j);
        }
    }

    private bool TryCell(Vector3 point, out int index)
    {
        var c = (int)MathF.Floor((point.X - _minX) / CellSize);
        var r = (int)MathF.Floor((point.Z - _minZ) / CellSize);
        index = r * Columns + c;
        return c >= 0 && r >= 0 && c < Columns && r < Rows;
    }
}
