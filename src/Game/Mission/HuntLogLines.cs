using System.Globalization;

namespace Ironyard.Game.Mission;

/// <summary>
/// The hunt rule's log lines ("Enemies " + the count, "Enemies names: " + a name), each built once:
/// every death logs a line per enemy, and from one death to the next they are the same lines, so the
/// lines a fight needs are made while the level loads and a kill only picks them.
/// </summary>
public sealed class HuntLogLines
{
    private const string CountPrefix = "Enemies ";
    private const string NamePrefix = "Enemies names: ";

    private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);
    private string[] _counts = [];

    /// <summary>Builds the count lines from 0 to <paramref name="counts"/> ahead of play.</summary>
    public void PrepareCounts(int counts)
    {
        if (counts < _counts.Length)
            return;
        var grown = new string[counts + 1];
        _counts.CopyTo(grown, 0);
        for (var i = _counts.Length; i < grown.Length; i++)
            grown[i] = CountPrefix + i.ToString(CultureInfo.InvariantCulture);
        _counts = grown;
    }

    /// <summary>Builds the name line of <paramref name="name"/> ahead of play.</summary>
    public void PrepareName(string name) => _ = Name(name);

    /// <summary>"Enemies " + <paramref name="count"/>.</summary>
    public string Count(int count)
    {
        if (count < 0)
            return CountPrefix + count.ToString(CultureInfo.InvariantCulture);
        if (count >= _counts.Length)
            PrepareCounts(Math.Max(count, _counts.Length * 2));
        return _counts[count];
    }

    /// <summary>"Enemies names: " + <paramref name="name"/>.</summary>
    public string Name(string name)
    {
        if (!_names.TryGetValue(name, out var line))
        {
            line = NamePrefix + name;
            _names[name] = line;
        }
        return line;
    }
}
