using Ironyard.Engine;
using Ironyard.Engine.Animation;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;
using Ironyard.Engine.UI;
using Ironyard.Game.Audio;
using Ironyard.Game.Menu;
using Ironyard.Game.Mission;
using Ironyard.Game.World;
using Ironyard.Kit;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Pickups;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Tests.World;

/// <summary>
/// A fresh process and a small gameplay scene: the real mission controller with the kit host on its
/// object, the sound manager (its positional player is a plain template, so every call-out stays in
/// the scene to be read back), the enemy spawner with a soldier template, and the player with a rifle
/// (gun 0 in slot 2) on a wide floor, far too tough to die during a test. Dust level 1 by default, played from a
/// table whose first record holds the waves asked for.
/// </summary>
internal sealed class MissionWorld
{
    public const float Frame = 1f / 60f;
    public const string VoiceTemplateName = "Voice";

    private MissionWorld(int seed)
    {
        GameProcess.Reset();
        Runtime = new Runtime(EngineServices.Headless(seed));
    }

    public Runtime Runtime { get; }
    public GameManager Manager { get; private set; } = null!;
    public MissionKitHost Host { get; private set; } = null!;
    public SoundManager Sounds { get; private set; } = null!;
    public EnemiesSystem Spawner { get; private set; } = null!;
    public KitPlayer Player { get; private set; } = null!;
    public UIText Counter { get; private set; } = null!;
    public SceneObject WaveBanner { get; private set; } = null!;
    public ObjectTemplate EnemyTemplate { get; private set; } = null!;

    public MemoryLog Log => (MemoryLog)Runtime.Services.Log;
    public ISettingsStore Store => Runtime.Services.Store;
    public Scene Scene => Runtime.ActiveScene;

    /// <summary>
    /// Builds and starts the mission; the first batch, placed during the controller's start-up, has
    /// woken and started by the time this returns. The mission waits in <see cref="GameState.BeforeGamePlay"/>.
    /// </summary>
    public static MissionWorld Create(int[]? waves = null, int level = 1, int environment = 2, Action<Scene>? extra = null, int seed = 1,
        Action<MissionWorld>? beforeLoad = null, Action<GameManager>? configure = null)
    {
        var world = new MissionWorld(seed);
        MainMenuManager.currentLevelFromMainMenu = level;
        MainMenuManager.SelectedEnv = environment;
        MainMenuManager.SelectedGunNumber = 0;
        MainMenuManager.SelectedSniperGunNumber = 4;
        beforeLoad?.Invoke(world);
        world.Runtime.RegisterScene(2, "Gameplay", scene => world.Build(scene, waves ?? [4, 6, 5], extra, configure));
        world.Runtime.LoadSceneNow(2);
        world.Step(2);
        return world;
    }

    private void Build(Scene scene, int[] waves, Action<Scene>? extra, Action<GameManager>? configure)
    {
        var clips = Runtime.Audio().Clips;
        EnemyTemplate = new ObjectTemplate("Enemy", root =>
        {
            KitNpcFactory.BuildSoldier(root, 2);
            WorldHealthBar.BuildForSoldier(root);
        });

        var controller = scene.CreateObject("GameManager");
        Ironyard.Game.Tests.Kit.KitTestWorld.Floor(scene, 120f);
        var banner = scene.CreateObject("NextWaveTxt");
        var bannerText = scene.CreateObject("Text", banner);
        bannerText.AddComponent<UIText>();
        bannerText.AddComponent<Animator>().AddState("set", AnimationClips.FadeIn(0.5f));
        WaveBanner = banner;
        Counter = scene.CreateObject("EnemiesCounter").AddComponent<UIText>();

        var record = new NumberOfLevels { TotalWaves = new NumberOfWaves[waves.Length] };
        for (var i = 0; i < waves.Length; i++)
            record.TotalWaves[i] = new NumberOfWaves { NumberOfEnemies = waves[i], MinDistanceFromPlayer = 15f, MaxDistanceFromPlayer = 30f };

        var playerObject = BuildPlayer(scene);
        Manager = new GameManager
        {
            SelectedEnv = 2,
            currentLevel = 1,
            TotalLevels = [record, new NumberOfLevels()],
            NextWaveTxtObj = banner,
            EnemiesCounterTxt = Counter,
            Player = playerObject,
            MyFPSPlayer = playerObject,
            SurprizeBox = CrateTemplate(),
            HeadShotAnim = scene.CreateObject("HeadShotAnim"),
            CrateOpenBtn = scene.CreateObject("CrateOpenBtn"),
            CrateBoxToOpen = scene.CreateObject("CrateBoxToOpen"),
        };
        configure?.Invoke(Manager);
        controller.AddComponent(Manager);
        Host = controller.AddComponent<MissionKitHost>();

        Sounds = scene.CreateObject("SoundManager").AddComponent(new SoundManager
        {
            newAudioSourceTemplate = new ObjectTemplate(VoiceTemplateName, o => o.AddComponent(new AudioSource { PlayOnWake = false })),
            HeadshotSound = clips.Register("HeadshotSound", 1f),
            HeadshotThakEffect = clips.Register("HeadshotThakEffect", 0.3f),
            AllClear = clips.Register("AllClear", 1f),
            BombIsPresendInTheLevel = clips.Register("BombIsPresendInTheLevel", 1f),
            CovermeIMReloading = clips.Register("CovermeIMReloading", 1f),
            LetsGo = clips.Register("LetsGo", 1f),
        });

        var spawner = scene.CreateObject("EnemiesSystem");
        scene.CreateObject("EnemiesPool", spawner);
        Spawner = spawner.AddComponent(new EnemiesSystem { EnemyTemplate = EnemyTemplate });
        extra?.Invoke(scene);
    }

    private SceneObject BuildPlayer(Scene scene)
    {
        Player = KitPlayerFactory.Create(scene, new Vector3(0f, 0f, 0f), withHud: false);
        KitPlayerFactory.AddGun(Player, 0, KitWeaponSet.SlotOfGun(0));
        Player.hitPoints = Player.maximumHitPoints = 1e7f;
        return Player.SceneObject;
    }

    /// <summary>The crate recipe: a solid box, a reach trigger and a crate pickup, lid on local +Z.</summary>
    public static ObjectTemplate CrateTemplate() => new("SurprizeBox", root =>
    {
        root.Layer = KitLayers.Pickup;
        root.AddComponent(new BoxCollider { Center = new Vector3(0f, 0f, 0.35f), Size = new Vector3(0.7f) });
        root.AddComponent(new SphereCollider { IsTrigger = true, Center = new Vector3(0f, 0f, 0.35f), Radius = 1.3f });
        root.AddComponent(new PhysicsBody { IsKinematic = true });
        root.AddComponent(new KitHealthPickup { MyCustomBox = true, removeOnUse = false });
    });

    public void Play() => Manager.CurrentGameState = GameState.GamePlay;

    public void Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Services.Input.BeginFrame();
            Runtime.Tick(dt);
        }
    }

    public void RunFor(float seconds, float dt = Frame) => Step((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// <summary>Every enemy brain on an active object.</summary>
    public List<KitNpcBrain> Brains()
    {
        var all = new List<KitNpcBrain>();
        Runtime.FindAll(all);
        return all;
    }

    public List<KitNpcBrain> Living() => Brains().Where(b => !b.isEnemydead).ToList();

    /// <summary>A killing player bullet from where the player stands.</summary>
    public static void Kill(KitNpcBrain enemy) => Kill(enemy.SceneObject);

    public static void Kill(SceneObject enemy)
    {
        var health = enemy.GetComponent<KitNpcHealth>()!;
        health.ApplyDamage(new KitDamage(health.hitPoints + 1000f, enemy.Position + Vector3.UnitY, -Vector3.UnitZ, Vector3.Zero, FromPlayer: true));
    }

    /// <summary>Kills the first <paramref name="count"/> living enemies.</summary>
    public void KillLiving(int count)
    {
        var living = Living();
        Assert.True(living.Count >= count, $"only {living.Count} enemies alive, wanted to kill {count}");
        for (var i = 0; i < count; i++)
            Kill(living[i]);
    }

    /// <summary>The call-outs played through the sound manager, in order: the clip and its player.</summary>
    public List<AudioSource> CallOuts(string? clip = null)
    {
        var sources = new List<AudioSource>();
        Runtime.FindAll(sources, includeInactive: true);
        return sources.Where(s => s.SceneObject.Name == VoiceTemplateName && s.Clip is not null && (clip is null || s.Clip.Name == clip)).ToList();
    }

    /// <summary>A soldier placed in the scene by hand (not by the spawner), switched on.</summary>
    public SceneObject Soldier(Vector3 at, float hitPoints = 100f)
    {
        var soldier = Runtime.Instantiate(EnemyTemplate, at, Quaternion.Identity);
        soldier.GetComponent<KitNpcHealth>()!.hitPoints = hitPoints;
        return soldier;
    }
}
