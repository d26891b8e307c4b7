namespace Ironyard.Sdk.Ads;

/// <summary>
/// Application-level set-up of the ad network: the app identifier it serves ads for. Ads load without
/// it (the network only remarks on it once), so a forgotten call costs a log line, not the ads.
/// </summary>
public static class AdNetworkClient
{
    private static bool s_warnedUninitialized
    {
        get => SdkState.Current.WarnedUninitialized;
        set => SdkState.Current.WarnedUninitialized = value;
    }

    public static bool IsInitialized
    {
        get => SdkState.Current.IsInitialized;
        private set => SdkState.Current.IsInitialized = value;
    }

    /// <summary>App identifier given to <see cref="Initialize"/>; empty before.</summary>
    public static string AppId
    {
        get => SdkState.Current.AppId;
        private set => SdkState.Current.AppId = value;
    }

    /// <summary>Sets the network up for an app. A blank identifier is refused with a log line.</summary>
    public static bool Initialize(string appId)
    {
        if (string.IsNullOrWhiteSpace(appId))
        {
            SdkLog.Warn("ad network: Initialize refused an empty app id");
            return false;
        }
        var id = appId.Trim();
        if (IsInitialized && AppId != id)
            SdkLog.Warn($"ad network: already initialised for {AppId}, now for {id}");
        AppId = id;
        IsInitialized = true;
        SdkLog.Info($"ad network: initialised for {AppId}");
        return true;
    }

    /// <summary>Called by every load, so a missing set-up shows in the log once.</summary>
    internal static void NoteLoad()
    {
        if (IsInitialized || s_warnedUninitialized)
            return;
        s_warnedUninitialized = true;
        SdkLog.Warn("ad network: loading ads before Initialize was called");
    }

    internal static void ResetForTests()
    {
        IsInitialized = false;
        AppId = "";
        s_warnedUninitialized = false;
    }
}
