using System.Numerics;
using Hoskra.Platform;
using PMesh = Hoskra.Platform.Mesh;

namespace Hoskra.Desktop;

/// <summary>
/// The static part of the scene. Renderers that share a small mesh with many others become
/// instanced groups; everything else is merged, triangle by triangle, into chunks of a ground
/// grid, so the terrain and the house are culled piece by piece. Groups and chunks hold one layer
/// each, so a camera that leaves a layer out skips them whole. Changes (a static renderer added,
/// removed, moved, recoloured or put on another layer) rebuild only the chunks they touch. A
/// renderer with a coarser mesh (the terrain's pieces) is a chunk of its own, so its two meshes
/// swap whole with the distance and never leave a gap against a neighbour.
/// </summary>
internal sealed class StaticBatches
{
    public const float CellSize = 16f;
    public const int InstanceMinCopies = 6;
    public const int InstanceMaxTriangles = 600;
    /// <summary>Changes after which a static renderer is drawn one by one instead of rebuilding its chunk each time.</summary>
    public const int RestlessAfter = 3;

    private readonly GpuMeshCache _gpu;
    private readonly List<StaticEntry> _entries = new();
    private readonly List<StaticEntry> _pending = new();
    private readonly Dictionary<PMesh, int> _meshUse = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(PMesh Mesh, int Layer, bool Casts), InstanceGroup> _groups = new();
    public readonly List<InstanceGroup> GroupList = new();
    private readonly Dictionary<(long Cell, int Layer, bool Casts), Chunk> _chunks = new();
    public readonly List<Chunk> ChunkList = new();
    private readonly List<Chunk> _dirty = new();
    private readonly List<StaticEntry> _rebuildMembers = new();
    private int _frame, _stamp;
    /// <summary>Meshes made or first used since the last look: the renderer uploads them at once, not when they first come into view.</summary>
    public readonly List<PMesh> Fresh = new();
    private Chunk?[] _remapChunk = new Chunk?[256];
    private int[] _remapIndex = new int[256];

    public StaticBatches(GpuMeshCache gpu) => _gpu = gpu;

    public int EntryCount => _entries.Count;

    /// <summary>Only plain opaque lit surfaces are merged (every slot that draws); the rest draw one by one.</summary>
    public static bool CanBatch(MeshRenderer r)
    {
        if (!r.Static || r.Mesh == null) return false;
        int slots = DrawnSlots(r);
        for (int i = 0; i < slots; i++)
        {
            var m = r.GetSharedMaterial(i);
            if (m.Transparent || m.Unlit || m.Texture != null) return false;
            var e = m.Emission;
            if (e.R > 0.001f || e.G > 0.001f || e.B > 0.001f) return false;
        }
        return true;
    }

    /// <summary>The material slots that cover a sub-mesh of the renderer's mesh.</summary>
    public static int DrawnSlots(MeshRenderer r) => Math.Min(r.MaterialCount, r.Mesh?.SubMeshCount ?? 0);

    private static bool SameLook(StaticEntry e, MeshRenderer r)
    {
        var mats = e.Materials;
        if (mats.Length != r.MaterialCount) return false;
        for (int i = 0; i < mats.Length; i++)
        {
            var m = r.GetSharedMaterial(i);
            if (!ReferenceEquals(mats[i], m) || e.Tints[i] != m.Color) return false;
        }
        return true;
    }

    public void BeginFrame() => _frame++;

    /// <summary>
    /// Notes a batchable renderer seen this frame and picks up any change to it. Answers false when
    /// the renderer keeps changing and is to be drawn on its own from now on.
    /// </summary>
    public bool Touch(MeshRenderer r)
    {
        var e = r.RenderTag as StaticEntry;
        if (e == null || !ReferenceEquals(e.Renderer, r))
        {
            e = new StaticEntry { Renderer = r };
            r.RenderTag = e;
        }
        if (e.Restless) return false;
        e.Seen = _frame;
        if (e.InBatch)
        {
            if (ReferenceEquals(e.Mesh, r.Mesh) && e.MeshVersion == r.Mesh!.Version && e.TransformVersion == r.Transform.Version
                && e.Layer == r.SceneObject.Layer && e.Casts == r.CastShadows && SameLook(e, r))
                return true;
            Detach(e);
            if (++e.Changes >= RestlessAfter)
            {
                e.Restless = true;
                RemoveEntry(e);
                return false;
            }
        }
        if (e.ListIndex < 0) { e.ListIndex = _entries.Count; _entries.Add(e); }
        e.Mesh = r.Mesh!;
        e.MeshVersion = r.Mesh!.Version;
        e.TransformVersion = r.Transform.Version;
        e.Layer = r.SceneObject.Layer;
        e.Casts = r.CastShadows;
        int slots = r.MaterialCount;
        if (e.Materials.Length != slots) { e.Materials = new Material[slots]; e.Tints = new Color[slots]; }
        for (int i = 0; i < slots; i++)
        {
            var m = r.GetSharedMaterial(i);
            e.Materials[i] = m;
            e.Tints[i] = m.Color;
        }
        e.InBatch = true;
        _pending.Add(e);
        _meshUse[e.Mesh] = (_meshUse.TryGetValue(e.Mesh, out var n) ? n : 0) + 1;
        return true;
    }

    /// <summary>A renderer that is no longer batchable (made dynamic, material changed) leaves its batch.</summary>
    public void Forget(MeshRenderer r)
    {
        if (r.RenderTag is StaticEntry e && ReferenceEquals(e.Renderer, r) && e.InBatch) { Detach(e); RemoveEntry(e); }
    }

    /// <summary>Drops renderers not seen this frame, places new ones and rebuilds changed chunks.</summary>
    public void EndFrame()
    {
        DropUnseen();
        Settle(int.MaxValue);
    }

    /// <summary>Drops the renderers not touched since <see cref="BeginFrame"/>.</summary>
    public void DropUnseen()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Seen != _frame) { if (e.InBatch) Detach(e); RemoveEntry(e); }
        }
    }

    // How far the work of the last touches has got: renderers placed, renderers written into the
    // chunks being rebuilt, chunks finished.
    private int _placed, _emitted, _finished;
    private bool _rebuilding;

    /// <summary>Whether placing and rebuilding is done (see <see cref="Settle"/>).</summary>
    public bool Settled => _pending.Count == 0 && _dirty.Count == 0;

    /// <summary>
    /// Places the renderers touched and rebuilds the chunks they changed, about
    /// <paramref name="triangles"/> triangles of that work per call, and answers whether all of it
    /// is done. A scene being loaded is prepared this way over several frames; the result is the
    /// same as doing it all at once. Nothing may be touched between calls until it answers true.
    /// </summary>
    public bool Settle(int triangles)
    {
        int budget = triangles;
        while (_placed < _pending.Count)
        {
            if (budget <= 0) return false;
            var e = _pending[_placed++];
            if (!e.InBatch || e.ListIndex < 0) continue;
            budget -= e.Mesh.TriangleCount;
            Place(e);
        }
        _pending.Clear();
        _placed = 0;
        if (_dirty.Count == 0) return true;
        if (!_rebuilding) { BeginRebuild(); _rebuilding = true; }
        while (_emitted < _rebuildMembers.Count)
        {
            if (budget <= 0) return false;
            var e = _rebuildMembers[_emitted++];
            budget -= e.Mesh.TriangleCount;
            EmitMember(e);
        }
        while (_finished < _dirty.Count)
        {
            if (budget <= 0) return false;
            var c = _dirty[_finished++];
            budget -= c.Near.I.Count / 3 + c.Far.I.Count / 3;
            Finish(c);
        }
        _dirty.Clear();
        _rebuildMembers.Clear();
        _rebuilding = false;
        _emitted = _finished = 0;
        return true;
    }

    private void Place(StaticEntry e)
    {
        // One tint per instance: only meshes drawn with one material are instanced.
        bool fits = e.Mesh.TriangleCount <= InstanceMaxTriangles && e.Mesh.SubMeshCount == 1;
        var key = (e.Mesh, e.Layer, e.Casts);
        if (fits && (_meshUse[e.Mesh] >= InstanceMinCopies || _groups.ContainsKey(key)))
        {
            if (!_groups.TryGetValue(key, out var g))
            {
                g = new InstanceGroup { Mesh = e.Mesh, Layer = e.Layer, Casts = e.Casts };
                _groups[key] = g;
                GroupList.Add(g);
                Fresh.Add(e.Mesh);
                if (e.Renderer.LodMesh != null) Fresh.Add(e.Renderer.LodMesh);
            }
            g.Add(e);
        }
        else if (e.Renderer.LodMesh != null) PlaceAlone(e);
        else PlaceInChunks(e);
    }

    /// <summary>
    /// Takes over what <paramref name="prepared"/> holds (a scene prepared while it loaded, now
    /// woken) in place of everything this one held; <paramref name="prepared"/> is left empty.
    /// </summary>
    public void TakeOver(StaticBatches prepared)
    {
        prepared.Settle(int.MaxValue);
        Clear();
        // Stamps go on from the larger count, so no entry taken over looks already gathered.
        _stamp = Math.Max(_stamp, prepared._stamp);
        _entries.AddRange(prepared._entries);
        foreach (var (mesh, n) in prepared._meshUse) _meshUse[mesh] = n;
        foreach (var (key, g) in prepared._groups) _groups[key] = g;
        GroupList.AddRange(prepared.GroupList);
        foreach (var (key, c) in prepared._chunks) _chunks[key] = c;
        ChunkList.AddRange(prepared.ChunkList);
        Fresh.AddRange(prepared.Fresh);
        // Every entry counts as seen in the frame before this one's next.
        foreach (var e in _entries) e.Seen = _frame;
        prepared._entries.Clear(); prepared._meshUse.Clear(); prepared._groups.Clear(); prepared.GroupList.Clear();
        prepared._chunks.Clear(); prepared.ChunkList.Clear(); prepared.Fresh.Clear();
    }

    private void RemoveEntry(StaticEntry e)
    {
        int i = e.ListIndex, last = _entries.Count - 1;
        if (i < 0 || i > last) return;
        if (i != last) { _entries[i] = _entries[last]; _entries[i].ListIndex = i; }
        _entries.RemoveAt(last);
        e.ListIndex = -1;
    }

    private void Detach(StaticEntry e)
    {
        e.InBatch = false;
        if (_meshUse.TryGetValue(e.Mesh, out var n)) { if (n <= 1) _meshUse.Remove(e.Mesh); else _meshUse[e.Mesh] = n - 1; }
        if (e.Group != null) e.Group.Remove(e);
        foreach (var c in e.Chunks)
        {
            c.Members.Remove(e);
            MarkDirty(c);
        }
        e.Chunks.Clear();
        e.TriCells = null;
        _pending.Remove(e);
    }

    private void MarkDirty(Chunk c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        _dirty.Add(c);
    }

    private static long CellKey(float x, float z)
    {
        long cx = (long)MathF.Floor(x / CellSize), cz = (long)MathF.Floor(z / CellSize);
        return (cx << 32) ^ (cz & 0xFFFFFFFFL);
    }

    private void PlaceInChunks(StaticEntry e)
    {
        var mesh = e.Mesh;
        var world = e.Renderer.Transform.LocalToWorld;
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        int tris = idx.Length / 3;
        int slots = e.Materials.Length;
        var cells = new long[tris];
        for (int t = 0; t < tris; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            bool drawn = slots >= mesh.SubMeshCount || mesh.SubMeshOf(t) < slots;
            if (!drawn || (uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) { cells[t] = long.MinValue; continue; }
            var centre = Vector3.Transform((v[a] + v[b] + v[c]) / 3f, world);
            long key = CellKey(centre.X, centre.Z);
            cells[t] = key;
            if (!_chunks.TryGetValue((key, e.Layer, e.Casts), out var chunk))
            {
                chunk = new Chunk { Key = key, Layer = e.Layer, Casts = e.Casts, Dirty = false };
                _chunks[(key, e.Layer, e.Casts)] = chunk;
                ChunkList.Add(chunk);
            }
            if (!e.Chunks.Contains(chunk)) { e.Chunks.Add(chunk); chunk.Members.Add(e); }
            MarkDirty(chunk);
        }
        e.TriCells = cells;
    }

    private void PlaceAlone(StaticEntry e)
    {
        var chunk = new Chunk { Alone = e, Layer = e.Layer, Casts = e.Casts, Dirty = false, LodDistance = e.Renderer.LodDistance };
        ChunkList.Add(chunk);
        e.Chunks.Add(chunk);
        chunk.Members.Add(e);
        MarkDirty(chunk);
    }

    private void BeginRebuild()
    {
        _stamp++;
        _rebuildMembers.Clear();
        foreach (var c in _dirty)
        {
            c.Near.Clear();
            c.Far.Clear();
            foreach (var m in c.Members)
                if (m.Stamp != _stamp) { m.Stamp = _stamp; _rebuildMembers.Add(m); }
        }
    }

    private void EmitMember(StaticEntry e)
    {
        if (e.Chunks.Count == 1 && e.Chunks[0].Alone == e)
        {
            var lod = e.Renderer.LodMesh;
            Emit(e, e.Mesh, null, e.Chunks[0], far: false);
            if (lod != null) Emit(e, lod, null, e.Chunks[0], far: true);
        }
        else if (e.TriCells != null) Emit(e, e.Mesh, e.TriCells, null, far: false);
    }

    // Appends the triangles of one renderer's mesh to the dirty chunks they fall in (or all to the
    // chunk it holds alone), in world space with the colour of each triangle's material baked into
    // the vertex colours.
    private void Emit(StaticEntry e, PMesh mesh, long[]? cells, Chunk? alone, bool far)
    {
        var world = e.Renderer.Transform.LocalToWorld;
        Matrix4x4.Invert(world, out var inv);
        var normalM = Matrix4x4.Transpose(inv);
        bool mirrored = world.GetDeterminant() < 0;
        var v = mesh.Vertices; var n = mesh.Normals; var col = mesh.Colors; var idx = mesh.Indices;
        if (_remapChunk.Length < v.Length) { _remapChunk = new Chunk?[v.Length]; _remapIndex = new int[v.Length]; }
        Array.Clear(_remapChunk, 0, v.Length);
        var tints = e.Tints;
        bool split = mesh.SubMeshCount > 1;
        int tris = cells?.Length ?? idx.Length / 3;
        int slots = e.Materials.Length;
        Chunk? last = null; long lastKey = long.MinValue;
        for (int t = 0; t < tris; t++)
        {
            Chunk? chunk;
            if (cells == null)
            {
                chunk = alone;
                bool drawn = slots >= mesh.SubMeshCount || mesh.SubMeshOf(t) < slots;
                int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
                if (!drawn || (uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
            }
            else
            {
                long key = cells[t];
                if (key == long.MinValue) continue;
                if (key == lastKey) chunk = last;
                else { _chunks.TryGetValue((key, e.Layer, e.Casts), out chunk); last = chunk; lastKey = key; }
            }
            if (chunk == null || !chunk.Dirty) continue;
            var into = far ? chunk.Far : chunk.Near;
            var tint = tints[split ? Math.Min(mesh.SubMeshOf(t), tints.Length - 1) : 0];
            for (int k = 0; k < 3; k++)
            {
                int src = idx[t * 3 + (mirrored && k > 0 ? 3 - k : k)];
                if (ReferenceEquals(_remapChunk[src], chunk)) { into.I.Add(_remapIndex[src]); continue; }
                int dst = into.V.Count;
                into.V.Add(Vector3.Transform(v[src], world));
                into.N.Add(GameMath.Normalized(Vector3.TransformNormal(src < n.Length ? n[src] : Vector3.UnitY, normalM)));
                into.C.Add(Multiply(src < col.Length ? col[src] : 0xFFFFFFFFu, tint));
                into.I.Add(dst);
                _remapChunk[src] = chunk;
                _remapIndex[src] = dst;
            }
        }
    }

    private static uint Multiply(uint rgba, Color c)
    {
        static uint Ch(uint v, int shift, float k) => (uint)Math.Clamp((int)(((v >> shift) & 0xFF) * k + 0.5f), 0, 255) << shift;
        return Ch(rgba, 0, c.R) | Ch(rgba, 8, c.G) | Ch(rgba, 16, c.B) | Ch(rgba, 24, c.A);
    }

    private void Finish(Chunk c)
    {
        c.Dirty = false;
        if (c.Mesh != null) { _gpu.Release(c.Mesh); c.Mesh = null; }
        if (c.FarMesh != null) { _gpu.Release(c.FarMesh); c.FarMesh = null; }
        c.Triangles = c.Near.I.Count / 3;
        c.FarTriangles = c.Far.I.Count / 3;
        if (c.Alone != null && c.Members.Count == 0)
        {
            // Its renderer left: the chunk goes with it.
            ChunkList.Remove(c);
            return;
        }
        if (c.Triangles == 0) return;
        c.Mesh = Build(c.Near);
        c.Center = c.Mesh.Bounds.Center;
        c.Radius = c.Mesh.Bounds.Extents.Length();
        if (c.FarTriangles > 0) c.FarMesh = Build(c.Far);
    }

    private PMesh Build(ChunkBuffers b)
    {
        var mesh = new PMesh { Name = "chunk", Vertices = b.V.ToArray(), Normals = b.N.ToArray(), Colors = b.C.ToArray(), Indices = b.I.ToArray() };
        mesh.RecalculateBounds();
        Fresh.Add(mesh);
        return mesh;
    }

    public void Clear()
    {
        foreach (var c in ChunkList)
        {
            if (c.Mesh != null) _gpu.Release(c.Mesh);
            if (c.FarMesh != null) _gpu.Release(c.FarMesh);
        }
        foreach (var e in _entries) { e.InBatch = false; e.ListIndex = -1; e.Group = null; e.Chunks.Clear(); }
        _entries.Clear(); _pending.Clear(); _meshUse.Clear(); _groups.Clear(); GroupList.Clear(); _chunks.Clear(); ChunkList.Clear(); _dirty.Clear();
        _rebuildMembers.Clear(); Fresh.Clear();
        _placed = _emitted = _finished = 0;
        _rebuilding = false;
    }
}
