using Ironyard.Engine.Services;

namespace Ironyard.Sdk;

/// <summary>The SDKs' log lines, all prefixed so they stand out from the game's own.</summary>
internal static class SdkLog
{
    public static void Info(string message) => SdkProcess.Log?.Info("[sdk] " + message);

    public static void Warn(string message) => SdkProcess.Log?.Warn("[sdk] " + message);

    public static void Exception(string context, Exception ex)
    {
        if (SdkProcess.Log is { } log)
            log.Exception("[sdk] " + context, ex);
    }
}
