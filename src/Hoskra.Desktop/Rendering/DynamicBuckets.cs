using System.Numerics;
using Hoskra.Platform;
using PMesh = Hoskra.Platform.Mesh;

namespace Hoskra.Desktop;

/// <summary>
/// Moving renderers that share one small mesh and one plain material (shot marks, spent shells,
/// debris): gathered per frame after culling, so a crowd of them is one instanced call instead of
/// a call each, lantern flames included. Only what the instanced shader draws the same as the
/// one-by-one shader joins: opaque, untextured, one material over the whole mesh, not mirrored.
/// </summary>
internal sealed class DynamicBuckets
{
    /// <summary>Fewer copies than this are drawn one by one: an instanced call costs more to set up.</summary>
    public const int MinCopies = 3;
    /// <summary>Frames a bucket may go unfilled before it goes back to the pool for another mesh and material.</summary>
    public const int IdleFrames = 60;
    /// <summary>
    /// Buckets made up front: new pairs (a copy's own material, a new effect) come and go in play, and a
    /// fight alone shows about fifty (every part of every kind of zombie, near and coarse).
    /// </summary>
    public const int Prepared = 128;

    private sealed class Bucket
    {
        public readonly InstanceGroup Group = new();
        public readonly List<MeshRenderer> Renderers = new(16);
        public (PMesh, Material) Key;
        public int LastFilled;
    }

    private readonly Dictionary<(PMesh, Material), Bucket> _buckets = new(Prepared);
    private readonly Stack<Bucket> _free = new(Prepared);
    private readonly List<Bucket> _filled = new(Prepared);
    private readonly List<InstanceGroup> _used = new(Prepared);
    private readonly List<(PMesh, Material)> _idle = new(Prepared);
    private int _frame;

    public DynamicBuckets()
    {
        for (int i = 0; i < Prepared; i++) _free.Push(new Bucket());
    }

    /// <summary>The buckets filled this frame, in the order they were first filled.</summary>
    public IReadOnlyList<InstanceGroup> Used => _used;

    /// <summary>Buckets waiting for a mesh and material (a new pair takes one without allocating).</summary>
    public int FreeCount => _free.Count;

    public static bool CanJoin(MeshRenderer r, PMesh mesh, in Matrix4x4 world)
    {
        if (r.MaterialCount != 1 || mesh.SubMeshCount != 1 || mesh.TriangleCount > StaticBatches.InstanceMaxTriangles) return false;
        var m = r.GetSharedMaterial(0);
        if (m.Transparent || m.Texture != null || m.Additive) return false;
        return world.GetDeterminant() > 0f;
    }

    public void BeginFrame()
    {
        for (int i = 0; i < _filled.Count; i++)
        {
            _filled[i].Group.VisibleCount = 0;
            _filled[i].Renderers.Clear();
        }
        _filled.Clear();
        _used.Clear();
        if (++_frame % IdleFrames != 0) return;
        // Pairs not seen for a while (a copy whose own material is gone, an effect no longer shown) free their bucket.
        foreach (var kv in _buckets)
            if (_frame - kv.Value.LastFilled >= IdleFrames) _idle.Add(kv.Key);
        for (int i = 0; i < _idle.Count; i++)
        {
            var b = _buckets[_idle[i]];
            _buckets.Remove(_idle[i]);
            b.Key = default;
            b.Group.Mesh = null!;
            b.Group.Look = null;
            _free.Push(b);
        }
        _idle.Clear();
    }

    /// <summary>Adds a visible copy at <paramref name="depth"/> in front of the eye.</summary>
    public void Add(MeshRenderer r, PMesh mesh, in Matrix4x4 world, Vector3 centre, float radius, float depth)
    {
        var material = r.GetSharedMaterial(0);
        var key = (mesh, material);
        if (!_buckets.TryGetValue(key, out var b))
        {
            b = _free.Count > 0 ? _free.Pop() : new Bucket();
            b.Key = key;
            b.Group.Mesh = mesh;
            b.Group.Look = material;
            _buckets[key] = b;
        }
        var g = b.Group;
        g.Layer = r.SceneObject.Layer;
        if (g.VisibleCount == 0) { _filled.Add(b); _used.Add(g); b.LastFilled = _frame; }
        int k = g.VisibleCount++;
        if (g.Matrices.Length <= k)
        {
            int n = g.Matrices.Length * 2;
            Array.Resize(ref g.Matrices, n);
            Array.Resize(ref g.Spheres, n);
            Array.Resize(ref g.Visible, n);
            Array.Resize(ref g.Keys, n);
        }
        var m = world;
        var tint = material.Color;
        m.M14 = tint.R; m.M24 = tint.G; m.M34 = tint.B;
        m.M44 = 1f + MathF.Max(mesh.Sway, 0f);
        g.Matrices[k] = ViewMath.ForRaylib(m);
        g.Spheres[k] = new Vector4(centre, radius);
        g.Keys[k] = new DepthKey { Depth = depth, Index = k };
        b.Renderers.Add(r);
    }

    /// <summary>The renderers gathered this frame into bucket <paramref name="index"/> of <see cref="Used"/>, in the order they came.</summary>
    public List<MeshRenderer> RenderersAt(int index) => _filled[index].Renderers;

    /// <summary>Orders a bucket's copies near to far into its visible list, ready for an instanced draw.</summary>
    public static void Prepare(InstanceGroup g)
    {
        int n = g.VisibleCount;
        DepthKey.SortNearFirst(g.Keys, n);
        for (int k = 0; k < n; k++) g.Visible[k] = g.Matrices[g.Keys[k].Index];
    }
}
