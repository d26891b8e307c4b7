using Ironyard.Engine.Storage;

namespace Ironyard.StoreTorture;

/// <summary>
/// The values one save iteration writes, all derived from the iteration number, so whoever loads the store
/// afterwards can tell whether it holds one whole save or a mix of two.
/// </summary>
public static class TortureData
{
    public const string CounterKey = "counter";
    public const int IntKeys = 300;
    public const int TextKeys = 40;

    public static void Write(ISettingsStore store, int iteration)
    {
        store.SetInt(CounterKey, iteration);
        for (var j = 0; j < IntKeys; j++)
            store.SetInt(IntKey(j), ExpectedInt(iteration, j));
        for (var j = 0; j < TextKeys; j++)
            store.SetString(TextKey(j), ExpectedText(iteration, j));
    }

    /// <summary>Null when the store holds exactly what iteration "counter" wrote, else what is wrong.</summary>
    public static string? Check(ISettingsStore store)
    {
        if (!store.HasKey(CounterKey))
            return store.Keys.Count == 0 ? null : "keys without a counter";
        var iteration = store.GetInt(CounterKey, -1);
        for (var j = 0; j < IntKeys; j++)
        {
            if (store.GetInt(IntKey(j), int.MinValue) != ExpectedInt(iteration, j))
                return $"{IntKey(j)} = {store.GetInt(IntKey(j), int.MinValue)} does not match counter {iteration}";
        }
        for (var j = 0; j < TextKeys; j++)
        {
            if (store.GetString(TextKey(j), "<absent>") != ExpectedText(iteration, j))
                return $"{TextKey(j)} = \"{store.GetString(TextKey(j), "<absent>")}\" does not match counter {iteration}";
        }
        var expectedCount = 1 + IntKeys + TextKeys;
        return store.Keys.Count == expectedCount ? null : $"{store.Keys.Count} keys, expected {expectedCount}";
    }

    public static string IntKey(int j) => "n" + j;

    public static string TextKey(int j) => "t" + j;

    public static int ExpectedInt(int iteration, int j) => unchecked((iteration * 7919) + (j * 104729));

    // Text length changes with the iteration, so the file size changes and a cut-short file is not the same shape.
    public static string ExpectedText(int iteration, int j) =>
        j % 8 == 0
            ? $"{iteration}\uD800 lone {j}"
            : $"{iteration}:{j}:Ünïcødé ✓ 🎯 ".PadRight(10 + ((iteration + j) % 50), '·');
}
