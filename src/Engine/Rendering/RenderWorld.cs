using Ironyard.Engine.Effects;

namespace Ironyard.Engine.Rendering;

/// <summary>
/// Everything the renderer draws, kept up to date as components come, go, hide and change, so a
/// frame never has to walk the scene: static renderers (merged once per <see cref="StaticVersion"/>),
/// moving renderers grouped by mesh and material for instancing, cameras, lights, particle systems
/// and the scene's sky and fog. Walk the lists with index loops: foreach over a read-only list
/// interface allocates an enumerator every frame.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    /// <summary>Most point lights the lighting shader takes at once.</summary>
    public const int MaxPointLights = 8;

    /// <summary>
    /// Batches at which empty ones of the loaded scene start to go too, those empty this many frames
    /// first (<see cref="EmptyBatchFrames"/>): a level that keeps making materials must not hoard them.
    /// </summary>
    public const int KeptBatches = 512;

    /// <summary>Frames an empty batch is kept at the least, past <see cref="KeptBatches"/>.</summary>
    public const int EmptyBatchFrames = 600;

    private readonly Runtime _runtime;
    private readonly List<MeshRenderer> _static = new();
    // Room for a level's worth of batches up front: a late first sight (a dropped crate, a new
    // material) adds a batch without growing the tables mid-fight.
    private readonly List<RenderBatch> _batches = new(256);
    private readonly Dictionary<long, RenderBatch> _batchByKey = new(256);
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<ParticleSystem> _particles = new();
    private readonly Dictionary<Color, Material> _palette = new();
    private int _staticVersion;
    private int _dynamicCount;
    private bool _pruneBatches;
    private Scene? _batchScene;
    private Scene? _environmentScene;
    private RenderEnvironment _environment = new();

    public RenderWorld(Runtime runtime)
    {
        _runtime = runtime;
    }

    // ---- static geometry -----------------------------------------------------------------------

    /// <summary>Static renderers that are drawn (live, visible, with mesh and material), in no set order.</summary>
    public IReadOnlyList<MeshRenderer> StaticRenderers => _static;

    /// <summary>
    /// Changes whenever the merged static geometry would come out different: a static renderer
    /// arrived, left, changed mesh, material or placement, or its object moved. Material values
    /// (colour, glow) do not count; the renderer reads those every frame.
    /// </summary>
    public int StaticVersion
    {
        get
        {
            // Static objects should not move, but a designer may still nudge one: catch it here,
            // a compare per static renderer, once per read (the renderer reads once a frame).
            for (var i = 0; i < _static.Count; i++)
            {
                var r = _static[i];
                var tv = r.SceneObject.TransformVersion;
                if (tv != r.SeenTransformVersion)
                {
                    r.SeenTransformVersion = tv;
                    _staticVersion++;
                }
            }
            return _staticVersion;
        }
    }

    // ---- moving geometry -----------------------------------------------------------------------

    /// <summary>Moving renderers grouped by (mesh, material). A batch may be empty until the end of the frame.</summary>
    public IReadOnlyList<RenderBatch> DynamicBatches => _batches;

    /// <summary>Changes whenever a batch is made or let go (not when renderers join or leave one).</summary>
    public int BatchesVersion { get; private set; }

    /// <summary>Number of moving renderers that are drawn.</summary>
    public int DynamicCount => _dynamicCount;

    // ---- cameras, lights, particles ------------------------------------------------------------

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The live camera with the highest depth (the first of equals), or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < _cameras.Count; i++)
                if (best is null || _cameras[i].Depth > best.Depth)
                    best = _cameras[i];
            return best;
        }
    }

    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The strongest live directional light, or null for a scene lit by ambient alone.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            for (var i = 0; i < _lights.Count; i++)
            {
                var l = _lights[i];
                if (l.Type == LightType.Directional && l.IsLit && (best is null || l.Intensity > best.Intensity))
                    best = l;
            }
            return best;
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> with up to <paramref name="max"/> point lights nearest to a
    /// place (the camera, usually), nearest first. Dark lights are skipped. No allocation.
    /// </summary>
    public int GetPointLights(Vector3 around, List<Light> results, int max = MaxPointLights)
    {
        results.Clear();
        max = Math.Clamp(max, 0, 64);
        if (max == 0)
            return 0;
        Span<float> dist = stackalloc float[max];
        for (var i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (l.Type != LightType.Point || !l.IsLit)
                continue;
            var d = Vector3.DistanceSquared(l.SceneObject.Position, around);
            // Insertion into a short sorted list; N is a handful, the list of lights not much longer.
            var count = results.Count;
            var at = count;
            while (at > 0 && dist[at - 1] > d)
                at--;
            if (at >= max)
                continue;
            if (count < max)
            {
                results.Add(l);
                count++;
            }
            for (var k = count - 1; k > at; k--)
            {
                results[k] = results[k - 1];
                dist[k] = dist[k - 1];
            }
            results[at] = l;
            dist[at] = d;
        }
        return results.Count;
    }

    /// <summary>Live particle systems (the renderer skips the empty ones).</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    // ---- environment, stats, palette -----------------------------------------------------------

    /// <summary>Sky, fog and ambient light of the loaded scene; a new scene starts from the defaults.</summary>
    public RenderEnvironment Environment
    {
        get
        {
            var scene = _runtime.ActiveScene;
            if (!ReferenceEquals(scene, _environmentScene))
            {
                _environmentScene = scene;
                _environment = new RenderEnvironment();
            }
            return _environment;
        }
    }

    /// <summary>What the last frame cost; written by the renderer.</summary>
    public RenderStats Stats { get; set; }

    /// <summary>
    /// One shared plain material per colour, so every grey crate instances together. Shared by all
    /// its users: to recolour one object, use its renderer's <see cref="MeshRenderer.MaterialInstance"/>.
    /// </summary>
    public Material ColorMaterial(Color color)
    {
        if (!_palette.TryGetValue(color, out var m))
        {
            m = new Material(color, "Colour " + color.ToHex());
            _palette[color] = m;
        }
        return m;
    }

    /// <summary>
    /// Makes the batch of a mesh and material ahead of play, with room for <paramref name="members"/>
    /// more renderers than asked for before: a pool of hidden marks or a gun's tracers then show for
    /// the first time without the lists growing mid-fight. The batch stays while its scene is loaded.
    /// </summary>
    public void Reserve(Mesh mesh, Material material, int members, Scene scene)
    {
        if (members <= 0)
            return;
        var batch = BatchOf(mesh, material, scene);
        batch.Reserved += members;
        batch.Members.EnsureCapacity(batch.Reserved);
    }

    /// <summary>
    /// Room in the batch of a mesh and material for <paramref name="more"/> renderers beyond those it
    /// holds now: switched-off objects that come into play later (enemies kept for the waves) then
    /// grow no list when they arrive.
    /// </summary>
    public void ReserveMore(Mesh mesh, Material material, int more, Scene scene)
    {
        if (more <= 0)
            return;
        var batch = BatchOf(mesh, material, scene);
        batch.Members.EnsureCapacity(batch.Members.Count + more);
    }

    /// <summary>Room for <paramref name="more"/> live particle systems beyond those there are now.</summary>
    public void ReserveParticleSystems(int more)
    {
        if (more > 0)
            _particles.EnsureCapacity(_particles.Count + more);
    }

    // ---- registration --------------------------------------------------------------------------

    internal void Refresh(MeshRenderer r)
    {
        // Take it out of wherever it was, then put it where it belongs now.
        if (r.StaticSlot >= 0)
        {
            var last = _static[^1];
            _static[r.StaticSlot] = last;
            last.StaticSlot = r.StaticSlot;
            _static.RemoveAt(_static.Count - 1);
            r.StaticSlot = -1;
            _staticVersion++;
        }
        if (r.Batch is { } old)
        {
            var members = old.Members;
            var last = members[^1];
            members[r.BatchSlot] = last;
            last.BatchSlot = r.BatchSlot;
            members.RemoveAt(members.Count - 1);
            r.Batch = null;
            r.BatchSlot = -1;
            _dynamicCount--;
            if (members.Count == 0)
            {
                old.EmptySince = _runtime.Clock.FrameCount;
                _pruneBatches = true;
            }
        }

        if (!r.IsDrawable)
            return;
        if (r.IsStatic)
        {
            r.StaticSlot = _static.Count;
            r.SeenTransformVersion = r.SceneObject.TransformVersion;
            _static.Add(r);
            _staticVersion++;
            return;
        }
        var batch = BatchOf(r.Mesh!, r.Material!, r.SceneObject.Scene);
        r.Batch = batch;
        r.BatchSlot = batch.Members.Count;
        batch.Members.Add(r);
        _dynamicCount++;
    }

    private RenderBatch BatchOf(Mesh mesh, Material material, Scene scene)
    {
        var key = ((long)mesh.Id << 32) | (uint)material.Id;
        if (!_batchByKey.TryGetValue(key, out var batch))
        {
            batch = new RenderBatch(mesh, material);
            _batchByKey[key] = batch;
            _batches.Add(batch);
            BatchesVersion++;
        }
        batch.Scene = scene;
        return batch;
    }

    internal void OnPlacementChanged(MeshRenderer r)
    {
        if (r.StaticSlot >= 0)
            _staticVersion++;
    }

    internal void Refresh(Camera c) => Track(_cameras, c, c.IsLive);

    internal void Refresh(Light l) => Track(_lights, l, l.IsLive);

    internal void Refresh(ParticleSystem p) => Track(_particles, p, p.IsLive);

    private static void Track<T>(List<T> list, T item, bool live) where T : class
    {
        var at = list.IndexOf(item);
        if (live && at < 0)
            list.Add(item);
        else if (!live && at >= 0)
            list.RemoveAt(at);
    }

    void IEngineSystem.OnEndOfFrame()
    {
        // Empty batches go only here, so the renderer never sees the list change under it mid-frame,
        // and only with their scene: tracers, flashes and fading marks empty their batch between
        // shots, and making it again for the next one was garbage in every fight.
        var scene = _runtime.ActiveScene;
        if (!ReferenceEquals(scene, _batchScene))
        {
            _batchScene = scene;
            _pruneBatches = true;
        }
        if (!_pruneBatches)
            return;
        _pruneBatches = false;
        var crowded = _batches.Count > KeptBatches;
        var frame = _runtime.Clock.FrameCount;
        for (var i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            if (b.Count > 0)
                continue;
            var loaded = ReferenceEquals(b.Scene, scene) || ReferenceEquals(b.Scene, _runtime.KeptScene);
            if (loaded && !(crowded && frame - b.EmptySince >= EmptyBatchFrames))
            {
                // A crowded world looks again later for those not empty long enough yet.
                _pruneBatches |= crowded;
                continue;
            }
            _batches.RemoveAt(i);
            _batchByKey.Remove(((long)b.Mesh.Id << 32) | (uint)b.Material.Id);
            BatchesVersion++;
        }
    }
}
