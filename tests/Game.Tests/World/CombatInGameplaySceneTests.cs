/*
 * Runs the combat world in a headless gameplay session, from wiring to waves. Each test resets the
 * process state first, builds a session and switches the manager to GamePlay. The fight tests then
 * step once, so that enemies stand in the scene, before they collect them and kill them through
 * MissionWorld. Results are read back from the manager's counters and from the scene.
 */
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;
using Ironyard.Game.World;
using Ironyard.Kit;
using Ironyard.Kit.Npc;

namespace Ironyard.Game.Tests.World;

/// <summary>The combat world inside the real gameplay scene, as the player gets it.</summary>
public sealed class CombatInGameplaySceneTests
{
    private static List<KitNpcBrain> Living(GameSession session)
    {
        var all = new List<KitNpcBrain>();
        session.Runtime.FindAll(all);
        return all.Where(b => !b.isEnemydead).ToList();
    }

    [Fact]
    public void The_scene_wires_the_kit_to_the_mission()
    {
        GameProcess.Reset();
        var session = GameSession.CreateHeadless(env: 1, level: 1);
        var host = session.Runtime.FindFirst<IKitHost>();
        Assert.IsType<MissionKitHost>(host);
        Assert.Same(session.Manager, ((MissionKitHost)host).Controller);
        Assert.NotNull(session.Runtime.FindFirst<ColorCrosshairByTarget>(includeInactive: true));
        Assert.False(host.IsWorldRunning);
        // Nothing but the state change lies between the two checks, so the host must read the
        // manager's state live.
        session.Manager!.CurrentGameState = GameState.GamePlay;
        Assert.True(host.IsWorldRunning);
    }

    [Fact]
    public void Industrial_level_one_is_won_on_kills_with_a_crate_per_enemy()
    {
        GameProcess.Reset();
        var session = GameSession.CreateHeadless(env: 1, level: 1);
        var manager = session.Manager!;
        manager.CurrentGameState = GameState.GamePlay;
        session.Step();
        var enemies = Living(session);
        Assert.Equal(2, enemies.Count);
        Assert.Equal(2, manager.TotalEnemies);

        foreach (var enemy in enemies)
            MissionWorld.Kill(enemy);

        Assert.Equal(2, manager.EnemiesKilled);
        Assert.True(manager.IsKillObjectiveMet);
        Assert.Equal("2/2", manager.EnemiesCounterTxt!.Text);
        // One switched-on crate per kill is expected, so crates waiting switched off are not
        // counted.
        Assert.Equal(2, session.Runtime.ActiveScene.Roots.Count(o => o.Name == "SurprizeBox" && o.ActiveSelf));
        Assert.All(enemies, e => Assert.False(e.SceneObject.GetChild(1).ActiveSelf));
    }

    [Fact]
    public void A_table_level_brings_its_second_wave_two_seconds_after_the_first_falls()
    {
        GameProcess.Reset();
        NumberOfWaves Wave(int n) => new() { NumberOfEnemies = n, MinDistanceFromPlayer = 10f, MaxDistanceFromPlayer = 400f };
        var levels = new[] { new NumberOfLevels { TotalWaves = [Wave(4), Wave(6), Wave(5)] }, new NumberOfLevels() };
        var session = GameSession.CreateHeadless(env: 2, level: 1, options: new GameplaySceneOptions { Levels = levels });
        var manager = session.Manager!;
        manager.CurrentGameState = GameState.GamePlay;
        session.Step();
        // The total covers the whole table, 4 + 6 + 5 = 15, while only the first wave's four stand
        // in the scene.
        Assert.Equal(15, manager.TotalEnemies);
        var first = Living(session);
        Assert.Equal(4, first.Count);

        first.ForEach(MissionWorld.Kill);
        // The wave index moves on with the last kill; the six enemies of that wave are looked for
        // only after the delay, which 2.1 seconds just outlasts.
        Assert.Equal(1, manager.currentWave);
        session.RunFor(2.1f);
        Assert.Equal(6, Living(session).Count);
    }
}
