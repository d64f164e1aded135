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

    /// <summary>False for a mesh with nothing to draw or with indices outside its vertices.</summary>
    public static bool TryPrepare(PMesh src, out Data data)
    {
        data = null!;
        var v = src.Vertices;
        var idx = src.Indices;
        int n = v.Length;
        if (n == 0) return false;
        bool indexed = idx.Length > 0;
        int triangles = indexed ? idx.Length / 3 : n / 3;
        if (triangles == 0) return false;
        if (indexed)
            for (int i = 0; i < triangles * 3; i++) if ((uint)idx[i] >= (uint)n) return false;

        var normals = src.Normals;
        var colors = src.Colors;
        var uvs = src.UVs;
        bool hasUv = uvs != null && uvs.Length == n;
        bool hasNormals = normals.Length == n;
        bool hasColors = colors.Length == n;

        if (!indexed || n <= MaxIndexedVertices)
        {
            int count = indexed ? n : triangles * 3;
            var d = new Data { Positions = new Vector3[count], Normals = new Vector3[count], Colors = new uint[count], Triangles = triangles };
            for (int i = 0; i < count; i++)
            {
                d.Positions[i] = v[i];
                d.Normals[i] = hasNormals ? normals[i] : Vector3.UnitY;
                d.Colors[i] = hasColors ? colors[i] : 0xFFFFFFFFu;
            }
            if (hasUv) d.UVs = uvs!.AsSpan(0, count).ToArray();
            if (indexed)
            {
                d.Indices = new ushort[triangles * 3];
                for (int i = 0; i < d.Indices.Length; i++) d.Indices[i] = (ushort)idx[i];
            }
            data = d;
            return true;
        }
        else
        {
            int count = triangles * 3;
            var d = new Data { Positions = new Vector3[count], Normals = new Vector3[count], Colors = new uint[count], Triangles = triangles };
            if (hasUv) d.UVs = new Vector2[count];
            for (int i = 0; i < count; i++)
            {
                int k = idx[i];
                d.Positions[i] = v[k];
                d.Normals[i] = hasNormals ? normals[k] : Vector3.UnitY;
                d.Colors[i] = hasColors ? colors[k] : 0xFFFFFFFFu;
                if (hasUv) d.UVs![i] = uvs![k];
            }
            data = d;
            return true;
        }
    }
}
