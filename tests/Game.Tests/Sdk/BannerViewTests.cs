/*
 * Checks where banners are placed on screens of different sizes and when they are seen. The
 * placement tests ask GetRect directly and need no world or loaded ad. The others load banners in
 * a simulated world, move time on, and compare each banner's visibility with the simulator's list
 * of banners.
 */
using Ironyard.Sdk.Ads;

namespace Ironyard.Game.Tests.Sdk;

public sealed class BannerViewTests
{
    /// <summary>
    /// Rectangles are x, y, width and height, with y growing downwards. Centred on 1920 by 1080, a
    /// 320 by 50 banner starts at (1920 - 320) / 2 = 800 and (1080 - 50) / 2 = 515. Smart banners
    /// take the full width, and their height depends on the screen: 32, 50 or 90 here.
    /// </summary>
    public static TheoryData<string, AdPosition, int, int, AdRect> Rects => new()
    {
        { "standard", AdPosition.Top, 1280, 720, new AdRect(480, 0, 320, 50) },
        { "standard", AdPosition.BottomLeft, 1280, 720, new AdRect(0, 670, 320, 50) },
        { "standard", AdPosition.BottomRight, 1920, 1080, new AdRect(1600, 1030, 320, 50) },
        { "standard", AdPosition.Center, 1920, 1080, new AdRect(800, 515, 320, 50) },
        // Twice the reference height: twice the pixels.
        { "standard", AdPosition.TopRight, 3840, 2160, new AdRect(3200, 0, 640, 100) },
        { "smart", AdPosition.Top, 1280, 720, new AdRect(0, 0, 1280, 50) },
        { "smart", AdPosition.Bottom, 1920, 1080, new AdRect(0, 990, 1920, 90) },
        { "smart", AdPosition.Bottom, 800, 400, new AdRect(0, 368, 800, 32) },
        // A screen smaller than the banner: squeezed inside it.
        { "standard", AdPosition.Bottom, 200, 40, new AdRect(0, 0, 200, 40) },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void Banners_sit_at_their_place_in_pixels(string size, AdPosition position, int screenWidth, int screenHeight, AdRect expected)
    {
        var banner = new BannerView("unit/b", size == "smart" ? AdSize.Smart : AdSize.Standard, position);
        Assert.Equal(expected, banner.GetRect(screenWidth, screenHeight));
    }

    /// <summary>
    /// A position off the screen is pulled to the nearest edge: 5000 becomes 1280 - 320 = 960, and
    /// -30 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(100, 200, 100, 200)]
    [InlineData(5000, -30, 960, 0)]
    public void Custom_positions_stay_on_screen(int x, int y, int expectedX, int expectedY)
    {
        var banner = new BannerView("unit/b", AdSize.Standard, x, y);
        Assert.Equal(new AdRect(expectedX, expectedY, 320, 50), banner.GetRect(1280, 720));
    }

    [Fact]
    public void A_banner_appears_once_loaded_unless_hidden()
    {
        var w = new SdkWorld();
        var shown = w.Listen(new BannerView("unit/shown", AdSize.Standard, AdPosition.Top));
        var hidden = w.Listen(new BannerView("unit/hidden", AdSize.Smart, AdPosition.Bottom));
        shown.LoadAd(AdRequest.Empty);
        hidden.LoadAd(AdRequest.Empty);
        hidden.Hide(); // hidden before its ad arrives
        Assert.False(shown.IsVisible);

        w.RunFor(1f);
        Assert.True(shown.IsVisible);
        Assert.True(hidden.IsLoaded);
        Assert.False(hidden.IsVisible);
        // The list holds hidden banners as well, so being in it does not mean being visible.
        Assert.Equal(new[] { shown, hidden }, w.Sim.Banners);

        hidden.Show();
        shown.Hide();
        Assert.True(hidden.IsVisible);
        Assert.False(shown.IsVisible);

        hidden.Destroy();
        Assert.False(hidden.IsVisible);
        // Only Destroy takes a banner off the list; the hidden one stays.
        Assert.Equal(new[] { shown }, w.Sim.Banners);
    }

    [Fact]
    public void A_failed_refresh_keeps_the_ad_on_screen()
    {
        var w = new SdkWorld();
        var banner = w.Listen(new BannerView("unit/b", AdSize.Standard, AdPosition.Top));
        banner.LoadAd(AdRequest.Empty);
        w.RunFor(1f);

        w.Sim.FailNextLoad("No fill");
        banner.LoadAd(AdRequest.Builder().AddKeyword("shooter").Build());
        w.RunFor(1f);

        Assert.Equal(new[] { "Loaded", "FailedToLoad:No fill" }, w.Events);
        Assert.True(banner.IsVisible);
        // LastRequest is the refresh that failed, although the ad still on screen came from the
        // request before it.
        Assert.Equal(new[] { "shooter" }, banner.LastRequest!.Keywords);
    }
}
