using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Kit.Effects;

/// <summary>
/// Bullet marks on walls and floors that fade away: a fixed pool of small dark patches, the oldest
/// reused first. A mark steps through a few shared materials as it fades, so however many there are
/// they draw as a handful of instanced batches.
/// </summary>
public sealed class KitImpactMarks
{
    /// <summary>Marks at most on the level at once.</summary>
    public const int Capacity = 48;

    /// <summary>Seconds a mark lasts.</summary>
    public const float Lifetime = 12f;

    private const int Steps = 4;

    private static readonly Lazy<Mesh> Patch = new(BuildPatch, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Material[]> Shades = new(() =>
    {
        var m = new Material[Steps];
        for (var i = 0; i < Steps; i++)
            m[i] = new Material(new Color(0.05f, 0.045f, 0.04f, 0.8f * (1f - i / (float)Steps)), $"Impact mark {i}") { Transparent = true, Unlit = true };
        return m;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly SceneObject?[] _marks = new SceneObject?[Capacity];
    private readonly MeshRenderer?[] _renderers = new MeshRenderer?[Capacity];
    private readonly float[] _age = new float[Capacity];
    private readonly int[] _step = new int[Capacity];
    private int _next;

    /// <summary>Marks showing now.</summary>
    public int Live { get; private set; }

    /// <summary>
    /// Makes the whole pool now, hidden, under <paramref name="parent"/>: the level's first few dozen
    /// misses then only move marks that already exist instead of building objects mid-fight.
    /// </summary>
    public void Prepare(SceneObject parent)
    {
        // Every shade's batch with room for the whole pool, so the first fading marks grow no lists.
        if (_marks[0] is null)
            foreach (var shade in Shades.Value)
                parent.Runtime.Render().Reserve(Patch.Value, shade, Capacity, parent.Scene);
        for (var i = 0; i < Capacity; i++)
        {
            if (_marks[i] is { IsDestroyed: false })
                continue;
            var mark = parent.Scene.CreateObject("ImpactMark", parent);
            _renderers[i] = mark.AddComponent(new MeshRenderer(Patch.Value, Shades.Value[0]));
            mark.SetActive(false);
            _marks[i] = mark;
        }
    }

    /// <summary>Puts a mark at a point of a surface facing along <paramref name="normal"/>.</summary>
    public void Add(SceneObject parent, Vector3 point, Vector3 normal, float size)
    {
        if (!(normal.LengthSquared() > 1e-6f) || !float.IsFinite(point.X + point.Y + point.Z))
            return;
        var i = _next;
        _next = (_next + 1) % Capacity;
        var mark = _marks[i];
        if (mark is null || mark.IsDestroyed)
        {
            mark = parent.Scene.CreateObject("ImpactMark", parent);
            _renderers[i] = mark.AddComponent(new MeshRenderer(Patch.Value, Shades.Value[0]));
            _marks[i] = mark;
            Live++;
        }
        else if (!mark.ActiveSelf)
        {
            mark.SetActive(true);
            Live++;
        }
        var n = Vector3.Normalize(normal);
        mark.Position = point + n * 0.012f;
        mark.Rotation = FromUp(n);
        mark.LocalScale = new Vector3(size, 1f, size);
        _age[i] = 0f;
        _step[i] = 0;
        _renderers[i]!.Material = Shades.Value[0];
    }

    /// <summary>Ages every mark by <paramref name="dt"/> seconds; fades and then hides it.</summary>
    public void Update(float dt)
    {
        if (Live == 0)
            return;
        var shades = Shades.Value;
        for (var i = 0; i < Capacity; i++)
        {
            var mark = _marks[i];
            if (mark is null || mark.IsDestroyed || !mark.ActiveSelf)
                continue;
            _age[i] += dt;
            if (_age[i] >= Lifetime)
            {
                mark.SetActive(false);
                Live--;
                continue;
            }
            // Full for the first half, then a step lighter each eighth.
            var step = Math.Clamp((int)((_age[i] / Lifetime - 0.5f) * 2f * Steps), 0, Steps - 1);
            if (step != _step[i])
            {
                _step[i] = step;
                _renderers[i]!.Material = shades[step];
            }
        }
    }

    private static Quaternion FromUp(Vector3 n)
    {
        var d = Vector3.Dot(Vector3.UnitY, n);
        if (d > 0.9999f)
            return Quaternion.Identity;
        if (d < -0.9999f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, n));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }

    // A ragged unit patch lying in the xz plane: dark core, soft edge.
    private static Mesh BuildPatch()
    {
        const int segments = 9;
        var b = new MeshBuilder();
        var centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, default, Color.White);
        var rim = new int[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.PI * 2f / segments;
            var r = (i & 1) == 0 ? 1f : 0.72f;
            rim[i] = b.AddVertex(new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r), Vector3.UnitY, default, new Color(1f, 1f, 1f, 0.15f));
        }
        for (var i = 0; i < segments; i++)
        {
            b.AddTriangle(centre, rim[(i + 1) % segments], rim[i]);
            b.AddTriangle(centre, rim[i], rim[(i + 1) % segments]);
        }
        return b.Build("Impact mark");
    }
}
