using System.Collections.Concurrent;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Kit.Effects;

/// <summary>
/// A bullet's streak of light from the muzzle to where it landed: a thin glowing box that runs
/// along the line at bullet speed and is gone once it gets there. The renderer draws it as any
/// other mesh; the weapon keeps a few and reuses them, so a shot allocates nothing.
/// </summary>
public sealed class Tracer : Behaviour
{
    /// <summary>How fast the streak travels, metres per second (real bullets are faster; eyes are not).</summary>
    public float speed = 260f;

    /// <summary>Length of the glowing streak.</summary>
    public float streakLength = 2.5f;

    /// <summary>Thickness of the streak.</summary>
    public float width = 0.015f;

    private MeshRenderer? _renderer;

    /// <summary>Where the streak started (the muzzle).</summary>
    public Vector3 Start { get; private set; }

    /// <summary>Where the bullet landed (or ran out of range).</summary>
    public Vector3 End { get; private set; }

    /// <summary>Seconds the streak lives: the time it takes to cover the line.</summary>
    public float Lifetime { get; private set; }

    /// <summary>Seconds since it was shown.</summary>
    public float Age { get; private set; }

    public bool IsShowing { get; private set; }

    /// <summary>The head of the streak right now.</summary>
    public Vector3 Head { get; private set; }

    /// <summary>The tail of the streak right now.</summary>
    public Vector3 Tail { get; private set; }

    // One material per colour: every tracer then shares one draw batch that never empties, so a shot
    // neither rebuilds render batches nor costs a draw call of its own. Nothing tints a tracer alone.
    private static readonly ConcurrentDictionary<Color, Material> SharedMaterials = new();

    /// <summary>Makes an idle tracer object (hidden until <see cref="Show"/>).</summary>
    public static Tracer Create(Scene scene, Color color, SceneObject? parent = null)
    {
        var o = scene.CreateObject("Tracer", parent);
        var material = SharedMaterials.GetOrAdd(color, static c => new Material(c, "Tracer") { Unlit = true, Emission = c, EmissionStrength = 2f });
        var r = o.AddComponent(new MeshRenderer(Mesh.UnitBox, material) { Visible = false, CastShadows = false });
        // Room in the shared batch for this one, so the first burst of a new gun grows no list.
        scene.Runtime.Render().Reserve(Mesh.UnitBox, material, 1, scene);
        var t = o.AddComponent<Tracer>();
        t._renderer = r;
        return t;
    }

    /// <summary>Starts a streak along the line; a zero-length line shows nothing.</summary>
    public void Show(Vector3 start, Vector3 end)
    {
        var length = Vector3.Distance(start, end);
        if (!(length > 0.05f) || !float.IsFinite(length))
        {
            Hide();
            return;
        }
        Start = start;
        End = end;
        Age = 0f;
        var s = speed > 1f ? speed : 260f;
        Lifetime = (length + MathF.Max(streakLength, 0f)) / s;
        IsShowing = true;
        Place();
    }

    public void Hide()
    {
        IsShowing = false;
        if (_renderer is not null)
            _renderer.Visible = false;
    }

    protected override void OnWake() => _renderer ??= GetComponent<MeshRenderer>();

    protected override void OnUpdate()
    {
        if (!IsShowing)
            return;
        Age += Clock.DeltaTime;
        if (Age >= Lifetime)
        {
            Hide();
            return;
        }
        Place();
    }

    private void Place()
    {
        var line = End - Start;
        var length = line.Length();
        var dir = line / length;
        var s = speed > 1f ? speed : 260f;
        var headDistance = MathF.Min(Age * s + MathF.Min(streakLength, length), length);
        var tailDistance = MathF.Max(headDistance - MathF.Max(streakLength, 0.01f), 0f);
        Head = Start + dir * headDistance;
        Tail = Start + dir * tailDistance;
        var segment = headDistance - tailDistance;
        if (_renderer is null || segment < 1e-3f)
            return;
        var o = SceneObject;
        o.Position = (Head + Tail) * 0.5f;
        o.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        _renderer.MeshScale = new Vector3(width, width, segment);
        _renderer.Visible = true;
    }
}
