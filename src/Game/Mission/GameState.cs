namespace Ironyard.Game.Mission;

/// <summary>The mission's state. Kit components and combat-world behaviours act only in <see cref="GamePlay"/>.</summary>
public enum GameState
{
    BeforeGamePlay = 0,
    GamePlay = 1,
    GamePause = 2,
    GameFail = 3,
    GameComplete = 4,
}
