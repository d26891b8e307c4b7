namespace Ironyard.Engine.Rendering;

/// <summary>
/// A view into the scene from its object's position, looking along its forward (-Z). The live camera
/// with the highest <see cref="Depth"/> is the main one the renderer draws from.
/// Matrices follow System.Numerics: row vectors (v * M), depth 0 at the near plane, 1 at the far one.
/// </summary>
public sealed class Camera : Component
{
    private RenderWorld? _world;
    private float _fieldOfView = 60f;
    private float _nearClip = 0.1f;
    private float _farClip = 1000f;

    /// <summary>Vertical field of view in degrees (1 to 179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    /// <summary>Nearest distance drawn; a gun held against the eye needs it small (0.01).</summary>
    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = float.IsFinite(value) ? Math.Max(0.0001f, value) : 0.1f;
    }

    /// <summary>Furthest distance drawn; never closer than just past the near plane.</summary>
    public float FarClip
    {
        get => MathF.Max(_farClip, _nearClip * 1.001f + 0.001f);
        set => _farClip = float.IsFinite(value) ? value : 1000f;
    }

    /// <summary>Priority among live cameras: the highest is the main camera; ties go to the first one.</summary>
    public int Depth { get; set; }

    /// <summary>Clear the view with the sky gradient (the usual) or with <see cref="ClearColor"/>.</summary>
    public bool ClearToSky { get; set; } = true;

    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Whether this is the camera the renderer draws from.</summary>
    public bool IsMain => _world is not null && ReferenceEquals(_world.MainCamera, this);

    /// <summary>The point one metre ahead (what a look-at camera wants as its target).</summary>
    public Vector3 Target => SceneObject.Position + SceneObject.Forward;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Scale of the object is ignored: a camera only has a place and a heading.
            var rot = SceneObject.Rotation;
            var pos = SceneObject.Position;
            var forward = Vector3.Transform(-Vector3.UnitZ, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            return Matrix4x4.CreateLookAt(pos, pos + forward, up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (!float.IsFinite(aspect) || aspect <= 0f)
            aspect = 16f / 9f;
        return Matrix4x4.CreatePerspectiveFieldOfView(_fieldOfView * MathUtil.Deg2Rad, aspect, _nearClip, FarClip);
    }

    public Matrix4x4 ViewProjection(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    public Frustum GetFrustum(float aspect) => Frustum.FromViewProjection(ViewProjection(aspect));

    /// <summary>
    /// Where a world point lands on a screen of the given size: X right and Y down in pixels from the
    /// top-left corner, Z the distance in front of the camera (negative when the point is behind it,
    /// in which case X and Y mean nothing: hide the marker).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world, float screenWidth, float screenHeight)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var depth = -view.Z;
        if (MathF.Abs(depth) < 1e-6f)
            return new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f);
        var tan = MathF.Tan(_fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var aspect = screenHeight > 0f ? screenWidth / screenHeight : 1f;
        var ndcX = view.X / (depth * tan * aspect);
        var ndcY = view.Y / (depth * tan);
        return new Vector3((ndcX + 1f) * 0.5f * screenWidth, (1f - ndcY) * 0.5f * screenHeight, depth);
    }

    /// <summary>The ray from the near plane through a screen pixel (top-left origin).</summary>
    public ViewRay ScreenPointToRay(Vector2 screen, float screenWidth, float screenHeight)
    {
        var w = screenWidth > 0f ? screenWidth : 1f;
        var h = screenHeight > 0f ? screenHeight : 1f;
        var ndcX = screen.X / w * 2f - 1f;
        var ndcY = 1f - screen.Y / h * 2f;
        var tan = MathF.Tan(_fieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3(ndcX * tan * (w / h), ndcY * tan, -1f);
        var rot = SceneObject.Rotation;
        var dir = Vector3.Transform(local, rot);
        var origin = SceneObject.Position + dir * _nearClip;
        return new ViewRay(origin, Vector3.Normalize(dir));
    }

    /// <summary>The ray through the centre of the view (what the crosshair points at).</summary>
    public ViewRay CenterRay => new(SceneObject.Position, SceneObject.Forward);

    protected internal override void OnAttached()
    {
        _world = Runtime.Render();
        _world.Refresh(this);
    }

    protected internal override void OnActiveChanged(bool activeAndEnabled) => _world?.Refresh(this);

    protected internal override void OnRemoved() => _world?.Refresh(this);
}
