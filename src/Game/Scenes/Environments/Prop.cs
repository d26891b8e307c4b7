using System.Numerics;
using Ironyard.Engine;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// One primitive of an environment: what it is, where its centre is, how it is turned (degrees:
/// yaw about Y, then pitch about X, then roll about Z, the engine's Euler order), its size, its palette
/// entry and what it does. Grouped by a path such as "containers/row2" so the scene tree reads like the map.
/// </summary>
public readonly record struct Prop(
    PropKind Kind,
    Vector3 Position,
    Vector3 Size,
    string Material,
    PropFlags Flags,
    string Group,
    float Yaw = 0f,
    float Pitch = 0f,
    float Roll = 0f)
{
    /// <summary>How thick the slab under a ramp or a collidable plane is.</summary>
    public const float SlabThickness = 0.3f;

    public Quaternion Rotation => MathUtil.Euler(Pitch, Yaw, Roll);

    public bool Collides => (Flags & PropFlags.Collides) != 0;

    public bool IsStatic => (Flags & PropFlags.Static) != 0;

    public bool IsWalkable => (Flags & PropFlags.Walkable) != 0;

    /// <summary>
    /// The colliders of this prop, none when it does not collide. Boxes are exact; a fat cylinder is an
    /// octagon of four turned boxes (a single box would leave invisible corners a player snags on);
    /// a ramp is the slab under its slope, so walking up it feels like the wedge that is drawn.
    /// </summary>
    public PropVolume[] Volumes()
    {
        if (!Collides)
            return [];
        var rotation = Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var s = Vector3.Abs(Size);
        switch (Kind)
        {
            case PropKind.Box:
                return [PropVolume.Box(Position, rotation, s * 0.5f)];
            case PropKind.Sphere:
                return [PropVolume.Sphere(Position, MathF.Min(s.X, MathF.Min(s.Y, s.Z)) * 0.5f)];
            case PropKind.Capsule:
            {
                var r = MathF.Max(s.X, s.Z) * 0.5f;
                return [PropVolume.Capsule(Position, rotation, r, s.Y * 0.5f - r)];
            }
            case PropKind.Cylinder:
            {
                var r = MathF.Max(s.X, s.Z) * 0.5f;
                if (r < 1f)
                    return [PropVolume.Box(Position, rotation, s * 0.5f)];
                var side = r * MathF.Tan(MathF.PI / 8f);
                var result = new PropVolume[4];
                for (var i = 0; i < 4; i++)
                {
                    var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 4f);
                    result[i] = PropVolume.Box(Position, Quaternion.Concatenate(turn, rotation), new Vector3(r, s.Y * 0.5f, side));
                }
                return result;
            }
            case PropKind.Cone:
                // The fat lower half is what anyone bumps into; the tip is for the eye.
                return [PropVolume.Box(Position - up * (s.Y * 0.25f), rotation, new Vector3(s.X * 0.35f, s.Y * 0.25f, s.Z * 0.35f))];
            case PropKind.Plane:
                return [PropVolume.Box(Position - up * (SlabThickness * 0.5f), rotation, new Vector3(s.X * 0.5f, SlabThickness * 0.5f, s.Z * 0.5f))];
            default:
            {
                var angle = MathF.Atan2(s.Y, s.Z);
                var length = MathF.Sqrt(s.Y * s.Y + s.Z * s.Z);
                var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
                var slabRotation = Quaternion.Concatenate(tilt, rotation);
                var normal = Vector3.Transform(Vector3.UnitY, slabRotation);
                return [PropVolume.Box(Position - normal * (SlabThickness * 0.5f), slabRotation, new Vector3(s.X * 0.5f, SlabThickness * 0.5f, length * 0.5f))];
            }
        }
    }
}
