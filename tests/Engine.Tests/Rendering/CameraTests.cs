/*
 * Checks that the camera's ways of mapping between world and screen agree: rays from pixels,
 * projected points, the frustum and the view-projection matrix. Each test makes its own camera in
 * a fresh headless scene and compares results for a 1280 by 720 screen. Screen positions have y =
 * 0 at the top, and their Z is the depth along the view direction, negative behind the camera.
 */
using Ironyard.Engine.Rendering;

namespace Ironyard.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private const float W = 1280f;
    private const float H = 720f;

    /// <summary>
    /// The far clip of 500 matters to the callers: test distances up to 300 lie inside it, and the
    /// frustum test places a point at 600 to fall beyond it.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 60f)
    {
        EngineFixture.NewRuntime(out var scene);
        var o = scene.CreateObject("Eye", position, rotation);
        return o.AddComponent(new Camera { FieldOfView = fov, NearClip = 0.01f, FarClip = 500f });
    }

    [Fact]
    public void ScreenRaysAndWorldToScreenUndoEachOther()
    {
        var cam = MakeCamera(new Vector3(3f, 1.7f, -2f), MathUtil.Euler(-15f, 40f, 0f), fov: 70f);

        foreach (var px in new[] { new Vector2(0f, 0f), new Vector2(640f, 360f), new Vector2(1279f, 10f), new Vector2(200f, 700f) })
        {
            var ray = cam.ScreenPointToRay(px, W, H);
            Assert.Equal(1f, ray.Direction.Length(), 4);
            foreach (var distance in new[] { 0.5f, 12f, 300f })
            {
                // Any point along the ray must land on the pixel it came from, whatever its
                // distance.
                var back = cam.WorldToScreen(ray.GetPoint(distance), W, H);
                Assert.True(Vector2.Distance(px, new Vector2(back.X, back.Y)) < 0.05f, $"{px} at {distance} m came back as {back}");
                Assert.True(back.Z > 0f);
            }
        }
    }

    [Fact]
    public void ScreenPositionsFollowTheFieldOfView()
    {
        // Looking down -Z from the origin: a point on the top edge of a 90 degree view is at 45 degrees up.
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity, fov: 90f);

        var ahead = cam.WorldToScreen(new Vector3(0f, 0f, -10f), W, H);
        // The field of view is vertical: at 90 degrees the half height at depth 10 is 10 * tan 45
        // = 10, and the half width is 10 * 1280 / 720, about 17.8. Z stays 10 here although the
        // point is about 14.1 away in a straight line.
        var top = cam.WorldToScreen(new Vector3(0f, 10f, -10f), W, H);
        var right = cam.WorldToScreen(new Vector3(10f * W / H, 0f, -10f), W, H);
        var behind = cam.WorldToScreen(new Vector3(0f, 0f, 10f), W, H);

        MeshTests.AssertClose(new Vector3(640f, 360f, 10f), ahead, 1e-3f);
        MeshTests.AssertClose(new Vector3(640f, 0f, 10f), top, 1e-3f);
        MeshTests.AssertClose(new Vector3(1280f, 360f, 10f), right, 1e-2f);
        Assert.True(behind.Z < 0f); // the HUD hides markers behind the player
    }

    [Fact]
    public void ProjectionAgreesWithTheFrustumAndTheScreenMapping()
    {
        var cam = MakeCamera(new Vector3(0f, 2f, 0f), MathUtil.Euler(0f, 90f, 0f)); // yaw 90: looking down -X
        var frustum = cam.GetFrustum(W / H);

        Assert.True(frustum.Contains(new Vector3(-20f, 2f, 0f)));
        Assert.False(frustum.Contains(new Vector3(20f, 2f, 0f)));
        Assert.False(frustum.Contains(new Vector3(-600f, 2f, 0f)));
        Assert.True(frustum.Intersects(BoundingBox.FromCenterSize(new Vector3(-5f, 2f, 0f), Vector3.One)));
        // At depth 5 the 60 degree view reaches only about 5.1 to each side, so a box 40 to the
        // side is well outside.
        Assert.False(frustum.Intersects(BoundingBox.FromCenterSize(new Vector3(-5f, 2f, 40f), Vector3.One)));

        // The matrix path (what a shader does) lands on the same pixel as WorldToScreen.
        var p = new Vector3(-10f, 4f, 3f);
        var clip = Vector4.Transform(new Vector4(p, 1f), cam.ViewProjection(W / H));
        // Dividing by W gives -1 to 1 on both axes; y is flipped because pixels count downwards.
        // Here the point is 10 ahead, 2 up and 3 to the left, which lands near pixel (453, 235).
        var viaMatrix = new Vector2((clip.X / clip.W + 1f) * 0.5f * W, (1f - clip.Y / clip.W) * 0.5f * H);
        var direct = cam.WorldToScreen(p, W, H);
        Assert.True(Vector2.Distance(viaMatrix, new Vector2(direct.X, direct.Y)) < 0.01f);
    }

    [Fact]
    public void NonsenseSettingsFallBackToAUsableView()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.FieldOfView = float.NaN;
        cam.NearClip = -1f;
        cam.FarClip = 0f;

        Assert.Equal(60f, cam.FieldOfView);
        Assert.True(cam.NearClip > 0f && cam.FarClip > cam.NearClip);
        // An aspect of 0 would otherwise divide the horizontal scale M11 by zero, and M33 depends
        // on the near and far planes staying apart.
        var m = cam.ProjectionMatrix(0f);
        Assert.True(float.IsFinite(m.M11) && float.IsFinite(m.M33));
    }
}
