/*
 * Tests dropdown, slider, progress bar and toggle through the values they settle on, the
 * rectangles they report and the change events they raise. Each test creates its controls inside a
 * UIFixture callback, keeps them in locals and then sets properties or sends clicks and keys
 * through the fixture. Subscriptions are made after the set-up, so the recorded lists hold just
 * the changes made by the test itself. Expected positions are worked out from the sizes given at
 * creation.
 */
using Ironyard.Engine.Input;
using Ironyard.Engine.UI;

namespace Ironyard.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Dropdown_caption_follows_the_value_and_clicks_pick_from_the_open_list()
    {
        UIDropdown dd = null!;
        UIText caption = null!;
        var ui = new UIFixture((f, scene) =>
        {
            dd = f.Add<UIDropdown>("GenderDropdown", 100, 100, 200, 40);
            caption = scene.CreateObject("Label", dd.SceneObject).AddComponent<UIText>();
            dd.CaptionLabel = caption;
            dd.SetOptions(["Male", "Female", "Other"]);
        });
        Assert.Equal(0, dd.Value);
        Assert.Equal("Male", dd.CaptionText);
        var picked = new List<int>();
        dd.ValueChanged += picked.Add;

        // With three options the last index is 2, so 7 is clamped to 2, and the event reports the
        // clamped value.
        dd.Value = 7;
        Assert.Equal(2, dd.Value);
        Assert.Equal("Other", caption.Text);

        Assert.True(ui.UI.Click(dd.ScreenRect.Center));
        Assert.True(dd.IsOpen);
        Assert.Same(dd, ui.UI.OpenDropdown);
        var item = dd.ItemRect(1);
        // Rows are 36 high and the open list starts at the control's bottom edge, so item 1 begins
        // one row below that edge.
        Assert.Equal(dd.ScreenRect.Bottom + 36f, item.Y, 3);
        ui.UI.Click(item.Center);
        Assert.False(dd.IsOpen);
        Assert.Equal("Female", dd.CaptionText);
        Assert.Equal([2, 1], picked);

        // Keyboard: open, down, enter. A click outside just closes.
        ui.UI.SetSelected(dd);
        ui.TapAndTick(KeyCode.Enter);
        Assert.True(dd.IsOpen);
        // The open list starts at the current value 1, so a single Down reaches 2 and Enter picks
        // it.
        ui.TapAndTick(KeyCode.Down);
        ui.TapAndTick(KeyCode.Enter);
        Assert.Equal(2, dd.Value);
        dd.Show();
        ui.UI.Click(new Vector2(1000f, 600f));
        Assert.False(dd.IsOpen);
        Assert.Equal(2, dd.Value);

        dd.ClearOptions();
        // With no options left, no index is valid and the value becomes -1.
        Assert.Equal(-1, dd.Value);
        Assert.Equal("", dd.CaptionText);
    }

    [Fact]
    public void Dropdown_near_the_bottom_opens_upwards()
    {
        UIDropdown dd = null!;
        _ = new UIFixture((f, _) =>
        {
            // The control ends at 700, so three rows of 36 below it would reach 808. Opened
            // upwards, the list starts at 660 - 108 = 552.
            dd = f.Add<UIDropdown>("Low", 100, 660, 200, 40);
            dd.SetOptions(["a", "b", "c"]);
        });
        Assert.True(dd.OpensUpward);
        Assert.Equal(660f - 3 * 36f, dd.ListRect.Y, 3);
    }

    /// <summary>
    /// The rows cover a value above the maximum, one below the minimum, NaN, rounding to whole
    /// numbers and crossed limits. NaN falls back to the minimum, and when the minimum 1 exceeds
    /// the maximum 0.5 the minimum wins.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, false, 150f, 100f)]
    [InlineData(0f, 100f, false, -3f, 0f)]
    [InlineData(0f, 100f, false, float.NaN, 0f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(1f, 0.5f, false, 5f, 1f)]
    public void Slider_value_is_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        UISlider s = null!;
        _ = new UIFixture((f, _) => s = f.Add<UISlider>("XPSlider", 0, 0, 200, 20));
        s.Min = min;
        s.Max = max;
        s.WholeNumbers = whole;
        // The value is set last so that it meets the limits and rounding of this row and not the
        // slider's initial ones.
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Slider_follows_a_drag_and_the_arrow_keys_and_reports_changes()
    {
        UISlider s = null!;
        var ui = new UIFixture((f, _) => s = f.Add<UISlider>("Volume", 100, 100, 200, 20));
        s.Max = 10f;
        s.WholeNumbers = true;
        var seen = new List<float>();
        s.ValueChanged += seen.Add;
        var input = ui.Runtime.Services.Input;

        // A quarter of the track is exactly 2.5. The expected 3 means that halves go up here,
        // while MathF.Round by default would give the even 2.
        ui.MoveMouse(new Vector2(150f, 110f));
        input.ReportKey(KeyCode.MouseLeft, true);
        ui.Tick();
        Assert.Equal(3f, s.Value); // 50 of 200 px, rounded from 2.5
        // The pointer is now 100 px past the right end, but the button is still held, so the drag
        // goes on and the value stops at the maximum.
        ui.MoveMouse(new Vector2(400f, 110f));
        ui.Tick();
        Assert.Equal(10f, s.Value);
        Assert.Equal(300f, s.FillRect.Right, 3);
        input.ReportKey(KeyCode.MouseLeft, false);
        ui.Tick();

        // Nothing selects the slider explicitly; the drag must have done so for the key to reach
        // it. A step is 1 here.
        ui.TapAndTick(KeyCode.Left);
        Assert.Equal(9f, s.Value);
        // Setting the value it already has raises no event, so the list ends with a single 9.
        s.Value = 9f;
        Assert.Equal([3f, 10f, 9f], seen);
    }

    [Fact]
    public void Progress_bar_fills_from_its_side()
    {
        UIProgressBar bar = null!;
        _ = new UIFixture((f, _) => bar = f.Add<UIProgressBar>("StayForBombOrCaptureBar", 100, 100, 200, 20));
        bar.Value = 0.25f;
        Assert.Equal(new Rect(100, 100, 50, 20), bar.FillRect);
        bar.Direction = FillDirection.RightToLeft;
        // Filled from the right, the bar keeps its right edge at 300, so a quarter of 200 starts
        // at 250.
        Assert.Equal(new Rect(250, 100, 50, 20), bar.FillRect);
        bar.Value = 2f;
        Assert.Equal(1f, bar.NormalizedValue);
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        UIToggle a = null!, b = null!, auto = null!;
        UIToggleGroup group = null!;
        var ui = new UIFixture((f, scene) =>
        {
            auto = f.Add<UIToggle>("AutoFireToggle", 100, 100, 40, 40);
            group = scene.CreateObject("Group", f.CanvasObject).AddComponent<UIToggleGroup>();
            a = f.Add<UIToggle>("A", 100, 200, 40, 40);
            b = f.Add<UIToggle>("B", 200, 200, 40, 40);
            a.Group = group;
            b.Group = group;
            a.IsOn = true;
        });
        var states = new List<bool>();
        auto.ValueChanged += states.Add;
        ui.UI.Click(auto.ScreenRect.Center);
        ui.UI.Click(auto.ScreenRect.Center);
        Assert.Equal([true, false], states);

        // Turning one toggle of the group on turns the other off.
        ui.UI.Click(b.ScreenRect.Center);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        // Clicking the toggle that is already on leaves it on; without a group, as with the one
        // above, it would flip off.
        ui.UI.Click(b.ScreenRect.Center);
        Assert.True(b.IsOn);
        Assert.Same(b, group.ActiveToggle);
    }
}
