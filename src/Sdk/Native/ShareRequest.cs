namespace Ironyard.Sdk.Native;

/// <summary>One use of the share sheet: a title and the text (often an address) to share.</summary>
public sealed class ShareRequest
{
    internal ShareRequest(string title, string text)
    {
        Title = title;
        Text = text;
        IsLink = Uri.TryCreate(text, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
    }

    public string Title { get; }

    public string Text { get; }

    /// <summary>The text is a web address (the desktop may offer to open it as well).</summary>
    public bool IsLink { get; }

    /// <summary>How it ended; null while the sheet is still up.</summary>
    public ShareOutcome? Outcome { get; internal set; }
}
