using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.World;

/// <summary>
/// Floating health bars over enemies and guard posts. The layout is what the kill hook and the guard
/// post expect: the bar's first child is the frame, the frame's first child is the fill, and the
/// fill's x scale (0 to 1) is the health left. The fill's pivot sits at the bar's left end, so it
/// shrinks towards the left.
/// <code>
/// (bar)          HealthBarBillboard
///   Frame        dark backing
///     Fill       red, x scale = health share
/// </code>
/// </summary>
public static class WorldHealthBar
{
    private const float Depth = 0.02f;

    private static readonly Lazy<Material> Backing = new(() => new Material(new Color(0.08f, 0.08f, 0.08f, 1f), "Health bar backing") { Unlit = true }, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Material> Health = new(() => new Material(new Color(0.86f, 0.12f, 0.08f, 1f), "Health bar fill") { Unlit = true }, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Fills <paramref name="bar"/> (an empty object, placed where the bar should float) and returns the fill.</summary>
    public static SceneObject Build(SceneObject bar, float width = 0.8f, float height = 0.09f)
    {
        if (!(width > 0f) || !float.IsFinite(width))
            width = 0.8f;
        if (!(height > 0f) || !float.IsFinite(height))
            height = 0.09f;
        var scene = bar.Scene;
        if (bar.GetComponent<HealthBarBillboard>() is null)
            bar.AddComponent<HealthBarBillboard>();

        var frame = scene.CreateObject("Frame", bar);
        frame.AddComponent(new MeshRenderer(Mesh.UnitBox, Backing.Value) { MeshScale = new Vector3(width + 0.04f, height + 0.04f, Depth), CastShadows = false });

        var fill = scene.CreateObject("Fill", frame);
        // Left end, a hair in front of the backing (the face is +Z).
        fill.LocalPosition = new Vector3(-width * 0.5f, 0f, Depth);
        fill.AddComponent(new MeshRenderer(Mesh.UnitBox, Health.Value)
        {
            MeshScale = new Vector3(width, height, Depth),
            MeshOffset = new Vector3(width * 0.5f, 0f, 0f),
            CastShadows = false,
        });
        return fill;
    }

    /// <summary>The fill of a bar built here (or laid out the same way), or null.</summary>
    public static SceneObject? FillOf(SceneObject? bar) =>
        bar is { ChildCount: > 0 } && bar.GetChild(0).ChildCount > 0 ? bar.GetChild(0).GetChild(0) : null;

    /// <summary>Puts a health bar on a soldier of the kit: its reserved second child becomes the bar.</summary>
    public static SceneObject? BuildForSoldier(SceneObject soldier, float width = 0.8f)
    {
        if (soldier.ChildCount < 2)
            return null;
        return Build(soldier.GetChild(1), width);
    }
}
