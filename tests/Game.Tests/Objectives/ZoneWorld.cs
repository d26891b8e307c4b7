using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Services;
using Ironyard.Engine.Storage;
using Ironyard.Engine.UI;
using Ironyard.Game.Audio;
using Ironyard.Game.Mission;
using Ironyard.Game.World;
using Ironyard.Kit.Player;

namespace Ironyard.Game.Tests.Objectives;

/// <summary>
/// A fresh process and a bare floor with one objective zone at the origin (trigger radius 3, centre
/// 1 m up), a mission controller that only holds the references a zone reads (switched off, so it
/// runs none of its own mission), the shared bar (hidden), three objective rows with a label each,
/// a sound manager whose call-outs stay in the scene, a player body and an enemy body, both parked
/// outside. Frames are one physics step long, so one frame is one stay callback.
/// </summary>
internal sealed class ZoneWorld
{
    public const float Frame = GameClock.FixedStep;
    public const string VoiceName = "Voice";
    public const float ZoneRadius = 3f;

    public static readonly Vector3 Outside = new(20f, 0f, 0f);
    public static readonly Vector3 Inside = new(0.5f, 0f, 0.5f);

    private ZoneWorld()
    {
        GameProcess.Reset();
        Runtime = new Runtime(EngineServices.Headless(1));
    }

    public Runtime Runtime { get; }
    public GameManager Manager { get; private set; } = null!;
    public SoundManager Sounds { get; private set; } = null!;
    public UIProgressBar Bar { get; private set; } = null!;
    public SceneObject Rows { get; private set; } = null!;
    public SceneObject Player { get; private set; } = null!;
    public SceneObject Enemy { get; private set; } = null!;
    public SceneObject Zone { get; private set; } = null!;
    public BombAreaScript Script { get; private set; } = null!;
    public SphereCollider Trigger { get; private set; } = null!;

    public ISettingsStore Store => Runtime.Services.Store;
    public MemoryLog Log => (MemoryLog)Runtime.Services.Log;

    /// <summary>
    /// Builds the world with a plain zone of <paramref name="kind"/>, or with whatever
    /// <paramref name="dress"/> makes of the empty zone object, and runs the first frame.
    /// </summary>
    public static ZoneWorld Create(TaskObj kind = TaskObj.DefuseTheBomb, Func<SceneObject, BombAreaScript>? dress = null,
        bool withController = true, bool playerHasTwoColliders = false, bool kitPlayer = false)
    {
        var world = new ZoneWorld();
        world.Runtime.RegisterScene(0, "Zone", scene => world.Build(scene, kind, dress, withController, playerHasTwoColliders, kitPlayer));
        world.Runtime.LoadSceneNow(0);
        world.Step();
        // The controller claims every zone objective met when it wakes; these tests play one that is not.
        world.Manager.IsBombDiffusedDone = false;
        world.Manager.IsAreasCapturedDone = false;
        return world;
    }

    private void Build(Scene scene, TaskObj kind, Func<SceneObject, BombAreaScript>? dress, bool withController, bool twoColliders, bool kitPlayer)
    {
        var clips = Runtime.Audio().Clips;
        Sounds = scene.CreateObject("SoundManager").AddComponent(new SoundManager
        {
            newAudioSourceTemplate = new ObjectTemplate(VoiceName, o => o.AddComponent(new AudioSource { PlayOnWake = false })),
            IMDefusingBomb = clips.Register("IMDefusingBomb", 1f),
            BombDefused = clips.Register("BombDefused", 1f),
        });

        var barObject = scene.CreateObject("StayForBombOrCaptureBar");
        Bar = barObject.AddComponent(new UIProgressBar { Min = 0f, Max = 1f });
        barObject.SetActive(false);

        Rows = scene.CreateObject("TargetsGroup");
        foreach (var name in new[] { "Kills", "Capture", "Bomb" })
        {
            var row = scene.CreateObject(name, Rows);
            scene.CreateObject("Status", row).AddComponent<UIText>();
            scene.CreateObject("Title", row).AddComponent<UIText>().Text = name;
        }

        if (kitPlayer)
        {
            // The real first-person body: a character controller standing on a floor.
            Ironyard.Game.Tests.Kit.KitTestWorld.Floor(scene, 120f);
            Player = KitPlayerFactory.Create(scene, Outside, withHud: false).SceneObject;
        }
        else
        {
            Player = Body(scene, "Player", "Player");
        }
        if (twoColliders)
            Player.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.2f, Center = new Vector3(0f, 0.6f, 0f) });
        Enemy = Body(scene, "Enemy", SceneObject.Untagged);
        Enemy.Position = Outside + new Vector3(10f, 0f, 0f);

        Manager = new GameManager
        {
            Enabled = false,
            StayForBombOrCaptureBar = Bar,
            TargetsGroup = Rows,
            soundManager = Sounds,
            MyFPSPlayer = Player,
            TimeToStayForBombDefseOrCapture = -1f,
        };
        if (withController)
            scene.CreateObject("GameManager").AddComponent(Manager);

        Zone = scene.CreateObject("Zone");
        if (dress is not null)
        {
            Script = dress(Zone);
        }
        else
        {
            Zone.AddComponent(new SphereCollider { IsTrigger = true, Radius = ZoneRadius, Center = new Vector3(0f, 1f, 0f) });
            scene.CreateObject("FirstChild", Zone).SetActive(false);
            Script = Zone.AddComponent(new BombAreaScript
            {
                CurrentTaskObj = kind,
                BombIndicator = scene.CreateObject("BombIndicator", Zone),
                AreaCaptureIndicator = scene.CreateObject("AreaIndicator", Zone),
            });
        }
        Trigger = Zone.GetComponent<SphereCollider>()!;
    }

    private SceneObject Body(Scene scene, string name, string tag)
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.Position = Outside;
        o.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) });
        o.AddComponent(new PhysicsBody { IsKinematic = true });
        return o;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Runtime.Tick(Frame);
    }

    /// <summary>Moves the player in; the next step is the entry, every step after it a stay.</summary>
    public void Enter() => Player.Position = Inside;

    public void Leave() => Player.Position = Outside;

    public SceneObject FirstChild => Zone.GetChild(0);

    public string RowLabel(int row) => Rows.GetChild(row).GetChild(0).GetComponent<UIText>()!.Text;

    /// <summary>The call-outs played through the sound manager, by clip name.</summary>
    public List<AudioSource> CallOuts(string clip)
    {
        var sources = new List<AudioSource>();
        Runtime.FindAll(sources, includeInactive: true);
        return sources.Where(s => s.SceneObject.Name == VoiceName && s.Clip?.Name == clip).ToList();
    }
}
