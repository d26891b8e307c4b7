namespace Ironyard.Kit.Npc;

/// <summary>
/// The soldier brain's inner tuning, by name: the timings and distances its states work with. The
/// per-soldier handling (speeds, sight, bursts) are the brain's own fields; these are the same for
/// every soldier unless a brain is handed another record.
/// </summary>
public sealed record KitNpcTuning
{
    /// <summary>The tuning every soldier starts with.</summary>
    public static KitNpcTuning Default { get; } = new();

    /// <summary>Seconds of running world before an idle soldier starts hunting the player, at random between these.</summary>
    public float HuntDelayMin { get; init; } = 80f;
    public float HuntDelayMax { get; init; } = 150f;

    /// <summary>Seconds between two looks for the player; a crowd's first looks are spread over one of them.</summary>
    public float SightCheckInterval { get; init; } = 0.2f;

    /// <summary>Seconds a soldier stands before its first patrol walk, at random between these.</summary>
    public float FirstIdleMin { get; init; } = 0.2f;
    public float FirstIdleMax { get; init; } = 1.5f;

    /// <summary>Closer than this a soldier notices the player whatever way it faces, metres.</summary>
    public float CloseAwareness { get; init; } = 3f;

    /// <summary>The reach a soldier fights at when its gun names none, metres.</summary>
    public float FallbackAttackRange { get; init; } = 20f;

    /// <summary>A patrol point counts as reached within this, metres.</summary>
    public float PatrolArrival { get; init; } = 0.6f;

    /// <summary>How close a patrol walk stops to its point, metres.</summary>
    public float PatrolStop { get; init; } = 0.3f;

    /// <summary>A chase of a player in sight stops at this share of the attack range.</summary>
    public float ChaseStopShare { get; init; } = 0.8f;

    /// <summary>A chase to where the player was last seen stops this close, metres.</summary>
    public float SearchStop { get; init; } = 1.2f;

    /// <summary>At the last known place, within this and nobody about, the soldier forgets the player, metres.</summary>
    public float SearchGiveUp { get; init; } = 1.5f;

    /// <summary>Seconds from spotting the player to the first sidestep, at random between these.</summary>
    public float FirstSidestepMin { get; init; } = 2f;
    public float FirstSidestepMax { get; init; } = 4f;

    /// <summary>Seconds between sidesteps, at random between these.</summary>
    public float SidestepEveryMin { get; init; } = 3f;
    public float SidestepEveryMax { get; init; } = 6f;

    /// <summary>Shortest sidestep, metres.</summary>
    public float SidestepMin { get; init; } = 1.2f;

    /// <summary>A sidestep is walked this much faster than a walk.</summary>
    public float SidestepSpeedFactor { get; init; } = 1.4f;

    /// <summary>How close a sidestep stops to its point, and within what it counts as done, metres.</summary>
    public float SidestepStop { get; init; } = 0.2f;
    public float SidestepArrival { get; init; } = 0.3f;

    /// <summary>Within this many degrees of the player a soldier counts as facing them and may fire.</summary>
    public float FacingTolerance { get; init; } = 20f;
}
