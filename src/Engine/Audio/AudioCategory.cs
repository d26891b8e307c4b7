namespace Ironyard.Engine.Audio;

/// <summary>Which volume slider a sound answers to.</summary>
public enum AudioCategory
{
    Effects,
    Music,
}
