/*
 * Checks how time spent inside a zone's trigger becomes a defused bomb or a captured area.
 * ZoneWorld.Create builds one zone of a given TaskObj kind, and the tests then move bodies and
 * advance the world with Step. Stay time gathers in Script.daltaTime at 0.02 s a step for each
 * player collider inside. Finishing sets a flag on the manager, raises a stored counter and
 * switches the zone's trigger and script off. The progress bar belongs to the manager, so a zone
 * must not hide it on behalf of another.
 */
using Ironyard.Game.Menu;
using Ironyard.Game.World;

namespace Ironyard.Game.Tests.Objectives;

public sealed class BombAreaScriptTests
{
    /// <summary>Enters the zone and lets the given number of stay steps pass after the entry step.</summary>
    private static void EnterAndStay(ZoneWorld w, int stays)
    {
        w.Enter();
        // The extra step is the one that notices the entry and adds no time, so 100 stays leave
        // daltaTime at 100 x 0.02 = 2.
        w.Step(1 + stays);
    }

    /// <summary>
    /// Defusing takes 150 x 0.02 = 3 s and capturing 200 x 0.02 = 4 s. Reaching the time is not
    /// enough; the zone finishes on the step after.
    /// </summary>
    [Theory]
    [InlineData(TaskObj.DefuseTheBomb, 150, 2, StoredKeys.TotalBombDiffuse)]
    [InlineData(TaskObj.CaptureArea, 200, 1, StoredKeys.TotalAreaCapture)]
    public void Zone_finishes_on_the_first_step_after_its_time_and_switches_itself_off(TaskObj kind, int stays, int row, string counter)
    {
        var w = ZoneWorld.Create(kind);
        // Starting from 4 shows that finishing adds one to the stored total instead of overwriting
        // it.
        w.Store.SetInt(counter, 4);
        var saves = w.Store.SaveCount;

        EnterAndStay(w, stays);
        Assert.False(Done(w, kind));
        Assert.True(w.Bar.SceneObject.ActiveSelf);
        // The bar holds a fraction of the needed time, and the range leaves room for rounding in
        // the summed steps.
        Assert.InRange(w.Bar.Value, 0.99f, 1f);
        Assert.Equal("", w.RowLabel(row));

        w.Step();
        Assert.True(Done(w, kind));
        Assert.False(w.Bar.SceneObject.ActiveSelf);
        Assert.Equal(" <color=green>DONE</color>", w.RowLabel(row));
        Assert.Equal(5, w.Store.GetInt(counter));
        Assert.True(w.Store.SaveCount > saves);
        // With both the trigger and the script disabled, a later visit has nothing left to react
        // to.
        Assert.False(w.Trigger.Enabled);
        Assert.False(w.Script.Enabled);
        Assert.False((kind == TaskObj.DefuseTheBomb ? w.Script.BombIndicator : w.Script.AreaCaptureIndicator)!.ActiveSelf);

        // Finished for good: walking out and back in counts nothing and shows no bar.
        w.Leave();
        w.Step(3);
        EnterAndStay(w, 300);
        Assert.False(w.Bar.SceneObject.ActiveSelf);
        Assert.Equal(5, w.Store.GetInt(counter));
    }

    /// <summary>
    /// Each kind reports through its own flag on the manager, so the check has to follow the kind.
    /// </summary>
    private static bool Done(ZoneWorld w, TaskObj kind) =>
        kind == TaskObj.DefuseTheBomb ? w.Manager.IsBombDiffusedDone : w.Manager.IsAreasCapturedDone;

    [Fact]
    public void Defusing_calls_out_at_the_player_on_entry_and_when_done()
    {
        var w = ZoneWorld.Create(TaskObj.DefuseTheBomb);
        w.Enter();
        // This step only notices the entry; the call-out and the bar come with the first stay step
        // after it.
        w.Step();
        Assert.Empty(w.CallOuts("IMDefusingBomb"));
        Assert.False(w.Bar.SceneObject.ActiveSelf);

        w.Step();
        var call = Assert.Single(w.CallOuts("IMDefusingBomb"));
        Assert.Equal(ZoneWorld.Inside, call.SceneObject.Position);
        Assert.False(call.Loop);
        Assert.Equal(1f, call.Volume);
        Assert.Equal(1f, call.Pitch);

        // One stay step has already run, so this makes 151, the first step past 3 s. The entry
        // call must not have been repeated on the way.
        w.Step(150);
        Assert.Single(w.CallOuts("IMDefusingBomb"));
        Assert.Single(w.CallOuts("BombDefused"));
        Assert.False(w.Manager.IsAreasCapturedDone);
        Assert.Equal("", w.RowLabel(1));
    }

    [Fact]
    public void Capturing_is_silent_and_raises_the_zones_first_child()
    {
        var w = ZoneWorld.Create(TaskObj.CaptureArea);
        Assert.False(w.FirstChild.ActiveSelf);
        EnterAndStay(w, 201);
        Assert.True(w.Manager.IsAreasCapturedDone);
        Assert.True(w.FirstChild.ActiveSelf);
        Assert.Empty(w.CallOuts("IMDefusingBomb"));
        Assert.Empty(w.CallOuts("BombDefused"));
        Assert.False(w.Manager.IsBombDiffusedDone);
        Assert.Equal("", w.RowLabel(2));
    }

    [Fact]
    public void Leaving_and_coming_back_starts_again_from_nothing()
    {
        var w = ZoneWorld.Create(TaskObj.DefuseTheBomb);
        EnterAndStay(w, 100);
        Assert.Equal(2f, w.Script.daltaTime, 3);

        w.Leave();
        // Leaving takes effect when the next step runs, and that step throws the gathered time
        // away.
        w.Step();
        Assert.Equal(0f, w.Script.daltaTime);
        Assert.False(w.Bar.SceneObject.ActiveSelf);

        EnterAndStay(w, 100);
        Assert.Equal(2, w.CallOuts("IMDefusingBomb").Count);
        Assert.Equal(2f, w.Script.daltaTime, 3);
        // This brings the second visit to 150 stays, exactly 3 s and not yet done. Had the first
        // visit's 2 s been kept, the bomb would have been defused long before.
        w.Step(50);
        Assert.False(w.Manager.IsBombDiffusedDone);
        w.Step();
        Assert.True(w.Manager.IsBombDiffusedDone);
    }

    [Fact]
    public void An_enemy_walking_out_throws_the_players_progress_away()
    {
        var w = ZoneWorld.Create(TaskObj.CaptureArea);
        EnterAndStay(w, 150);
        w.Enemy.Position = new Vector3(-1f, 0f, -1f);
        w.Step();
        // An enemy coming in does not disturb the count: 151 stays x 0.02 = 3.02.
        Assert.Equal(3.02f, w.Script.daltaTime, 3);

        w.Enemy.Position = ZoneWorld.Outside + new Vector3(10f, 0f, 0f);
        w.Step();
        // The exit resets the time although the player never left. The step ends on 0 and not
        // 0.02, so no stay time survives it.
        Assert.Equal(0f, w.Script.daltaTime);
        Assert.False(w.Bar.SceneObject.ActiveSelf);

        // Still inside, so the next stay shows the bar again and counts from zero.
        w.Step();
        Assert.True(w.Bar.SceneObject.ActiveSelf);
        Assert.Equal(0.02f, w.Script.daltaTime, 4);
        Assert.False(w.Manager.IsAreasCapturedDone);
    }

    [Theory]
    [InlineData(TaskObj.DefuseTheBomb, 5f)]
    [InlineData(TaskObj.CaptureArea, 8f)]
    [InlineData(TaskObj.BombTimer, -1f)]
    [InlineData(TaskObj.RotateBullet, -1f)]
    public void Each_kind_writes_its_stay_time_at_start(TaskObj kind, float written)
    {
        var w = ZoneWorld.Create(kind);
        Assert.Same(w.Manager, w.Script.gameManager);
        // This is the value written to the manager, which is separate from the 3 s and 4 s after
        // which the zones above finish.
        Assert.Equal(written, w.Manager.TimeToStayForBombDefseOrCapture);
    }

    [Theory]
    [InlineData(TaskObj.BombTimer)]
    [InlineData(TaskObj.RotateBullet)]
    public void Zones_of_the_other_kinds_ignore_staying_and_leaving(TaskObj kind)
    {
        var w = ZoneWorld.Create(kind);
        // 400 stays are 8 s, well past the time either working kind needs.
        EnterAndStay(w, 400);
        Assert.False(w.Bar.SceneObject.ActiveSelf);
        Assert.Equal(0f, w.Script.daltaTime);

        // A bar some other zone is showing stays up when a body leaves this one.
        w.Bar.SceneObject.SetActive(true);
        w.Leave();
        w.Step(2);
        Assert.True(w.Bar.SceneObject.ActiveSelf);
        Assert.False(w.Manager.IsBombDiffusedDone || w.Manager.IsAreasCapturedDone);
        Assert.Empty(w.CallOuts("IMDefusingBomb"));
        Assert.Equal(0, w.Store.GetInt(StoredKeys.TotalBombDiffuse) + w.Store.GetInt(StoredKeys.TotalAreaCapture));
    }

    [Fact]
    public void Nothing_counts_while_the_clock_is_stopped()
    {
        var w = ZoneWorld.Create(TaskObj.DefuseTheBomb);
        EnterAndStay(w, 50);
        var before = w.Script.daltaTime;

        w.Runtime.Clock.Speed = 0f;
        w.Step(600);
        Assert.Equal(before, w.Script.daltaTime);
        Assert.False(w.Manager.IsBombDiffusedDone);

        w.Runtime.Clock.Speed = 1f;
        // The 50 stays from before the stop and these 100 make 150, so the stop neither added time
        // nor lost any.
        w.Step(100);
        Assert.False(w.Manager.IsBombDiffusedDone);
        w.Step();
        Assert.True(w.Manager.IsBombDiffusedDone);
    }

    [Fact]
    public void Every_player_collider_inside_counts_each_step()
    {
        var w = ZoneWorld.Create(TaskObj.CaptureArea, playerHasTwoColliders: true);
        EnterAndStay(w, 10);
        // 10 stays x 2 colliders x 0.02 = 0.4, so a player with two colliders fills the time twice
        // as fast.
        Assert.Equal(0.4f, w.Script.daltaTime, 4);
    }

    [Fact]
    public void Without_a_mission_controller_a_zone_warns_and_stays_idle()
    {
        var w = ZoneWorld.Create(TaskObj.DefuseTheBomb, withController: false);
        Assert.Contains(w.Log.Lines, l => l.Contains("no mission controller"));
        // The zone stays enabled without a controller, so each of these steps must pass over it
        // without throwing or counting.
        EnterAndStay(w, 300);
        Assert.Equal(0f, w.Script.daltaTime);
        Assert.True(w.Script.Enabled);
    }
}
