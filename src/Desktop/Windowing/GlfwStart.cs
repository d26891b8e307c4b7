using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ironyard.Desktop.Windowing;

/// <summary>
/// Starts the GLFW that lives inside raylib's library before raylib is asked for a window. raylib
/// 5.5 does not stop when GLFW fails to start: it goes on into OpenGL and the process dies of a
/// segmentation fault. GLFW's own start is safe to call and to retry (a failed one cleans up after
/// itself), and once it has succeeded raylib's call finds it started and carries on. The library
/// keeps glfwInit to itself, so its address comes from the library's symbol table, checked against
/// a function the library does export; where that does not add up the game goes without.
/// </summary>
public static unsafe class GlfwStart
{
    private const string Exported = "InitWindow";

    private static bool resolved;
    private static string unavailable = string.Empty;
    private static delegate* unmanaged<int> init;
    private static delegate* unmanaged<byte**, int> getError;

    /// <summary>Whether the game can start GLFW itself here; <paramref name="why"/> says why not.</summary>
    public static bool IsAvailable(out string why)
    {
        Resolve();
        why = unavailable;
        return init != null;
    }

    /// <summary>Starts GLFW (at once when it already runs); false with GLFW's own reason when it cannot.</summary>
    public static bool TryStart(out string problem)
    {
        Resolve();
        if (init == null)
        {
            problem = unavailable;
            return false;
        }

        if (init() == 1)
        {
            problem = string.Empty;
            return true;
        }

        problem = "GLFW could not start";
        if (getError != null)
        {
            byte* description = null;
            int code = getError(&description);
            if (code != 0 && description != null)
            {
                problem = $"GLFW error {code}: {Marshal.PtrToStringUTF8((nint)description)}";
            }
        }

        return false;
    }

    private static void Resolve()
    {
        if (resolved)
        {
            return;
        }

        resolved = true;
        try
        {
            if (!OperatingSystem.IsLinux())
            {
                unavailable = "only looked for on Linux";
                return;
            }

            nint raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            nint exported = NativeLibrary.GetExport(raylib, Exported);
            if (!TryLocate(exported, out string file, out nint loadedAt))
            {
                unavailable = "the raylib library's location is unknown";
                return;
            }

            var functions = ElfSymbols.FindFunctions(File.ReadAllBytes(file), [Exported, "glfwInit", "glfwGetError"]);
            if (!functions.TryGetValue(Exported, out ulong exportedValue) || loadedAt + (nint)exportedValue != exported)
            {
                unavailable = $"{Path.GetFileName(file)} has no symbol table that matches it";
                return;
            }

            if (!functions.TryGetValue("glfwInit", out ulong initValue))
            {
                unavailable = $"{Path.GetFileName(file)} has no glfwInit";
                return;
            }

            init = (delegate* unmanaged<int>)(loadedAt + (nint)initValue);
            if (functions.TryGetValue("glfwGetError", out ulong errorValue))
            {
                getError = (delegate* unmanaged<byte**, int>)(loadedAt + (nint)errorValue);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            unavailable = ex.Message;
        }
    }

    /// <summary>The file and load address of the library that holds <paramref name="function"/>.</summary>
    private static bool TryLocate(nint function, out string file, out nint loadedAt)
    {
        file = string.Empty;
        loadedAt = 0;
        if (!NativeLibrary.TryLoad("libc.so.6", out nint libc)
            || !NativeLibrary.TryGetExport(libc, "dladdr", out nint dladdrExport))
        {
            return false;
        }

        var dladdr = (delegate* unmanaged<nint, nint*, int>)dladdrExport;
        // Dl_info: file name, load address, symbol name, symbol address.
        nint* info = stackalloc nint[4];
        if (dladdr(function, info) == 0 || info[0] == 0)
        {
            return false;
        }

        file = Marshal.PtrToStringUTF8(info[0]) ?? string.Empty;
        loadedAt = info[1];
        return file.Length > 0 && File.Exists(file);
    }
}
