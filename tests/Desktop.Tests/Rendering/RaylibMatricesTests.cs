/*
 * Checks the matrices the renderer hands to raylib against the engine's camera and against plain
 * geometry. The engine's row-vector matrices are transposed into raylib's column-vector layout by
 * View and ToRaylib, while Perspective builds a projection with depth from -1 to 1. Project
 * carries a world point through both and returns the divided coordinates plus the depth in W. A
 * mismatch here would draw things away from where the game aims.
 */
using Ironyard.Desktop.Rendering;
using Ironyard.Engine;
using Ironyard.Engine.Rendering;

namespace Ironyard.Desktop.Tests.Rendering;

public class RaylibMatricesTests
{
    [Fact]
    public void Projected_points_land_where_the_engine_camera_says_they_do()
    {
        // The renderer's own view and projection must agree with the camera the game aims with.
        var runtime = new Runtime(EngineServices.Headless());
        // Filled in by the scene callback, so it can be used only once LoadSceneNow has returned.
        Camera? camera = null;
        runtime.RegisterScene(0, "View", scene =>
        {
            var o = scene.CreateObject("Camera");
            o.Position = new Vector3(3f, 4f, 10f);
            o.LookAt(new Vector3(-2f, 1f, -5f));
            camera = o.AddComponent(new Camera { FieldOfView = 70f, NearClip = 0.2f, FarClip = 300f });
        });
        runtime.LoadSceneNow(0);
        const float width = 1280f, height = 720f;
        var view = RaylibMatrices.View(camera!.ViewMatrix);
        // The aspect ratio has to come from the same width and height that WorldToScreen gets
        // below, or x would disagree.
        var projection = RaylibMatrices.Perspective(camera.FieldOfView, width / height, camera.NearClip, camera.FarClip);

        Vector3[] points = [new(-2f, 1f, -5f), new(0f, 0f, 0f), new(5f, 2f, -20f), new(-8f, 6f, -40f), new(1f, 3.5f, 4f)];
        foreach (var p in points)
        {
            var expected = camera.WorldToScreen(p, width, height);
            var ndc = RaylibMatrices.Project(p, view, projection);
            // Maps -1..1 to pixels, with y flipped because screen rows count downwards. The first
            // point is the one the camera looks at, so it lands in the middle, at (640, 360).
            var pixel = new Vector2((ndc.X + 1f) * 0.5f * width, (1f - ndc.Y) * 0.5f * height);
            Assert.True(Vector2.Distance(pixel, new Vector2(expected.X, expected.Y)) < 0.05f, $"{p}: renderer puts it at {pixel}, the camera at {expected}");
            // W is the depth along the view direction in metres, which the camera reports as Z.
            Assert.Equal(expected.Z, ndc.W, 3);
        }
    }

    [Theory]
    [InlineData(0.1f, 100f)]
    [InlineData(0.01f, 1000f)]
    public void Near_and_far_planes_become_the_ends_of_the_depth_range(float near, float far)
    {
        // With an identity view the eye sits at the origin looking along -Z, so the points on the
        // two planes have z = -near and z = -far.
        var projection = RaylibMatrices.Perspective(60f, 1.5f, near, far);
        var view = Matrix4x4.Identity;

        Assert.Equal(-1f, RaylibMatrices.Project(new Vector3(0f, 0f, -near), view, projection).Z, 3);
        Assert.Equal(1f, RaylibMatrices.Project(new Vector3(0f, 0f, -far), view, projection).Z, 3);
        // The top edge of a 60 degree view, one metre ahead, is tan(30) up.
        Assert.Equal(1f, RaylibMatrices.Project(new Vector3(0f, MathF.Tan(MathF.PI / 6f), -1f), view, projection).Y, 4);
        // The right edge is the aspect ratio times the top edge: 1.5 x 0.577 = 0.866 m at one
        // metre ahead.
        Assert.Equal(1f, RaylibMatrices.Project(new Vector3(1.5f * MathF.Tan(MathF.PI / 6f), 0f, -1f), view, projection).X, 4);
    }

    [Fact]
    public void The_inverse_view_projection_takes_screen_points_back_into_the_world()
    {
        var view = RaylibMatrices.View(Matrix4x4.CreateLookAt(new Vector3(4f, 2f, 6f), Vector3.Zero, Vector3.UnitY));
        var projection = RaylibMatrices.Perspective(55f, 16f / 9f, 0.1f, 500f);
        var inverse = RaylibMatrices.InverseViewProjection(view, projection);
        var world = new Vector3(1f, 0.5f, -3f);

        var ndc = RaylibMatrices.Project(world, view, projection);
        // raylib layout is column-vector: transpose back for System.Numerics' row-vector transform.
        var back = Vector4.Transform(new Vector4(ndc.X, ndc.Y, ndc.Z, 1f), Matrix4x4.Transpose(inverse));

        // Project has already divided by w, so the point goes back in with w = 1 and the result
        // must be divided by its own W to become a world position.
        Assert.True(Vector3.Distance(world, new Vector3(back.X, back.Y, back.Z) / back.W) < 1e-3f);
    }

    [Fact]
    public void Engine_matrices_cross_over_transposed_with_the_translation_in_the_last_column()
    {
        // In row-vector order the scale applies first, so the translation stays (5, 6, 7) instead
        // of doubling. The engine keeps it in M41 to M43; the zero in M41 afterwards shows that it
        // moved.
        var engine = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(5f, 6f, 7f);

        var raylib = RaylibMatrices.ToRaylib(engine);

        Assert.Equal((5f, 6f, 7f), (raylib.M14, raylib.M24, raylib.M34));
        Assert.Equal(0f, raylib.M41);
    }

    /// <summary>
    /// The rows break one rule at a time (NaN angle, zero aspect, zero near plane, far before
    /// near), then several at once.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1.7f, 0.1f, 100f)]
    [InlineData(60f, 0f, 0.1f, 100f)]
    [InlineData(60f, 1.7f, 0f, 100f)]
    [InlineData(60f, 1.7f, 10f, 5f)]
    [InlineData(200f, float.PositiveInfinity, -1f, float.NaN)]
    public void Nonsense_camera_values_still_give_a_usable_projection(float fov, float aspect, float near, float far)
    {
        var m = RaylibMatrices.Perspective(fov, aspect, near, far);

        // These entries hold the x and y scales, the two depth terms and the one that feeds w; one
        // NaN among them would spoil the projected points.
        foreach (var v in new[] { m.M11, m.M22, m.M33, m.M34, m.M43 })
            Assert.True(float.IsFinite(v));
        Assert.True(Matrix4x4.Invert(m, out _), "the projection must stay invertible");
        // A point one metre ahead must still count as in front of the eye.
        Assert.True(RaylibMatrices.Project(new Vector3(0f, 0f, -1f), Matrix4x4.Identity, m).W > 0f);
    }
}
