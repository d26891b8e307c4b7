using Ironyard.Engine.UI;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;

namespace Ironyard.Game.Tests.Flow;

public sealed class ProcessStateTests
{
    [Fact]
    public void Two_games_side_by_side_each_keep_their_own_hand_over_and_controllers()
    {
        GameProcess.Reset();
        var industrial = GameSession.CreateHeadless(seed: 3, env: 1, level: 2);
        GameProcess.Reset();
        var dust = GameSession.CreateHeadless(seed: 4, env: 2, level: 3);

        // Frames of the two games interleave; each runs under its own process-wide names.
        for (var i = 0; i < 20; i++)
        {
            industrial.Step();
            dust.Step();
        }
        // Pressed between frames, after the other game's frame: the press still reaches its own game.
        industrial.Runtime.UI().PressButton("1");
        dust.Step();
        industrial.Step();
        industrial.Runtime.UI().PressButton("6");
        dust.Step();
        industrial.Step();
        dust.Step();

        var a = GameProcessState.Of(industrial.Runtime);
        var b = GameProcessState.Of(dust.Runtime);
        Assert.NotSame(a, b);
        Assert.Equal((1, 2), (a.HandOver.SelectedEnv, a.HandOver.currentLevelFromMainMenu));
        Assert.Equal((2, 3), (b.HandOver.SelectedEnv, b.HandOver.currentLevelFromMainMenu));
        Assert.Same(industrial.Manager, a.Mission);
        Assert.Same(dust.Manager, b.Mission);
        Assert.Equal((1, 1), (industrial.Manager!.SelectedEnv, industrial.Manager.currentLevel));
        Assert.Equal((2, 2), (dust.Manager!.SelectedEnv, dust.Manager.currentLevel));
        // The pause pressed in one game paused that game only.
        Assert.Equal(GameState.GamePause, industrial.Manager.CurrentGameState);
        Assert.NotEqual(GameState.GamePause, dust.Manager.CurrentGameState);
        // Between frames the names answer for the game that ran last.
        Assert.Same(dust.Manager, GameManager.Instance);
    }
}
