using Ironyard.Engine.Physics;

namespace Ironyard.Engine.Rendering;

/// <summary>
/// A soft dark patch on the ground under a moving thing (a soldier, a crate, the bomb, the player),
/// so it stands on the floor instead of floating over it. One ray down a frame finds the ground; the
/// patch shrinks and fades as the thing rises (a jump, a paratrooper coming down) and goes when
/// nothing is below. All patches share one mesh and material, so they draw as one instanced batch.
/// </summary>
public sealed class ContactShadow : Behaviour
{
    private static readonly Lazy<Mesh> Disc = new(BuildDisc, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Material> Shade = new(() => new Material(new Color(0f, 0f, 0f, 0.55f), "Contact shadow")
    {
        Transparent = true,
        Unlit = true,
        DoubleSided = true,
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Radius of the patch in metres when the thing stands on the ground.</summary>
    public float radius = 0.45f;

    /// <summary>What counts as ground (the level's solid layer by default).</summary>
    public int groundMask = 1;

    /// <summary>Height over the ground at which the patch is gone.</summary>
    public float fadeHeight = 8f;

    private SceneObject? _patch;

    /// <summary>
    /// The patch: an object of its own at the scene's root, not a child, so the owner's children stay
    /// the ones its game counts on; it comes and goes with the owner.
    /// </summary>
    public SceneObject? Patch => _patch;

    protected internal override void OnWake()
    {
        _patch ??= MakePatchObject(active: true);
        Place();
    }

    /// <summary>
    /// Makes the patch now, switched off, for an owner that comes into play later (an enemy kept
    /// ready for a wave): its arrival then builds nothing. The patch shows once the owner wakes.
    /// </summary>
    public void MakePatch()
    {
        if (_patch is not null)
            return;
        _patch = MakePatchObject(active: false);
        // Room in the shared batch for it, so its first showing grows no list either.
        Runtime.Render().Reserve(Disc.Value, Shade.Value, 1, _patch.Scene);
    }

    private SceneObject MakePatchObject(bool active)
    {
        var patch = Scene.CreateObject("ContactShadow");
        if (!active)
            patch.SetActive(false);
        patch.AddComponent(new MeshRenderer(Disc.Value, Shade.Value));
        return patch;
    }

    protected internal override void OnActivated()
    {
        if (_patch is { IsDestroyRequested: false })
            Place();
    }

    protected internal override void OnDeactivated()
    {
        if (_patch is { IsDestroyRequested: false, ActiveSelf: true })
            _patch.SetActive(false);
    }

    protected internal override void OnDestroyed()
    {
        if (_patch is { IsDestroyRequested: false })
            _patch.Destroy();
        _patch = null;
    }

    protected internal override void OnLateUpdate() => Place();

    private void Place()
    {
        if (_patch is null || _patch.IsDestroyRequested)
            return;
        var from = Position + new Vector3(0f, 0.4f, 0f);
        var reach = MathF.Max(fadeHeight, 0.5f) + 0.4f;
        if (!Runtime.Physics().Raycast(from, -Vector3.UnitY, reach, out var hit, groundMask))
        {
            if (_patch.ActiveSelf)
                _patch.SetActive(false);
            return;
        }
        if (!_patch.ActiveSelf)
            _patch.SetActive(true);
        var height = MathF.Max(0f, hit.Distance - 0.4f);
        var size = radius * (1f - 0.6f * MathUtil.Clamp01(height / MathF.Max(fadeHeight, 0.5f)));
        _patch.Position = hit.Point + new Vector3(0f, 0.025f, 0f);
        _patch.LocalScale = new Vector3(size, 1f, size);
    }

    // A unit disc, dark in the middle and clear at the rim.
    private static Mesh BuildDisc()
    {
        const int segments = 16;
        var b = new MeshBuilder();
        var centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, default, Color.White);
        var mid = new int[segments];
        var rim = new int[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.PI * 2f / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            mid[i] = b.AddVertex(dir * 0.55f, Vector3.UnitY, default, new Color(1f, 1f, 1f, 0.75f));
            rim[i] = b.AddVertex(dir, Vector3.UnitY, default, new Color(1f, 1f, 1f, 0f));
        }
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % segments;
            // Counter-clockwise seen from above, so the face points up.
            b.AddTriangle(centre, mid[j], mid[i]);
            b.AddTriangle(mid[i], mid[j], rim[j]);
            b.AddTriangle(mid[i], rim[j], rim[i]);
        }
        return b.Build("Contact shadow");
    }
}
