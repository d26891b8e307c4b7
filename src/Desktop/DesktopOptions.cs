using Ironyard.Desktop.Scripting;

namespace Ironyard.Desktop;

/// <summary>
/// Everything the command line can ask of the game, parsed and checked once at start-up.
/// Null means "not given": the stored settings or the game's own default decide.
/// Paths are already absolute, so nothing later depends on the working directory.
/// </summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Exit after this many frames (frame 1 is the first one drawn).</summary>
    public int? Frames { get; init; }

    /// <summary>Absolute path of a PNG to write from the last frame before exit.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Absolute directory of the settings store, in place of the default data directory.</summary>
    public string? Profile { get; init; }

    public int? Seed { get; init; }
    public bool Offline { get; init; }

    /// <summary>Device memory to report to the game, in megabytes, instead of the machine's own.</summary>
    public int? DeviceMemoryMb { get; init; }

    /// <summary>Operating-system description to report to the game instead of the machine's own.</summary>
    public string? OsDescription { get; init; }

    public int? Scene { get; init; }
    public int? Environment { get; init; }
    public int? Level { get; init; }

    /// <summary>Scripted input, sorted by frame; steps on the same frame keep their written order.</summary>
    public IReadOnlyList<ScriptStep> Script { get; init; } = [];

    /// <summary>True for --fullscreen, false for --windowed, null when neither was given.</summary>
    public bool? Fullscreen { get; init; }

    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Vsync { get; init; }

    /// <summary>Share of the window's resolution the 3D view is drawn at (0.1 to 1); null leaves it to the game.</summary>
    public float? RenderScale { get; init; }
    public bool Dev { get; init; }
    public bool Autoplay { get; init; }
    public bool Arena { get; init; }

    /// <summary>The soldier line-up instead of the game.</summary>
    public bool LineUp { get; init; }

    /// <summary>No baked sun shadows or ground occlusion.</summary>
    public bool FlatLight { get; init; }

    /// <summary>Absolute path of a JSON file to write the run's frame-time summary to at exit (benchmarks read it).</summary>
    public string? FrameReport { get; init; }

    /// <summary>Absolute path of a file to record the last frame's 3D draws into (the raylib-baseline benchmark replays it).</summary>
    public string? CaptureDraws { get; init; }

    /// <summary>Frame-rate cap for measurements (0: none); null leaves it to the game.</summary>
    public int? MaxFps { get; init; }

    /// <summary>
    /// Wait for the renderer at the end of each drawing phase, so the frame report charges each phase
    /// with its own pixels (a profile: it costs the overlap of drawing with the next frame).
    /// </summary>
    public bool SyncPhases { get; init; }

    /// <summary>Log every steady frame that allocated, with its bytes phase by phase (--garbage-log).</summary>
    public bool GarbageLog { get; init; }

    /// <summary>Run the desktop's demo yard instead of the game (renderer checks, screenshots, benchmarks).</summary>
    public bool Demo { get; init; }

    public int WindowWidth => Width ?? DefaultWidth;
    public int WindowHeight => Height ?? DefaultHeight;
}
