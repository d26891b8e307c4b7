using System.Numerics;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// Scatters the enemy spawn points over an environment: one per cell of a coarse grid where the ground
/// allows, so they spread evenly and every start has points near and far. A point is only kept where
/// the spawner's own scatter (up to 1.5 units either way) still lands every enemy on open, reachable
/// ground, and not right on top of a player start.
/// </summary>
internal static class SpawnScatter
{
    /// <summary>How far the spawner moves an enemy off its point, each way on X and Z.</summary>
    public const float SpawnJitter = 1.5f;

    /// <summary>Nearest a spawn point may be to a player start.</summary>
    public const float StartKeepOut = 8f;

    private const int TriesPerCell = 14;

    public static void Scatter(EnvironmentBlueprint bp, Random rng, float cellSize)
    {
        if (bp.PlayerStarts.Count == 0)
            return;
        var walk = WalkGrid.Build(bp);
        walk.Flood(bp.PlayerStarts[0].Position);

        var area = bp.Area;
        var columns = (int)(area.Width / cellSize);
        var rows = (int)(area.Depth / cellSize);
        var stepX = area.Width / columns;
        var stepZ = area.Depth / rows;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                for (var attempt = 0; attempt < TriesPerCell; attempt++)
                {
                    var p = new Vector3(
                        area.MinX + (c + 0.1f + 0.8f * (float)rng.NextDouble()) * stepX,
                        0f,
                        area.MinZ + (r + 0.1f + 0.8f * (float)rng.NextDouble()) * stepZ);
                    if (Accept(bp, walk, p))
                    {
                        bp.AddSpawnPoint(p);
                        break;
                    }
                }
            }
        }
    }

    /// <summary>Whether every spot the spawner may put an enemy around <paramref name="p"/> is open ground reached from the starts.</summary>
    public static bool Accept(EnvironmentBlueprint bp, WalkGrid walk, Vector3 p)
    {
        foreach (var s in bp.PlayerStarts)
            if (Vector3.Distance(s.Position, p) < StartKeepOut)
                return false;
        for (var i = -2; i <= 2; i++)
        {
            for (var j = -2; j <= 2; j++)
            {
                var q = p + new Vector3(i * SpawnJitter * 0.5f, 0f, j * SpawnJitter * 0.5f);
                if (!walk.IsReached(q))
                    return false;

                // A little fatter than a body, so nothing thin slips between the samples.
                if (!bp.IsStandable(q, radius: 0.55f))
                    return false;
            }
        }
        return true;
    }
}
