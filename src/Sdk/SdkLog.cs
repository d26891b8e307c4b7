using System.Runtime.CompilerServices;
using Ironyard.Engine.Services;

namespace Ironyard.Sdk;

/// <summary>
/// The SDKs' log lines, all prefixed so they stand out from the game's own. A line is put together in
/// a kept buffer and the same line as before is handed over as the same string, so an ad shown at the
/// end of every mission ("ads: ... on screen", "... closed after 5.0 s") logs without leaving garbage.
/// </summary>
internal static class SdkLog
{
    public const string Prefix = "[sdk] ";

    public static void Info(string message) => Write(message, warn: false);

    public static void Info([InterpolatedStringHandlerArgument] ref SdkLine line)
    {
        if (SdkProcess.Log is { } log)
            line.WriteTo(log, warn: false);
    }

    public static void Warn(string message) => Write(message, warn: true);

    public static void Warn([InterpolatedStringHandlerArgument] ref SdkLine line)
    {
        if (SdkProcess.Log is { } log)
            line.WriteTo(log, warn: true);
    }

    private static void Write(string message, bool warn)
    {
        switch (SdkProcess.Log)
        {
            case null:
                return;
            case ISpanLog spans when SdkLines.TryCompose(message, out var line):
                if (warn)
                    spans.Warn(line);
                else
                    spans.Info(line);
                return;
            case { } log:
                var kept = SdkLines.Line(message);
                if (warn)
                    log.Warn(kept);
                else
                    log.Info(kept);
                return;
        }
    }

    public static void Exception(string context, Exception ex)
    {
        if (SdkProcess.Log is { } log)
            log.Exception(Prefix + context, ex);
    }
}
