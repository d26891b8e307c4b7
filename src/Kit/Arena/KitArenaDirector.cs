using Ironyard.Engine;
using Ironyard.Kit.Player;

namespace Ironyard.Kit.Arena;

/// <summary>
/// Runs the stand-alone arena: when the player falls, the yard is rebuilt a few seconds later so
/// the next round can start.
/// </summary>
public sealed class KitArenaDirector : Behaviour
{
    public KitPlayer? player;

    /// <summary>Seconds between the player's death and the new round.</summary>
    public float restartDelay = 4f;

    private float _deadFor;
    private bool _restarting;

    public int Round { get; private set; } = 1;

    protected override void OnStart() => player ??= FindFirst<KitPlayer>();

    protected override void OnUpdate()
    {
        if (_restarting || player is not { IsDead: true })
            return;
        _deadFor += Clock.DeltaTime;
        if (_deadFor < restartDelay)
            return;
        _restarting = true;
        var index = SceneObject.Scene.BuildIndex;
        if (Runtime.HasScene(index))
            Runtime.LoadScene(index);
        else
            Services.Log.Warn("KitArenaDirector: the arena is not a registered scene; no new round");
    }
}
