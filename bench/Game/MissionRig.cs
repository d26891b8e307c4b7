using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Input;
using Ironyard.Game;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.Scenes;
using Ironyard.Game.World;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Player;

namespace Ironyard.Bench.Game;

/// <summary>
/// A headless mission in play with a chosen number of living enemies, all hunting the player: the
/// real gameplay scene from <see cref="GameSession.CreateHeadless"/>, started as the start button
/// would, topped up through the spawner. Nobody dies, so the crowd stays the same size while the
/// brains, the navigation, the physics, the guns and the HUD all work: the enemies are given far
/// more hit points than the player's gun can take in a benchmark, the player is healed back to
/// full whenever it falls below half (so the low-health offer never pauses the mission), and the
/// bomb countdown is wound back before it can go off. The player holds the trigger of an automatic
/// rifle and turns slowly, so its shots sweep across the yard and now and then hit someone.
/// The headless sound backend keeps a short call history only: the default one remembers 10 000
/// calls for tests, and its list growing towards that would show up as garbage of the benchmark's
/// own (the desktop's backend keeps no history).
/// </summary>
internal sealed class MissionRig
{
    /// <summary>Industrial level 6: the first level played from the table, with a small first batch.</summary>
    public const int DefaultEnv = 1;
    public const int DefaultLevel = 6;

    /// <summary>The player's gun: the AR-7 assault rifle.</summary>
    public const int PlayerGun = 2;

    private const float EnemyHitPoints = 1e9f;

    private readonly List<KitNpcBrain> _brains = new();
    private readonly List<KitNpcAttack> _attacks = new();

    private MissionRig(GameSession session, GameManager manager, KitPlayer player, bool playerFires)
    {
        Session = session;
        Manager = manager;
        Player = player;
        PlayerFires = playerFires;
    }

    public GameSession Session { get; }

    public Runtime Runtime => Session.Runtime;

    public GameManager Manager { get; }

    public KitPlayer Player { get; }

    public bool PlayerFires { get; }

    /// <summary>Living enemies, all of them hunters, as set up.</summary>
    public int Enemies { get; private set; }

    /// <summary>True when the mission had to be put into play by hand (the start button "1" did not do it).</summary>
    public bool StartedByHand { get; private set; }

    public IReadOnlyList<KitNpcBrain> Brains => _brains;

    /// <summary>
    /// A fresh "process", the gameplay scene on <paramref name="env"/>/<paramref name="level"/>, put
    /// into play, then topped up to <paramref name="enemies"/> living hunters.
    /// </summary>
    public static MissionRig Start(int enemies, int seed = 11, int env = DefaultEnv, int level = DefaultLevel, bool playerFires = true)
    {
        GameProcess.Reset();
        // The AR-7, an automatic rifle: held down, the trigger keeps it firing.
        MainMenuManager.SelectedGunNumber = PlayerGun;
        var session = GameSession.CreateHeadless(seed: seed, env: env, level: level);
        session.Runtime.Audio().Backend = new RecordingAudioBackend(capacity: 256);
        var manager = session.Manager ?? throw new InvalidOperationException("the gameplay scene has no mission controller");
        var player = session.Runtime.FindFirst<KitPlayer>() ?? throw new InvalidOperationException("the gameplay scene has no player");
        var rig = new MissionRig(session, manager, player, playerFires);
        rig.PressStart();
        session.Step();

        var spawner = session.Runtime.FindFirst<EnemiesSystem>() ?? throw new InvalidOperationException("the gameplay scene has no enemy spawner");
        var living = rig.CountLiving();
        if (living < enemies)
            spawner.InstantiateTheEnemies(enemies - living, manager.Player, 10f, 200f);
        // The new ones wake and start in this frame.
        session.Step();

        rig.Collect();
        foreach (var brain in rig._brains)
        {
            brain.huntPlayer = true;
            brain.IsHuntPlayerTrue = true;
            var health = brain.GetComponent<KitNpcHealth>();
            if (health is not null)
                health.hitPoints = EnemyHitPoints;
        }
        rig.Enemies = rig._brains.Count;

        if (playerFires)
            session.Runtime.Services.Input.ReportKey(KeyCode.MouseLeft, true);
        return rig;
    }

    /// <summary>One frame of play at 1/60 s, with the upkeep that keeps the mission going first.</summary>
    public void Frame()
    {
        Upkeep();
        Session.Step();
    }

    /// <summary>What happens between frames: no allocation, only field writes.</summary>
    public void Upkeep()
    {
        // The bomb would end the mission after five minutes; a long warm-up gets there.
        if (Manager.BombTimer < 60f)
            Manager.BombTimer = GameManager.BombCountdownSeconds;
        var p = Player;
        if (p.hitPoints < p.maximumHitPoints * 0.5f)
            p.hitPoints = p.maximumHitPoints;
        if (!PlayerFires)
            return;
        var weapon = p.WeaponBehaviorComponent;
        if (weapon is not null && weapon.ammo < 100)
            weapon.ammo = 900;
        p.SetLook(p.Yaw + 0.75f, -2f);
    }

    /// <summary>
    /// Every enemy has fired a few shots: it has reached the player, and its one-off set-up (its
    /// tracers, its muzzle flash's particle storage) is behind it. Play is steady from here on.
    /// </summary>
    public bool AllEngaged()
    {
        foreach (var a in _attacks)
            if (a.ShotsFired < 3)
                return false;
        return true;
    }

    /// <summary>Enemies that have fired fewer than three shots.</summary>
    public int NotYetEngaged()
    {
        var n = 0;
        foreach (var a in _attacks)
            if (a.ShotsFired < 3)
                n++;
        return n;
    }

    /// <summary>Shots the enemies have fired so far (all of them together).</summary>
    public long EnemyShots()
    {
        long shots = 0;
        foreach (var a in _attacks)
            shots += a.ShotsFired;
        return shots;
    }

    public long PlayerShots() => Player.WeaponBehaviorComponent?.ShotsFired ?? 0;

    /// <summary>How many enemies are in each state now: idle/patrol, hunting, attacking, dead.</summary>
    public (int Calm, int Hunt, int Attack, int Dead) States()
    {
        int calm = 0, hunt = 0, attack = 0, dead = 0;
        foreach (var b in _brains)
        {
            switch (b.State)
            {
                case KitNpcState.Hunt: hunt++; break;
                case KitNpcState.Attack: attack++; break;
                case KitNpcState.Dead: dead++; break;
                default: calm++; break;
            }
        }
        return (calm, hunt, attack, dead);
    }

    // The start button "1" first; while the mission controller does not handle it yet, what it is to do.
    private void PressStart()
    {
        Manager.OnButtonClick("1");
        if (Manager.CurrentGameState == GameState.GamePlay)
            return;
        StartedByHand = true;
        Manager.BeforeGamePlayPanel?.SetActive(false);
        Manager.GamePlayCanvasObjects(true);
        Manager.CurrentGameState = GameState.GamePlay;
    }

    private int CountLiving()
    {
        _brains.Clear();
        Runtime.FindAll(_brains);
        var living = 0;
        foreach (var b in _brains)
            if (!b.isEnemydead)
                living++;
        _brains.Clear();
        return living;
    }

    private void Collect()
    {
        _brains.Clear();
        Runtime.FindAll(_brains);
        _brains.RemoveAll(b => b.isEnemydead);
        _attacks.Clear();
        foreach (var b in _brains)
            if (b.GetComponent<KitNpcAttack>() is { } a)
                _attacks.Add(a);
    }
}
