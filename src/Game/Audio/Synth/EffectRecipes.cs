namespace Ironyard.Game.Audio.Synth;

/// <summary>
/// How every sound effect of the game is made. Each recipe is a few layers (a transient for the
/// attack, a body for the weight, a tail for the room), built from the seed so the same seed always
/// gives the same sound. Peaks are set per sound so their loudness sits right against each other:
/// a footstep is not as loud as a sniper rifle.
/// </summary>
public static class EffectRecipes
{
    private const int Rate = Pcm.SampleRate;

    /// <summary>The shape of one gun: what its crack, its body and its blast sound like, and its room.</summary>
    private readonly record struct Gun(
        float Length,
        float CrackHz, float CrackQ, float CrackTau,
        float BodyFrom, float BodyTo, float BodyTau, float BodyGain,
        float BlastHz, float BlastTau, float BlastGain,
        float Drive, float Room, float Wet, float Peak);

    public static bool Has(string name) => Recipe(name) is not null;

    /// <summary>Builds a clip. Unknown names give null.</summary>
    public static SoundData? Build(string name, ulong seed)
    {
        var recipe = Recipe(name);
        if (recipe is null)
            return null;
        var rng = new SynthRandom(seed);
        var (samples, peak) = recipe(rng);
        Pcm.NormalizeTo(samples, peak);
        return new SoundData(name, Rate, 1, samples);
    }

    /// <summary>Builds a clip with the seed the game uses for it.</summary>
    public static SoundData? Build(string name) => Build(name, SynthRandom.SeedFor(name));

    /// <summary>What plays when a sound cannot be had: short, quiet, obviously a stand-in.</summary>
    public static SoundData Blip(string name)
    {
        var b = Buffer(0.12f);
        Oscillator.Add(b, Waveform.Sine, Sweep.Hold(660f), 1f);
        Oscillator.Add(b, Waveform.Sine, Sweep.Hold(1320f), 0.25f);
        Envelope.Adsr(0.004f, 0.03f, 0.6f, 0.05f, 0.06f).Apply(b);
        Pcm.NormalizeTo(b, 0.3f);
        return new SoundData(name, Rate, 1, b);
    }

    private static Func<SynthRandom, (float[] Samples, float Peak)>? Recipe(string name) => name switch
    {
        SoundNames.ShotPistol => rng => Gunshot(rng, new Gun(0.45f, 2600f, 0.9f, 0.012f, 210f, 80f, 0.03f, 0.7f, 1800f, 0.025f, 0.6f, 2.0f, 0.35f, 0.16f, 0.9f)),
        SoundNames.ShotRifle => rng => Gunshot(rng, new Gun(0.8f, 1700f, 0.7f, 0.024f, 150f, 50f, 0.045f, 0.8f, 1400f, 0.045f, 0.8f, 2.2f, 0.6f, 0.3f, 0.95f)),
        SoundNames.ShotShotgun => Shotgun,
        SoundNames.ShotSniper => Sniper,
        SoundNames.ShotSmg => Smg,
        SoundNames.Reload => Reload,
        SoundNames.DryFire => DryFire,
        SoundNames.ImpactConcrete => ImpactConcrete,
        SoundNames.ImpactMetal => ImpactMetal,
        SoundNames.ImpactFlesh => ImpactFlesh,
        SoundNames.ImpactWood => ImpactWood,
        SoundNames.ImpactSand => ImpactSand,
        SoundNames.WeaponSwitch => WeaponSwitch,
        SoundNames.HeadShot => HeadShot,
        SoundNames.HeadshotThakEffect => HeadshotThak,
        SoundNames.Footstep0 => rng => Footstep(rng, 0),
        SoundNames.Footstep1 => rng => Footstep(rng, 1),
        SoundNames.Footstep2 => rng => Footstep(rng, 2),
        SoundNames.Footstep3 => rng => Footstep(rng, 3),
        SoundNames.Jump => Jump,
        SoundNames.Land => Land,
        SoundNames.ButtonClick => ButtonClick,
        SoundNames.PlayerHurt => PlayerHurt,
        SoundNames.PlayerDeath => PlayerDeath,
        SoundNames.NpcPain => NpcPain,
        SoundNames.NpcDeath => NpcDeath,
        SoundNames.Pickup => Pickup,
        SoundNames.Explosion => Explosion,
        SoundNames.BombBeep => BombBeep,
        SoundNames.CaptureTick => CaptureTick,
        SoundNames.HitConfirm => HitConfirm,
        SoundNames.KillConfirm => KillConfirm,
        _ => null,
    };

    // ---- guns ----

    private static (float[], float) Gunshot(SynthRandom rng, Gun g)
    {
        var b = Buffer(g.Length);
        AddGunCore(b, rng, g);
        Finish(b, g.Drive, new Reverb(g.Room, 0.45f, g.Wet, dry: 0f));
        return (b, g.Peak);
    }

    /// <summary>Crack (band-passed noise), body (falling sine), blast (dark noise), plus the snap of the muzzle.</summary>
    private static void AddGunCore(float[] b, SynthRandom rng, Gun g)
    {
        AddNoiseHit(b, rng, 0f, NoiseColor.White, Biquad.BandPass(g.CrackHz, g.CrackQ), 0.0003f, g.CrackTau, 1f);
        AddNoiseHit(b, rng, 0f, NoiseColor.White, Biquad.HighPass(4500f), 0.0002f, 0.003f, 0.55f);
        AddTone(b, 0f, Waveform.Sine, new Sweep(g.BodyFrom, g.BodyTo, g.BodyTau * 1.5f), Envelope.Exponential(0.0008f, g.BodyTau), g.BodyGain);
        AddNoiseHit(b, rng, 0f, NoiseColor.Pink, Biquad.LowPass(g.BlastHz, 0.8f), 0.001f, g.BlastTau, g.BlastGain);
    }

    private static (float[], float) Shotgun(SynthRandom rng)
    {
        var g = new Gun(1.0f, 1100f, 0.4f, 0.04f, 110f, 40f, 0.07f, 1f, 1000f, 0.07f, 1.1f, 2.5f, 0.65f, 0.32f, 0.97f);
        var b = Buffer(g.Length);
        AddGunCore(b, rng, g);
        // The pellets leave as a smear of little cracks, not one: that is what makes it sound wide.
        for (var i = 0; i < 7; i++)
        {
            AddNoiseHit(b, rng, rng.Range(0.0005f, 0.012f), NoiseColor.White,
                Biquad.BandPass(rng.Range(1800f, 4200f), 1.2f), 0.0002f, 0.006f, 0.35f);
        }
        AddNoiseHit(b, rng, 0f, NoiseColor.Brown, Biquad.LowPass(220f), 0.004f, 0.1f, 0.7f);
        Finish(b, g.Drive, new Reverb(g.Room, 0.5f, g.Wet, dry: 0f));
        return (b, g.Peak);
    }

    private static (float[], float) Sniper(SynthRandom rng)
    {
        var g = new Gun(2.0f, 2600f, 0.7f, 0.03f, 120f, 38f, 0.08f, 0.9f, 1300f, 0.07f, 0.9f, 2.5f, 0.85f, 0.45f, 0.99f);
        var b = Buffer(g.Length);
        AddGunCore(b, rng, g);
        // The supersonic snap: a hard, very short crack ahead of everything else.
        AddNoiseHit(b, rng, 0f, NoiseColor.White, Biquad.HighPass(5000f), 0.0001f, 0.004f, 1.1f);
        AddNoiseHit(b, rng, 0f, NoiseColor.Brown, Biquad.LowPass(160f), 0.006f, 0.12f, 0.6f);
        Pcm.NormalizeTo(b, 1f);
        Distortion.Soft(b, g.Drive);
        // A far wall slaps the shot back, darker each time, before the open air takes it.
        var send = RoomSend(b, 300f);
        new Echo(0.23f, 0.4f, 0.6f, 1800f).Process(send);
        new Reverb(g.Room, 0.4f, g.Wet, dry: 0f).Process(send);
        Pcm.MixAt(b, send, 0);
        Tidy(b);
        return (b, g.Peak);
    }

    private static (float[], float) Smg(SynthRandom rng)
    {
        var g = new Gun(0.3f, 3200f, 1.1f, 0.009f, 240f, 100f, 0.022f, 0.6f, 2200f, 0.018f, 0.5f, 1.8f, 0.3f, 0.14f, 0.85f);
        var b = Buffer(g.Length);
        AddGunCore(b, rng, g);
        // The bolt slamming home: a small metallic tick under the shot, what makes it sound like a machine.
        AddStrike(b, rng, 0.004f, [3100f, 4700f, 6900f], 0.006f, 0.3f);
        Finish(b, g.Drive, new Reverb(g.Room, 0.5f, g.Wet, dry: 0f));
        return (b, g.Peak);
    }

    // ---- gun handling ----

    private static (float[], float) Reload(SynthRandom rng)
    {
        var b = Buffer(1.15f);
        // Mag release, mag slides out.
        AddStrike(b, rng, 0.08f, [3200f, 4900f, 7100f], 0.006f, 0.5f);
        AddScrape(b, rng, 0.11f, 0.13f, new Sweep(2200f, 1600f, 0.13f), 0.28f);
        // New mag slides in and seats with a clack.
        AddScrape(b, rng, 0.44f, 0.05f, new Sweep(1500f, 2300f, 0.05f), 0.22f);
        AddStrike(b, rng, 0.5f, [1400f, 2300f, 3700f, 5200f], 0.012f, 1f);
        AddTone(b, 0.5f, Waveform.Sine, new Sweep(190f, 120f, 0.03f), Envelope.Exponential(0.0008f, 0.02f), 0.45f);
        // Bolt pulled back, then let go: the loudest, heaviest moment.
        AddScrape(b, rng, 0.78f, 0.07f, new Sweep(2600f, 1800f, 0.07f), 0.3f);
        AddStrike(b, rng, 0.79f, [2600f, 4100f], 0.005f, 0.4f);
        AddStrike(b, rng, 0.93f, [1800f, 2900f, 4400f, 6300f], 0.015f, 1.2f);
        AddTone(b, 0.93f, Waveform.Sine, new Sweep(160f, 100f, 0.03f), Envelope.Exponential(0.0008f, 0.025f), 0.55f);
        Finish(b, 1.2f, new Reverb(0.2f, 0.5f, 0.1f, dry: 0f));
        return (b, 0.75f);
    }

    private static (float[], float) DryFire(SynthRandom rng)
    {
        var b = Buffer(0.15f);
        AddStrike(b, rng, 0f, [2900f, 4300f, 6800f], 0.003f, 0.8f);
        // The hammer falling on nothing a moment after the trigger breaks.
        AddStrike(b, rng, 0.025f, [2100f, 3400f], 0.004f, 1f);
        Finish(b, 1f, new Reverb(0.15f, 0.5f, 0.08f, dry: 0f));
        return (b, 0.6f);
    }

    private static (float[], float) WeaponSwitch(SynthRandom rng)
    {
        var b = Buffer(0.3f);
        // The old gun's catch letting go, then the new one locking in: two clicks, the second firmer.
        AddStrike(b, rng, 0f, [2700f, 4100f, 6300f], 0.004f, 0.7f);
        AddScrape(b, rng, 0.02f, 0.08f, new Sweep(1800f, 2600f, 0.08f), 0.12f);
        AddStrike(b, rng, 0.11f, [1900f, 3000f, 4600f, 6900f], 0.006f, 1f);
        AddTone(b, 0.11f, Waveform.Sine, new Sweep(210f, 140f, 0.02f), Envelope.Exponential(0.0005f, 0.012f), 0.25f);
        Finish(b, 1.2f, new Reverb(0.15f, 0.5f, 0.08f, dry: 0f));
        return (b, 0.5f);
    }

    // ---- impacts ----

    private static (float[], float) ImpactConcrete(SynthRandom rng)
    {
        var b = Buffer(0.45f);
        AddNoiseHit(b, rng, 0f, NoiseColor.White, Biquad.BandPass(rng.Range(1350f, 1650f), 0.8f), 0.0003f, 0.012f, 1f);
        AddTone(b, 0f, Waveform.Sine, new Sweep(260f, 140f, 0.03f), Envelope.Exponential(0.0005f, 0.02f), 0.6f);
        AddNoiseHit(b, rng, 0f, NoiseColor.Pink, Biquad.LowPass(900f), 0.001f, 0.03f, 0.5f);
        // Chips of grit landing after the hit.
        AddGrains(b, rng, 12, 0.01f, 0.28f, 2000f, 5200f, 0.35f);
        var lp = Biquad.LowPass(7000f);
        lp.Process(b);
        Finish(b, 1.5f, new Reverb(0.3f, 0.6f, 0.14f, dry: 0f));
        return (b, 0.7f);
    }

    private static (float[], float) ImpactMetal(SynthRandom rng)
    {
        var b = Buffer(0.7f);
        AddNoiseHit(b, rng, 0f, NoiseColor.White, Biquad.HighPass(2000f), 0.0002f, 0.002f, 0.7f);
        // A struck plate: out-of-tune partials, the high ones dying first.
        var f = 900f * rng.Range(0.95f, 1.05f);
        ReadOnlySpan<float> ratio = [1f, 2.32f, 3.67f, 5.11f, 6.93f];
        ReadOnlySpan<float> tau = [0.25f, 0.18f, 0.12f, 0.08f, 0.05f];
        ReadOnlySpan<float> gain = [1f, 0.7f, 0.5f, 0.4f, 0.3f];
        for (var i = 0; i < ratio.Length; i++)
            Oscillator.AddDamped(b, f * ratio[i], tau[i], gain[i] * 0.4f);
        // A faint zing of the round glancing off.
        AddTone(b, 0.005f, Waveform.Sine, new Sweep(2400f, 1600f, 0.3f), Envelope.Exponential(0.01f, 0.12f), 0.12f);
        Finish(b, 1.2f, new Reverb(0.4f, 0.3f, 0.15f, dry: 0f));
        return (b, 0.7f);
    }

    private static (float[], float) ImpactFlesh(SynthRandom rng)
    {
        var b = Buffer(0.3f);
        AddTone(b, 0f, Waveform.Sine, new Sweep(140f, 60f, 0.06f), Envelope.Exponential(0.001f, 0.04f), 1f);
        AddNoiseHit(b, rng, 0f, NoiseColor.Pink, Biquad.LowPass(700f), 0.001f, 0.03f, 0.8f);
        AddSweptNoise(b, rng, 0.002f, 0.12f, new Sweep(1200f, 400f, 0.08f), 3f, Envelope.Exponential(0.002f, 0.04f), 0.5f);
        Finish(b, 2f, null);
        return (b, 0.7f);
    }

    private static (float[], float) ImpactWood(SynthRandom rng)
    {
        var b = Buffer(0.35f);
        // A short splintering crack on the front, then the plank's hollow knock.
        AddNoiseHit(b, rng, 0f, NoiseColor.White, Biquad.BandPass(rng.Range(2600f, 3200f), 1.2f), 0.0002f, 0.005f, 0.8f);
        var f = 340f * rng.Range(0.95f, 1.05f);
        Oscillator.AddDamped(b, f, 0.035f, 0.9f);
        Oscillator.AddDamped(b, f * 1.85f, 0.022f, 0.55f);
        Oscillator.AddDamped(b, f * 2.9f, 0.012f, 0.25f);
        AddNoiseHit(b, rng, 0f, NoiseColor.Pink, Biquad.BandPass(550f, 1.5f), 0.0005f, 0.02f, 0.5f);
        AddGrains(b, rng, 4, 0.004f, 0.05f, 2000f, 4500f, 0.2f);
        Finish(b, 1.4f, new Reverb(0.25f, 0.6f, 0.1f, dry: 0f));
        return (b, 0.65f);
    }

    private static (float[], float) ImpactSand(SynthRandom rng)
    {
        var b = Buffer(0.35f);
        // Sand swallows the round: a dull, soft thump, nothing rings, and a spray of fine grains falls back.
        AddTone(b, 0f, Waveform.Sine, new Sweep(120f, 60f, 0.04f), Envelope.Exponential(0.002f, 0.035f), 0.7f);
        AddNoiseHit(b, rng, 0f, NoiseColor.Pink, Biquad.LowPass(rng.Range(450f, 550f), 0.7f), 0.003f, 0.04f, 1f);
        AddNoiseHit(b, rng, 0.005f, NoiseColor.White, Biquad.BandPass(1800f, 0.7f), 0.004f, 0.05f, 0.18f);
        AddGrains(b, rng, 22, 0.01f, 0.25f, 3000f, 7000f, 0.12f);
        Biquad.LowPass(6000f).Process(b);
        Finish(b, 1f, null);
        return (b, 0.55f);
    }

    // A dry, bright tick: short enough to sit under the gunshot without muddying it.
    private static (float[], float) HitConfirm(SynthRandom rng)
    {
        var b = Buffer(0.08f);
        Oscillator.AddDamped(b, 2300f, 0.012f, 1f);
        Oscillator.AddDamped(b, 3450f, 0.008f, 0.4f);
        AddNoiseHit(b, rng, 0f, NoiseColor.White, Biquad.BandPass(4000f, 1.5f), 0.0002f, 0.004f, 0.5f);
        Finish(b, 1.5f, null);
        return (b, 0.45f);
    }

    // Two ticks rising: the kill is told apart from a hit by ear.
    private static (float[], float) KillConfirm(SynthRandom rng)
    {
        var b = Buffer(0.2f);
        Oscillator.AddDamped(b, 1900f, 0.015f, 0.9f);
        AddTone(b, 0.07f, Waveform.Sine, Sweep.Hold(2850f), Envelope.Exponential(0.001f, 0.04f), 1f);
        AddNoiseHit(b, rng, 0f, NoiseColor.White, Biquad.BandPass(4000f, 1.5f), 0.0002f, 0.004f, 0.4f);
        Finish(b, 1.5f, null);
        return (b, 0.55f);
    }

    private static (float[], float) HeadshotThak(SynthRandom rng)
    {
        var b = Buffer(0.35f);
        // A hollow knock (two wooden partials) on a fat low thud, with a wet edge.
        Oscillator.AddDamped(b, 520f, 0.04f, 0.8f);
        Oscillator.AddDamped(b, 1180f, 0.02f, 0.45f);
        AddTone(b, 0f, Waveform.Sine, new Sweep(230f, 120f, 0.05f), Envelope.Exponential(0.0008f, 0.06f), 1f);
        AddNoiseHit(b, rng, 0f, NoiseColor.White, Biquad.BandPass(2500f, 1f), 0.0002f, 0.004f, 0.6f);
        AddSweptNoise(b, rng, 0.004f, 0.1f, new Sweep(900f, 500f, 0.06f), 2f, Envelope.Exponential(0.002f, 0.03f), 0.35f);
        Finish(b, 2.5f, new Reverb(0.25f, 0.5f, 0.1f, dry: 0f));
        return (b, 0.9f);
    }

    /// <summary>
    /// The kit's own head-shot sound plays at the same moment as <see cref="HeadshotThak"/> (the game adds that
    /// one on a head-shot kill), so the two must not be the same clip: a copy would only stack into a louder
    /// thak. This is the bright skull crack that sits on top of it.
    /// </summary>
    private static (float[], float) HeadShot(SynthRandom rng)
    {
        var b = Buffer(0.5f);
        AddNoiseHit(b, rng, 0f, NoiseColor.White, Biquad.HighPass(3500f), 0.0001f, 0.003f, 1f);
        AddNoiseHit(b, rng, 0f, NoiseColor.White, Biquad.BandPass(rng.Range(1900f, 2300f), 1.4f), 0.0002f, 0.01f, 0.9f);
        Oscillator.AddDamped(b, 1650f * rng.Range(0.97f, 1.03f), 0.015f, 0.35f);
        AddGrains(b, rng, 5, 0.003f, 0.04f, 2500f, 6000f, 0.3f);
        Finish(b, 2f, new Reverb(0.3f, 0.5f, 0.14f, dry: 0f));
        return (b, 0.75f);
    }

    // ---- the player's body ----

    private static (float[], float) Footstep(SynthRandom rng, int variant)
    {
        var b = Buffer(0.3f);
        // Each variation has its own sole and surface, so a walk never sounds like a loop.
        var dark = 600f + 120f * variant + rng.Range(-60f, 60f);
        var toe = 0.05f + 0.01f * variant + rng.Range(0f, 0.015f);
        AddStep(b, rng, 0f, dark, 1f);
        AddStep(b, rng, toe, dark * 1.2f, 0.5f + 0.05f * variant);
        AddGrains(b, rng, 3 + variant, 0.005f, toe + 0.05f, 2500f, 6000f, 0.12f);
        Finish(b, 1.2f, null);
        return (b, 0.34f + 0.02f * variant);
    }

    private static void AddStep(float[] b, SynthRandom rng, float at, float dark, float gain)
    {
        AddTone(b, at, Waveform.Sine, new Sweep(95f, 60f, 0.03f), Envelope.Exponential(0.001f, 0.02f), 0.5f * gain);
        AddNoiseHit(b, rng, at, NoiseColor.Pink, Biquad.LowPass(dark, 0.9f), 0.0015f, 0.025f, gain);
        AddNoiseHit(b, rng, at, NoiseColor.White, Biquad.BandPass(3500f, 1f), 0.001f, 0.012f, 0.22f * gain);
    }

    private static (float[], float) Jump(SynthRandom rng)
    {
        var b = Buffer(0.4f);
        // The push off the ground, then clothes and kit moving through the air.
        AddTone(b, 0f, Waveform.Sine, new Sweep(110f, 70f, 0.04f), Envelope.Exponential(0.001f, 0.03f), 0.5f);
        AddNoiseHit(b, rng, 0f, NoiseColor.Pink, Biquad.LowPass(700f), 0.002f, 0.02f, 0.5f);
        AddSweptNoise(b, rng, 0.01f, 0.35f, new Sweep(500f, 1400f, 0.2f), 1.2f, Envelope.Adsr(0.05f, 0.1f, 0.3f, 0.15f, 0.12f), 0.7f);
        Finish(b, 1f, null);
        return (b, 0.45f);
    }

    private static (float[], float) Land(SynthRandom rng)
    {
        var b = Buffer(0.45f);
        AddTone(b, 0f, Waveform.Sine, new Sweep(100f, 45f, 0.08f), Envelope.Exponential(0.0015f, 0.07f), 1f);
        AddNoiseHit(b, rng, 0f, NoiseColor.Pink, Biquad.LowPass(500f), 0.002f, 0.05f, 0.9f);
        AddNoiseHit(b, rng, 0.01f, NoiseColor.White, Biquad.BandPass(1000f, 1f), 0.003f, 0.06f, 0.2f);
        AddGrains(b, rng, 6, 0f, 0.12f, 2500f, 6000f, 0.2f);
        Finish(b, 1.5f, null);
        return (b, 0.6f);
    }

    private static (float[], float) PlayerHurt(SynthRandom rng)
    {
        var b = Buffer(0.45f);
        AddTone(b, 0f, Waveform.Sine, new Sweep(120f, 60f, 0.06f), Envelope.Exponential(0.001f, 0.05f), 0.7f);
        AddNoiseHit(b, rng, 0f, NoiseColor.Pink, Biquad.LowPass(600f), 0.001f, 0.03f, 0.6f);
        // A short "uh" forced out by the hit.
        AddGrunt(b, rng, 0.01f, new Sweep(150f, 105f, 0.25f), 650f, 1080f, 2450f, Envelope.Adsr(0.02f, 0.08f, 0.6f, 0.15f, 0.12f), 0.9f);
        Finish(b, 1.5f, null);
        return (b, 0.75f);
    }

    private static (float[], float) PlayerDeath(SynthRandom rng)
    {
        var b = Buffer(1.5f);
        // A long falling groan, lower than an enemy's, then the weight of the body and the gun hitting the floor.
        AddGrunt(b, rng, 0f, new Sweep(165f, 70f, 0.9f), 700f, 1100f, 2450f, Envelope.Adsr(0.03f, 0.12f, 0.7f, 0.45f, 0.5f), 1f);
        AddTone(b, 0.9f, Waveform.Sine, new Sweep(85f, 40f, 0.12f), Envelope.Exponential(0.002f, 0.1f), 1f);
        AddNoiseHit(b, rng, 0.9f, NoiseColor.Pink, Biquad.LowPass(380f), 0.002f, 0.08f, 0.9f);
        AddNoiseHit(b, rng, 1.02f, NoiseColor.Pink, Biquad.LowPass(600f), 0.002f, 0.04f, 0.4f);
        AddStrike(b, rng, 1.05f, [2000f, 3200f, 4700f], 0.01f, 0.25f);
        Finish(b, 1.3f, new Reverb(0.35f, 0.5f, 0.12f, dry: 0f));
        return (b, 0.85f);
    }

    private static (float[], float) NpcPain(SynthRandom rng)
    {
        var b = Buffer(0.45f);
        // A short grunt knocked out of him: higher and clipped, where his death cry falls away for a second.
        AddTone(b, 0f, Waveform.Sine, new Sweep(130f, 70f, 0.05f), Envelope.Exponential(0.001f, 0.04f), 0.4f);
        AddGrunt(b, rng, 0.005f, new Sweep(200f, 140f, 0.2f), 800f, 1250f, 2600f, Envelope.Adsr(0.015f, 0.06f, 0.55f, 0.1f, 0.1f), 1f);
        AddSweptNoise(b, rng, 0.01f, 0.2f, new Sweep(1300f, 800f, 0.18f), 4f, Envelope.Adsr(0.01f, 0.05f, 0.4f, 0.08f, 0.08f), 0.3f);
        Finish(b, 1.4f, new Reverb(0.2f, 0.5f, 0.08f, dry: 0f));
        return (b, 0.7f);
    }

    private static (float[], float) NpcDeath(SynthRandom rng)
    {
        var b = Buffer(1.1f);
        // A falling "aagh", then the body and its kit hitting the floor.
        AddGrunt(b, rng, 0f, new Sweep(190f, 85f, 0.7f), 750f, 1150f, 2500f, Envelope.Adsr(0.03f, 0.1f, 0.7f, 0.3f, 0.45f), 1f);
        AddTone(b, 0.68f, Waveform.Sine, new Sweep(90f, 45f, 0.1f), Envelope.Exponential(0.002f, 0.08f), 0.9f);
        AddNoiseHit(b, rng, 0.68f, NoiseColor.Pink, Biquad.LowPass(400f), 0.002f, 0.06f, 0.8f);
        AddStrike(b, rng, 0.72f, [2200f, 3400f], 0.01f, 0.25f);
        AddStrike(b, rng, 0.76f, [1900f, 3100f], 0.008f, 0.15f);
        Finish(b, 1.3f, new Reverb(0.3f, 0.5f, 0.12f, dry: 0f));
        return (b, 0.8f);
    }

    // ---- interface and world ----

    private static (float[], float) ButtonClick(SynthRandom rng)
    {
        var b = Buffer(0.08f);
        AddTone(b, 0f, Waveform.Sine, new Sweep(1900f, 1300f, 0.015f), Envelope.Exponential(0.0005f, 0.012f), 1f);
        AddTone(b, 0f, Waveform.Triangle, Sweep.Hold(3800f), Envelope.Exponential(0.0003f, 0.004f), 0.3f);
        AddNoiseHit(b, rng, 0f, NoiseColor.White, Biquad.HighPass(4000f), 0.0002f, 0.001f, 0.2f);
        Finish(b, 1f, null);
        return (b, 0.5f);
    }

    private static (float[], float) Pickup(SynthRandom rng)
    {
        var b = Buffer(0.5f);
        // A rising major triad: good news, quickly.
        ReadOnlySpan<float> notes = [1046.5f, 1318.5f, 1568f];
        for (var i = 0; i < notes.Length; i++)
        {
            var env = Envelope.Exponential(0.002f, 0.12f);
            AddTone(b, i * 0.07f, Waveform.Sine, Sweep.Hold(notes[i]), env, 0.8f);
            AddTone(b, i * 0.07f, Waveform.Sine, Sweep.Hold(notes[i] * 2f), env, 0.2f);
        }
        Finish(b, 1f, new Reverb(0.4f, 0.4f, 0.2f, dry: 0f));
        return (b, 0.55f);
    }

    private static (float[], float) Explosion(SynthRandom rng)
    {
        var b = Buffer(2.8f);
        AddNoiseHit(b, rng, 0f, NoiseColor.White, Biquad.HighPass(1500f), 0.0003f, 0.015f, 0.8f);
        AddTone(b, 0f, Waveform.Sine, new Sweep(70f, 28f, 0.4f), Envelope.Exponential(0.004f, 0.35f), 1.2f);
        AddTone(b, 0f, Waveform.Triangle, new Sweep(45f, 25f, 0.6f), Envelope.Exponential(0.006f, 0.5f), 0.5f);
        // The rumble darkens as the blast spreads out.
        var rumble = Buffer(2.8f);
        Oscillator.AddNoise(rumble, NoiseColor.Brown, rng, 1f);
        Biquad.LowPass(2500f, 0.8f).ProcessSwept(rumble, new Sweep(2500f, 150f, 1.6f));
        Envelope.Exponential(0.01f, 0.6f).Apply(rumble);
        Pcm.MixAt(b, rumble, 0, 1.3f);
        // Debris raining down, thinning out.
        AddGrains(b, rng, 40, 0.1f, 1.8f, 1000f, 4000f, 0.3f);
        Pcm.NormalizeTo(b, 1f);
        Distortion.Soft(b, 3f);
        new Reverb(0.8f, 0.6f, 0.3f).Process(b);
        Tidy(b, 0.3f);
        return (b, 0.98f);
    }

    private static (float[], float) BombBeep(SynthRandom rng)
    {
        var b = Buffer(0.14f);
        var env = Envelope.Adsr(0.002f, 0.02f, 0.8f, 0.03f, 0.09f);
        var tone = Buffer(0.14f);
        Oscillator.Add(tone, Waveform.Sine, Sweep.Hold(2000f), 1f);
        Oscillator.Add(tone, Waveform.Square, Sweep.Hold(2000f), 0.15f);
        Biquad.LowPass(6000f).Process(tone);
        env.Apply(tone);
        Pcm.MixAt(b, tone, 0);
        Finish(b, 1f, null);
        return (b, 0.5f);
    }

    private static (float[], float) CaptureTick(SynthRandom rng)
    {
        var b = Buffer(0.07f);
        var env = Envelope.Exponential(0.001f, 0.015f);
        AddTone(b, 0f, Waveform.Triangle, Sweep.Hold(1250f), env, 1f);
        AddTone(b, 0f, Waveform.Sine, Sweep.Hold(2500f), env, 0.3f);
        AddNoiseHit(b, rng, 0f, NoiseColor.White, Biquad.HighPass(3000f), 0.0002f, 0.001f, 0.2f);
        Finish(b, 1f, null);
        return (b, 0.45f);
    }

    // ---- layers ----

    private static float[] Buffer(float seconds) => new float[Math.Max(1, Pcm.Samples(seconds))];

    /// <summary>A burst of filtered noise at <paramref name="at"/> seconds, struck and dying away.</summary>
    private static void AddNoiseHit(float[] b, SynthRandom rng, float at, NoiseColor color, Biquad filter,
        float attack, float tau, float gain)
    {
        var env = Envelope.Exponential(attack, tau);
        var layer = Buffer(MathF.Min(env.Length, b.Length / (float)Rate));
        Oscillator.AddNoise(layer, color, rng, 1f);
        filter.Process(layer);
        env.Apply(layer);
        Pcm.MixAt(b, layer, Pcm.Samples(at), gain);
    }

    /// <summary>Noise through a band pass whose centre moves: whooshes, squelches, scrapes.</summary>
    private static void AddSweptNoise(float[] b, SynthRandom rng, float at, float seconds, Sweep centre, float q,
        Envelope env, float gain)
    {
        var layer = Buffer(seconds);
        Oscillator.AddNoise(layer, NoiseColor.White, rng, 1f);
        Biquad.BandPass(centre.From, q).ProcessSwept(layer, centre);
        env.Apply(layer);
        Pcm.FadeOut(layer, Pcm.Samples(0.005f));
        Pcm.MixAt(b, layer, Pcm.Samples(at), gain);
    }

    private static void AddScrape(float[] b, SynthRandom rng, float at, float seconds, Sweep centre, float gain) =>
        AddSweptNoise(b, rng, at, seconds, centre, 1.8f, Envelope.Adsr(seconds * 0.25f, seconds * 0.3f, 0.6f, seconds * 0.35f, seconds * 0.6f), gain);

    private static void AddTone(float[] b, float at, Waveform wave, Sweep pitch, Envelope env, float gain)
    {
        var layer = Buffer(MathF.Min(env.Length, b.Length / (float)Rate));
        Oscillator.Add(layer, wave, pitch, 1f);
        env.Apply(layer);
        Pcm.MixAt(b, layer, Pcm.Samples(at), gain);
    }

    /// <summary>A hard little metal-on-metal hit: a tick of noise and a few short ringing partials.</summary>
    private static void AddStrike(float[] b, SynthRandom rng, float at, ReadOnlySpan<float> partials, float tau, float gain)
    {
        var layer = Buffer(tau * 7f + 0.005f);
        var detune = rng.Range(0.97f, 1.03f);
        for (var i = 0; i < partials.Length; i++)
            Oscillator.AddDamped(layer, partials[i] * detune, tau * (1f - 0.12f * i), 1f / (1 + i * 0.5f));
        var tick = Buffer(0.004f);
        Oscillator.AddNoise(tick, NoiseColor.White, rng, 1f);
        Biquad.HighPass(3000f).Process(tick);
        Envelope.Exponential(0.0001f, 0.0008f).Apply(tick);
        Pcm.MixAt(layer, tick, 0, 0.8f);
        Pcm.MixAt(b, layer, Pcm.Samples(at), gain);
    }

    /// <summary>Little clicks scattered between two times, getting quieter: grit, gravel, debris.</summary>
    private static void AddGrains(float[] b, SynthRandom rng, int count, float from, float to, float lowHz, float highHz, float gain)
    {
        for (var i = 0; i < count; i++)
        {
            var k = rng.NextFloat();
            var at = from + (to - from) * k * k;
            var fade = 1f - 0.8f * (at - from) / MathF.Max(1e-3f, to - from);
            AddNoiseHit(b, rng, at, NoiseColor.White, Biquad.BandPass(rng.Range(lowHz, highHz), 1.5f),
                0.0002f, rng.Range(0.0015f, 0.005f), gain * fade * rng.Range(0.4f, 1f));
        }
    }

    /// <summary>A rough voice: a buzzing saw shaped by three formant filters into a vowel, with breath.</summary>
    private static void AddGrunt(float[] b, SynthRandom rng, float at, Sweep pitch, float f1, float f2, float f3,
        Envelope env, float gain)
    {
        var source = Buffer(env.Length);
        Oscillator.Add(source, Waveform.Saw, pitch, 1f, rng: rng, vibratoHz: rng.Range(5f, 7f), vibratoDepth: 0.025f);
        Oscillator.AddNoise(source, NoiseColor.White, rng, 0.15f);
        var voice = Buffer(env.Length);
        FormantInto(voice, source, f1, 6f, 1f);
        FormantInto(voice, source, f2, 8f, 0.6f);
        FormantInto(voice, source, f3, 10f, 0.3f);
        // A throat has no fizz above a few kHz; without this the buzz of the saw sounds like a machine.
        Biquad.LowPass(3500f).Process(voice);
        Pcm.NormalizeTo(voice, 1f);
        Distortion.Soft(voice, 1.5f);
        env.Apply(voice);
        Pcm.MixAt(b, voice, Pcm.Samples(at), gain);
    }

    private static void FormantInto(float[] target, float[] source, float hz, float q, float gain)
    {
        var f = Biquad.BandPass(hz, q);
        for (var i = 0; i < source.Length; i++)
            target[i] += f.Process(source[i]) * gain;
    }

    /// <summary>Saturation, then the room, then the clean-up every effect gets.</summary>
    private static void Finish(float[] b, float drive, Reverb? room)
    {
        // Drive is only comparable between recipes when every one hits the shaper at the same level.
        Pcm.NormalizeTo(b, 1f);
        if (drive > 1f)
            Distortion.Soft(b, drive);
        if (room is not null)
        {
            var send = RoomSend(b, 250f);
            room.Process(send);
            Pcm.MixAt(b, send, 0);
        }
        Tidy(b);
    }

    /// <summary>
    /// A copy of the sound for the room to ring with, bass taken out first: walls throw back the crack
    /// and the mids, and a room full of low boom just sounds like mud.
    /// </summary>
    private static float[] RoomSend(float[] b, float lowCut)
    {
        var send = (float[])b.Clone();
        Biquad.HighPass(lowCut).Process(send);
        return send;
    }

    /// <summary>Takes off sub-sonic rumble and fades the very end so no clip stops with a click.</summary>
    private static void Tidy(float[] b, float fadeSeconds = 0.02f)
    {
        OnePole.HighPass(30f).Process(b);
        Pcm.FadeOut(b, Pcm.Samples(MathF.Min(fadeSeconds, b.Length / (float)Rate * 0.25f)));
    }
}
