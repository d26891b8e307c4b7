/*
 * Builds the player's screen overlay once and then mirrors the player's state into it. Build
 * creates the widget tree, fills the component's widget fields, adds the component to the root
 * last, and gives the player references to the root and the crosshair. From then on OnLateUpdate
 * reads the player and the weapon in hand and writes the widgets, while the health bar and its
 * number are driven by a KitHealthLabel created in the same tree. The remembered scope state and
 * marker kind start out equal to what Build lays out, so a change to one needs the same change to
 * the other. A widget field left null is skipped.
 */
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Kit.Hud;

/// <summary>
/// The player's HUD: ammunition, gun name, crosshair, hurt flash and hurt-direction marker, hit
/// marker, the scope and the pickup prompt. Built by <see cref="Build"/> on a canvas; every frame
/// it copies the player's state into the widgets, touching text only when a number changes. The
/// crosshair's colour is left to whoever colours it (the game does).
/// </summary>
public sealed class KitHud : Behaviour
{
    public KitPlayer? player;
    public UIText? ammoText;
    public UIText? reserveText;
    public UIText? weaponNameText;
    public UIText? reloadText;
    public UIText? promptText;
    public UIImage? crosshair;
    public UIImage? damageFlash;
    public UIImage? damageMarker;
    public UIImage? hitMarker;
    public SceneObject? scopeOverlay;
    public SceneObject? ammoGroup;

    /// <summary>Distance of the hurt marker from the screen centre, design units.</summary>
    public float markerRadius = 110f;

    /// <summary>
    /// Kind the hit marker was last sized for: 0 hit, 1 head shot, 2 kill. It starts at 0, which
    /// matches the 34-unit size set in Build, so the rectangle is laid out again only when the kind
    /// changes.
    /// </summary>
    private int _markerKind;

    /// <summary>
    /// Weapon seen on the previous frame, compared by reference. It also goes back to null when the
    /// hands are empty, so picking the same gun up again writes its name again.
    /// </summary>
    private KitWeapon? _shownWeapon;
    /// <summary>
    /// Must start out agreeing with BuildScope, which leaves the overlay inactive; otherwise the
    /// first change of scope state would be missed.
    /// </summary>
    private bool _scopeShown;

    /// <summary>
    /// Builds the HUD canvas for a player (health bar and label, ammo, crosshair, flashes, scope)
    /// and wires it to the player's <c>canvasObj</c> and <c>crosshairUiImage</c>.
    /// </summary>
    public static KitHud Build(Scene scene, KitPlayer player, SceneObject? parent = null)
    {
        var root = scene.CreateObject("HUD", parent);
        root.AddComponent(new Canvas { SortOrder = 10 });
        root.AddComponent<UIRect>().Stretch();

        // Created detached and filled in below; it joins the scene only at the end of Build, so
        // its callbacks find the widgets already set.
        var hud = new KitHud { player = player };

        // Full-screen layers first, so everything else draws on top of them.
        hud.damageFlash = Image(scene, root, "DamageFlash", new Color(0.75f, 0f, 0f, 0f));
        hud.damageFlash.Rect.Stretch();
        hud.damageFlash.RaycastTarget = false;

        hud.scopeOverlay = BuildScope(scene, root);

        hud.crosshair = Image(scene, root, "Crosshair", Color.White);
        hud.crosshair.Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(26f, 26f));
        hud.crosshair.IconName = "crosshair";
        hud.crosshair.Color = Color.White;
        hud.crosshair.RaycastTarget = false;

        // Built with alpha 0, like the flash and the hurt marker: these stay active, and
        // OnLateUpdate shows them by raising their alpha alone.
        hud.hitMarker = Image(scene, root, "HitMarker", new Color(1f, 1f, 1f, 0f));
        hud.hitMarker.Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(34f, 34f));
        hud.hitMarker.IconName = "hitmarker";

        hud.damageMarker = Image(scene, root, "DamageMarker", new Color(0.9f, 0.1f, 0.05f, 0f));
        hud.damageMarker.Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(18f, 18f));
        hud.damageMarker.Rounded = true;
        // Half of the 18-unit side, which turns the square into a dot.
        hud.damageMarker.CornerRadius = 9f;

        // Health, bottom left.
        var health = scene.CreateObject("Health", root);
        health.AddComponent<UIRect>().Anchor(UIAnchor.BottomLeft, new Vector2(24f, -24f), new Vector2(260f, 56f));
        var bar = health.AddComponent(new UIProgressBar { Min = 0f, Max = player.maximumHitPoints, FillColor = new Color(0.85f, 0.2f, 0.15f) });
        bar.Color = new Color(0f, 0f, 0f, 0.5f);
        bar.SetValueWithoutNotify(player.hitPoints);
        var healthLabelObject = scene.CreateObject("HealthText", health);
        var healthText = healthLabelObject.AddComponent(new UIText { FontSize = 26f, AlignH = HorizontalAlignment.Center, AlignV = VerticalAlignment.Middle, Bold = true });
        healthText.Rect.Stretch();
        // Passing the bar, label and player here spares the component its own lookups at start; it
        // also refreshes the bar's maximum and value from then on.
        healthLabelObject.AddComponent(new KitHealthLabel { HealthSlider = bar, label = healthText, player = player });

        // Ammunition, bottom right.
        var ammo = scene.CreateObject("Ammo", root);
        ammo.AddComponent<UIRect>().Anchor(UIAnchor.BottomRight, new Vector2(-24f, -24f), new Vector2(300f, 90f));
        // The plate, both numbers, the slash and the gun name are children of this object, so
        // switching it off hides them together.
        hud.ammoGroup = ammo;
        // A dark plate under the numbers: white text alone vanishes against bright sand and sky.
        var plate = Image(scene, ammo, "Plate", new Color(0.02f, 0.025f, 0.035f, 0.62f));
        plate.Rect.Stretch(-8f, -4f, -8f, -4f);
        plate.Rounded = true;
        hud.ammoText = Text(scene, ammo, "Bullets", 44f, HorizontalAlignment.Right);
        // The three pieces sit side by side from the right edge: the reserve takes 86 units, the
        // slash the next 24, and the bullets end at 86 + 24 = 110. Widening one means moving those
        // to its left.
        hud.ammoText.Rect.Anchor(UIAnchor.BottomRight, new Vector2(-110f, 0f), new Vector2(150f, 56f));
        var slash = Text(scene, ammo, "Slash", 30f, HorizontalAlignment.Center);
        slash.Rect.Anchor(UIAnchor.BottomRight, new Vector2(-86f, -4f), new Vector2(24f, 46f));
        slash.Text = "/";
        hud.reserveText = Text(scene, ammo, "Reserve", 30f, HorizontalAlignment.Left);
        hud.reserveText.Rect.Anchor(UIAnchor.BottomRight, new Vector2(0f, -4f), new Vector2(86f, 46f));
        hud.weaponNameText = Text(scene, ammo, "WeaponName", 20f, HorizontalAlignment.Right);
        hud.weaponNameText.Rect.Anchor(UIAnchor.TopRight, Vector2.Zero, new Vector2(300f, 28f));

        hud.reloadText = Text(scene, root, "Reloading", 24f, HorizontalAlignment.Center);
        hud.reloadText.Rect.Anchor(UIAnchor.Center, new Vector2(0f, 60f), new Vector2(300f, 32f));
        hud.reloadText.Text = "RELOADING";
        hud.reloadText.SceneObject.SetActive(false);

        hud.promptText = Text(scene, root, "PickupPrompt", 22f, HorizontalAlignment.Center);
        hud.promptText.Rect.Anchor(UIAnchor.Center, new Vector2(0f, 110f), new Vector2(420f, 30f));
        hud.promptText.Text = "Press E to pick up";
        hud.promptText.SceneObject.SetActive(false);

        root.AddComponent(hud);
        player.canvasObj = root;
        player.crosshairUiImage = hud.crosshair;
        return hud;
    }

    private static UIImage Image(Scene scene, SceneObject parent, string name, Color color)
    {
        var o = scene.CreateObject(name, parent);
        var image = o.AddComponent(new UIImage());
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static UIText Text(Scene scene, SceneObject parent, string name, float size, HorizontalAlignment align)
    {
        var o = scene.CreateObject(name, parent);
        var text = o.AddComponent(new UIText { FontSize = size, AlignH = align, AlignV = VerticalAlignment.Middle, Bold = true });
        text.Color = Color.White;
        return text;
    }

    // A scope drawn from plain rectangles, so it needs nothing from the renderer: black sides, a
    // square view in the middle and a thin cross.
    private static SceneObject BuildScope(Scene scene, SceneObject root)
    {
        var scope = scene.CreateObject("Scope", root);
        scope.AddComponent<UIRect>().Stretch();
        var black = new Color(0f, 0f, 0f, 1f);
        var left = Image(scene, scope, "Left", black);
        left.Rect.AnchorMin = Vector2.Zero;
        left.Rect.AnchorMax = new Vector2(0.5f, 1f);
        left.Rect.Pivot = new Vector2(0f, 0.5f);
        // The anchors span the left half of the screen and the negative size takes 360 off it. On
        // a canvas 1920 units wide that leaves a bar of 960 - 360 = 600, and with the mirrored
        // right bar a gap of 720, the width of the lens.
        left.Rect.SizeDelta = new Vector2(-360f, 0f);
        var right = Image(scene, scope, "Right", black);
        right.Rect.AnchorMin = new Vector2(0.5f, 0f);
        right.Rect.AnchorMax = Vector2.One;
        right.Rect.Pivot = new Vector2(1f, 0.5f);
        right.Rect.SizeDelta = new Vector2(-360f, 0f);
        var lens = Image(scene, scope, "Lens", new Color(0f, 0f, 0f, 0f));
        lens.Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(720f, 720f));
        lens.IconName = "scope";
        lens.OutlineWidth = 6f;
        lens.OutlineColor = black;
        var h = Image(scene, scope, "CrossH", black);
        h.Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(720f, 2f));
        var v = Image(scene, scope, "CrossV", black);
        v.Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(2f, 720f));
        scope.SetActive(false);
        return scope;
    }

    /// <summary>
    /// Keeps the player given to Build and searches only when there is none. The search is made
    /// once, so if it finds nothing the HUD stays idle until the field is set.
    /// </summary>
    protected override void OnStart() => player ??= FindFirst<KitPlayer>();

    protected override void OnLateUpdate()
    {
        var p = player;
        if (p is null)
            return;
        var weapon = p.WeaponBehaviorComponent;

        if (ammoGroup is not null && ammoGroup.ActiveSelf != (weapon is not null))
            ammoGroup.SetActive(weapon is not null);
        if (weapon is not null)
        {
            ammoText?.SetNumber(weapon.bulletsLeft);
            reserveText?.SetNumber(weapon.ammo);
            if (!ReferenceEquals(weapon, _shownWeapon) && weaponNameText is not null)
                weaponNameText.Text = weapon.gunName;
            if (ammoText is not null)
            {
                // Low means a fifth of the clip or less, but at least one round: a clip of 30
                // turns red at 6, and a clip of 3 still does at its last bullet.
                var low = weapon.bulletsLeft <= Math.Max(1, weapon.bulletsPerClip / 5);
                ammoText.Color = low ? new Color(1f, 0.35f, 0.25f) : Color.White;
            }
        }
        _shownWeapon = weapon;

        SetShown(reloadText?.SceneObject, weapon is { IsReloading: true });
        SetShown(promptText?.SceneObject, !p.IsDead && p.TouchedPickup is not null);

        var scoped = weapon is { IsScoped: true };
        // Acts only on a change, so between changes other code can show or hide the crosshair
        // without being overruled each frame.
        if (scoped != _scopeShown)
        {
            _scopeShown = scoped;
            SetShown(scopeOverlay, scoped);
            SetShown(crosshair?.SceneObject, !scoped);
        }

        if (damageFlash is not null)
            damageFlash.Color = damageFlash.Color with { A = p.DamageFlash * 0.45f };
        if (hitMarker is not null)
        {
            // Three markers: white for a hit, gold and larger for a head shot, red and largest for a kill.
            var kind = p.HitMarkerKill ? 2 : p.HitMarkerHead ? 1 : 0;
            var c = kind switch { 2 => new Color(1f, 0.25f, 0.2f), 1 => new Color(1f, 0.78f, 0.2f), _ => Color.White };
            hitMarker.Color = c with { A = p.HitMarker };
            if (kind != _markerKind)
            {
                _markerKind = kind;
                var size = kind switch { 2 => 52f, 1 => 44f, _ => 34f };
                hitMarker.Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(size, size));
            }
        }
        if (damageMarker is not null)
        {
            damageMarker.Color = damageMarker.Color with { A = p.DamageMarker * 0.9f };
            if (p.DamageMarker > 0f)
            {
                var a = p.DamageDirection * MathUtil.Deg2Rad;
                // Positive y points down the screen here, hence the minus: 0 degrees puts the
                // marker 110 units above the centre at the default radius, and 90 degrees puts it
                // the same distance to the right.
                damageMarker.Rect.AnchoredPosition = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * markerRadius;
            }
        }
    }

    /// <summary>
    /// Compares before switching, so calling it every frame costs no repeated activation; a null
    /// object is ignored.
    /// </summary>
    private static void SetShown(SceneObject? o, bool shown)
    {
        if (o is not null && o.ActiveSelf != shown)
            o.SetActive(shown);
    }
}
