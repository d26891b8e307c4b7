using System.Runtime.InteropServices;

namespace Ironyard.Desktop.Windowing;

/// <summary>
/// One connection of the game's own to the X display, opened before the window and held until the
/// window has its connection. An X server resets when its last client leaves (Xvfb and Xorg do so
/// unless started with -noreset), and a reset drops every client that has connected but not yet been
/// answered: a window starting at that moment gets no display and raylib crashes on it. While the
/// game holds an answered connection of its own, the server cannot reset under its window.
/// </summary>
public sealed unsafe class XConnection : IDisposable
{
    private static nint openDisplay, closeDisplay, defaultScreen, displayWidth, displayHeight;
    private nint display;

    private XConnection(nint display)
    {
        this.display = display;
        int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(display);
        ScreenWidth = ((delegate* unmanaged<nint, int, int>)displayWidth)(display, screen);
        ScreenHeight = ((delegate* unmanaged<nint, int, int>)displayHeight)(display, screen);
    }

    /// <summary>Size of the display's default screen in pixels.</summary>
    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    /// <summary>Loads Xlib; false when it is not installed.</summary>
    public static bool LoadXlib()
    {
        if (openDisplay != 0)
        {
            return true;
        }

        // GLFW loads the same library later; keeping it loaded costs nothing.
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out closeDisplay)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XDisplayWidth", out displayWidth)
            || !NativeLibrary.TryGetExport(x11, "XDisplayHeight", out displayHeight))
        {
            return false;
        }

        openDisplay = open;
        return true;
    }

    /// <summary>One try at the display named by DISPLAY; null when it does not answer.</summary>
    public static XConnection? TryOpen()
    {
        if (!LoadXlib())
        {
            return null;
        }

        nint display = ((delegate* unmanaged<nint, nint>)openDisplay)(0);
        return display == 0 ? null : new XConnection(display);
    }

    public void Dispose()
    {
        if (display != 0)
        {
            _ = ((delegate* unmanaged<nint, int>)closeDisplay)(display);
            display = 0;
        }
    }
}
