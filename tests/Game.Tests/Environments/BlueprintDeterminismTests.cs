using Ironyard.Game.Scenes.Environments;

namespace Ironyard.Game.Tests.Environments;

/// <summary>A seed gives the same place every time; another seed shuffles the stacks, not the map's plan.</summary>
public sealed class BlueprintDeterminismTests
{
    public static TheoryData<string> Environments => Layouts.Names;

    private static EnvironmentBlueprint Create(string name, int seed) =>
        name == IndustrialYard.EnvironmentName ? IndustrialYard.Create(seed) : DustTown.Create(seed);

    [Theory]
    [MemberData(nameof(Environments))]
    public void Same_seed_same_blueprint_other_seed_other_variation(string name)
    {
        var a = Create(name, 7);
        var b = Create(name, 7);
        Assert.Equal(a.Props, b.Props);
        Assert.Equal(a.EnemySpawnPoints, b.EnemySpawnPoints);
        Assert.Equal(a.Palette, b.Palette);

        var c = Create(name, 8);
        Assert.NotEqual(a.Props, c.Props);

        // The plan stays: the mission's starts and zones do not move with the seed.
        Assert.Equal(a.PlayerStarts, c.PlayerStarts);
        Assert.Equal(a.CaptureZones, c.CaptureZones);
        Assert.Equal(a.BombZones, c.BombZones);
        Assert.True(c.EnemySpawnPoints.Count >= 60);
    }

    [Fact]
    public void Other_seeds_keep_the_bomb_stacks_and_the_layout_rules()
    {
        // The yard's stacks are random; the ones the bombs are planted against must always be there.
        foreach (var seed in new[] { 2, 3, 11, 42 })
        {
            var bp = IndustrialYard.Create(seed);
            foreach (var z in bp.BombZones)
                Assert.True(bp.DistanceToNearestCollider(z.BombPosition) <= 0.6f, $"seed {seed}: bomb {z.BombPosition} stands in the open");
            foreach (var s in bp.PlayerStarts)
                Assert.True(bp.IsStandable(s.Position), $"seed {seed}: start {s.Position} is blocked");
        }
    }
}
