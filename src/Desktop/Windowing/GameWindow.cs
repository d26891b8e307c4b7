using Ironyard.Desktop.Platform;
using Ironyard.Engine.Services;
using Raylib_cs;

namespace Ironyard.Desktop.Windowing;

/// <summary>
/// The one raylib window: opening it with the right flags, fullscreen, size, closing.
/// Nothing else in the desktop layer calls InitWindow or CloseWindow.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Ironyard";
    public const int MinimumWidth = 320;
    public const int MinimumHeight = 200;
    public const int TargetFps = 60;

    private readonly ILog log;
    private bool open;

    private GameWindow(ILog log)
    {
        this.log = log;
        open = true;
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>The close button (or the window manager) asked us to quit.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Opens the window, or logs why it could not and returns null with the exit code to leave with.</summary>
    public static GameWindow? Open(DesktopOptions options, ILog log, out int exitCode)
    {
        RaylibLog.Attach(log);

        // No MSAA flag: asking for it can make context creation fail outright (Xvfb, some Mesa drivers).
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.Vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // Only a size the player asked for is held against the screen; the default fits any desktop.
        (int, int)? asked = options.Width is null && options.Height is null ? null : (options.WindowWidth, options.WindowHeight);
        using (WindowStart? start = WindowStart.Begin(log, asked, out exitCode))
        {
            if (start is null)
            {
                return null;
            }

            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.WindowWidth, options.WindowHeight, Title);
        }

        if (!Raylib.IsWindowReady())
        {
            log.Error("could not open the game window: OpenGL 3.3 is needed");
            exitCode = ExitCodes.NoWindow;
            return null;
        }

        // Esc is the game's back/pause key, not raylib's quit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        Raylib.SetTargetFPS(TargetFps);

        var window = new GameWindow(log);
        log.Info($"window open: {window.Width}x{window.Height}{(options.Vsync ? " vsync" : string.Empty)}");
        if (options.Fullscreen == true)
        {
            window.ToggleFullscreen();
        }

        return window;
    }

    /// <summary>
    /// Borderless fullscreen on the current monitor rather than a video-mode switch: instant,
    /// and alt-tab does not leave the desktop at the game's resolution.
    /// </summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        log.Info(IsFullscreen ? "fullscreen on" : "fullscreen off");
    }

    public void Dispose()
    {
        if (open)
        {
            open = false;
            Raylib.CloseWindow();
        }
    }
}
