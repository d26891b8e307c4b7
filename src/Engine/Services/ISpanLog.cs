namespace Ironyard.Engine.Services;

/// <summary>
/// A log that takes a line as characters: a line put together in a buffer (the SDKs' lines, an ad's
/// "on screen" and "closed after ..." in play) is written without a string made for it.
/// </summary>
public interface ISpanLog : ILog
{
    void Info(ReadOnlySpan<char> message);
    void Warn(ReadOnlySpan<char> message);
}
