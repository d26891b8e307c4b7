using System.Text;
using Ironyard.Engine;

namespace Ironyard.Game.Tests.Proof;

/// <summary>
/// Scene objects counted by where they hang (a root, or a root's child), so two moments that should
/// hold the same scene can be compared branch by branch when their totals differ.
/// </summary>
internal static class SceneCensus
{
    public static Dictionary<string, int> Take(Runtime rt)
    {
        var census = new Dictionary<string, int>(StringComparer.Ordinal);
        Add(rt.ActiveScene, "", census);
        Add(rt.KeptScene, "kept:", census);
        return census;
    }

    /// <summary>The branches whose counts differ, largest difference first (spawn points left unused are the dice's business and skipped).</summary>
    public static string Diff(Dictionary<string, int> before, Dictionary<string, int> after, int max = 12)
    {
        var rows = new List<(string Key, int A, int B)>();
        foreach (var key in before.Keys.Union(after.Keys))
        {
            var a = before.GetValueOrDefault(key);
            var b = after.GetValueOrDefault(key);
            if (a != b && !key.Contains("/Point #", StringComparison.Ordinal))
                rows.Add((key, a, b));
        }
        rows.Sort((x, y) => Math.Abs(y.B - y.A).CompareTo(Math.Abs(x.B - x.A)));
        var sb = new StringBuilder();
        foreach (var (key, a, b) in rows.Take(max))
            sb.Append("  ").Append(key).Append(": ").Append(a).Append(" -> ").Append(b).AppendLine();
        if (rows.Count > max)
            sb.Append("  … ").Append(rows.Count - max).AppendLine(" more");
        return sb.ToString();
    }

    private static void Add(Scene scene, string prefix, Dictionary<string, int> census)
    {
        foreach (var root in scene.Roots)
        {
            if (root.IsDestroyed)
                continue;
            var rootKey = prefix + root.Name + (root.ActiveSelf ? "" : " (off)");
            Walk(root, rootKey, census);
        }
    }

    // Counted under the root's name and the object's own name with its numbers blanked, so a soldier
    // that stands at another spawn point this time is not a difference, a missing one is.
    private static void Walk(SceneObject o, string rootKey, Dictionary<string, int> census)
    {
        var key = rootKey + "/" + Blank(o.Name) + (o.ActiveInHierarchy ? "" : " (off)");
        census[key] = census.GetValueOrDefault(key) + 1;
        for (var i = 0; i < o.ChildCount; i++)
            Walk(o.GetChild(i), rootKey, census);
    }

    private static string Blank(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (var c in name)
            sb.Append(char.IsAsciiDigit(c) ? '#' : c);
        return sb.ToString();
    }
}
