using System.Runtime.InteropServices;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// The OpenGL calls raylib does not wrap, looked up once from the system's GL library: waiting for
/// the renderer (frame profiles) and handing it work early (the 3D view). Where the library or a
/// function cannot be found the call does nothing.
/// </summary>
public static unsafe class GlState
{
    private static readonly nint FinishFn;
    private static readonly nint FlushFn;

    static GlState()
    {
        var names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib))
                continue;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out FinishFn))
            {
                NativeLibrary.TryGetExport(lib, "glFlush", out FlushFn);
                break;
            }
        }
    }

    /// <summary>Waits until the renderer has carried out everything asked of it so far.</summary>
    public static void Finish()
    {
        if (FinishFn != 0)
            ((delegate* unmanaged<void>)FinishFn)();
    }

    /// <summary>Hands what has been drawn so far to the renderer without waiting for it.</summary>
    public static void Flush()
    {
        if (FlushFn != 0)
            ((delegate* unmanaged<void>)FlushFn)();
    }
}
