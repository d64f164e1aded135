using System.Numerics;

namespace Hoskra.Desktop;

/// <summary>The vertices, normals, colours and indices a chunk's mesh is built from.</summary>
internal sealed class ChunkBuffers
{
    public readonly List<Vector3> V = new(), N = new();
    public readonly List<uint> C = new();
    public readonly List<int> I = new();

    public void Clear() { V.Clear(); N.Clear(); C.Clear(); I.Clear(); }
}
