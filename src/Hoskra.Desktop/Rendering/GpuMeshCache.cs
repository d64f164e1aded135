using System.Numerics;
using Raylib_cs;
using PMesh = Hoskra.Platform.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Hoskra.Desktop;

/// <summary>
/// Uploads the engine's meshes once and again only when their version changes. raylib's indices
/// are 16-bit, so a mesh over 65,535 vertices goes up unindexed.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly List<GpuMesh> _all = new();
    // Meshes cut into sub-meshes, one part per material slot, made once per mesh version.
    private readonly Dictionary<PMesh, (int Version, PMesh[] Parts)> _parts = new(ReferenceEqualityComparer.Instance);

    /// <summary>Told once per mesh version that cannot be drawn (empty, or indices outside its vertices).</summary>
    public Action<string>? Refused { get; set; }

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
        if (!g.Valid && mesh.Vertices.Length > 0) Refused?.Invoke("mesh " + mesh.Name + " not drawn: its indices do not fit its " + mesh.Vertices.Length + " vertices");
        g.Triangles = g.Valid ? g.Mesh.TriangleCount : 0;
        (g.HasGround, g.HasWorn, g.HasGlass) = SurfacesOf(mesh);
        return g.Valid ? g : null;
    }

    /// <summary>Whether the current version of <paramref name="mesh"/> is on the GPU already.</summary>
    public bool IsUploaded(PMesh mesh) => mesh.GpuHandle is GpuMesh g && ReferenceEquals(g.Owner, this) && g.Version == mesh.Version;

    /// <summary>Whether <paramref name="mesh"/> has been cut into its parts for its current version.</summary>
    public bool HasParts(PMesh mesh) => _parts.TryGetValue(mesh, out var cut) && cut.Version == mesh.Version;

    /// <summary>Frees the parts <paramref name="mesh"/> was cut into (they are cut again when next drawn).</summary>
    public void ReleaseParts(PMesh mesh)
    {
        if (!_parts.Remove(mesh, out var cut)) return;
        foreach (var part in cut.Parts) Release(part);
    }

    /// <summary>The uploaded sub-mesh <paramref name="index"/> of <paramref name="mesh"/>, or null when it holds nothing.</summary>
    public GpuMesh? GetPart(PMesh mesh, int index)
    {
        if (!_parts.TryGetValue(mesh, out var cut) || cut.Version != mesh.Version)
        {
            if (cut.Parts != null) foreach (var old in cut.Parts) Release(old);
            var parts = new PMesh[mesh.SubMeshCount];
            for (int i = 0; i < parts.Length; i++) parts[i] = mesh.ExtractSubMesh(i);
            cut = (mesh.Version, parts);
            _parts[mesh] = cut;
        }
        return (uint)index < (uint)cut.Parts.Length ? Get(cut.Parts[index]) : null;
    }

    /// <summary>Frees a mesh made for this cache only (merged chunks, sub-mesh parts).</summary>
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

    // The vertex alphas name each face's surface (see SurfaceAtlas).
    internal static (bool Ground, bool Worn, bool Glass) SurfacesOf(PMesh mesh)
    {
        bool ground = false, worn = false, glass = false;
        foreach (uint c in mesh.Colors)
        {
            int a = (int)(c >> 24);
            // The shader takes every alpha below the first layer's for ground, and any wear above
            // the least (a blend weight of 0.01) for a path.
            ground |= a < Hoskra.Platform.SurfaceAtlas.FirstLayerAlpha;
            worn |= a < Hoskra.Platform.SurfaceAtlas.FirstLayerAlpha && a > Hoskra.Platform.SurfaceAtlas.GroundAlphaMin;
            glass |= a == SceneShaders.GlassAlpha;
        }
        return (ground, worn, glass);
    }

    internal static unsafe bool Build(PMesh src, out RMesh dst)
    {
        dst = default;
        if (!MeshUpload.TryMeasure(src, out int n, out int triangles, out bool keepIndices)) return false;
        bool hasUv = src.UVs != null && src.UVs.Length == src.Vertices.Length;
        var m = new RMesh(n, triangles);
        m.AllocVertices(); m.AllocNormals(); m.AllocColors();
        if (hasUv) m.AllocTexCoords();
        if (keepIndices) m.AllocIndices();
        // Written straight into raylib's buffers: an upload makes no garbage.
        MeshUpload.Fill(src, m.VerticesAs<Vector3>(), m.NormalsAs<Vector3>(), m.ColorsAs<uint>(),
            hasUv ? m.TexCoordsAs<Vector2>() : Span<Vector2>.Empty, keepIndices ? m.IndicesAs<ushort>() : Span<ushort>.Empty);
        Raylib.UploadMesh(ref m, false);
        dst = m;
        return true;
    }

    public void Dispose()
    {
        foreach (var g in _all) if (g.Valid) { Raylib.UnloadMesh(g.Mesh); g.Valid = false; }
        _all.Clear();
        _parts.Clear();
    }
}
