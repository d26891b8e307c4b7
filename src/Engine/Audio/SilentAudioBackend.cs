namespace Ironyard.Engine.Audio;

/// <summary>A sound backend that keeps nothing, as the window's keeps no call history: what a frame allocates is then the game's own (garbage counts).</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(in AudioPlayback playback) { }

    public void Stop(int voice) { }

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void SetVolume(int voice, float volume) { }

    public void SetPan(int voice, float pan) { }

    public void SetPitch(int voice, float pitch) { }

    public void Update() { }
}
