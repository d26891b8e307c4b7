/*
 * Checks that the crosshair takes its colour from the faction the player looks at and pulls the
 * trigger on hostile ones. Build sets up a small world with a player, an image and perhaps one
 * NPC, and already runs one step, so a shot may have been fired before a test begins. Tests
 * therefore take the shot count as a starting value and compare the difference. Colours come from
 * the palette in the player's settings, which must be in the store before that first step.
 */
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Game.Settings;
using Ironyard.Game.Tests.Kit;
using Ironyard.Game.World;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Tests.World;

public sealed class CrosshairTests
{
    private sealed record Rig(KitTestWorld World, KitPlayer Player, ColorCrosshairByTarget Crosshair, UIImage Image);

    /// <summary>A player at the origin looking along -Z (an assault rifle in hand unless unarmed), and optionally one NPC straight ahead.</summary>
    private static Rig Build(int? faction, float distance = 10f, bool armed = true, Action<KitTestWorld>? beforeLoad = null)
    {
        // Filled in by the scene callback while Create runs, which is why they can be used without
        // a null check afterwards.
        KitPlayer? player = null;
        UIImage? image = null;
        var world = KitTestWorld.Create(scene =>
        {
            KitTestWorld.Floor(scene);
            player = armed ? KitTestWorld.Player(scene, Vector3.Zero, 2) : KitTestWorld.Player(scene, Vector3.Zero);
            // Far more hit points than a test can use up, so the player stays alive and keeps
            // aiming.
            player.hitPoints = player.maximumHitPoints = 1e7f;
            // No kick: the view must stay on the target shot after shot.
            var guns = new List<KitWeapon>();
            player.SceneObject.GetComponentsInChildren(guns, includeInactive: true);
            guns.ForEach(KitTestWorld.Steady);
            image = scene.CreateObject("Crosshair").AddComponent<UIImage>();
            player.crosshairUiImage = image;
            player.SceneObject.AddComponent<ColorCrosshairByTarget>();
            // With no faction given there is no NPC, and the crosshair looks at nothing.
            if (faction is { } f)
            {
                // Faction 7 is outside the colour table, so the soldier is built as faction 2 and
                // given the number 7 on the next line.
                var npc = KitTestWorld.Soldier(scene, new Vector3(0f, 0f, -distance), hitPoints: 1e6f, faction: f == 7 ? 2 : f);
                npc.GetComponent<KitNpcBrain>()!.factionNum = f;
                // It holds fire and holds still (no stride moving its head off the line of sight):
                // only the crosshair's trigger finger counts.
                npc.GetComponent<KitNpcAttack>()!.Enabled = false;
                npc.GetComponent<KitNpcAnimator>()!.Enabled = false;
            }
        });
        // This is the last moment to change the store before the first step lets the components
        // start.
        beforeLoad?.Invoke(world);
        world.Step();
        return new Rig(world, player!, player!.SceneObject.GetComponent<ColorCrosshairByTarget>()!, image!);
    }

    /// <summary>
    /// Columns are the faction under the crosshair, the expected colour and whether the gun fires;
    /// null stands for an empty view, which reads as faction 0.
    /// </summary>
    public static TheoryData<int?, Color, bool> Targets => new()
    {
        { null, Color.White, false },
        { 1, Color.Green, false },
        { 2, Color.Red, true },
        { 3, Color.Magenta, true },
        { 7, Color.Red, true }, // past the colours: shown as hostile
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_crosshair_takes_the_colour_of_the_faction_under_it_and_fires_on_hostiles(int? faction, Color colour, bool fires)
    {
        var rig = Build(faction);
        rig.World.Step();
        Assert.Equal(colour, rig.Image.Color);
        Assert.Equal(faction ?? 0, rig.Crosshair.CurrentFaction);
        // Nobody else pulls this trigger.
        Assert.Equal(fires, rig.Player.WeaponBehaviorComponent!.ShotsFired > 0);
        if (faction is not null)
            Assert.NotNull(rig.Crosshair.CurrentTarget); // the ray hits a body part; the brain is above it
    }

    [Fact]
    public void Held_on_a_hostile_it_keeps_pulling_the_trigger_at_the_guns_own_rate()
    {
        var rig = Build(2, distance: 30f);
        var rifle = rig.Player.WeaponBehaviorComponent!;
        var shots = rifle.ShotsFired;
        rig.World.RunFor(0.5f);
        // The number of shots is the time divided by the seconds between shots; with a fireRate of
        // 0.1 it would be 5, and 3 to 6 would pass. The slack covers shots that fall across a
        // frame or the edges of the period.
        var expected = 0.5f / rifle.fireRate;
        Assert.InRange(rifle.ShotsFired - shots, expected - 2, expected + 1);
    }

    [Fact]
    public void Without_auto_fire_permission_it_colours_but_does_not_shoot()
    {
        var rig = Build(2);
        rig.Crosshair.ShouldAutoFire = false;
        var rifle = rig.Player.WeaponBehaviorComponent!;
        // Auto-fire was still allowed during Build's step, so shots fired then must not count
        // against this test.
        var shots = rifle.ShotsFired;
        rig.World.Step(5);
        Assert.Equal(Color.Red, rig.Image.Color);
        Assert.Equal(shots, rifle.ShotsFired);
    }

    /// <summary>
    /// The rows lie on either side of the 50 unit range: at 40 the hostile is seen, at 60 the view
    /// reads as empty.
    /// </summary>
    [Theory]
    [InlineData(40f, 2)]
    [InlineData(60f, 0)] // beyond the 50 units an empty-handed player looks
    public void Empty_handed_it_looks_fifty_units_and_fires_nothing(float distance, int seen)
    {
        var rig = Build(2, distance, armed: false);
        rig.World.Step();
        // With no weapon there is no gun range to go by, so the crosshair uses its own unarmed
        // range and mask.
        Assert.Null(rig.Player.WeaponBehaviorComponent);
        Assert.Equal(50f, rig.Crosshair.unarmedCrosshairRange);
        Assert.Equal(270337, rig.Crosshair.unarmedCrosshairMask);
        Assert.Equal(seen, rig.Crosshair.CurrentFaction);
        Assert.Equal(seen == 2 ? Color.Red : Color.White, rig.Image.Color);
    }

    [Fact]
    public void Switched_off_the_crosshair_keeps_its_last_colour()
    {
        var rig = Build(2);
        rig.World.Step();
        Assert.Equal(Color.Red, rig.Image.Color);
        rig.Crosshair.Enabled = false;
        var rifle = rig.Player.WeaponBehaviorComponent!;
        var shots = rifle.ShotsFired;
        rig.Player.SetLook(90f, 0f); // now looking at nothing
        rig.World.Step(3);
        // The view is empty by now, so a crosshair that still updated would have turned white.
        Assert.Equal(Color.Red, rig.Image.Color);
        Assert.Equal(shots, rifle.ShotsFired);

        rig.Crosshair.Enabled = true;
        rig.World.Step();
        // Once switched on again, it catches up with the empty view within one step.
        Assert.Equal(Color.White, rig.Image.Color);
    }

    [Fact]
    public void A_colour_blind_palette_from_the_players_settings_replaces_the_colours()
    {
        // The palette is stored by its name, in the same form that the settings themselves save.
        var rig = Build(2, beforeLoad: w => w.Runtime.Services.Store.SetString(SettingKeys.CrosshairPalette, nameof(CrosshairPalette.RedGreenSafe)));
        rig.World.Step();
        Assert.Equal(CrosshairColors.Get(CrosshairPalette.RedGreenSafe, 2), rig.Image.Color);
        // Guards the line above: if both palettes had the same hostile colour, that check would
        // prove nothing.
        Assert.NotEqual(Color.Red, rig.Image.Color);
    }
}
