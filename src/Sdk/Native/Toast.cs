namespace Ironyard.Sdk.Native;

/// <summary>
/// The native toast: a short message over the game that fades by itself. Toasts take turns, as on a
/// phone: the first in <see cref="Queue"/> is on screen and counts down on real time (moved on by the
/// <see cref="NativeUiSimulator"/>), the rest wait.
/// </summary>
public static class Toast
{
    public const float ShortSeconds = 2f;
    public const float LongSeconds = 3.5f;

    /// <summary>Most toasts waiting at once; a flood beyond it is dropped rather than shown for minutes.</summary>
    public const int MaxQueued = 5;

    private static List<ToastMessage> s_queue => SdkState.Current.Toasts;

    /// <summary>Toasts in turn order; the first is on screen.</summary>
    public static IReadOnlyList<ToastMessage> Queue => s_queue;

    /// <summary>The toast on screen, or null.</summary>
    public static ToastMessage? Current => s_queue.Count > 0 ? s_queue[0] : null;

    /// <summary>
    /// Queues a message. The same text already on screen starts its time again instead of queueing a
    /// copy (a button pressed twice); the same text already waiting is not queued twice.
    /// </summary>
    public static void Show(string text, ToastLength length = ToastLength.Short)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            SdkLog.Warn("toast: empty message ignored");
            return;
        }
        if (!Enum.IsDefined(length))
            length = ToastLength.Short;
        for (var i = 0; i < s_queue.Count; i++)
        {
            var t = s_queue[i];
            if (t.Text != text || t.Length != length)
                continue;
            if (i == 0)
                t.ElapsedExact = Math.Min(t.ElapsedExact, ToastMessage.FadeInSeconds);
            return;
        }
        if (s_queue.Count >= MaxQueued)
        {
            SdkLog.Warn($"toast: too many waiting, dropped \"{text}\"");
            return;
        }
        s_queue.Add(new ToastMessage(text, length));
    }

    /// <summary>Moves the toast on screen on by real time; a finished one makes way for the next.</summary>
    internal static void Advance(float realDelta)
    {
        if (s_queue.Count == 0 || !(realDelta > 0f))
            return;
        var head = s_queue[0];
        head.ElapsedExact += realDelta;
        if (head.Remaining <= 1e-4f)
            s_queue.RemoveAt(0);
    }

    internal static void ResetForTests() => s_queue.Clear();
}
