using System.Numerics;
using PMesh = Hoskra.Platform.Mesh;

namespace Hoskra.Desktop;

/// <summary>
/// One cell of the ground plan: every merged static triangle of one layer whose centre lies in it;
/// or, for a static renderer with a coarser mesh, that renderer alone, with both of its meshes.
/// </summary>
internal sealed class Chunk
{
    public long Key;
    public int Layer;
    /// <summary>Whether its renderers cast the torch's shadow (the ground and the undergrowth do not).</summary>
    public bool Casts;
    public readonly List<StaticEntry> Members = new();
    public PMesh? Mesh;
    public Vector3 Center;
    public float Radius;
    public bool Dirty = true;
    public int Triangles;
    /// <summary>The renderer this chunk holds alone (one with a coarser mesh), else null.</summary>
    public StaticEntry? Alone;
    /// <summary>The coarser mesh in world space, drawn from <see cref="LodDistance"/> on.</summary>
    public PMesh? FarMesh;
    public float LodDistance;
    public int FarTriangles;
    // Build buffers, reused across rebuilds.
    public readonly ChunkBuffers Near = new(), Far = new();

    /// <summary>The mesh to draw for an eye at squared distance <paramref name="distanceSquared"/> from the centre.</summary>
    public PMesh? MeshAt(float distanceSquared)
        => FarMesh != null && distanceSquared > LodDistance * LodDistance ? FarMesh : Mesh;
}
