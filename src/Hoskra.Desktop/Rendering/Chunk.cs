using System.Numerics;
using PMesh = Hoskra.Platform.Mesh;

namespace Hoskra.Desktop;

/// <summary>One cell of the ground plan: every merged static triangle of one layer whose centre lies in it.</summary>
internal sealed class Chunk
{
    public long Key;
    public int Layer;
    public readonly List<StaticEntry> Members = new();
    public PMesh? Mesh;
    public Vector3 Center;
    public float Radius;
    public bool Dirty = true;
    public int Triangles;
    // Build buffers, reused across rebuilds.
    public readonly List<Vector3> V = new(), N = new();
    public readonly List<uint> C = new();
    public readonly List<int> I = new();
}
