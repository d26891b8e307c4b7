/*
 * Opens menu screens at two window sizes and checks that the banner rectangle covers no control
 * that can be pressed and no visible hint. Screens supplies a window size and a path of button
 * presses; the test replays the path in a fresh MenuWorld, brings the layout up to date and
 * compares screen rectangles.
 */
using Ironyard.Engine.UI;
using Ironyard.Sdk.Ads;

namespace Ironyard.Game.Tests.Menu;

/// <summary>The banner ad sits bottom left over every menu screen: nothing a player reads or presses may be under it.</summary>
public sealed class BannerClearanceTests
{
    /// <summary>
    /// Two sizes times nine paths give 18 cases. A path is split at spaces, so "1 20" presses 1 and
    /// then 20, and the empty path stays on the opening screen.
    /// </summary>
    public static TheoryData<int, int, string> Screens()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (1280, 720), (960, 540) })
            foreach (var path in new[] { "", "1", "1 20", "loadout", "loadout 33", "loadout 33 22", "7", "36", "31" })
                data.Add(w, h, path);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_control_or_hint_lies_under_the_banner(int width, int height, string path)
    {
        var world = new MenuWorld(MenuWorld.ReturningPlayer());
        world.Runtime.Services.Screen.SetWindowSize(width, height);
        world.Tick();
        foreach (var step in path.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "loadout")
                world.OpenLoadout();
            else
                world.Press(step);
        }
        world.Tick();
        world.UI.EnsureLayout();

        var banner = new BannerView("test", AdSize.Standard, AdPosition.BottomLeft).GetRect(width, height);
        var selectables = new List<UISelectable>();
        world.Runtime.FindAll(selectables);
        var texts = new List<UIText>();
        world.Runtime.FindAll(texts);
        var things = selectables.Where(s => s.IsInteractable && s.IsOnScreen).Select(s => (s.Name, s.ScreenRect))
            .Concat(texts.Where(t => t.IsOnScreen && t.Text.Length > 0 && t.Name == "Hint").Select(t => (t.Name, t.ScreenRect)));
        // Without this a screen on which nothing was found would pass, as the loop would have
        // nothing to check.
        Assert.NotEmpty(things);
        foreach (var (name, r) in things)
        {
            // The comparisons are strict, so a control that only touches the banner's edge is
            // clear of it.
            var overlaps = r.X < banner.X + banner.Width && r.X + r.Width > banner.X && r.Y < banner.Y + banner.Height && r.Y + r.Height > banner.Y;
            Assert.False(overlaps, $"'{name}' at {r} is under the banner at {banner.X},{banner.Y} {banner.Width}x{banner.Height} ({width}x{height}, after '{path}')");
        }
    }
}
