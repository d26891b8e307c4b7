/*
 * Drives the raylib backend through one sequence of plays, odd parameters, pauses and stops, with
 * a loader that returns a tone, malformed samples, an exception or null. No call may throw. The
 * assertions then split on IsReady: without a device the backend must stay silent and empty, with
 * one it must log each bad clip and keep its voices.
 */
using Ironyard.Desktop.Audio;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Services;

namespace Ironyard.Desktop.Tests.Audio;

[Collection(AudioDeviceCollection.Name)]
public class RaylibAudioBackendTests
{
    private static PcmSound Tone(float seconds)
    {
        // 0.3 s gives 13230 mono samples; a step of 0.06 radians per sample is a tone of about 421
        // Hz.
        var samples = new float[(int)(44100 * seconds)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = 0.2f * MathF.Sin(i * 0.06f);
        return new PcmSound(samples, 1, 44100);
    }

    [Fact]
    public void Plays_stops_and_survives_missing_or_broken_clips_with_or_without_a_sound_card()
    {
        var log = new MemoryLog();
        var asked = new List<string>();
        using var backend = new RaylibAudioBackend(log, asset =>
        {
            asked.Add(asset);
            return asset switch
            {
                "beep" => Tone(0.3f),
                "broken" => new PcmSound([0.1f, 0.2f], 7, 44100),
                "throws" => throw new IOException("disk gone"),
                _ => null,
            };
        });
        var beep = new AudioClip("beep", 0.3f);

        backend.Play(new AudioPlayback(1, beep, 0.8f, 1f, -0.5f, false, true, AudioCategory.Effects));
        backend.Play(new AudioPlayback(2, beep, 0.8f, 1f, 0.5f, false, true, AudioCategory.Effects));
        backend.Play(new AudioPlayback(3, new AudioClip("missing", 1f), 1f, 1f, 0f, false, true, AudioCategory.Effects));
        backend.Play(new AudioPlayback(4, new AudioClip("broken", 1f), 1f, 1f, 0f, false, true, AudioCategory.Effects));
        backend.Play(new AudioPlayback(5, new AudioClip("throws", 1f), 1f, 1f, 0f, false, true, AudioCategory.Effects));
        // NaN volume and negative pitch must be tolerated, whether or not a voice is really
        // sounding.
        backend.SetVolume(1, float.NaN);
        backend.SetPitch(2, -4f);
        backend.Pause(1);
        backend.Suspended = true;
        backend.Suspended = false;
        backend.Resume(1);
        backend.Update();
        backend.Stop(1);
        // No voice 99 was ever played; stopping an unknown id must do nothing.
        backend.Stop(99);

        if (!backend.IsReady)
        {
            // No sound card (CI): said once, and every call above was a harmless no-op.
            Assert.Single(log.Lines, l => l.Contains("runs silently", StringComparison.Ordinal));
            Assert.Equal(0, backend.VoiceCount);
            // Without a device the loader must not even be asked for a clip.
            Assert.Empty(asked);
            return;
        }

        // Five plays less the stopped voice 1: the three clips that failed to load still count as
        // voices.
        Assert.Equal(4, backend.VoiceCount);
        Assert.Equal(1, asked.Count(a => a == "beep")); // loaded once, the second voice is an alias
        Assert.Contains(log.Lines, l => l.Contains("'missing'", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("'broken' has 7 channels", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("disk gone", StringComparison.Ordinal));
    }
}
