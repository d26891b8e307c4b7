namespace Ironyard.Engine.Services;

/// <summary>Keeps every line in memory, so headless tests can assert on what the game logged.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    public void Info(string message) => _lines.Add(message);
    public void Warn(string message) => _lines.Add(message);
    public void Error(string message) => _lines.Add(message);

    public bool Contains(string line) => _lines.Contains(line);
    public void Clear() => _lines.Clear();
}
