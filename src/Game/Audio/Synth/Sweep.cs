namespace Ironyard.Game.Audio.Synth;

/// <summary>
/// A value that glides from <see cref="From"/> to <see cref="To"/> over <see cref="Seconds"/> and then
/// holds: pitch drops of kicks and shots, filter sweeps. Exponential glides sound even to the ear.
/// </summary>
public readonly record struct Sweep(float From, float To, float Seconds, bool Exponential = true)
{
    public static Sweep Hold(float value) => new(value, value, 0f);

    public bool IsConstant => Seconds <= 0f || From == To;

    public float At(float seconds)
    {
        if (Seconds <= 0f || seconds >= Seconds)
            return To;
        if (seconds <= 0f)
            return From;
        var k = seconds / Seconds;
        // Exponential needs both ends on the same side of zero; otherwise fall back to a straight line.
        if (Exponential && From > 0f && To > 0f)
            return From * MathF.Pow(To / From, k);
        return From + (To - From) * k;
    }
}
