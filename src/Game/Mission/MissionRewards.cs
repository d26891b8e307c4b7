namespace Ironyard.Game.Mission;

/// <summary>
/// What a mission pays, and what a win unlocks: plain rules that need no scene. Kills and head shots
/// pay whether the mission is won or lost; the level pays only a win, and grows with the level.
/// </summary>
public static class MissionRewards
{
    public const int CashPerKill = 50;
    public const int CashPerHeadShot = 100;
    public const int LevelRewardBase = 200;
    public const int LevelRewardPerLevel = 15;

    // Experience per kill and per head shot, for a win and for a loss.
    public const int ExperiencePerKillWon = 5;
    public const int ExperiencePerHeadShotWon = 10;
    public const int ExperiencePerKillLost = 3;
    public const int ExperiencePerHeadShotLost = 7;

    public static int KillCash(int kills) => kills * CashPerKill;

    public static int HeadShotCash(int headShots) => headShots * CashPerHeadShot;

    /// <summary>Cash for winning the level at 0-based index <paramref name="levelIndex"/>.</summary>
    public static int LevelCash(int levelIndex) => levelIndex * LevelRewardPerLevel + LevelRewardBase;

    /// <summary>The pay of a mission that ended, won or lost.</summary>
    public static MissionPay Pay(bool won, int kills, int headShots, int levelIndex)
    {
        var level = won ? LevelCash(levelIndex) : 0;
        var experience = won
            ? kills * ExperiencePerKillWon + headShots * ExperiencePerHeadShotWon
            : kills * ExperiencePerKillLost + headShots * ExperiencePerHeadShotLost;
        return new MissionPay(KillCash(kills), HeadShotCash(headShots), level, KillCash(kills) + HeadShotCash(headShots) + level, experience);
    }

    /// <summary>
    /// The unlocked-levels count after a win of the level at <paramref name="levelIndex"/>: one more
    /// while it does not yet pass that level, unchanged once it does.
    /// </summary>
    public static int UnlockedAfterWin(int unlocked, int levelIndex) => unlocked <= levelIndex + 1 ? unlocked + 1 : unlocked;

    /// <summary>A purse after <paramref name="amount"/> is added: near the top of the integers it stays full rather than wrapping round to debt.</summary>
    public static int AddToPurse(int purse, long amount) => (int)Math.Clamp(purse + amount, int.MinValue, int.MaxValue);
}
