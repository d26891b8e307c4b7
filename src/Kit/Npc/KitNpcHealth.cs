using Ironyard.Engine;
using Ironyard.Engine.Audio;
using Ironyard.Engine.Navigation;
using Ironyard.Engine.Physics;

namespace Ironyard.Kit.Npc;

/// <summary>
/// An NPC's hit points and its death. Hits come from its hit locations (player bullets) or straight
/// in (explosions). The killing hit runs, in order: the game's kill hook, <see cref="onDie"/>, the
/// game's after-death hook, then the kit's own death: the brain stops, the colliders go off, the
/// voice falls silent and the body topples over, to be removed some seconds later. A hit on an NPC
/// that has no hit points left does nothing at all.
/// </summary>
public sealed class KitNpcHealth : Behaviour
{
    public float hitPoints = 100f;

    /// <summary>Released by an enemy source that counts its living enemies (the game's flag).</summary>
    public bool IsThereEnemyCounter;

    /// <summary>The marker the HUD or radar shows for this NPC (the game hides it at death).</summary>
    public SceneObject? EnemyIndicator;

    /// <summary>The NPC's gun (the game drops loot where it was).</summary>
    public SceneObject? gunObj;

    /// <summary>The model that falls at death (the NPC's first child when not set).</summary>
    public SceneObject? bodyModel;

    /// <summary>The voice player, silenced at death.</summary>
    public AudioSource? voice;

    /// <summary>Seconds a body stays before it is removed.</summary>
    public float removeAfter = 8f;

    /// <summary>Seconds the body takes to hit the ground.</summary>
    public float fallTime = 0.8f;

    public string painSound = KitSounds.NpcPain;
    public string deathSound = KitSounds.NpcDeath;

    /// <summary>Raised once, on the killing hit (after the game's kill hook).</summary>
    public event Action<KitNpcHealth>? onDie;

    // Room for a soldier's colliders, made with the NPC: the death that fills it grows nothing.
    private readonly List<Collider> _colliders = new(16);
    private IKitHost? _host;
    private KitNpcBrain? _brain;
    private KitNpcAttack? _attack;
    private NavAgent? _agent;
    private bool _dead;
    private double _nextPainSound;

    // Fall bookkeeping: one pose per body part, filled when the body falls. The arrays are made with
    // the NPC (a soldier kept ready for a wave is built at load), so neither its waking nor its death makes any.
    private SceneObject[] _parts = Array.Empty<SceneObject>();
    private Quaternion[] _partRest = Array.Empty<Quaternion>();
    private Quaternion[] _partSprawl = Array.Empty<Quaternion>();
    private int _partCount;
    private Quaternion _bodyRest = Quaternion.Identity;
    private Vector3 _bodyRestPosition;
    private Vector3 _fallAxis = Vector3.UnitX;
    private float _fallTimer;
    private bool _fallen;

    /// <summary>The NPC has died (once and for all).</summary>
    public bool IsDead => _dead;

    /// <summary>Alive and able to take damage.</summary>
    public bool IsAlive => !_dead && hitPoints > 0f;

    /// <summary>Hit points when the NPC started (for health bars).</summary>
    public float StartHitPoints { get; private set; }

    /// <summary>The last hit taken.</summary>
    public KitDamage LastHit { get; private set; }

    /// <summary>0 while standing, 1 once the body lies on the ground.</summary>
    public float FallProgress => _dead ? MathUtil.Clamp01(_fallTimer / MathF.Max(fallTime, 0.05f)) : 0f;

    protected override void OnAttached()
    {
        base.OnAttached();
        if (bodyModel is not null)
            RoomForParts(bodyModel.ChildCount);
    }

    protected override void OnWake()
    {
        _brain = GetComponent<KitNpcBrain>();
        _attack = GetComponent<KitNpcAttack>();
        _agent = GetComponent<NavAgent>();
        if (bodyModel is null && SceneObject.ChildCount > 0)
            bodyModel = SceneObject.GetChild(0);
        if (bodyModel is not null)
            RoomForParts(bodyModel.ChildCount);
    }

    private void RoomForParts(int count)
    {
        if (_parts.Length >= count)
            return;
        _parts = new SceneObject[count];
        _partRest = new Quaternion[count];
        _partSprawl = new Quaternion[count];
    }

    // The game can come and go with scene loads; look it up whenever the NPC is switched on.
    protected override void OnActivated() => _host = KitHostLookup.Find(this);

    protected override void OnStart() => StartHitPoints = hitPoints;

    /// <summary>Takes a hit. Nothing happens to an NPC whose hit points are already 0 or less.</summary>
    public void ApplyDamage(in KitDamage hit)
    {
        if (_dead || hitPoints <= 0f)
            return;
        if (!float.IsFinite(hit.Amount))
        {
            Services.Log.Warn($"KitNpcHealth: damage {hit.Amount} on {SceneObject.Name} is not a number; ignored");
            return;
        }
        hitPoints -= hit.Amount;
        LastHit = hit;
        if (hitPoints <= 0f)
        {
            Die(hit);
            return;
        }
        _host?.OnNpcDamaged(this);
        _brain?.OnDamaged(hit);
        var now = Clock.Time;
        if (now >= _nextPainSound)
        {
            _nextPainSound = now + 0.6;
            KitAudio.PlayAt(Runtime, painSound, Position + Vector3.UnitY * 1.5f, 0.8f);
        }
    }

    private void Die(in KitDamage hit)
    {
        _dead = true;
        _host?.OnNpcKilled(this, hit);
        try
        {
            onDie?.Invoke(this);
        }
        catch (Exception ex)
        {
            Services.Log.Error($"KitNpcHealth: onDie handler of {SceneObject.Name} failed: {ex.Message}");
        }
        _host?.AfterNpcDeathEvent(this);

        // The kit's own part of dying.
        _brain?.OnDeath();
        if (_attack is not null)
            _attack.Enabled = false;
        if (_agent is not null)
        {
            _agent.ResetPath();
            _agent.Enabled = false;
        }
        _colliders.Clear();
        SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);
        foreach (var c in _colliders)
            c.Enabled = false;
        voice?.Stop();
        KitAudio.PlayAt(Runtime, deathSound, Position + Vector3.UnitY * 1.2f);
        BeginFall(hit);
        SceneObject.Destroy(float.IsFinite(removeAfter) && removeAfter > 0f ? removeAfter : 8f);
    }

    private void BeginFall(in KitDamage hit)
    {
        if (bodyModel is null || bodyModel.IsDestroyRequested)
        {
            _fallen = true;
            return;
        }
        // Topple away from the shot; straight backwards when the shot had no direction.
        var away = new Vector3(hit.Direction.X, 0f, hit.Direction.Z);
        var parentRotation = bodyModel.Parent?.Rotation ?? Quaternion.Identity;
        if (away.LengthSquared() < 1e-6f)
            away = -Vector3.Transform(-Vector3.UnitZ, SceneObject.Rotation);
        var local = Vector3.Transform(Vector3.Normalize(away), Quaternion.Inverse(parentRotation));
        local.Y = 0f;
        if (local.LengthSquared() < 1e-6f)
            local = Vector3.UnitZ;
        _fallAxis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Vector3.Normalize(local)));
        _bodyRest = bodyModel.LocalRotation;
        _bodyRestPosition = bodyModel.LocalPosition;

        var count = bodyModel.ChildCount;
        RoomForParts(count);
        _partCount = count;
        var random = Services.Random;
        for (var i = 0; i < count; i++)
        {
            var p = bodyModel.GetChild(i);
            _parts[i] = p;
            _partRest[i] = p.LocalRotation;
            // Limbs go slack each their own way.
            _partSprawl[i] = MathUtil.Euler(random.Range(-25f, 25f), random.Range(-15f, 15f), random.Range(-30f, 30f));
        }
        _fallTimer = 0f;
        _fallen = false;
    }

    protected override void OnUpdate()
    {
        if (!_dead || _fallen)
            return;
        if (!KitHostLookup.IsRunning(_host))
            return;
        var dt = Clock.DeltaTime;
        if (dt <= 0f)
            return;
        _fallTimer += dt;
        var duration = MathF.Max(float.IsFinite(fallTime) ? fallTime : 0.8f, 0.05f);
        var t = MathUtil.Clamp01(_fallTimer / duration);
        // Falls like a felled tree: slow to start, fast at the end, a small bounce on landing.
        var angle = 88f * t * t;
        var settle = (_fallTimer - duration) / 0.3f;
        if (settle > 0f)
        {
            var u = MathUtil.Clamp01(settle);
            angle = 88f - 7f * MathF.Sin(MathF.PI * u) * (1f - u);
            if (u >= 1f)
                _fallen = true;
        }
        Pose(angle * MathUtil.Deg2Rad, t);
    }

    private void Pose(float angle, float t)
    {
        var body = bodyModel;
        if (body is null || body.IsDestroyRequested)
        {
            _fallen = true;
            return;
        }
        body.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(_fallAxis, angle) * _bodyRest);
        body.LocalPosition = _bodyRestPosition + new Vector3(0f, 0.12f * t, 0f);
        for (var i = 0; i < _partCount; i++)
            _parts[i].LocalRotation = Quaternion.Slerp(_partRest[i], _partSprawl[i] * _partRest[i], t);
    }
}
