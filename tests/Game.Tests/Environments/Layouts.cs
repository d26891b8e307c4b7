using Ironyard.Game.Scenes.Environments;

namespace Ironyard.Game.Tests.Environments;

/// <summary>
/// The two environments built once for all layout checks, with their ground reach worked out from
/// the first player start (what a player or enemy can walk to from there).
/// </summary>
internal static class Layouts
{
    private static readonly Lazy<(EnvironmentBlueprint, WalkGrid)> s_industrial = new(() => WithReach(IndustrialYard.Create()));
    private static readonly Lazy<(EnvironmentBlueprint, WalkGrid)> s_dust = new(() => WithReach(DustTown.Create()));

    public static TheoryData<string> Names => new() { IndustrialYard.EnvironmentName, DustTown.EnvironmentName };

    public static EnvironmentBlueprint Industrial => s_industrial.Value.Item1;

    public static EnvironmentBlueprint Get(string name) => Pair(name).Item1;

    public static WalkGrid Reach(string name) => Pair(name).Item2;

    private static (EnvironmentBlueprint, WalkGrid) Pair(string name) =>
        name == IndustrialYard.EnvironmentName ? s_industrial.Value : s_dust.Value;

    private static (EnvironmentBlueprint, WalkGrid) WithReach(EnvironmentBlueprint bp)
    {
        var grid = WalkGrid.Build(bp);
        grid.Flood(bp.PlayerStarts[0].Position);
        return (bp, grid);
    }
}
