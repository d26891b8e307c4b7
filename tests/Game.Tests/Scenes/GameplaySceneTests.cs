/*
 * Starts missions without a window and checks that the built scene keeps what the mission code
 * reaches by child index, button name or field: panels, zones, soldiers, guns, crate, texts and
 * sounds. Each test gets its session from Missions.Start, which resets the process before it
 * builds the level, then reads the scene through the mission controller. Most tests only inspect
 * what stands there after the start. The button, play and sound tests also move the session on,
 * and switch the in-game canvas on first where the step needs it.
 */
using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Physics;
using Ironyard.Engine.UI;
using Ironyard.Game.Mission;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Pickups;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Tests.Scenes;

public sealed class GameplaySceneTests
{
    /// <summary>
    /// Walks the controller's public instance fields by reflection, so a field added later is
    /// covered without touching this test. Properties and private fields are not looked at.
    /// </summary>
    [Fact]
    public void Every_reference_of_the_controller_is_filled()
    {
        var gm = Missions.Start(1, 1).Manager();
        var missing = new List<string>();
        foreach (var f in typeof(GameManager).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            // A boxed value type is never null, so checking one would prove nothing. The three
            // named fields are exempt: this test lets them be null after a start.
            if (f.FieldType.IsValueType || f.Name is nameof(GameManager.BoxToPick) or nameof(GameManager.playerWeapons) or nameof(GameManager.LevelStartMessageTxt))
                continue;
            // Names are gathered instead of asserted one by one, so a failure lists all the empty
            // fields at once.
            if (f.GetValue(gm) is null)
                missing.Add(f.Name);
        }
        Assert.Empty(missing);
    }

    /// <summary>
    /// Positions are checked because children are fetched by index: a new child put in front of
    /// these would shift them, and a lookup would then get the wrong object or none.
    /// </summary>
    [Fact]
    public void The_panels_keep_the_child_order_the_mission_reaches_into()
    {
        var gm = Missions.Start(1, 1).Manager();

        var banner = gm.NextWaveTxtObj!.GetChild(0);
        Assert.NotNull(banner.GetComponent<UIText>());
        Assert.True(banner.GetComponent<Animator>()!.HasState("set"));
        Assert.NotNull(gm.TimerForBomb!.GetChild(1).GetComponent<UIText>());
        Assert.NotNull(gm.HealthAddBtn!.GetChild(1).GetComponent<UIText>());
        Assert.NotNull(gm.BulletsAddBtn!.GetChild(1).GetComponent<UIText>());
        Assert.NotNull(gm.CrateItemCollected!.GetChild(1).GetComponent<UIText>());
        // The crate panel's third grandchild has to start switched off.
        Assert.False(gm.CrateBoxToOpen!.GetChild(0).GetChild(2).ActiveSelf);
        Assert.Equal(3, gm.TargetsGroup!.ChildCount);
        Assert.Equal(3, gm.ObjectivesGrid!.ChildCount);
        // A finished zone writes its DONE into the first child of its row.
        Assert.All(gm.TargetsGroup.Children, row => Assert.NotNull(row.GetChild(0).GetComponent<UIText>()));
        // Both gun pictures need one child per catalogue gun, so adding a gun means adding a
        // picture to each.
        Assert.Equal(KitGunCatalog.Count, gm.CurrentGun1Image!.ChildCount);
        Assert.Equal(KitGunCatalog.Count, gm.CurrentGun2Image!.ChildCount);
        Assert.NotNull(gm.AutoFireToggle!.GetComponent<UIToggle>());
        // The toggle sits directly under button 9, which is the button the auto-fire test presses.
        Assert.Equal("9", gm.AutoFireToggle.Parent!.Name);
    }

    /// <summary>
    /// Names are the contract here: OnButtonClick is given a button's name, so a renamed button
    /// would no longer match. The list skips 16.
    /// </summary>
    [Fact]
    public void Every_in_game_button_is_there_under_its_name()
    {
        var session = Missions.Start(1, 1);
        var buttons = new List<UIButton>();
        // Inactive buttons are included, so a button on a closed panel is still found.
        session.Runtime.FindAll(buttons, includeInactive: true);
        var names = buttons.Select(b => b.Name).ToHashSet();

        foreach (var name in new[] { "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13", "14", "15", "17", "18" })
            Assert.Contains(name, names);
        // The UI must hand its presses to this very controller, not merely to one of the same
        // type.
        Assert.Same(session.Manager(), session.Runtime.UI().ButtonHandler);
    }

    [Fact]
    public void The_auto_fire_button_flips_its_toggle_after_the_handler_has_seen_it()
    {
        var session = Missions.Start(1, 1);
        var gm = session.Manager();
        // The in-game canvas is opened and one frame run before the press.
        gm.GamePlayCanvasObjects(true);
        session.Step();
        var toggle = gm.AutoFireToggle!.GetComponent<UIToggle>()!;
        // Being on beforehand is what makes the later False prove a flip.
        Assert.True(toggle.IsOn);

        // The press must report success, so a button that was not found fails here and not at the
        // toggle.
        Assert.True(session.Runtime.UI().PressButton("9"));

        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Both_environments_carry_starts_zones_and_spawn_points()
    {
        var gm = Missions.Start(1, 1).Manager();
        // Read before the unplayed world goes: the Dust parts are checked on a Dust mission.
        Check(gm.PlayerPositionPointsIndustrial!, gm.CaptureAreasIndustrial!, gm.BombsObjectsIndustrial!, gm.EnemyPointsTemplateIndustrial!, gm);
        var dust = Missions.Start(2, 1).Manager();
        Check(dust.PlayerPositionPointsDust!, dust.CaptureAreasDust!, dust.BombsObjectsDust!, dust.EnemyPointsTemplateDust!, dust);

        // One set of rules for both environments. The function is static and captures nothing, so
        // a mix-up can only come from the arguments.
        static void Check(SceneObject starts, SceneObject capture, SceneObject bombs, ObjectTemplate points, GameManager gm)
        {
            Assert.True(starts.ChildCount >= 4);
            Assert.Equal(5, capture.ChildCount);
            Assert.Equal(5, bombs.ChildCount);
            // Capture and bomb zones share one rule: a trigger sphere with a radius above 1. A
            // solid or missing collider fails the pattern.
            foreach (var zone in capture.Children.Concat(bombs.Children))
                Assert.True(zone.GetComponent<SphereCollider>() is { IsTrigger: true, Radius: > 1f });
            // A capture zone raises its first child when taken; a bomb zone has its charge.
            Assert.All(capture.Children, z => Assert.False(z.GetChild(0).ActiveSelf));
            Assert.All(bombs.Children, z => Assert.NotNull(z.Find("Bomb")));
            // The spawn points are a template and not a standing object, so a copy has to be made
            // before its children can be counted, and it is destroyed afterwards.
            var set = gm.Runtime.Instantiate(points, Vector3.Zero);
            Assert.True(set.ChildCount > 20);
            set.Destroy();
        }
    }

    [Fact]
    public void The_hand_built_levels_bring_their_own_soldiers()
    {
        var gm = Missions.Start(1, 1).Manager();
        var levels = gm.CustomLevelsParent!;
        Assert.Equal(5, levels.ChildCount);

        var soldiers = new List<KitNpcHealth>();
        // Inactive soldiers are counted too. The total is 18; the two that the guard post sends
        // are not part of it.
        levels.GetComponentsInChildren(soldiers, includeInactive: true);
        // Levels 1 to 4 have 2, 4, 5 and 3 soldiers; level 5 has 4 and a guard post that sends 2 more.
        Assert.Equal(2 + 4 + 5 + 3 + 4, soldiers.Count);
        foreach (var s in soldiers)
        {
            // Child 1 is the health bar: frame, then fill.
            var bar = s.SceneObject.GetChild(KitNpcFactory.ReservedChild);
            // Both levels of the bar are checked before anything indexes into them: a frame
            // without a fill fails here.
            Assert.True(bar.ChildCount > 0 && bar.GetChild(0).ChildCount > 0);
        }
    }

    /// <summary>
    /// The pool has to be the spawner's first child. Its 10 soldiers match the default poolSize of
    /// Missions.Start, so changing that default breaks this count.
    /// </summary>
    [Fact]
    public void The_spawner_has_its_pool_first_and_a_soldier_template()
    {
        var session = Missions.Start(1, 1);
        var spawner = session.Spawner();

        Assert.Same(spawner.SceneObject.GetChild(0), spawner.EnemiesPoolParent);
        Assert.Equal(10, spawner.EnemiesPoolParent!.ChildCount);
        // Pooled soldiers wait switched off.
        Assert.All(spawner.EnemiesPoolParent.Children, e => Assert.False(e.ActiveSelf));
        var made = session.Runtime.Instantiate(spawner.EnemyTemplate!, Vector3.Zero);
        Assert.NotNull(made.GetComponent<KitNpcBrain>());
        // The same path to the health bar's fill as in the hand-built levels: child 1, then frame,
        // then fill.
        Assert.NotNull(made.GetChild(1).GetChild(0).GetChild(0));
    }

    /// <summary>
    /// Each gun must be reachable through two slot numbers: the one SlotOfGun gives and the one in
    /// the start table.
    /// </summary>
    [Fact]
    public void The_player_carries_every_gun_in_both_slot_tables()
    {
        var gm = Missions.Start(1, 1).Manager();
        var set = gm.Player!.GetComponentInChildren<KitWeaponSet>(includeInactive: true)!;
        // Indexed by gun number: gun 0 starts in slot 2, gun 7 in slot 9, and gun 8 in slot 11, as
        // slot 10 is skipped. A catalogue longer than these ten entries would run past the end of
        // the array.
        int[] startSlots = [2, 3, 4, 5, 6, 7, 8, 9, 11, 12];

        for (var n = 0; n < KitGunCatalog.Count; n++)
        {
            Assert.Equal(n, set.GetWeapon(KitWeaponSet.SlotOfGun(n))!.gunNumber);
            Assert.Equal(n, set.GetWeapon(startSlots[n])!.gunNumber);
        }
        // Slot 0 holds no weapon.
        Assert.Null(set.GetWeapon(0));
        Assert.Same(gm.Player, gm.MyFPSPlayer);
        Assert.Equal("Player", gm.Player.Tag);
        Assert.NotNull(gm.Player.GetComponent<KitPlayer>());
    }

    /// <summary>
    /// The crate needs two colliders with different jobs: a sphere that only triggers and a box
    /// that is solid.
    /// </summary>
    [Fact]
    public void The_crate_is_a_custom_pickup_with_a_trigger()
    {
        var gm = Missions.Start(1, 1).Manager();
        var crate = gm.Runtime.Instantiate(gm.SurprizeBox!, Vector3.Zero);

        Assert.True(crate.GetComponent<KitHealthPickup>()!.MyCustomBox);
        Assert.Contains(crate.Components, c => c is SphereCollider { IsTrigger: true });
        Assert.Contains(crate.Components, c => c is BoxCollider { IsTrigger: false });
    }

    [Fact]
    public void The_briefing_names_the_level_and_its_kill_count()
    {
        var session = Missions.Start(1, 3);
        var texts = new List<UIText>();
        session.Manager().BeforeGamePlayPanel!.GetComponentsInChildren(texts);
        var all = texts.Select(t => t.Text).ToList();

        Assert.Contains("LEVEL 3", all);
        Assert.Contains("Eliminate 5 enemies", all);
        // Only the start and the end are compared, so the text between the environment and the
        // place name can change freely.
        Assert.Contains(all, t => t.StartsWith("INDUSTRIAL", StringComparison.Ordinal) && t.EndsWith("Tank Farm", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mission_runs_a_few_seconds_without_a_single_complaint()
    {
        var session = Missions.Start(1, 6);
        var gm = session.Manager();
        gm.GamePlayCanvasObjects(true);
        // Play is entered by setting the state directly, without pressing the start button.
        gm.CurrentGameState = GameState.GamePlay;
        session.RunFor(3f);

        // The world ran: the hunters among the first batch are on their way.
        Assert.Contains(session.Runtime.ActiveScene.Roots, r => r.GetComponent<KitNpcBrain>() is { huntPlayer: true, State: not KitNpcState.Idle });

        // Trouble in a frame is looked for in the log, by two telltale texts: an exception's name
        // and a missing animation clip.
        Assert.DoesNotContain(session.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal) || l.Contains("no clip named", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sound_manager_has_its_players_template_and_every_clip()
    {
        var session = Missions.Start(1, 1);
        var m = session.Manager().soundManager!;

        Assert.NotNull(m.BGMusicSrc?.Clip);
        Assert.NotNull(m.ButtonSoundSrc?.Clip);
        Assert.NotNull(m.PanelMusicSrc?.Clip);
        Assert.NotNull(m.newAudioSourceTemplate);
        // The pattern fails on null as well as on a clip of 0.05 seconds or less, so an empty
        // sound does not pass as filled.
        Assert.All(new[] { m.HeadshotSound, m.HeadshotThakEffect, m.AllClear, m.BombIsPresendInTheLevel, m.CovermeIMReloading, m.IMDefusingBomb, m.LetsGo, m.BombDefused },
            c => Assert.True(c is { Duration: > 0.05f }));

        m.PlayCustomAudioClip(m.LetsGo, session.Manager().MyFPSPlayer!.Position, false, false);
        Assert.Equal(1, Players());
        // The wait is the clip's own length plus 0.3 seconds, so it follows the clip if that is
        // replaced. The player must be back in the pool by then.
        session.RunFor(m.LetsGo!.Duration + 0.3f);
        Assert.Equal(0, Players());

        // Lent out, a pooled player is switched on; back in the pool, off.
        int Players() => session.Runtime.ActiveScene.Roots.Count(r => r.Name == "CustomAudioSource" && !r.IsDestroyed && r.ActiveSelf);
    }
}
