using System.Runtime.InteropServices;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// The OpenGL call raylib does not wrap that frame profiles need, looked up once from the system's
/// GL library: waiting for the renderer. Where the library or the function cannot be found the call
/// does nothing.
/// </summary>
public static unsafe class GlState
{
    private static readonly nint FinishFn;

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
                break;
        }
    }

    /// <summary>Waits until the renderer has carried out everything asked of it so far.</summary>
    public static void Finish()
    {
        if (FinishFn != 0)
            ((delegate* unmanaged<void>)FinishFn)();
    }
}
