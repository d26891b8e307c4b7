namespace Ironyard.Engine.Effects;

/// <summary>
/// One stock effect's settings, by name: what <see cref="ParticlePresets.Apply"/> writes into a
/// system. What every effect must say is required; the rest starts as a plain system would (no
/// follow, no prewarm, no stretch, emitting along -Z, no bursts). Shape sizes a recipe leaves out
/// keep the system's own.
/// </summary>
public sealed record ParticleRecipe
{
    public required bool PlayOnWake { get; init; }
    public required bool Looping { get; init; }
    public required float Duration { get; init; }
    public bool Prewarm { get; init; }
    public required float EmissionRate { get; init; }
    public ParticleBurst[] Bursts { get; init; } = [];
    public required FloatRange StartLifetime { get; init; }
    public required FloatRange StartSpeed { get; init; }
    public required FloatRange StartSize { get; init; }
    public required ColorRange StartColor { get; init; }
    public required ColorGradient? ColorOverLife { get; init; }
    public required LifeCurve SizeOverLife { get; init; }
    public required float GravityModifier { get; init; }
    public required float Drag { get; init; }
    public required ParticleShape Shape { get; init; }
    public float? ConeAngle { get; init; }
    public float? Radius { get; init; }
    public Vector3? BoxSize { get; init; }
    public Vector3 Direction { get; init; } = -Vector3.UnitZ;
    public Vector3 FollowOffset { get; init; }
    public required ParticleSpace SimulationSpace { get; init; }
    public required ParticleBlend Blend { get; init; }
    public float VelocityStretch { get; init; }
    public required int MaxParticles { get; init; }

    /// <summary>What is wrong with this recipe, or null when a system can play it.</summary>
    public string? Problem()
    {
        if (!(Duration > 0f))
            return $"duration {Duration} is not above 0";
        if (!(EmissionRate >= 0f) || (EmissionRate == 0f && Bursts.Length == 0))
            return "it emits nothing: no rate and no bursts";
        if (MaxParticles < 1)
            return $"room for {MaxParticles} particles";
        if (!(StartLifetime.Min > 0f) || StartLifetime.Max < StartLifetime.Min)
            return $"lifetime {StartLifetime.Min} to {StartLifetime.Max}";
        if (!(StartSize.Min > 0f) || StartSize.Max < StartSize.Min)
            return $"size {StartSize.Min} to {StartSize.Max}";
        return null;
    }

    /// <summary>Overwrites the system's settings with this recipe's, in the order the system expects them.</summary>
    public void ApplyTo(ParticleSystem ps)
    {
        ps.FollowTarget = null;
        ps.DestroyWhenDone = false;
        ps.PlayOnWake = PlayOnWake;
        ps.Looping = Looping;
        ps.Duration = Duration;
        ps.Prewarm = Prewarm;
        ps.EmissionRate = EmissionRate;
        // Every system gets its own burst list, as a system set up by hand would.
        ps.Bursts = Bursts.Length == 0 ? Array.Empty<ParticleBurst>() : (ParticleBurst[])Bursts.Clone();
        ps.StartLifetime = StartLifetime;
        ps.StartSpeed = StartSpeed;
        ps.StartSize = StartSize;
        ps.StartColor = StartColor;
        ps.ColorOverLife = ColorOverLife;
        ps.SizeOverLife = SizeOverLife;
        ps.GravityModifier = GravityModifier;
        ps.Drag = Drag;
        ps.Shape = Shape;
        if (ConeAngle is { } cone)
            ps.ConeAngle = cone;
        if (Radius is { } radius)
            ps.Radius = radius;
        if (BoxSize is { } box)
            ps.BoxSize = box;
        ps.Direction = Direction;
        ps.FollowOffset = FollowOffset;
        ps.SimulationSpace = SimulationSpace;
        ps.Blend = Blend;
        ps.VelocityStretch = VelocityStretch;
        ps.MaxParticles = MaxParticles;
    }
}
