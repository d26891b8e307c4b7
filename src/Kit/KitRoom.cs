using Ironyard.Engine;
using Ironyard.Engine.Effects;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;

namespace Ironyard.Kit;

/// <summary>
/// Room in the engine's lists for objects made ahead and kept switched off (soldiers for the waves,
/// guns the player has not taken up yet), so switching them on in the middle of play grows nothing.
/// </summary>
public static class KitRoom
{
    /// <summary>
    /// Room in the engine's lists (behaviours, draw batches, particle systems, moving colliders) for
    /// everything switched off under <paramref name="root"/> coming into play at once. Made when they
    /// are all built. The behaviours' room adds up over calls in a scene; the other lists get theirs
    /// on top of what they hold at the time.
    /// </summary>
    public static void MakeRoomFor(SceneObject root)
    {
        var runtime = root.Runtime;
        runtime.MakeRoomFor(root);

        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, includeInactive: true);
        runtime.Physics().ReserveMoving(colliders.Count);

        var render = runtime.Render();
        var particles = new List<ParticleSystem>();
        root.GetComponentsInChildren(particles, includeInactive: true);
        render.ReserveParticleSystems(particles.Count);

        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        var shadows = new List<ContactShadow>();
        root.GetComponentsInChildren(shadows, includeInactive: true);
        foreach (var shadow in shadows)
            if (shadow.Patch?.GetComponent<MeshRenderer>() is { } patch)
                renderers.Add(patch);
        var perBatch = new Dictionary<(Mesh, Material), int>();
        foreach (var r in renderers)
        {
            if (r.IsStatic || r.Mesh is not { } mesh || r.Material is not { } material || r.SceneObject.ActiveInHierarchy)
                continue;
            perBatch[(mesh, material)] = perBatch.GetValueOrDefault((mesh, material)) + 1;
        }
        foreach (var ((mesh, material), count) in perBatch)
            render.ReserveMore(mesh, material, count, root.Scene);
    }
}
