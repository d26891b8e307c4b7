namespace Ironyard.Game.Audio.Synth;

/// <summary>
/// The two music loops, written on a <see cref="StepSequencer"/>: drums, bass, a pad and an
/// arpeggio, all synthesised. Everything that rings past the end of the loop (note tails, echoes, the
/// room) is wrapped onto its start, so the loop repeats without a seam.
/// </summary>
public static class MusicRecipes
{
    // Menu: slow and moody, D minor, 72 BPM, 8 bars (26.7 s).
    private const float MenuBpm = 72f;
    private const int MenuBars = 8;

    // Mission: tense and driving, A minor, 126 BPM, 16 bars (30.5 s).
    private const float MissionBpm = 126f;
    private const int MissionBars = 16;

    public static bool Has(string name) => name is SoundNames.MusicMenu or SoundNames.MusicMission;

    /// <summary>Loop length in seconds without composing it; 0 for names that are not music.</summary>
    public static float Duration(string name) => name switch
    {
        SoundNames.MusicMenu => StepSequencer.LoopSamples(MenuBpm, MenuBars) / (float)Pcm.SampleRate,
        SoundNames.MusicMission => StepSequencer.LoopSamples(MissionBpm, MissionBars) / (float)Pcm.SampleRate,
        _ => 0f,
    };

    public static SoundData? Build(string name, ulong seed) => name switch
    {
        SoundNames.MusicMenu => new SoundData(name, Pcm.SampleRate, 1, Menu(new SynthRandom(seed)), Loop: true),
        SoundNames.MusicMission => new SoundData(name, Pcm.SampleRate, 1, Mission(new SynthRandom(seed)), Loop: true),
        _ => null,
    };

    public static SoundData? Build(string name) => Build(name, SynthRandom.SeedFor(name));

    private readonly record struct Chord(int Bass, int Low, int Mid, int High)
    {
        public int Key => ((Bass * 128 + Low) * 128 + Mid) * 128 + High;
    }

    /// <summary>
    /// Each distinct note of a patch is rendered once and reused: the same patch plays the same note
    /// the same way anyway, and it keeps composing a loop to a fraction of a second.
    /// </summary>
    private sealed class NoteCache(SynthRandom rng)
    {
        private readonly Dictionary<(string Patch, int Note, int Length), float[]> _notes = new();

        public float[] Get(string patch, int note, float seconds, Func<SynthRandom, int, float, float[]> render)
        {
            var key = (patch, note, Pcm.Samples(seconds));
            if (!_notes.TryGetValue(key, out var rendered))
            {
                rendered = render(rng, note, seconds);
                _notes[key] = rendered;
            }
            return rendered;
        }
    }

    private static float[] Mission(SynthRandom rng)
    {
        var seq = new StepSequencer(MissionBpm, MissionBars);
        // i - VI - iv - V, with the major V (E) pulling hard back to A minor. Voicings move by step.
        Chord am = new(45, 57, 60, 64), f = new(41, 57, 60, 65), dm = new(38, 57, 62, 65), e = new(40, 56, 59, 64), g = new(43, 55, 59, 62);
        Chord[] bars = [am, f, dm, e, am, f, g, e, am, f, dm, e, am, f, g, e];

        var kick = DrumKit.Kick(rng, 47f, 0.3f);
        var snare = DrumKit.Snare(rng, 0.11f);
        var clap = DrumKit.Clap(rng);
        var hat = DrumKit.Hat(rng);
        var openHat = DrumKit.Hat(rng, open: true);
        var notes = new NoteCache(rng);

        var drums = seq.NewBus();
        var bass = seq.NewBus();
        var pad = seq.NewBus();
        var arp = seq.NewBus();
        var spb = seq.StepsPerBar;

        for (var bar = 0; bar < seq.Bars; bar++)
        {
            var at = bar * spb;
            var second = bar >= 8;
            var last = bar == seq.Bars - 1;

            seq.Pattern(drums, kick, second ? "x.....x.x.x...x." : "x.....x...x.....", at, 0.9f);
            // The last bar rolls into the top of the loop, so the repeat lands like a downbeat.
            seq.Pattern(drums, snare, last ? "....x...x.o.xoXX" : "....x.......x...", at, 0.42f);
            if (second)
                seq.Pattern(drums, clap, "....x.......x...", at, 0.25f);
            seq.Pattern(drums, hat, second ? "xoxoxoxoxoxoxoxo" : "x.o.x.o.x.o.x.o.", at, 0.26f);
            if (second && bar % 2 == 1)
                seq.Place(drums, openHat, at + 14, 0.14f);

            // Driving eighths on the root, jumping the octave on the off-beats of 2 and 4.
            var chord = bars[bar];
            ReadOnlySpan<int> line = [0, 0, 12, 0, 0, 0, 12, 0];
            for (var i = 0; i < line.Length; i++)
                seq.Place(bass, notes.Get("bass", chord.Bass + line[i], seq.StepSeconds * 1.6f, (r, n, len) => Bass(r, n, len, 0.8f)), at + i * 2, 0.55f);
            if (second)
                seq.Place(bass, notes.Get("bass-up", chord.Bass + 12, seq.StepSeconds * 0.8f, (r, n, len) => Bass(r, n, len, 1f)), at + 15, 0.35f);

            seq.Place(pad, notes.Get("pad", chord.Key, seq.StepSeconds * spb, (r, _, len) => Pad(r, chord, len, attack: 0.25f, release: 0.45f, cutoff: 1500f)), at, 0.2f);

            // The arpeggio creeps in halfway through the first half and drives the second.
            if (bar >= 4)
            {
                ReadOnlySpan<int> order = [0, 1, 2, 3, 2, 1, 0, 1, 0, 1, 2, 3, 2, 3, 2, 1];
                var gain = second ? 0.15f : 0.08f;
                for (var s = 0; s < order.Length; s++)
                    seq.Place(arp, notes.Get("pluck", Tone(chord, order[s]) + 12, seq.StepSeconds, Pluck), at + s, gain);
            }
        }

        new Echo(seq.StepSeconds * 3f, 0.35f, 0.3f, 2500f).ProcessLoop(arp);
        // One room for the whole band; the drums only send a little so they stay tight.
        var room = Sum(pad, arp);
        Pcm.MixAt(room, drums, 0, 0.3f);
        new Reverb(0.7f, 0.5f, 0.22f, dry: 0f).ProcessLoop(room);
        var music = Sum(drums, bass, pad, arp, room);
        return Master(music, 1.3f, 0.55f);
    }

    private static float[] Menu(SynthRandom rng)
    {
        var seq = new StepSequencer(MenuBpm, MenuBars);
        // i - VI - III - VII, then i - VI - iv - V (A major) to lean back into D minor.
        Chord dm = new(38, 57, 62, 65), bb = new(34, 58, 62, 65), f = new(41, 57, 60, 65), c = new(36, 55, 60, 64);
        Chord gm = new(31, 55, 58, 62), a = new(33, 57, 61, 64);
        Chord[] bars = [dm, bb, f, c, dm, bb, gm, a];

        // A soft, round kick: no beater click in the menu.
        var kick = DrumKit.Kick(rng, 44f, 0.45f, click: 0.04f);
        var rim = DrumKit.Rim(rng);
        var hat = DrumKit.Hat(rng);
        var notes = new NoteCache(rng);

        var drums = seq.NewBus();
        var bass = seq.NewBus();
        var pad = seq.NewBus();
        var bells = seq.NewBus();
        var spb = seq.StepsPerBar;

        for (var bar = 0; bar < seq.Bars; bar++)
        {
            var at = bar * spb;
            var chord = bars[bar];
            seq.Pattern(drums, kick, "x.........x.....", at, 0.5f);
            seq.Pattern(drums, rim, "........x.......", at, 0.22f);
            seq.Pattern(drums, hat, "..o...o...o...o.", at, 0.1f);

            seq.Place(bass, notes.Get("bass", chord.Bass, seq.StepSeconds * 9.5f, (r, n, len) => Bass(r, n, len, 0.15f)), at, 0.5f);
            seq.Place(bass, notes.Get("bass-soft", chord.Bass, seq.StepSeconds * 5.5f, (r, n, len) => Bass(r, n, len, 0.1f)), at + 10, 0.35f);

            seq.Place(pad, notes.Get("pad", chord.Key, seq.StepSeconds * spb, (r, _, len) => Pad(r, chord, len, attack: 1.0f, release: 1.6f, cutoff: 950f)), at, 0.3f);

            ReadOnlySpan<int> steps = [0, 3, 6, 10, 13];
            ReadOnlySpan<int> order = [0, 1, 2, 3, 2];
            for (var i = 0; i < steps.Length; i++)
                seq.Place(bells, notes.Get("bell", Tone(chord, order[i]) + 12, 2.5f, (_, n, _) => Bell(n)), at + steps[i], bar % 4 == 3 && i == 4 ? 0.07f : 0.11f);
        }

        new Echo(seq.StepSeconds * 3f, 0.4f, 0.35f, 2500f).ProcessLoop(bells);
        var room = Sum(drums, pad, bells);
        new Reverb(0.88f, 0.5f, 0.3f, dry: 0f).ProcessLoop(room);
        var music = Sum(drums, bass, pad, bells, room);
        return Master(music, 1.1f, 0.5f);
    }

    private static int Tone(Chord chord, int index) => index switch
    {
        0 => chord.Low,
        1 => chord.Mid,
        2 => chord.High,
        _ => chord.Low + 12,
    };

    /// <summary>Saw plus a sine an octave down, through a low pass that closes as the note goes on.</summary>
    private static float[] Bass(SynthRandom rng, int note, float seconds, float bright)
    {
        var hz = StepSequencer.MidiToHz(note);
        var env = Envelope.Adsr(0.004f, 0.15f, 0.6f, 0.08f, seconds);
        var b = new float[Pcm.Samples(env.Length)];
        Oscillator.Add(b, Waveform.Saw, Sweep.Hold(hz), 0.6f, phase: rng.NextFloat() * 0.1f);
        Oscillator.Add(b, Waveform.Sine, Sweep.Hold(hz * 0.5f), 0.5f);
        Biquad.LowPass(1000f, 1.2f).ProcessSwept(b, new Sweep(300f + 1400f * bright, 220f + 200f * bright, 0.18f));
        env.Apply(b);
        Distortion.Soft(b, 1.4f);
        return b;
    }

    /// <summary>Three saws a few cents apart on each chord note: the slow beating is what makes it wide.</summary>
    private static float[] Pad(SynthRandom rng, Chord chord, float seconds, float attack, float release, float cutoff)
    {
        var env = Envelope.Adsr(attack, 0.5f, 0.8f, release, seconds);
        var b = new float[Pcm.Samples(env.Length)];
        ReadOnlySpan<int> notes = [chord.Low, chord.Mid, chord.High];
        ReadOnlySpan<float> cents = [-9f, 0f, 9f];
        foreach (var note in notes)
        {
            var hz = StepSequencer.MidiToHz(note);
            foreach (var c in cents)
                Oscillator.Add(b, Waveform.Saw, Sweep.Hold(hz * MathF.Pow(2f, c / 1200f)), 0.12f, phase: rng.NextFloat());
        }
        Biquad.LowPass(cutoff, 0.7f).Process(b);
        env.Apply(b);
        return b;
    }

    /// <summary>A short square-and-saw pluck whose brightness falls away at once.</summary>
    private static float[] Pluck(SynthRandom rng, int note, float seconds)
    {
        var hz = StepSequencer.MidiToHz(note);
        var env = Envelope.Exponential(0.002f, MathF.Max(0.06f, seconds));
        var b = new float[Pcm.Samples(env.Length)];
        Oscillator.Add(b, Waveform.Square, Sweep.Hold(hz), 0.5f, phase: rng.NextFloat() * 0.05f);
        Oscillator.Add(b, Waveform.Saw, Sweep.Hold(hz * 1.0046f), 0.5f);
        Biquad.LowPass(4000f, 2f).ProcessSwept(b, new Sweep(4000f, 700f, 0.2f));
        env.Apply(b);
        return b;
    }

    /// <summary>A soft bell: struck partials, the upper ones slightly sharp and short-lived.</summary>
    private static float[] Bell(int note)
    {
        var hz = StepSequencer.MidiToHz(note);
        var b = new float[Pcm.Samples(2.5f)];
        Oscillator.AddDamped(b, hz, 0.9f, 1f);
        Oscillator.AddDamped(b, hz * 2f, 0.45f, 0.35f);
        Oscillator.AddDamped(b, hz * 3.01f, 0.25f, 0.2f);
        Oscillator.AddDamped(b, hz * 4.2f, 0.12f, 0.1f);
        // Softens the strike: the damped partials begin at full speed.
        Pcm.FadeIn(b, Pcm.Samples(0.004f));
        return b;
    }

    private static float[] Sum(params float[][] buses)
    {
        var mix = new float[buses[0].Length];
        foreach (var bus in buses)
            Pcm.MixAt(mix, bus, 0);
        return mix;
    }

    /// <summary>Glue the mix with a little saturation, then set its level. Both are per-sample, so the seam stays closed.</summary>
    private static float[] Master(float[] mix, float drive, float peak)
    {
        Pcm.NormalizeTo(mix, 1f);
        Distortion.Soft(mix, drive);
        Pcm.NormalizeTo(mix, peak);
        return mix;
    }
}
