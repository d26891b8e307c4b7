/*
 * Runs mission worlds frame by frame to pin how enemies enter play: a soldier sinking from a
 * height, a guard post that releases hunters and can be worn down, and a watcher that turns to the
 * player. All three advance while the state is GamePlay and hold still in the other states.
 * Descending builds a world with one sinking soldier, and SetState then changes the mission state
 * and the clock speed together. The test over all the states sets the state by itself, so that a
 * stopped clock cannot hide a missing gate.
 */
using Ironyard.Engine;
using Ironyard.Engine.Navigation;
using Ironyard.Game.Mission;
using Ironyard.Game.World;
using Ironyard.Kit.Npc;

namespace Ironyard.Game.Tests.World;

/// <summary>Descending enemies, guard posts that release hunters, and watchers that follow the player.</summary>
public sealed class EnemyEntryTests
{
    /// <summary>
    /// Builds the soldier inside the callback that Create runs, so it is part of the world before
    /// the first frame. The brain has to exist before its flag is set, so BuildSoldier comes first.
    /// The hunter argument decides whether the soldier starts out hunting the player.
    /// </summary>
    private static (MissionWorld World, SceneObject Enemy) Descending(bool hunter)
    {
        SceneObject? enemy = null;
        var world = MissionWorld.Create(extra: scene =>
        {
            enemy = scene.CreateObject("Paratrooper");
            enemy.Position = new Vector3(0f, 0f, -80f);
            KitNpcFactory.BuildSoldier(enemy, 2);
            WorldHealthBar.BuildForSoldier(enemy);
            enemy.GetComponent<KitNpcBrain>()!.huntPlayer = hunter;
            enemy.AddComponent<DownMovementEnemies>();
        });
        return (world, enemy!);
    }

    /// <summary>
    /// State and clock must change together here: the tests below measure the drop in game time,
    /// and a pause that left the clock running would not be the pause the game has.
    /// </summary>
    private static void SetState(MissionWorld world, GameState state)
    {
        world.Manager.CurrentGameState = state;
        // Pause and the end of a mission stop the clock; before the start it runs.
        world.Runtime.Clock.Speed = state is GameState.GamePause or GameState.GameFail or GameState.GameComplete ? 0f : 1f;
    }

    [Fact]
    public void The_drop_takes_seventy_seconds_of_play_and_paused_time_does_not_count()
    {
        var (world, enemy) = Descending(hunter: true);
        var descent = enemy.GetComponent<DownMovementEnemies>()!;
        var agent = enemy.GetComponent<NavAgent>()!;
        var brain = enemy.GetComponent<KitNpcBrain>()!;
        var rig = descent.DescentRig!;
        Assert.Equal(DownMovementEnemies.StartHeight, agent.BaseOffset);
        Assert.True(rig.ActiveInHierarchy);
        // Index 3 is the fourth child, which puts the health bar at index 1. The GetChild(1)
        // checks below depend on that order.
        Assert.Equal(3, rig.SiblingIndex); // after body, health bar and voice

        // Waiting for the start: the clock runs, the enemy hangs where it is.
        world.RunFor(5f);
        Assert.Equal(70f, agent.BaseOffset);
        // Paused: nothing moves.
        SetState(world, GameState.GamePause);
        world.RunFor(10f);
        Assert.Equal(70f, agent.BaseOffset);

        SetState(world, GameState.GamePlay);
        // The enemy sinks one unit per second of play, so 69.8 s from 70 leaves about 0.2. A frame
        // of 0.05 s moves it 0.05, and the range allows two frames either way. The 15 s spent
        // waiting and paused would show up here if they counted.
        world.RunFor(69.8f, dt: 0.05f);
        Assert.InRange(agent.BaseOffset, 0.1f, 0.3f);
        Assert.False(descent.HasLanded);
        Assert.True(enemy.GetChild(1).ActiveSelf);
        Assert.True(rig.ActiveSelf);
        Assert.True(brain.huntPlayer); // the hunter's own rule keeps it on the player during the ride

        // This brings play to 70.2 s, past the landing. The offset is not snapped to zero: the
        // last frame may carry it up to 0.05 below, hence the lower bound of -0.06.
        world.RunFor(0.4f, dt: 0.05f);
        Assert.True(descent.HasLanded);
        Assert.False(descent.Enabled);
        Assert.InRange(agent.BaseOffset, -0.06f, 0f);
        Assert.True(brain.huntPlayer);
        Assert.False(enemy.GetChild(1).ActiveSelf);
        Assert.False(rig.ActiveSelf);

        // Done for good: the offset stays where the last frame left it.
        var landed = agent.BaseOffset;
        world.RunFor(1f);
        Assert.Equal(landed, agent.BaseOffset);
    }

    [Fact]
    public void A_pending_hold_off_waits_out_the_pause_then_clears_the_hunter_until_its_next_physics_step()
    {
        var (world, enemy) = Descending(hunter: true);
        var descent = enemy.GetComponent<DownMovementEnemies>()!;
        var brain = enemy.GetComponent<KitNpcBrain>()!;
        Assert.True(brain.IsHuntPlayerTrue);

        SetState(world, GameState.GamePause);
        world.RunFor(5f);
        Assert.True(descent.IsInvoking(nameof(DownMovementEnemies.HuntPlayerFalse)));

        SetState(world, GameState.GamePlay);
        var frames = 0;
        // The pending call is tested first, so frames counts just the steps taken. The cap keeps a
        // call that never fires from looping forever: frames then ends at 201 and fails the range
        // check.
        while (descent.IsInvoking(nameof(DownMovementEnemies.HuntPlayerFalse)) && frames++ < 200)
            world.Step();
        Assert.InRange(frames, 55, 62); // the second of game time it was owed
        Assert.False(brain.huntPlayer);
        // A longer frame, so that a physics step falls within it; that step is where the hunter's
        // own rule sets the flag again.
        world.Step(1, dt: 0.03f);
        Assert.True(brain.huntPlayer);
    }

    /// <summary>
    /// Killed one frame into the drop, long before a landing could hide the health bar, so the
    /// death itself must have switched child 1 off.
    /// </summary>
    [Fact]
    public void A_descending_enemy_that_dies_drops_its_second_child()
    {
        var (world, enemy) = Descending(hunter: false);
        SetState(world, GameState.GamePlay);
        world.Step();
        MissionWorld.Kill(enemy);
        Assert.False(enemy.GetChild(1).ActiveSelf);
    }

    public static TheoryData<GameState> States => new()
    {
        GameState.BeforeGamePlay, GameState.GamePlay, GameState.GamePause, GameState.GameFail, GameState.GameComplete,
    };

    /// <summary>
    /// One world holds a post, a watcher and a descending soldier, so a single run shows for each
    /// state whether all three obey the same gate.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void Descent_guard_posts_and_watchers_work_only_in_play(GameState state)
    {
        EnemyObjectWithHealth? source = null;
        SceneObject? watcher = null;
        SceneObject? enemy = null;
        var world = MissionWorld.Create(extra: scene =>
        {
            source = EnemySourceFactory.Create(scene, new Vector3(40f, 0f, -40f), 0f, 2, 100f, null, new Vector3(4f, 2.5f, 4f));
            watcher = scene.CreateObject("Camera 1");
            watcher.Position = new Vector3(0f, 4f, -10f);
            watcher.AddComponent<Lookat>();
            enemy = scene.CreateObject("Paratrooper");
            KitNpcFactory.BuildSoldier(enemy, 2);
            enemy.AddComponent<DownMovementEnemies>();
        });
        // The template comes from the finished world, so it is handed over after Create, but still
        // before the first frame in which the post could release anyone.
        source!.EnemyTemplate = world.EnemyTemplate;
        var playing = state == GameState.GamePlay;
        // Set directly instead of through SetState, which would stop the clock in three of the
        // five states.
        world.Manager.CurrentGameState = state;
        // Clock running in every state, so only the gate can hold them.
        world.RunFor(0.5f);

        Assert.Equal(playing, world.Host.IsWorldRunning);
        // Half a second is long enough for both of the post's two enemies to be out.
        Assert.Equal(playing ? 2 : 0, source.ActiveEnemies);
        var toPlayer = Vector3.Normalize(world.Player.SceneObject.Position - watcher!.Position);
        // A dot product above 0.999 means the watcher faces within about 2.6 degrees of the
        // player. In the other states it must still be looking elsewhere.
        Assert.Equal(playing, Vector3.Dot(watcher.Forward, toPlayer) > 0.999f);
        Assert.Equal(playing, enemy!.GetComponent<NavAgent>()!.BaseOffset < 70f);
    }

    [Fact]
    public void A_guard_post_releases_one_hunter_per_physics_step_and_replaces_the_dead()
    {
        EnemyObjectWithHealth? source = null;
        var world = MissionWorld.Create(extra: scene =>
            source = EnemySourceFactory.Create(scene, new Vector3(0f, 0f, -60f), 0f, 3, 500f, null, new Vector3(5f, 2.6f, 5f)));
        // Where each one is put, before it can take a step.
        var placed = new List<Vector3>();
        // The build callback runs once per enemy made, so placed also tells how many were made. It
        // notes the position first, while the root still stands where the post put it.
        source!.EnemyTemplate = new ObjectTemplate("Enemy", root =>
        {
            placed.Add(root.Position);
            KitNpcFactory.BuildSoldier(root, 2);
            WorldHealthBar.BuildForSoldier(root);
        });
        Assert.Equal("enemy", source.SceneObject.Tag);
        var before = world.Brains().Count;
        world.Play();

        var steps = 0;
        for (var i = 0; i < 12; i++)
        {
            world.Step(1, dt: 0.011f);
            // Releases are compared with physics steps and not with frames, because a frame need
            // not contain exactly one step. After two steps two enemies are out; from the third on
            // the count stays at 3.
            steps += world.Runtime.LastPhysicsSteps;
            Assert.Equal(Math.Min(3, steps), source.ActiveEnemies);
        }
        world.Step();
        // Skipping the earlier brains works because new ones are listed after them.
        var released = world.Brains().Skip(before).ToList();
        Assert.Equal(3, released.Count);
        foreach (var brain in released)
        {
            Assert.True(brain.huntPlayer);
            Assert.True(brain.GetComponent<KitNpcHealth>()!.IsThereEnemyCounter);
        }
        Assert.Equal(3, placed.Count);
        foreach (var at in placed)
        {
            var offset = at - source.Position;
            Assert.InRange(offset.X, -12f, 12f);
            Assert.Equal(0f, offset.Y);
            Assert.InRange(offset.Z, -12f, 12f);
        }

        // The death lowers the count at once, while the replacement waits for the next physics
        // step. No earlier enemy has died, so the same skip still fits the list of the living
        // below.
        MissionWorld.Kill(released[1]);
        Assert.Equal(2, source.ActiveEnemies);
        world.Step(1, dt: 0.025f);
        Assert.Equal(3, source.ActiveEnemies);
        Assert.Equal(3, world.Living().Skip(before).Count());
    }

    /// <summary>
    /// Starting from 20, damage of 30 stops at 0 and damage of 5 leaves 15. Negative damage adds
    /// health, even beyond the starting amount (25), and NaN changes nothing.
    /// </summary>
    [Theory]
    [InlineData(20f, 30f, 0f)]
    [InlineData(20f, 5f, 15f)]
    [InlineData(20f, -5f, 25f)]
    [InlineData(20f, float.NaN, 20f)]
    public void Guard_post_health_never_drops_below_zero(float health, float damage, float left)
    {
        var world = MissionWorld.Create();
        var post = EnemySourceFactory.Create(world.Scene, new Vector3(0f, 0f, -30f), 0f, 0, health, null, new Vector3(4f, 2f, 4f));
        world.Step();
        post.ReduceHealth(damage);
        Assert.Equal(left, post.EnemyHealth);
        // The bar is clamped separately from the health: 25 of 20 would be 1.25, but the fill
        // stays at full width.
        Assert.Equal(Math.Clamp(left / health, 0f, 1f), post.HealthBarFill!.LocalScale.X);
    }

    [Fact]
    public void Bullets_on_a_guard_post_wear_it_down_by_the_first_guns_damage()
    {
        EnemyObjectWithHealth? post = null;
        var world = MissionWorld.Create(extra: scene =>
            post = EnemySourceFactory.Create(scene, new Vector3(0f, 0f, -10f), 0f, 0, 400f, null, new Vector3(5f, 2.6f, 5f)));
        world.Play();
        var rifle = world.Player.WeaponBehaviorComponent!;
        // Without spread the shot flies straight at the post. Both numbers are fixed so that one
        // hit gives 400 - 25 = 375, a fill of 0.9375.
        rifle.hipSpread = 0f;
        rifle.damage = 25f;
        world.Step();

        Assert.True(rifle.Fire());
        Assert.Equal(375f, post!.EnemyHealth);
        Assert.Contains("Hitted _________", world.Log.Lines);
        Assert.Equal(375f / 400f, post.HealthBarFill!.LocalScale.X, 3);
    }
}
