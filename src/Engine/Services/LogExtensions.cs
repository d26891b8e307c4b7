namespace Ironyard.Engine.Services;

public static class LogExtensions
{
    /// <summary>One line for a caught exception: what was running, the exception type and message, then the stack.</summary>
    public static void Exception(this ILog log, string context, Exception ex) =>
        log.Error($"{context} failed: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
}
