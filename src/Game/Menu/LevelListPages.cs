namespace Ironyard.Game.Menu;

/// <summary>
/// The level list's pages and locks: a page holds as many levels as the list has buttons, levels up to
/// the highest unlocked one are open, and the list opens on the page that holds that one. Plain rules, no scene.
/// </summary>
public static class LevelListPages
{
    /// <summary>The number before the first level of the page that holds <paramref name="level"/> (0 on page one).</summary>
    public static int PageStartHolding(int level, int pageSize)
    {
        if (pageSize <= 0)
            return 0;
        var page = level / pageSize;
        if (level % pageSize == 0)
            page--;
        return Math.Max(0, page) * pageSize;
    }

    /// <summary>The start of the next page.</summary>
    public static int Next(int pageStart, int pageSize) => (int)Math.Clamp((long)pageStart + pageSize, int.MinValue, int.MaxValue);

    /// <summary>The start of the page before, never before the first.</summary>
    public static int Previous(int pageStart, int pageSize) => Math.Max(0, pageStart - pageSize);

    /// <summary>The level on button <paramref name="button"/> (counted from 0) of the page starting after <paramref name="pageStart"/>.</summary>
    public static int LevelOn(int pageStart, int button) => (int)Math.Clamp((long)pageStart + button + 1, int.MinValue, int.MaxValue);

    /// <summary>A level is open up to the highest unlocked one.</summary>
    public static bool IsOpen(int level, int highestUnlocked) => level <= highestUnlocked;

    /// <summary>The highest unlocked level carries the "you are here" mark.</summary>
    public static bool IsMarked(int level, int highestUnlocked) => level == highestUnlocked;
}
