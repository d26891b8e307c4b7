namespace Ironyard.Engine.Services;

/// <summary>The engine's log. Lines are diagnostics only; nothing in the game reads them back.</summary>
public interface ILog
{
    void Info(string message);
    void Warn(string message);
    void Error(string message);
}
