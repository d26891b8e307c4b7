/*
 * Lays out a blueprint's contents in a scene and hands back the handles the mission needs. Build
 * drives the work in one pass: palette materials first, then the props with their colliders, then
 * lights, markers and hand-built levels. The blueprint is only read, and what is made leaves
 * through EnvironmentParts, whose prop and level lists keep the blueprint's order. Nothing carries
 * over between calls except the ramp mesh; the group lookup and level materials live for one
 * build. Capture zones, bomb zones and levels are left inactive for later code to switch on.
 */
using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Physics;
using Ironyard.Engine.Rendering;
using Ironyard.Kit;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// Turns a blueprint into scene objects: one object per prop with a renderer (shared unit meshes, one
/// material per palette colour, so repeated props instance and static ones merge) and exactly the
/// colliders the blueprint's layout checks used; the markers as empty objects under named parents;
/// the sun and the lamps; and the hand-built levels, switched off until the mission picks one.
/// </summary>
public static class EnvironmentBuilder
{
    /// <summary>
    /// Built when the first ramp asks for it, then shared by later builds; the default Lazy mode
    /// runs BuildWedge once even if several threads ask together.
    /// </summary>
    private static readonly Lazy<Mesh> s_wedge = new(BuildWedge);

    /// <summary>The shared unit wedge of every ramp: low edge at +Z, high edge at −Z, 1 by 1 by 1.</summary>
    public static Mesh UnitWedge => s_wedge.Value;

    /// <summary>
    /// Makes a fresh set of objects on each call. Positions are written as local ones, so they
    /// match the blueprint's own coordinates, and therefore its ray and capsule queries, only while
    /// the parent (if given) stands unmoved and unturned at the origin.
    /// </summary>
    public static EnvironmentParts Build(Scene scene, EnvironmentBlueprint bp, SceneObject? parent = null)
    {
        var root = scene.CreateObject("Environment " + bp.Name, parent);
        root.AddComponent(new EnvironmentLook { Atmosphere = bp.Atmosphere });

        // Made before the props because BuildProp is handed a finished material. The lookup by
        // p.Material below finds its entry, since the blueprint refuses a prop whose colour is
        // missing from the palette.
        var materials = Materials(bp);
        var props = scene.CreateObject("Props", root);
        var groups = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        // Filled in the order of bp.Props, so the prop index a blueprint query returns
        // (PropHit.PropIndex, FirstBlocking) also picks the matching scene object here. Skipping
        // or reordering a prop would break that match.
        var propObjects = new List<SceneObject>(bp.Props.Count);
        var walkable = new List<SceneObject>();
        for (var i = 0; i < bp.Props.Count; i++)
        {
            var p = bp.Props[i];
            var o = BuildProp(scene, GroupObject(scene, props, groups, p.Group), p, i, materials[p.Material], bp.ColorOf(p.Material).Surface);
            propObjects.Add(o);
            if (p.IsWalkable)
                walkable.Add(o);
        }

        var (lights, sun) = BuildLights(scene, root, bp);
        var starts = scene.CreateObject("PlayerPositionPoints", root);
        for (var i = 0; i < bp.PlayerStarts.Count; i++)
        {
            var s = bp.PlayerStarts[i];
            var o = scene.CreateObject($"Start {i + 1}", starts);
            o.LocalPosition = s.Position;
            o.LocalRotation = MathUtil.Euler(0f, s.Yaw, 0f);
        }

        // A snapshot for the template's closure: spawn points added to the blueprint after this
        // build do not reach it. The point objects themselves are created only when the template
        // is built, under the root it is given then, and in that root's scene.
        var points = bp.EnemySpawnPoints.ToArray();
        var template = new ObjectTemplate("EnemyPoints" + bp.Name, pointsRoot =>
        {
            for (var i = 0; i < points.Length; i++)
                pointsRoot.Scene.CreateObject($"Point {i + 1}", pointsRoot).LocalPosition = points[i];
        });

        // Only the centre goes into the scene. A zone's radius stays in the blueprint, under the
        // same index as the child object, so the two orders must stay alike.
        var capture = scene.CreateObject("CaptureAreas", root);
        for (var i = 0; i < bp.CaptureZones.Count; i++)
        {
            var o = scene.CreateObject($"Capture Zone {i + 1}", capture);
            o.LocalPosition = bp.CaptureZones[i].Center;
            o.SetActive(false);
        }

        var bombs = scene.CreateObject("BombsObjects", root);
        for (var i = 0; i < bp.BombZones.Count; i++)
        {
            var z = bp.BombZones[i];
            var o = scene.CreateObject($"Bomb Zone {i + 1}", bombs);
            o.LocalPosition = z.Center;
            var bomb = scene.CreateObject("Bomb", o);
            // The zone object is placed but not turned, so a plain subtraction gives the bomb's
            // offset: a zone at (10, 0, 5) with its bomb at (11, 0, 5) yields a local (1, 0, 0).
            // Turning the zone object would swing the bomb away from its wall.
            bomb.LocalPosition = z.BombPosition - z.Center;
            bomb.LocalRotation = MathUtil.Euler(0f, z.BombYaw, 0f);
            bomb.AddComponent(new ContactShadow { radius = 0.6f });
            o.SetActive(false);
        }

        var levelsParent = scene.CreateObject("CustomLevels", root);
        var levels = new List<HandBuiltLevelParts>(bp.HandBuiltLevels.Count);
        var kit = new LevelPieceMaterials();
        foreach (var level in bp.HandBuiltLevels)
            levels.Add(BuildLevel(scene, levelsParent, level, kit));
        // BuildLevel has already switched off each level's own root, so this is a second switch
        // above those. Turning the parent back on does not by itself bring out five levels at
        // once; the chosen level's root has to be activated too.
        levelsParent.SetActive(false);

        return new EnvironmentParts(bp, root, props, starts, template, capture, bombs, levelsParent, levels, lights, sun, propObjects, walkable);
    }

    /// <summary>The engine pattern a palette hint asks for.</summary>
    public static MaterialPattern PatternOf(PatternHint hint) => hint switch
    {
        PatternHint.Stripes => MaterialPattern.Stripes,
        PatternHint.Checker => MaterialPattern.Checker,
        PatternHint.Noise => MaterialPattern.Noise,
        PatternHint.Grid => MaterialPattern.Grid,
        _ => MaterialPattern.None,
    };

    /// <summary>
    /// One material per palette colour, keyed by the colour's id with the same ordinal comparison
    /// the blueprint uses. Props naming the same id get the same instance, which is what lets
    /// repeated props be drawn together; changing one of these materials recolours all of its
    /// props.
    /// </summary>
    private static Dictionary<string, Material> Materials(EnvironmentBlueprint bp)
    {
        var result = new Dictionary<string, Material>(StringComparer.Ordinal);
        foreach (var c in bp.Palette)
        {
            var m = new Material(c.Color, $"{bp.Name} {c.Id}")
            {
                Pattern = PatternOf(c.Pattern),
                PatternColor = c.PatternColor,
                PatternScale = c.PatternScale,
                Specular = c.Specular,
            };
            // A glow of zero or less leaves the material's emission settings at their defaults;
            // otherwise the colour shines in its own hue, with the glow as strength.
            if (c.Glow > 0f)
            {
                m.Emission = c.Color;
                m.EmissionStrength = c.Glow;
            }
            result[c.Id] = m;
        }
        return result;
    }

    /// <summary>The object of a group path, made (with its parents) on first use.</summary>
    private static SceneObject GroupObject(Scene scene, SceneObject props, Dictionary<string, SceneObject> groups, string path)
    {
        if (groups.TryGetValue(path, out var found))
            return found;
        // The part after the last slash names the object and the rest is its parent's path.
        // "containers/row2" first fetches or makes "containers" under Props, then adds "row2" to
        // it. The cache is keyed by the full path, so a "row2" under another group is a separate
        // object.
        var cut = path.LastIndexOf('/');
        var parent = cut < 0 ? props : GroupObject(scene, props, groups, path[..cut]);
        var o = scene.CreateObject(cut < 0 ? path : path[(cut + 1)..], parent);
        groups[path] = o;
        return o;
    }

    /// <summary>
    /// The object gets the prop's place and rotation but no scale; the size goes to the renderer's
    /// MeshScale instead. Colliders and child objects can therefore be given in plain scene units
    /// without being stretched.
    /// </summary>
    private static SceneObject BuildProp(Scene scene, SceneObject parent, in Prop p, int index, Material material, KitSurface surface)
    {
        var o = scene.CreateObject($"{p.Kind} {index}", parent);
        var rotation = p.Rotation;
        o.LocalPosition = p.Position;
        o.LocalRotation = rotation;

        var s = Vector3.Abs(p.Size);
        // Unit meshes are stretched to the prop's size. A plane keeps a Y scale of 1 because its
        // size has Y 0, which would flatten the mesh's height axis to nothing. The remaining kind
        // gets a capsule mesh made to measure, since uneven stretching would distort its round
        // ends: size (0.8, 1.8, 0.6) gives radius 0.4 and height 1.8.
        var (mesh, scale) = p.Kind switch
        {
            PropKind.Box => (Mesh.UnitBox, s),
            PropKind.Cylinder => (Mesh.UnitCylinder, s),
            PropKind.Sphere => (Mesh.UnitSphere, s),
            PropKind.Cone => (Mesh.UnitCone, s),
            PropKind.Plane => (Mesh.UnitPlane, new Vector3(s.X, 1f, s.Z)),
            PropKind.Ramp => (UnitWedge, s),
            _ => (Shapes.CapsuleMesh(MathF.Max(s.X, s.Z) * 0.5f, s.Y), Vector3.One),
        };
        o.AddComponent(new MeshRenderer(mesh, material, p.IsStatic) { MeshScale = scale });

        // Colliders sit in the prop's own frame; a volume turned against it gets a child of its own.
        var inverse = Quaternion.Conjugate(rotation);
        // Volumes come in the blueprint's coordinates, so centre and rotation are carried into the
        // prop's frame. For an unturned prop at (10, 1, 0), a volume centred on (10, 2, 0) lands
        // at (0, 1, 0). The conjugate serves as the inverse only because the rotation is of unit
        // length.
        foreach (var v in p.Volumes())
        {
            var center = Vector3.Transform(v.Center - p.Position, inverse);
            var turn = Quaternion.Normalize(Quaternion.Concatenate(v.Rotation, inverse));
            var host = o;
            // W is the cosine of half the turn, and its sign does not matter because a quaternion
            // and its negative are the same rotation. The margin of 1e-5 ignores turns below about
            // half a degree. Spheres need no child, as turning one changes nothing. Once a child
            // stands at the volume's centre, the collider's own offset must be zero, or it would
            // be counted twice.
            if (v.Kind != PropVolumeKind.Sphere && MathF.Abs(MathF.Abs(turn.W) - 1f) > 1e-5f)
            {
                host = scene.CreateObject("Collider", o);
                host.LocalPosition = center;
                host.LocalRotation = turn;
                center = Vector3.Zero;
            }
            // Volumes hold half measures while the colliders take full ones. HalfHeight leaves out
            // the round ends, so a capsule with half height 0.5 and radius 0.4 becomes 2 × (0.5 +
            // 0.4) = 1.8 tall.
            switch (v.Kind)
            {
                case PropVolumeKind.Box:
                    host.AddComponent(new BoxCollider { Center = center, Size = v.HalfExtents * 2f });
                    break;
                case PropVolumeKind.Sphere:
                    host.AddComponent(new SphereCollider { Center = center, Radius = v.Radius });
                    break;
                default:
                    host.AddComponent(new CapsuleCollider { Center = center, Radius = v.Radius, Height = 2f * (v.HalfHeight + v.Radius) });
                    break;
            }
        }
        // Concrete props go unmarked, and so do props without collision. The marker sits on the
        // prop's own object even when a collider hangs on a turned child.
        if (surface != KitSurface.Concrete && p.Collides)
            o.AddComponent(new KitSurfaceInfo(surface));
        return o;
    }

    /// <summary>
    /// The sun is returned apart from the group so callers can reach it without searching. Its
    /// object is turned to look along the blueprint's sun direction; a lamp needs only its
    /// position.
    /// </summary>
    private static (SceneObject Lights, Light Sun) BuildLights(Scene scene, SceneObject root, EnvironmentBlueprint bp)
    {
        var lights = scene.CreateObject("Lights", root);
        var sunObject = scene.CreateObject("Sun", lights);
        sunObject.LocalRotation = MathUtil.LookRotation(bp.Sun.Direction, Vector3.UnitY);
        var sun = sunObject.AddComponent(new Light { Type = LightType.Directional, Color = bp.Sun.Color, Intensity = bp.Sun.Intensity });
        for (var i = 0; i < bp.Lamps.Count; i++)
        {
            var l = bp.Lamps[i];
            var o = scene.CreateObject($"Lamp {i + 1}", lights);
            o.LocalPosition = l.Position;
            o.AddComponent(new Light { Type = LightType.Point, Color = l.Color, Intensity = l.Intensity, Range = l.Range });
        }
        return (lights, sun);
    }

    // ---- hand-built levels ---------------------------------------------------------------------

    /// <summary>The few materials of the level pieces (bunkers, cameras, turrets), shared by all levels of one build.</summary>
    private sealed class LevelPieceMaterials
    {
        public readonly Material Bunker = new(new Color(0.46f, 0.45f, 0.42f), "Bunker concrete") { Pattern = MaterialPattern.Noise, PatternColor = new Color(0.38f, 0.37f, 0.35f), PatternScale = 1.5f };
        public readonly Material Sandbag = new(new Color(0.55f, 0.5f, 0.37f), "Sandbag") { Pattern = MaterialPattern.Noise, PatternColor = new Color(0.45f, 0.4f, 0.29f), PatternScale = 3f };
        public readonly Material Slit = new(new Color(0.03f, 0.03f, 0.03f), "Firing slit");
        public readonly Material Body = new(new Color(0.82f, 0.82f, 0.78f), "Watcher body") { Specular = 0.5f };
        public readonly Material Gun = new(new Color(0.16f, 0.17f, 0.18f), "Turret steel") { Specular = 0.6f };
        public readonly Material Post = new(new Color(0.3f, 0.31f, 0.33f), "Mount post") { Specular = 0.4f };
        public readonly Material Eye = new(new Color(1f, 0.12f, 0.06f), "Tally light") { Emission = new Color(1f, 0.12f, 0.06f), EmissionStrength = 2.5f };
    }

    /// <summary>
    /// Enemies become empty markers at their standing place, including those that descend; the
    /// flags for hunting and rope descent stay in the level data, which is returned alongside. The
    /// three lists follow the level's own order, so an index finds both the marker and its data.
    /// </summary>
    private static HandBuiltLevelParts BuildLevel(Scene scene, SceneObject parent, HandBuiltLevel level, LevelPieceMaterials m)
    {
        var root = scene.CreateObject($"Level {level.Number}", parent);
        var enemies = new List<SceneObject>(level.Enemies.Count);
        var enemyParent = scene.CreateObject("Enemies", root);
        for (var i = 0; i < level.Enemies.Count; i++)
        {
            var e = level.Enemies[i];
            var o = scene.CreateObject($"Enemy {i + 1}", enemyParent);
            o.LocalPosition = e.Position;
            o.LocalRotation = MathUtil.Euler(0f, e.Yaw, 0f);
            enemies.Add(o);
        }

        var sources = new List<SceneObject>(level.Sources.Count);
        var sourceParent = scene.CreateObject("Sources", root);
        for (var i = 0; i < level.Sources.Count; i++)
            sources.Add(GuardPost(scene, sourceParent, $"Guard Post {i + 1}", level.Sources[i], m));

        var watchers = new List<SceneObject>(level.Watchers.Count);
        var watcherParent = scene.CreateObject("Watchers", root);
        for (var i = 0; i < level.Watchers.Count; i++)
            watchers.Add(Watcher(scene, watcherParent, i + 1, level.Watchers[i], m));

        root.SetActive(false);
        return new HandBuiltLevelParts(root, level, enemies, sources, watchers);
    }

    /// <summary>
    /// A concrete bunker with a firing slit and a ring of sandbags. Its collider is on the post's own
    /// object: that is the object the enemy source tags, so hits on the bunker reach it.
    /// </summary>
    private static SceneObject GuardPost(Scene scene, SceneObject parent, string name, EnemySource s, LevelPieceMaterials m)
    {
        // Position is the middle of the bunker's base and −Z is its front. With a size of (4, 3,
        // 4) the collider is centred 1.5 up, and the slit sits 2.1 up at z −2.02, just proud of
        // the wall so that it shows. Roof, slit, door and sandbags have no collider.
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = s.Position;
        o.LocalRotation = MathUtil.Euler(0f, s.Yaw, 0f);
        var size = Vector3.Abs(s.Size);
        o.AddComponent(new BoxCollider { Center = new Vector3(0f, size.Y * 0.5f, 0f), Size = size });

        // Tagged "enemy" once it starts, which would make the kit spark it like metal: it is a concrete bunker.
        o.AddComponent(new KitSurfaceInfo(KitSurface.Concrete));

        Piece(scene, o, "Bunker", Mesh.UnitBox, m.Bunker, new Vector3(0f, size.Y * 0.5f, 0f), size);
        Piece(scene, o, "Roof", Mesh.UnitBox, m.Bunker, new Vector3(0f, size.Y + 0.15f, 0f), new Vector3(size.X + 0.6f, 0.3f, size.Z + 0.6f));
        Piece(scene, o, "Slit", Mesh.UnitBox, m.Slit, new Vector3(0f, size.Y * 0.7f, -size.Z * 0.5f - 0.02f), new Vector3(size.X * 0.6f, 0.25f, 0.05f));
        Piece(scene, o, "Door", Mesh.UnitBox, m.Slit, new Vector3(0f, 1.0f, size.Z * 0.5f + 0.02f), new Vector3(1.0f, 2.0f, 0.05f));
        for (var k = 0; k < 8; k++)
        {
            // Sandbags in front of the slit, a low curved wall that is only for show.
            var a = (k - 3.5f) * 0.28f;
            // Eight bags spread over about 56° to either side of the front, on an arc round the
            // post's own axis. A bunker 4 deep gives a radius of 3.2 and steps of about 0.9, the
            // width of one bag, so they touch; a deeper bunker opens gaps between them.
            var r = size.Z * 0.5f + 1.2f;
            var at = new Vector3(MathF.Sin(a) * r, 0.25f, -MathF.Cos(a) * r);
            var bag = Piece(scene, o, "Sandbags", Mesh.UnitBox, m.Sandbag, at, new Vector3(0.9f, 0.5f, 0.5f));
            // Turned against the angle so the long side follows the arc; Euler takes degrees,
            // hence the conversion.
            bag.LocalRotation = MathUtil.Euler(0f, -a * MathUtil.Rad2Deg, 0f);
        }
        return o;
    }

    /// <summary>
    /// A camera or turret: a static post from the surface below up to the pivot, and the pivot itself
    /// (returned) carrying the head, which looks along the pivot's forward as it turns.
    /// </summary>
    private static SceneObject Watcher(Scene scene, SceneObject parent, int number, LookatMarker w, LevelPieceMaterials m)
    {
        var label = w.Kind == LookatKind.Camera ? "Camera" : "Turret";
        var post = scene.CreateObject($"{label} {number} Mount", parent);
        // The post is a sibling of the pivot, so it stays still while the head turns. For a mount
        // height of 3 its centre is 1.6 below the pivot and its length 2.8: it runs from the
        // surface up to 0.2 under the pivot. The length is held to at least 0.05, so a very low
        // mount does not give a zero or negative scale.
        post.LocalPosition = w.Position - new Vector3(0f, w.MountHeight * 0.5f + 0.1f, 0f);
        post.AddComponent(new MeshRenderer(Mesh.UnitCylinder, m.Post, isStatic: true) { MeshScale = new Vector3(0.16f, MathF.Max(0.05f, w.MountHeight - 0.2f), 0.16f) });

        var pivot = scene.CreateObject($"{label} {number}", parent);
        pivot.LocalPosition = w.Position;
        if (w.Kind == LookatKind.Camera)
        {
            // The head's pieces are marked non-static because they move with the pivot; static
            // ones may be merged and would not follow it. Forward is −Z, so the lens and the
            // turret's barrels lie on that side, their cylinders pitched 90° from upright to point
            // along it.
            Piece(scene, pivot, "Housing", Mesh.UnitBox, m.Body, new Vector3(0f, 0f, -0.1f), new Vector3(0.28f, 0.26f, 0.6f), isStatic: false);
            var lens = Piece(scene, pivot, "Lens", Mesh.UnitCylinder, m.Gun, new Vector3(0f, 0f, -0.44f), new Vector3(0.18f, 0.1f, 0.18f), isStatic: false);
            lens.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
            Piece(scene, pivot, "Tally", Mesh.UnitSphere, m.Eye, new Vector3(0.1f, 0.1f, -0.36f), new Vector3(0.05f), isStatic: false);
        }
        else
        {
            Piece(scene, pivot, "Head", Mesh.UnitBox, m.Gun, Vector3.Zero, new Vector3(0.9f, 0.55f, 1.1f), isStatic: false);
            foreach (var s in (ReadOnlySpan<float>)[-0.18f, 0.18f])
            {
                var barrel = Piece(scene, pivot, "Barrel", Mesh.UnitCylinder, m.Gun, new Vector3(s, 0.02f, -1.1f), new Vector3(0.09f, 1.3f, 0.09f), isStatic: false);
                barrel.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
            }
            Piece(scene, pivot, "Sight", Mesh.UnitSphere, m.Eye, new Vector3(0f, 0.3f, -0.45f), new Vector3(0.08f), isStatic: false);
        }
        return pivot;
    }

    /// <summary>
    /// Adds a visible part without a collider. The size is set on the renderer, so a caller can
    /// turn the returned object afterwards without skewing it.
    /// </summary>
    private static SceneObject Piece(Scene scene, SceneObject parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 size, bool isStatic = true)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = at;
        o.AddComponent(new MeshRenderer(mesh, material, isStatic) { MeshScale = size });
        return o;
    }

    /// <summary>
    /// Corners a and b are the low edge, c and d the bottom of the back, e and f its top. The cube
    /// is centred on the origin, which is why the blueprint places a ramp halfway along its run and
    /// halfway up its rise. Three quads and two triangles make 8 triangles, or 24 corners.
    /// </summary>
    private static Mesh BuildWedge()
    {
        var a = new Vector3(-0.5f, -0.5f, 0.5f);
        var b = new Vector3(0.5f, -0.5f, 0.5f);
        var c = new Vector3(-0.5f, -0.5f, -0.5f);
        var d = new Vector3(0.5f, -0.5f, -0.5f);
        var e = new Vector3(-0.5f, 0.5f, -0.5f);
        var f = new Vector3(0.5f, 0.5f, -0.5f);
        var triangles = new List<Vector3>(24);
        Quad(a, b, d, c, -Vector3.UnitY);
        Quad(c, d, f, e, -Vector3.UnitZ);
        Quad(a, b, f, e, Vector3.Normalize(new Vector3(0f, 1f, 1f)));
        Triangle(a, c, e, -Vector3.UnitX);
        Triangle(b, d, f, Vector3.UnitX);
        return Mesh.FromTriangles(triangles.ToArray(), name: "UnitWedge");

        // The corners must go round the outline in either direction, because the quad is cut along
        // p to r; a crossed order would give overlapping triangles and leave a hole.
        void Quad(Vector3 p, Vector3 q, Vector3 r, Vector3 s, Vector3 outward)
        {
            Triangle(p, q, r, outward);
            Triangle(p, r, s, outward);
        }

        // Wound counter-clockwise seen from outside, whatever order the corners came in.
        void Triangle(Vector3 p, Vector3 q, Vector3 r, Vector3 outward)
        {
            // The cross product points to the side from which the corners run counter-clockwise;
            // if that is away from outward, two corners are swapped. The first bottom triangle a,
            // b, d gives (0, 1, 0) against an outward of (0, −1, 0), so it is stored as a, d, b.
            if (Vector3.Dot(Vector3.Cross(q - p, r - p), outward) < 0f)
                (q, r) = (r, q);
            triangles.Add(p);
            triangles.Add(q);
            triangles.Add(r);
        }
    }
}
