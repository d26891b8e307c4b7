namespace Ironyard.Game.Audio.Synth;

/// <summary>
/// A small room: eight damped comb filters in parallel into four all-passes (the classic Schroeder and
/// Moorer layout). Enough to put a shot in a concrete yard or a pad in a hall.
/// </summary>
public sealed class Reverb
{
    // Mutually prime-ish delays tuned at 44.1 kHz; scaled for other rates.
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassTuning = [556, 441, 341, 225];

    private readonly float[][] _combs;
    private readonly int[] _combAt;
    private readonly float[] _combLow;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassAt;
    private readonly float _feedback;
    private readonly float _damp;
    private readonly float _wet;
    private readonly float _dry;

    /// <param name="roomSize">0 (a cupboard) to 1 (a cathedral).</param>
    /// <param name="damping">0 (bright stone) to 1 (soft, dull walls).</param>
    /// <param name="wet">How much of the room is heard, 0 to 1.</param>
    /// <param name="dry">How much of the direct sound is kept.</param>
    public Reverb(float roomSize, float damping, float wet, float dry = 1f, int sampleRate = Pcm.SampleRate)
    {
        var scale = sampleRate / 44100.0;
        _combs = new float[CombTuning.Length][];
        for (var i = 0; i < _combs.Length; i++)
            _combs[i] = new float[Math.Max(1, (int)(CombTuning[i] * scale))];
        _combAt = new int[_combs.Length];
        _combLow = new float[_combs.Length];
        _allPasses = new float[AllPassTuning.Length][];
        for (var i = 0; i < _allPasses.Length; i++)
            _allPasses[i] = new float[Math.Max(1, (int)(AllPassTuning[i] * scale))];
        _allPassAt = new int[_allPasses.Length];
        _feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        _damp = 0.4f * Math.Clamp(damping, 0f, 1f);
        _wet = 3f * Math.Clamp(wet, 0f, 1f);
        _dry = Math.Clamp(dry, 0f, 1f);
    }

    /// <summary>In place. Leave silence at the end of the buffer for the tail to ring into.</summary>
    public void Process(Span<float> buffer)
    {
        // One filter at a time over the whole buffer rather than all filters per sample: the same
        // sums, in a third of the time, because each delay line stays in cache.
        var wet = new float[buffer.Length];
        for (var c = 0; c < _combs.Length; c++)
        {
            var line = _combs[c];
            var at = _combAt[c];
            var low = _combLow[c];
            for (var i = 0; i < buffer.Length; i++)
            {
                var y = line[at];
                low = y * (1f - _damp) + low * _damp;
                line[at] = buffer[i] * 0.015f + low * _feedback;
                if (++at == line.Length)
                    at = 0;
                wet[i] += y;
            }
            _combAt[c] = at;
            _combLow[c] = low;
        }
        for (var a = 0; a < _allPasses.Length; a++)
        {
            var line = _allPasses[a];
            var at = _allPassAt[a];
            for (var i = 0; i < wet.Length; i++)
            {
                var delayed = line[at];
                line[at] = wet[i] + delayed * 0.5f;
                wet[i] = delayed - wet[i];
                if (++at == line.Length)
                    at = 0;
            }
            _allPassAt[a] = at;
        }
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = buffer[i] * _dry + wet[i] * _wet;
    }

    /// <summary>
    /// For a loop: runs it once to fill the room with its own tail, then again for real, so the end of
    /// the loop rings on into its start exactly as it will when it repeats.
    /// </summary>
    public void ProcessLoop(float[] loop)
    {
        var warm = (float[])loop.Clone();
        Process(warm);
        Process(loop);
    }
}
