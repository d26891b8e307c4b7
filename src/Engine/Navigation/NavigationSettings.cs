using Ironyard.Engine.Services;

namespace Ironyard.Engine.Navigation;

/// <summary>How the walkable grid of a level is built. Levels set these before the first path request.</summary>
public sealed class NavigationSettings
{
    /// <summary>Edge of one square cell, in world units.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Agents keep this far from walls and edges.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Anything whose underside is at least this high above the ground is walked under.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Tallest step between neighbouring cells an agent walks up or down.</summary>
    public float MaxClimb { get; set; } = 0.4f;

    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Layers whose static solid colliders shape the grid.</summary>
    public int LayerMask { get; set; } = ~0;

    /// <summary>Lower corner (X, Z) of the covered area; with <see cref="AreaMax"/>. Unset: the colliders' extent.</summary>
    public Vector2? AreaMin { get; set; }

    /// <summary>Upper corner (X, Z) of the covered area.</summary>
    public Vector2? AreaMax { get; set; }

    /// <summary>A flat floor at this height wherever no collider gives ground (for levels without a floor collider).</summary>
    public float? FloorHeight { get; set; }

    /// <summary>Most cells a grid may have; a larger area gets coarser cells instead.</summary>
    public int MaxCells { get; set; } = 4_000_000;

    /// <summary>Most cells one path search expands before settling for the best partial path.</summary>
    public int MaxSearchNodes { get; set; } = 250_000;

    public NavigationSettings Clone() => (NavigationSettings)MemberwiseClone();

    /// <summary>A copy with unusable numbers replaced by the defaults, each replacement logged.</summary>
    internal NavigationSettings Sanitized(ILog log)
    {
        var s = Clone();
        var d = new NavigationSettings();
        s.CellSize = Positive(s.CellSize, d.CellSize, nameof(CellSize), log);
        s.AgentRadius = NonNegative(s.AgentRadius, d.AgentRadius, nameof(AgentRadius), log);
        s.AgentHeight = Positive(s.AgentHeight, d.AgentHeight, nameof(AgentHeight), log);
        s.MaxClimb = NonNegative(s.MaxClimb, d.MaxClimb, nameof(MaxClimb), log);
        s.MaxSlope = float.IsFinite(s.MaxSlope) ? Math.Clamp(s.MaxSlope, 0f, 89.9f) : d.MaxSlope;
        if (s.MaxCells < 1)
        {
            log.Warn($"Navigation: MaxCells {s.MaxCells} is not usable; using {d.MaxCells}");
            s.MaxCells = d.MaxCells;
        }
        if (s.MaxSearchNodes < 1)
        {
            log.Warn($"Navigation: MaxSearchNodes {s.MaxSearchNodes} is not usable; using {d.MaxSearchNodes}");
            s.MaxSearchNodes = d.MaxSearchNodes;
        }
        if (s.FloorHeight is { } f && !float.IsFinite(f))
        {
            log.Warn($"Navigation: FloorHeight {f} is not a number; no floor assumed");
            s.FloorHeight = null;
        }
        if (s.AreaMin.HasValue != s.AreaMax.HasValue ||
            (s.AreaMin is { } lo && s.AreaMax is { } hi &&
             (!float.IsFinite(lo.X) || !float.IsFinite(lo.Y) || !float.IsFinite(hi.X) || !float.IsFinite(hi.Y) || hi.X <= lo.X || hi.Y <= lo.Y)))
        {
            log.Warn($"Navigation: area {s.AreaMin}..{s.AreaMax} is not usable; covering the colliders instead");
            s.AreaMin = null;
            s.AreaMax = null;
        }
        return s;
    }

    private static float Positive(float v, float fallback, string name, ILog log)
    {
        if (float.IsFinite(v) && v > 0f)
            return v;
        log.Warn($"Navigation: {name} {v} is not usable; using {fallback}");
        return fallback;
    }

    private static float NonNegative(float v, float fallback, string name, ILog log)
    {
        if (float.IsFinite(v) && v >= 0f)
            return v;
        log.Warn($"Navigation: {name} {v} is not usable; using {fallback}");
        return fallback;
    }
}
