using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ironyard.Engine.Services;
using Raylib_cs;

namespace Ironyard.Desktop.Platform;

/// <summary>Routes raylib's own messages (warnings and worse) into the game's log instead of standard output.</summary>
public static unsafe class RaylibLog
{
    private static ILog? target;

    public static void Attach(ILog log)
    {
        target = log;
        // Info lines from raylib are a screenful per start; warnings are the ones worth keeping.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Forward);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Forward(int level, sbyte* text, sbyte* args)
    {
        // An exception escaping into native code would kill the process; a lost log line would not.
        try
        {
            ILog? log = target;
            if (log is null)
            {
                return;
            }

            string message = "raylib: " + Logging.GetLogMessage((nint)text, (nint)args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    log.Error(message);
                    break;
                case TraceLogLevel.Warning:
                    log.Warn(message);
                    break;
                default:
                    log.Info(message);
                    break;
            }
        }
        catch (Exception)
        {
        }
    }
}
