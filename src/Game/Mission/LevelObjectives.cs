namespace Ironyard.Game.Mission;

/// <summary>
/// What a table or generated level asks for: the kill count, an area to capture, a bomb to defuse.
/// Plain rules over the level's index, its kill total and its variation value; no scene.
/// </summary>
public static class LevelObjectives
{
    // Industrial levels 1 to 5: kill total, whether a capture and whether a bomb is required.
    private static readonly (int Enemies, bool Capture, bool Bomb)[] HandBuilt =
    [
        (2, false, false),
        (4, false, false),
        (5, true, false),
        (3, false, true),
        (6, true, true),
    ];

    /// <summary>The row of hand-built level <paramref name="m"/> (counted from 1): its kill total, and whether it asks for a capture and a bomb.</summary>
    public static bool TryHandBuilt(int m, out (int Enemies, bool Capture, bool Bomb) row)
    {
        if (m < 1 || m > HandBuilt.Length)
        {
            row = default;
            return false;
        }
        row = HandBuilt[m - 1];
        return true;
    }

    /// <summary>The variation value k of a generated level <paramref name="m"/> (counted from 1).</summary>
    public static int GeneratedVariation(int m) => (m + 1) % 4;

    /// <summary>The kill total of a generated level: it grows by one every eight levels, with the variation on top.</summary>
    public static int GeneratedKillTotal(int m) => GeneratedVariation(m) + (m + 20) / 8;

    /// <summary>How many of the first batch hunt the player from the start.</summary>
    public static int HuntersAtStart(int firstBatch, int m) => firstBatch / 3 + m % 3;

    /// <summary>A kill total the environment's divisor (7 Industrial, 6 Dust) divides waives the kill count.</summary>
    public static bool KillTotalWaived(bool industrial, int total) => total % (industrial ? 7 : 6) == 0;

    /// <summary>
    /// The objectives of the level at 0-based index <paramref name="levelIndex"/>, from those it starts
    /// with (what the hand-built table or the start-up set). A kill total that the environment's
    /// divisor (7 Industrial, 6 Dust) divides waives the kill count; every level asks for something.
    /// </summary>
    public static ObjectiveSet For(bool industrial, int levelIndex, int totalEnemies, int k, ObjectiveSet start)
    {
        var cl = levelIndex;
        var killsWaived = start.KillsWaived || KillTotalWaived(industrial, totalEnemies);
        var r = LevelVariation(cl, k);
        var areasDone = !industrial && cl % 8 != 0 && (cl % 4 != 0 || r >= 0);
        var bombDone = start.BombDone && !(cl % 7 == 0 || (r > 0 && (industrial ? cl % 2 == 1 : cl % 5 == 1)));
        if (killsWaived && areasDone && bombDone)
            bombDone = false;
        return new ObjectiveSet(killsWaived, areasDone, bombDone);
    }

    /// <summary>The level variation r of the objective rules, from the level index and the variation value k.</summary>
    public static int LevelVariation(int cl, int k)
    {
        if (k == 0)
            return (cl + 1) % 4;
        if (cl % 5 != 0)
            return cl % 5 * k;
        if (cl % 6 != 0)
            return -(cl % 6) * k;
        if (cl % 7 != 0)
            return cl % 7 * k;
        return -2;
    }

    /// <summary>The kill count is met once the kills reach the total.</summary>
    public static bool KillsMet(int killed, int total) => killed >= total;

    /// <summary>A mission is won when all three objectives are met.</summary>
    public static bool AllMet(bool kills, bool areas, bool bomb) => kills && areas && bomb;
}
