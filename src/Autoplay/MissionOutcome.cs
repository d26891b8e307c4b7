using System.Globalization;
using Ironyard.Game.Mission;

namespace Ironyard.Autoplay;

/// <summary>How one mission played by the bot ended.</summary>
/// <param name="Environment">1 Industrial, 2 Dust.</param>
/// <param name="Level">The level number, counted from 1.</param>
/// <param name="Kind">Hand-built, table or generated.</param>
/// <param name="Won">The success panel came up.</param>
/// <param name="Reason">Why it ended: "won", "killed", "bomb", "time limit" or "left".</param>
/// <param name="Seconds">Seconds of play, from the start button to the end of play.</param>
/// <param name="Kills">Enemies brought down.</param>
/// <param name="HeadShots">Head shots among them.</param>
/// <param name="Shots">Rounds fired by the player's guns.</param>
/// <param name="Crates">Crates the bot took something from.</param>
/// <param name="HitPointsLeft">The player's hit points at the end.</param>
public readonly record struct MissionOutcome(
    int Environment,
    int Level,
    LevelKind Kind,
    bool Won,
    string Reason,
    float Seconds,
    int Kills,
    int HeadShots,
    int Shots,
    int Crates,
    float HitPointsLeft)
{
    public string EnvironmentName => Environment == LevelLookup.Dust ? "Dust" : "Industrial";

    /// <summary>One line for the log: what was played and how it went.</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{EnvironmentName} level {Level} ({Kind}) {(Won ? "won" : "lost")} ({Reason}) after {Seconds:0} s: {Kills} kills ({HeadShots} head shots), {Shots} shots, {Crates} crates, {HitPointsLeft:0} hit points left");
}
