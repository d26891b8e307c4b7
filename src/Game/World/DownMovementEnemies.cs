using Ironyard.Engine;
using Ironyard.Engine.Navigation;
using Ironyard.Game.Mission;
using Ironyard.Kit.Npc;

namespace Ironyard.Game.World;

/// <summary>
/// An enemy that comes into the level from above: it starts 70 units over its walking surface (its
/// navigation agent's base offset) and sinks 1 unit per second of play under a parachute, so the
/// drop takes 70 seconds of <see cref="GameState.GamePlay"/>. A hunter is held back for the ride and
/// goes for the player once it lands. On landing the enemy's second child is switched off (on the
/// kit's soldiers that is the health bar, so a paratrooper fights on without one), the parachute
/// (<see cref="DescentRig"/>, an extra child after the soldier's own three) is packed away and this
/// behaviour switches itself off for good.
/// </summary>
public sealed class DownMovementEnemies : Behaviour
{
    /// <summary>Height the drop starts from, above the walking surface.</summary>
    public const float StartHeight = 70f;

    /// <summary>Kept for the level designer; the drop always sinks 1 unit per second.</summary>
    public float DownwardSpeed = 1f;

    public GameManager? gameManager;

    /// <summary>What the enemy hangs from while it comes down; built at start when not set.</summary>
    public SceneObject? DescentRig;

    /// <summary>Build a parachute at start when <see cref="DescentRig"/> is not set.</summary>
    public bool buildParachute = true;

    private NavAgent? _agent;
    private KitNpcBrain? _brain;

    /// <summary>The enemy is on the ground (this behaviour is done).</summary>
    public bool HasLanded { get; private set; }

    protected override void OnWake()
    {
        _agent = GetComponent<NavAgent>();
        _brain = GetComponent<KitNpcBrain>();
        if (_agent is null)
            Services.Log.Warn($"DownMovementEnemies: {SceneObject.Name} has no NavAgent; it cannot come down");
    }

    protected override void OnStart()
    {
        gameManager = FindFirst<GameManager>();
        if (_agent is not null)
            _agent.BaseOffset = StartHeight;
        if (DescentRig is null && buildParachute)
            DescentRig = ParachuteRig.Build(SceneObject);
        DescentRig?.SetActive(true);
        Invoke(nameof(HuntPlayerFalse), 1f);
    }

    /// <summary>A hunter still high up holds off until it lands.</summary>
    public void HuntPlayerFalse()
    {
        if (_brain is not null && _agent is not null && _brain.IsHuntPlayerTrue && _agent.BaseOffset > 1f)
            _brain.huntPlayer = false;
    }

    /// <summary>Switches the navigation agent off (for the scene's own animations and controls).</summary>
    public void DisableNavMesh()
    {
        if (_agent is not null)
            _agent.Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (gameManager is null || gameManager.CurrentGameState != GameState.GamePlay || _agent is null)
            return;
        if (_agent.BaseOffset >= 0f)
        {
            _agent.BaseOffset -= Clock.DeltaTime;
            return;
        }

        // Down. The offset stays a touch below 0, as the last frame left it.
        if (_brain is not null && _brain.IsHuntPlayerTrue)
            _brain.huntPlayer = true;
        if (SceneObject.ChildCount > 1)
            SceneObject.GetChild(1).SetActive(false);
        DescentRig?.SetActive(false);
        HasLanded = true;
        Enabled = false;
    }
}
