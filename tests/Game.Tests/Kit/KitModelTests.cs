/*
 * Checks the built-in gun models and the soldier that KitNpcFactory assembles. The gun test walks
 * the catalogue and compares each gun's figures with the bounds of its mesh. The soldier test
 * builds one in a test world and inspects its children, whose positions are fixed by the factory's
 * constants.
 */
using Ironyard.Engine;
using Ironyard.Kit;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Tests.Kit;

public class KitModelTests
{
    [Fact]
    public void TheTenGunsAreDistinctWithTheMuzzleAtTheFrontAndScopesOnTheSnipers()
    {
        var lengths = new HashSet<int>();
        for (var n = 0; n < KitGunCatalog.Count; n++)
        {
            var stats = KitGunCatalog.Get(n);
            var model = KitGunModels.Get(n);
            var bounds = model.Mesh.Bounds;
            Assert.True(model.Mesh.HasColors);
            // Tracers and flashes start at the barrel's tip, not inside the gun.
            Assert.InRange(model.Muzzle.Z, bounds.Min.Z - 0.01f, bounds.Min.Z + 0.04f);
            // Lengths are compared in whole centimetres, and Add returns false for one already
            // seen. Two guns that round to the same centimetre fail.
            Assert.True(lengths.Add((int)MathF.Round((bounds.Max.Z - bounds.Min.Z) * 100f)), $"gun {n} is as long as another");
            Assert.Equal(n is 4 or 7 or 8, stats.IsSniper);
            Assert.Equal(stats.IsSniper, stats.HasScope);
        }
    }

    [Fact]
    public void ASoldierKeepsItsSecondChildFreeAndTakesHitsOnItsParts()
    {
        SceneObject? soldier = null;
        KitTestWorld.Create(scene => soldier = KitNpcFactory.CreateSoldier(scene, Vector3.Zero));
        var reserved = soldier!.GetChild(KitNpcFactory.ReservedChild);
        // The reserved child must be present but bare, with no children or components of its own.
        Assert.Equal(0, reserved.ChildCount);
        Assert.Empty(reserved.Components);

        var locations = new List<KitHitLocation>();
        soldier.GetChild(KitNpcFactory.BodyChild).GetComponentsInChildren(locations);
        Assert.Equal(6, locations.Count);
        Assert.All(locations, l => Assert.Equal(KitLayers.NpcHitLocation, l.SceneObject.Layer));
        Assert.All(locations, l => Assert.NotNull(l.SceneObject.GetComponent<Ironyard.Engine.Physics.Collider>()));
        var head = Assert.Single(locations, l => l.part == KitBodyPart.Head);
        Assert.InRange(head.damageMultiplier, 2f, 4f);
        Assert.NotNull(head.headShotClip);
        // The head alone carries the head-shot sound, so a clip on another part would be wrong.
        Assert.All(locations, l => Assert.True(l.part == KitBodyPart.Head || l.headShotClip is null));
        // Each location carries its part's multiplier, and a limb hit counts for less than one in the body.
        Assert.All(locations, l => Assert.Equal(KitHitLocation.DefaultMultiplier(l.part), l.damageMultiplier));
        var torso = Assert.Single(locations, l => l.part == KitBodyPart.Torso).damageMultiplier;
        Assert.True(Assert.Single(locations, l => l.SceneObject.Name == "LegL").damageMultiplier < torso);

        var health = soldier.GetComponent<KitNpcHealth>()!;
        // The health component must refer to the very rifle under the body, not to another object
        // of that name.
        Assert.Same(soldier.GetChild(KitNpcFactory.BodyChild).Find("Rifle"), health.gunObj);
    }
}
