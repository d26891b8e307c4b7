/*
 * Checks the view-angle arithmetic of PlayerSettings, the hand-over of settings to a KitPlayer and
 * the crosshair colour tables. The chosen angle is vertical: it is kept at 16:9 and 21:9, while a
 * narrower window gets a larger one so that the sides stay in view. Expected angles are literal
 * numbers, so a changed formula shows up here even if it still agrees with itself.
 */
using Ironyard.Engine.Rendering;
using Ironyard.Game.Settings;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Tests.Settings;

public sealed class FieldOfViewTests
{
    private const float Wide = 16f / 9f;

    [Theory]
    [InlineData(70)]
    [InlineData(55)]
    [InlineData(100)]
    public void Wide_windows_keep_the_vertical_view_and_see_more_at_the_sides(int baseFov)
    {
        Assert.Equal(baseFov, PlayerSettings.EffectiveFov(baseFov, Wide), 3);
        Assert.Equal(baseFov, PlayerSettings.EffectiveFov(baseFov, 21f / 9f), 3);
        // The margin is tightest at 100 degrees, where the horizontal view grows from about 129.5
        // to 140.4; at 70 it grows from about 102.5 to 117.1.
        Assert.True(PlayerSettings.HorizontalFov(baseFov, 21f / 9f) > PlayerSettings.HorizontalFov(baseFov, Wide) + 10f);
    }

    [Theory]
    [InlineData(70, 86.07f)]
    [InlineData(55, 69.53f)]
    [InlineData(100, 115.63f)]
    public void A_4_by_3_window_opens_up_to_see_as_far_to_the_sides_as_16_by_9(int baseFov, float vertical)
    {
        // For 70, tan 35° × 16/9 ÷ 4/3 is about 0.934, the tangent of 43.03°, which doubles to
        // 86.07.
        var fov = PlayerSettings.EffectiveFov(baseFov, 4f / 3f);
        Assert.Equal(vertical, fov, 1);
        Assert.Equal(PlayerSettings.HorizontalFov(baseFov, Wide), PlayerSettings.HorizontalFov(fov, 4f / 3f), 2);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Tall_or_nonsense_shapes_stay_within_bounds(float aspect)
    {
        var fov = PlayerSettings.EffectiveFov(100, aspect);
        // A NaN result would fail here too, because it compares as lower than 100.
        Assert.InRange(fov, 100f, PlayerSettings.MaxEffectiveFov);
    }

    [Fact]
    public void The_kit_player_gets_the_view_mouse_and_keys()
    {
        var settings = PlayerSettings.Load(new Ironyard.Engine.Storage.MemorySettingsStore(), new Ironyard.Engine.Services.MemoryLog());
        settings.FieldOfView = 70;
        settings.MouseSensitivity = 2f;
        settings.InvertY = true;
        settings.HeadBob = false;
        settings.Bindings.Bind(BindingAction.Jump, Ironyard.Engine.Input.KeyCode.F);
        var player = new KitPlayer();

        settings.ApplyTo(player, 4f / 3f);

        Assert.Equal(86.07f, player.fieldOfView, 1);
        // The sensitivity is rescaled on its way to the kit: a setting of 2 arrives as 0.24.
        Assert.Equal(0.24f, player.mouseSensitivity, 5);
        Assert.True(player.invertY);
        Assert.False(player.headBob);
        Assert.Equal(Ironyard.Engine.Input.KeyCode.F, player.controls.KeysOf(KitAction.Jump)[0]);
    }

    [Fact]
    public void Every_palette_has_four_distinct_colours_and_out_of_range_factions_read_as_hostile()
    {
        foreach (var palette in Enum.GetValues<CrosshairPalette>())
        {
            var colors = CrosshairColors.For(palette);
            Assert.Equal(CrosshairColors.FactionCount, colors.Length);
            Assert.Equal(CrosshairColors.FactionCount, colors.Distinct().Count());
            Assert.Equal(Color.White, colors[0]);
            // The two ends differ: a number past the last faction takes entry 2, a negative one
            // takes entry 0.
            Assert.Equal(colors[2], CrosshairColors.Get(palette, 7));
            Assert.Equal(colors[0], CrosshairColors.Get(palette, -1));
        }
        Assert.Equal(new[] { Color.White, Color.Green, Color.Red, Color.Magenta }, CrosshairColors.For(CrosshairPalette.Default));
    }
}
