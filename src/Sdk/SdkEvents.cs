namespace Ironyard.Sdk;

/// <summary>
/// Raises an SDK event into game code. A handler that throws is logged and the remaining handlers
/// still run: one broken listener must not stall the ad network.
/// </summary>
internal static class SdkEvents
{
    public static void Raise(EventHandler? handler, object sender, string name)
    {
        if (handler is null)
            return;
        // Walked in place: a list copy per event would be garbage at every ad load and close.
        foreach (var d in Delegate.EnumerateInvocationList(handler))
        {
            try { d(sender, EventArgs.Empty); }
            catch (Exception ex) { SdkLog.Exception($"{name} handler", ex); }
        }
    }

    public static void Raise<T>(EventHandler<T>? handler, object sender, T args, string name)
    {
        if (handler is null)
            return;
        foreach (var d in Delegate.EnumerateInvocationList(handler))
        {
            try { d(sender, args); }
            catch (Exception ex) { SdkLog.Exception($"{name} handler", ex); }
        }
    }

    public static void Invoke<T>(Action<T>? callback, T value, string name)
    {
        if (callback is null)
            return;
        try { callback(value); }
        catch (Exception ex) { SdkLog.Exception($"{name} callback", ex); }
    }
}
