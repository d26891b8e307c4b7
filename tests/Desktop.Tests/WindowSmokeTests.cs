using System.Globalization;
using System.Text.RegularExpressions;
using Ironyard.Desktop.Demo;
using Ironyard.Desktop.Tests.Support;

namespace Ironyard.Desktop.Tests;

/// <summary>
/// Runs the real game on the demo yard in a real window (960x540, so the HUD is laid out at
/// three quarters of its design size) and checks what it drew and what it logged.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowSmokeTests
{
    private const int Width = 960;
    private const int Height = 540;
    private const float UiScale = 0.75f;

    [SkippableFact]
    public void The_demo_yard_is_lit_and_its_hud_sits_where_the_scene_puts_it()
    {
        DisplayRequirement.SkipUnlessAvailable();
        using var temp = new TempDirectory();
        var (run, image, log) = RunDemo(temp, "1", "5:shot " + temp.Combine("early.png"));

        Assert.True(File.Exists(temp.Combine("early.png")), "the scripted shot on frame 5 was not written");
        Assert.Equal((Width, Height), (image.Width, image.Height));
        Assert.True(CountColours(image, 0, 0, Width, Height) > 2000, "the frame looks blank: too few distinct colours");

        // Lit, not flat: the yard between the HUD bands holds a wide spread of shades.
        var (levels, spread) = Shades(image, 0, 60, Width, 380);
        Assert.True(levels >= 80 && spread > 18, $"the 3D view looks flat: {levels} brightness levels in use, spread {spread:0.0}");

        // The health bar: anchored bottom left at (64, -28) design units, 280 x 30, filling from the left.
        var barLeft = (int)(64 * UiScale);
        var barBottom = Height - (int)(28 * UiScale);
        var fill = MatchShare(image, barLeft + 4, barBottom - 18, 30, 12, DemoScene.HealthFill, tolerance: 24);
        Assert.True(fill > 0.9, $"only {fill:P0} of the health bar's left end is its fill colour");
        Assert.True(MatchShare(image, Width / 2 - 40, Height - 30, 80, 20, DemoScene.HealthFill, tolerance: 24) < 0.05, "the fill colour also shows in the middle of the screen's bottom edge: the bar is misplaced");

        // The crosshair: white right at the centre.
        Assert.True(CountBright(image, Width / 2 - 8, Height / 2 - 8, 16, 16) >= 6, "no crosshair in the middle of the screen");

        Assert.Contains($"3D view renders at {Width}x{Height} (window {Width}x{Height}", log);
        Assert.Contains("closing after 45 frames", log);
        Assert.Contains("starting the desktop demo at scene 0", log);
        Assert.DoesNotContain("ERROR", log);
        _ = run;
    }

    [SkippableFact]
    public void A_lower_render_scale_draws_a_coarser_3d_view_under_a_sharp_hud()
    {
        DisplayRequirement.SkipUnlessAvailable();
        using var temp = new TempDirectory();
        var (_, full, _) = RunDemo(temp, "1", null);
        var (_, quarter, log) = RunDemo(temp, "0.25", null);

        Assert.Contains("3D view renders at 240x135 (window 960x540, quality scale 0.25)", log);
        // Fine detail of the 3D view (rain streaks, grid lines, edges) is gone at a quarter of the pixels...
        var fullDetail = Detail(full, 0, 70, Width, 360);
        var quarterDetail = Detail(quarter, 0, 70, Width, 360);
        Assert.True(quarterDetail < fullDetail * 0.5, $"3D detail {quarterDetail:0.0} at scale 0.25 against {fullDetail:0.0} at full scale");
        // ...while the HUD text is drawn at the window's resolution either way.
        var fullText = Detail(full, 16, 10, 230, 30);
        var quarterText = Detail(quarter, 16, 10, 230, 30);
        Assert.True(quarterText > fullText * 0.7, $"HUD text detail {quarterText:0.0} at scale 0.25 against {fullText:0.0}");
    }

    [SkippableFact]
    public void Scripted_keys_clicks_and_points_drive_the_window_like_a_player()
    {
        DisplayRequirement.SkipUnlessAvailable();
        using var temp = new TempDirectory();
        // The rain toggle: 190, 64 design units into the options panel, whose top-right corner is at (-24, 76).
        var panelLeft = Width - 24 * UiScale - 380 * UiScale;
        var toggle = new Vector2(panelLeft + (190 + 15) * UiScale, (76 + 64 + 15) * UiScale);
        string script = string.Create(CultureInfo.InvariantCulture,
            $"4:key F3; 8:click {DemoHud.OptionsButton}; 12:point {toggle.X:0} {toggle.Y:0}; 30:shot {temp.Combine("panel.png")}; 32:click {DemoHud.ShareButton}; 36:click ShareCopy");

        var (_, _, log) = RunDemo(temp, "1", script);
        var panel = PngImage.Load(temp.Combine("panel.png"));

        // F3: the debug panel darkens the top-left corner, with its graph below the text.
        var (_, overlaySky) = MeanLuminance(panel, 160, 50, 120, 40);
        Assert.True(overlaySky < 110, $"the top left is too bright ({overlaySky:0}) for the debug overlay to be up");
        // A bar is green, amber or red by its frame's time; a loaded machine draws slow ones, so any counts.
        var bars = MatchShare(panel, 18, 136, 40, 10, new Engine.Rendering.Color(90 / 255f, 220 / 255f, 120 / 255f), 40)
            + MatchShare(panel, 18, 136, 40, 10, new Engine.Rendering.Color(245 / 255f, 170 / 255f, 40 / 255f), 40)
            + MatchShare(panel, 18, 136, 40, 10, new Engine.Rendering.Color(240 / 255f, 70 / 255f, 60 / 255f), 40);
        Assert.True(bars > 0.3, "no frame-time bars in the debug overlay");
        // The options panel opened on the right, in its own dark colour.
        var (_, panelLuminance) = MeanLuminance(panel, (int)(panelLeft + 250 * UiScale), (int)(90 * UiScale), 50, 18);
        Assert.True(panelLuminance < 50, $"the options panel is not where it should be (brightness {panelLuminance:0})");
        // The point click on the rain toggle turned the rain off: the last frame drew only the smoke and sparks.
        var particles = int.Parse(Regex.Match(log, @"closing after \d+ frames.*particles (\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(particles < 300, $"{particles} particles drawn: the rain is still on");
        Assert.Contains("share sheet: text copied to the clipboard", log);
        Assert.DoesNotContain("no button named", log);
        Assert.DoesNotContain("nothing to click", log);
    }

    private static (GameRun Run, PngImage Image, string Log) RunDemo(TempDirectory temp, string renderScale, string? script)
    {
        string shot = temp.Combine($"demo-{renderScale}.png");
        var state = temp.Combine("state-" + renderScale);
        var args = new List<string>
        {
            "--frames", "45", "--screenshot", shot, "--profile", temp.Combine("profile"), "--seed", "7",
            "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture),
            "--render-scale", renderScale, "--demo",
        };
        if (script is not null)
        {
            args.Add("--script");
            args.Add(script);
        }
        GameRun run = GameProcess.Run(args, new Dictionary<string, string?> { ["XDG_STATE_HOME"] = state });
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run.StandardError}");
        return (run, PngImage.Load(shot), File.ReadAllText(Path.Combine(state, "ironyard", "ironyard.log")));
    }

    private static int CountColours(PngImage image, int left, int top, int width, int height)
    {
        var colours = new HashSet<int>();
        for (int y = top; y < top + height; y++)
            for (int x = left; x < left + width; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                colours.Add(r << 16 | g << 8 | b);
            }
        return colours.Count;
    }

    private static int Luminance(PngImage image, int x, int y)
    {
        var (r, g, b) = image.Pixel(x, y);
        return (r * 299 + g * 587 + b * 114) / 1000;
    }

    /// <summary>How many brightness levels hold at least 40 pixels, and the standard deviation of brightness.</summary>
    private static (int Levels, double Spread) Shades(PngImage image, int left, int top, int width, int height)
    {
        var histogram = new int[256];
        double sum = 0, sumSq = 0;
        for (int y = top; y < top + height; y++)
            for (int x = left; x < left + width; x++)
            {
                var l = Luminance(image, x, y);
                histogram[l]++;
                sum += l;
                sumSq += l * l;
            }
        var n = width * height;
        var mean = sum / n;
        return (histogram.Count(c => c >= 40), Math.Sqrt(sumSq / n - mean * mean));
    }

    private static (int Count, double Mean) MeanLuminance(PngImage image, int left, int top, int width, int height)
    {
        double sum = 0;
        for (int y = top; y < top + height; y++)
            for (int x = left; x < left + width; x++)
                sum += Luminance(image, x, y);
        return (width * height, sum / (width * height));
    }

    /// <summary>
    /// Mean bend of brightness between horizontal neighbours: sharp detail bends at every pixel, a
    /// picture stretched with bilinear filtering runs in straight ramps between its own pixels.
    /// </summary>
    private static double Detail(PngImage image, int left, int top, int width, int height)
    {
        double sum = 0;
        for (int y = top; y < top + height; y++)
            for (int x = left + 1; x < left + width - 1; x++)
                sum += Math.Abs(Luminance(image, x + 1, y) - 2 * Luminance(image, x, y) + Luminance(image, x - 1, y));
        return sum / (height * (width - 2)) * 100;
    }

    private static double MatchShare(PngImage image, int left, int top, int width, int height, Engine.Rendering.Color colour, int tolerance)
    {
        var (cr, cg, cb, _) = colour.ToBytes();
        var hits = 0;
        for (int y = top; y < top + height; y++)
            for (int x = left; x < left + width; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (Math.Abs(r - cr) <= tolerance && Math.Abs(g - cg) <= tolerance && Math.Abs(b - cb) <= tolerance)
                    hits++;
            }
        return hits / (double)(width * height);
    }

    private static int CountBright(PngImage image, int left, int top, int width, int height)
    {
        int count = 0;
        for (int y = top; y < top + height; y++)
            for (int x = left; x < left + width; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (r > 215 && g > 215 && b > 215)
                    count++;
            }
        return count;
    }
}
