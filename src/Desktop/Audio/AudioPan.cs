namespace Ironyard.Desktop.Audio;

/// <summary>Pan between the engine (-1 left, 1 right) and raylib 5.5 (1 left, 0.5 centre, 0 right).</summary>
public static class AudioPan
{
    public static float ToRaylib(float enginePan)
    {
        if (!float.IsFinite(enginePan))
            return 0.5f;
        return 0.5f - 0.5f * Math.Clamp(enginePan, -1f, 1f);
    }
}
