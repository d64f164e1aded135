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
    private const int MaxBuckets = 256;

    private readonly Dictionary<(PMesh, Material), InstanceGroup> _buckets = new();
    private readonly List<InstanceGroup> _used = new();
    private readonly Dictionary<InstanceGroup, List<MeshRenderer>> _renderers = new(ReferenceEqualityComparer.Instance);

    /// <summary>The buckets filled this frame, in the order they were first filled.</summary>
    public IReadOnlyList<InstanceGroup> Used => _used;

    public static bool CanJoin(MeshRenderer r, PMesh mesh, in Matrix4x4 world)
    {
        if (r.MaterialCount != 1 || mesh.SubMeshCount != 1 || mesh.TriangleCount > StaticBatches.InstanceMaxTriangles) return false;
        var m = r.GetSharedMaterial(0);
        if (m.Transparent || m.Texture != null || m.Additive) return false;
        return world.GetDeterminant() > 0f;
    }

    public void BeginFrame()
    {
        for (int i = 0; i < _used.Count; i++)
        {
            _used[i].VisibleCount = 0;
            _renderers[_used[i]].Clear();
        }
        _used.Clear();
        if (_buckets.Count > MaxBuckets) { _buckets.Clear(); _renderers.Clear(); }
    }

    /// <summary>Adds a visible copy at <paramref name="depth"/> in front of the eye.</summary>
    public void Add(MeshRenderer r, PMesh mesh, in Matrix4x4 world, Vector3 centre, float radius, float depth)
    {
        var material = r.GetSharedMaterial(0);
        if (!_buckets.TryGetValue((mesh, material), out var g))
        {
            g = new InstanceGroup { Mesh = mesh, Layer = r.SceneObject.Layer, Look = material };
            _buckets[(mesh, material)] = g;
            _renderers[g] = new List<MeshRenderer>();
        }
        if (g.VisibleCount == 0) _used.Add(g);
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
        _renderers[g].Add(r);
    }

    /// <summary>The renderers gathered into a bucket this frame, in the order they came.</summary>
    public List<MeshRenderer> RenderersOf(InstanceGroup g) => _renderers[g];

    /// <summary>Orders a bucket's copies near to far into its visible list, ready for an instanced draw.</summary>
    public static void Prepare(InstanceGroup g)
    {
        int n = g.VisibleCount;
        DepthKey.SortNearFirst(g.Keys, n);
        for (int k = 0; k < n; k++) g.Visible[k] = g.Matrices[g.Keys[k].Index];
    }
}
