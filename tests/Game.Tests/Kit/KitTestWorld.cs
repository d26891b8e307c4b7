using Ironyard.Engine;
using Ironyard.Engine.Input;
using Ironyard.Engine.Navigation;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Services;
using Ironyard.Kit;
using Ironyard.Kit.Npc;
using Ironyard.Kit.Player;
using Ironyard.Kit.Weapons;

namespace Ironyard.Game.Tests.Kit;

/// <summary>A headless runtime with one scene, optionally a recording host, and frame stepping with input.</summary>
internal sealed class KitTestWorld
{
    public const float Frame = 1f / 60f;

    private KitTestWorld(int seed)
    {
        Runtime = new Runtime(EngineServices.Headless(seed));
    }

    public Runtime Runtime { get; }

    public RecordingKitHost? Host { get; private set; }

    public MemoryLog Log => (MemoryLog)Runtime.Services.Log;

    public InputService Input => Runtime.Services.Input;

    public Scene Scene => Runtime.ActiveScene;

    /// <summary>Builds the scene (the host first, so every kit component finds it) and loads it.</summary>
    public static KitTestWorld Create(Action<Scene> build, bool withHost = true, int seed = 1)
    {
        var world = new KitTestWorld(seed);
        world.Runtime.RegisterScene(0, "KitTest", scene =>
        {
            if (withHost)
                world.Host = scene.CreateObject("Host").AddComponent<RecordingKitHost>();
            build(scene);
        });
        world.Runtime.LoadSceneNow(0);
        return world;
    }

    public void Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Input.BeginFrame();
            Runtime.Tick(dt);
        }
    }

    public void RunFor(float seconds, float dt = Frame) => Step((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// <summary>Runs until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = Frame)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / dt);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            Step(1, dt);
        }
        return condition();
    }

    public void Hold(KeyCode key) => Input.ReportKey(key, true);

    public void Release(KeyCode key) => Input.ReportKey(key, false);

    /// <summary>A flat static floor with its top at height 0.</summary>
    public static void Floor(Scene scene, float size = 80f)
    {
        var o = scene.CreateObject("Floor");
        o.Position = new Vector3(0f, -0.25f, 0f);
        o.AddComponent(new BoxCollider { Size = new Vector3(size, 0.5f, size) });
    }

    public static SceneObject Wall(Scene scene, Vector3 centre, Vector3 size)
    {
        var o = scene.CreateObject("Wall");
        o.Position = centre;
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    /// <summary>A player at the origin looking along -Z, with the given catalog guns in their shop slots.</summary>
    public static KitPlayer Player(Scene scene, Vector3 position, params int[] guns)
    {
        var player = KitPlayerFactory.Create(scene, position, yaw: 0f, withHud: false);
        var set = player.SceneObject.GetComponentInChildren<KitWeaponSet>(includeInactive: true)!;
        foreach (var g in guns)
            KitPlayerFactory.AddGun(set, g, KitWeaponSet.SlotOfGun(g));
        if (guns.Length > 0)
            set.firstWeapon = KitWeaponSet.SlotOfGun(guns[0]);
        return player;
    }

    /// <summary>A hostile soldier facing +Z (towards a player standing further along +Z).</summary>
    public static SceneObject Soldier(Scene scene, Vector3 position, float hitPoints = 100f, int faction = 2)
    {
        var soldier = KitNpcFactory.CreateSoldier(scene, position, faction, yaw: 180f);
        soldier.GetComponent<KitNpcHealth>()!.hitPoints = hitPoints;
        return soldier;
    }

    /// <summary>Makes a gun shoot dead straight (no cone), so a test can aim it.</summary>
    public static void Steady(KitWeapon weapon)
    {
        weapon.hipSpread = 0f;
        weapon.spreadPerShot = 0f;
        weapon.pelletSpread = 0f;
        weapon.recoil = 0f;
    }

    public static void SetupNavigation(Runtime runtime, float half)
    {
        runtime.Navigation().Settings = new NavigationSettings
        {
            CellSize = 0.4f,
            AgentRadius = 0.4f,
            AreaMin = new Vector2(-half, -half),
            AreaMax = new Vector2(half, half),
            LayerMask = 1 << KitLayers.Default,
        };
    }
}
