/*
 * Checks the synthesized sound effects and music by measuring their samples instead of comparing
 * them with stored audio. The tests build clips by name from EffectRecipes or MusicRecipes and
 * reduce them to a number such as audible length, energy in a band, peak or correlation. They
 * mostly compare two clips by a ratio or an order, so a recipe can be retuned as long as its
 * character relative to the others holds. The private helpers at the end do the measuring.
 */
using Ironyard.Game.Audio.Synth;

namespace Ironyard.Game.Tests.Audio.Synth;

public class RecipeTests
{
    [Theory]
    [InlineData(SoundNames.ShotRifle)]
    [InlineData(SoundNames.Explosion)]
    [InlineData(SoundNames.Footstep2)]
    [InlineData(SoundNames.MusicMenu)]
    public void Same_seed_gives_the_same_samples_and_another_seed_other_ones(string name)
    {
        var a = Build(name, 1234);
        var b = Build(name, 1234);
        var c = Build(name, 99);

        // Arrays are compared element by element, so a single differing sample fails the first
        // check and satisfies the second.
        Assert.Equal(a.Samples, b.Samples);
        Assert.NotEqual(a.Samples, c.Samples);
    }

    [Fact]
    public void Heavier_guns_ring_longer()
    {
        var smg = AudibleSeconds(SoundNames.ShotSmg);
        var pistol = AudibleSeconds(SoundNames.ShotPistol);
        var rifle = AudibleSeconds(SoundNames.ShotRifle);
        var sniper = AudibleSeconds(SoundNames.ShotSniper);

        Assert.True(smg < pistol && pistol < rifle && rifle < sniper, $"smg {smg}, pistol {pistol}, rifle {rifle}, sniper {sniper}");
    }

    [Fact]
    public void Shotgun_carries_more_low_end_than_the_pistol()
    {
        var shotgun = LowEnergy(SoundNames.ShotShotgun);
        var pistol = LowEnergy(SoundNames.ShotPistol);
        Assert.True(shotgun > pistol * 2f, $"shotgun {shotgun}, pistol {pistol}");
    }

    [Fact]
    public void Footstep_variations_really_differ()
    {
        for (var i = 0; i < SoundNames.Footsteps.Count; i++)
        {
            // Starting at i + 1 takes each pair once and keeps a sound from being compared with
            // itself, which would correlate at about 1.
            for (var j = i + 1; j < SoundNames.Footsteps.Count; j++)
            {
                var a = EffectRecipes.Build(SoundNames.Footsteps[i])!.Samples;
                var b = EffectRecipes.Build(SoundNames.Footsteps[j])!.Samples;
                Assert.True(Correlation(a, b) < 0.9, $"{SoundNames.Footsteps[i]} and {SoundNames.Footsteps[j]} are near copies");
            }
        }
    }

    [Fact]
    public void Body_sounds_are_told_apart_by_length_and_shape()
    {
        Assert.True(AudibleSeconds(SoundNames.NpcPain) < AudibleSeconds(SoundNames.NpcDeath) * 0.5f);
        Assert.True(AudibleSeconds(SoundNames.PlayerDeath) > AudibleSeconds(SoundNames.PlayerHurt) * 2f);
        // Both play together on a head-shot kill: the kit's crack must not be a copy of the game's thak.
        var crack = EffectRecipes.Build(SoundNames.HeadShot)!.Samples;
        var thak = EffectRecipes.Build(SoundNames.HeadshotThakEffect)!.Samples;
        // The absolute value makes an upside-down copy count as a copy too, since that would
        // correlate near -1.
        Assert.True(Math.Abs(Correlation(crack, thak)) < 0.5, "head-shot crack is a near copy of the thak");
    }

    [Fact]
    public void Sand_is_dull_and_dead_where_wood_knocks()
    {
        // Energy left in the knock band once the hit itself is over: wood rings there, sand does not.
        var wood = BandTail(SoundNames.ImpactWood);
        var sand = BandTail(SoundNames.ImpactSand);
        Assert.True(wood > sand * 3f, $"wood {wood}, sand {sand}");
    }

    [Fact]
    public void Quiet_sounds_stay_quieter_than_loud_ones()
    {
        var footstep = Pcm.Peak(EffectRecipes.Build(SoundNames.Footstep0)!.Samples);
        var click = Pcm.Peak(EffectRecipes.Build(SoundNames.ButtonClick)!.Samples);
        var sniper = Pcm.Peak(EffectRecipes.Build(SoundNames.ShotSniper)!.Samples);
        var explosion = Pcm.Peak(EffectRecipes.Build(SoundNames.Explosion)!.Samples);

        Assert.True(footstep < 0.5f && click < 0.6f);
        Assert.True(sniper > 0.9f && explosion > 0.9f);
    }

    [Fact]
    public void Unknown_recipe_names_give_null()
    {
        Assert.Null(EffectRecipes.Build("Shot_Laser"));
        // An effect's name is unknown to the music recipes and gives null there. The Build helper
        // relies on the same null from the effect side to move on to music.
        Assert.Null(MusicRecipes.Build(SoundNames.ShotRifle));
        Assert.Equal(0f, MusicRecipes.Duration("nope"));
    }

    /// <summary>
    /// Effects are tried first and music only when they return null. The name must exist in one of
    /// the two, because the null-forgiving mark checks nothing at run time.
    /// </summary>
    private static SoundData Build(string name, ulong seed) =>
        EffectRecipes.Build(name, seed) ?? MusicRecipes.Build(name, seed)!;

    /// <summary>Time until the clip has fallen for good below -40 dB of its peak.</summary>
    private static float AudibleSeconds(string name)
    {
        var s = EffectRecipes.Build(name)!.Samples;
        // A hundredth of the peak amplitude is -40 dB, as 20 · log10(0.01) = -40. Because it is
        // relative to the peak, a quiet clip and a loud one are measured alike.
        var floor = Pcm.Peak(s) * 0.01f;
        var last = 0;
        for (var i = 0; i < s.Length; i++)
        {
            // The scan runs to the end and keeps the last loud sample, so a quiet gap in the
            // middle doesn't end the sound early.
            if (MathF.Abs(s[i]) > floor)
                last = i;
        }
        return last / (float)Pcm.SampleRate;
    }

    /// <summary>Energy below about 200 Hz (both clips are at full level, so this is weight, not volume).</summary>
    private static double LowEnergy(string name)
    {
        var low = EffectRecipes.Build(name)!.Samples;
        // Filtering happens in place, and the second pass steepens the cut-off, so less of the
        // sound above 200 Hz leaks into the sum.
        Biquad.LowPass(200f).Process(low);
        Biquad.LowPass(200f).Process(low);
        double sum = 0;
        foreach (var x in low)
            sum += x * x;
        return sum;
    }

    /// <summary>Energy at 300-700 Hz from 20 ms to 120 ms, relative to the whole clip's.</summary>
    private static double BandTail(string name)
    {
        var s = EffectRecipes.Build(name)!.Samples;
        double all = 0;
        foreach (var x in s)
            all += x * x;
        // Filtered as a copy so the recipe's samples stay as built. The total above comes from the
        // unfiltered sound.
        var band = (float[])s.Clone();
        Biquad.BandPass(480f, 1.2f).Process(band);
        Biquad.BandPass(480f, 1.2f).Process(band);
        double tail = 0;
        // The upper limit stops at the clip's end if it is shorter than 120 ms. A clip under 20 ms
        // skips the loop and scores 0.
        for (var i = Pcm.Samples(0.02f); i < Math.Min(band.Length, Pcm.Samples(0.12f)); i++)
            tail += band[i] * band[i];
        // The tiny addend keeps a silent clip from dividing zero by zero, which would give NaN.
        return tail / (all + 1e-12);
    }

    /// <summary>
    /// Compares shape and ignores volume, over the length of the shorter clip and without shifting
    /// either one. A copy at half volume still scores 1: with aa = 1, ab is 0.5 and bb is 0.25, so
    /// 0.5 / √0.25 = 1.
    /// </summary>
    private static double Correlation(float[] a, float[] b)
    {
        var n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < n; i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }
        return ab / Math.Sqrt(aa * bb + 1e-12);
    }
}
