using Ironyard.Engine.Rendering;

namespace Ironyard.Desktop.Rendering;

/// <summary>
/// The point lights of one frame (the ones nearest the camera, as many as the shader takes) with
/// what the shader wants of each, and which of them reach a given box. A draw passes only the lights
/// whose range touches its bounds: the shader's light loop then runs a couple of times for most of
/// the level instead of eight, and what it leaves out added exactly nothing there.
/// </summary>
public sealed class PointLightSet
{
    public const int Capacity = ShaderSources.MaxPointLights;

    /// <summary>Shortest range the shader is given; a zero range would divide by zero.</summary>
    public const float MinimumRange = 0.01f;

    private readonly Vector3[] _positions = new Vector3[Capacity];
    private readonly float[] _ranges = new float[Capacity];
    private readonly Vector3[] _colors = new Vector3[Capacity];

    public int Count { get; private set; }

    /// <summary>Bit i set for light i: every light of the frame.</summary>
    public uint AllMask => Count == 0 ? 0u : (1u << Count) - 1u;

    public Vector3 Position(int i) => _positions[i];

    public float Range(int i) => _ranges[i];

    /// <summary>Colour times intensity.</summary>
    public Vector3 Color(int i) => _colors[i];

    public void Clear() => Count = 0;

    /// <summary>Adds a light (ignored past <see cref="Capacity"/>); keeps the order given, which is the order the shader sums them in.</summary>
    public void Add(Vector3 position, float range, Vector3 color)
    {
        if (Count >= Capacity)
            return;
        _positions[Count] = position;
        _ranges[Count] = MathF.Max(MinimumRange, float.IsFinite(range) ? range : MinimumRange);
        _colors[Count] = color;
        Count++;
    }

    /// <summary>Refills the set from the engine's lights.</summary>
    public void Fill(List<Light> lights)
    {
        Clear();
        for (var i = 0; i < lights.Count && Count < Capacity; i++)
        {
            var l = lights[i];
            Add(l.SceneObject.Position, l.Range, RaylibColors.ToVector3(l.Color) * l.Intensity);
        }
    }

    /// <summary>The lights whose sphere of range touches <paramref name="box"/>, one bit each.</summary>
    public uint MaskFor(in BoundingBox box)
    {
        var mask = 0u;
        for (var i = 0; i < Count; i++)
            if (SphereTouchesBox(_positions[i], _ranges[i], box))
                mask |= 1u << i;
        return mask;
    }

    /// <summary>True when some point of the box lies closer than <paramref name="radius"/> to the centre (touching counts).</summary>
    public static bool SphereTouchesBox(Vector3 center, float radius, in BoundingBox box)
    {
        var nearest = Vector3.Clamp(center, box.Min, box.Max);
        return Vector3.DistanceSquared(center, nearest) <= radius * radius;
    }
}
