/*
 * Exercises Animator through a headless runtime that is stepped by hand, reading the results from
 * the animated objects themselves. Most tests get a banner with an "idle" and a one-second "set"
 * slide from the Banner helper, then call Play and run a fixed number of frames. Together they
 * cover clock choice, restarting, layering, activation, logging of bad requests and playback on
 * objects outside the UI. The expected numbers follow from frames times frame length, so changing
 * a clip's duration or the step means working them out again.
 */
using Ironyard.Engine.Animation;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.Services;
using Ironyard.Engine.Tests.UI;
using Ironyard.Engine.UI;

namespace Ironyard.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// A tenth of a second, so n frames are n tenths of the one-second clips.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// The locals are filled inside the fixture's build callback, which has to run before the
    /// constructor returns. The extra states are added after "idle" and "set", so a test can add
    /// layers or choose another default; otherwise the first state added, "idle", is the one that
    /// starts.
    /// </summary>
    private static (UIFixture Ui, UIImage Banner, Animator Animator) Banner(Action<Animator>? states = null)
    {
        UIImage banner = null!;
        Animator animator = null!;
        var ui = new UIFixture((f, _) =>
        {
            banner = f.Add<UIImage>("WaveBanner", 100, 100, 400, 80);
            animator = banner.SceneObject.AddComponent<Animator>();
            animator.AddState("idle", new AnimationClip("idle"));
            animator.AddState("set", AnimationClips.SlideIn(SlideDirection.Left, 100f, 1f, Easing.Linear));
            states?.Invoke(animator);
        });
        return (ui, banner, animator);
    }

    [Fact]
    public void Slide_in_moves_on_the_game_clock_and_stands_still_at_speed_0()
    {
        var (ui, banner, animator) = Banner();
        animator.Play("set");
        // Play applies the clip's first pose at once, before a frame has run.
        Assert.Equal(new Vector2(-100f, 0f), banner.Rect.Offset);

        ui.Runtime.Run(5, Frame);
        // Half of the slide from -100 to 0 is -50, which puts the banner, laid out at x = 100, at
        // 50 on screen.
        Assert.Equal(-50f, banner.Rect.Offset.X, 3);
        Assert.Equal(50f, banner.ScreenRect.X, 3);

        ui.Runtime.Clock.Speed = 0f;
        ui.Runtime.Run(5, Frame);
        Assert.Equal(-50f, banner.Rect.Offset.X, 3);
        Assert.True(animator.IsPlaying);

        ui.Runtime.Clock.Speed = 1f;
        // Six frames, not five, take the total to 1.1 s, so rounding in the summed steps cannot
        // leave the clip just short of its end. The finished state stays current although nothing
        // is playing.
        ui.Runtime.Run(6, Frame);
        Assert.Equal(Vector2.Zero, banner.Rect.Offset);
        Assert.False(animator.IsPlaying);
        Assert.Equal("set", animator.CurrentState());
        Assert.Equal(100f, banner.ScreenRect.X, 3);
    }

    [Fact]
    public void Unscaled_animators_run_while_the_game_is_paused()
    {
        var (ui, banner, animator) = Banner();
        // With the game clock at 0, the slide can only advance on unscaled time.
        animator.UseUnscaledTime = true;
        ui.Runtime.Clock.Speed = 0f;
        animator.Play("set");
        ui.Runtime.Run(5, Frame);
        Assert.Equal(-50f, banner.Rect.Offset.X, 3);
    }

    [Fact]
    public void Playing_again_from_zero_restarts_and_the_end_is_reported_once_per_play()
    {
        var (ui, banner, animator) = Banner();
        var ended = new List<(int, string)>();
        animator.StateEnded += (layer, state) => ended.Add((layer, state));
        animator.Play("set");
        ui.Runtime.Run(7, Frame);
        // Restarted at 0.7 s, before the first play could end, so only the second play, run for
        // 1.5 s, reports an end.
        animator.Play("set");
        Assert.Equal(-100f, banner.Rect.Offset.X, 3);
        ui.Runtime.Run(15, Frame);
        Assert.Equal([(0, "set")], ended);

        // The third argument is the starting point: halfway through the slide, so the offset is
        // -50 without a frame being run.
        animator.Play("set", 0, 0.5f);
        Assert.Equal(-50f, banner.Rect.Offset.X, 3);
    }

    [Fact]
    public void A_higher_layer_overrides_the_base_layer_while_it_plays()
    {
        var light = new List<Color>();
        var (ui, banner, animator) = Banner(a =>
        {
            // The same name as the slide on layer 0: states are looked up per layer, so the two do
            // not clash.
            a.AddState("set", AnimationClips.Blink(Color.Red, Color.Blue, 1f), layer: 1);
            a.AddState("glow", new AnimationClip("glow").Add(new ColorTrack { Property = TrackProperty.Color }.Key(0f, Color.Yellow)), layer: 1);
            a.SetDefaultState("glow", layer: 1);
            a.AddState("lamp", AnimationClips.Blink(Color.White, Color.Black, 0.4f, light.Add), layer: 2);
        });
        // Activation started every layer's default state.
        Assert.Equal("idle", animator.CurrentState(0));
        // Layer 1 starts in "glow" because it was named the default, although "set" was added to
        // that layer first.
        Assert.Equal("glow", animator.CurrentState(1));
        Assert.Equal(Color.Yellow, banner.Color);

        animator.Play("set", layer: 1);
        animator.Play("set", layer: 0);
        ui.Runtime.Run(7, Frame); // 0.7 s: the second half of the blink
        Assert.Equal("set", animator.CurrentState(0));
        Assert.Equal("set", animator.CurrentState(1));
        Assert.Equal(Color.Blue, banner.Color);
        // The blink drives only colour, so the base layer's slide still shows through: -100 + 70 =
        // -30.
        Assert.Equal(-30f, banner.Rect.Offset.X, 3);
        ui.Runtime.Run(5, Frame); // 1.2 s: looped back to the first half
        Assert.Equal(Color.Red, banner.Color);
        Assert.True(animator.IsPlayingOn(1));

        // The lamp layer has been blinking since activation (its only state is its default); restart it.
        light.Clear();
        animator.Play("lamp", layer: 2);
        ui.Runtime.Run(3, Frame);
        // Play delivers one sample at time 0 and the three frames add those at 0.1, 0.2 and 0.3 s.
        // The 0.4 s blink changes colour at 0.2 s, giving two whites and two blacks.
        Assert.Equal([Color.White, Color.White, Color.Black, Color.Black], light);
    }

    [Fact]
    public void Showing_the_object_again_starts_its_default_state_anew()
    {
        var (ui, banner, animator) = Banner(a => a.SetDefaultState("set"));
        ui.Runtime.Run(5, Frame);
        // Started when it woke, in the fixture's first frame of 1/60 s.
        Assert.Equal(-100f + 100f * (1f / 60f + 0.5f), banner.Rect.Offset.X, 3);
        // Hiding drops the progress made so far: on showing, the default state begins again at
        // -100 instead of resuming.
        banner.SceneObject.SetActive(false);
        ui.Runtime.Run(3, Frame);
        banner.SceneObject.SetActive(true);
        Assert.Equal(-100f, banner.Rect.Offset.X, 3);
        Assert.True(animator.IsPlaying);

        // A state played while hidden is kept when shown.
        banner.SceneObject.SetActive(false);
        // Playing while hidden replaces the state to start on showing, so the default "set" does
        // not take over.
        animator.Play("idle");
        banner.SceneObject.SetActive(true);
        Assert.Equal("idle", animator.CurrentState());
    }

    [Fact]
    public void Unknown_states_and_missing_targets_are_logged_once()
    {
        var (ui, _, animator) = Banner();
        animator.Play("nope");
        animator.Play("nope");
        animator.Play("set", layer: 3);
        animator.AddState("child", AnimationClips.FadeIn(1f, path: "Missing/Child"));
        animator.Play("child");
        ui.Runtime.Run(2, Frame);
        // The cast relies on the fixture's services logging to memory. Assert.Single fails on zero
        // lines as well as on two, so it covers both the report and its once-only rule.
        var lines = ((MemoryLog)ui.Runtime.Services.Log).Lines;
        Assert.Single(lines, l => l.Contains("'nope'"));
        Assert.Single(lines, l => l.Contains("layer 3"));
        Assert.Single(lines, l => l.Contains("Missing/Child"));
    }

    [Fact]
    public void Pop_in_overshoots_then_settles_and_fade_drives_the_widget_alpha()
    {
        UIImage icon = null!;
        UIText label = null!;
        Animator animator = null!;
        var ui = new UIFixture((f, scene) =>
        {
            icon = f.Add<UIImage>("HeadShotAnim", 0, 0, 100, 100);
            label = f.Add<UIText>("Text", 0, 0, 100, 100, icon.SceneObject);
            label.Text = "HEADSHOT";
            animator = icon.SceneObject.AddComponent<Animator>();
            animator.AddState("pop", AnimationClips.PopIn(1f));
            animator.AddState("fade", AnimationClips.FadeOut(1f, path: "Text"), layer: 1);
        });
        // The overshoot is brief and gone by the end, so the scale is sampled after each frame. No
        // Play call is needed, as "pop" is its layer's only state and starts by default.
        var peak = 0f;
        for (var i = 0; i < 10; i++)
        {
            ui.Runtime.Tick(Frame);
            peak = MathF.Max(peak, icon.Rect.LocalScale.X);
        }
        Assert.True(peak > 1.05f, $"peak {peak}");
        Assert.Equal(Vector2.One, icon.Rect.LocalScale);

        // "fade" has been running since activation as the only state on its layer; playing it
        // again restarts it, so five frames give an alpha of 0.5.
        animator.Play("fade", layer: 1);
        ui.Runtime.Run(5, Frame);
        Assert.Equal(0.5f, label.Rect.Alpha, 3);
        // The faded alpha must also reach the text's spans, not just the widget.
        Assert.Equal(0.5f, label.Spans[0].Color.A, 3);
    }

    [Fact]
    public void Three_dimensional_objects_move_and_scale_relative_to_their_own_pose()
    {
        var rt = new Runtime(EngineServices.Headless());
        Animator animator = null!;
        SceneObject lamp = null!;
        rt.RegisterScene(0, "World", scene =>
        {
            lamp = scene.CreateObject("Lamp");
            lamp.LocalPosition = new Vector3(5f, 2f, 0f);
            animator = lamp.AddComponent<Animator>();
            animator.AddState("bob", new AnimationClip("bob", loop: true)
                .Add(new Vector3Track { Property = TrackProperty.Position }.Key(0f, Vector3.Zero).Key(1f, new Vector3(0f, 1f, 0f)))
                .Add(new FloatTrack { Property = TrackProperty.Scale }.Key(0f, 1f).Key(1f, 3f)));
        });
        rt.LoadSceneNow(0);
        rt.Run(5, 0.1f); // starts when it wakes, in the first frame, and moves in that frame already
        Assert.Equal(5f, lamp.LocalPosition.X, 4);
        // Tracks are applied on top of the pose the lamp had when it started: halfway, y is 2 +
        // 0.5 and the scale is 1 + (3 - 1) * 0.5 = 2, while x keeps its 5.
        Assert.Equal(2.5f, lamp.LocalPosition.Y, 4);
        Assert.Equal(2f, lamp.LocalScale.Z, 4);
        Assert.Equal(1, rt.Animation().PlayingCount);
        // The clip loops and would never finish by itself, so the count can only drop to 0 through
        // StopAll.
        animator.StopAll();
        rt.Tick(0.1f);
        Assert.Equal(0, rt.Animation().PlayingCount);
    }

    [Theory]
    [InlineData(Easing.Linear)]
    [InlineData(Easing.Step)]
    [InlineData(Easing.InQuad)]
    [InlineData(Easing.OutQuad)]
    [InlineData(Easing.InOutQuad)]
    [InlineData(Easing.InCubic)]
    [InlineData(Easing.OutCubic)]
    [InlineData(Easing.InOutCubic)]
    [InlineData(Easing.InOutSine)]
    [InlineData(Easing.InBack)]
    [InlineData(Easing.OutBack)]
    [InlineData(Easing.OutBounce)]
    public void Every_easing_starts_at_0_and_ends_at_1(Easing easing)
    {
        Assert.Equal(0f, Ease.Apply(easing, 0f), 4);
        Assert.Equal(1f, Ease.Apply(easing, 1f), 4);
        // Input past 1 is clamped, so a clip that overruns its end holds the final value.
        Assert.Equal(1f, Ease.Apply(easing, 7f), 4);
    }
}
