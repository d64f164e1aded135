using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// Triangle geometry made in code: positions, normals, per-vertex colours (RGBA8) and optional
/// texture coordinates. Shared between renderers; the desktop program uploads it once.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public uint[] Colors { get; set; } = Array.Empty<uint>();
    public Vector2[]? UVs { get; set; }
    /// <summary>Three indices per triangle.</summary>
    public int[] Indices { get; set; } = Array.Empty<int>();
    public Bounds Bounds { get; private set; }
    /// <summary>Bumped when the data changes, so the renderer re-uploads.</summary>
    public int Version { get; private set; }
    /// <summary>Slot for the renderer's uploaded copy.</summary>
    public object? GpuHandle { get; set; }

    public int TriangleCount => Indices.Length / 3;

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        var b = new Bounds(Vertices[0], Vertices[0]);
        foreach (var v in Vertices) b.Encapsulate(v);
        Bounds = b;
        Version++;
    }
}
