/*
 * Checks toasts and the share sheet, both reached through static members, on a headless runtime.
 * Each test calls NewRuntime first, then shows or shares something, advances real time where
 * toasts need it, and reads Toast or ShareSheet. The exact counts expected depend on that reset,
 * since static state outlives a single test.
 */
using Ironyard.Engine;
using Ironyard.Engine.Services;
using Ironyard.Sdk;
using Ironyard.Sdk.Native;

namespace Ironyard.Game.Tests.Sdk;

public sealed class NativeUiTests
{
    private const float Frame = 1f / 60f;

    private static Runtime NewRuntime()
    {
        SdkProcess.Reset();
        var rt = new Runtime(EngineServices.Headless(seed: 1));
        rt.NativeUi();
        return rt;
    }

    [Fact]
    public void Toasts_take_turns_and_expire_on_real_time_even_in_a_paused_game()
    {
        var rt = NewRuntime();
        rt.Clock.Speed = 0f;
        Toast.Show("first");
        Toast.Show("second", ToastLength.Long);
        Assert.Equal("first", Toast.Current!.Text);
        // The toast on screen still counts in Queue.
        Assert.Equal(2, Toast.Queue.Count);

        rt.RunFor(1.9f, Frame);
        Assert.Equal("first", Toast.Current!.Text);
        rt.RunFor(0.1f, Frame);
        Assert.Equal("second", Toast.Current!.Text);
        // The first toast ends at 2 s, and the second starts then with its full 3.5 s, losing
        // nothing to the wait.
        Assert.Equal(3.5f, Toast.Current.Remaining);

        rt.RunFor(3.5f, Frame);
        Assert.Null(Toast.Current);
        Assert.Empty(Toast.Queue);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.075f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.75f, 0.5f)]
    public void A_toast_fades_in_and_out(float seconds, float alpha)
    {
        var rt = NewRuntime();
        Toast.Show("AD NOT AVAILABLE AT THE MOMENT");
        // Steps of 0.0025 s reach 0.075 s in 30 whole steps, which 1/60 s frames would miss. Half
        // alpha there fits a 0.15 s fade-in, and at 1.75 s a 0.5 s fade-out before the end at 2 s.
        rt.RunFor(seconds, 1f / 400f);
        Assert.Equal(alpha, Toast.Current!.Alpha, 0.02f);
    }

    [Fact]
    public void Repeats_do_not_stack_and_floods_are_capped()
    {
        var rt = NewRuntime();
        Toast.Show("AD NOT AVAILABLE AT THE MOMENT");
        rt.RunFor(1f, Frame);
        Toast.Show("AD NOT AVAILABLE AT THE MOMENT"); // pressed again: the same toast starts over
        Assert.Single(Toast.Queue);
        // Without the restart 1 s would be left. About 1.85 s fits a restart just past the
        // fade-in.
        Assert.InRange(Toast.Current!.Remaining, 1.8f, 1.9f);

        Toast.Show("");
        for (var i = 0; i < 10; i++)
            Toast.Show("message " + i);
        Assert.Equal(Toast.MaxQueued, Toast.Queue.Count);
        var log = (MemoryLog)rt.Services.Log;
        Assert.Contains(log.Lines, l => l.Contains("toast: empty message ignored", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("toast: too many waiting", StringComparison.Ordinal));
    }

    [Fact]
    public void A_share_waits_for_the_host_to_complete_it()
    {
        NewRuntime();
        ShareSheet.Share("Ironyard", "https://store.example/details?id=com.ironyard.game");
        var first = ShareSheet.Pending!;
        Assert.True(first.IsLink);
        Assert.Null(first.Outcome);

        // Only one share is pending at a time, so a new one dismisses the one before.
        ShareSheet.Share("Ironyard", "come and play");
        Assert.Equal(ShareOutcome.Dismissed, first.Outcome);
        var second = ShareSheet.Pending!;
        Assert.False(second.IsLink);

        Assert.True(ShareSheet.Complete(ShareOutcome.Copied));
        Assert.Equal(ShareOutcome.Copied, second.Outcome);
        Assert.Null(ShareSheet.Pending);
        Assert.False(ShareSheet.Complete(ShareOutcome.Copied));

        // Blank text is refused and enters neither Pending nor History.
        ShareSheet.Share("Ironyard", " ");
        Assert.Null(ShareSheet.Pending);
        Assert.Equal(new[] { first, second }, ShareSheet.History);
    }
}
