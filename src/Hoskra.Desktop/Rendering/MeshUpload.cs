using System.Numerics;
using PMesh = Hoskra.Platform.Mesh;

namespace Hoskra.Desktop;

/// <summary>
/// The vertex data of a mesh as raylib takes it: every attribute filled (white colours, up normals
/// where the mesh has none), 16-bit indices, or no indices at all when the mesh has more than
/// 65,535 vertices, in which case every triangle is spelled out.
/// </summary>
internal static class MeshUpload
{
    public const int MaxIndexedVertices = 65535;

    public sealed class Data
    {
        public Vector3[] Positions = null!;
        public Vector3[] Normals = null!;
        public uint[] Colors = null!;
        public Vector2[]? UVs;
        public ushort[]? Indices;
        public int Triangles;
    }

    /// <summary>
    /// Sizes of the upload: vertex count as raylib will hold it, triangles, and whether it keeps
    /// indices. False for a mesh with nothing to draw or with indices outside its vertices.
    /// </summary>
    public static bool TryMeasure(PMesh src, out int count, out int triangles, out bool keepIndices)
    {
        var idx = src.Indices;
        int n = src.Vertices.Length;
        count = 0; triangles = 0; keepIndices = false;
        if (n == 0) return false;
        bool indexed = idx.Length > 0;
        triangles = indexed ? idx.Length / 3 : n / 3;
        if (triangles == 0) return false;
        if (indexed)
            for (int i = 0; i < triangles * 3; i++) if ((uint)idx[i] >= (uint)n) return false;
        keepIndices = indexed && n <= MaxIndexedVertices;
        count = keepIndices ? n : triangles * 3;
        return true;
    }

    /// <summary>
    /// Writes the upload into the given buffers (sized by <see cref="TryMeasure"/>; <paramref name="uvs"/>
    /// empty when the mesh has none, <paramref name="indices"/> empty unless indices are kept).
    /// Allocates nothing, so it can write straight into raylib's buffers.
    /// </summary>
    public static void Fill(PMesh src, Span<Vector3> positions, Span<Vector3> normals, Span<uint> colors, Span<Vector2> uvs, Span<ushort> indices)
    {
        var v = src.Vertices;
        var idx = src.Indices;
        int n = v.Length;
        var srcNormals = src.Normals;
        var srcColors = src.Colors;
        var srcUvs = src.UVs;
        bool hasUv = uvs.Length > 0 && srcUvs != null && srcUvs.Length == n;
        bool hasNormals = srcNormals.Length == n;
        bool hasColors = srcColors.Length == n;
        // Kept indices copy the vertices as they are; otherwise every triangle is spelled out.
        bool direct = indices.Length > 0 || idx.Length == 0;
        for (int i = 0; i < positions.Length; i++)
        {
            int k = direct ? i : idx[i];
            positions[i] = v[k];
            normals[i] = hasNormals ? srcNormals[k] : Vector3.UnitY;
            colors[i] = hasColors ? srcColors[k] : 0xFFFFFFFFu;
            if (hasUv) uvs[i] = srcUvs![k];
        }
        for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)idx[i];
    }

    /// <summary>The upload as managed arrays; false for a mesh with nothing to draw or bad indices.</summary>
    public static bool TryPrepare(PMesh src, out Data data)
    {
        data = null!;
        if (!TryMeasure(src, out int count, out int triangles, out bool keepIndices)) return false;
        bool hasUv = src.UVs != null && src.UVs.Length == src.Vertices.Length;
        var d = new Data { Positions = new Vector3[count], Normals = new Vector3[count], Colors = new uint[count], Triangles = triangles };
        if (hasUv) d.UVs = new Vector2[count];
        if (keepIndices) d.Indices = new ushort[triangles * 3];
        Fill(src, d.Positions, d.Normals, d.Colors, d.UVs, d.Indices);
        data = d;
        return true;
    }
}
