using Ironyard.Engine.Rendering;
using Ironyard.Engine.Services;

namespace Ironyard.Engine.Effects;

/// <summary>
/// Points of light and dust let out over time or in bursts, moved by speed, gravity and drag, fading
/// and growing over their life. Simulated on the game clock (nothing moves at speed 0) with the
/// runtime's seeded random numbers. Storage is fixed at <see cref="MaxParticles"/>: live particles sit
/// packed at the front of the arrays, a dying one is swapped with the last, and a full system lets
/// nothing new out, so a frame never allocates. The renderer reads <see cref="Positions"/>,
/// <see cref="Colors"/> and <see cref="Sizes"/> (world space) and draws them in one batch.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;
    private const int MaxCyclesPerFrame = 64;

    private RenderWorld? _world;

    private int _capacity = 1000;
    private float _duration = 5f;
    private float _emissionRate = 10f;
    private ParticleBurst[] _bursts = Array.Empty<ParticleBurst>();

    // Particle storage in simulation space; the world copies exist only for local simulation.
    private Vector3[] _pos = Array.Empty<Vector3>();
    private Vector3[] _vel = Array.Empty<Vector3>();
    private Vector3[] _worldPos = Array.Empty<Vector3>();
    private Vector3[] _worldVel = Array.Empty<Vector3>();
    private float[] _age = Array.Empty<float>();
    private float[] _life = Array.Empty<float>();
    private float[] _startSize = Array.Empty<float>();
    private float[] _size = Array.Empty<float>();
    private Color[] _startColor = Array.Empty<Color>();
    private Color[] _color = Array.Empty<Color>();
    private int _count;

    private bool _playing;
    private bool _emitting;
    private float _time;
    private float _rateCarry;

    // ---- settings --------------------------------------------------------------------------------

    /// <summary>Starts by itself when its object wakes or is switched back on.</summary>
    public bool PlayOnWake { get; set; } = true;

    /// <summary>Repeats its cycle forever; otherwise stops letting particles out after <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Length of one cycle in seconds (bursts are timed within it).</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f;
    }

    /// <summary>On play, runs one cycle ahead so a looping effect (rain, smoke) is already in full flow.</summary>
    public bool Prewarm { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Bursts within each cycle. A burst at time 0 comes out the moment <see cref="Play"/> is called.</summary>
    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set => _bursts = value ?? Array.Empty<ParticleBurst>();
    }

    public FloatRange StartLifetime { get; set; } = new(1f, 1f);
    public FloatRange StartSpeed { get; set; } = new(5f, 5f);
    public FloatRange StartSize { get; set; } = new(0.1f, 0.1f);
    public ColorRange StartColor { get; set; } = ColorRange.Constant(Color.White);

    /// <summary>Multiplies each particle's start colour over its life; null keeps it.</summary>
    public ColorGradient? ColorOverLife { get; set; }

    /// <summary>Multiplies each particle's start size over its life.</summary>
    public LifeCurve SizeOverLife { get; set; } = LifeCurve.Constant;

    /// <summary>Share of normal gravity pulling particles down; negative lifts (smoke).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Loss of speed per second (0 none; 2 halves it in about a third of a second).</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the cone's disc or of the sphere.</summary>
    public float Radius { get; set; } = 0.1f;

    /// <summary>Size of the box shape, centred on the emitter.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Axis of the cone and travel of the box shape, in the emitter's space (forward by default).</summary>
    public Vector3 Direction { get; set; } = -Vector3.UnitZ;

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>Streak length per unit of speed; 0 draws round points (rain uses a little).</summary>
    public float VelocityStretch { get; set; }

    /// <summary>Keeps the emitter at this object's position plus <see cref="FollowOffset"/> (rain around the camera).</summary>
    public SceneObject? FollowTarget { get; set; }

    public Vector3 FollowOffset { get; set; }

    /// <summary>Destroys its object once it has finished and the last particle is gone (fire-and-forget effects).</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Most particles alive at once. Changing it clears the system.</summary>
    public int MaxParticles
    {
        get => _capacity;
        set
        {
            var v = Math.Clamp(value, 1, 100_000);
            if (v == _capacity)
                return;
            _capacity = v;
            _count = 0;
            if (_pos.Length > 0)
                Allocate();
        }
    }

    // ---- state -----------------------------------------------------------------------------------

    /// <summary>Between <see cref="Play"/> and the end: for a one-shot, until its last particle dies.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Letting new particles out.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    public int Count => _count;

    /// <summary>World positions of the live particles.</summary>
    public ReadOnlySpan<Vector3> Positions => SimulationSpace == ParticleSpace.Local ? _worldPos.AsSpan(0, _count) : _pos.AsSpan(0, _count);

    /// <summary>World velocities of the live particles (for streaks).</summary>
    public ReadOnlySpan<Vector3> Velocities => SimulationSpace == ParticleSpace.Local ? _worldVel.AsSpan(0, _count) : _vel.AsSpan(0, _count);

    public ReadOnlySpan<Color> Colors => _color.AsSpan(0, _count);

    /// <summary>Diameters in metres.</summary>
    public ReadOnlySpan<float> Sizes => _size.AsSpan(0, _count);

    // ---- control ---------------------------------------------------------------------------------

    /// <summary>Starts a cycle from the beginning (a playing system carries on as it is).</summary>
    public void Play()
    {
        if (_emitting)
            return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _rateCarry = 0f;
        for (var i = 0; i < _bursts.Length; i++)
            if (_bursts[i].Time <= 0f)
                Spawn(_bursts[i].Count, 0f);
        if (Prewarm && Looping)
        {
            // A cycle (or one lifetime, if longer lives would outlast it) simulated in big steps.
            var ahead = MathF.Max(_duration, StartLifetime.Largest);
            const float step = 1f / 30f;
            for (var t = 0f; t < ahead; t += step)
                Step(step);
        }
        PublishLocal();
    }

    /// <summary>Starts a fresh cycle even if one is running (a muzzle flash on every shot, however fast).</summary>
    public void Restart()
    {
        _emitting = false;
        Play();
    }

    /// <summary>Stops letting particles out; the live ones fly on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        if (clear)
            _count = 0;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Lets out particles right now from the emitter's shape.</summary>
    public void Emit(int count)
    {
        Spawn(count, 0f);
        PublishLocal();
    }

    /// <summary>
    /// Lets out particles at a world point as if the emitter stood there facing
    /// <paramref name="direction"/>: one shared system serves every bullet impact of a level.
    /// </summary>
    public void EmitAt(Vector3 position, Vector3 direction, int count)
    {
        if (count <= 0 || !IsFinite(position))
            return;
        EnsureStorage();
        var axis = SafeNormal(Direction, -Vector3.UnitZ);
        var target = IsFinite(direction) ? SafeNormal(direction, axis) : axis;
        var turn = FromTo(axis, target);
        var random = Services.Random;
        for (var i = 0; i < count && _count < _capacity; i++)
        {
            SampleShape(random, out var p, out var d);
            var worldPos = position + Vector3.Transform(p, turn);
            var worldVel = Vector3.Transform(d, turn) * StartSpeed.Sample(random);
            if (SimulationSpace == ParticleSpace.Local)
            {
                worldPos = SceneObject.InverseTransformPoint(worldPos);
                worldVel = Vector3.Transform(worldVel, Quaternion.Inverse(SceneObject.Rotation));
            }
            Add(worldPos, worldVel, 0f, random);
        }
        PublishLocal();
    }

    /// <summary>
    /// Makes the particle storage now. A system that is switched on later (an enemy kept ready for a
    /// wave) then makes nothing when it arrives.
    /// </summary>
    public void ReserveStorage() => EnsureStorage();

    /// <summary>Advances the system by some seconds right away (tools and tests; frames do this themselves).</summary>
    public void Simulate(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > 0f)
            Step(seconds);
        PublishLocal();
        CheckDone();
    }

    // ---- engine moments --------------------------------------------------------------------------

    protected internal override void OnAttached()
    {
        _world = Runtime.Render();
        _world.Refresh(this);
    }

    protected internal override void OnActivated()
    {
        _world?.Refresh(this);
        // The storage comes with the object (a level loading, an enemy arriving), not with the
        // first shot of a fight.
        EnsureStorage();
        if (PlayOnWake)
            Play();
    }

    protected internal override void OnDeactivated()
    {
        // A hidden effect must not reappear mid-flight when its object comes back.
        Stop(clear: true);
        _world?.Refresh(this);
    }

    protected internal override void OnRemoved() => _world?.Refresh(this);

    protected internal override void OnUpdate()
    {
        if (!_playing && _count == 0)
            return;
        if (FollowTarget is { IsDestroyed: false } follow)
            SceneObject.Position = follow.Position + FollowOffset;
        var dt = Clock.DeltaTime;
        if (dt <= 0f)
            return;
        Step(dt);
        PublishLocal();
        CheckDone();
    }

    // ---- simulation ------------------------------------------------------------------------------

    private void Step(float dt)
    {
        Move(dt);
        if (_emitting)
            EmitOver(dt);
    }

    private void Move(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * GravityModifier * dt, 0f);
        if (SimulationSpace == ParticleSpace.Local && GravityModifier != 0f)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(SceneObject.Rotation));
        var damping = Drag > 0f ? 1f / (1f + Drag * dt) : 1f;
        var colors = ColorOverLife;
        var sizes = SizeOverLife;
        for (var i = _count - 1; i >= 0; i--)
        {
            var age = _age[i] + dt;
            if (age >= _life[i])
            {
                RemoveAt(i);
                continue;
            }
            _age[i] = age;
            var v = (_vel[i] + gravity) * damping;
            _vel[i] = v;
            _pos[i] += v * dt;
            var t = age / _life[i];
            _size[i] = _startSize[i] * sizes.Evaluate(t);
            _color[i] = colors is null ? _startColor[i] : _startColor[i] * colors.Evaluate(t);
        }
    }

    private void EmitOver(float dt)
    {
        var start = _time;
        var end = start + dt;
        var emitting = dt;
        if (!Looping && end >= _duration)
            emitting = MathF.Max(0f, _duration - start);

        _rateCarry += _emissionRate * emitting;
        var n = (int)_rateCarry;
        _rateCarry -= n;
        if (n > 0)
            Spawn(n, emitting);

        if (_bursts.Length > 0)
        {
            // Bursts in (start, end], wrapping into the next cycles when looping.
            var from = start;
            var to = end;
            for (var cycle = 0; cycle < MaxCyclesPerFrame; cycle++)
            {
                var until = Looping || to < _duration ? MathF.Min(to, _duration) : _duration;
                for (var i = 0; i < _bursts.Length; i++)
                {
                    var b = _bursts[i];
                    if (b.Time > from && b.Time <= until)
                        Spawn(b.Count, 0f);
                }
                if (!Looping || to < _duration)
                    break;
                to -= _duration;
                from = -1f; // the next cycle's bursts at time 0 count
            }
        }

        if (Looping)
        {
            _time = end % _duration;
        }
        else
        {
            _time = MathF.Min(end, _duration);
            if (end >= _duration)
                _emitting = false;
        }
    }

    // Lets out particles spread evenly over the last `over` seconds, so a slow frame still gives a stream, not a clump.
    private void Spawn(int count, float over)
    {
        if (count <= 0)
            return;
        EnsureStorage();
        var random = Services.Random;
        var world = SimulationSpace == ParticleSpace.World;
        var m = world ? SceneObject.WorldMatrix : Matrix4x4.Identity;
        var rot = world ? SceneObject.Rotation : Quaternion.Identity;
        for (var i = 0; i < count && _count < _capacity; i++)
        {
            SampleShape(random, out var p, out var d);
            var pos = world ? Vector3.Transform(p, m) : p;
            var vel = (world ? Vector3.Transform(d, rot) : d) * StartSpeed.Sample(random);
            var head = over > 0f ? over * (count - i - 0.5f) / count : 0f;
            Add(pos, vel, head, random);
        }
    }

    private void Add(Vector3 pos, Vector3 vel, float head, RandomService random)
    {
        var life = StartLifetime.Sample(random);
        if (!(life > head) || _count >= _capacity)
            return;
        var i = _count++;
        _pos[i] = pos + vel * head;
        _vel[i] = vel;
        _age[i] = head;
        _life[i] = life;
        _startSize[i] = MathF.Max(0f, StartSize.Sample(random));
        _startColor[i] = StartColor.Sample(random);
        var t = head / life;
        _size[i] = _startSize[i] * SizeOverLife.Evaluate(t);
        _color[i] = ColorOverLife is { } g ? _startColor[i] * g.Evaluate(t) : _startColor[i];
    }

    private void SampleShape(RandomService random, out Vector3 position, out Vector3 direction)
    {
        var axis = SafeNormal(Direction, -Vector3.UnitZ);
        switch (Shape)
        {
            case ParticleShape.Point:
                position = Vector3.Zero;
                direction = SafeNormal(random.InsideUnitSphere(), axis);
                break;
            case ParticleShape.Sphere:
                position = random.InsideUnitSphere() * Radius;
                direction = SafeNormal(position, SafeNormal(random.InsideUnitSphere(), axis));
                break;
            case ParticleShape.Box:
                var b = BoxSize;
                position = new Vector3(random.Range(-0.5f, 0.5f) * b.X, random.Range(-0.5f, 0.5f) * b.Y, random.Range(-0.5f, 0.5f) * b.Z);
                direction = axis;
                break;
            default:
            {
                // Directions spread evenly over the cap of the cone; births on the disc across the axis.
                Basis(axis, out var u, out var v);
                var cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad);
                var cos = random.Range(cosMax, 1f);
                var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                var phi = random.Range(0f, MathF.PI * 2f);
                var (s, c) = MathF.SinCos(phi);
                direction = axis * cos + (u * c + v * s) * sin;
                var disc = random.InsideUnitCircle() * Radius;
                position = u * disc.X + v * disc.Y;
                break;
            }
        }
    }

    private void RemoveAt(int i)
    {
        var last = --_count;
        if (i == last)
            return;
        _pos[i] = _pos[last];
        _vel[i] = _vel[last];
        _age[i] = _age[last];
        _life[i] = _life[last];
        _startSize[i] = _startSize[last];
        _size[i] = _size[last];
        _startColor[i] = _startColor[last];
        _color[i] = _color[last];
    }

    // Local simulation keeps particles in the emitter's space; the renderer wants them in the world's.
    private void PublishLocal()
    {
        if (SimulationSpace != ParticleSpace.Local || _count == 0)
            return;
        var m = SceneObject.WorldMatrix;
        var rot = SceneObject.Rotation;
        for (var i = 0; i < _count; i++)
        {
            _worldPos[i] = Vector3.Transform(_pos[i], m);
            _worldVel[i] = Vector3.Transform(_vel[i], rot);
        }
    }

    private void CheckDone()
    {
        // A one-shot plays on until its last particle is gone.
        if (_playing && !_emitting && _count == 0)
            _playing = false;
        if (DestroyWhenDone && !_playing && _count == 0 && !SceneObject.IsDestroyRequested)
            SceneObject.Destroy();
    }

    private void EnsureStorage()
    {
        if (_pos.Length != _capacity)
            Allocate();
    }

    private void Allocate()
    {
        // Once per system (and again only if its capacity is changed), never per frame.
        _pos = new Vector3[_capacity];
        _vel = new Vector3[_capacity];
        _worldPos = new Vector3[_capacity];
        _worldVel = new Vector3[_capacity];
        _age = new float[_capacity];
        _life = new float[_capacity];
        _startSize = new float[_capacity];
        _size = new float[_capacity];
        _startColor = new Color[_capacity];
        _color = new Color[_capacity];
        _count = 0;
    }

    private static void Basis(Vector3 n, out Vector3 u, out Vector3 v)
    {
        var helper = MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        u = Vector3.Normalize(Vector3.Cross(helper, n));
        v = Vector3.Cross(n, u);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var dot = Vector3.Dot(from, to);
        if (dot > 0.99999f)
            return Quaternion.Identity;
        if (dot < -0.99999f)
        {
            Basis(from, out var u, out _);
            return Quaternion.CreateFromAxisAngle(u, MathF.PI);
        }
        var axis = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        var len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : fallback;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
