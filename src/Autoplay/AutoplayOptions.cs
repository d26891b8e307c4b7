namespace Ironyard.Autoplay;

/// <summary>How the bot goes from one mission to the next.</summary>
public sealed record AutoplayOptions
{
    /// <summary>
    /// After a mission: on to the next level after a win, again after a loss (through the end panel's
    /// buttons and the menu). Off, the bot stops at the end panel (the headless runner).
    /// </summary>
    public bool PlayOn { get; init; } = true;

    /// <summary>Losses in a row on one level before the bot goes back to the menu and tries the other environment.</summary>
    public int TriesPerLevel { get; init; } = 3;

    /// <summary>The environment the bot picks in the menu (1 Industrial, 2 Dust); null keeps the one last played.</summary>
    public int? Environment { get; init; }

    /// <summary>Seconds of play after which the bot leaves a mission it cannot finish (to the menu, or stops).</summary>
    public float TimeLimit { get; init; } = 600f;

    /// <summary>The bot's hand and eye: the full bot or a new player.</summary>
    public BotSkill Skill { get; init; } = BotSkill.Full;
}
