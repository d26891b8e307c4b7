namespace Ironyard.Engine.Navigation;

/// <summary>How a path request turned out.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the nearest reachable place.</summary>
    Partial,

    /// <summary>No path: there is no walkable ground near the start.</summary>
    Invalid,
}
