namespace Ironyard.Game.Mission;

/// <summary>What one mission pays: cash for the kills, the head shots and the level, their total, and the experience.</summary>
public readonly record struct MissionPay(int Kills, int HeadShots, int Level, int Total, int Experience);
