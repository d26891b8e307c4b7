namespace Ironyard.Engine.Audio;

/// <summary>
/// What actually makes noise. The engine decides what plays, for how long and how loud; the backend
/// only carries it out for each voice (one playing sound, named by a number that is never reused).
/// The headless one records the calls; the desktop one plays them through the sound card.
/// </summary>
public interface IAudioBackend
{
    void Play(in AudioPlayback playback);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    /// <summary>Final volume 0 to 1.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>-1 left, 0 centre, 1 right.</summary>
    void SetPan(int voice, float pan);

    void SetPitch(int voice, float pitch);

    /// <summary>Once a frame, after every change of the frame (streams are topped up here).</summary>
    void Update();
}
