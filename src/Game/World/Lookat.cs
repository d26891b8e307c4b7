using Ironyard.Engine;
using Ironyard.Game.Mission;

namespace Ironyard.Game.World;

/// <summary>
/// Keeps its object turned to the player: cameras and turrets that follow you round the yard. Works
/// only while the mission is in play, so a watcher freezes with everything else on pause.
/// </summary>
public sealed class Lookat : Behaviour
{
    /// <summary>The player's body, looked up by its tag the first time it is needed.</summary>
    public SceneObject? player;

    public GameManager? gameManager;

    protected override void OnStart() => gameManager = FindFirst<GameManager>();

    protected override void OnPhysicsStep()
    {
        if (gameManager is null || gameManager.CurrentGameState != GameState.GamePlay)
            return;
        if (player is { IsDestroyed: false, IsDestroyRequested: false })
        {
            SceneObject.LookAt(player.Position);
            return;
        }
        // Found now, turned to from the next step on.
        player = FindWithTag("Player");
    }
}
