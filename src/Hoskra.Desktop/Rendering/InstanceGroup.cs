using System.Numerics;
using PMesh = Hoskra.Platform.Mesh;

namespace Hoskra.Desktop;

/// <summary>
/// Copies of one shared mesh on one layer (the trees), drawn in one instanced call after culling;
/// with a coarser mesh (taken from the first copy's renderer), the far copies in a second call.
/// </summary>
internal sealed class InstanceGroup
{
    public PMesh Mesh = null!;
    /// <summary>The coarser mesh drawn for the copies farther than <see cref="LodDistance"/> (null: none).</summary>
    public PMesh? FarMesh;
    public float LodDistance;
    public int Layer;
    /// <summary>Whether the copies cast the torch's shadow.</summary>
    public bool Casts;
    /// <summary>The one material a bucket of moving copies shares, its glow and unlit flag drawn too (null for the static groups).</summary>
    public Hoskra.Platform.Material? Look;
    public readonly List<StaticEntry> Members = new();
    public Matrix4x4[] Matrices = new Matrix4x4[16];   // raylib order, tint in the projective row
    public Vector4[] Spheres = new Vector4[16];         // world centre and radius
    public Matrix4x4[] Visible = new Matrix4x4[16];
    public DepthKey[] Keys = new DepthKey[16];
    /// <summary>The copies of one shader's run, filled per frame.</summary>
    public Matrix4x4[] Runs = new Matrix4x4[16];
    /// <summary>The copies inside the torch's shadow map (static groups only: sized at their first shadow pass).</summary>
    public Matrix4x4[] Casters = [], FarCasters = [];
    public LitFeatures[] RunFeatures = new LitFeatures[16];
    public bool[] RunFar = new bool[16];
    public int[] RunPoints = new int[16];
    /// <summary>How many of <see cref="Visible"/> this frame fills.</summary>
    public int VisibleCount;
    /// <summary>Beyond this distance the copies are not drawn (0: as far as the view reaches); the farthest any member asks for.</summary>
    public float DrawDistance;
    /// <summary>Beyond this distance the copies cast no shadow (0: wherever they are drawn); the farthest any member asks for.</summary>
    public float ShadowDistance;

    public void Add(StaticEntry e)
    {
        e.Group = this;
        e.GroupSlot = Members.Count;
        if (Members.Count == 0)
        {
            FarMesh = e.Renderer.LodMesh;
            LodDistance = e.Renderer.LodDistance;
        }
        float reach = e.Renderer.DrawDistance;
        DrawDistance = Members.Count == 0 ? reach : (DrawDistance <= 0f || reach <= 0f ? 0f : MathF.Max(DrawDistance, reach));
        float shade = e.Renderer.ShadowDistance;
        ShadowDistance = Members.Count == 0 ? shade : (ShadowDistance <= 0f || shade <= 0f ? 0f : MathF.Max(ShadowDistance, shade));
        Members.Add(e);
        if (Matrices.Length < Members.Count)
        {
            int n = Matrices.Length * 2;
            Array.Resize(ref Matrices, n);
            Array.Resize(ref Spheres, n);
            Array.Resize(ref Visible, n);
            Array.Resize(ref Keys, n);
        }
        Set(e);
    }

    public void Set(StaticEntry e)
    {
        var world = e.Renderer.Transform.LocalToWorld;
        var m = world;
        var tint = e.Tints[0];
        m.M14 = tint.R; m.M24 = tint.G; m.M34 = tint.B;
        // The corner of the projective row says how much the wind bends this mesh.
        m.M44 = 1f + MathF.Max(e.Mesh.Sway, 0f);
        Matrices[e.GroupSlot] = ViewMath.ForRaylib(m);
        var b = e.Mesh.Bounds.Transformed(world);
        Spheres[e.GroupSlot] = new Vector4(b.Center, b.Extents.Length());
    }

    public void Remove(StaticEntry e)
    {
        int i = e.GroupSlot, last = Members.Count - 1;
        if (i < 0 || i > last || !ReferenceEquals(Members[i], e)) return;
        if (i != last)
        {
            var moved = Members[last];
            Members[i] = moved;
            moved.GroupSlot = i;
            Matrices[i] = Matrices[last];
            Spheres[i] = Spheres[last];
        }
        Members.RemoveAt(last);
        e.Group = null;
        e.GroupSlot = -1;
    }
}
