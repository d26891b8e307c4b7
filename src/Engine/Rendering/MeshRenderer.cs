namespace Ironyard.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's place. The mesh can be scaled, turned and offset on
/// its own (<see cref="MeshScale"/>, ...) so one shared unit mesh serves every box of every size, and
/// the object's transform (and its children) stays clean. A static renderer never moves: it is
/// merged with the other static geometry of the scene into a few big meshes.
/// </summary>
public sealed class MeshRenderer : Component
{
    private RenderWorld? _world;
    private Mesh? _mesh;
    private Material? _material;
    private bool _ownsMaterial;
    private bool _isStatic;
    private bool _visible = true;
    private Vector3 _meshScale = Vector3.One;
    private Vector3 _meshOffset;
    private Quaternion _meshRotation = Quaternion.Identity;

    // Model matrix cache, valid while neither the object nor the mesh placement changed.
    private Matrix4x4 _model;
    private int _modelTransformVersion = int.MinValue;
    private int _modelLocalVersion = int.MinValue;
    private int _localVersion;

    // Bookkeeping of the render world.
    internal int StaticSlot = -1;
    internal RenderBatch? Batch;
    internal int BatchSlot = -1;
    internal int SeenTransformVersion;

    public MeshRenderer()
    {
    }

    public MeshRenderer(Mesh mesh, Material material, bool isStatic = false)
    {
        _mesh = mesh;
        _material = material;
        _isStatic = isStatic;
    }

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value))
                return;
            _mesh = value;
            Changed(membership: true);
        }
    }

    /// <summary>The material drawn with, usually shared with other renderers (changing it changes them all).</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value))
                return;
            _material = value;
            _ownsMaterial = false;
            Changed(membership: true);
        }
    }

    /// <summary>
    /// This renderer's own copy of its material, made on first use: colour it without touching the
    /// other renderers. It costs instancing (a copy is a batch of one), so keep it for the few that need it.
    /// </summary>
    public Material MaterialInstance
    {
        get
        {
            if (!_ownsMaterial || _material is null)
            {
                _material = _material?.Clone() ?? new Material(Color.White, Name + " material");
                _ownsMaterial = true;
                Changed(membership: true);
            }
            return _material;
        }
    }

    /// <summary>Whether <see cref="MaterialInstance"/> has given this renderer its own material.</summary>
    public bool HasMaterialInstance => _ownsMaterial;

    /// <summary>Never moves: merged into the scene's static batch. Moving it anyway forces a rebuild.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value)
                return;
            _isStatic = value;
            Changed(membership: true);
        }
    }

    /// <summary>Hidden renderers leave the draw lists (cheaper than toggling the object for a blink).</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value)
                return;
            _visible = value;
            Changed(membership: true);
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>Scale of the mesh relative to the object (the size of a unit primitive).</summary>
    public Vector3 MeshScale
    {
        get => _meshScale;
        set
        {
            if (_meshScale == value)
                return;
            _meshScale = value;
            Changed(membership: false);
        }
    }

    /// <summary>Offset of the mesh from the object's origin, in the object's space.</summary>
    public Vector3 MeshOffset
    {
        get => _meshOffset;
        set
        {
            if (_meshOffset == value)
                return;
            _meshOffset = value;
            Changed(membership: false);
        }
    }

    /// <summary>Turn of the mesh relative to the object.</summary>
    public Quaternion MeshRotation
    {
        get => _meshRotation;
        set
        {
            value = value == default ? Quaternion.Identity : Quaternion.Normalize(value);
            if (_meshRotation == value)
                return;
            _meshRotation = value;
            Changed(membership: false);
        }
    }

    /// <summary>Bumped whenever anything of this renderer changes (not its object's transform).</summary>
    public int Version => _localVersion;

    /// <summary>Mesh space to object space.</summary>
    public Matrix4x4 LocalMeshMatrix =>
        Matrix4x4.CreateScale(_meshScale) * Matrix4x4.CreateFromQuaternion(_meshRotation) * Matrix4x4.CreateTranslation(_meshOffset);

    /// <summary>Mesh space to world space, cached until the object or the mesh placement changes.</summary>
    public Matrix4x4 ModelMatrix
    {
        get
        {
            var tv = SceneObject.TransformVersion;
            if (tv != _modelTransformVersion || _localVersion != _modelLocalVersion)
            {
                _model = LocalMeshMatrix * SceneObject.WorldMatrix;
                _modelTransformVersion = tv;
                _modelLocalVersion = _localVersion;
            }
            return _model;
        }
    }

    /// <summary>World-space bounds of the drawn mesh (empty box at the object when there is no mesh).</summary>
    public BoundingBox WorldBounds =>
        _mesh is null ? new BoundingBox(SceneObject.Position, SceneObject.Position) : _mesh.Bounds.Transform(ModelMatrix);

    /// <summary>Live, visible, with a mesh and a material: what the render world lists.</summary>
    public bool IsDrawable => IsLive && _visible && _mesh is not null && _material is not null;

    protected internal override void OnAttached()
    {
        _world = Runtime.Render();
        _world.Refresh(this);
    }

    protected internal override void OnActiveChanged(bool activeAndEnabled) => _world?.Refresh(this);

    protected internal override void OnRemoved() => _world?.Refresh(this);

    private void Changed(bool membership)
    {
        _localVersion++;
        if (_world is null)
            return;
        if (membership)
            _world.Refresh(this);
        else
            _world.OnPlacementChanged(this);
    }
}
