using Jitter2.Collision.Shapes;

namespace Hoskra.Platform;

/// <summary>
/// Builds a terrain collider's triangle mesh on a worker from a copy of the heights, started when
/// the collider is given its height field. Scene loads wake colliders only after the whole scene
/// is built, so the mesh is normally ready by then instead of costing the load its time.
/// </summary>
internal sealed class TerrainMeshJob
{
    private readonly HeightField _field;
    private readonly float[] _heights;
    private readonly System.Numerics.Vector2 _origin;
    private readonly float _cellSize;
    private readonly int _resolution;
    private readonly Task<TriangleMesh> _task;
    private int _taken;

    private TerrainMeshJob(HeightField field)
    {
        _field = field;
        _heights = (float[])field.Heights.Clone();
        _origin = field.Origin; _cellSize = field.CellSize; _resolution = field.Resolution;
        var heights = _heights; var origin = _origin; float cell = _cellSize; int n = _resolution;
        _task = Task.Run(() => PhysicsWorld.BuildTerrainMesh(origin, cell, n, heights));
    }

    public static TerrainMeshJob? Start(HeightField? field)
        => field is { Resolution: >= 1 } ? new TerrainMeshJob(field) : null;

    /// <summary>
    /// The finished mesh, waiting for it if need be; null when the field is another one, its
    /// heights were edited since, the worker failed, or the mesh was already handed out.
    /// </summary>
    public TriangleMesh? Take(HeightField field)
    {
        if (!ReferenceEquals(field, _field) || Interlocked.Exchange(ref _taken, 1) != 0) return null;
        if (field.Resolution != _resolution || field.CellSize != _cellSize || field.Origin != _origin) return null;
        if (!field.Heights.AsSpan().SequenceEqual(_heights)) return null;
        try { return _task.GetAwaiter().GetResult(); }
        catch (Exception) { return null; }
    }
}
