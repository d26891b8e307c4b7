namespace Ironyard.Autoplay;

/// <summary>
/// How good a hand the bot has. <see cref="Full"/> is the bot at its best; <see cref="Novice"/> plays
/// as a new player does: it reacts late, its aim wanders and swings past the mark, it aims for the
/// body, and it knows only the enemies it has seen or that show on the radar.
/// </summary>
public sealed record BotSkill
{
    public static BotSkill Full { get; } = new();

    public static BotSkill Novice { get; } = new()
    {
        ReactionSeconds = 0.35f,
        AimWanderDegrees = 1.6f,
        Overshoot = 0.45f,
        AimFollow = 9f,
        SeesThroughWalls = false,
        AimsForHead = false,
        Crouches = false,
        TriggerConeDegrees = 2.5f,
    };

    /// <summary>Seconds from an enemy coming into sight to the first move against it.</summary>
    public float ReactionSeconds { get; init; }

    /// <summary>How far (degrees) a resting aim drifts about its mark.</summary>
    public float AimWanderDegrees { get; init; }

    /// <summary>The share of a turn onto a new mark that the view swings past it before settling.</summary>
    public float Overshoot { get; init; }

    /// <summary>How fast the view follows the aim point (higher is quicker).</summary>
    public float AimFollow { get; init; } = 16f;

    /// <summary>Knows where every enemy is, seen or not (hunting, threats).</summary>
    public bool SeesThroughWalls { get; init; } = true;

    /// <summary>Goes for the head when the gun is steady enough.</summary>
    public bool AimsForHead { get; init; } = true;

    /// <summary>Drops to one knee whenever the feet are still.</summary>
    public bool Crouches { get; init; } = true;

    /// <summary>
    /// Fires once the crosshair is this close (degrees) to the mark; zero waits until a ray from the eye
    /// meets the enemy.
    /// </summary>
    public float TriggerConeDegrees { get; init; }
}
