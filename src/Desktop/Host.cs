using Ironyard.Engine.Navigation;
using System.Diagnostics;
using System.Globalization;
using Ironyard.Autoplay;
using Ironyard.Desktop.Audio;
using Ironyard.Desktop.Diagnostics;
using Ironyard.Desktop.Hosting;
using Ironyard.Desktop.Input;
using Ironyard.Desktop.Overlays;
using Ironyard.Desktop.Platform;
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
using Ironyard.Game.Ads;
using Ironyard.Sdk;
using Ironyard.Sdk.Ads;
using Raylib_cs;

namespace Ironyard.Desktop;

/// <summary>
/// Runs the game in its window. Each frame: scripted steps, the devices into the input service,
/// the engine's frame (wake, start, physics, update, late update), then drawing (3D view into its
/// render target, scaled over the window; UI, SDK overlays and the F3 panel at full resolution),
/// and last the end of the engine's frame. Owns the window, the audio device and the GPU resources
/// for as long as <see cref="Run"/> lasts.
/// </summary>
public sealed class Host
{
    private readonly DesktopOptions options;
    private readonly DesktopPaths paths;
    private readonly ILog log;
    private readonly SceneSource scenes;
    private readonly GameAudio audio;

    private readonly List<string> pendingShots = new(4);
    private readonly ProcessFigures figures = new();
    private bool screenshotRequested;
    private bool debugToggleRequested;
    private bool fullscreenToggleRequested;
    private bool finalShotFailed;

    public Host(DesktopOptions options, DesktopPaths paths, ILog log, SceneSource scenes, GameAudio? audio = null)
    {
        this.options = options;
        this.paths = paths;
        this.log = log;
        this.scenes = scenes;
        this.audio = audio ?? GameAudio.None;
    }

    /// <summary>Number of frames drawn so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Runs until the window closes, the game quits or --frames is reached; returns the process exit code.</summary>
    public int Run()
    {
        using GameWindow? window = GameWindow.Open(options, log, out int windowExit);
        if (window is null)
        {
            return windowExit;
        }

        using var run = Open(window);
        LaunchSettings.Apply(options, run.Runtime);
        StartScenes(run.Runtime);
        run.TargetFps = options.MaxFps ?? run.Screen.TargetFrameRate;
        Raylib.SetTargetFPS(Math.Max(0, run.TargetFps));
        run.FullscreenWish = window.IsFullscreen;
        run.AllocatedLastFrame = GC.GetAllocatedBytesForCurrentThread();

        while (RunFrame(run))
        {
        }

        Close(run);
        return finalShotFailed ? 1 : 0;
    }

    // Garbage made per frame once start-up is over: the steady-state frame should make none.
    private const int SettledAfter = 120;

    /// <summary>The engine, its systems and everything that draws, listens and plays for this window.</summary>
    private HostSession Open(GameWindow window)
    {
        var services = DesktopServices.Create(options, paths, log);
        var runtime = new Runtime(services);
        var screen = services.Screen;
        screen.SetWindowSize(window.Width, window.Height);
        screen.Fullscreen = window.IsFullscreen;

        // The engine's systems exist before any scene is built, so every component finds them.
        RenderWorld world = runtime.Render();
        AudioSystem mixer = runtime.Audio();
        UISystem ui = runtime.UI();
        // The ad network stand-in answers with the configured latency and fill rate, like the real thing.
        var ads = AdsConfig.LoadDefault(log);
        AdNetworkClient.Initialize(ads.AppId);
        runtime.AdNetwork(ads.Simulation);
        runtime.NativeUi();
        // A level's walkable grid is finished on a worker behind its briefing, not in one long frame.
        runtime.Navigation().BuildOnWorker = true;

        var text = TextPainter.LoadShipped(log);
        ui.TextMeasurer = text;
        var renderer = new SceneRenderer { BakedLightEnabled = !options.FlatLight, WarmupLog = log.Info };
        if (!renderer.ShadersValid)
        {
            log.Error("renderer: a shader did not compile (see the raylib lines above); the 3D view may be missing parts");
        }
        log.Info(renderer.InstancingEnabled
            ? $"renderer: instanced draws take their matrices at attribute {renderer.InstanceLocation}"
            : $"renderer: instancing is off (instance matrix at attribute {renderer.InstanceLocation}); repeated meshes are drawn one by one");

        var backend = new RaylibAudioBackend(log, audio.Loader);
        mixer.Backend = backend;
        RegisterClips(mixer);
        // Behind the loading screen, not at each clip's first play in a fight.
        log.Info($"audio: {backend.LoadClips(mixer.Clips.All)} clips loaded to the sound card");

        var feeder = new InputFeeder(services.Input);
        return new HostSession
        {
            Window = window,
            Services = services,
            Runtime = runtime,
            Screen = screen,
            World = world,
            Mixer = mixer,
            Ui = ui,
            Text = text,
            Renderer = renderer,
            Backend = backend,
            UiRenderer = new UIRenderer(text, log),
            Overlays = new SdkOverlays(runtime, text, log),
            Debug = new DebugOverlay(text),
            Notice = new HostNotice(text),
            Watch = WatchFile.FromEnvironment(log),
            Feeder = feeder,
            FrameTimes = new FrameTimeStats(),
            FrameLog = new FrameTimeHistogram(),
            Phases = new FramePhases(),
            AllFrames = new FrameTimeLog(options.FrameReport is not null ? options.Frames ?? 0 : 0),
            TitleCard = new TitleCard(),
            Script = new ScriptPlayer(options.Script),
            Autoplay = StartAutoplay(runtime, feeder),
        };
    }

    /// <summary>One whole frame; false once the game should stop.</summary>
    private bool RunFrame(HostSession run)
    {
        // A close request still gets one last frame when the player wants it on file.
        bool closing = run.Window.CloseRequested || run.Services.Application.QuitRequested;
        if (closing && options.Screenshot is null)
        {
            return false;
        }

        Frame++;
        bool last = closing || (options.Frames is int frames && Frame >= frames);
        run.Phases.End(FramePhases.Phase.Other);
        run.Phases.BeginFrame(Frame > SettledAfter);

        MeasureFrame(run);
        FollowWindow(run);
        var focused = FollowFocus(run);

        ApplyScript(run.Script.TakeDue(Frame), run.Runtime, run.Ui, run.Overlays, run.Feeder);

        // The bot's keys and mouse for this frame go in before the devices are read and the input frame starts.
        if (run.Autoplay is not null)
        {
            var beforeBot = GC.GetAllocatedBytesForCurrentThread();
            run.Autoplay.Act();
            run.AutopilotBytesThisFrame = GC.GetAllocatedBytesForCurrentThread() - beforeBot;
        }
        run.Feeder.Feed(focused);
        HandleHostKeys(run.Feeder, run.Window, run.Screen, run.Debug);
        run.Overlays.Update(Raylib.GetMousePosition(), focused && Raylib.IsMouseButtonPressed(MouseButton.Left));

        // The runtime clamps a long frame itself, as it does for every host.
        run.Runtime.Step(run.FrameTime);
        run.Phases.End(FramePhases.Phase.Update);

        Draw(run, last);
        run.Watch?.Update(Frame, run.Runtime, run.Notice, last);
        if (Frame == 1)
        {
            ProcessFigures.LogFirstFrame(log);
        }
        figures.SampleHeap(Frame);

        run.Feeder.ApplyPointerWishes(focused);
        run.Runtime.EndFrame();
        return !last;
    }

    // The time since the last frame, into the statistics, and the garbage the last frame made.
    private void MeasureFrame(HostSession run)
    {
        var now = Stopwatch.GetTimestamp();
        if (Frame > 1)
        {
            run.FrameTime = (float)Stopwatch.GetElapsedTime(run.Clock, now).TotalSeconds;
            run.FrameTimes.Add(run.FrameTime);
            run.AllFrames.Add(run.FrameTime);
            if (Frame > SettledAfter)
            {
                run.FrameLog.Add(run.FrameTime, run.World.Stats.DrawCalls);
            }
        }
        run.Clock = now;

        var allocatedNow = GC.GetAllocatedBytesForCurrentThread();
        var bot = run.AutopilotBytesThisFrame;
        run.AutopilotBytesThisFrame = 0;
        var game = allocatedNow - run.AllocatedLastFrame - bot;
        run.Debug.AllocatedLastFrame = game;
        var scene = run.Runtime.ActiveScene;
        if (run.LastFrameSteady && ReferenceEquals(scene, run.SteadyScene))
        {
            run.SteadyBytes += game;
            run.AutopilotSteadyBytes += bot;
            run.SteadyFrames++;
            if (options.GarbageLog && game > 0)
            {
                LogGarbage(run, game, bot);
                // The line itself is not the next frame's garbage.
                allocatedNow = GC.GetAllocatedBytesForCurrentThread();
                run.Phases.SkipBytes();
            }
        }
        if (!ReferenceEquals(scene, run.SteadyScene))
        {
            run.SteadyScene = scene;
            run.SceneFrames = 0;
        }
        run.SceneFrames++;
        run.LastFrameSteady = Frame > SettledAfter && run.SceneFrames > SettledAfter;
        run.AllocatedLastFrame = allocatedNow;
        if (Frame == SettledAfter)
        {
            run.AllocatedAtSettle = allocatedNow;
        }
    }

    // The window's size, the game's frame-rate wish and its fullscreen wish.
    private void FollowWindow(HostSession run)
    {
        var window = run.Window;
        var screen = run.Screen;
        if (window.Width != screen.Width || window.Height != screen.Height)
        {
            screen.SetWindowSize(window.Width, window.Height);
        }
        if (options.MaxFps is null && screen.TargetFrameRate != run.TargetFps)
        {
            run.TargetFps = screen.TargetFrameRate;
            Raylib.SetTargetFPS(Math.Max(0, run.TargetFps));
        }

        // Vertical sync follows the options screen once the player has chosen.
        if (screen.VSync is bool vsync && vsync != run.VSyncApplied)
        {
            run.VSyncApplied = vsync;
            if (vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        // The game may ask for fullscreen (a settings screen); the player's F11 wins until it asks again.
        if (screen.Fullscreen != run.FullscreenWish)
        {
            run.FullscreenWish = screen.Fullscreen;
            if (run.FullscreenWish != window.IsFullscreen)
            {
                window.ToggleFullscreen();
            }
        }
    }

    // In the background the sound pauses and the input is let go.
    private bool FollowFocus(HostSession run)
    {
        var focused = Raylib.IsWindowFocused();
        run.Services.Application.Focused = focused;
        if (focused != run.WasFocused)
        {
            run.WasFocused = focused;
            log.Info(focused ? "window focused: sound and input back" : "window in the background: sound paused, input let go");
        }
        run.Backend.Suspended = !focused;
        return focused;
    }

    private void Draw(HostSession run, bool last)
    {
        var screen = run.Screen;
        var size = screen.RenderSize;
        if (size != run.RenderSize)
        {
            run.RenderSize = size;
            log.Info(string.Create(CultureInfo.InvariantCulture, $"3D view renders at {size.Width}x{size.Height} (window {screen.Width}x{screen.Height}, quality scale {screen.QualityScale:0.##})"));
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var capture = last && options.CaptureDraws is not null ? new DrawCapture() : null;
        run.Renderer.Capture = capture;
        run.Renderer.BakedLightEnabled = screen.Shadows;
        var hasView = run.Renderer.Render(run.World, size.Width, size.Height, screen.Width, screen.Height);
        if (capture is not null)
        {
            capture.Save(options.CaptureDraws!, log);
        }
        EndDrawingPhase(run, FramePhases.Phase.Scene);
        if (!hasView && !HasCanvas(run.Ui))
        {
            // Nothing to look at yet (no camera, no UI): the title card beats a black window.
            run.TitleCard.Draw(screen.Width, screen.Height);
        }
        run.UiRenderer.Draw(run.Ui);
        var overlayScale = OverlayScale(screen.Width, screen.Height);
        run.Overlays.Draw(screen.Width, screen.Height, overlayScale);
        run.Debug.Draw(run.Runtime, run.FrameTimes, run.World.Stats, size, screen.Width, screen.Height, overlayScale);
        EndDrawingPhase(run, FramePhases.Phase.Ui);
        WriteScreenshots(last, run.Notice);
        run.Notice.Draw(screen.Width, screen.Height, overlayScale);
        RaylibInputDevices.HoldBackCaptureKey();
        Raylib.EndDrawing();
        if (options.SyncPhases)
        {
            GlState.Finish();
        }
        run.Phases.End(FramePhases.Phase.Present);
    }

    // With --sync-phases the renderer finishes a phase's pixels before the next phase starts, so each is charged with its own.
    private void EndDrawingPhase(HostSession run, FramePhases.Phase phase)
    {
        if (options.SyncPhases)
        {
            Rlgl.DrawRenderBatchActive();
            GlState.Finish();
        }
        run.Phases.End(phase);
    }

    // One steady frame that allocated, phase by phase (the autopilot's own bytes left out of the update).
    private void LogGarbage(HostSession run, long bytes, long autopilot)
    {
        var p = run.Phases;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"garbage: frame {Frame - 1} allocated {bytes} bytes (update {p.PreviousFrameBytes(FramePhases.Phase.Update) - autopilot}, 3D view {p.PreviousFrameBytes(FramePhases.Phase.Scene)}, UI {p.PreviousFrameBytes(FramePhases.Phase.Ui)}, present {p.PreviousFrameBytes(FramePhases.Phase.Present)}, end of frame {p.PreviousFrameBytes(FramePhases.Phase.Other)})"));
    }

    // After the last frame: the bot's outcome, silence, the store on disk and the run's figures in the log.
    private void Close(HostSession run)
    {
        if (run.Autoplay is not null)
        {
            ReportAutoplay(run.Autoplay);
        }
        LogPlayer(run.Runtime);
        run.Mixer.StopAll();
        run.Services.Store.Save();
        if (Frame > SettledAfter)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - run.AllocatedAtSettle;
            log.Info(string.Create(CultureInfo.InvariantCulture, $"allocated {bytes / 1024.0:0.0} KB in the {Frame - SettledAfter} frames after start-up ({bytes / (double)(Frame - SettledAfter):0} bytes a frame)"));
            if (run.SteadyFrames > 0)
            {
                log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"steady play allocated {run.SteadyBytes / 1024.0:0.0} KB in {run.SteadyFrames} frames, each {SettledAfter} or more frames after its scene's load ({run.SteadyBytes / (double)run.SteadyFrames:0.#} bytes a frame)"));
                if (run.Autoplay is not null)
                {
                    log.Info(string.Create(CultureInfo.InvariantCulture,
                        $"the autopilot itself allocated {run.AutopilotSteadyBytes / 1024.0:0.0} KB in those frames ({run.AutopilotSteadyBytes / (double)run.SteadyFrames:0.#} bytes a frame), not counted above"));
                }
            }
        }
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"closing after {Frame} frames (frame time p50 {run.FrameTimes.Percentile(50f) * 1000f:0.0} ms, p99 {run.FrameTimes.Percentile(99f) * 1000f:0.0} ms; last frame {run.World.Stats})"));
        log.Info($"renderer: {run.Renderer.ProgramCount} lighting builds made; the warm-up drew {run.Renderer.Warmup.Total} build and state pairs ahead of play");
        figures.LogMemory(log);
        if (options.FrameReport is string report)
        {
            FrameReport.Write(report, run.FrameLog, run.Phases, run.AllFrames, new FrameReport.RunInfo(Frame, SettledAfter, run.Screen.Width, run.Screen.Height, run.RenderSize.Item1, run.RenderSize.Item2, options.Environment, options.Level, run.TargetFps, options.SyncPhases), log);
        }
    }

    /// <summary>Pixels per unit of the 1280x720 design size, the way a canvas with an even match scales.</summary>
    public static float OverlayScale(int width, int height) =>
        MathF.Sqrt(Math.Max(1, width) / 1280f * (Math.Max(1, height) / 720f));

    private void RegisterClips(AudioSystem mixer)
    {
        try
        {
            audio.RegisterClips(mixer.Clips);
            log.Info($"audio: {mixer.Clips.Count} clips known");
        }
        catch (Exception ex)
        {
            log.Exception("registering the game's sounds", ex);
        }
    }

    /// <summary>
    /// --autoplay: the game plays itself through the input service and the on-screen buttons, mission
    /// after mission. The real keyboard and mouse stand back meanwhile, all but Esc (pause) and the F keys.
    /// </summary>
    private AutoplayBot? StartAutoplay(Runtime runtime, InputFeeder feeder)
    {
        if (!options.Autoplay)
        {
            return null;
        }
        if (!ReferenceEquals(scenes, SceneSources.Game))
        {
            log.Warn($"--autoplay plays the game's own scenes; the {scenes.Name} are left to you");
            return null;
        }
        feeder.Autoplay = true;
        log.Info("autoplay: the game plays itself; Esc pauses, the F keys work, other keys and the mouse are ignored");
        return new AutoplayBot(runtime, new AutoplayOptions { Environment = options.Environment });
    }

    // Where the player ended up and where they look: what a test driving the window checks input against.
    private void LogPlayer(Runtime runtime)
    {
        if (runtime.FindFirst<Kit.Player.KitPlayer>() is not { } player)
        {
            return;
        }
        var p = player.SceneObject.Position;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"player at {p.X:0.000} {p.Y:0.000} {p.Z:0.000}, yaw {player.Yaw:0.000}, pitch {player.Pitch:0.000}, field of view {player.fieldOfView:0.0}"));
    }

    private void ReportAutoplay(AutoplayBot bot)
    {
        int won = 0, kills = 0, shots = 0, crates = 0;
        foreach (MissionOutcome mission in bot.Missions)
        {
            won += mission.Won ? 1 : 0;
            kills += mission.Kills;
            shots += mission.Shots;
            crates += mission.Crates;
        }
        log.Info($"autoplay: {bot.Missions.Count} missions finished, {won} won; {kills} kills, {shots} shots, {crates} crates; last doing: {bot.Activity}");
    }

    private void StartScenes(Runtime runtime)
    {
        try
        {
            scenes.Register(runtime);
        }
        catch (Exception ex)
        {
            log.Exception($"registering the scenes of the {scenes.Name}", ex);
        }

        int start = options.Scene ?? 0;
        if (!runtime.HasScene(start))
        {
            log.Error($"--scene {start}: the {scenes.Name} have no scene at build position {start}; starting at 0");
            start = 0;
        }
        log.Info($"starting the {scenes.Name} at scene {start}" +
            (options.Environment is int env ? $", environment {env}" : string.Empty) +
            (options.Level is int level ? $", level {level}" : string.Empty));
        runtime.LoadSceneNow(start);
    }

    private static bool HasCanvas(UISystem ui)
    {
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsRoot && canvases[i].IsLive)
            {
                return true;
            }
        }
        return false;
    }

    private void ApplyScript(ReadOnlySpan<ScriptStep> due, Runtime runtime, UISystem ui, SdkOverlays overlays, InputFeeder feeder)
    {
        foreach (ScriptStep step in due)
        {
            switch (step.Action)
            {
                case ScriptAction.Key:
                    if (!TakeHostKey(step.Key))
                    {
                        var code = KeyMap.ToKeyCode(step.Key);
                        if (code == Engine.Input.KeyCode.None)
                        {
                            log.Warn($"script frame {step.Frame}: key {step.Key} means nothing to the game");
                        }
                        feeder.TapScripted(code, KeyMap.TypedChar(step.Key));
                    }
                    break;
                case ScriptAction.Point:
                    Raylib.SetMousePosition((int)step.Point.X, (int)step.Point.Y);
                    runtime.Services.Input.ReportMouse(step.Point, Vector2.Zero);
                    if (!(overlays.IsModal ? overlays.Click(step.Point) : ui.Click(step.Point)))
                    {
                        log.Info($"script frame {step.Frame}: nothing to click at {step.Argument}");
                    }
                    break;
                case ScriptAction.Shot:
                    pendingShots.Add(step.Argument);
                    break;
                case ScriptAction.Click:
                    // Overlay buttons first: while an ad is up, it is what a player could click.
                    if (!overlays.Press(step.Argument) && !PressControl(runtime, ui, step.Argument))
                    {
                        log.Warn($"script frame {step.Frame}: no button named '{step.Argument}' on screen");
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// A named button is pressed exactly as the UI system presses it; any other named control (a
    /// drop-down, a toggle, a text field) gets the same click at its centre.
    /// </summary>
    private static bool PressControl(Runtime runtime, UISystem ui, string name)
    {
        if (ui.FindButton(name) is not null)
        {
            return ui.PressButton(name);
        }

        var controls = new List<UISelectable>();
        runtime.FindAll(controls);
        foreach (var control in controls)
        {
            if (control.IsInteractable && control.IsOnScreen && control.SceneObject.Name == name)
            {
                return ui.Press(control);
            }
        }

        return false;
    }

    private bool TakeHostKey(KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.F3:
                debugToggleRequested = true;
                return true;
            case KeyboardKey.F11:
                fullscreenToggleRequested = true;
                return true;
            case KeyboardKey.F12:
                screenshotRequested = true;
                return true;
            default:
                return false;
        }
    }

    // The F keys come from the feeder's queue of presses (nothing while the window is in the background).
    private void HandleHostKeys(InputFeeder feeder, GameWindow window, ScreenService screen, DebugOverlay debug)
    {
        debugToggleRequested |= feeder.WasPressed(Engine.Input.KeyCode.F3);
        fullscreenToggleRequested |= feeder.WasPressed(Engine.Input.KeyCode.F11);
        screenshotRequested |= feeder.WasPressed(Engine.Input.KeyCode.F12);

        if (debugToggleRequested)
        {
            debugToggleRequested = false;
            debug.Toggle();
        }

        if (fullscreenToggleRequested)
        {
            fullscreenToggleRequested = false;
            window.ToggleFullscreen();
            screen.Fullscreen = window.IsFullscreen;
        }
    }

    private void WriteScreenshots(bool last, HostNotice notice)
    {
        foreach (string file in pendingShots)
        {
            Screenshot.Save(file, log);
        }

        pendingShots.Clear();

        if (screenshotRequested)
        {
            screenshotRequested = false;
            var file = Screenshot.NextPlayerFile(paths.ScreenshotDirectory);
            if (Screenshot.Save(file, log, out var failure))
            {
                notice.Show("Screenshot saved: " + file);
            }
            else
            {
                notice.Show("Screenshot not saved: " + failure, error: true);
            }
        }

        if (last && options.Screenshot is not null && !Screenshot.Save(options.Screenshot, log))
        {
            finalShotFailed = true;
        }
    }
}
