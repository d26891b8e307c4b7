/*
 * Checks the on-screen display against a running player. The health label is tested for its
 * rounding and for how often it builds its text, the rest of the display for ammunition, the scope
 * and the hurt flash. Tests change the player or hold a key, step the world so that the display
 * can catch up, then read the display's objects.
 */
using Ironyard.Kit.Hud;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Tests.Kit;

public class KitHudTests
{
    /// <summary>
    /// Halves must go up: 72.5 shows 73, where rounding to even would give 72. Since 0.4 shows 0, a
    /// living player can read zero. NaN also has to end as 0.
    /// </summary>
    [Theory]
    [InlineData(73.6f, 74)]
    [InlineData(73.4f, 73)]
    [InlineData(72.5f, 73)]
    [InlineData(0.4f, 0)]
    [InlineData(-12f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(100f, 100)]
    public void HealthShowsAsAWholeNumberNeverBelowZero(float hp, int shown) =>
        Assert.Equal(shown, KitHealthLabel.WholeHealth(hp));

    [Fact]
    public void TheLabelRebuildsItsTextOnlyWhenTheShownNumberChanges()
    {
        KitPlayer? player = null;
        var world = KitTestWorld.Create(scene =>
        {
            KitTestWorld.Floor(scene);
            player = KitPlayerFactory.Create(scene, Vector3.Zero, withHud: true);
        });
        var label = world.Runtime.FindFirst<KitHealthLabel>()!;
        var built = 0;
        // Hooked in before the first step, so the counter includes the first build of the text.
        label.formatText = hp =>
        {
            built++;
            return hp + "  LEVEL: " + 4;
        };
        world.Step(2);
        Assert.Equal("100  LEVEL: 4", label.label!.Text);
        Assert.Equal(1, built);

        player!.hitPoints = 73.6f;
        world.Step(3);
        Assert.Equal("74  LEVEL: 4", label.label.Text);
        player.hitPoints = 73.8f; // still shows 74
        world.Step(3);
        Assert.Equal(2, built);
        // The slider follows the exact health, while the text stays at 74 and is not built again.
        Assert.Equal(73.8f, label.HealthSlider!.Value, 3);

        player.hitPoints = -3f;
        world.Step();
        Assert.Equal("0  LEVEL: 4", label.label.Text);
        Assert.Equal(3, built);
    }

    [Fact]
    public void TheHudShowsAmmoScopeAndHurtFlash()
    {
        KitPlayer? player = null;
        var world = KitTestWorld.Create(scene =>
        {
            KitTestWorld.Floor(scene);
            player = KitPlayerFactory.Create(scene, Vector3.Zero, withHud: true);
            // AddGun and firstWeapon get the same 6, and both are set before the world steps, so
            // the rifle is in hand at the start.
            KitPlayerFactory.AddGun(player, 4, 6);
            player.SceneObject.GetComponentInChildren<Ironyard.Kit.Weapons.KitWeaponSet>(includeInactive: true)!.firstWeapon = 6;
        });
        world.Step(3);
        var hud = world.Runtime.FindFirst<KitHud>()!;
        Assert.Same(hud.SceneObject, player!.canvasObj);
        Assert.Same(hud.crosshair, player.crosshairUiImage);
        var gun = player.WeaponBehaviorComponent!;
        gun.Fire();
        world.Step();
        Assert.Equal("4", hud.ammoText!.Text);
        Assert.Equal("30", hud.reserveText!.Text);
        Assert.Equal("Kestrel Bolt Rifle", hud.weaponNameText!.Text);

        // Through the scope: the overlay instead of the crosshair, the view zoomed, the gun hidden.
        world.Hold(Ironyard.Engine.Input.KeyCode.MouseRight);
        // Half a second lets the zoom arrive, as the field of view is compared to two decimals.
        world.RunFor(0.5f);
        Assert.True(gun.IsScoped);
        Assert.True(hud.scopeOverlay!.ActiveSelf);
        Assert.False(hud.crosshair!.SceneObject.ActiveSelf);
        Assert.Equal(gun.zoomFieldOfView, player.ViewCamera!.FieldOfView, 2);
        Assert.False(gun.model!.GetComponent<Ironyard.Engine.Rendering.MeshRenderer>()!.Visible);
        world.Release(Ironyard.Engine.Input.KeyCode.MouseRight);
        world.RunFor(0.5f);
        Assert.False(hud.scopeOverlay.ActiveSelf);
        Assert.True(gun.model.GetComponent<Ironyard.Engine.Rendering.MeshRenderer>()!.Visible);
        Assert.Equal(player.fieldOfView, player.ViewCamera.FieldOfView, 2);

        // The unturned player at the origin looks along -Z, so a source at x = -5 lies to its
        // left.
        player.ApplyDamage(20f, new Vector3(-5f, 0f, 0f));
        world.Step();
        Assert.True(hud.damageFlash!.Color.A > 0.1f);
        Assert.True(hud.damageMarker!.Color.A > 0.1f);
        Assert.True(hud.damageMarker.Rect.AnchoredPosition.X < -50f); // drawn on the left
        world.RunFor(2f);
        Assert.Equal(0f, hud.damageFlash.Color.A);
    }
}
