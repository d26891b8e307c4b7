namespace Ironyard.Engine.Services;

/// <summary>The application: identifier, product name, internet reachability, opening an address, quitting.</summary>
public sealed class ApplicationService
{
    public const string DefaultIdentifier = "com.ironyard.game";

    private readonly ILog _log;

    public ApplicationService(ILog log, string identifier = DefaultIdentifier, bool internetReachable = true)
    {
        _log = log;
        Identifier = identifier;
        InternetReachable = internetReachable;
    }

    /// <summary>The application's own identifier (store pages are keyed by it).</summary>
    public string Identifier { get; }

    public string ProductName => "Ironyard";

    /// <summary>Whether the internet can be reached (the desktop's --offline turns it off).</summary>
    public bool InternetReachable { get; set; }

    /// <summary>Opens an address; the desktop host plugs in the system browser.</summary>
    public Func<string, bool>? UrlOpener { get; set; }

    /// <summary>Addresses opened so far (tests assert on them).</summary>
    public List<string> OpenedUrls { get; } = new();

    public bool QuitRequested { get; private set; }

    /// <summary>Whether the game's window has the keyboard (the host keeps it up to date; headless games always do).</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Opens an https address. Anything else is refused with a log line.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            _log.Warn($"OpenUrl refused a non-https address: {url}");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        if (UrlOpener is null)
            return true;
        try
        {
            return UrlOpener(uri.AbsoluteUri);
        }
        catch (Exception ex)
        {
            _log.Warn($"OpenUrl could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    public void Quit() => QuitRequested = true;
}
