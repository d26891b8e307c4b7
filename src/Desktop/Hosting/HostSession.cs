using Ironyard.Autoplay;
using Ironyard.Desktop.Audio;
using Ironyard.Desktop.Diagnostics;
using Ironyard.Desktop.Input;
using Ironyard.Desktop.Overlays;
using Ironyard.Desktop.Rendering;
using Ironyard.Desktop.Screens;
using Ironyard.Desktop.Scripting;
using Ironyard.Desktop.UI;
using Ironyard.Desktop.Windowing;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Services;
using Ironyard.Engine.UI;

namespace Ironyard.Desktop.Hosting;

/// <summary>
/// What one run of the window holds: the engine and its systems, what draws, listens and plays, and
/// the little the host carries from one frame to the next. Made when the window opens, let go when it closes.
/// </summary>
internal sealed class HostSession : IDisposable
{
    public required GameWindow Window { get; init; }
    public required EngineServices Services { get; init; }
    public required Runtime Runtime { get; init; }
    public required ScreenService Screen { get; init; }
    public required RenderWorld World { get; init; }
    public required AudioSystem Mixer { get; init; }
    public required UISystem Ui { get; init; }
    public required TextPainter Text { get; init; }
    public required SceneRenderer Renderer { get; init; }
    public required RaylibAudioBackend Backend { get; init; }
    public required UIRenderer UiRenderer { get; init; }
    public required SdkOverlays Overlays { get; init; }
    public required DebugOverlay Debug { get; init; }
    public required HostNotice Notice { get; init; }
    public WatchFile? Watch { get; init; }
    public required InputFeeder Feeder { get; init; }
    public required FrameTimeStats FrameTimes { get; init; }

    /// <summary>Every frame after start-up, for --frame-report.</summary>
    public required FrameTimeHistogram FrameLog { get; init; }

    /// <summary>Where each measured frame's time goes (update, 3D view, UI, presenting), for --frame-report.</summary>
    public required FramePhases Phases { get; init; }

    /// <summary>Every frame's time in order, for --frame-report (empty without --frames).</summary>
    public required FrameTimeLog AllFrames { get; init; }

    public required TitleCard TitleCard { get; init; }
    public required ScriptPlayer Script { get; init; }
    public AutoplayBot? Autoplay { get; init; }

    // ---- carried from frame to frame ----------------------------------------------------------------

    public int TargetFps { get; set; }
    public (int Width, int Height) RenderSize { get; set; } = (-1, -1);
    public long Clock { get; set; } = System.Diagnostics.Stopwatch.GetTimestamp();
    public float FrameTime { get; set; } = 1f / 60f;
    public bool WasFocused { get; set; } = true;
    public bool FullscreenWish { get; set; }
    public bool? VSyncApplied { get; set; }
    public long AllocatedAtSettle { get; set; }
    public long AllocatedLastFrame { get; set; }

    // Steady frames: those at least the settling time after their scene's load, and whose own end did
    // not load a new one (a scene is built at the end of the frame that asked for it).
    public Engine.Scene? SteadyScene { get; set; }
    public int SceneFrames { get; set; }
    public bool LastFrameSteady { get; set; }
    public long SteadyBytes { get; set; }
    public int SteadyFrames { get; set; }

    // The autopilot is not the game: what it allocates is counted on its own, not in the steady line.
    public long AutopilotBytesThisFrame { get; set; }
    public long AutopilotSteadyBytes { get; set; }

    // The reverse of the order they were made in; the window itself belongs to the caller.
    public void Dispose()
    {
        TitleCard.Dispose();
        Backend.Dispose();
        Renderer.Dispose();
        Text.Dispose();
    }
}
