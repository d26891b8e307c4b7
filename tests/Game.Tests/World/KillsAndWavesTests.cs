/*
 * Follows what the mission controller does with each death: it raises the kill counter and the
 * stored lifetime total, calls the next wave, announces the end of the kill objective and sets
 * idle enemies hunting. Most tests give Create a list of wave sizes, kill the living in batches
 * and let game time run for the next wave to arrive. The hunting test places its enemies by hand
 * instead, so that their number and flags are known.
 */
using Ironyard.Engine.Animation;
using Ironyard.Engine.UI;
using Ironyard.Game.Menu;
using Ironyard.Kit.Npc;

namespace Ironyard.Game.Tests.World;

public sealed class KillsAndWavesTests
{
    [Fact]
    public void Waves_of_four_six_and_five_come_at_four_and_ten_kills_and_the_objective_at_fifteen()
    {
        // The kills that call a wave are running sums of the sizes: 4, then 4 + 6 = 10, then 10 +
        // 5 = 15, which is also the total.
        var world = MissionWorld.Create([4, 6, 5]);
        world.Play();
        var manager = world.Manager;
        var bannerText = world.WaveBanner.GetChild(0).GetComponent<UIText>()!;
        var animator = world.WaveBanner.GetChild(0).GetComponent<Animator>()!;
        Assert.Equal(15, manager.TotalEnemies);
        Assert.Equal(4, world.Living().Count);
        Assert.Equal(4, manager.NextWaveAtKills);

        world.KillLiving(3);
        Assert.Equal(0, manager.currentWave);
        // Switched off by hand, so the banner check below can pass only if the fourth kill
        // switches it on.
        world.WaveBanner.SetActive(false);
        world.KillLiving(1);
        Assert.Equal("4/15", world.Counter.Text);
        Assert.Equal("WAVE  2", bannerText.Text);
        Assert.True(world.WaveBanner.ActiveSelf);
        Assert.Equal("set", animator.CurrentState());
        // currentWave counts from 0 while the banner counts from 1, so index 1 goes with "WAVE
        // 2". It moves on at the kill, before the new wave is placed.
        Assert.Equal(1, manager.currentWave);
        Assert.Equal(10, manager.NextWaveAtKills);

        // Two seconds of play later the second wave is placed.
        world.RunFor(1.9f);
        Assert.Empty(world.Living());
        world.RunFor(0.2f);
        Assert.Equal(6, world.Living().Count);
        world.Step();

        world.KillLiving(6);
        Assert.Equal("10/15", world.Counter.Text);
        Assert.Equal("WAVE  3", bannerText.Text);
        Assert.Equal(15, manager.NextWaveAtKills);
        world.RunFor(2.1f);
        Assert.Equal(5, world.Living().Count);
        world.Step();

        Assert.Empty(world.CallOuts("AllClear"));
        Assert.False(manager.IsKillObjectiveMet);
        // Off again, this time to prove that the last kill leaves it off.
        world.WaveBanner.SetActive(false);
        world.KillLiving(5);
        Assert.Equal("15/15", world.Counter.Text);
        Assert.True(manager.IsKillObjectiveMet);
        var allClear = Assert.Single(world.CallOuts("AllClear"));
        Assert.Equal(world.Player.SceneObject.Position, allClear.SceneObject.Position);
        Assert.Equal(1f, allClear.Volume);
        Assert.False(allClear.Loop);

        // No fourth wave: no banner, nothing scheduled, nobody comes.
        Assert.False(world.WaveBanner.ActiveSelf);
        Assert.Equal(2, manager.currentWave);
        Assert.False(manager.IsInvoking(nameof(manager.StartNextWave)));
        world.RunFor(3f);
        Assert.Empty(world.Living());
    }

    /// <summary>
    /// The objective test is not limited to the exact total: with a total of 2, the third kill
    /// still shows as 3/2 and plays the call-out a second time.
    /// </summary>
    [Fact]
    public void Kills_past_the_total_keep_saying_all_clear()
    {
        var world = MissionWorld.Create([2]);
        world.Play();
        Assert.False(world.WaveBanner.ActiveSelf);
        world.KillLiving(2);
        Assert.Single(world.CallOuts("AllClear"));
        // An enemy from elsewhere (a guard post, say) dies too.
        var extra = world.Soldier(new Vector3(0f, 0f, -20f));
        world.Step();
        MissionWorld.Kill(extra.GetComponent<KitNpcBrain>()!);
        Assert.Equal("3/2", world.Counter.Text);
        Assert.Equal(2, world.CallOuts("AllClear").Count);
        Assert.False(world.WaveBanner.ActiveSelf);
        Assert.False(world.Manager.IsInvoking(nameof(world.Manager.StartNextWave)));
    }

    /// <summary>
    /// Setting IsKillsTaskComplete beforehand silences the call-out alone. Kills still bring the
    /// second wave, and IsKillObjectiveMet still turns true at 3 kills.
    /// </summary>
    [Fact]
    public void A_waived_kill_objective_plays_no_all_clear_but_the_waves_still_come()
    {
        var world = MissionWorld.Create([1, 2]);
        world.Play();
        world.Manager.IsKillsTaskComplete = true;
        world.KillLiving(1);
        Assert.Equal(1, world.Manager.currentWave);
        world.RunFor(2.1f);
        world.Step();
        world.KillLiving(2);
        Assert.True(world.Manager.IsKillObjectiveMet);
        Assert.Empty(world.CallOuts("AllClear"));
    }

    [Fact]
    public void A_generated_level_has_no_waves()
    {
        // Dust level 5 is past the two-record table: one batch of (5 + 1) mod 4 + 25 / 8 = 5.
        var world = MissionWorld.Create([2, 2], level: 5);
        world.Play();
        // The sizes passed in add up to 4, so a total of 5 shows that they were not used.
        Assert.Equal(5, world.Manager.TotalEnemies);
        world.KillLiving(5);
        Assert.Equal(0, world.Manager.currentWave);
        Assert.False(world.Manager.IsInvoking(nameof(world.Manager.StartNextWave)));
        Assert.True(world.Manager.IsKillObjectiveMet);
    }

    /// <summary>
    /// The rule tops up to three hunters. One hunter among five gains two more; two idle enemies
    /// give just two, as there is nobody else; four hunters stay four, since the rule does not call
    /// any off.
    /// </summary>
    public static TheoryData<bool[], int> HuntCases => new()
    {
        // Living enemies' hunting flags → hunters after the death.
        { [false, true, false, false, false], 3 },
        { [false, false], 2 },
        { [true, true, true, true], 4 },
        { [], 0 },
    };

    [Theory]
    [MemberData(nameof(HuntCases))]
    public void After_a_death_at_least_three_living_enemies_hunt(bool[] hunting, int hunters)
    {
        // Hand-built Industrial level 1 without its level objects: the controller places nobody.
        var world = MissionWorld.Create(level: 1, environment: 1);
        Assert.Empty(world.Brains());
        var enemies = new List<KitNpcBrain>();
        for (var i = 0; i < hunting.Length; i++)
            enemies.Add(world.Soldier(new Vector3(10f * i, 0f, -30f)).GetComponent<KitNpcBrain>()!);
        // Made apart from the listed enemies, so its death triggers the rule without taking one of
        // them away.
        var victim = world.Soldier(new Vector3(0f, 0f, -60f)).GetComponent<KitNpcBrain>()!;
        world.Step();
        // Set after the frame, and no other frame runs before the kill, so the brains' own updates
        // cannot change the flags in between.
        for (var i = 0; i < hunting.Length; i++)
            enemies[i].huntPlayer = hunting[i];

        MissionWorld.Kill(victim);

        Assert.Equal(hunters, enemies.Count(e => e.huntPlayer));
        Assert.False(victim.huntPlayer);
        // Those already hunting carry on; the first idle ones found join in.
        for (var i = 0; i < hunting.Length; i++)
            if (hunting[i])
                Assert.True(enemies[i].huntPlayer);
        // Length 5 picks out the first case. Index 1 hunted already, so the idle enemies at 0 and
        // 2 fill the two open places, and 3 and 4 stay idle.
        if (hunting.Length == 5)
            Assert.Equal([true, true, true, false, false], enemies.Select(e => e.huntPlayer));
        Assert.Equal(hunting.Length, world.Manager.AliveEnemiesList.Count);
    }

    /// <summary>
    /// From 41 the total goes 42, 43, 44, with exactly one save per kill. Play is not called here,
    /// so the lifetime count does not depend on the mission being in play.
    /// </summary>
    [Fact]
    public void Each_kill_adds_exactly_one_to_the_lifetime_kills_and_saves()
    {
        var world = MissionWorld.Create([3]);
        world.Store.SetInt(StoredKeys.TotalKills, 41);
        var living = world.Living();
        for (var i = 0; i < living.Count; i++)
        {
            var saves = world.Store.SaveCount;
            MissionWorld.Kill(living[i]);
            Assert.Equal(42 + i, world.Store.GetInt(StoredKeys.TotalKills));
            Assert.Equal(saves + 1, world.Store.SaveCount);
        }
    }

    [Fact]
    public void The_bomb_call_out_and_me()
    {
        var world = MissionWorld.Create();
        world.Manager.BombIsPresendInTheLevel();
        var call = Assert.Single(world.CallOuts("BombIsPresendInTheLevel"));
        Assert.Equal(world.Player.SceneObject.Position, call.SceneObject.Position);
        world.Manager.me();
        Assert.Equal("Done", world.Log.Lines[^1]);
    }
}
