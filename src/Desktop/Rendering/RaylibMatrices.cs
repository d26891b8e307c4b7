namespace Ironyard.Desktop.Rendering;

/// <summary>
/// Matrices between the engine and raylib. The engine uses System.Numerics row vectors (v * M, the
/// translation in M41..M43); raylib takes the same struct but reads it as column vectors with the
/// translation in M14..M34, so every matrix crosses over transposed. Projections are built here
/// rather than taken from <see cref="Engine.Rendering.Camera.ProjectionMatrix"/>: that one maps depth
/// to 0..1 as Direct3D does, OpenGL wants -1..1.
/// </summary>
public static class RaylibMatrices
{
    /// <summary>An engine (row-vector) matrix as raylib wants it.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 engine) => Matrix4x4.Transpose(engine);

    /// <summary>
    /// OpenGL perspective projection in raylib's layout: vertical field of view in degrees, depth
    /// -1 at the near plane and 1 at the far plane. Bad values fall back to something drawable.
    /// </summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        if (!float.IsFinite(fovYDegrees) || fovYDegrees <= 0f || fovYDegrees >= 180f)
            fovYDegrees = 60f;
        if (!float.IsFinite(aspect) || aspect <= 0f)
            aspect = 16f / 9f;
        if (!float.IsFinite(near) || near <= 0f)
            near = 0.1f;
        if (!float.IsFinite(far) || far <= near)
            far = near * 1000f;

        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        // Written out in column-vector form: row i, column j is M(i+1)(j+1).
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), 2f * far * near / (near - far),
            0f, 0f, -1f, 0f);
    }

    /// <summary>A camera's view matrix as raylib wants it.</summary>
    public static Matrix4x4 View(in Matrix4x4 engineView) => Matrix4x4.Transpose(engineView);

    /// <summary>
    /// Projects a world point with raylib-layout view and projection matrices: normalised device
    /// coordinates (each -1..1 when on screen) and w (positive in front of the camera).
    /// </summary>
    public static Vector4 Project(Vector3 world, in Matrix4x4 raylibView, in Matrix4x4 raylibProjection)
    {
        // Column vectors: clip = P * V * p. Transposing back lets System.Numerics do the row-vector sum.
        var viewProjection = Matrix4x4.Transpose(raylibProjection * raylibView);
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        var w = clip.W;
        return MathF.Abs(w) < 1e-12f ? new Vector4(0f, 0f, 0f, w) : new Vector4(clip.X / w, clip.Y / w, clip.Z / w, w);
    }

    /// <summary>
    /// The inverse of projection times view, in raylib's layout (as a shader uniform wants it), for
    /// turning screen pixels back into view rays: the sky does this per pixel.
    /// </summary>
    public static Matrix4x4 InverseViewProjection(in Matrix4x4 raylibView, in Matrix4x4 raylibProjection) =>
        Matrix4x4.Invert(raylibProjection * raylibView, out var inverse) ? inverse : Matrix4x4.Identity;
}
