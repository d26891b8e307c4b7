using Ironyard.Engine;
using Ironyard.Game.Mission;

namespace Ironyard.Game.Device;

/// <summary>
/// The references of the first level's introduction: the fly-over camera, its way points and the
/// canvas it shows. Put it on the introduction object of the gameplay scene (level 1 only); it finds
/// the mission controller at start-up.
/// </summary>
public sealed class Level1Tutorial : Behaviour
{
    public SceneObject? mainCam;
    public SceneObject? Level1Cam;
    public SceneObject[] WapPointSystemArray = Array.Empty<SceneObject>();
    public SceneObject? Canvas;

    /// <summary>The scene's mission controller, found at start-up.</summary>
    public GameManager? gameManager;

    protected override void OnStart() => gameManager = FindFirst<GameManager>();
}
