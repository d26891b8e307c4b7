using Ironyard.Desktop.Tests.Support;

namespace Ironyard.Desktop.Tests;

/// <summary>Runs the real game in a real window and checks what it drew.</summary>
public class WindowSmokeTests
{
    private const int Width = 960;
    private const int Height = 540;

    [SkippableFact]
    public void Runs_the_requested_frames_and_writes_the_title_card_as_png()
    {
        DisplayRequirement.SkipUnlessAvailable();
        using var temp = new TempDirectory();
        string last = temp.Combine("shots", "last.png");
        string early = temp.Combine("early.png");

        GameRun run = GameProcess.Run(
            [
                "--frames", "30", "--screenshot", last, "--profile", temp.Combine("profile"),
                "--width", Width.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--height", Height.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--script", $"5:shot {early}",
            ],
            new Dictionary<string, string?> { ["XDG_STATE_HOME"] = temp.Combine("state") });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.StandardError}");
        Assert.True(File.Exists(last), $"no screenshot at {last}\n{run.StandardError}");
        Assert.True(File.Exists(early), "the scripted shot on frame 5 was not written");

        PngImage image = PngImage.Load(last);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        Assert.True(CountColours(image) > 64, "the frame looks blank: too few distinct colours");

        // Top-left is the dark sky; the name sits in the middle in near-white.
        (byte r, byte g, byte b) = image.Pixel(4, 4);
        Assert.True(r < 60 && g < 60 && b < 70, $"corner is ({r},{g},{b}), expected the dark sky");
        int centreBright = CountBright(image, Width * 3 / 10, Height * 3 / 10, Width * 4 / 10, Height / 5);
        int cornerBright = CountBright(image, 0, 0, Width * 4 / 10, Height / 5);
        Assert.True(centreBright > 500, $"only {centreBright} bright pixels where the title should be");
        Assert.Equal(0, cornerBright);

        Assert.Equal((Width, Height), Size(PngImage.Load(early)));
        string log = File.ReadAllText(temp.Combine("state", "ironyard", "ironyard.log"));
        Assert.Contains($"screenshot written: {last} ({Width}x{Height})", log);
        Assert.Contains("closing after 30 frames", log);
    }

    private static (int, int) Size(PngImage image) => (image.Width, image.Height);

    private static int CountColours(PngImage image)
    {
        var colours = new HashSet<int>();
        for (int i = 0; i < image.Rgba.Length; i += 4)
        {
            colours.Add(image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2]);
        }

        return colours.Count;
    }

    private static int CountBright(PngImage image, int left, int top, int width, int height)
    {
        int count = 0;
        for (int y = top; y < top + height; y++)
        {
            for (int x = left; x < left + width; x++)
            {
                (byte r, byte g, byte b) = image.Pixel(x, y);
                if (r > 200 && g > 200 && b > 200)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
