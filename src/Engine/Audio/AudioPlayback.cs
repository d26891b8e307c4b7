namespace Ironyard.Engine.Audio;

/// <summary>
/// A sound to start on the backend. <see cref="Volume"/> is final (source, category, master volume and
/// distance already applied); <see cref="Pan"/> runs from -1 (left) to 1 (right).
/// </summary>
public readonly record struct AudioPlayback(int Voice, AudioClip Clip, float Volume, float Pitch, float Pan, bool Loop, bool OneShot, AudioCategory Category);
