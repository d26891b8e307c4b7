using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// A whole environment as plain data: the primitives it is built from, the palette they are painted
/// with, where the player starts and enemies appear, the objective zones, the lights, sky and fog, and
/// the rectangle the player is kept in. Built in code by <see cref="IndustrialYard"/>, <see cref="DustTown"/>
/// and <see cref="MenuBackdrop"/>, turned into scene objects by <see cref="EnvironmentBuilder"/>, and
/// queried (rays, capsules, floors) by the layout checks and anyone placing things at run time.
/// </summary>
public sealed class EnvironmentBlueprint
{
    /// <summary>Feet are lifted this much before a capsule test, so standing on a floor is not "inside" it.</summary>
    public const float FloorSkin = 0.05f;

    private readonly Dictionary<string, PaletteColor> _palette = new(StringComparer.Ordinal);
    private readonly List<PaletteColor> _paletteOrder = [];
    private readonly List<Prop> _props = [];
    private readonly List<PlayerStart> _playerStarts = [];
    private readonly List<Vector3> _spawnPoints = [];
    private readonly List<CaptureZone> _captureZones = [];
    private readonly List<BombZone> _bombZones = [];
    private readonly List<PointLamp> _lamps = [];
    private readonly List<HandBuiltLevel> _levels = [];
    // Candidate lists of the queries; one per thread, so parallel checks can share a blueprint.
    [ThreadStatic]
    private static List<int>? t_scratch;

    private PropIndex? _index;

    public EnvironmentBlueprint(string name, int seed, PlayArea area, EnvironmentAtmosphere atmosphere, SunLight sun)
    {
        Name = name;
        Seed = seed;
        Area = area;
        Atmosphere = atmosphere;
        Sun = sun;
    }

    public string Name { get; }

    /// <summary>The seed the variation (colours, stacks, clutter) was drawn with.</summary>
    public int Seed { get; }

    public PlayArea Area { get; }

    public EnvironmentAtmosphere Atmosphere { get; set; }

    public SunLight Sun { get; set; }

    public IReadOnlyList<PaletteColor> Palette => _paletteOrder;

    public IReadOnlyList<Prop> Props => _props;

    public IReadOnlyList<PlayerStart> PlayerStarts => _playerStarts;

    public IReadOnlyList<Vector3> EnemySpawnPoints => _spawnPoints;

    public IReadOnlyList<CaptureZone> CaptureZones => _captureZones;

    public IReadOnlyList<BombZone> BombZones => _bombZones;

    public IReadOnlyList<PointLamp> Lamps => _lamps;

    /// <summary>The hand-built levels 1 to 5 in order (Industrial only; empty elsewhere).</summary>
    public IReadOnlyList<HandBuiltLevel> HandBuiltLevels => _levels;

    // ---- palette and props ---------------------------------------------------------------------

    public void AddColor(PaletteColor color)
    {
        if (!_palette.TryAdd(color.Id, color))
            throw new ArgumentException($"{Name}: palette colour '{color.Id}' is defined twice", nameof(color));
        _paletteOrder.Add(color);
    }

    public bool TryGetColor(string id, out PaletteColor color) => _palette.TryGetValue(id, out color!);

    public PaletteColor ColorOf(string id) =>
        _palette.TryGetValue(id, out var c) ? c : throw new KeyNotFoundException($"{Name}: no palette colour '{id}'");

    /// <summary>Adds a prop; a material missing from the palette or a size that is no number is a designer's slip, thrown at once.</summary>
    public int Add(Prop prop)
    {
        if (!_palette.ContainsKey(prop.Material))
            throw new ArgumentException($"{Name}: prop in '{prop.Group}' uses unknown colour '{prop.Material}'", nameof(prop));
        if (!IsFinite(prop.Position) || !IsFinite(prop.Size) || !float.IsFinite(prop.Yaw) || !float.IsFinite(prop.Pitch) || !float.IsFinite(prop.Roll))
            throw new ArgumentException($"{Name}: prop in '{prop.Group}' has a position, size or angle that is not a number", nameof(prop));
        _props.Add(prop);
        _index = null;
        return _props.Count - 1;
    }

    public int Box(string group, Vector3 center, Vector3 size, string material, PropFlags flags = PropFlags.Solid, float yaw = 0f, float pitch = 0f, float roll = 0f) =>
        Add(new Prop(PropKind.Box, center, size, material, flags, group, yaw, pitch, roll));

    /// <summary>A box standing on the ground (or on <paramref name="baseY"/>), given by its footprint centre.</summary>
    public int Block(string group, float x, float z, Vector3 size, string material, PropFlags flags = PropFlags.Solid, float yaw = 0f, float baseY = 0f) =>
        Add(new Prop(PropKind.Box, new Vector3(x, baseY + size.Y * 0.5f, z), size, material, flags, group, yaw));

    public int Cylinder(string group, Vector3 center, float diameter, float length, string material, PropFlags flags = PropFlags.Solid, float yaw = 0f, float pitch = 0f, float roll = 0f) =>
        Add(new Prop(PropKind.Cylinder, center, new Vector3(diameter, length, diameter), material, flags, group, yaw, pitch, roll));

    public int Sphere(string group, Vector3 center, Vector3 size, string material, PropFlags flags = PropFlags.Solid) =>
        Add(new Prop(PropKind.Sphere, center, size, material, flags, group));

    public int Cone(string group, Vector3 center, float diameter, float height, string material, PropFlags flags = PropFlags.Scenery, float yaw = 0f, float pitch = 0f, float roll = 0f) =>
        Add(new Prop(PropKind.Cone, center, new Vector3(diameter, height, diameter), material, flags, group, yaw, pitch, roll));

    /// <summary>A flat patch lying on <paramref name="center"/> (painted lines, rugs, puddles).</summary>
    public int Plane(string group, Vector3 center, float width, float depth, string material, PropFlags flags = PropFlags.Scenery, float yaw = 0f) =>
        Add(new Prop(PropKind.Plane, center, new Vector3(width, 0f, depth), material, flags, group, yaw));

    /// <summary>
    /// A ramp whose foot is centred on <paramref name="foot"/> and which climbs <paramref name="rise"/>
    /// over <paramref name="run"/> in the direction of <paramref name="yaw"/>.
    /// </summary>
    public int Ramp(string group, Vector3 foot, float width, float rise, float run, string material, float yaw, PropFlags flags = PropFlags.Floor)
    {
        var forward = Vector3.Transform(-Vector3.UnitZ, MathUtil.Euler(0f, yaw, 0f));
        var center = foot + forward * (run * 0.5f) + new Vector3(0f, rise * 0.5f, 0f);
        return Add(new Prop(PropKind.Ramp, center, new Vector3(width, rise, run), material, flags, group, yaw));
    }

    /// <summary>The distinct group paths, in the order they first appear.</summary>
    public IReadOnlyList<string> Groups()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<string>();
        foreach (var p in _props)
            if (seen.Add(p.Group))
                result.Add(p.Group);
        return result;
    }

    /// <summary>How many props lie in a group or under it ("containers" counts "containers/row2").</summary>
    public int CountInGroup(string group)
    {
        var n = 0;
        foreach (var p in _props)
            if (InGroup(p.Group, group))
                n++;
        return n;
    }

    public static bool InGroup(string propGroup, string group) =>
        propGroup == group || (propGroup.Length > group.Length && propGroup.StartsWith(group, StringComparison.Ordinal) && propGroup[group.Length] == '/');

    // ---- markers -------------------------------------------------------------------------------

    public void AddPlayerStart(Vector3 position, float yaw) => _playerStarts.Add(new PlayerStart(position, yaw));

    public void AddSpawnPoint(Vector3 position) => _spawnPoints.Add(position);

    public void AddCaptureZone(Vector3 center, float radius) => _captureZones.Add(new CaptureZone(center, radius));

    public void AddBombZone(Vector3 center, float radius, Vector3 bomb, float bombYaw) => _bombZones.Add(new BombZone(center, radius, bomb, bombYaw));

    public void AddLamp(Vector3 position, Color color, float intensity, float range, string group) =>
        _lamps.Add(new PointLamp(position, color, intensity, range, group));

    public void AddLevel(HandBuiltLevel level) => _levels.Add(level);

    // ---- queries over the colliding props ------------------------------------------------------

    /// <summary>The first colliding prop a ray meets within <paramref name="maxDistance"/>.</summary>
    /// <param name="filter">When given, only props it accepts count (e.g. only the perimeter).</param>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out PropHit hit, Func<Prop, bool>? filter = null)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len))
            return false;
        direction /= len;
        var index = Index();
        var inverse = new Vector3(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
        var best = maxDistance;
        var found = false;
        var result = default(PropHit);

        // Short rays (floor probes) only look at the grid cells they cross; long ones test every bound.
        if (maxDistance <= 20f)
        {
            var end = origin + direction * maxDistance;
            var near = Scratch;
            index.Near(Vector3.Min(origin, end), Vector3.Max(origin, end), near);
            foreach (var i in near)
                Test(i);
        }
        else
        {
            for (var i = 0; i < index.VolumeCount; i++)
                Test(i);
        }
        hit = result;
        return found;

        void Test(int i)
        {
            if (!index.RayMayHit(i, origin, inverse, best))
                return;
            var owner = index.Owner(i);
            if (filter is not null && !filter(_props[owner]))
                return;
            if (index.Volume(i).Raycast(origin, direction, best, out var t, out var n) && (!found || t < best))
            {
                best = t;
                found = true;
                result = new PropHit(owner, t, origin + direction * t, n);
            }
        }
    }

    /// <summary>
    /// Whether an upright capsule standing with its feet at <paramref name="feet"/> overlaps a colliding
    /// prop (the floor under the feet excluded by <see cref="FloorSkin"/>).
    /// </summary>
    public bool CapsuleBlocked(Vector3 feet, float radius = 0.4f, float height = 1.8f) =>
        FirstBlocking(feet, radius, height) >= 0;

    /// <summary>The prop a capsule at <paramref name="feet"/> would stand inside, or −1 when it stands free.</summary>
    public int FirstBlocking(Vector3 feet, float radius = 0.4f, float height = 1.8f)
    {
        var bottom = feet + new Vector3(0f, FloorSkin + radius, 0f);
        var top = feet + new Vector3(0f, MathF.Max(height - radius, FloorSkin + radius), 0f);
        var reach = new Vector3(radius);
        var near = Scratch;
        var index = Index();
        index.Near(Vector3.Min(bottom, top) - reach, Vector3.Max(bottom, top) + reach, near);
        foreach (var i in near)
            if (index.Volume(i).DistanceToSegment(bottom, top) < radius)
                return index.Owner(i);
        return -1;
    }

    /// <summary>
    /// The walkable surface under a point: casts down from <paramref name="reachUp"/> above it for
    /// <paramref name="reachUp"/> + <paramref name="reachDown"/>; true when the first thing met is a
    /// walkable top (facing up).
    /// </summary>
    public bool TryGetFloor(Vector3 point, out float height, out int propIndex, float reachUp = 0.5f, float reachDown = 1f)
    {
        height = 0f;
        propIndex = -1;
        if (!Raycast(point + new Vector3(0f, reachUp, 0f), -Vector3.UnitY, reachUp + reachDown, out var hit))
            return false;
        if (!_props[hit.PropIndex].IsWalkable || hit.Normal.Y < 0.7f || hit.Distance <= 0f)
            return false;
        height = hit.Point.Y;
        propIndex = hit.PropIndex;
        return true;
    }

    /// <summary>Whether someone can stand at <paramref name="feet"/>: a walkable floor right under them and room for their body.</summary>
    public bool IsStandable(Vector3 feet, float radius = 0.4f, float height = 1.8f, float tolerance = 0.15f) =>
        TryGetFloor(feet, out var floor, out _) && MathF.Abs(floor - feet.Y) <= tolerance && !CapsuleBlocked(feet, radius, height);

    /// <summary>Distance from a point to the nearest colliding prop, looking no farther than <paramref name="searchRadius"/>.</summary>
    public float DistanceToNearestCollider(Vector3 point, float searchRadius = 10f)
    {
        var reach = new Vector3(searchRadius);
        var near = Scratch;
        var index = Index();
        index.Near(point - reach, point + reach, near);
        var best = float.PositiveInfinity;
        foreach (var i in near)
            best = MathF.Min(best, index.Volume(i).DistanceTo(point));
        return best;
    }

    private static List<int> Scratch => t_scratch ??= [];

    private PropIndex Index() => _index ??= new PropIndex(_props, Area);

    private static float Inverse(float d) => 1f / (MathF.Abs(d) < 1e-9f ? MathF.CopySign(1e-9f, d) : d);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
