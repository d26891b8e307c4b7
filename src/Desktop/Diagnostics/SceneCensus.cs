/*
 * Totals live objects and their behaviours over the active and kept scenes: one Walk takes a
 * scene's roots, the other recurses through each object's children, and both add to the same two
 * counters by reference.
 */
using Ironyard.Engine;

namespace Ironyard.Desktop.Diagnostics;

/// <summary>Counts the loaded objects and behaviours by walking the trees with index loops (no enumerators, no garbage).</summary>
public static class SceneCensus
{
    public static (int Objects, int Behaviours) Count(Runtime runtime)
    {
        var objects = 0;
        var behaviours = 0;
        Walk(runtime.ActiveScene, ref objects, ref behaviours);
        Walk(runtime.KeptScene, ref objects, ref behaviours);
        return (objects, behaviours);
    }

    private static void Walk(Scene scene, ref int objects, ref int behaviours)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            Walk(roots[i], ref objects, ref behaviours);
    }

    private static void Walk(SceneObject o, ref int objects, ref int behaviours)
    {
        // Returning here drops the whole subtree, so children of a destroyed object go uncounted
        // whatever their own state.
        if (o.IsDestroyed)
            return;
        objects++;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour)
                behaviours++;
        for (var i = 0; i < o.ChildCount; i++)
            Walk(o.GetChild(i), ref objects, ref behaviours);
    }
}
