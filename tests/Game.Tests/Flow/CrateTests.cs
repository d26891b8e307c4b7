/*
 * Follows a dropped crate from being reached to being emptied, left behind or destroyed. AtACrate
 * sets up every test: it spawns the crate, fills it and puts the player beside it, so that the
 * manager holds it as BoxToPick. The tests then open the panel (E or button 12), take health (H or
 * 10) and bullets (B or 11), and close it (X or 13). What has been taken is kept in two flags on
 * the crate itself, which decide what the panel offers.
 */
using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Kit.Pickups;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Tests.Flow;

public sealed class CrateTests
{
    // A dropped crate at the player's feet holding 12 health and 40 rounds; the player reaches it.
    private static (FlowMission Mission, KitHealthPickup Crate) AtACrate(int health = 12, int bullets = 40)
    {
        var m = FlowMission.Start(1, 1);
        m.Begin();
        // Spawned 6 units away, so the amounts below are in place before the player comes within
        // reach.
        var crate = m.Runtime.Instantiate(m.Gm.SurprizeBox!, m.Player.Position + new Vector3(6f, 0f, 0f), Quaternion.Identity);
        m.Step();
        var pickup = crate.GetComponent<KitHealthPickup>()!;
        // Set after the crate's first frame, so nothing that runs in that frame can overwrite
        // them.
        pickup.HealthInt = health;
        pickup.BulletsInt = bullets;
        // Moves the player to 0.8 units from the crate; the short run lets the crate be noticed
        // and the open button appear.
        m.Player.SceneObject.Position = crate.Position + new Vector3(0.8f, 0f, 0f);
        m.RunFor(0.1f);
        Assert.Same(crate, m.Gm.BoxToPick);
        Assert.True(m.Gm.CrateOpenBtn!.ActiveInHierarchy);
        return (m, pickup);
    }

    /// <summary>
    /// Found by position, the third child of the panel's first child, so reordering the panel's
    /// children breaks this. It shows once both health and bullets are gone.
    /// </summary>
    private static SceneObject EmptiedMark(FlowMission m) => m.Gm.CrateBoxToOpen!.GetChild(0).GetChild(2);

    // The offers and notices come from kept texts now: they read as the amounts joined on the spot,
    // inside the kept range, at its ends and past it, and the same again for a second crate.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(255, 256)]
    [InlineData(5000, 123456)]
    public void A_crates_offers_and_notices_read_as_its_amounts(int health, int bullets)
    {
        // Each round starts a new mission, so the second one asks for the same texts again in a
        // process that has already made them.
        for (var round = 0; round < 2; round++)
        {
            var (m, _) = AtACrate(health, bullets);
            var gm = m.Gm;
            m.Key(KeyCode.E);
            Assert.Equal(health.ToString(System.Globalization.CultureInfo.InvariantCulture), FlowMission.Text(gm.HealthAddBtn!.GetChild(1)));
            Assert.Equal(bullets.ToString(System.Globalization.CultureInfo.InvariantCulture), FlowMission.Text(gm.BulletsAddBtn!.GetChild(1)));
            m.Key(KeyCode.H);
            // The notice gives the crate's amount even though this player is already at full
            // health.
            Assert.Equal($"Health Added {health}%", FlowMission.Text(gm.CrateItemCollected!.GetChild(1)));
            m.Key(KeyCode.B);
            // The trailing space belongs to the expected text.
            Assert.Equal($"{bullets} Bullets Added ", FlowMission.Text(gm.CrateItemCollected.GetChild(1)));
        }
    }

    [Fact]
    public void Opening_a_crate_offers_its_health_and_bullets_and_taking_both_empties_it()
    {
        var (m, crate) = AtACrate();
        var gm = m.Gm;
        // Replaces the huge health FlowMission gives the player: 50 + 12 = 62 stays below the
        // maximum of 100, so the whole amount shows.
        m.Player.maximumHitPoints = 100f;
        m.Player.hitPoints = 50f;
        var weapon = m.Runtime.FindFirst<KitWeapon>()!;
        var reserve = weapon.ammo;

        m.Key(KeyCode.E);
        Assert.False(gm.CrateOpenBtn!.ActiveSelf);
        Assert.True(gm.CrateBoxToOpen!.ActiveInHierarchy);
        Assert.Equal("12", FlowMission.Text(gm.HealthAddBtn!.GetChild(1)));
        Assert.Equal("40", FlowMission.Text(gm.BulletsAddBtn!.GetChild(1)));
        Assert.False(EmptiedMark(m).ActiveSelf);

        m.Key(KeyCode.H);
        Assert.Equal(62f, m.Player.hitPoints);
        Assert.True(crate.IsHealthPick);
        Assert.False(gm.HealthAddBtn.ActiveSelf);
        Assert.True(gm.CrateItemCollected!.ActiveInHierarchy);
        Assert.Equal("Health Added 12%", FlowMission.Text(gm.CrateItemCollected.GetChild(1)));
        // With the bullets still there the crate does not count as emptied; the mark comes on only
        // after B.
        Assert.False(EmptiedMark(m).ActiveSelf);

        m.Key(KeyCode.B);
        Assert.Equal(reserve + 40, weapon.ammo);
        Assert.True(crate.IsBulletsPick);
        Assert.False(gm.BulletsAddBtn.ActiveSelf);
        Assert.Equal("40 Bullets Added ", FlowMission.Text(gm.CrateItemCollected.GetChild(1)));
        Assert.True(EmptiedMark(m).ActiveSelf);

        // Closing brings the open button back, since the player still stands at the crate.
        m.Key(KeyCode.X);
        Assert.True(gm.CrateOpenBtn.ActiveSelf);
        Assert.False(gm.CrateBoxToOpen.ActiveSelf);
    }

    [Fact]
    public void A_half_used_crate_reached_again_offers_only_what_is_left()
    {
        var (m, crate) = AtACrate();
        // Set directly on the crate, without a take, to show that the panel goes by the crate's
        // flags when it opens.
        crate.IsHealthPick = true;

        m.Press("12");

        Assert.False(m.Gm.HealthAddBtn!.ActiveSelf);
        Assert.True(m.Gm.BulletsAddBtn!.ActiveSelf);
        Assert.False(EmptiedMark(m).ActiveSelf);

        crate.IsBulletsPick = true;
        // Closed and opened again so that the offers are worked out afresh with both flags set.
        m.Press("13");
        m.Press("12");
        Assert.False(m.Gm.BulletsAddBtn.ActiveSelf);
        Assert.True(EmptiedMark(m).ActiveSelf);
    }

    [Fact]
    public void Walking_away_puts_the_crate_away_and_a_crate_gone_gives_nothing()
    {
        var (m, crate) = AtACrate();
        m.Press("12");
        m.Player.SceneObject.Position = crate.SceneObject.Position + new Vector3(20f, 0f, 0f);
        m.RunFor(0.1f);
        Assert.False(m.Gm.CrateOpenBtn!.ActiveSelf);
        Assert.False(m.Gm.CrateBoxToOpen!.ActiveSelf);

        // The crate rots away while the panel is open: the take buttons hide themselves and give nothing.
        m.Gm.CrateBoxToOpen.SetActive(true);
        // Walking away has closed the panel, so it and its buttons are switched on by hand; Press
        // fails for a button that is not on screen.
        m.Gm.HealthAddBtn!.SetActive(true);
        m.Gm.BulletsAddBtn!.SetActive(true);
        // The frame after Destroy lets the removal take effect before the buttons are pressed.
        m.Runtime.Destroy(crate.SceneObject);
        m.Step();
        // Room to heal, so a wrongly given 12 would show as 62 instead of 50.
        m.Player.maximumHitPoints = 100f;
        m.Player.hitPoints = 50f;
        var weapon = m.Runtime.FindFirst<KitWeapon>()!;
        var reserve = weapon.ammo;

        m.Press("10");
        m.Press("11");

        Assert.Equal(50f, m.Player.hitPoints);
        Assert.Equal(reserve, weapon.ammo);
        Assert.False(m.Gm.HealthAddBtn.ActiveSelf);
        Assert.False(m.Gm.BulletsAddBtn.ActiveSelf);
        Assert.False(m.Gm.CrateItemCollected!.ActiveSelf);
    }

    [Fact]
    public void Taking_twice_in_a_row_plays_the_notice_from_the_start()
    {
        var (m, _) = AtACrate();
        m.Press("12");
        m.Press("10");
        var notice = m.Gm.CrateItemCollected!;
        m.RunFor(0.5f);
        var animator = notice.GetComponent<Ironyard.Engine.Animation.Animator>()!;
        var midway = animator.NormalizedTime();

        m.Press("11");
        m.Step();

        // Had the notice simply played on, its time would now be past midway; a smaller value
        // proves that the second take restarted it.
        Assert.True(animator.NormalizedTime() < midway);
    }
}
