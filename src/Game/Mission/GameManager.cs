using Ironyard.Engine;

namespace Ironyard.Game.Mission;

/// <summary>
/// The gameplay scene's controller: one per mission. It turns the menu's hand-over into a configured
/// mission, keeps the mission state, owns the panels and counters and handles the in-game buttons.
/// The rest of the class lives in the other GameManager.*.cs files.
/// </summary>
[RunOrder(-100)]
public partial class GameManager : Behaviour
{
    /// <summary>The live mission controller, set when it wakes.</summary>
    public static GameManager? Instance;

    /// <summary>The mission state.</summary>
    public GameState CurrentGameState;
}
