using Ironyard.Desktop.Tests.Support;
using Ironyard.Engine.Input;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;
using Ironyard.Game.Settings;

namespace Ironyard.Desktop.Tests.EndToEnd;

/// <summary>
/// The game as a player meets it: real key presses, held keys, mouse moves and clicks into the real
/// window on a desktop with a window manager, and what the game then shows, stores and reports.
/// Three launches in all.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayerInputWindowTests
{
    private static readonly string[] Mission = ["--scene", "2", "--env", "1", "--level", "1", "--seed", "1"];

    [SkippableFact]
    public void A_new_player_types_a_name_rebinds_a_key_with_clicks_and_each_F12_writes_one_screenshot()
    {
        PlayerDesk.Require();
        using var temp = new TempDirectory();
        var profile = temp.Combine("profile");
        var shots = Path.Combine(profile, "screenshots");
        using var desk = PlayerDesk.Launch(temp.Path, "--profile", profile);

        // The form opens typing into the name; Enter moves on to the age.
        desk.WaitForButton("30");
        desk.WaitFrames(10);
        desk.Type("Ann Lee");
        // raylib queues keys and characters apart, so a key and a letter within one frame have no order.
        desk.Tap("Return");
        desk.WaitFrames(3);
        desk.Type("31");
        desk.WaitFrames(5);

        // One tap, far shorter than a frame: one file, in the screenshots folder, and a notice naming it.
        desk.Tap("F12");
        var notice = desk.Notice();
        Assert.True(notice is not null, "no notice after F12; the watch file says:\n" + string.Join('\n', desk.Watch()));
        Assert.StartsWith("Screenshot saved: " + shots, notice);
        Assert.Single(Directory.GetFiles(shots));
        Assert.Empty(Directory.GetFiles(temp.Path, "*.png"));

        desk.Tap("Return");
        desk.Click("7");
        desk.Click("BindMoveForward");
        desk.Tap("e");
        desk.WaitFrames(10);
        // The "press a key" prompt goes once the key is let go, so the next row takes a click.
        desk.Click("BindJump");
        desk.Tap("j");
        desk.WaitFrames(10);
        desk.Tap("F12");
        desk.WaitFrames(10);

        // Sliders and switches by clicks: the render scale changes the 3D view at once, the rest are stored.
        desk.ClickAt("RenderScaleSlider", 0.1f);
        desk.ClickAt("SensitivitySlider", 0.1f);
        desk.ClickAt("MusicSlider", 0.01f);
        desk.ClickAt("InvertY", 0.05f);
        desk.WaitFrames(10);
        // Fullscreen at once: the window takes the whole 1280x720 screen instead of its decorated share of it.
        desk.ClickAt("Fullscreen", 0.05f);
        desk.WaitFrames(30);
        var log = desk.Close();

        Assert.Contains("settings: E was Use; Use is now W", log);
        Assert.Equal(2, Directory.GetFiles(shots).Length);
        Assert.Empty(Directory.GetFiles(temp.Path, "*.png"));
        foreach (var file in Directory.GetFiles(shots))
            Assert.True(PngImage.Load(file).Width > 600, $"{file} is not a picture of the window");

        var store = new FileSettingsStore(profile, new MemoryLog());
        Assert.Equal("Ann Lee", store.GetString("username"));
        var options = PlayerSettings.Load(store, new MemoryLog());
        Assert.InRange(options.RenderScale, 0.25f, 0.45f);
        Assert.Contains($"quality scale {options.RenderScale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)})", log);
        Assert.InRange(options.MouseSensitivity, 0.4f, 0.8f);
        Assert.Equal(0f, options.MusicVolume);
        Assert.True(options.InvertY);
        Assert.True(options.Fullscreen);
        // Drawn at the lowered scale over the whole screen: both options took hold while the game ran.
        Assert.Contains($"(window 1280x720, quality scale {options.RenderScale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)})", log);
        var bindings = options.Bindings;
        Assert.Equal(KeyCode.E, bindings.KeyFor(BindingAction.MoveForward));
        Assert.Equal(KeyCode.W, bindings.KeyFor(BindingAction.Use));
        Assert.Equal(KeyCode.J, bindings.KeyFor(BindingAction.Jump));
    }

    [SkippableFact]
    public void In_a_mission_the_rebound_key_moves_the_mouse_turns_by_the_sensitivity_invert_flips_and_the_fov_changes_the_picture()
    {
        PlayerDesk.Require();
        using var temp = new TempDirectory();
        var low = Play(temp, "low", s =>
        {
            s.Bindings.Bind(BindingAction.MoveForward, KeyCode.E);
            s.MouseSensitivity = 0.5f;
            s.FieldOfView = 55;
        }, checkMovement: true);
        var high = Play(temp, "high", s =>
        {
            s.MouseSensitivity = 2f;
            s.FieldOfView = 100;
            s.InvertY = true;
        }, checkMovement: false);

        var expectedLow = 100f * PlayerSettings.KitDegreesPerPixel * 0.5f;
        Assert.InRange(-low.Yaw, expectedLow * 0.8f, expectedLow * 1.2f);
        Assert.InRange(high.Yaw / low.Yaw, 3.3f, 4.7f);
        Assert.True(low.Pitch != 0f && high.Pitch != 0f, $"the mouse moved up but the pitch did not change ({low.Pitch}, {high.Pitch})");
        Assert.True(MathF.Sign(low.Pitch) == -MathF.Sign(high.Pitch), $"invert Y did not flip the pitch: {low.Pitch} and {high.Pitch}");
        Assert.Equal((55f, 100f), (low.Fov, high.Fov));

        // Same spot, same heading, a different field of view: the middle of the picture differs.
        var a = PngImage.Load(low.Shot);
        var b = PngImage.Load(high.Shot);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var difference = MeanDifference(a, b, a.Width / 4, a.Height / 4, a.Width / 2, a.Height / 2);
        Assert.True(difference > 8.0, $"the middle of the view hardly changed with the field of view ({difference:0.0} per channel)");
    }

    private static (float Yaw, float Pitch, float Fov, string Shot) Play(TempDirectory temp, string name, Action<PlayerSettings> set, bool checkMovement)
    {
        var profile = temp.Combine(name);
        set(PlayerSettings.Load(new FileSettingsStore(profile, new MemoryLog()), new MemoryLog()));
        using var desk = PlayerDesk.Launch(temp.Path, ["--profile", profile, .. Mission]);
        desk.WaitForButton("1");
        desk.WaitFrames(10);
        desk.Tap("Return");
        desk.WaitForButton("6");
        desk.WaitFrames(20);
        desk.Tap("F12");
        desk.WaitFrames(5);

        if (checkMovement)
        {
            var start = desk.Player(desk.Frame).Position;
            desk.Hold("w", 700);
            desk.WaitFrames(15);
            var afterOld = desk.Player(desk.Frame).Position;
            desk.Hold("e", 700);
            desk.WaitFrames(15);
            var afterNew = desk.Player(desk.Frame).Position;
            Assert.True(Vector3.Distance(start, afterOld) < 0.05f, $"W, no longer bound to moving, moved the player from {start} to {afterOld}");
            Assert.True(Vector3.Distance(afterOld, afterNew) > 0.5f, $"E, now bound to moving forward, left the player at {afterNew}");
        }

        var before = desk.Player(desk.Frame);
        desk.MoveMouseBy(100, 0);
        desk.WaitFrames(10);
        var turned = desk.Player(desk.Frame);
        desk.MoveMouseBy(0, -50);
        desk.WaitFrames(10);
        var raised = desk.Player(desk.Frame);
        desk.Close();

        var shot = Directory.GetFiles(Path.Combine(profile, "screenshots")).Single();
        return (turned.Yaw - before.Yaw, raised.Pitch - turned.Pitch, before.Fov, shot);
    }

    private static double MeanDifference(PngImage a, PngImage b, int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var p = a.Pixel(x, y);
                var q = b.Pixel(x, y);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }
        }
        return sum / (3.0 * w * h);
    }
}
