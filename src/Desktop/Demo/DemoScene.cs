/*
 * Builds the demo yard in code, from primitive shapes with fixed positions. Register hands Build
 * to the runtime; Build sets the dusk look, places the sun, the scenery and the props, then adds
 * the camera, the particles and last the HUD. That order matters at the end, because the rain
 * needs the camera object and the HUD needs the rain and the orbit to wire its controls to them.
 * The small helpers at the bottom each create a scene object, put one widget on it and return the
 * widget for further setting.
 */
using Ironyard.Engine;
using Ironyard.Engine.Effects;
using Ironyard.Engine.Input;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;

namespace Ironyard.Desktop.Demo;

/// <summary>
/// The desktop's stand-in scene until the game's own are ready: a walled yard at dusk with stacked
/// crates, shipping containers, barrels, lamps with point lights, a few moving props, rain and a
/// HUD (health bar, ammunition, crosshair, an options button). It exercises every path of the
/// renderer: merged static geometry, instanced moving props, patterns, glow, fog, particles.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";

    /// <summary>Colour of the health bar's fill (the window tests look for it bottom left).</summary>
    public static readonly Color HealthFill = new(0.86f, 0.2f, 0.16f);

    /// <summary>
    /// Only the build method is registered here; the scene's objects are made when Build is called.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.RegisterScene(0, SceneName, Build);

    /// <summary>
    /// Sets the whole environment, not just the colours, so DemoHud.SetSky can call it to return
    /// from noon or night.
    /// </summary>
    public static void ApplyDusk(RenderEnvironment env)
    {
        env.SkyTop = new Color(0.16f, 0.24f, 0.42f);
        env.SkyHorizon = new Color(0.78f, 0.6f, 0.46f);
        env.SkyGround = new Color(0.2f, 0.19f, 0.18f);
        env.Fog = FogMode.Linear;
        env.FogStart = 30f;
        env.FogEnd = 150f;
        env.FogColor = new Color(0.62f, 0.52f, 0.45f);
        env.AmbientColor = new Color(0.42f, 0.44f, 0.52f);
        env.AmbientIntensity = 0.85f;
    }

    public static void Build(Scene scene)
    {
        var world = scene.Runtime.Render();
        ApplyDusk(world.Environment);

        var sun = scene.CreateObject("Sun");
        // DemoHud.SetSky repeats this angle, colour and intensity for its dusk setting.
        sun.Rotation = MathUtil.Euler(-24f, 35f, 0f);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.82f, 0.62f), Intensity = 1.05f });

        BuildGround(scene);
        BuildWalls(scene);
        BuildCrates(scene);
        BuildContainers(scene);
        BuildBarrels(scene);
        BuildLamps(scene);
        BuildMovingProps(scene);

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.AddComponent(new Camera { FieldOfView = 62f, NearClip = 0.1f, FarClip = 400f });
        // Kept for the HUD, whose speed slider changes this orbit while the scene runs.
        var orbit = cameraObject.AddComponent(new DemoOrbit());

        var rain = ParticlePresets.Rain(scene, cameraObject);
        var smoke = ParticlePresets.Smoke(scene, new Vector3(-9f, 5.6f, -8f));
        // The two effects are set to loop so that they stay visible for as long as the demo runs.
        smoke.Looping = true;
        var sparks = ParticlePresets.Create(scene, ParticlePreset.ImpactSparks, new Vector3(6.5f, 0.9f, 3.5f));
        sparks.Looping = true;
        sparks.PlayOnWake = true;
        sparks.Duration = 0.6f;
        sparks.Play();

        BuildHud(scene, rain.SceneObject, orbit);
    }

    private static void BuildGround(Scene scene)
    {
        var concrete = new Material(new Color(0.46f, 0.45f, 0.43f), "Yard concrete")
        {
            Pattern = MaterialPattern.Grid,
            PatternColor = new Color(0.36f, 0.35f, 0.34f),
            PatternScale = 0.25f,
            Specular = 0.05f,
        };
        Shapes.Create(scene, "Ground", Vector3.Zero, Mesh.UnitPlane, concrete, new Vector3(120f, 1f, 120f), isStatic: true);

        var asphalt = new Material(new Color(0.2f, 0.2f, 0.21f), "Road") { Pattern = MaterialPattern.Noise, PatternColor = new Color(0.26f, 0.25f, 0.25f), PatternScale = 2f, Specular = 0.1f };
        // Raised by 0.01 so the road does not lie in the same plane as the ground and flicker
        // against it. Its length of 56 reaches from wall to wall.
        Shapes.Create(scene, "Road", new Vector3(0f, 0.01f, 0f), Mesh.UnitPlane, asphalt, new Vector3(6f, 1f, 56f), isStatic: true);
    }

    private static void BuildWalls(Scene scene)
    {
        var wall = new Material(new Color(0.55f, 0.53f, 0.5f), "Wall") { Specular = 0.05f };
        var hazard = new Material(new Color(0.95f, 0.65f, 0.1f), "Hazard paint") { Pattern = MaterialPattern.Stripes, PatternColor = new Color(0.08f, 0.08f, 0.08f), PatternScale = 1f };
        const float half = 28f;
        for (var side = 0; side < 4; side++)
        {
            // Sides 0 and 1 run along X at z = 28 and -28; sides 2 and 3 run along Z at x = 28 and
            // -28.
            var alongX = side < 2;
            var sign = side % 2 == 0 ? 1f : -1f;
            // The centre height is half the wall's 4, so its foot stands on the ground.
            var centre = alongX ? new Vector3(0f, 2f, sign * half) : new Vector3(sign * half, 2f, 0f);
            var size = alongX ? new Vector3(half * 2f, 4f, 0.6f) : new Vector3(0.6f, 4f, half * 2f);
            Shapes.Create(scene, "Wall", centre, Mesh.UnitBox, wall, size, isStatic: true);
            // At 0.7 thick against the wall's 0.6, the stripe stands out 0.05 on each face, so the
            // paint is not hidden in the wall.
            var stripe = alongX ? new Vector3(half * 2f, 0.5f, 0.7f) : new Vector3(0.7f, 0.5f, half * 2f);
            Shapes.Create(scene, "Wall stripe", centre with { Y = 0.25f }, Mesh.UnitBox, hazard, stripe, isStatic: true);
        }
    }

    private static void BuildCrates(Scene scene)
    {
        // The fixed seed gives the same yard on each build. The draws share one sequence, so
        // adding or moving a call to random changes the crates after it.
        var random = new Random(7);
        Color[] woods = [new(0.55f, 0.38f, 0.2f), new(0.45f, 0.42f, 0.25f), new(0.6f, 0.45f, 0.28f)];
        // Allocated outside the loop and reused for each cluster, because stackalloc memory is not
        // released until the method returns.
        Span<Vector3> bases = stackalloc Vector3[4];
        Span<float> sizes = stackalloc float[4];
        for (var cluster = 0; cluster < 7; cluster++)
        {
            // Spreads the seven clusters evenly round a circle of radius 13, turned by 0.4
            // radians.
            var a = cluster / 7f * MathF.Tau + 0.4f;
            var centre = new Vector3(MathF.Cos(a) * 13f, 0f, MathF.Sin(a) * 13f);
            for (var i = 0; i < 6; i++)
            {
                var size = random.Next(2) == 0 ? 1.2f : 0.9f;
                Vector3 p;
                if (i < 4)
                {
                    // Four on the ground in a rough square, then two stacked on the first two.
                    var offset = new Vector3((i % 2) * 1.4f - 0.7f, 0f, (i / 2) * 1.4f - 0.7f);
                    // Shifts the crate by up to 0.15 either way, so the square looks hand-stacked.
                    offset += new Vector3((float)random.NextDouble() * 0.3f - 0.15f, 0f, (float)random.NextDouble() * 0.3f - 0.15f);
                    p = centre + offset + new Vector3(0f, size * 0.5f, 0f);
                    // Remembered for the two upper crates, which come later in the same cluster
                    // and rest on crates 0 and 1.
                    bases[i] = p;
                    sizes[i] = size;
                }
                else
                {
                    var below = i - 4;
                    // An upper crate is never larger than the one below it: a 1.2 drawn above a
                    // 0.9 becomes 0.9.
                    size = MathF.Min(size, sizes[below]);
                    // Half of each height lifts the crate to rest on the lower one's top. A 0.9
                    // crate on a 1.2 one has its centre at 0.6 + 0.6 + 0.45 = 1.65 and its
                    // underside at 1.2.
                    p = bases[below] + new Vector3(0f, sizes[below] * 0.5f + size * 0.5f, 0f);
                }
                var crate = Shapes.Box(scene, "Crate", p, new Vector3(size), woods[random.Next(woods.Length)], isStatic: true);
                // Turns each crate by up to 15 degrees either way.
                crate.SceneObject.Rotation = MathUtil.Euler(0f, (float)random.NextDouble() * 30f - 15f, 0f);
            }
        }
    }

    private static void BuildContainers(Scene scene)
    {
        Color[] paints = [new(0.62f, 0.16f, 0.12f), new(0.14f, 0.3f, 0.52f), new(0.2f, 0.42f, 0.26f)];
        for (var i = 0; i < 3; i++)
        {
            var m = new Material(paints[i], "Container " + i) { Pattern = MaterialPattern.Stripes, PatternColor = paints[i] * 0.75f, PatternScale = 3f, Specular = 0.35f };
            // The first two stand on the ground, with centres at half the 2.6 height. The third is
            // one container higher, at y = 3.9, with its z midway between the other two.
            var p = new Vector3(-16f + i * 0.2f, 1.3f + (i == 2 ? 2.6f : 0f), -8f + (i == 1 ? 2.6f : 0f) + (i == 2 ? 1.3f : 0f));
            var box = Shapes.Create(scene, "Container", p, Mesh.UnitBox, m, new Vector3(2.4f, 2.6f, 7.5f), isStatic: true);
            box.SceneObject.Rotation = MathUtil.Euler(0f, 12f * i - 6f, 0f);
        }
        var shed = new Material(new Color(0.5f, 0.52f, 0.55f), "Shed") { Specular = 0.6f };
        Shapes.Create(scene, "Shed", new Vector3(15f, 2.5f, -16f), Mesh.UnitBox, shed, new Vector3(9f, 5f, 7f), isStatic: true);
        var roof = new Material(new Color(0.3f, 0.32f, 0.36f), "Shed roof") { Pattern = MaterialPattern.Checker, PatternColor = new Color(0.25f, 0.27f, 0.3f), PatternScale = 1f };
        // The shed's top is at y = 5, so a roof 0.3 thick centred at 5.15 rests on it, with an
        // overhang of 0.3 on each side.
        Shapes.Create(scene, "Shed roof", new Vector3(15f, 5.15f, -16f), Mesh.UnitBox, roof, new Vector3(9.6f, 0.3f, 7.6f), isStatic: true);
    }

    private static void BuildBarrels(Scene scene)
    {
        // Not static on purpose: two dozen barrels of three paints are three instanced draws.
        Color[] paints = [new(0.75f, 0.3f, 0.1f), new(0.15f, 0.4f, 0.6f), new(0.3f, 0.3f, 0.32f)];
        for (var i = 0; i < 24; i++)
        {
            // Two pallets of barrels standing in rows, a little out of line as real ones are.
            var pallet = i / 12;
            // Evaluated left to right as (i % 12) / 4, giving rows 0 to 2 of four barrels. Barrel
            // 17 is on pallet 1, row 1, column 1.
            var row = i % 12 / 4;
            var column = i % 4;
            // A sine of the index instead of a random number, so the disorder stays within 0.06
            // and is the same each time.
            var jitter = 0.06f * MathF.Sin(i * 2.3f);
            var p = new Vector3(5f + pallet * 4.5f + column * 0.92f + jitter, 0.6f, 1.5f + row * 0.92f - jitter);
            // Since 7 leaves 1 when divided by 3, the paint steps on with each barrel, and the
            // pallet number shifts the cycle by one. Barrel 17 gives 120 % 3 = 0, the first paint.
            Shapes.Cylinder(scene, "Barrel", p, 0.42f, 1.2f, paints[(i * 7 + pallet) % paints.Length]);
        }
    }

    private static void BuildLamps(Scene scene)
    {
        var pole = new Material(new Color(0.2f, 0.2f, 0.22f), "Lamp pole") { Specular = 0.5f };
        (Vector3 At, Color Light)[] lamps =
        [
            (new Vector3(-6f, 0f, 6f), new Color(1f, 0.62f, 0.28f)),
            (new Vector3(6f, 0f, -6f), new Color(0.35f, 0.75f, 1f)),
            (new Vector3(-8f, 0f, -12f), new Color(1f, 0.85f, 0.6f)),
            (new Vector3(10f, 0f, 10f), new Color(1f, 0.9f, 0.75f)),
        ];
        // The poles share one material, but each bulb needs its own because its glow takes the
        // lamp's colour.
        foreach (var (at, color) in lamps)
        {
            Shapes.Create(scene, "Lamp pole", at + new Vector3(0f, 2.2f, 0f), Mesh.UnitCylinder, pole, new Vector3(0.16f, 4.4f, 0.16f), isStatic: true);
            var bulbMaterial = new Material(color, "Lamp glow") { Unlit = true, Emission = color, EmissionStrength = 0.6f };
            var bulb = Shapes.Create(scene, "Lamp", at + new Vector3(0f, 4.5f, 0f), Mesh.UnitSphere, bulbMaterial, new Vector3(0.45f), isStatic: true);
            // The light sits on the bulb's own object, so it shines from where the glow is seen.
            bulb.SceneObject.AddComponent(new Light { Type = LightType.Point, Color = color, Intensity = 1.3f, Range = 10f });
        }
    }

    private static void BuildMovingProps(Scene scene)
    {
        var chrome = new Material(new Color(0.78f, 0.8f, 0.84f), "Chrome") { Specular = 0.95f };
        var warning = new Material(new Color(1f, 0.35f, 0.1f), "Warning light") { Emission = new Color(1f, 0.3f, 0.05f), EmissionStrength = 0.8f, Specular = 0.8f };
        // Five balls 2 apart from x = -4 to 4, with the glowing one in the middle. Phase goes up
        // by 50 a ball, so they are not all given the same starting point.
        for (var i = 0; i < 5; i++)
        {
            var p = new Vector3(-4f + i * 2f, 1.4f, -2.5f);
            // Left non-static, unlike the walls and crates, because a DemoSpinner is attached to
            // it.
            var sphere = Shapes.Create(scene, "Floating ball", p, Mesh.UnitSphere, i == 2 ? warning : chrome, new Vector3(0.9f));
            sphere.SceneObject.AddComponent(new DemoSpinner { DegreesPerSecond = 30f, Bob = 0.35f, Phase = i * 50f });
        }
        var cube = Shapes.Box(scene, "Turning crate", new Vector3(0f, 1.1f, 4f), new Vector3(1.4f), new Color(0.9f, 0.75f, 0.2f));
        cube.SceneObject.AddComponent(new DemoSpinner { Axis = new Vector3(0.3f, 1f, 0.2f), DegreesPerSecond = 40f, Bob = 0.2f });
        Shapes.Cone(scene, "Traffic cone", new Vector3(2.5f, 0.4f, 6f), 0.3f, 0.8f, new Color(1f, 0.45f, 0.1f));
        // The alpha of 0.35 goes together with the Transparent flag to let the yard show through
        // the pane.
        var glass = new Material(new Color(0.55f, 0.8f, 1f, 0.35f), "Glass") { Transparent = true, Specular = 0.9f };
        Shapes.Create(scene, "Glass pane", new Vector3(-3f, 1.5f, 8f), Mesh.UnitBox, glass, new Vector3(3f, 3f, 0.1f));
    }

    /// <summary>
    /// Lays out the HUD under one stretched canvas root. Offsets are measured from the anchor named
    /// in each call: positive y from the top edge, negative y from the bottom.
    /// </summary>
    private static void BuildHud(Scene scene, SceneObject rain, DemoOrbit orbit)
    {
        var root = scene.CreateObject("HUD");
        root.AddComponent(new Canvas { SortOrder = 10 });
        root.AddComponent<UIRect>().Stretch();
        // Added before the widgets exist, because BuildOptions needs it for its event handlers;
        // the widget properties are filled in at the end of this method.
        var hud = root.AddComponent(new DemoHud { Rain = rain, Orbit = orbit });

        var title = Text(scene, root, "Title", "IRONYARD <color=#F2A31D>\u00B7</color> desktop demo", 20f, HorizontalAlignment.Left);
        title.Rect.Anchor(UIAnchor.TopLeft, new Vector2(24f, 18f), new Vector2(520f, 30f));
        title.Color = new Color(0.92f, 0.93f, 0.95f, 0.85f);
        // Names can be written in any script: what the font has is drawn, the rest shows as boxes.
        var glyphs = Text(scene, root, "Glyphs", "<i>Ωμέγα · Привет · Łódź · Nguyễn · ★ ♥ · 名前 😀</i>", 16f, HorizontalAlignment.Left);
        glyphs.Rect.Anchor(UIAnchor.TopLeft, new Vector2(24f, 46f), new Vector2(520f, 24f));
        glyphs.Color = new Color(0.85f, 0.87f, 0.9f, 0.7f);

        // Health, bottom left: a heart, the bar and the number on it.
        var health = scene.CreateObject("Health", root);
        health.AddComponent<UIRect>().Anchor(UIAnchor.BottomLeft, new Vector2(64f, -28f), new Vector2(280f, 30f));
        var bar = health.AddComponent(new UIProgressBar { Min = 0f, Max = 100f, FillColor = HealthFill, CornerRadius = 6f });
        bar.Color = new Color(0f, 0f, 0f, 0.55f);
        // Bar and text both begin at 72, a matching placeholder until DemoHud.OnUpdate writes the
        // first live value.
        bar.SetValueWithoutNotify(72f);
        var healthText = Text(scene, health, "HealthText", "72", 22f, HorizontalAlignment.Center);
        // A child of the bar stretched over it, so the number stays centred if the bar is moved or
        // resized.
        healthText.Rect.Stretch();
        healthText.Bold = true;
        var heart = Image(scene, root, "HeartIcon", new Color(0.95f, 0.3f, 0.25f));
        heart.IconName = "heart";
        heart.Rect.Anchor(UIAnchor.BottomLeft, new Vector2(24f, -26f), new Vector2(34f, 34f));

        // Ammunition, bottom right.
        var ammo = Text(scene, root, "Ammo", "30 / 90", 46f, HorizontalAlignment.Right);
        ammo.Rect.Anchor(UIAnchor.BottomRight, new Vector2(-64f, -18f), new Vector2(260f, 60f));
        ammo.AlignV = VerticalAlignment.Bottom;
        ammo.Bold = true;
        var bullet = Image(scene, root, "AmmoIcon", new Color(0.95f, 0.78f, 0.35f));
        bullet.IconName = "bullet";
        bullet.Rect.Anchor(UIAnchor.BottomRight, new Vector2(-22f, -26f), new Vector2(36f, 40f));

        var crosshair = Image(scene, root, "Crosshair", Color.White);
        crosshair.IconName = "crosshair";
        crosshair.Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(28f, 28f));

        var options = Button(scene, root, DemoHud.OptionsButton, "Options", KeyCode.O);
        options.Rect.Anchor(UIAnchor.TopRight, new Vector2(-24f, 18f), new Vector2(170f, 46f));

        hud.HealthBar = bar;
        hud.HealthText = healthText;
        hud.AmmoText = ammo;
        // Comes after the rest because the panel's controls are wired to hud, rain and orbit as
        // they are made.
        hud.OptionsPanel = BuildOptions(scene, root, hud, rain, orbit);
    }

    /// <summary>
    /// Builds the panel from the top down with y as a running row position. Labels start at x = 20
    /// and controls at 190; at 170 wide a control ends at 360, leaving a margin of 20 in the
    /// panel's 380.
    /// </summary>
    private static SceneObject BuildOptions(Scene scene, SceneObject root, DemoHud hud, SceneObject rain, DemoOrbit orbit)
    {
        var panelObject = scene.CreateObject("Options panel", root);
        var panel = panelObject.AddComponent(new UIPanel { Rounded = true, CornerRadius = 10f, OutlineWidth = 1f, OutlineColor = new Color(1f, 1f, 1f, 0.12f) });
        // The Options button above ends at 18 + 46 = 64, so starting at 76 leaves a gap of 12
        // beneath it.
        panel.Rect.Anchor(UIAnchor.TopRight, new Vector2(-24f, 76f), new Vector2(380f, 470f));

        var heading = Text(scene, panelObject, "Heading", "<b>Options</b>", 28f, HorizontalAlignment.Left);
        heading.Rect.Anchor(UIAnchor.TopLeft, new Vector2(20f, 14f), new Vector2(300f, 36f));

        var y = 64f;
        Label(scene, panelObject, "Rain", y);
        // Starts on to match the rain, which is already in the scene; the handler switches the
        // whole rain object.
        var rainToggle = Control(scene, panelObject, "RainToggle", new UIToggle { IsOn = true }, y, new Vector2(30f, 30f));
        rainToggle.ValueChanged += on => rain.SetActive(on);

        y += 50f;
        Label(scene, panelObject, "Banner ad", y);
        var bannerToggle = Control(scene, panelObject, "BannerToggle", new UIToggle(), y, new Vector2(30f, 30f));
        // Starts off, as no banner exists until DemoHud.ShowBanner is first called with true.
        bannerToggle.ValueChanged += hud.ShowBanner;

        y += 50f;
        Label(scene, panelObject, "Render scale", y);
        // Labels are 30 high, so a row's middle is y + 15. A slider 14 high is moved down by 8,
        // and a box 38 high is moved up by 4, to share that middle.
        var scale = Control(scene, panelObject, "RenderScale", new UISlider { Min = 0.25f, Max = 1f, HandleSize = 22f }, y + 8f, new Vector2(170f, 14f));
        // The current scale is put in before the handler is attached and without notifying, so
        // opening the demo does not change the setting.
        scale.SetValueWithoutNotify(scene.Runtime.Services.Screen.QualityScale);
        scale.ValueChanged += v => scene.Runtime.Services.Screen.QualityScale = v;

        y += 50f;
        Label(scene, panelObject, "Sky", y);
        var sky = Control(scene, panelObject, "Sky", new UIDropdown { FontSize = 20f, ItemHeight = 34f }, y - 4f, new Vector2(170f, 38f));
        // The order is a contract with DemoHud.SetSky, which gets the index: 1 is noon, 2 is night
        // and anything else is dusk.
        sky.SetOptions(["Dusk", "Noon", "Night"]);
        sky.ValueChanged += hud.SetSky;

        y += 54f;
        Label(scene, panelObject, "Orbit speed", y);
        var speed = Control(scene, panelObject, "OrbitSpeed", new UISlider { Min = 0f, Max = 20f, HandleSize = 22f }, y + 8f, new Vector2(170f, 14f));
        // Takes the orbit's own starting speed, so the handle agrees with the motion; 0 at the
        // left end stops the camera.
        speed.SetValueWithoutNotify(orbit.Speed);
        speed.ValueChanged += v => orbit.Speed = v;

        y += 50f;
        Label(scene, panelObject, "Name", y);
        Control(scene, panelObject, "Name", new UITextInput { Placeholder = "Your name", CharacterLimit = 16, ContentType = InputContentType.Name, FontSize = 20f, Padding = 8f }, y - 4f, new Vector2(170f, 38f));

        // The three buttons share a row: 20 to 124, 134 to 246 and 256 to 360, with gaps of 10.
        // Their tops are at 406, and the name box above ends at 352.
        var share = Button(scene, panelObject, DemoHud.ShareButton, "Share", KeyCode.None);
        share.Rect.Anchor(UIAnchor.BottomLeft, new Vector2(20f, -20f), new Vector2(104f, 44f));
        var advert = Button(scene, panelObject, DemoHud.AdvertButton, "Advert", KeyCode.None);
        advert.Rect.Anchor(UIAnchor.Bottom, new Vector2(0f, -20f), new Vector2(112f, 44f));
        var close = Button(scene, panelObject, DemoHud.CloseButton, "Close", KeyCode.Escape);
        close.Rect.Anchor(UIAnchor.BottomRight, new Vector2(-20f, -20f), new Vector2(104f, 44f));

        // Hidden once fully built; DemoHud turns it on and off from the Options and Close buttons.
        panelObject.SetActive(false);
        return panelObject;
    }

    private static void Label(Scene scene, SceneObject parent, string text, float y)
    {
        var label = Text(scene, parent, text + " label", text, 20f, HorizontalAlignment.Left);
        label.AlignV = VerticalAlignment.Middle;
        label.Rect.Anchor(UIAnchor.TopLeft, new Vector2(20f, y), new Vector2(170f, 30f));
    }

    /// <summary>
    /// Puts an already configured widget on a new object in the control column. It returns the
    /// widget with its own type, so the caller can attach handlers such as ValueChanged without a
    /// cast.
    /// </summary>
    private static T Control<T>(Scene scene, SceneObject parent, string name, T control, float y, Vector2 size) where T : UIWidget
    {
        var o = scene.CreateObject(name, parent);
        var c = o.AddComponent(control);
        c.Rect.Anchor(UIAnchor.TopLeft, new Vector2(190f, y), size);
        return c;
    }

    /// <summary>
    /// The name identifies the button to DemoHud.OnButtonClick, while the label is only what the
    /// player sees. The caller still has to anchor the button.
    /// </summary>
    private static UIButton Button(Scene scene, SceneObject parent, string name, string label, KeyCode hotkey)
    {
        var o = scene.CreateObject(name, parent);
        var button = o.AddComponent(new UIButton { Hotkey = hotkey, CornerRadius = 8f, OutlineWidth = 1f, OutlineColor = new Color(1f, 1f, 1f, 0.18f) });
        var text = Text(scene, o, "Label", label, 22f, HorizontalAlignment.Center);
        text.Rect.Stretch();
        text.Bold = true;
        return button;
    }

    /// <summary>
    /// Text is kept on one line and centred vertically; callers change the alignment, weight or
    /// colour on the widget they get back.
    /// </summary>
    private static UIText Text(Scene scene, SceneObject parent, string name, string text, float size, HorizontalAlignment align)
    {
        var o = scene.CreateObject(name, parent);
        var label = o.AddComponent(new UIText { FontSize = size, AlignH = align, AlignV = VerticalAlignment.Middle, Wrap = false });
        label.Text = text;
        return label;
    }

    private static UIImage Image(Scene scene, SceneObject parent, string name, Color color)
    {
        var o = scene.CreateObject(name, parent);
        // Icons are only decoration, so they are left out of pointer hits; the crosshair in the
        // middle would otherwise be in the way of clicks.
        var image = o.AddComponent(new UIImage { RaycastTarget = false });
        image.Color = color;
        return image;
    }
}
