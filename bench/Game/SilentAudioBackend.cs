using Ironyard.Engine.Audio;

namespace Ironyard.Bench.Game;

/// <summary>A sound backend that keeps nothing, so what a frame allocates is the game's own and not a call history's.</summary>
internal sealed class SilentAudioBackend : IAudioBackend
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
