using Ironyard.Engine.Services;

namespace Ironyard.StoreTorture;

/// <summary>Log lines go to standard error: standard output carries only the completed iteration numbers.</summary>
internal sealed class ConsoleLog : ILog
{
    public void Info(string message) => Console.Error.WriteLine("info: " + message);

    public void Warn(string message) => Console.Error.WriteLine("warn: " + message);

    public void Error(string message) => Console.Error.WriteLine("error: " + message);
}
