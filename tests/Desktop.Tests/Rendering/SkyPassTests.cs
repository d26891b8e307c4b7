using Ironyard.Desktop.Rendering;

namespace Ironyard.Desktop.Tests.Rendering;

public class SkyPassTests
{
    public static TheoryData<Vector3> Suns => new()
    {
        Vector3.Normalize(new Vector3(0.82f, -0.38f, 0.3f)),   // low, at dusk
        Vector3.Normalize(new Vector3(-0.35f, -0.85f, 0.4f)),  // high, at noon
        new Vector3(0f, -1f, 0f),                              // straight overhead
        Vector3.Normalize(new Vector3(0.2f, 0.3f, -1f)),        // below the horizon
    };

    [Theory]
    [MemberData(nameof(Suns))]
    public void The_sun_disc_square_stands_round_the_sun_and_holds_its_whole_disc(Vector3 sunDirection)
    {
        var eye = new Vector3(-28f, 1.7f, 4f);
        SkyPass.DiscCorners(eye, sunDirection, out var a, out var b, out var c, out var d);

        // Centred on the direction towards the sun (the light travels along sunDirection).
        var centre = Vector3.Normalize((a + b + c + d) / 4f - eye);
        Assert.True(Vector3.Dot(centre, -sunDirection) > 0.9999f, $"centre {centre} against {-sunDirection}");

        // A square, corner after corner round it (not crossed), whose sides sit the disc's half angle off the centre.
        var sides = new[] { (a, b), (b, c), (c, d), (d, a) };
        foreach (var (p, q) in sides)
        {
            Assert.Equal(Vector3.Distance(a, b), Vector3.Distance(p, q), 3);
            var middle = Vector3.Normalize((p + q) / 2f - eye);
            var degrees = MathF.Acos(Math.Clamp(Vector3.Dot(middle, centre), -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(degrees, SkyPass.DiscHalfAngleDegrees - 0.1f, SkyPass.DiscHalfAngleDegrees + 0.1f);
        }
        Assert.Equal(Vector3.Distance(a, c), Vector3.Distance(b, d), 3);
    }
}
