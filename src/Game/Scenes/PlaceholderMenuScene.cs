/*
 * Lays out a small mission picker and connects it to a PlaceholderMenu component, which holds all
 * the behaviour. Build creates the camera, the sound manager and the widgets, then passes the ones
 * that change at run time to that component. Clicks reach it by button name, and it answers by
 * updating the level text, the outlines and the loading panel. Starting a mission loads the scene
 * with the next build index, so the gameplay scene has to follow this one directly in the build
 * order.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Input;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Audio.Synth;
using Ironyard.Game.Scenes.Hud;

namespace Ironyard.Game.Scenes;

/// <summary>The stand-in menu scene: title, environment choice, level number and a start button.</summary>
public static class PlaceholderMenuScene
{
    public const string Name = "Menu";

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Camera");
        camera.AddComponent(new Camera { ClearToSky = false, ClearColor = new Color(0.04f, 0.045f, 0.06f) });
        camera.AddComponent<AudioListener>();
        SceneAudio.BuildSoundManager(scene, SoundNames.MusicMenu);

        var canvas = Ui.Canvas(scene, "MenuCanvas", 0);
        var title = Ui.Text(scene, canvas, "Title", "IRONYARD", 84f, HorizontalAlignment.Center, bold: true, color: Ui.Amber);
        title.Rect.Anchor(UIAnchor.Top, new Vector2(0f, 60f), new Vector2(900f, 100f));

        var card = Ui.CenterCard(scene, canvas, "Card", new Vector2(640f, 400f), new Vector2(0f, 50f)).SceneObject;
        var where = Ui.Text(scene, card, "EnvironmentLabel", "ENVIRONMENT", 20f, HorizontalAlignment.Center, bold: true, color: Ui.Muted);
        where.Rect.Anchor(UIAnchor.StretchTop, new Vector2(0f, 24f), new Vector2(0f, 28f));
        // The object name is the click command: "20" to "23" and "9" must match the cases in
        // PlaceholderMenu.OnButtonClick. A name without a case there only logs a message and
        // changes nothing.
        var industrial = Ui.Button(scene, card, "20", "INDUSTRIAL", KeyCode.I);
        // Centres at -140 and 140 with a width of 250 leave a 30-unit gap in the middle of the
        // card (-15 to 15).
        industrial.Rect.Anchor(UIAnchor.Top, new Vector2(-140f, 62f), new Vector2(250f, 60f));
        var dust = Ui.Button(scene, card, "21", "DUST", KeyCode.D);
        dust.Rect.Anchor(UIAnchor.Top, new Vector2(140f, 62f), new Vector2(250f, 60f));

        // An empty label with an icon makes this an arrow-only button. Stepping stops at the ends:
        // at level 1 another press stays at 1, and "23" likewise stops at
        // PlaceholderMenu.HighestLevel.
        var down = Ui.Button(scene, card, "22", "", KeyCode.Left, icon: "arrowleft");
        down.Rect.Anchor(UIAnchor.Top, new Vector2(-190f, 160f), new Vector2(70f, 70f));
        // The text here is only a starting value; PlaceholderMenu.Refresh overwrites it on start
        // and after each click, for example with the level carried over from the last mission.
        var level = Ui.Text(scene, card, "Level", "LEVEL 1", 44f, HorizontalAlignment.Center, bold: true);
        level.Rect.Anchor(UIAnchor.Top, new Vector2(0f, 160f), new Vector2(280f, 70f));
        var up = Ui.Button(scene, card, "23", "", KeyCode.Right, icon: "arrowright");
        up.Rect.Anchor(UIAnchor.Top, new Vector2(190f, 160f), new Vector2(70f, 70f));

        var start = Ui.Button(scene, card, "9", "START", KeyCode.Enter, hint: "[Enter]", accent: true, fontSize: 30f);
        start.Rect.Anchor(UIAnchor.Bottom, new Vector2(0f, -30f), new Vector2(340f, 70f));

        // Created active and hidden by PlaceholderMenu.OnStart. Pressing "9" shows it for the
        // StartDelay second before the scene changes.
        var loading = Ui.Screen(scene, canvas, "LoadingPanel", new Color(0.02f, 0.02f, 0.03f, 0.96f));
        var loadingText = Ui.Text(scene, loading, "Text", "LOADING…", 40f, HorizontalAlignment.Center, bold: true, color: Ui.Amber);
        loadingText.Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(500f, 60f));

        scene.CreateObject("PlaceholderMenu").AddComponent(new PlaceholderMenu
        {
            LevelText = level,
            IndustrialButton = industrial,
            DustButton = dust,
            LoadingPanel = loading,
        });
    }
}
