namespace Ironyard.Game.Mission;

/// <summary>A level's objectives: the kill count waived, the area already held (none to capture), the bomb already safe (none to defuse).</summary>
public readonly record struct ObjectiveSet(bool KillsWaived, bool AreasDone, bool BombDone);
