using System.Numerics;
using Raylib_cs;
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
}

/// <summary>
/// Uploads the engine's meshes once and again only when their version changes. raylib's indices
/// are 16-bit, so a mesh over 65,535 vertices goes up unindexed.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly List<GpuMesh> _all = new();

    public int Count => _all.Count;

    /// <summary>The uploaded copy of <paramref name="mesh"/>, or null when it holds nothing to draw.</summary>
    public GpuMesh? Get(PMesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh g && ReferenceEquals(g.Owner, this) && g.Version == mesh.Version)
            return g.Valid ? g : null;
        return Upload(mesh);
    }

    private GpuMesh? Upload(PMesh mesh)
    {
        var g = mesh.GpuHandle as GpuMesh;
        if (g == null || !ReferenceEquals(g.Owner, this))
        {
            g = new GpuMesh { Owner = this };
            _all.Add(g);
            mesh.GpuHandle = g;
        }
        else if (g.Valid) { Raylib.UnloadMesh(g.Mesh); g.Valid = false; }
        g.Version = mesh.Version;
        g.Valid = Build(mesh, out g.Mesh);
        g.Triangles = g.Valid ? g.Mesh.TriangleCount : 0;
        return g.Valid ? g : null;
    }

    /// <summary>Frees a mesh made for this cache only (merged chunks).</summary>
    public void Release(PMesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh g && ReferenceEquals(g.Owner, this))
        {
            if (g.Valid) Raylib.UnloadMesh(g.Mesh);
            g.Valid = false;
            _all.Remove(g);
            mesh.GpuHandle = null;
        }
    }

    internal static unsafe bool Build(PMesh src, out RMesh dst)
    {
        dst = default;
        var v = src.Vertices;
        var idx = src.Indices;
        int n = v.Length;
        if (n == 0) return false;
        bool indexed = idx.Length > 0;
        if (indexed)
        {
            int tri = idx.Length / 3;
            if (tri == 0) return false;
            for (int i = 0; i < tri * 3; i++) if ((uint)idx[i] >= (uint)n) return false;
        }
        else if (n < 3) return false;

        var normals = src.Normals;
        var colors = src.Colors;
        var uvs = src.UVs;
        bool hasUv = uvs != null && uvs.Length == n;
        bool hasNormals = normals.Length == n;
        bool hasColors = colors.Length == n;

        if (!indexed || n <= 65535)
        {
            int triangles = indexed ? idx.Length / 3 : n / 3;
            var m = new RMesh(n, triangles);
            m.AllocVertices(); m.AllocNormals(); m.AllocColors();
            if (hasUv) m.AllocTexCoords();
            if (indexed) m.AllocIndices();
            var pv = m.VerticesAs<Vector3>();
            var pn = m.NormalsAs<Vector3>();
            var pc = m.ColorsAs<uint>();
            for (int i = 0; i < n; i++)
            {
                pv[i] = v[i];
                pn[i] = hasNormals ? normals[i] : Vector3.UnitY;
                pc[i] = hasColors ? colors[i] : 0xFFFFFFFFu;
            }
            if (hasUv) { var pt = m.TexCoordsAs<Vector2>(); for (int i = 0; i < n; i++) pt[i] = uvs![i]; }
            if (indexed)
            {
                var pi = m.IndicesAs<ushort>();
                for (int i = 0; i < triangles * 3; i++) pi[i] = (ushort)idx[i];
            }
            Raylib.UploadMesh(ref m, false);
            dst = m;
            return true;
        }
        else
        {
            // Too many vertices for 16-bit indices: spell every triangle out.
            int triangles = idx.Length / 3;
            int count = triangles * 3;
            var m = new RMesh(count, triangles);
            m.AllocVertices(); m.AllocNormals(); m.AllocColors();
            if (hasUv) m.AllocTexCoords();
            var pv = m.VerticesAs<Vector3>();
            var pn = m.NormalsAs<Vector3>();
            var pc = m.ColorsAs<uint>();
            for (int i = 0; i < count; i++)
            {
                int k = idx[i];
                pv[i] = v[k];
                pn[i] = hasNormals ? normals[k] : Vector3.UnitY;
                pc[i] = hasColors ? colors[k] : 0xFFFFFFFFu;
            }
            if (hasUv) { var pt = m.TexCoordsAs<Vector2>(); for (int i = 0; i < count; i++) pt[i] = uvs![idx[i]]; }
            Raylib.UploadMesh(ref m, false);
            dst = m;
            return true;
        }
    }

    public void Dispose()
    {
        foreach (var g in _all) if (g.Valid) { Raylib.UnloadMesh(g.Mesh); g.Valid = false; }
        _all.Clear();
    }
}
