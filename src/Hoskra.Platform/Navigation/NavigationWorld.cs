using System.Diagnostics;
using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// The walkable navigation data of the loaded scene and the queries on it: a 2.5D grid (one walk
/// surface per cell) baked from the ground height field and the static colliders.
/// <para>
/// Baking is lazy: the first query after <see cref="SetGround"/> bakes, and so does the first query
/// after <see cref="MarkDirty"/>. Static colliders switched on or off afterwards (doors, placed
/// items, the house halves), created or moved, are picked up by the next query, which re-bakes
/// only the cells they reach (and, for a box that may be floor, the floors those cells lean on),
/// with the bake's buffers kept: a toggle costs a fraction of a millisecond, makes no garbage, and
/// leaves exactly the grid a whole bake would give. Moves are seen by comparing transforms, a
/// slice per frame, all within 30 frames. The ground and the extra areas belong to the scene
/// they were set in: after a scene change they are gone until the new scene sets its own (the
/// world builder calls <see cref="SetGround"/> while building).
/// </para>
/// <para>
/// Static obstacle: a box, sphere, capsule or cylinder collider that is not a trigger, has no
/// rigid body, character controller or navigation agent on it or its parents, and sits on a layer
/// of <see cref="ObstacleLayers"/>. A box whose top an agent can step onto somewhere (within
/// <see cref="StepHeight"/> of the surface under it or beside it) is floor instead: its top
/// raises the cells it covers (house floor, porch and its steps).
/// </para>
/// </summary>
public sealed class NavigationWorld
{
    private readonly Engine _engine;
    private HeightField? _ground;
    private Scene? _scene;
    private bool _sceneBound;
    private bool _dirty = true;
    private NavGrid? _grid;
    private NavPathfinder? _finder;
    private readonly List<Bounds> _walkableAreas = new();
    private readonly List<Vector3> _scratch = new();
    private readonly List<Bounds> _blockedAreas = new();
    // The active static obstacles the grid holds, with what each blocks, its transform version
    // then, and whether it is a box that may be floor; index for index.
    private readonly List<Collider> _obstacles = new();
    private readonly List<NavGridBaker.Obstacle> _shapes = new();
    private readonly List<int> _versions = new();
    private readonly List<bool> _mayBeFloor = new();
    private readonly List<NavGridBaker.Rect> _floorReach = new();
    private readonly List<BoxCollider> _floorBoxes = new();
    private readonly Dictionary<Collider, int> _index = new();
    private readonly List<Collider> _pending = new();
    private readonly HashSet<Collider> _pendingSet = new();
    private readonly List<Collider> _scan = new();
    private readonly NavGridBaker.Buffers _buffers = new();
    private long _checkedFrame = -1;
    private int _watchCursor;
    /// <summary>Frames over which every baked collider's transform is checked once.</summary>
    private const int WatchFrames = 30;
    private float _cellSize = 0.5f, _agentRadius = 0.25f, _agentHeight = 1.8f, _stepHeight = 0.45f, _maxSlope = 45f;
    private int _obstacleLayers = LayerMask.Everything;

    internal NavigationWorld(Engine engine) => _engine = engine;

    /// <summary>Enabled agents, for their light push apart.</summary>
    internal readonly List<NavMeshAgent> Agents = new();

    // Settings (each change rebakes on the next query) --------------------------------------

    /// <summary>Side of a grid cell in metres. Very large grounds get coarser cells (at most ~1M cells).</summary>
    public float CellSize { get => _cellSize; set { _cellSize = value; MarkDirty(); } }
    /// <summary>
    /// Obstacles grow by this much, so walkers keep their body clear of them. A cell stays open
    /// when its centre is at least this far from every obstacle, so a gap of 2 × radius + cell size
    /// always keeps a row of cells: with 0.5 m cells and 0.25 m the house's 1 m doorways stay
    /// passable (0.4 m would need cells of 0.2 m and five times the work).
    /// </summary>
    public float AgentRadius { get => _agentRadius; set { _agentRadius = value; MarkDirty(); } }
    /// <summary>Obstacles that start higher above the surface than this leave room to walk under.</summary>
    public float AgentHeight { get => _agentHeight; set { _agentHeight = value; MarkDirty(); } }
    /// <summary>Largest height change between neighbouring cells, and the highest box top that counts as floor.</summary>
    public float StepHeight { get => _stepHeight; set { _stepHeight = value; MarkDirty(); } }
    public float MaxSlope { get => _maxSlope; set { _maxSlope = value; MarkDirty(); } }
    /// <summary>Layers whose static colliders are obstacles.</summary>
    public int ObstacleLayers { get => _obstacleLayers; set { _obstacleLayers = value; MarkDirty(); } }
    /// <summary>How far a path's start or end may lie off the walkable cells and still be snapped onto them.</summary>
    public float SnapDistance { get; set; } = 3f;
    /// <summary>
    /// Greed of the path search: 1 finds shortest cell paths; above 1 expands far fewer cells for
    /// paths a little longer, which the corner smoothing mostly straightens again. At the default
    /// 1.5, forest paths of 100 m come out about 2% longer for a tenth of the worst-case work.
    /// </summary>
    public float PathHeuristicWeight
    {
        get => _weight;
        set { _weight = Math.Clamp(value, 1f, 4f); if (_finder != null) _finder.HeuristicWeight = _weight; }
    }
    private float _weight = 1.5f;

    /// <summary>Largest grid a bake makes; bigger grounds get coarser cells.</summary>
    public int MaxCells { get; set; } = 1 << 20;

    // State and figures -----------------------------------------------------------------------

    public bool IsBaked => _grid != null && !_dirty;
    public HeightField? Ground => _ground;
    public int WalkableCellCount => _grid?.WalkableCount ?? 0;
    /// <summary>Cell size the last bake actually used.</summary>
    public float BakedCellSize => _grid?.Cell ?? _cellSize;
    /// <summary>Whole bakes so far.</summary>
    public int BakeCount { get; private set; }
    public double LastBakeMilliseconds { get; private set; }
    /// <summary>Local re-bakes so far (changes of obstacles that are never floor) and the real time of the last one.</summary>
    public int LocalRebakeCount { get; private set; }
    public double LastLocalRebakeMilliseconds { get; private set; }
    /// <summary>Path searches run so far and the real time they took, for the benchmark print-out.</summary>
    public int PathQueryCount { get; private set; }
    public double PathMilliseconds { get; private set; }
    /// <summary>Cells the last search expanded (0 for a straight line).</summary>
    public int LastSearchExpanded => _finder?.LastExpanded ?? 0;

    // Set-up ----------------------------------------------------------------------------------

    /// <summary>Sets the walkable ground of the scene being built (or loaded); null clears it.</summary>
    public void SetGround(HeightField? ground)
    {
        BindScene();
        _ground = ground;
        MarkDirty();
    }

    /// <summary>Asks for a whole bake on the next query (after a layer or shape change the grid cannot see).</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>A collider was switched on or off (or created or destroyed): the next query takes it into account.</summary>
    internal void ColliderSwitched(Collider c)
    {
        if (_grid == null || _dirty) return;
        if (_pendingSet.Add(c)) _pending.Add(c);
    }

    /// <summary>Cells whose centre lies inside the box (x, z) become walkable floor at the box's top (obstacles on it still block).</summary>
    public void AddWalkableArea(Bounds area) { BindScene(); _walkableAreas.Add(area); MarkDirty(); }
    /// <summary>Cells whose centre lies inside the box (x, z) are never walkable.</summary>
    public void AddBlockedArea(Bounds area) { BindScene(); _blockedAreas.Add(area); MarkDirty(); }
    public void ClearAreas() { _walkableAreas.Clear(); _blockedAreas.Clear(); MarkDirty(); }

    private void BindScene()
    {
        var active = _engine.ActiveScene;
        if (_sceneBound && _scene != null && _scene != active) { _ground = null; _walkableAreas.Clear(); _blockedAreas.Clear(); }
        _scene = active;
        _sceneBound = true;
    }

    // Queries ---------------------------------------------------------------------------------

    /// <summary>Nearest walkable point within maxDistance of position (on the surface), or false.</summary>
    public bool SamplePosition(Vector3 position, out Vector3 result, float maxDistance)
    {
        result = position;
        var g = Ready();
        if (g == null || !IsFinite(position)) return false;
        return g.FindNearest(position, maxDistance, 0, out result) >= 0;
    }

    /// <summary>
    /// A path of corner points from start to end (both included, on the walk surface), or false when
    /// none exists. Ends off the walkable cells are snapped onto them within <see cref="SnapDistance"/>.
    /// The list is cleared and reused, so steady-state calls allocate nothing.
    /// </summary>
    public bool CalculatePath(Vector3 start, Vector3 end, List<Vector3> corners)
        => FindPath(start, end, corners, partial: false, out _);

    /// <summary>
    /// Like <see cref="CalculatePath"/>; with <paramref name="partial"/> an unreachable end is replaced
    /// by the nearest reachable point within <see cref="PartialSearchDistance"/> of it.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 end, List<Vector3> corners, bool partial, out bool isPartial)
    {
        corners.Clear();
        isPartial = false;
        var g = Ready();
        if (g == null || _finder == null || !IsFinite(start) || !IsFinite(end)) return false;
        long t0 = Stopwatch.GetTimestamp();
        try
        {
            int sc = g.FindNearest(start, SnapDistance, 0, out var s);
            if (sc < 0) return false;
            int area = g.Area[sc];
            // The end snaps to the walk surface nearest to it, whatever area that is: an end on
            // walkable ground that no path reaches (a closed room) is unreachable, not moved.
            int ec = g.FindNearest(end, SnapDistance, 0, out var e);
            if (ec < 0 || g.Area[ec] != area)
            {
                if (!partial) return false;
                ec = g.FindNearest(end, PartialSearchDistance, area, out e);
                if (ec < 0) return false;
                isPartial = true;
            }
            return _finder.FindPath(sc, s, ec, e, corners);
        }
        finally
        {
            PathQueryCount++;
            PathMilliseconds += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
    }

    /// <summary>How far from an unreachable end a partial path may stop.</summary>
    public float PartialSearchDistance { get; set; } = 12f;

    /// <summary>
    /// Walks the straight line from start to end over the walk surface; true when it is blocked, with
    /// <paramref name="hitPosition"/> the last walkable point before the blockage (end otherwise).
    /// </summary>
    public bool Raycast(Vector3 start, Vector3 end, out Vector3 hitPosition)
    {
        hitPosition = end;
        var g = Ready();
        if (g == null || !IsFinite(start) || !IsFinite(end)) { hitPosition = start; return true; }
        bool clear = g.LineWalkable(start.X, start.Z, end.X, end.Z, out float fx, out float fz);
        int c = g.CellAt(fx, fz);
        hitPosition = new Vector3(fx, c >= 0 ? g.SurfaceHeight(c, fx, fz) : start.Y, fz);
        return !clear;
    }

    /// <summary>True when (x, z) of position lies on a walkable cell.</summary>
    public bool IsWalkable(Vector3 position)
    {
        var g = Ready();
        if (g == null) return false;
        int c = g.CellAt(position.X, position.Z);
        return c >= 0 && g.IsWalkable(c);
    }

    /// <summary>Walk-surface height at (x, z) when it lies on a walkable cell.</summary>
    public bool TryGetHeight(float x, float z, out float height)
    {
        height = 0;
        var g = Ready();
        if (g == null) return false;
        int c = g.CellAt(x, z);
        if (c < 0 || !g.IsWalkable(c)) return false;
        height = g.SurfaceHeight(c, x, z);
        return true;
    }

    /// <summary>Connected-area label at a position (0 when not walkable); equal labels are mutually reachable.</summary>
    public int AreaAt(Vector3 position)
    {
        var g = Ready();
        if (g == null) return 0;
        int c = g.CellAt(position.X, position.Z);
        return c >= 0 ? g.Area[c] : 0;
    }

    internal NavGrid? Grid => Ready();

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Baking ----------------------------------------------------------------------------------

    /// <summary>The grid, baked first when something changed.</summary>
    private NavGrid? Ready()
    {
        if (_sceneBound && _scene == null) _scene = _engine.ActiveScene; // set before any scene existed
        if (_sceneBound && _scene != _engine.ActiveScene)
        {
            // The ground belonged to a scene that is gone.
            _ground = null; _walkableAreas.Clear(); _blockedAreas.Clear();
            _scene = _engine.ActiveScene;
            _dirty = true;
        }
        if (!_dirty && _grid != null && _checkedFrame != _engine.Time.FrameCount)
        {
            _checkedFrame = _engine.Time.FrameCount;
            // A slice per frame, the whole set every WatchFrames frames: reading a thousand
            // scattered transforms every frame would cost more than everything else here.
            int n = _obstacles.Count;
            int slice = Math.Min(n, Math.Max(16, (n + WatchFrames - 1) / WatchFrames));
            for (int k = 0; k < slice; k++)
            {
                if (_watchCursor >= n) _watchCursor = 0;
                int i = _watchCursor++;
                var c = _obstacles[i];
                if (c.IsDestroyed || c.Transform.Version != _versions[i] || !c.IsActiveAndEnabled) ColliderSwitched(c);
            }
        }
        if (!_dirty && _pending.Count > 0) ApplyChanges();
        if (_dirty) Bake();
        return _grid;
    }

    private NavBakeSettings Settings => new(_cellSize, _agentRadius, _agentHeight, _stepHeight, _maxSlope, Math.Max(1024, MaxCells));

    /// <summary>
    /// Re-bakes the cells the colliders switched since the last query reach. A box that may be
    /// floor (or may have been) bakes the surface again first, over every floor box its cells reach
    /// and the ones those reach, so heights come out as a whole bake makes them.
    /// </summary>
    private void ApplyChanges()
    {
        var g = _grid!;
        var settings = Settings;
        long t0 = Stopwatch.GetTimestamp();
        var blockRegion = NavGridBaker.Rect.None;
        var floorRegion = NavGridBaker.Rect.None;
        bool any = false;
        foreach (var c in _pending)
        {
            bool now = !c.IsDestroyed && c.IsActiveAndEnabled && IsStaticObstacle(c);
            bool had = _index.TryGetValue(c, out int k);
            if (!now && !had) continue;
            any = true;
            if (had)
            {
                blockRegion = blockRegion.Union(_shapes[k].Cells);
                if (_mayBeFloor[k]) floorRegion = floorRegion.Union(_floorReach[k]);
            }
            if (!now) { Untrack(k); continue; }
            NavGridBaker.ShapeOf(g, settings, c, out var shape);
            blockRegion = blockRegion.Union(shape.Cells);
            var reach = c is BoxCollider box ? NavGridBaker.FloorReach(g, box) : NavGridBaker.Rect.None;
            bool mayBeFloor = c is BoxCollider b2 && NavGridBaker.MayBeFloor(g, settings, b2);
            if (mayBeFloor) floorRegion = floorRegion.Union(reach);
            if (!had) Track(c, shape, mayBeFloor, reach);
            else { _shapes[k] = shape; _versions[k] = c.Transform.Version; _mayBeFloor[k] = mayBeFloor; _floorReach[k] = reach; }
        }
        _pending.Clear();
        _pendingSet.Clear();
        if (!any) return;
        RebakeRegions(g, settings, blockRegion, floorRegion);
        LastLocalRebakeMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        LocalRebakeCount++;
    }

    /// <summary>Bakes the surface of <paramref name="floorRegion"/> (with the floors it leans on) and then the blocking of both regions again.</summary>
    private void RebakeRegions(NavGrid g, NavBakeSettings settings, NavGridBaker.Rect blockRegion, NavGridBaker.Rect floorRegion)
    {
        if (!floorRegion.IsEmpty)
        {
            bool settled = false;
            for (int pass = 0; pass < 16 && !settled; pass++)
            {
                // Every floor box that reads a cell of the region joins it, whole.
                bool grew;
                do
                {
                    grew = false;
                    for (int k = 0; k < _obstacles.Count; k++)
                    {
                        if (!_mayBeFloor[k] || !_floorReach[k].Overlaps(floorRegion)) continue;
                        var u = floorRegion.Union(_floorReach[k]);
                        if (!u.Same(floorRegion)) { floorRegion = u; grew = true; }
                    }
                } while (grew);
                _floorBoxes.Clear();
                for (int k = 0; k < _obstacles.Count; k++)
                    if (_mayBeFloor[k] && _floorReach[k].Overlaps(floorRegion)) _floorBoxes.Add((BoxCollider)_obstacles[k]);
                NavGridBaker.RebakeSurface(g, settings, floorRegion, _floorBoxes, _walkableAreas, _buffers);
                // New heights may let a box that could not be floor become one: then bake again with it.
                bool newFloor = false;
                for (int k = 0; k < _obstacles.Count; k++)
                {
                    if (_obstacles[k] is not BoxCollider box || !_floorReach[k].Overlaps(floorRegion)) continue;
                    bool m = NavGridBaker.MayBeFloor(g, settings, box);
                    if (m && !_mayBeFloor[k]) newFloor = true;
                    _mayBeFloor[k] = m;
                }
                settled = !newFloor;
            }
            // Floors that keep waking one another: the whole bake sorts them out.
            if (!settled) { _dirty = true; return; }
            blockRegion = blockRegion.Union(floorRegion);
        }
        NavGridBaker.Rebake(g, settings, blockRegion, _shapes, _blockedAreas);
        NavGridBaker.Relabel(g, _buffers, blockRegion);
        _floorBoxes.Clear();
    }

    private void Track(Collider c, in NavGridBaker.Obstacle shape, bool mayBeFloor, NavGridBaker.Rect reach)
    {
        _index[c] = _obstacles.Count;
        _obstacles.Add(c);
        _shapes.Add(shape);
        _versions.Add(c.Transform.Version);
        _mayBeFloor.Add(mayBeFloor);
        _floorReach.Add(reach);
    }

    private void Untrack(int k)
    {
        int last = _obstacles.Count - 1;
        _index.Remove(_obstacles[k]);
        if (k != last)
        {
            _obstacles[k] = _obstacles[last]; _shapes[k] = _shapes[last]; _versions[k] = _versions[last];
            _mayBeFloor[k] = _mayBeFloor[last]; _floorReach[k] = _floorReach[last];
            _index[_obstacles[k]] = k;
        }
        _obstacles.RemoveAt(last); _shapes.RemoveAt(last); _versions.RemoveAt(last); _mayBeFloor.RemoveAt(last); _floorReach.RemoveAt(last);
    }

    private void Bake()
    {
        _dirty = false;
        _checkedFrame = _engine.Time.FrameCount;
        _pending.Clear(); _pendingSet.Clear();
        _obstacles.Clear(); _shapes.Clear(); _versions.Clear(); _mayBeFloor.Clear(); _floorReach.Clear(); _index.Clear();
        if (_ground == null && _walkableAreas.Count == 0)
        {
            _grid = null; _finder = null;
            return;
        }
        long t0 = Stopwatch.GetTimestamp();
        var active = _obstacles;
        foreach (var o in _engine.AllObjects(includeInactive: false))
        {
            _scan.Clear();
            o.GetComponents(_scan);
            foreach (var c in _scan)
                if (c.IsActiveAndEnabled && IsStaticObstacle(c)) active.Add(c);
        }
        _scan.Clear();
        var settings = Settings;
        try
        {
            var old = _grid;
            _grid = NavGridBaker.Bake(settings, _ground, active, _walkableAreas, _blockedAreas, old, _buffers, _shapes);
            bool fresh = _finder == null || !ReferenceEquals(_grid, old);
            if (fresh)
            {
                _finder = new NavPathfinder(_grid) { HeuristicWeight = _weight };
                _finder.Warm(_scratch);
            }
            for (int i = 0; i < active.Count; i++)
            {
                _index[active[i]] = i;
                _versions.Add(active[i].Transform.Version);
                _mayBeFloor.Add(active[i] is BoxCollider b && NavGridBaker.MayBeFloor(_grid, settings, b));
                _floorReach.Add(active[i] is BoxCollider r ? NavGridBaker.FloorReach(_grid, r) : NavGridBaker.Rect.None);
            }
            // A local re-bake of one corner cell changes nothing, and compiles that code here, in
            // the bake, rather than in the middle of play at the first door.
            if (fresh)
            {
                var corner = new NavGridBaker.Rect(0, 0, 0, 0);
                RebakeRegions(_grid, settings, corner, corner);
            }
        }
        catch (Exception e)
        {
            _engine.Log.LogFault("navigation bake failed: " + e.Message);
            _grid = null; _finder = null;
            _obstacles.Clear(); _shapes.Clear(); _versions.Clear(); _mayBeFloor.Clear(); _floorReach.Clear(); _index.Clear();
        }
        LastBakeMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        BakeCount++;
        if (_grid != null)
            _engine.Log.Log($"navigation baked: {_grid.WalkableCount} walkable cells in {LastBakeMilliseconds:0.0} ms");
    }

    private bool IsStaticObstacle(Collider c)
    {
        if (c.IsTrigger || c is not (BoxCollider or SphereCollider or CapsuleCollider or CylinderCollider)) return false;
        var o = c.SceneObject;
        if (!LayerMask.Contains(_obstacleLayers, o.Layer)) return false;
        return o.GetComponentInParent<Rigidbody>() == null
            && o.GetComponentInParent<CharacterController>() == null
            && o.GetComponentInParent<NavMeshAgent>() == null;
    }
}
