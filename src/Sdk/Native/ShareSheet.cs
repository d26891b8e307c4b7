namespace Ironyard.Sdk.Native;

/// <summary>
/// The native share sheet. A share is recorded as <see cref="Pending"/>; the desktop turns it into a
/// dialog that copies the text to the clipboard and calls <see cref="Complete"/> when the player is done.
/// </summary>
public static class ShareSheet
{
    /// <summary>Requests kept in <see cref="History"/>; older ones are forgotten.</summary>
    public const int HistoryLimit = 32;

    private static List<ShareRequest> s_history => SdkState.Current.ShareHistory;

    /// <summary>The share the sheet is showing, or null.</summary>
    public static ShareRequest? Pending
    {
        get => SdkState.Current.PendingShare;
        private set => SdkState.Current.PendingShare = value;
    }

    /// <summary>Shares asked for in this process, oldest first.</summary>
    public static IReadOnlyList<ShareRequest> History => s_history;

    /// <summary>Opens the sheet. A sheet already up is dismissed in favour of the new one, as on a phone.</summary>
    public static void Share(string title, string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            SdkLog.Warn("share sheet: nothing to share, ignored");
            return;
        }
        if (Pending is { } old)
        {
            old.Outcome = ShareOutcome.Dismissed;
            SdkLog.Info("share sheet: replaced by a newer share");
        }
        var request = new ShareRequest(title ?? "", text);
        Pending = request;
        if (s_history.Count >= HistoryLimit)
            s_history.RemoveAt(0);
        s_history.Add(request);
    }

    /// <summary>The host reports how the sheet ended. False when no sheet was up.</summary>
    public static bool Complete(ShareOutcome outcome)
    {
        if (Pending is not { } request)
            return false;
        request.Outcome = Enum.IsDefined(outcome) ? outcome : ShareOutcome.Dismissed;
        Pending = null;
        return true;
    }

    internal static void ResetForTests()
    {
        Pending = null;
        s_history.Clear();
    }
}
