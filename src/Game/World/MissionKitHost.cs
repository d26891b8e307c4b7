using System.Globalization;
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Kit;
using Ironyard.Kit.Effects;
using Ironyard.Kit.Hud;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Pickups;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.World;

/// <summary>
/// The mission's side of the first-person kit: it lets the kit run only while the mission is in
/// play, and turns the kit's events into the game's rules: kills and waves, head shots, the crate
/// every dead enemy drops, damage to guard posts, the menu's loadout (armour, magazine, damage,
/// range), the reload call-out, the player's death and the health label's level. It sits on the
/// mission controller's object, where every kit component finds it.
/// </summary>
[RunOrder(-99)]
public sealed class MissionKitHost : Behaviour, IKitHost
{
    /// <summary>Seconds a dropped crate lies about before it goes.</summary>
    public const float CrateLifetime = 50f;

    /// <summary>The first gun taken in hand for each primary gun number 0 to 9.</summary>
    private static readonly int[] StartSlots = [2, 3, 4, 5, 6, 7, 8, 9, 11, 12];

    // Room for a soldier's hit boxes and a crate's own two from the start: the first drop grows neither.
    private readonly List<Collider> ColliderScratch = new(32);
    private readonly List<Collider> CrateColliderScratch = new(4);

    private GameManager? _controller;
    private CratePool? _crates;
    private KitImpactEffects? _effects;
    private Func<int, string>? _labelText;
    // The label's texts from 0 to full health, built at start: a fight shows new numbers without garbage.
    private string[] _healthTexts = [];
    private int _shownLevel;
    private bool _warnedNoSource;

    /// <summary>The controller this host serves: the one on its own object, else the live one.</summary>
    public GameManager? Controller => _controller ??= GetComponent<GameManager>() ?? GameManager.Instance;

    /// <summary>The level number the health label shows.</summary>
    public int currentlvel => _shownLevel;

    /// <summary>The kit's world runs only while the mission is in play.</summary>
    public bool IsWorldRunning => Controller is { CurrentGameState: GameState.GamePlay };

    /// <summary>The crates kills drop, made with the level (null before the host wakes).</summary>
    public CratePool? Crates => _crates;

    protected override void OnWake()
    {
        _controller = GetComponent<GameManager>() ?? GameManager.Instance;
        // The crates are made while the scene wakes, so they wake with it; they go on the shelf at start.
        _crates = new CratePool(Runtime);
        if (_controller is { SurprizeBox: { } recipe } controller)
            _crates.Fill(recipe, CratesAhead(controller));
    }

    // Every crate of a level may still lie about when its last enemy falls (a quick player clears a
    // level well inside a crate's 50 seconds): one per enemy of its waves and a few for the guard
    // posts' extras, at least the pool's usual number. More are made if a mission asks for them.
    private static int CratesAhead(GameManager gm)
    {
        var record = gm.TotalLevels is { } table
            ? LevelLookup.Record(table, MainMenuManager.SelectedEnv, MainMenuManager.currentLevelFromMainMenu, gm.CustomLevelsParent?.ChildCount ?? 0)
            : null;
        var kills = record is null ? 0 : LevelLookup.KillTotal(record);
        return Math.Clamp(kills + 4, CratePool.DefaultSize, CratePool.MostAhead);
    }

    protected override void OnStart()
    {
        // Before any of the crates' own behaviours start (this host starts early): they wait switched off.
        _crates?.Shelve();
        _controller ??= GetComponent<GameManager>() ?? GameManager.Instance;
        _shownLevel = (_controller?.currentLevel ?? 0) + 1;
        var label = Runtime.FindFirst<KitHealthLabel>(includeInactive: true);
        if (label is not null)
        {
            var full = KitHealthLabel.WholeHealth((label.player ?? Runtime.FindFirst<KitPlayer>(includeInactive: true))?.maximumHitPoints ?? 0f);
            _healthTexts = new string[Math.Min(full, 1023) + 1];
            for (var i = 0; i < _healthTexts.Length; i++)
                _healthTexts[i] = BuildHealthText(i);
            _labelText ??= HealthText;
            label.formatText = _labelText;
            label.Refresh();
        }
    }

    /// <summary>The health label's text: the whole hit points, then the level, each with its word.</summary>
    public string HealthText(int shownHealth)
    {
        var i = Math.Max(shownHealth, 0);
        return i < _healthTexts.Length ? _healthTexts[i] : BuildHealthText(i);
    }

    private string BuildHealthText(int shownHealth) =>
        "HP " + Math.Max(shownHealth, 0).ToString(CultureInfo.InvariantCulture) + "  ·  LEVEL " + _shownLevel.ToString(CultureInfo.InvariantCulture);

    // ---- enemies -----------------------------------------------------------------------------------

    void IKitHost.OnNpcDamaged(KitNpcHealth npc) => ScaleHealthBar(npc, npc.hitPoints);

    void IKitHost.OnNpcKilled(KitNpcHealth npc, in KitDamage hit)
    {
        // The bar empties and goes with the killing hit.
        npc.hitPoints = 0f;
        var bar = ScaleHealthBar(npc, 0f);
        bar?.SetActive(false);

        GameManager.Instance?.EnemyKillsCount();
        var brain = npc.GetComponent<KitNpcBrain>();
        if (brain is not null)
            brain.isEnemydead = true;

        npc.EnemyIndicator?.SetActive(false);
        var enemy = npc.SceneObject;
        if (enemy.GetComponent<DownMovementEnemies>() is not null && enemy.ChildCount > 1)
            enemy.GetChild(1).SetActive(false);
        DropCrate(npc);
        if (npc.IsThereEnemyCounter)
        {
            var source = FindFirst<EnemyObjectWithHealth>();
            if (source is not null)
                source.ActiveEnemies -= 1;
        }
    }

    void IKitHost.AfterNpcDeathEvent(KitNpcHealth npc)
    {
        GameManager.Instance?.HuntPlayer();
        npc.voice?.Stop();
    }

    void IKitHost.OnHeadShot(KitHitLocation location, in KitDamage hit)
    {
        var store = Services.Store;
        store.SetInt(StoredKeys.TotalHeadShots, store.GetInt(StoredKeys.TotalHeadShots) + 1);
        store.Save();
        var controller = GameManager.Instance;
        if (controller is null)
            return;
        controller.CountHeadShots();
        controller.PlayHeadShotAnim();
        var sounds = controller.soundManager;
        if (sounds is null)
            return;
        var at = location.Position;
        if (sounds.HeadshotSound is not null)
            sounds.PlayCustomAudioClip(sounds.HeadshotSound, at, false, true);
        if (sounds.HeadshotThakEffect is not null)
            sounds.PlayCustomAudioClip(sounds.HeadshotThakEffect, at, false, false);
    }

    void IKitHost.OnImpact(in KitImpact impact)
    {
        var target = impact.Target;
        if (target.Tag != "enemy")
            return;
        // Guard posts ring like steel whatever they are built of.
        if (impact.Surface != KitSurface.Metal)
        {
            _effects ??= FindFirst<KitImpactEffects>();
            _effects?.Play(KitSurface.Metal, impact.Point, impact.Normal);
        }
        var source = target.GetComponent<EnemyObjectWithHealth>();
        if (source is not null)
            source.ReduceHealth(impact.Damage);
        else if (!_warnedNoSource)
        {
            _warnedNoSource = true;
            Services.Log.Warn($"MissionKitHost: {target.Name} is tagged enemy but is no enemy source; the hit does nothing");
        }
        Services.Log.Info("Hitted _________");
    }

    // ---- the player and the guns -------------------------------------------------------------------

    void IKitHost.OnPlayerWake(KitPlayer player)
    {
        var armour = MainMenuManager.ArmorAmount;
        if (armour == 0)
            return;
        if (armour < 0)
        {
            Services.Log.Warn($"MissionKitHost: armour {armour} handed over is below 0; the player keeps {player.maximumHitPoints} hit points");
            return;
        }
        player.hitPoints = armour;
        player.maximumHitPoints = armour;
    }

    void IKitHost.OnPlayerDeath(KitPlayer player)
    {
        var controller = Controller;
        if (controller is not null)
            controller.IsGameOver = true;
    }

    void IKitHost.OnWeaponSetStart(KitWeaponSet set)
    {
        var controller = GameManager.Instance;
        if (controller is not null)
        {
            controller.playerWeapons = set;
            controller.CurrentSelectedGun = MainMenuManager.SelectedGunNumber;
        }
        // A scene opened without the menu has no gun chosen: it plays with gun 8.
        if (MainMenuManager.SelectedGunNumber == HandOver.NoGunChosen)
            MainMenuManager.SelectedGunNumber = 8;
        var gun = MainMenuManager.SelectedGunNumber;
        if ((uint)gun < (uint)StartSlots.Length)
            set.firstWeapon = StartSlots[gun];
        controller?.setGunImage();
        // The gun buttons bring the two chosen guns from the slots of the game's gun numbers; the
        // first of them may sit in another slot than the one the mission starts with. Both are made
        // ready behind the briefing, so the first switch in a fight builds nothing.
        set.MakeReady(KitWeaponSet.SlotOfGun(gun));
        set.MakeReady(KitWeaponSet.SlotOfGun(MainMenuManager.SelectedSniperGunNumber));
    }

    void IKitHost.OnWeaponWake(KitWeapon weapon) =>
        weapon.ChangeMagzineSize(GameManager.Instance?.CurrentSelectedGun ?? MainMenuManager.SelectedGunNumber);

    /// <summary>
    /// The menu's upgrades for a gun number: the primary gun's magazine, damage and range, or the
    /// sniper gun's (the Kar98 keeps the rounds it has). A value the menu left at 0 was never handed
    /// over (a mission started straight from the level list): the gun keeps its own.
    /// </summary>
    void IKitHost.ChangeMagzineSize(KitWeapon weapon, int gunNumber)
    {
        if (gunNumber == MainMenuManager.SelectedGunNumber)
        {
            Upgrade(weapon, MainMenuManager.MagzineSize, MainMenuManager.DamageAmount, MainMenuManager.RangeOfWeapon, keepRounds: false);
        }
        else if (gunNumber == MainMenuManager.SelectedSniperGunNumber)
        {
            Upgrade(weapon, MainMenuManager.MagzineSize2, MainMenuManager.DamageAmount2, MainMenuManager.RangeOfWeapon2,
                keepRounds: weapon.SceneObject.Name == "3-Kar98");
        }
    }

    void IKitHost.OnReloadStart(KitWeapon weapon)
    {
        var controller = GameManager.Instance;
        var sounds = controller?.soundManager;
        if (sounds?.CovermeIMReloading is null)
            return;
        var at = controller!.MyFPSPlayer?.Position ?? weapon.Position;
        sounds.PlayCustomAudioClip(sounds.CovermeIMReloading, at, false, false);
    }

    // ---- crates ------------------------------------------------------------------------------------

    void IKitHost.OnPickupEnter(KitHealthPickup pickup, Collider other)
    {
        if (!pickup.MyCustomBox)
            return;
        var controller = GameManager.Instance;
        if (controller is null)
            return;
        controller.BoxToPick = pickup.SceneObject;
        controller.CrateOpenBtn?.SetActive(true);
        controller.CrateBoxToOpen?.SetActive(false);
    }

    void IKitHost.OnPickupExit(KitHealthPickup pickup, Collider other)
    {
        if (!pickup.MyCustomBox)
            return;
        var controller = GameManager.Instance;
        if (controller is null)
            return;
        controller.CrateBoxToOpen?.SetActive(false);
        controller.CrateOpenBtn?.SetActive(false);
    }

    bool IKitHost.OnPickupUse(KitHealthPickup pickup, KitPlayer player)
    {
        var random = Services.Random;
        player.HealPlayer(random.Range(5f, 25f), false);
        var weapon = FindFirst<KitWeapon>();
        if (weapon is not null)
            weapon.ammo += random.Range(20, 100);
        return true;
    }

    // ---- helpers -----------------------------------------------------------------------------------

    private static void Upgrade(KitWeapon weapon, int magazine, int damage, int range, bool keepRounds)
    {
        if (magazine > 0)
        {
            if (!keepRounds)
                weapon.bulletsLeft = magazine;
            weapon.bulletsPerClip = magazine;
            weapon.bulletsToReload = magazine;
        }
        if (damage > 0)
            weapon.damage = damage;
        if (range > 0)
            weapon.range = range;
    }

    // The bar is the NPC's second child; its first child's first child is the part that fills.
    private static SceneObject? ScaleHealthBar(KitNpcHealth npc, float hitPoints)
    {
        var enemy = npc.SceneObject;
        if (enemy.ChildCount < 2)
            return null;
        var bar = enemy.GetChild(1);
        var fill = WorldHealthBar.FillOf(bar);
        if (fill is not null)
        {
            var total = npc.StartHitPoints;
            var share = total > 0f && float.IsFinite(hitPoints) ? Math.Clamp(hitPoints / total, 0f, 1f) : 0f;
            fill.LocalScale = new Vector3(share, 1f, 1f);
        }
        return bar;
    }

    private void DropCrate(KitNpcHealth npc)
    {
        var template = GameManager.Instance?.SurprizeBox;
        if (template is null)
            return;
        var enemy = npc.SceneObject;
        var at = npc.gunObj is { IsDestroyed: false } gun ? gun.Position : enemy.Position;
        // Off the pool's shelf (or new when every crate is out); it goes back after its lifetime.
        _crates ??= new CratePool(Runtime);
        var crate = _crates.Take(template, at, CrateLifetime, out var pooled);

        // The crate appears inside the body: the two must not push each other about.
        CrateColliderScratch.Clear();
        crate.GetComponents(CrateColliderScratch);
        if (CrateColliderScratch.Count > 0)
        {
            ColliderScratch.Clear();
            enemy.GetComponentsInChildren(ColliderScratch, includeInactive: true);
            var physics = Runtime.Physics();
            foreach (var own in CrateColliderScratch)
                foreach (var other in ColliderScratch)
                    physics.IgnoreCollision(own, other);
            // A pooled crate lets go of this body when it goes back, not of the next one's.
            pooled?.IgnoredWith.AddRange(ColliderScratch);
            ColliderScratch.Clear();
            CrateColliderScratch.Clear();
        }

        crate.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, -90f * MathUtil.Deg2Rad);
        crate.Position = enemy.Position;
        crate.SetActive(true);
    }
}
