using System.Diagnostics;
using System.Globalization;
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
using Ironyard.Autoplay;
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
        using GameWindow? window = GameWindow.Open(options, log);
        if (window is null)
        {
            return 1;
        }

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

        using var text = TextPainter.LoadShipped(log);
        ui.TextMeasurer = text;
        using var renderer = new SceneRenderer();
        if (!renderer.ShadersValid)
        {
            log.Error("renderer: a shader did not compile (see the raylib lines above); the 3D view may be missing parts");
        }
        log.Info(renderer.InstancingEnabled
            ? $"renderer: instanced draws take their matrices at attribute {renderer.InstanceLocation}"
            : $"renderer: instancing is off (instance matrix at attribute {renderer.InstanceLocation}); repeated meshes are drawn one by one");

        using var backend = new RaylibAudioBackend(log, audio.Loader);
        mixer.Backend = backend;
        RegisterClips(mixer);

        var uiRenderer = new UIRenderer(text, log);
        var overlays = new SdkOverlays(runtime, text, log);
        var debug = new DebugOverlay(text);
        var feeder = new InputFeeder(services.Input);
        var frameTimes = new FrameTimeStats();
        // Every frame after start-up, for --frame-report.
        var frameLog = new FrameTimeHistogram();
        using var titleCard = new TitleCard();
        var script = new ScriptPlayer(options.Script);
        var autoplay = StartAutoplay(runtime, feeder);

        StartScenes(runtime);

        var targetFps = options.MaxFps ?? screen.TargetFrameRate;
        Raylib.SetTargetFPS(Math.Max(0, targetFps));
        var renderSize = (-1, -1);
        var clock = Stopwatch.GetTimestamp();
        var frameTime = 1f / 60f;
        var wasFocused = true;
        var fullscreenWish = screen.Fullscreen;
        // Garbage made per frame once start-up is over: the steady-state frame should make none.
        const int SettledAfter = 120;
        long allocatedAtSettle = 0;
        long allocatedLastFrame = GC.GetAllocatedBytesForCurrentThread();

        while (true)
        {
            // A close request still gets one last frame when the player wants it on file.
            bool closing = window.CloseRequested || services.Application.QuitRequested;
            if (closing && options.Screenshot is null)
            {
                break;
            }

            Frame++;
            bool last = closing || (options.Frames is int frames && Frame >= frames);

            var now = Stopwatch.GetTimestamp();
            if (Frame > 1)
            {
                frameTime = (float)Stopwatch.GetElapsedTime(clock, now).TotalSeconds;
                frameTimes.Add(frameTime);
                if (Frame > SettledAfter)
                {
                    frameLog.Add(frameTime, world.Stats.DrawCalls);
                }
            }
            clock = now;

            if (window.Width != screen.Width || window.Height != screen.Height)
            {
                screen.SetWindowSize(window.Width, window.Height);
            }
            if (options.MaxFps is null && screen.TargetFrameRate != targetFps)
            {
                targetFps = screen.TargetFrameRate;
                Raylib.SetTargetFPS(Math.Max(0, targetFps));
            }

            var allocatedNow = GC.GetAllocatedBytesForCurrentThread();
            debug.AllocatedLastFrame = allocatedNow - allocatedLastFrame;
            allocatedLastFrame = allocatedNow;
            if (Frame == SettledAfter)
            {
                allocatedAtSettle = allocatedNow;
            }

            // The game may ask for fullscreen (a settings screen); the player's F11 wins until it asks again.
            if (screen.Fullscreen != fullscreenWish)
            {
                fullscreenWish = screen.Fullscreen;
                if (fullscreenWish != window.IsFullscreen)
                {
                    window.ToggleFullscreen();
                }
            }

            var focused = Raylib.IsWindowFocused();
            if (focused != wasFocused)
            {
                wasFocused = focused;
                log.Info(focused ? "window focused: sound and input back" : "window in the background: sound paused, input let go");
            }
            backend.Suspended = !focused;

            ApplyScript(script.TakeDue(Frame), runtime, ui, overlays, feeder);
            HandleHostKeys(focused, window, screen, debug);

            // The bot's keys and mouse for this frame go in before the devices are read and the input frame starts.
            autoplay?.Act();
            feeder.Feed(focused);
            overlays.Update(Raylib.GetMousePosition(), focused && Raylib.IsMouseButtonPressed(MouseButton.Left));

            // The runtime clamps a long frame itself, as it does for every host.
            runtime.Step(frameTime);

            var size = screen.RenderSize;
            if (size != renderSize)
            {
                renderSize = size;
                log.Info(string.Create(CultureInfo.InvariantCulture, $"3D view renders at {size.Width}x{size.Height} (window {screen.Width}x{screen.Height}, quality scale {screen.QualityScale:0.##})"));
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            var capture = last && options.CaptureDraws is not null ? new DrawCapture() : null;
            renderer.Capture = capture;
            var hasView = renderer.Render(world, size.Width, size.Height, screen.Width, screen.Height);
            if (capture is not null)
            {
                capture.Save(options.CaptureDraws!, log);
            }
            if (!hasView && !HasCanvas(ui))
            {
                // Nothing to look at yet (no camera, no UI): the title card beats a black window.
                titleCard.Draw(screen.Width, screen.Height);
            }
            uiRenderer.Draw(ui);
            var overlayScale = OverlayScale(screen.Width, screen.Height);
            overlays.Draw(screen.Width, screen.Height, overlayScale);
            debug.Draw(runtime, frameTimes, world.Stats, size, screen.Width, screen.Height, overlayScale);
            WriteScreenshots(last);
            Raylib.EndDrawing();
            if (Frame == 1)
            {
                ProcessFigures.LogFirstFrame(log);
            }
            figures.SampleHeap(Frame);

            feeder.ApplyPointerWishes(focused);
            runtime.EndFrame();

            if (last)
            {
                break;
            }
        }

        if (autoplay is not null)
        {
            ReportAutoplay(autoplay);
        }
        mixer.StopAll();
        services.Store.Save();
        if (Frame > SettledAfter)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedAtSettle;
            log.Info(string.Create(CultureInfo.InvariantCulture, $"allocated {bytes / 1024.0:0.0} KB in the {Frame - SettledAfter} frames after start-up ({bytes / (double)(Frame - SettledAfter):0} bytes a frame)"));
        }
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"closing after {Frame} frames (frame time p50 {frameTimes.Percentile(50f) * 1000f:0.0} ms, p99 {frameTimes.Percentile(99f) * 1000f:0.0} ms; last frame {world.Stats})"));
        figures.LogMemory(log);
        if (options.FrameReport is string report)
        {
            FrameReport.Write(report, frameLog, new FrameReport.RunInfo(Frame, SettledAfter, screen.Width, screen.Height, renderSize.Item1, renderSize.Item2, options.Environment, options.Level, targetFps), log);
        }
        return finalShotFailed ? 1 : 0;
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

    private void HandleHostKeys(bool focused, GameWindow window, ScreenService screen, DebugOverlay debug)
    {
        if (focused)
        {
            debugToggleRequested |= Raylib.IsKeyPressed(KeyboardKey.F3);
            fullscreenToggleRequested |= Raylib.IsKeyPressed(KeyboardKey.F11);
            screenshotRequested |= Raylib.IsKeyPressed(KeyboardKey.F12);
        }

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

    private void WriteScreenshots(bool last)
    {
        foreach (string file in pendingShots)
        {
            Screenshot.Save(file, log);
        }

        pendingShots.Clear();

        if (screenshotRequested)
        {
            screenshotRequested = false;
            Screenshot.Save(Screenshot.NextPlayerFile(paths.ScreenshotDirectory), log);
        }

        if (last && options.Screenshot is not null && !Screenshot.Save(options.Screenshot, log))
        {
            finalShotFailed = true;
        }
    }
}
