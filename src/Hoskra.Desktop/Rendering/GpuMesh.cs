using PMesh = Hoskra.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Hoskra.Desktop;

/// <summary>A mesh as uploaded to the GPU, kept in <see cref="PMesh.GpuHandle"/>.</summary>
internal sealed class GpuMesh
{
    public RMesh Mesh;
    public int Version;
    public int Triangles;
    public GpuMeshCache Owner = null!;
    public bool Valid;
    /// <summary>Whether any face is ground (litter and earth by wear) or glass, read from the vertex colours at upload.</summary>
    public bool HasGround, HasGlass;
    /// <summary>Whether any ground face is worn at all (a path runs over it).</summary>
    public bool HasWorn;
}
