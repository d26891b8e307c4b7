using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Services;
using Ironyard.Game.Audio.Synth;
using Ironyard.Kit;

namespace Ironyard.Game.Audio;

/// <summary>
/// The one sound library of the process and the step that tells a runtime about its clips. The
/// synthesised effects are made once per process, not once per scene load: they never change, and a
/// restart should not stall on them. The desktop's audio backend loads samples from <see cref="Library"/>.
/// </summary>
public static class GameSounds
{
    private static readonly ForwardingLog LibraryLog = new();
    private static readonly Lazy<SoundLibrary> Shared = new(() => new SoundLibrary(LibraryLog), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lock DurationsGate = new();
    private static (string Name, float Seconds, bool Music)[]? _durations;

    /// <summary>The clips' samples (voices from disk, everything else synthesised on first use).</summary>
    public static SoundLibrary Library => Shared.Value;

    /// <summary>
    /// Registers every game clip with the runtime's audio, with its true length so a player knows when
    /// it is over (unless the host registered them already), plus stand-ins for any kit clip the library
    /// has no name for. Cheap after the first call.
    /// </summary>
    public static AudioClips Register(Runtime runtime)
    {
        var clips = runtime.Audio().Clips;
        LibraryLog.Target = runtime.Log;
        if (!clips.Contains(SoundNames.ButtonClick))
        {
            foreach (var (name, seconds, music) in Durations())
                clips.Register(name, seconds, name, streamed: music);
        }
        KitSounds.RegisterDefaults(clips);
        return clips;
    }

    private static (string Name, float Seconds, bool Music)[] Durations()
    {
        lock (DurationsGate)
        {
            if (_durations is not null)
                return _durations;
            var library = Library;
            var all = SoundNames.All;
            var table = new (string, float, bool)[all.Count];
            for (var i = 0; i < all.Count; i++)
                table[i] = (all[i], library.Duration(all[i]), library.IsMusic(all[i]));
            _durations = table;
            return table;
        }
    }

    // The library outlives any one runtime; its rare complaints go to whichever runtime asked last.
    private sealed class ForwardingLog : ILog
    {
        public ILog? Target;

        public void Info(string message) => Target?.Info(message);
        public void Warn(string message) => Target?.Warn(message);
        public void Error(string message) => Target?.Error(message);
    }
}
