using System.Runtime.InteropServices;

namespace Ironyard.Desktop.Windowing;

/// <summary>
/// Checks, before raylib is asked for a window, that one can exist. raylib 5.5 does not stop when
/// GLFW fails to start: it carries on into OpenGL set-up and crashes the process. So on Linux we
/// look for the X display and the OpenGL library ourselves and fail with a reason instead.
/// </summary>
public static unsafe class DisplayProbe
{
    public static bool CanOpenWindow(out string problem)
    {
        problem = string.Empty;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        string display = System.Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;
        if (display.Length == 0)
        {
            problem = "no X display: DISPLAY is not set (on a headless machine, run under Xvfb)";
            return false;
        }

        // GLFW loads libX11 itself later; keeping it loaded here costs nothing.
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint openDisplay)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint closeDisplay))
        {
            problem = "libX11.so.6 is not installed";
            return false;
        }

        nint connection = ((delegate* unmanaged<nint, nint>)openDisplay)(0);
        if (connection == 0)
        {
            problem = $"cannot connect to the X display '{display}'";
            return false;
        }

        _ = ((delegate* unmanaged<nint, int>)closeDisplay)(connection);

        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
        {
            problem = "OpenGL (libGL.so.1) is not installed";
            return false;
        }

        return true;
    }
}
