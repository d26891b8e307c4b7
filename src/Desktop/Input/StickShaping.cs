namespace Ironyard.Desktop.Input;

/// <summary>Turns raw stick axes into the game's: a radial dead zone, rescaled so motion starts smoothly at its edge.</summary>
public static class StickShaping
{
    public const float DefaultDeadZone = 0.18f;

    /// <summary>
    /// <paramref name="x"/> right and <paramref name="y"/> down as the pad reports them; the result
    /// has y up (forward on the move stick), length at most 1, zero inside the dead zone.
    /// </summary>
    public static Vector2 Shape(float x, float y, float deadZone = DefaultDeadZone)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
            return Vector2.Zero;
        var v = new Vector2(x, -y);
        var length = v.Length();
        if (length <= deadZone)
            return Vector2.Zero;
        var scaled = Math.Min(1f, (length - deadZone) / (1f - deadZone));
        return v / length * scaled;
    }
}
