using Ironyard.Engine.Services;
using Ironyard.Sdk.Ads;
using Ironyard.Sdk.Video;
using System.Runtime.CompilerServices;

namespace Ironyard.Sdk;

/// <summary>
/// Builds one SDK log line from an interpolated string into a buffer kept per thread, as the plain
/// interpolation would write it (current culture, enums by name) but without a string per piece;
/// <see cref="Finish"/> gives the line's string (the one kept from last time when it is the same line).
/// Nothing is built while no log is attached.
/// </summary>
[InterpolatedStringHandler]
internal ref struct SdkLine
{
    private DefaultInterpolatedStringHandler _inner;

    public SdkLine(int literalLength, int formattedCount, out bool enabled)
    {
        enabled = SdkProcess.Log is not null;
        _inner = enabled ? new DefaultInterpolatedStringHandler(literalLength + SdkLog.Prefix.Length, formattedCount, null, SdkLines.Buffer) : default;
        if (enabled)
            _inner.AppendLiteral(SdkLog.Prefix);
    }

    public void AppendLiteral(string text) => _inner.AppendLiteral(text);

    public void AppendFormatted(string? text) => _inner.AppendFormatted(text);

    public void AppendFormatted<T>(T value) => _inner.AppendFormatted(value);

    public void AppendFormatted<T>(T value, string? format) => _inner.AppendFormatted(value, format);

    // The lines' two enums by name from here: the general path looks the names up through the
    // runtime's type tables, which are filled the first time (the first ad of a game, in play).
    public void AppendFormatted(AdKind kind)
    {
        var name = kind switch
        {
            AdKind.Interstitial => nameof(AdKind.Interstitial),
            AdKind.RewardedVideo => nameof(AdKind.RewardedVideo),
            AdKind.ServiceVideo => nameof(AdKind.ServiceVideo),
            _ => null,
        };
        if (name is null)
            _inner.AppendFormatted((int)kind);
        else
            _inner.AppendLiteral(name);
    }

    public void AppendFormatted(ShowResult result)
    {
        var name = result switch
        {
            ShowResult.Failed => nameof(ShowResult.Failed),
            ShowResult.Skipped => nameof(ShowResult.Skipped),
            ShowResult.Finished => nameof(ShowResult.Finished),
            _ => null,
        };
        if (name is null)
            _inner.AppendFormatted((int)result);
        else
            _inner.AppendLiteral(name);
    }

    // The general path boxes a float on its way to the formatter; written here straight, same text.
    public void AppendFormatted(float value, string? format)
    {
        Span<char> text = stackalloc char[64];
        if (value.TryFormat(text, out var written, format, null))
            _inner.AppendFormatted((ReadOnlySpan<char>)text[..written]);
        else
            _inner.AppendFormatted(value, format);
    }

    /// <summary>
    /// Hands the line to the log: as characters to a log that takes them (no string at all), else as
    /// the kept string. The builder is done with after this.
    /// </summary>
    public void WriteTo(ILog log, bool warn)
    {
        if (log is ISpanLog spans)
        {
            if (warn)
                spans.Warn(_inner.Text);
            else
                spans.Info(_inner.Text);
            _inner.Clear();
            return;
        }
        var line = Finish();
        if (warn)
            log.Warn(line);
        else
            log.Info(line);
    }

    /// <summary>The line as a string; the builder is done with after this.</summary>
    public string Finish()
    {
        var line = SdkLines.Get(_inner.Text);
        _inner.Clear();
        return line;
    }
}
