using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;
using Ironyard.Engine.UI;
using Ironyard.Kit.Player;

namespace Ironyard.Game.World.Radar;

/// <summary>
/// The minimap in the corner of the play HUD. The map turns with the player, so straight ahead is
/// always up and the player's arrow never moves. Enemies show as red dots while they are in range;
/// the bomb (blinking orange) and the capture area (blue) stay on it even when far away, pinned to
/// the rim as an arrow, and the read-out under the disc says how far the nearest one is. Everything
/// is made once in <see cref="Build"/>: the frame only moves and recolours a fixed pool of dots.
/// </summary>
public sealed class RadarHud : Behaviour
{
    /// <summary>The body the map is centred on and turns with; the scene's kit player when left empty.</summary>
    public SceneObject? Player;

    /// <summary>Metres from the centre to the rim.</summary>
    public float Range = 60f;

    /// <summary>Diameter of the disc in design units.</summary>
    public float Size = 190f;

    /// <summary>Where the radar sits, from the top-right corner of its parent, in design units.</summary>
    public Vector2 HudOffset = new(-20f, 100f);

    /// <summary>How many dots can be shown at once; objectives are placed first, so they never miss out.</summary>
    public int PoolSize = 48;

    public const float EnemyDot = 9f;
    public const float ObjectiveDot = 14f;
    public const float RimArrow = 20f;

    public static readonly Color DiscColor = new(0.03f, 0.05f, 0.07f, 0.74f);
    public static readonly Color EnemyColor = new(0.95f, 0.2f, 0.17f);
    public static readonly Color BombColor = new(1f, 0.55f, 0.08f);
    public static readonly Color BombBlinkColor = new(0.9f, 0.12f, 0.08f, 0.6f);
    public static readonly Color CaptureColor = new(0.3f, 0.62f, 1f);

    private static readonly Color Faint = new(1f, 1f, 1f, 0.16f);

    // Dots of objectives further out than the map shows are pinned here, pointing the way.
    private const string ArrowUp = "arrowup";
    private const string ArrowDown = "arrowdown";
    private const string ArrowLeft = "arrowleft";
    private const string ArrowRight = "arrowright";

    private readonly List<TrackedMarker> _tracked = new(16);
    private RadarRegistry? _registry;
    private UIImage[] _pool = [];
    private SceneObject?[] _owners = [];
    private int _inUse;
    private bool _warnedFull;
    private Vector2 _forward = new(0f, -1f);
    private SceneObject? _distanceGroup;
    private RadarBlip _distanceKind = (RadarBlip)(-1);

    // Filled while placing one frame's dots.
    private float _nearest;
    private RadarBlip _nearestKind;

    private struct TrackedMarker
    {
        public SceneObject Marker;
        public RadarBlip Kind;
    }

    /// <summary>The radar's own root (disc, dots, read-out), once built.</summary>
    public SceneObject? Root { get; private set; }

    public UIImage? Disc { get; private set; }

    /// <summary>The player's arrow in the middle, always pointing up.</summary>
    public UIImage? PlayerArrow { get; private set; }

    /// <summary>The "N" that runs round the rim as the map turns.</summary>
    public UIText? North { get; private set; }

    /// <summary>Metres to the nearest objective on the radar.</summary>
    public UIText? DistanceText { get; private set; }

    /// <summary>Bomb or flag, whichever the distance read-out is about.</summary>
    public UIImage? DistanceIcon { get; private set; }

    /// <summary>The pool of dots; the first <see cref="VisibleBlips"/> are in use this frame.</summary>
    public IReadOnlyList<UIImage> Blips => _pool;

    public int VisibleBlips => _inUse;

    /// <summary>Distance in metres to the nearest objective shown, or infinity when there is none.</summary>
    public float NearestObjectiveDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>Design units per metre.</summary>
    public float MapScale => Size * 0.5f / Range;

    /// <summary>
    /// Makes the radar's widgets under <paramref name="parentRect"/> (an object with a rect, such as the
    /// play panel) and returns the radar's root. Call once, when the scene is built.
    /// </summary>
    public SceneObject Build(SceneObject parentRect)
    {
        ArgumentNullException.ThrowIfNull(parentRect);
        if (Root is not null)
        {
            Services.Log.Warn("RadarHud: already built; the second Build is ignored");
            return Root;
        }
        if (!(float.IsFinite(Size) && Size > 20f))
            Size = 190f;
        if (!(float.IsFinite(Range) && Range > 1f))
            Range = 60f;
        var scene = parentRect.Scene;
        var root = scene.CreateObject("Radar", parentRect);
        root.AddComponent<UIRect>().Anchor(UIAnchor.TopRight, HudOffset, new Vector2(Size, Size + 34f));
        Root = root;

        var disc = Image(scene, root, "Disc", DiscColor);
        disc.Rect.Anchor(UIAnchor.Top, Vector2.Zero, new Vector2(Size));
        disc.Rounded = true;
        disc.CornerRadius = Size * 0.5f;
        disc.OutlineWidth = 2f;
        disc.OutlineColor = new Color(1f, 0.68f, 0.2f, 0.45f);
        Disc = disc;

        var ring = Image(scene, disc.SceneObject, "HalfRange", Color.Black with { A = 0f });
        ring.Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(Size * 0.5f));
        ring.Rounded = true;
        ring.CornerRadius = Size * 0.25f;
        ring.OutlineWidth = 1f;
        ring.OutlineColor = Faint;
        Image(scene, disc.SceneObject, "AxisAcross", Faint).Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(Size - 16f, 1f));
        Image(scene, disc.SceneObject, "AxisAlong", Faint).Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(1f, Size - 16f));

        var north = disc.SceneObject.Scene.CreateObject("North", disc.SceneObject).AddComponent(new UIText
        {
            FontSize = 15f,
            Bold = true,
            AlignH = HorizontalAlignment.Center,
            AlignV = VerticalAlignment.Middle,
            Wrap = false,
        });
        north.Color = new Color(1f, 1f, 1f, 0.7f);
        north.Text = "N";
        north.Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(18f));
        North = north;

        var dots = scene.CreateObject("Blips", disc.SceneObject);
        dots.AddComponent<UIRect>().Stretch();
        var count = Math.Clamp(PoolSize, 1, 512);
        _pool = new UIImage[count];
        _owners = new SceneObject?[count];
        for (var i = 0; i < count; i++)
        {
            var dot = Image(scene, dots, "Blip", EnemyColor);
            dot.Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(EnemyDot));
            dot.Rounded = true;
            dot.CornerRadius = EnemyDot * 0.5f;
            dot.Enabled = false;
            _pool[i] = dot;
        }

        // Last, so it is drawn over the dots.
        var arrow = Image(scene, disc.SceneObject, "PlayerArrow", Color.White);
        arrow.IconName = ArrowUp;
        arrow.IconColor = Color.White;
        arrow.Rect.Anchor(UIAnchor.Center, Vector2.Zero, new Vector2(22f));
        PlayerArrow = arrow;

        var readout = scene.CreateObject("Distance", root);
        readout.AddComponent<UIRect>().Anchor(UIAnchor.Top, new Vector2(0f, Size + 4f), new Vector2(Size, 28f));
        // A plate under the read-out, for bright sand and sky.
        var plate = Image(scene, readout, "Plate", new Color(0.02f, 0.025f, 0.035f, 0.62f));
        plate.Rect.Anchor(UIAnchor.Center, new Vector2(0f, 0f), new Vector2(128f, 30f));
        plate.Rounded = true;
        var icon = Image(scene, readout, "Icon", BombColor);
        icon.IconName = "bomb";
        icon.Rect.Anchor(UIAnchor.Left, new Vector2(Size * 0.5f - 58f, 0f), new Vector2(24f));
        DistanceIcon = icon;
        var number = Text(scene, readout, "Metres", HorizontalAlignment.Right, 22f);
        number.Rect.Anchor(UIAnchor.Left, new Vector2(Size * 0.5f - 32f, 0f), new Vector2(52f, 28f));
        DistanceText = number;
        var unit = Text(scene, readout, "Unit", HorizontalAlignment.Left, 18f);
        unit.Text = "m";
        unit.Color = new Color(0.72f, 0.75f, 0.8f);
        unit.Rect.Anchor(UIAnchor.Left, new Vector2(Size * 0.5f + 23f, 1f), new Vector2(24f, 28f));
        readout.SetActive(false);
        _distanceGroup = readout;

        _registry = Runtime.Radar();
        return root;
    }

    /// <summary>
    /// Shows <paramref name="marker"/> on the radar while it is active (a second call changes its kind).
    /// An object with its own <see cref="RadarBlipMarker"/> is on the radar already and is left alone.
    /// </summary>
    public void Track(SceneObject marker, RadarBlip kind)
    {
        ArgumentNullException.ThrowIfNull(marker);
        if (marker.GetComponent<RadarBlipMarker>() is not null)
            return;
        for (var i = 0; i < _tracked.Count; i++)
        {
            if (ReferenceEquals(_tracked[i].Marker, marker))
            {
                _tracked[i] = new TrackedMarker { Marker = marker, Kind = kind };
                return;
            }
        }
        _tracked.Add(new TrackedMarker { Marker = marker, Kind = kind });
    }

    /// <summary>Takes a marker given to <see cref="Track"/> off the radar.</summary>
    public void Untrack(SceneObject marker)
    {
        for (var i = _tracked.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_tracked[i].Marker, marker))
                _tracked.RemoveAt(i);
    }

    /// <summary>The dot showing <paramref name="marker"/> this frame, or null when it is not shown.</summary>
    public UIImage? BlipOf(SceneObject marker)
    {
        for (var i = 0; i < _inUse; i++)
            if (ReferenceEquals(_owners[i], marker))
                return _pool[i];
        return null;
    }

    protected override void OnStart()
    {
        _registry ??= Runtime.Radar();
        Player ??= FindFirst<KitPlayer>()?.SceneObject;
    }

    protected override void OnLateUpdate()
    {
        if (Root is null)
            return;
        var used = 0;
        _nearest = float.PositiveInfinity;
        var player = Player;
        if (player is not null && !player.IsDestroyed)
        {
            var f = player.Forward;
            var flat = new Vector2(f.X, f.Z);
            // Looking straight up or down leaves no heading; keep the last one.
            if (flat.LengthSquared() > 1e-6f)
                _forward = Vector2.Normalize(flat);
            var origin = player.Position;
            var blink = ((long)(Clock.UnscaledTime * 4.0) & 1) == 0;
            // Objectives first, so a crowd of enemies can never push them off the radar.
            used = PlaceAll(origin, objectives: true, blink, used);
            used = PlaceAll(origin, objectives: false, blink, used);
            PlaceNorth();
        }
        for (var i = used; i < _inUse; i++)
        {
            _pool[i].Enabled = false;
            _owners[i] = null;
        }
        _inUse = used;
        NearestObjectiveDistance = _nearest;
        ShowDistance();
    }

    private int PlaceAll(Vector3 origin, bool objectives, bool blink, int used)
    {
        for (var i = _tracked.Count - 1; i >= 0; i--)
        {
            var t = _tracked[i];
            if (t.Marker.IsDestroyed)
            {
                _tracked.RemoveAt(i);
                continue;
            }
            if ((t.Kind != RadarBlip.Enemy) == objectives && t.Marker.ActiveInHierarchy && !t.Marker.IsDestroyRequested)
                used = Place(t.Marker, t.Kind, origin, blink, used);
        }
        var markers = _registry?.Markers;
        if (markers is null)
            return used;
        for (var i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if ((m.Kind != RadarBlip.Enemy) == objectives && m.IsLive)
                used = Place(m.SceneObject, m.Kind, origin, blink, used);
        }
        return used;
    }

    private int Place(SceneObject marker, RadarBlip kind, Vector3 origin, bool blink, int used)
    {
        var at = ToMap(marker.Position - origin, out var metres);
        var objective = kind != RadarBlip.Enemy;
        if (objective && metres < _nearest)
        {
            _nearest = metres;
            _nearestKind = kind;
        }

        var radius = Size * 0.5f;
        var dotSize = objective ? ObjectiveDot : EnemyDot;
        var rim = radius - dotSize * 0.5f - 2f;
        var out_ = at.Length();
        var pinned = false;
        if (out_ > rim)
        {
            if (!objective)
                return used;
            pinned = true;
            rim = radius - RimArrow * 0.5f - 1f;
            at *= rim / out_;
        }

        if (used >= _pool.Length)
        {
            if (!_warnedFull)
            {
                _warnedFull = true;
                Services.Log.Warn($"RadarHud: more than {_pool.Length} markers in range; the rest are not shown");
            }
            return used;
        }
        var dot = _pool[used];
        _owners[used] = marker;
        Style(dot, kind, pinned, at, blink);
        dot.Rect.AnchoredPosition = at;
        if (!dot.Enabled)
            dot.Enabled = true;
        return used + 1;
    }

    /// <summary>A flat offset from the player to the map, in design units from the disc's centre (y down).</summary>
    private Vector2 ToMap(Vector3 offset, out float metres)
    {
        var d = new Vector2(offset.X, offset.Z);
        metres = d.Length();
        var right = new Vector2(-_forward.Y, _forward.X);
        var scale = MapScale;
        return new Vector2(Vector2.Dot(d, right) * scale, -Vector2.Dot(d, _forward) * scale);
    }

    private static void Style(UIImage dot, RadarBlip kind, bool pinned, Vector2 at, bool blink)
    {
        var color = kind switch
        {
            RadarBlip.Bomb => blink ? BombColor : BombBlinkColor,
            RadarBlip.CaptureArea => CaptureColor,
            _ => EnemyColor,
        };
        dot.Color = color;
        if (pinned)
        {
            dot.IconName = MathF.Abs(at.X) > MathF.Abs(at.Y)
                ? at.X > 0f ? ArrowRight : ArrowLeft
                : at.Y > 0f ? ArrowDown : ArrowUp;
            dot.IconColor = Color.White;
            dot.OutlineWidth = 0f;
            dot.Rect.SizeDelta = new Vector2(RimArrow);
            return;
        }
        dot.IconName = null;
        var size = kind == RadarBlip.Enemy ? EnemyDot : ObjectiveDot;
        dot.Rect.SizeDelta = new Vector2(size);
        dot.CornerRadius = size * 0.5f;
        // A dark edge keeps an objective readable over a cluster of red dots.
        dot.OutlineWidth = kind == RadarBlip.Enemy ? 0f : 1.5f;
        dot.OutlineColor = DiscColor with { A = 1f };
    }

    private void PlaceNorth()
    {
        if (North is null)
            return;
        var at = ToMap(-Vector3.UnitZ, out _);
        var length = at.Length();
        if (length > 1e-6f)
            North.Rect.AnchoredPosition = at * ((Size * 0.5f - 12f) / length);
    }

    private void ShowDistance()
    {
        if (_distanceGroup is null)
            return;
        var show = float.IsFinite(_nearest);
        if (_distanceGroup.ActiveSelf != show)
            _distanceGroup.SetActive(show);
        if (!show)
            return;
        DistanceText?.SetNumber((int)MathF.Round(_nearest));
        if (_distanceKind == _nearestKind || DistanceIcon is null)
            return;
        _distanceKind = _nearestKind;
        DistanceIcon.IconName = _nearestKind == RadarBlip.Bomb ? "bomb" : "flag";
        DistanceIcon.Color = _nearestKind == RadarBlip.Bomb ? BombColor : CaptureColor;
    }

    private static UIImage Image(Scene scene, SceneObject parent, string name, Color color)
    {
        var image = scene.CreateObject(name, parent).AddComponent(new UIImage());
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static UIText Text(Scene scene, SceneObject parent, string name, HorizontalAlignment align, float size)
    {
        var text = scene.CreateObject(name, parent).AddComponent(new UIText
        {
            FontSize = size,
            Bold = true,
            AlignH = align,
            AlignV = VerticalAlignment.Middle,
            Wrap = false,
        });
        text.Color = Color.White;
        return text;
    }
}
