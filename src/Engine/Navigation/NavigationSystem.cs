using Ironyard.Engine.Physics;
using Ironyard.Engine.Services;

namespace Ironyard.Engine.Navigation;

/// <summary>
/// Owns the walkable grid of the loaded level. The grid is built from the static solid colliders in
/// the physics world: at the end of the frame in which a level asked for it (<see cref="Invalidate"/>,
/// which a level's start does), or on the first request before that, or by <see cref="Build()"/>.
/// Building at the end of the level's first frame keeps the ~100 ms it takes behind the briefing
/// screen: the first request would otherwise come in the first frame of play. With
/// <see cref="BuildOnWorker"/> (the window does) that build reads the colliders there and does the
/// rest on a worker, so no frame carries it; a request that comes before it is done waits for it. Agents notice a
/// rebuild and find new paths. Path searches are rationed per frame so a wave of enemies
/// choosing destinations at once spreads over a few frames instead of stalling one.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    private readonly Runtime _runtime;
    private NavigationGrid? _grid;
    private bool _stale = true;
    private bool _buildAtEndOfFrame;
    private int _searchesThisFrame;
    private Task<NavigationGrid>? _pending;
    private int _generation;
    private int _pendingGeneration;
    private int _workerStartFrames;

    public NavigationSystem(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Settings for the next build. Levels set them in their scene builder.</summary>
    public NavigationSettings Settings { get; set; } = new();

    /// <summary>The current grid, or null before the first build.</summary>
    public NavigationGrid? Grid => _grid;

    /// <summary>Bumped by every build, so agents know their paths are out of date.</summary>
    public int Version { get; private set; }

    /// <summary>True when the next request will build the grid first.</summary>
    public bool IsStale => _stale || _grid is null;

    /// <summary>Finish the end-of-frame build on a worker (the game's thread only copies the shapes).</summary>
    public bool BuildOnWorker { get; set; }

    /// <summary>True while a build is on its way on a worker (agents stand still meanwhile).</summary>
    public bool IsBuilding => _pending is not null || _workerStartFrames > 0 || (BuildOnWorker && _buildAtEndOfFrame && IsStale);

    /// <summary>Path searches allowed per frame; requests beyond stay pending to the next frame.</summary>
    public int MaxPathSearchesPerFrame { get; set; } = 16;

    /// <summary>Builds the grid now from <see cref="Settings"/>.</summary>
    public NavigationGrid Build() => Build(Settings);

    /// <summary>Builds the grid now with new settings (kept for later rebuilds).</summary>
    public NavigationGrid Build(NavigationSettings settings)
    {
        Settings = settings ?? new NavigationSettings();
        _pending = null;
        _workerStartFrames = 0;
        return Install(NavigationGrid.Build(_runtime.Physics(), Settings, _runtime.Log));
    }

    private NavigationGrid Install(NavigationGrid grid)
    {
        _grid = grid;
        _stale = false;
        Version++;
        _runtime.Log.Info($"Navigation: {grid.Width} x {grid.Depth} cells of {grid.CellSize:0.###}, {grid.WalkableCellCount} walkable in {grid.RegionCount} regions, from {grid.SourceColliderCount} colliders in {grid.BuildMilliseconds:0.#} ms");
        return grid;
    }

    private void StartOnWorker()
    {
        var prepared = NavigationGrid.Prepare(_runtime.Physics(), Settings, _runtime.Log);
        _pendingGeneration = _generation;
        _pending = Task.Run(prepared.Finish);
    }

    // The worker's grid, once it is there (waiting for it when asked to), if the level has not changed since it began.
    private bool TryTakePending(bool wait)
    {
        if (_pending is not { } running || (!wait && !running.IsCompleted))
            return false;
        _pending = null;
        NavigationGrid grid;
        try
        {
            grid = running.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            _runtime.Log.Exception("Navigation: building on a worker", ex);
            return false;
        }
        if (_pendingGeneration != _generation)
            return false;
        Install(grid);
        return true;
    }

    /// <summary>Rebuilds with the current settings (after the level changed shape).</summary>
    public NavigationGrid Rebuild() => Build(Settings);

    /// <summary>Marks the grid out of date; it is rebuilt at the end of this frame, or at the first request before then.</summary>
    public void Invalidate()
    {
        _stale = true;
        _buildAtEndOfFrame = true;
        _generation++;
    }

    /// <summary>The grid, built first if there is none or it is out of date.</summary>
    public NavigationGrid GetGrid()
    {
        if (_pending is not null)
            TryTakePending(wait: true);
        return _stale || _grid is null ? Build() : _grid;
    }

    /// <summary>A path as corners into <paramref name="corners"/>; builds the grid if needed.</summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => GetGrid().FindPath(from, to, corners);

    /// <summary>The walkable point nearest to <paramref name="position"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 result) =>
        GetGrid().SamplePosition(position, maxDistance, out result);

    internal bool TryReserveSearch()
    {
        if (_searchesThisFrame >= Math.Max(1, MaxPathSearchesPerFrame))
            return false;
        _searchesThisFrame++;
        return true;
    }

    public void OnSceneLoaded(Scene scene)
    {
        _stale = true;
        _generation++;
        _workerStartFrames = 0;
    }

    public void OnEndOfFrame()
    {
        _searchesThisFrame = 0;
        if (_pending is not null)
            TryTakePending(wait: false);
        if (_workerStartFrames > 0 && --_workerStartFrames == 0 && IsStale && _pending is null && !_runtime.IsLoadPending)
            StartOnWorker();
        if (!_buildAtEndOfFrame)
            return;
        // Objects removed this frame (the environment not played) are gone by now. A scene about
        // to be replaced gets no grid: the next one asks for its own.
        _buildAtEndOfFrame = false;
        if (!IsStale || _runtime.IsLoadPending)
            return;
        if (BuildOnWorker)
        {
            // The level's first frame already carries its wake-up and the window's merge of the
            // static world: copying the shapes out waits for the end of the next one.
            _workerStartFrames = 1;
        }
        else
        {
            Build();
        }
    }
}
