using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// Triangle geometry made in code: positions, normals, per-vertex colours (RGBA8) and optional
/// texture coordinates. Shared between renderers; the desktop program uploads it once. The triangles
/// may be split, in order, into sub-meshes, one per material slot of the renderer that draws it.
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
    /// <summary>
    /// How far the wind bends the mesh where it is drawn instanced: metres of give, at full wind,
    /// per square metre of height above its foot. Zero (rocks, logs, buildings) stands still.
    /// </summary>
    public float Sway { get; set; }
    /// <summary>Slot for the renderer's uploaded copy.</summary>
    public object? GpuHandle { get; set; }

    public int TriangleCount => Indices.Length / 3;

    // Triangle counts of the sub-meshes; null: one sub-mesh of every triangle.
    private int[]? _subMeshes;

    public int SubMeshCount => _subMeshes?.Length ?? 1;

    /// <summary>Splits the triangles, in index order, into sub-meshes of the given triangle counts, which must add up to <see cref="TriangleCount"/>.</summary>
    public void SetSubMeshes(params int[] triangleCounts)
    {
        if (triangleCounts == null || triangleCounts.Length == 0) { _subMeshes = null; Version++; return; }
        long sum = 0;
        foreach (var n in triangleCounts)
        {
            if (n < 0) throw new ArgumentException("a sub-mesh cannot have " + n + " triangles", nameof(triangleCounts));
            sum += n;
        }
        if (sum != TriangleCount) throw new ArgumentException("sub-meshes of " + sum + " triangles in all for a mesh of " + TriangleCount, nameof(triangleCounts));
        _subMeshes = triangleCounts.Length == 1 ? null : (int[])triangleCounts.Clone();
        Version++;
    }

    /// <summary>The triangles of sub-mesh <paramref name="index"/> (kept inside the mesh if its indices changed since).</summary>
    public void GetSubMesh(int index, out int firstTriangle, out int triangleCount)
    {
        int total = TriangleCount;
        if (_subMeshes == null) { firstTriangle = 0; triangleCount = index == 0 ? total : 0; return; }
        int first = 0;
        for (int i = 0; i < index && i < _subMeshes.Length; i++) first += _subMeshes[i];
        int count = index < _subMeshes.Length ? _subMeshes[index] : 0;
        firstTriangle = Math.Min(first, total);
        triangleCount = Math.Clamp(count, 0, total - firstTriangle);
    }

    /// <summary>The sub-mesh holding triangle <paramref name="triangle"/>.</summary>
    public int SubMeshOf(int triangle)
    {
        if (_subMeshes == null) return 0;
        int end = 0;
        for (int i = 0; i < _subMeshes.Length; i++)
        {
            end += _subMeshes[i];
            if (triangle < end) return i;
        }
        return _subMeshes.Length - 1;
    }

    /// <summary>A mesh of sub-mesh <paramref name="index"/> alone, holding only the vertices it uses.</summary>
    public Mesh ExtractSubMesh(int index)
    {
        GetSubMesh(index, out int first, out int count);
        var remap = new Dictionary<int, int>();
        var indices = new int[count * 3];
        var order = new List<int>();
        for (int k = 0; k < indices.Length; k++)
        {
            int src = Indices[first * 3 + k];
            if (!remap.TryGetValue(src, out int dst)) { dst = order.Count; remap[src] = dst; order.Add(src); }
            indices[k] = dst;
        }
        T[] Pick<T>(T[] from, T fill)
        {
            var to = new T[order.Count];
            for (int i = 0; i < to.Length; i++) to[i] = (uint)order[i] < (uint)from.Length ? from[order[i]] : fill;
            return to;
        }
        var part = new Mesh
        {
            Name = Name + " #" + index,
            Vertices = Pick(Vertices, default(System.Numerics.Vector3)),
            Normals = Pick(Normals, System.Numerics.Vector3.UnitY),
            Colors = Pick(Colors, 0xFFFFFFFFu),
            UVs = UVs != null && UVs.Length == Vertices.Length ? Pick(UVs, default(System.Numerics.Vector2)) : null,
            Indices = indices,
        };
        part.RecalculateBounds();
        return part;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        var b = new Bounds(Vertices[0], Vertices[0]);
        foreach (var v in Vertices) b.Encapsulate(v);
        Bounds = b;
        Version++;
    }
}
