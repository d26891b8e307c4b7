/*
 * Checks particle emission, motion, lifetime and the ready-made presets by running a seeded
 * runtime and reading the live particles' arrays. A test sets up a system, attaches it to an
 * object, advances game time with Tick or RunFor, and compares counts or positions with values
 * worked out by hand. Settings are mostly constant ranges, so that those values are exact but for
 * frame rounding. Where a count depends on which frame a particle falls in, the tests accept a
 * small range.
 */
using Ironyard.Engine.Effects;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Tests.Rendering;

namespace Ironyard.Engine.Tests.Effects;

public sealed class ParticleSystemTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// With no cone angle and no radius the particles leave one point in one line at 1 unit per
    /// second, so distance from the emitter equals age. The default life of 10 s outlasts a run of
    /// a few seconds, so Count is then the number emitted.
    /// </summary>
    private static ParticleSystem Steady(Scene scene, float rate, int max = 1000, float lifetime = 10f)
    {
        var ps = new ParticleSystem
        {
            EmissionRate = rate,
            MaxParticles = max,
            StartLifetime = FloatRange.Constant(lifetime),
            StartSpeed = FloatRange.Constant(1f),
            Shape = ParticleShape.Cone,
            ConeAngle = 0f,
            Radius = 0f,
        };
        return scene.CreateObject("Emitter").AddComponent(ps);
    }

    [Fact]
    public void EmitsAtItsRateOnTheGameClockAndFreezesAtSpeedZero()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var ps = Steady(scene, rate: 50f);

        rt.RunFor(1f, Frame);
        // 50 per second for one second gives 50, or 49 if rounding leaves the last one for the
        // next frame.
        Assert.InRange(ps.Count, 49, 50);

        rt.Clock.Speed = 0.5f;
        rt.RunFor(1f, Frame);
        // Half speed makes one real second half a game second, which adds 25 to the 50.
        Assert.InRange(ps.Count, 74, 76);

        rt.Clock.Speed = 0f;
        var count = ps.Count;
        // Copied, so that the later comparison is with the old places and not with the live ones.
        var before = ps.Positions.ToArray();
        rt.RunFor(1f, Frame);
        Assert.Equal(count, ps.Count);
        Assert.Equal(before, ps.Positions.ToArray());
    }

    [Fact]
    public void ASlowFrameSpreadsItsParticlesAlongTheStreamInsteadOfClumping()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var ps = Steady(scene, rate: 10f);

        // A whole second in one frame: the runtime clamps the real frame, so the clock runs fast instead.
        rt.Clock.Speed = 1f / Runtime.MaxFrameTime;
        rt.Tick(Runtime.MaxFrameTime);
        var distances = ps.Positions.ToArray().Select(p => p.Length()).OrderBy(d => d).ToArray();

        Assert.Equal(10, distances.Length);
        // Ten particles emitted 0.1 s apart at 1 unit per second span about 0.9 units. If all were
        // born at the frame's end they would lie together and the span would be near 0.
        Assert.True(distances[^1] - distances[0] > 0.8f, string.Join(", ", distances));
    }

    [Fact]
    public void NeverHoldsMoreThanItsMaximum()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var ps = Steady(scene, rate: 1000f, max: 64);

        rt.RunFor(1f, Frame);
        // The stream alone would have made 1000 by now, so the system is full and a direct Emit
        // must respect the limit too.
        ps.Emit(500);

        Assert.Equal(64, ps.Count);
        Assert.Equal(64, ps.Positions.Length);
        Assert.Equal(64, ps.Colors.Length);
    }

    [Fact]
    public void AOneShotEndsWhenItsLastParticleDiesAndCanTidyItselfAway()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var ps = new ParticleSystem
        {
            Looping = false,
            Duration = 0.5f,
            EmissionRate = 20f,
            Bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.25f, 3) },
            StartLifetime = FloatRange.Constant(0.3f),
            DestroyWhenDone = true,
        };
        var o = scene.CreateObject("Puff");
        o.AddComponent(ps);

        rt.Tick(Frame); // wakes: plays, the burst at 0 comes out at once
        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.Count, 5, 6);
        // At about 0.317 s the opening five, which live 0.3 s, are gone.
        rt.RunFor(0.3f, Frame);
        Assert.InRange(ps.Count, 3 + 4, 3 + 7); // the 0.25 s burst and the stream of the last 0.3 s
        // At about 0.617 s the 0.5 s duration is over, but a particle born just before its end
        // lives until nearly 0.8 s.
        rt.RunFor(0.3f, Frame);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying); // particles from just before the end still fly
        // At about 0.967 s the last particle has died, which ends play and, with DestroyWhenDone,
        // takes the object along.
        rt.RunFor(0.35f, Frame);

        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.Count);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void LoopingBurstsComeBackEveryCycle()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var ps = new ParticleSystem
        {
            Duration = 0.5f,
            EmissionRate = 0f,
            Bursts = new[] { new ParticleBurst(0f, 4) },
            StartLifetime = FloatRange.Constant(100f),
        };
        scene.CreateObject("Pulse").AddComponent(ps);

        // The extra 0.01 s carries the run past the burst at 2.0 s, which rounding could otherwise
        // push out of it.
        rt.RunFor(2.01f, Frame); // bursts at 0, 0.5, 1.0, 1.5, 2.0

        Assert.Equal(20, ps.Count);
        ps.Play(); // already playing: carries on
        Assert.Equal(20, ps.Count);
        // Restart keeps the 20 particles in flight and adds the opening burst of 4.
        ps.Restart(); // a new cycle, so its opening burst again
        Assert.Equal(24, ps.Count);
    }

    [Fact]
    public void StopLetsParticlesFlyOnAndDeactivatingClearsThem()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var ps = Steady(scene, rate: 30f, lifetime: 0.5f);
        rt.RunFor(0.3f, Frame);

        // Unlike a one-shot that runs out, a stopped system reports IsPlaying false at once;
        // IsAlive tells that particles are still in flight.
        ps.Stop();
        var left = ps.Count;
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        rt.RunFor(0.1f, Frame);
        Assert.InRange(ps.Count, 1, left);
        // 0.6 s after the stop, longer than the 0.5 s life, so the last one is gone.
        rt.RunFor(0.5f, Frame);
        Assert.Equal(0, ps.Count);

        ps.Play();
        rt.RunFor(0.2f, Frame);
        // Switching the object off empties the system at once, without a tick, and takes it out of
        // the render list.
        ps.SceneObject.SetActive(false);
        Assert.Equal(0, ps.Count);
        Assert.DoesNotContain(ps, rt.Render().ParticleSystems);
        ps.SceneObject.SetActive(true); // plays on wake again
        Assert.Contains(ps, rt.Render().ParticleSystems);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void SpeedGravityColourAndSizeFollowTheSettings()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var ps = new ParticleSystem
        {
            PlayOnWake = false,
            Shape = ParticleShape.Cone,
            ConeAngle = 0f,
            Radius = 0f,
            Direction = Vector3.UnitX,
            StartSpeed = FloatRange.Constant(2f),
            StartLifetime = FloatRange.Constant(2f),
            StartSize = FloatRange.Constant(0.5f),
            StartColor = ColorRange.Constant(Color.White),
            ColorOverLife = ColorGradient.FadeOut(Color.Red),
            SizeOverLife = new LifeCurve(1f, 3f),
            GravityModifier = 1f,
        };
        var o = scene.CreateObject("Fountain");
        o.Position = new Vector3(0f, 10f, 0f);
        o.AddComponent(ps);
        rt.Tick(Frame);

        ps.Emit(1);
        // One second is half of the 2 s life. X is 2 units/s x 1 s = 2, and the fall is 9.81 x 0.5
        // = 4.9 units; the margin of 0.1 allows for moving in steps of 0.01 s.
        rt.RunFor(1f, 0.01f);

        var p = ps.Positions[0];
        Assert.Equal(2f, p.X, 1);
        Assert.InRange(p.Y, 10f - 9.81f * 0.5f - 0.1f, 10f - 9.81f * 0.5f + 0.1f);
        Assert.Equal(0.5f * 2f, ps.Sizes[0], 1); // halfway through life: 1 -> 3 gives 2
        Assert.Equal(0.5f, ps.Colors[0].A, 1);
        // The white start colour times red leaves no green, while the fade has brought alpha down
        // to a half.
        Assert.Equal(0f, ps.Colors[0].G, 3);
    }

    [Fact]
    public void EmitAtShootsAlongTheGivenDirectionFromTheGivenPoint()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var ps = ParticlePresets.ImpactSparks(scene, Vector3.Zero);
        // Spread, radius, gravity and drag are taken out of the preset, so that the sparks must
        // fly straight along the normal.
        ps.ConeAngle = 0f;
        ps.Radius = 0f;
        ps.GravityModifier = 0f;
        ps.Drag = 0f;
        rt.Tick(Frame);
        Assert.Equal(0, ps.Count); // impact effects wait to be told

        var hit = new Vector3(5f, 1f, -3f);
        var normal = Vector3.Normalize(new Vector3(0f, 1f, 1f));
        ps.EmitAt(hit, normal, 6);
        // The sparks need time to leave the hit point: an offset of zero length cannot be
        // normalized and would fail the check below.
        rt.Tick(0.05f);

        Assert.Equal(6, ps.Count);
        foreach (var p in ps.Positions)
        {
            var offset = p - hit;
            // The dot product of two unit vectors is the cosine of their angle, so 0.999 allows
            // under 3 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(offset), normal) > 0.999f, $"{p}");
        }
    }

    [Fact]
    public void LocalParticlesRideWithTheEmitterWorldOnesStayBehind()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        // With no rate and no speed, one particle is emitted by hand and only the emitter's own
        // move can shift it.
        var local = Steady(scene, rate: 0f);
        local.SimulationSpace = ParticleSpace.Local;
        local.StartSpeed = FloatRange.Constant(0f);
        var world = Steady(scene, rate: 0f);
        world.StartSpeed = FloatRange.Constant(0f);
        rt.Tick(Frame);
        local.Emit(1);
        world.Emit(1);

        local.SceneObject.Position = new Vector3(3f, 0f, 0f);
        world.SceneObject.Position = new Vector3(3f, 0f, 0f);
        rt.Tick(Frame);

        // Positions are given in world space for local particles too, so the local one shows the
        // emitter's move of 3 units.
        MeshTests.AssertClose(new Vector3(3f, 0f, 0f), local.Positions[0], 1e-5f);
        MeshTests.AssertClose(Vector3.Zero, world.Positions[0], 1e-5f);
    }

    [Fact]
    public void RainFallsInABoxThatFollowsTheCamera()
    {
        var rt = EngineFixture.NewRuntime(out var scene);
        var eye = scene.CreateObject("Camera");
        var rain = ParticlePresets.Rain(scene, eye);
        rt.Tick(Frame);
        Assert.True(rain.Count > 200); // prewarmed: already pouring on the first frame

        // The jump is far wider than the box, so a drop left behind at the old place would fall
        // outside the bounds.
        eye.Position = new Vector3(300f, 5f, -120f);
        rt.RunFor(1.2f, Frame); // longer than a drop lives: every drop now is from the new place

        var top = eye.Position + rain.FollowOffset;
        foreach (var p in rain.Positions)
        {
            Assert.InRange(p.X, top.X - 20.01f, top.X + 20.01f);
            Assert.InRange(p.Z, top.Z - 20.01f, top.Z + 20.01f);
            Assert.InRange(p.Y, top.Y - 18f, top.Y + 0.26f);
        }
        Assert.All(rain.Velocities.ToArray(), v => Assert.True(v.Y < -13f && MathF.Abs(v.X) < 1e-4f));
    }

    [Fact]
    public void TheSameSeedGivesTheSameEffect()
    {
        static Vector3[] Run()
        {
            // Each run has its own runtime, so equal results come from the seed alone, and they
            // are compared exactly, without tolerance.
            var rt = EngineFixture.NewRuntime(out var scene, seed: 42);
            var ps = ParticlePresets.Explosion(scene, new Vector3(1f, 2f, 3f));
            rt.RunFor(0.4f, Frame);
            return ps.Positions.ToArray();
        }

        var a = Run();
        // Keeps two empty or nearly empty results from passing as equal.
        Assert.True(a.Length > 80);
        Assert.Equal(a, Run());
    }

    /// <summary>
    /// Taken from the enum, so a newly added preset is tested without a change here.
    /// </summary>
    public static TheoryData<ParticlePreset> EveryPreset() => new(Enum.GetValues<ParticlePreset>());

    [Theory]
    [MemberData(nameof(EveryPreset))]
    public void EveryPresetShowsSomethingAndStaysWithinItsBudget(ParticlePreset preset)
    {
        Assert.Null(ParticlePresets.RecipeOf(preset).Problem());
        var rt = EngineFixture.NewRuntime(out var scene);
        var ps = ParticlePresets.Create(scene, preset, new Vector3(0f, 1f, 0f));
        rt.Tick(Frame);
        // Some presets, such as the impact sparks, wait to be told, so they are started by hand.
        if (!ps.IsPlaying)
            ps.Play();

        var most = 0;
        for (var i = 0; i < 30; i++)
        {
            rt.Tick(Frame);
            // The peak is kept because a short effect may be over before the last of the 30
            // frames.
            most = Math.Max(most, ps.Count);
            Assert.True(ps.Count <= ps.MaxParticles);
        }
        Assert.True(most > 0, $"{preset} showed nothing");
        Assert.All(ps.Sizes.ToArray(), s => Assert.True(s > 0f && s < 10f));
    }

    [Fact]
    public void ARecipeThatCannotPlaySaysWhy()
    {
        var good = ParticlePresets.RecipeOf(ParticlePreset.ImpactSparks);
        // "with" makes a changed copy, so each case spoils one setting of a recipe that is
        // otherwise good, and the message must name that setting's trouble.
        Assert.Contains("emits nothing", (good with { Bursts = [] }).Problem());
        Assert.Contains("duration", (good with { Duration = 0f }).Problem());
        Assert.Contains("particles", (good with { MaxParticles = 0 }).Problem());
        // The range runs backwards, from 0.5 down to 0.2.
        Assert.Contains("lifetime", (good with { StartLifetime = new FloatRange(0.5f, 0.2f) }).Problem());
    }
}
