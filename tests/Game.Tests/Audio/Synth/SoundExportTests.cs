using System.Diagnostics;
using Ironyard.Engine.Services;
using Ironyard.Game.Audio.Synth;
using Xunit.Abstractions;

namespace Ironyard.Game.Tests.Audio.Synth;

/// <summary>
/// Writes every clip to $TMPDIR/ironyard-sounds as 16-bit WAV (to open in an editor or measure with
/// sox) and reads each back, so the writer and reader are checked on the real sounds too.
/// </summary>
public class SoundExportTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_clip_exports_and_reads_back()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ironyard-sounds");
        Directory.CreateDirectory(folder);
        var library = new SoundLibrary(new MemoryLog());

        var clock = Stopwatch.StartNew();
        library.Preload();
        output.WriteLine($"voices and effects ready in {clock.ElapsedMilliseconds} ms");

        foreach (var name in SoundNames.All)
        {
            var sound = library.Get(name);
            var path = Path.Combine(folder, name + ".wav");
            WavWriter.Write(path, sound);

            Assert.True(WavReader.TryReadFile(path, name, out var back, out var error), error);
            Assert.Equal(sound.SampleRate, back!.SampleRate);
            Assert.Equal(sound.Samples.Length, back.Samples.Length);
            var worst = 0f;
            for (var i = 0; i < sound.Samples.Length; i++)
                worst = MathF.Max(worst, MathF.Abs(sound.Samples[i] - back.Samples[i]));
            Assert.True(worst < 1f / 16000, $"{name}: off by {worst}");
        }
        output.WriteLine($"all {SoundNames.All.Count} clips in {folder} after {clock.ElapsedMilliseconds} ms");
    }
}
