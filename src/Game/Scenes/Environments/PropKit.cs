using System.Numerics;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Game.Scenes.Environments;

/// <summary>
/// Small pieces both places are furnished with: crates, barrels, pallets, lamp posts, catwalks.
/// Material ids are passed in, so the yard's steel grey and the town's sun-bleached wood share the
/// same carpentry.
/// </summary>
internal static class PropKit
{
    /// <summary>A pile of one to five crates around a spot, some turned, some on top of others.</summary>
    public static void CrateStack(EnvironmentBlueprint bp, string group, float x, float z, Random rng, string material)
    {
        var count = rng.Next(1, 6);
        var baseYaw = rng.Next(0, 4) * 90f;
        for (var i = 0; i < count; i++)
        {
            var side = 1.0f + (float)rng.NextDouble() * 0.4f;
            float dx, dz, baseY;
            if (i < 3)
            {
                // Bottom row: side by side along the pile's own axis.
                dx = (i - 1) * 1.5f;
                dz = i == 2 ? 1.5f : 0f;
                baseY = 0f;
            }
            else
            {
                dx = (i - 3.5f) * 1.2f + 0.75f;
                dz = 0.3f;
                baseY = 1.0f;
            }
            var p = Rotate(new Vector2(dx, dz), baseYaw);
            var yaw = baseYaw + (float)(rng.NextDouble() * 24.0 - 12.0);
            bp.Block(group, x + p.X, z + p.Y, new Vector3(side, side, side), material, PropFlags.Solid, yaw, baseY);
        }
    }

    /// <summary>A cluster of oil drums; now and then one lies on its side.</summary>
    public static void Barrels(EnvironmentBlueprint bp, string group, float x, float z, int count, Random rng, IReadOnlyList<string> materials)
    {
        for (var i = 0; i < count; i++)
        {
            var ring = i == 0 ? 0f : 0.65f * (1 + (i - 1) / 6);
            var angle = i * 1.05f + (float)rng.NextDouble() * 0.3f;
            var px = x + MathF.Cos(angle) * ring;
            var pz = z + MathF.Sin(angle) * ring;
            var material = materials[rng.Next(materials.Count)];
            if (i == count - 1 && count > 3 && rng.NextDouble() < 0.5)
            {
                // A fallen one rolled a little away from the others.
                var yaw = (float)(rng.NextDouble() * 180.0);
                var away = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 1.1f;
                bp.Cylinder(group, new Vector3(px + away.X, 0.3f, pz + away.Y), 0.6f, 0.9f, material, PropFlags.Solid, yaw, 0f, 90f);
            }
            else
            {
                bp.Cylinder(group, new Vector3(px, 0.45f, pz), 0.6f, 0.9f, material);
            }
        }
    }

    /// <summary>A stack of wooden pallets (low enough to step over when there is only one).</summary>
    public static void Pallets(EnvironmentBlueprint bp, string group, float x, float z, int count, float yaw, string material)
    {
        for (var i = 0; i < count; i++)
        {
            var wobble = (i % 3 - 1) * 4f;
            bp.Block(group, x, z, new Vector3(1.2f, 0.15f, 1.0f), material, PropFlags.Solid, yaw + wobble, i * 0.15f);
        }
    }

    /// <summary>
    /// A street lamp: pole, an arm reaching towards <paramref name="yaw"/>, a glowing head and its light.
    /// </summary>
    public static void LampPost(EnvironmentBlueprint bp, string group, float x, float z, float yaw, float height,
        string poleMaterial, string glowMaterial, Color light, float intensity = 1.6f, float range = 20f)
    {
        var forward = Forward(yaw);
        bp.Cylinder(group, new Vector3(x, height * 0.5f, z), 0.22f, height, poleMaterial);
        var armCenter = new Vector3(x, height - 0.1f, z) + forward * 0.9f;
        bp.Box(group, armCenter, new Vector3(0.12f, 0.12f, 1.8f), poleMaterial, PropFlags.Scenery, yaw);
        var head = new Vector3(x, height - 0.3f, z) + forward * 1.7f;
        bp.Box(group, head, new Vector3(0.5f, 0.18f, 0.8f), glowMaterial, PropFlags.Scenery, yaw);
        bp.AddLamp(head - new Vector3(0f, 0.4f, 0f), light, intensity, range, group);
    }

    /// <summary>
    /// A walkway on stilts from <paramref name="from"/> to <paramref name="to"/> (ground points) at a height,
    /// with hand rails on both sides; its ends are left open for ramps or landings.
    /// </summary>
    public static void Catwalk(EnvironmentBlueprint bp, string group, Vector2 from, Vector2 to, float height, float width,
        string deckMaterial, string frameMaterial)
    {
        var along = to - from;
        var length = along.Length();
        var dir = along / length;
        var yaw = MathUtil.YawOf(new Vector3(dir.X, 0f, dir.Y));
        var mid = (from + to) * 0.5f;
        var side = new Vector2(-dir.Y, dir.X);

        bp.Box(group, new Vector3(mid.X, height - 0.1f, mid.Y), new Vector3(width, 0.2f, length), deckMaterial, PropFlags.Floor, yaw);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var edge = mid + side * (s * (width * 0.5f - 0.04f));
            bp.Box(group, new Vector3(edge.X, height + 1.0f, edge.Y), new Vector3(0.06f, 0.08f, length), frameMaterial, PropFlags.Solid, yaw);
            bp.Box(group, new Vector3(edge.X, height + 0.5f, edge.Y), new Vector3(0.05f, 0.06f, length), frameMaterial, PropFlags.Solid, yaw);
        }

        // Stilts every six metres or so, a pair across the deck, each pair braced.
        var bays = Math.Max(1, (int)MathF.Round(length / 6f));
        for (var i = 0; i <= bays; i++)
        {
            var p = from + along * (i / (float)bays);
            foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var leg = p + side * (s * (width * 0.5f - 0.1f));
                bp.Block(group, leg.X, leg.Y, new Vector3(0.18f, height - 0.2f, 0.18f), frameMaterial, PropFlags.Solid, yaw);
            }
            if (i < bays && i % 2 == 0)
            {
                var q = from + along * ((i + 0.5f) / bays);
                var brace = MathF.Atan2(height - 0.4f, length / bays) * MathUtil.Rad2Deg;
                var braceLength = MathF.Sqrt((height - 0.4f) * (height - 0.4f) + (length / bays) * (length / bays));
                bp.Box(group, new Vector3(q.X, (height - 0.2f) * 0.5f, q.Y), new Vector3(0.08f, 0.08f, braceLength), frameMaterial, PropFlags.Scenery, yaw, brace);
            }
        }
    }

    /// <summary>A ramp up to a deck with a hand rail on each side; <paramref name="yaw"/> is the climbing direction.</summary>
    public static void RailedRamp(EnvironmentBlueprint bp, string group, Vector3 foot, float width, float rise, float run, float yaw,
        string surfaceMaterial, string railMaterial)
    {
        bp.Ramp(group, foot, width, rise, run, surfaceMaterial, yaw);
        var forward = Forward(yaw);
        var side = new Vector3(-forward.Z, 0f, forward.X);
        var pitch = MathF.Atan2(rise, run) * MathUtil.Rad2Deg;
        var length = MathF.Sqrt(rise * rise + run * run);
        var mid = foot + forward * (run * 0.5f) + new Vector3(0f, rise * 0.5f + 1.0f, 0f);
        foreach (var s in (ReadOnlySpan<float>)[-1f, 1f])
            bp.Box(group, mid + side * (s * (width * 0.5f - 0.04f)), new Vector3(0.06f, 0.08f, length), railMaterial, PropFlags.Solid, yaw, pitch);
    }

    /// <summary>Unit vector on the ground a yaw looks along (0 = -Z).</summary>
    public static Vector3 Forward(float yaw) => Vector3.Transform(-Vector3.UnitZ, MathUtil.Euler(0f, yaw, 0f));

    /// <summary>Turns a ground offset (X, Z) by a yaw, the way a prop with that yaw is turned.</summary>
    public static Vector2 Rotate(Vector2 offset, float yaw)
    {
        var v = Vector3.Transform(new Vector3(offset.X, 0f, offset.Y), MathUtil.Euler(0f, yaw, 0f));
        return new Vector2(v.X, v.Z);
    }
}
