namespace Ironyard.Engine.Audio;

/// <summary>One call the engine made on the backend, as the recording backend keeps it.</summary>
public readonly record struct AudioCall(AudioCallKind Kind, int Voice, string? Clip, float Volume, float Pitch, float Pan, bool Loop, bool OneShot, AudioCategory Category);
