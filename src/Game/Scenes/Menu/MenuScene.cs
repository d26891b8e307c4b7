using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Ads;
using Ironyard.Game.Audio.Synth;
using Ironyard.Game.Menu;
using Ironyard.Game.Scenes.Hud;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Scenes.Menu;

/// <summary>
/// Build position 1: the menu. The yard at dusk behind the main panel, the top bar with cash, gold and
/// experience, and every panel the menu controller moves between, each wired to its fields. Buttons
/// carry the names the controller's table knows; the page arrows, the settings rows and the reset
/// question's way out are the only controls that talk to the panels directly.
/// Layout is in design units of the 1280x720 canvas.
/// </summary>
public static partial class MenuScene
{
    public const string Name = "Menu";

    /// <summary>Level buttons on one page of the level list.</summary>
    public const int LevelsPerPage = 10;

    public static readonly string[] GenderOptions = ["Male", "Female", "Other"];

    private static readonly Color Screen = new(0.02f, 0.025f, 0.035f, 0.82f);
    private static readonly Color Heading = new(0.95f, 0.96f, 0.98f);
    private static readonly Color CashGreen = new(0.45f, 0.9f, 0.45f);
    private static readonly Color GoldYellow = new(1f, 0.84f, 0.25f);
    private static readonly Color DangerFace = new(0.62f, 0.16f, 0.12f, 0.97f);
    private static readonly Color Slot = new(0.1f, 0.12f, 0.15f, 0.92f);

    public static void Build(Scene scene)
    {
        var log = scene.Runtime.Log;
        var guns = GunShopData.LoadDefault(log);

        // The controller first, so it is the scene's button handler and wakes before its panels.
        var menu = scene.CreateObject("MainMenuManager").AddComponent(new MainMenuManager
        {
            GunNames = guns.GunNames,
            GunsPrices = guns.GunsPrices,
            upgradeWeapon = guns.Upgrades,
            StorePagePrefix = StorePage.LoadDefaultPrefix(log),
        });
        SceneAudio.BuildSoundManager(scene, SoundNames.MusicMenu);
        // A later copy removes itself when the splash already brought one.
        scene.CreateObject("AdsManager").AddComponent<AdsManager>();

        // Under everything: a plain camera, so a panel without the yard behind it still has a view.
        var baseCamera = scene.CreateObject("BaseCamera");
        baseCamera.AddComponent(new Camera { Depth = -10, ClearToSky = false, ClearColor = new Color(0.03f, 0.035f, 0.045f) });
        baseCamera.AddComponent<AudioListener>();

        BuildBackdrop(scene, menu);
        var canvas = Ui.Canvas(scene, "MenuCanvas", 0);
        BuildMainMenu(scene, canvas, menu);
        BuildEnvironments(scene, canvas, menu);
        BuildLevels(scene, canvas, menu);
        BuildLoadout(scene, canvas, menu, guns);
        BuildShop(scene, canvas, menu);
        BuildUpgrades(scene, canvas, menu);
        BuildStats(scene, canvas, menu);
        BuildSettings(scene, canvas, menu);
        BuildProfile(scene, canvas, menu);
        BuildTopBar(scene, canvas, menu);
        BuildExit(scene, canvas, menu);
        BuildResetQuestion(scene, canvas, menu);
        BuildLoading(scene, canvas, menu);
        BuildShowroom(scene, menu, guns.GunNames.Length);
    }

    // ---- the 3D world ----------------------------------------------------------------------------

    private static void BuildBackdrop(Scene scene, MainMenuManager menu)
    {
        var root = scene.CreateObject("EnvironmentObjects");
        var backdrop = Environments.MenuBackdrop.Create();
        Environments.EnvironmentBuilder.Build(scene, backdrop.Blueprint, root);
        var camera = scene.CreateObject("BackdropCamera", root);
        camera.Position = backdrop.CameraPosition;
        camera.LookAt(backdrop.CameraTarget);
        camera.AddComponent(new Camera { FieldOfView = 62f, FarClip = 600f });
        menu.EnvironmentObjects = root;
    }

    /// <summary>Well away from the yard: a turntable, a dark floor and studio lights, seen by its own camera.</summary>
    private static void BuildShowroom(Scene scene, MainMenuManager menu, int gunCount)
    {
        var origin = new Vector3(0f, -400f, 0f);
        var root = scene.CreateObject("GunShowroom");
        var stage = scene.CreateObject("Stage", root);
        stage.Position = origin;
        var render = scene.Runtime.Render();

        var camera = scene.CreateObject("ShowroomCamera", stage);
        camera.LocalPosition = new Vector3(0f, 0.72f, 3.1f);
        // Framed so the tallest gun stays clear of the shop's name band above and price band below.
        camera.LookAt(origin + new Vector3(0f, 0.46f, 0f));
        camera.AddComponent(new Camera { Depth = 10, FieldOfView = 38f, NearClip = 0.05f, FarClip = 50f, ClearToSky = false, ClearColor = new Color(0.05f, 0.055f, 0.07f) });

        var floor = new MeshBuilder().AddCylinder(Vector3.Zero, 0.9f, 0.06f, 48, Quaternion.Identity, new Color(0.13f, 0.14f, 0.16f))
            .AddCylinder(new Vector3(0f, -0.02f, 0f), 1.0f, 0.04f, 48, Quaternion.Identity, new Color(0.24f, 0.15f, 0.06f))
            .Build("Showroom plinth");
        scene.CreateObject("Plinth", stage).AddComponent(new MeshRenderer(floor, render.ColorMaterial(Color.White)) { CastShadows = false });
        var wall = new MeshBuilder().AddBox(new Vector3(0f, 1.2f, -2.2f), new Vector3(8f, 4f, 0.1f), Quaternion.Identity, new Color(0.09f, 0.1f, 0.12f)).Build("Showroom wall");
        scene.CreateObject("Wall", stage).AddComponent(new MeshRenderer(wall, render.ColorMaterial(Color.White)) { CastShadows = false });

        var key = scene.CreateObject("KeyLight", stage);
        key.LocalRotation = MathUtil.Euler(-38f, 28f, 0f);
        key.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.95f, 0.88f), Intensity = 1.3f });
        var warm = scene.CreateObject("WarmLight", stage);
        warm.LocalPosition = new Vector3(-1.4f, 1.1f, 1.2f);
        warm.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.62f, 0.25f), Intensity = 2.2f, Range = 6f });
        var rim = scene.CreateObject("RimLight", stage);
        rim.LocalPosition = new Vector3(1.3f, 0.9f, -1.2f);
        rim.AddComponent(new Light { Type = LightType.Point, Color = new Color(0.45f, 0.65f, 1f), Intensity = 2.4f, Range = 6f });

        var turntable = scene.CreateObject("AllGunsparent", stage);
        turntable.LocalPosition = new Vector3(0f, 0.03f, 0f);
        turntable.LocalRotation = MathUtil.Euler(0f, 25f, 0f);
        var white = render.ColorMaterial(Color.White);
        // Barrels to the right, every gun about as long as the plinth is wide, standing on it.
        var barrelRight = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        for (var n = 0; n < gunCount; n++)
        {
            var model = KitGunModels.Get(n);
            var bounds = model.Mesh.Bounds;
            var length = MathF.Max(bounds.Size.Z, 0.05f);
            var scale = 1.1f / length;
            var gun = scene.CreateObject("Gun " + n.ToString(System.Globalization.CultureInfo.InvariantCulture), turntable);
            gun.AddComponent(new MeshRenderer(model.Mesh, white)
            {
                CastShadows = false,
                MeshScale = new Vector3(scale),
                MeshRotation = barrelRight,
                MeshOffset = -Vector3.Transform(bounds.Center * scale, barrelRight) with { Y = 0.04f - bounds.Min.Y * scale },
            });
            gun.SetActive(false);
        }
        stage.AddComponent(new Device.ObjectRoateWithTouch { m_objecttorotate = turntable });
        root.AddComponent(new GunShowroom { Stage = stage, ShopPanel = menu.GunSelectionPanel, Turntable = turntable });
        stage.SetActive(false);
        menu.AllGunsparent = turntable;
    }

    /// <summary>The loadout's picture of a gun: the silhouette of its kind.</summary>
    private static string GunIcon(int gunNumber) => KitGunCatalog.Get(gunNumber).Class switch
    {
        KitGunClass.Pistol or KitGunClass.Revolver => "pistol",
        KitGunClass.Smg => "smg",
        KitGunClass.Shotgun => "shotgun",
        KitGunClass.SniperRifle => "sniper",
        _ => "rifle",
    };

    // ---- widget recipes ------------------------------------------------------------------------

    private static UIText Label(Scene scene, SceneObject parent, string name, string text, float size, UIAnchor anchor, Vector2 position, Vector2 box,
        HorizontalAlignment align = HorizontalAlignment.Left, bool bold = false, Color? color = null)
    {
        var t = Ui.Text(scene, parent, name, text, size, align, bold, color);
        t.Rect.Anchor(anchor, position, box);
        return t;
    }

    private static UIButton Button(Scene scene, SceneObject parent, string name, string label, UIAnchor anchor, Vector2 position, Vector2 size,
        bool accent = false, string? icon = null, float fontSize = 22f, Color? face = null)
    {
        var button = Ui.Button(scene, parent, name, label, fontSize: fontSize, accent: accent, icon: label.Length == 0 ? icon : null);
        button.Rect.Anchor(anchor, position, size);
        if (face is { } f)
            button.Color = f;
        if (label.Length > 0 && icon is not null)
        {
            // Icon at the left, the label in the rest.
            button.Label!.Rect.Stretch(left: size.Y * 0.9f);
            button.Label.AlignH = HorizontalAlignment.Left;
            var image = Ui.Icon(scene, button.SceneObject, "Icon", icon, Color.White);
            image.Rect.Anchor(UIAnchor.Left, new Vector2(size.Y * 0.22f, 0f), new Vector2(size.Y * 0.52f, size.Y * 0.52f));
        }
        return button;
    }

    /// <summary>A full-window screen under the top bar, with a card in the middle.</summary>
    private static (SceneObject screen, SceneObject card) ScreenWithCard(Scene scene, SceneObject canvas, string name, Vector2 size, Vector2 offset, string title)
    {
        var screen = Ui.Screen(scene, canvas, name, Screen);
        var card = Ui.CenterCard(scene, screen, "Card", size, offset).SceneObject;
        Label(scene, card, "Title", title, 30f, UIAnchor.StretchTop, new Vector2(0f, 18f), new Vector2(0f, 40f), HorizontalAlignment.Center, bold: true, color: Ui.Amber);
        return (screen, card);
    }

    /// <summary>
    /// Design units kept free along the bottom left for the banner ad (50 pixels high, so about 67
    /// units in a 960x540 window): nothing the player has to reach sits there.
    /// </summary>
    public const float BannerClearance = 76f;

    private static UIButton BackButton(Scene scene, SceneObject parent, string label = "BACK") =>
        Button(scene, parent, "6", label, UIAnchor.BottomLeft, new Vector2(24f, -BannerClearance - 8f), new Vector2(170f, 48f), icon: "back");

    /// <summary>Where the keyboard and gamepad selection lands when the panel opens.</summary>
    private static void Focus(SceneObject panel, params UISelectable?[] candidates) =>
        panel.AddComponent(new PanelFocus { Candidates = candidates });

    /// <summary>A dark strip that keeps a heading readable over the 3D view.</summary>
    private static UIPanel Band(Scene scene, SceneObject parent, string name, UIAnchor anchor, Vector2 position, float thickness, float alpha = 0.72f)
    {
        var band = Ui.Panel(scene, parent, name, new Color(0.02f, 0.025f, 0.035f, alpha), rounded: false);
        band.Rect.Anchor(anchor, position, new Vector2(0f, thickness));
        band.RaycastTarget = false;
        return band;
    }
}
