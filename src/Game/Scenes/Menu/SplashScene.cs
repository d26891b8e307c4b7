/*
 * Builds the opening screen as one flat canvas over a single camera, plus objects without visuals
 * that outlast it. Build runs once per scene load and only wires things together; everything that
 * happens afterwards comes from the components it adds. TimedFill drives the bar from the clock,
 * while MainMenuLoader, added last, handles the move to the menu. The two never reference each
 * other and share only the MainMenuLoader.Delay value.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Ads;
using Ironyard.Game.Device;
using Ironyard.Game.Scenes.Hud;

namespace Ironyard.Game.Scenes.Menu;

/// <summary>
/// Build position 0: the title card with a loading bar, and the objects that live for the whole run
/// (the ad manager, the device checks). <see cref="MainMenuLoader"/> moves on to the menu.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.AddComponent(new Camera { ClearToSky = false, ClearColor = new Color(0.03f, 0.035f, 0.045f) });

        // Once per process: the first copies survive every scene load.
        scene.CreateObject("ScreenResolution").AddComponent<ScreenResolution>();
        scene.CreateObject("MobileSpec").AddComponent<MobileSpec>();
        scene.CreateObject("AdsManager").AddComponent<AdsManager>();

        var canvas = Ui.Canvas(scene, "SplashCanvas", 0);
        var stripe = Ui.Panel(scene, canvas, "Stripe", new Color(1f, 0.68f, 0.2f, 0.9f), rounded: false);
        // Offsets from the centre grow downwards: title at -60, stripe at 10, tagline at 46, so
        // moving one means checking its neighbours.
        stripe.Rect.Anchor(UIAnchor.Center, new Vector2(0f, 10f), new Vector2(520f, 4f));
        var title = Ui.Text(scene, canvas, "Title", "IRONYARD", 110f, HorizontalAlignment.Center, bold: true, color: Ui.Amber);
        title.Rect.Anchor(UIAnchor.Center, new Vector2(0f, -60f), new Vector2(1000f, 130f));
        var tagline = Ui.Text(scene, canvas, "Tagline", "Hold the yard. Clear the town.", 28f, HorizontalAlignment.Center, color: Ui.Muted);
        tagline.Rect.Anchor(UIAnchor.Center, new Vector2(0f, 46f), new Vector2(900f, 40f));

        var barObject = scene.CreateObject("LoadingBar", canvas);
        var bar = barObject.AddComponent(new UIProgressBar { Min = 0f, Max = 1f, FillColor = Ui.Amber, CornerRadius = 4f });
        bar.Color = new Color(1f, 1f, 1f, 0.12f);
        bar.Rect.Anchor(UIAnchor.Bottom, new Vector2(0f, -110f), new Vector2(420f, 10f));
        // The bar shows elapsed real time, not loading progress: halfway through Delay it stands
        // at 0.5. Taking the duration from the loader's own constant keeps the two in step when
        // that value changes.
        barObject.AddComponent(new TimedFill { Bar = bar, Duration = MainMenuLoader.Delay });
        var loading = Ui.Text(scene, canvas, "Loading", "LOADING", 20f, HorizontalAlignment.Center, bold: true, color: Ui.Muted);
        loading.Rect.Anchor(UIAnchor.Bottom, new Vector2(0f, -128f), new Vector2(420f, 30f));

        scene.CreateObject("MainMenuLoader").AddComponent<MainMenuLoader>();
    }
}
