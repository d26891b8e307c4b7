/*
 * Sets up a title card whose loading bar belongs to the loader: Build registers the game's sounds,
 * draws the text and an empty bar, and finally hands that bar to MainMenuLoader. No other
 * component here touches the bar, so its movement depends on that one reference.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Audio;
using Ironyard.Game.Scenes.Hud;

namespace Ironyard.Game.Scenes;

/// <summary>The title card the game opens on, with a loading bar; it moves on to the menu by itself.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(Scene scene)
    {
        // Called for its effect alone, as the returned clip set is dropped;
        // SceneAudio.BuildSoundManager calls it again to get the clips.
        GameSounds.Register(scene.Runtime);
        var camera = scene.CreateObject("Camera");
        camera.AddComponent(new Camera { ClearToSky = false, ClearColor = new Color(0.03f, 0.035f, 0.045f) });

        var canvas = Ui.Canvas(scene, "SplashCanvas", 0);
        var title = Ui.Text(scene, canvas, "Title", "IRONYARD", 110f, HorizontalAlignment.Center, bold: true, color: Ui.Amber);
        title.Rect.Anchor(UIAnchor.Center, new Vector2(0f, -60f), new Vector2(1000f, 130f));
        var tagline = Ui.Text(scene, canvas, "Tagline", "Hold the yard. Clear the town.", 28f, HorizontalAlignment.Center, color: Ui.Muted);
        tagline.Rect.Anchor(UIAnchor.Center, new Vector2(0f, 30f), new Vector2(900f, 40f));

        var barObject = scene.CreateObject("LoadingBar", canvas);
        var bar = barObject.AddComponent(new UIProgressBar { Min = 0f, Max = 1f, FillColor = Ui.Amber, CornerRadius = 4f });
        bar.Color = new Color(1f, 1f, 1f, 0.12f);
        // Negative offsets lift a widget from the bottom edge, so the label at -128 sits 18 units
        // above the bar at -110.
        bar.Rect.Anchor(UIAnchor.Bottom, new Vector2(0f, -110f), new Vector2(420f, 10f));
        var loading = Ui.Text(scene, canvas, "Loading", "LOADING", 20f, HorizontalAlignment.Center, bold: true, color: Ui.Muted);
        loading.Rect.Anchor(UIAnchor.Bottom, new Vector2(0f, -128f), new Vector2(420f, 30f));

        scene.CreateObject("MainMenuLoader").AddComponent(new MainMenuLoader { LoadingBar = bar });
    }
}
