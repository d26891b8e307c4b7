using Ironyard.Engine;
using Ironyard.Kit.Player;

namespace Ironyard.Kit.Npc;

/// <summary>
/// Keeps NPCs coming: copies its template at its spawn points (the children of
/// <see cref="points"/>, or of its own object) over time, up to <see cref="maxAlive"/> at once.
/// Nothing spawns while <see cref="paused"/> or while the world is not running.
/// </summary>
public sealed class KitNpcSpawner : Behaviour
{
    /// <summary>What to spawn; a hostile soldier of <see cref="faction"/> when not set.</summary>
    public ObjectTemplate? npcTemplate;

    /// <summary>The spawn points are this object's children (this spawner's own children when null).</summary>
    public SceneObject? points;

    public int faction = 2;

    /// <summary>How many come at once when the spawner starts.</summary>
    public int initialCount;

    /// <summary>Seconds between two spawns.</summary>
    public float interval = 5f;

    public int maxAlive = 5;

    /// <summary>How many it spawns in all; negative for no end.</summary>
    public int totalToSpawn = -1;

    /// <summary>Spawned NPCs hunt the player at once.</summary>
    public bool huntOnSpawn = true;

    /// <summary>Hit points given to each spawned NPC; 0 or less keeps the template's.</summary>
    public float npcHitPoints;

    /// <summary>Points closer than this to the player are passed over while others remain.</summary>
    public float minPlayerDistance = 10f;

    /// <summary>Holds the spawning (the game's own switch, besides the world gate).</summary>
    public bool paused;

    private IKitHost? _host;
    private KitPlayer? _player;
    private Action<KitNpcHealth>? _onDied;
    private float _timer;
    private int _pendingInitial;
    private bool _warnedNoPoints;

    public int Spawned { get; private set; }
    public int Alive { get; private set; }

    protected override void OnStart()
    {
        _host = KitHostLookup.Find(this);
        _player = FindFirst<KitPlayer>();
        _onDied = OnNpcDied;
        npcTemplate ??= KitNpcFactory.SoldierTemplate(faction);
        _pendingInitial = Math.Max(0, initialCount);
        _timer = MathF.Max(interval, 0.1f);
    }

    protected override void OnUpdate()
    {
        if (paused || !KitHostLookup.IsRunning(_host))
            return;
        while (_pendingInitial > 0 && CanSpawn)
        {
            _pendingInitial--;
            SpawnOne();
        }
        _timer -= Clock.DeltaTime;
        if (_timer > 0f)
            return;
        _timer = MathF.Max(interval, 0.1f);
        if (CanSpawn)
            SpawnOne();
    }

    private bool CanSpawn => Alive < maxAlive && (totalToSpawn < 0 || Spawned < totalToSpawn);

    /// <summary>Spawns one NPC now at a spawn point (the paused flag and the gate are the caller's business).</summary>
    public SceneObject? SpawnOne()
    {
        var point = PickPoint();
        if (point is null)
        {
            if (!_warnedNoPoints)
            {
                _warnedNoPoints = true;
                Services.Log.Warn($"KitNpcSpawner: {SceneObject.Name} has no spawn points; nothing spawns");
            }
            return null;
        }
        var template = npcTemplate ??= KitNpcFactory.SoldierTemplate(faction);
        var random = Services.Random;
        var at = point.Position + new Vector3(random.Range(-0.75f, 0.75f), 0f, random.Range(-0.75f, 0.75f));
        var npc = Instantiate(template, at, point.Rotation);
        Spawned++;
        var brain = npc.GetComponent<KitNpcBrain>();
        if (brain is not null && huntOnSpawn)
            brain.huntPlayer = true;
        var health = npc.GetComponent<KitNpcHealth>();
        if (health is not null)
        {
            if (npcHitPoints > 0f && float.IsFinite(npcHitPoints))
                health.hitPoints = npcHitPoints;
            health.onDie += _onDied ??= OnNpcDied;
            Alive++;
        }
        return npc;
    }

    private SceneObject? PickPoint()
    {
        var parent = points ?? SceneObject;
        var count = parent.ChildCount;
        if (count == 0)
            return null;
        var random = Services.Random;
        var start = random.Range(0, count);
        SceneObject? fallback = null;
        for (var i = 0; i < count; i++)
        {
            var p = parent.GetChild((start + i) % count);
            if (p.IsDestroyRequested)
                continue;
            fallback ??= p;
            if (_player is null || Vector3.Distance(p.Position, _player.Position) >= minPlayerDistance)
                return p;
        }
        return fallback;
    }

    /// <summary>Counts an NPC placed by someone else among this spawner's living ones.</summary>
    public void Track(KitNpcHealth npc)
    {
        if (npc is null || npc.IsDead)
            return;
        npc.onDie += _onDied ??= OnNpcDied;
        Alive++;
    }

    private void OnNpcDied(KitNpcHealth npc)
    {
        Alive = Math.Max(0, Alive - 1);
        npc.onDie -= _onDied;
    }
}
