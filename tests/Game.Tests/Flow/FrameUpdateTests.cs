/*
 * Steps a mission frame by frame to check what the manager does in its update: the bomb countdown,
 * pausing and resuming, and the way out to the menu. On-screen buttons only leave a request, which
 * a later frame takes up, so the number of steps between a press and its check matters. The bomb
 * tests use Industrial level 4 and write BombTimer directly once play has begun, so that frames
 * already run do not count. The others use level 1, which has no bomb and needs two kills.
 */
using Ironyard.Engine.Input;
using Ironyard.Engine.UI;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;

namespace Ironyard.Game.Tests.Flow;

public sealed class FrameUpdateTests
{
    /// <summary>
    /// Length of a deliberately slow frame. The clock takes at most 0.1 s of it, so one such step
    /// moves the countdown by 0.1, not 0.25.
    /// </summary>
    private const float Quarter = 0.25f;

    private static UIText BombText(GameManager gm) => gm.TimerForBomb!.GetChild(1).GetComponent<UIText>()!;

    // Industrial 4 asks for a bomb.
    [Theory]
    [InlineData(300f, "04:59")]
    [InlineData(59.75f, "00:59")]
    [InlineData(120.25f, "02:00")]
    [InlineData(9.45f, "00:09")]
    [InlineData(0.1f, "00:00")]
    public void The_bomb_countdown_shows_minutes_and_seconds(float before, string shown)
    {
        var m = FlowMission.Start(1, 4);
        Assert.True(m.Gm.TimerForBomb!.ActiveSelf);
        m.Begin();
        m.Gm.BombTimer = before;
        // One step takes off 0.1 s and the rest is cut to whole seconds: 300 becomes 299.9 and
        // shows 04:59, 120.25 becomes 120.15 and shows 02:00. From 0.1 almost nothing is left, yet
        // the mission is still in play after this frame.
        m.Session.Step(1, Quarter);

        Assert.Equal(shown, BombText(m.Gm).Text);
        Assert.Equal(GameState.GamePlay, m.Gm.CurrentGameState);
    }

    [Fact]
    public void The_bomb_text_is_rebuilt_only_when_the_second_changes()
    {
        var m = FlowMission.Start(1, 4);
        m.Begin();
        m.Gm.BombTimer = 100.9f;
        m.Session.Step(1, 0.1f);
        var text = BombText(m.Gm).Text;
        // From 100.8 down to 100.3, still within second 100, which reads 01:40.
        m.Session.Step(5, 0.1f);

        Assert.Equal("01:40", text);
        // Same, not Equal: a rebuilt text with the same letters would be another object and fail
        // here.
        Assert.Same(text, BombText(m.Gm).Text);
        // Four more steps reach about 99.9, clear of the boundary at 100 where rounding could tip
        // the result.
        m.Session.Step(4, 0.1f);
        Assert.Equal("01:39", BombText(m.Gm).Text);
    }

    [Fact]
    public void The_bomb_going_off_fails_the_mission_and_the_clock_runs_out_only_in_play()
    {
        var m = FlowMission.Start(1, 4);
        m.Begin();
        // Less than one frame's worth left once paused (a quarter-second frame reaches the clock as 0.1 s).
        m.Gm.BombTimer = 0.05f + GameSession.Frame;
        // The press is only a request, so the next frame still counts down once and uses up the
        // GameSession.Frame part, leaving about 0.05.
        m.Press("6");
        m.Step();
        Assert.Equal(GameState.GamePause, m.Gm.CurrentGameState);
        var left = m.Gm.BombTimer;
        // Twenty frames in play would take about 2 s, far more than the 0.05 left, so a clock that
        // ran during the pause would be caught.
        m.Session.Step(20, Quarter);
        Assert.Equal(left, m.Gm.BombTimer);

        m.Press("4");
        m.Session.Step(1, Quarter);
        Assert.Equal(GameState.GamePlay, m.Gm.CurrentGameState);
        // At or below zero: the failure request and the failure step on the same frame.
        m.Session.Step(1, Quarter);
        Assert.Equal(GameState.GameFail, m.Gm.CurrentGameState);
        // The state changes at once; the panel is given 3.1 s to come up.
        m.RunFor(3.1f);
        Assert.True(m.Gm.GameFailPanel!.ActiveSelf);
    }

    [Fact]
    public void Without_a_bomb_there_is_no_countdown()
    {
        var m = FlowMission.Start(1, 1);
        m.Begin();
        m.RunFor(1f);

        // The countdown keeps its full starting value, so it is not running unseen behind the
        // hidden timer.
        Assert.Equal(GameManager.BombCountdownSeconds, m.Gm.BombTimer);
        Assert.False(m.Gm.TimerForBomb!.ActiveSelf);
    }

    // ---- back key, pause and resume ----------------------------------------------------------------

    [Fact]
    public void The_back_key_waits_on_the_briefing_pauses_in_play_and_resumes_when_paused()
    {
        var m = FlowMission.Start(1, 1);
        m.Key(KeyCode.Escape);
        Assert.Equal(GameState.BeforeGamePlay, m.Gm.CurrentGameState);
        Assert.True(m.Gm.BeforeGamePlayPanel!.ActiveSelf);

        m.Begin();
        // Escape pauses within its own frame, while the P key goes through the button and needs
        // one frame more.
        m.Key(KeyCode.Escape);
        Assert.Equal(GameState.GamePause, m.Gm.CurrentGameState);
        Assert.True(m.Gm.GamePausePanel!.ActiveSelf);

        m.Key(KeyCode.Escape);
        Assert.Equal(GameState.GamePlay, m.Gm.CurrentGameState);
        Assert.False(m.Gm.GamePausePanel.ActiveSelf);
        Assert.True(m.Gm.GamePlayPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_end_the_back_key_goes_to_the_menu(bool success)
    {
        var m = FlowMission.Start(1, 1);
        m.Begin();
        // Two kills are the whole kill total of level 1, which makes this a success; the other
        // branch ends the mission as lost.
        if (success)
            m.Score(2, 0);
        else
            m.Gm.IsGameOver = true;
        m.Step();
        m.RunFor(3.1f);
        // Kept from before the key press, because m.Gm asks the session for its manager on each
        // use and the active scene is the menu afterwards.
        var gm = m.Gm;

        m.Input.Tap(KeyCode.Escape);
        m.Step();

        Assert.True(gm.LoadingPanel!.ActiveSelf);
        Assert.Equal(GameScenes.Menu, m.Runtime.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Pausing_stops_the_clock_and_the_world_and_resuming_starts_them()
    {
        var m = FlowMission.Start(1, 1);
        m.Begin();
        m.RunFor(0.5f);
        // The key presses the pause button; its request is taken up by the next frame update.
        m.Key(KeyCode.P);
        m.Step();
        var gm = m.Gm;

        Assert.Equal(GameState.GamePause, gm.CurrentGameState);
        Assert.Equal(0f, m.Runtime.Clock.Speed);
        Assert.True(gm.GamePausePanel!.ActiveSelf);
        Assert.False(gm.GamePlayPanel!.ActiveSelf);
        Assert.False(gm.NavigationCanvasPanel!.ActiveSelf);
        // Taken once paused, so both must stay exactly equal while frames go on running at speed
        // 0.
        var time = m.Runtime.Clock.Time;
        var at = m.Player.Position;
        m.RunFor(2f);
        Assert.Equal(time, m.Runtime.Clock.Time);
        Assert.Equal(at, m.Player.Position);

        m.Key(KeyCode.Enter);
        Assert.Equal(GameState.GamePlay, gm.CurrentGameState);
        Assert.Equal(1f, m.Runtime.Clock.Speed);
        Assert.False(gm.GamePausePanel.ActiveSelf);
        Assert.True(gm.GamePlayPanel.ActiveSelf);
        m.RunFor(0.5f);
        Assert.True(m.Runtime.Clock.Time > time);
    }

    [Fact]
    public void Pausing_with_the_button_brings_an_ad()
    {
        var m = FlowMission.Start(1, 1);
        // Added during the briefing, so the ads have loaded before play begins.
        var ads = m.AddAds();
        m.Begin();
        m.Press("6");
        // Still in play right after the press: the pause waits for the next frame.
        Assert.Equal(GameState.GamePlay, m.Gm.CurrentGameState);
        m.Step();
        m.Step();

        Assert.Equal(GameState.GamePause, m.Gm.CurrentGameState);
        // Compared with the interstitial's own id, so no ad, or one of another kind, fails.
        Assert.Equal(ads.InterstitialKestrelID, m.Sim!.Current?.UnitId);
    }
}
