using System.Runtime.InteropServices;
using Ironyard.Engine.Services;

namespace Ironyard.Desktop.Windowing;

/// <summary>
/// Everything that must hold before raylib is asked for a window, checked so that a failure is a
/// message and an exit code rather than a crash: on Linux an X display that answers (tried again
/// with a short backoff while it is busy), OpenGL, a window size the screen and the memory can take,
/// and GLFW started. Holds the game's own display connection until the window has its own.
/// </summary>
public sealed class WindowStart : IDisposable
{
    /// <summary>What a window pixel costs: the back buffer, its depth, the 3D view's target and its depth.</summary>
    public const long BytesPerPixel = 16;

    /// <summary>The game's own memory before any window: code, fonts, sounds, a mission.</summary>
    public const long BaseBytes = 300L * 1024 * 1024;

    private XConnection? connection;

    private WindowStart(XConnection? connection)
    {
        this.connection = connection;
    }

    /// <summary>The screen's size when it is known before the window exists (on X).</summary>
    public (int Width, int Height)? Screen => connection is null ? null : (connection.ScreenWidth, connection.ScreenHeight);

    /// <summary>
    /// Gets everything ready for a window of <paramref name="size"/> (null: the default size, not checked
    /// against the screen). Null with the reason in the log and the exit code to leave with when it cannot be had.
    /// </summary>
    public static WindowStart? Begin(ILog log, (int Width, int Height)? size, out int exitCode, Backoff? backoff = null)
    {
        exitCode = ExitCodes.NoWindow;
        backoff ??= Backoff.Display;
        if (size is { } asked && SizeProblem(asked.Width, asked.Height, null, AvailableMemory()) is { } tooBig)
        {
            log.Error(tooBig);
            exitCode = ExitCodes.BadUsage;
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            exitCode = ExitCodes.Ok;
            return new WindowStart(null);
        }

        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;
        if (display.Length == 0)
        {
            log.Error("could not open the game window: no X display, DISPLAY is not set (on a machine without a screen, run under Xvfb: tools/with-display)");
            return null;
        }

        if (!XConnection.LoadXlib())
        {
            log.Error("could not open the game window: libX11.so.6 is not installed");
            return null;
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
        {
            log.Error("could not open the game window: OpenGL (libGL.so.1) is not installed");
            return null;
        }

        XConnection? held = null;
        var answered = backoff.Run(
            () => (held = XConnection.TryOpen()) is not null,
            tryNumber =>
            {
                if (tryNumber == 1)
                    log.Warn($"the X display '{display}' did not answer; trying again for up to {backoff.TotalPauseMs / 1000.0:0.#} s");
            });
        if (!answered || held is null)
        {
            log.Error($"could not open the game window: the X display '{display}' did not answer ({backoff.Tries} tries over {backoff.TotalPauseMs / 1000.0:0.#} s)");
            return null;
        }

        var start = new WindowStart(held);
        if (size is { } wanted && SizeProblem(wanted.Width, wanted.Height, start.Screen, AvailableMemory()) is { } offScreen)
        {
            start.Dispose();
            log.Error(offScreen);
            exitCode = ExitCodes.BadUsage;
            return null;
        }

        if (GlfwStart.IsAvailable(out string why))
        {
            string problem = string.Empty;
            var started = backoff.Run(
                () => GlfwStart.TryStart(out problem),
                tryNumber => log.Warn($"the window system did not start (try {tryNumber}): {problem}"));
            if (!started)
            {
                start.Dispose();
                log.Error($"could not open the game window: {problem}");
                return null;
            }
        }
        else
        {
            // The held connection still keeps the display from resetting under the window.
            log.Info($"window system: started by raylib ({why})");
        }

        exitCode = ExitCodes.Ok;
        return start;
    }

    /// <summary>
    /// Why a window of this size cannot be had, or null: larger than the screen (when known) or more
    /// than the machine's memory can hold.
    /// </summary>
    public static string? SizeProblem(int width, int height, (int Width, int Height)? screen, long availableBytes)
    {
        if (screen is { } s && (width > s.Width || height > s.Height))
        {
            return $"--width {width} --height {height}: the window would not fit on the screen, which is {s.Width}x{s.Height}; ask for at most that, or use --fullscreen";
        }

        long needed = BaseBytes + (long)width * height * BytesPerPixel;
        if (availableBytes > 0 && needed > availableBytes)
        {
            long mb = 1024 * 1024;
            return $"--width {width} --height {height}: a window that size needs about {needed / mb} MB and this machine has {availableBytes / mb} MB";
        }

        return null;
    }

    private static long AvailableMemory() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;

    /// <summary>Lets go of the game's own display connection; the window keeps its own.</summary>
    public void Dispose()
    {
        connection?.Dispose();
        connection = null;
    }
}
