namespace Ironyard.Game.Mission;

/// <summary>One table level: its waves in order. A fresh record holds one empty wave.</summary>
public sealed class NumberOfLevels
{
    public NumberOfWaves[] TotalWaves = [new NumberOfWaves()];
}
