using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Game.Scenes.Environments;
using Ironyard.Kit;

namespace Ironyard.Game.World;

/// <summary>
/// Builds destructible enemy sources: a concrete guard post (bunker, roof, firing slit, door) with
/// its collider on the post's own object (the one <see cref="EnemyObjectWithHealth"/> tags "enemy",
/// so bullets on the bunker reach it) and a health bar floating over the roof.
/// <code>
/// Guard Post        BoxCollider, KitSurfaceInfo (metal), EnemyObjectWithHealth
///   Bunker, Roof, Slit, Door
///   HealthBar       HealthBarBillboard
///     Frame
///       Fill        EnemyObjectWithHealth.HealthBarFill
/// </code>
/// </summary>
public static class EnemySourceFactory
{
    private static readonly Lazy<Material> Concrete = new(() => new Material(new Color(0.46f, 0.45f, 0.42f), "Guard post concrete") { Pattern = MaterialPattern.Noise, PatternColor = new Color(0.38f, 0.37f, 0.35f), PatternScale = 1.5f }, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Material> Steel = new(() => new Material(new Color(0.24f, 0.26f, 0.27f), "Guard post steel") { Specular = 0.6f }, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Material> Dark = new(() => new Material(new Color(0.03f, 0.03f, 0.03f), "Guard post slit"), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A whole guard post for a level's source record.</summary>
    public static EnemyObjectWithHealth Create(Scene scene, in EnemySource source, ObjectTemplate? enemyTemplate, SceneObject? parent = null) =>
        Create(scene, source.Position, source.Yaw, source.ActiveEnemies, source.Health, enemyTemplate, source.Size, parent);

    /// <summary>A whole guard post: <paramref name="size"/> is the bunker's footprint and height.</summary>
    public static EnemyObjectWithHealth Create(Scene scene, Vector3 position, float yaw, int activeEnemies, float health,
        ObjectTemplate? enemyTemplate, Vector3 size, SceneObject? parent = null, string name = "Guard Post")
    {
        size = Vector3.Abs(size);
        if (!(size.X > 0.5f) || !(size.Y > 0.5f) || !(size.Z > 0.5f) || !float.IsFinite(size.X + size.Y + size.Z))
        {
            scene.Runtime.Log.Warn($"EnemySourceFactory: guard post size {size} unusable; using 5 × 2.6 × 5");
            size = new Vector3(5f, 2.6f, 5f);
        }
        var post = scene.CreateObject(name, parent);
        post.LocalPosition = position;
        post.LocalRotation = MathUtil.Euler(0f, yaw, 0f);
        post.AddComponent(new BoxCollider { Center = new Vector3(0f, size.Y * 0.5f, 0f), Size = size });
        // Steel shutters and plating: bullets on it spark.
        post.AddComponent(new KitSurfaceInfo(KitSurface.Metal));

        Piece(scene, post, "Bunker", Concrete.Value, new Vector3(0f, size.Y * 0.5f, 0f), size);
        Piece(scene, post, "Roof", Concrete.Value, new Vector3(0f, size.Y + 0.15f, 0f), new Vector3(size.X + 0.6f, 0.3f, size.Z + 0.6f));
        Piece(scene, post, "Slit", Dark.Value, new Vector3(0f, size.Y * 0.7f, -size.Z * 0.5f - 0.02f), new Vector3(size.X * 0.6f, 0.25f, 0.05f));
        Piece(scene, post, "Door", Steel.Value, new Vector3(0f, 1.0f, size.Z * 0.5f + 0.02f), new Vector3(1.0f, 2.0f, 0.05f));
        return Attach(post, activeEnemies, health, enemyTemplate, size.Y + 1.1f, MathF.Min(size.X, 3f));
    }

    /// <summary>
    /// Makes an existing post (a bunker the environment already built) a source: the behaviour and a
    /// health bar <paramref name="barHeight"/> above its pivot. The post's own object should carry the
    /// collider that bullets hit.
    /// </summary>
    public static EnemyObjectWithHealth Attach(SceneObject post, int activeEnemies, float health, ObjectTemplate? enemyTemplate,
        float barHeight = 3.7f, float barWidth = 2.4f)
    {
        var bar = post.Scene.CreateObject("HealthBar", post);
        bar.LocalPosition = new Vector3(0f, barHeight, 0f);
        var fill = WorldHealthBar.Build(bar, barWidth, 0.22f);
        var source = post.AddComponent(new EnemyObjectWithHealth
        {
            NumberOfActiveEnemies = Math.Max(0, activeEnemies),
            EnemyHealth = float.IsFinite(health) ? MathF.Max(health, 0f) : 0f,
            EnemyTemplate = enemyTemplate,
            HealthBarFill = fill,
        });
        return source;
    }

    private static void Piece(Scene scene, SceneObject parent, string name, Material material, Vector3 at, Vector3 size)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.AddComponent(new MeshRenderer(Mesh.UnitBox, material, isStatic: true) { MeshScale = size });
    }
}
