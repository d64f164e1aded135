using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>What the bake reads besides the ground: the agent's size and the extra areas.</summary>
internal readonly record struct NavBakeSettings(float CellSize, float AgentRadius, float AgentHeight, float StepHeight, float MaxSlopeDegrees, int MaxCells);

/// <summary>
/// Builds a <see cref="NavGrid"/>: ground heights and slopes first, then floor boxes raise cells
/// (lowest first, so stacked steps climb), then every obstacle blocks the cells within the agent's
/// radius whose standing body it would touch, then the moves between neighbours and the connected areas.
/// </summary>
internal static class NavGridBaker
{
    /// <summary>An oriented box in world space: centre, unit axes and half extents along them.</summary>
    internal struct Obb
    {
        public Vector3 C, U0, U1, U2;
        public float E0, E1, E2;
        public float Top => C.Y + MathF.Abs(U0.Y) * E0 + MathF.Abs(U1.Y) * E1 + MathF.Abs(U2.Y) * E2;
    }

    /// <summary>An inclusive rectangle of cells; empty when a lower bound passes its upper one.</summary>
    internal struct Rect
    {
        public int X0, X1, Z0, Z1;
        public Rect(int x0, int x1, int z0, int z1) { X0 = x0; X1 = x1; Z0 = z0; Z1 = z1; }
        public static Rect None => new(0, -1, 0, -1);
        public bool IsEmpty => X0 > X1 || Z0 > Z1;
        public bool Same(in Rect o) => X0 == o.X0 && X1 == o.X1 && Z0 == o.Z0 && Z1 == o.Z1;
        public bool Overlaps(in Rect o) => !IsEmpty && !o.IsEmpty && X0 <= o.X1 && o.X0 <= X1 && Z0 <= o.Z1 && o.Z0 <= Z1;
        public Rect Union(in Rect o) => IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Max(X1, o.X1), Math.Min(Z0, o.Z0), Math.Max(Z1, o.Z1));
        public Rect Clip(in Rect o) => new(Math.Max(X0, o.X0), Math.Min(X1, o.X1), Math.Max(Z0, o.Z0), Math.Min(Z1, o.Z1));
        public Rect Grow(int n, NavGrid g) => IsEmpty ? this : new(Math.Max(0, X0 - n), Math.Min(g.Width - 1, X1 + n), Math.Max(0, Z0 - n), Math.Min(g.Depth - 1, Z1 + n));
        public static Rect All(NavGrid g) => new(0, g.Width - 1, 0, g.Depth - 1);
    }

    /// <summary>
    /// What one obstacle blocks: a box grown by the agent's radius, or an upright disc of
    /// radius + agent radius between two heights; and the cells that it can reach.
    /// </summary>
    internal struct Obstacle
    {
        public bool Upright;
        public Obb Box;
        public Vector3 Center;
        public float Reach, Bottom, Top;
        public Rect Cells;
    }

    /// <summary>Buffers a bake reuses from one bake to the next, so re-bakes make no garbage.</summary>
    internal sealed class Buffers
    {
        public float[] Below = Array.Empty<float>(), Above = Array.Empty<float>();
        public int[] Queue = Array.Empty<int>(), Local = Array.Empty<int>();
        public readonly List<(Obb Box, float Top)> Floors = new();
        public readonly List<int> Comps = new(), RingLabels = new();
        public readonly List<(int From, int To)> Joined = new();
    }

    /// <summary>
    /// The whole grid from the ground, the areas and the active obstacles. <paramref name="reuse"/>
    /// is filled again when it has the shape this bake needs; <paramref name="shapes"/> receives the
    /// blocking shape of each obstacle, index for index.
    /// </summary>
    public static NavGrid Bake(NavBakeSettings s, HeightField? ground, List<Collider> obstacles, List<Bounds> walkableAreas, List<Bounds> blockedAreas,
        NavGrid? reuse, Buffers buf, List<Obstacle> shapes)
    {
        // Extent: the ground plus any explicit walkable areas.
        bool any = false;
        float minX = 0, minZ = 0, maxX = 0, maxZ = 0;
        void Grow(float x0, float z0, float x1, float z1)
        {
            if (!any) { minX = x0; minZ = z0; maxX = x1; maxZ = z1; any = true; return; }
            minX = MathF.Min(minX, x0); minZ = MathF.Min(minZ, z0); maxX = MathF.Max(maxX, x1); maxZ = MathF.Max(maxZ, z1);
        }
        if (ground != null) Grow(ground.Origin.X, ground.Origin.Y, ground.Origin.X + ground.Size, ground.Origin.Y + ground.Size);
        foreach (var a in walkableAreas) Grow(a.Min.X, a.Min.Z, a.Max.X, a.Max.Z);
        float cell = MathF.Max(0.05f, s.CellSize);
        float area = (maxX - minX) * (maxZ - minZ);
        if (area / (cell * cell) > s.MaxCells) cell = MathF.Sqrt(area / s.MaxCells) * 1.001f;
        int w = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        int d = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
        NavGrid g;
        if (reuse != null && reuse.SameShape(minX, minZ, cell, w, d, ground))
        {
            g = reuse;
            Array.Clear(g.Height); Array.Clear(g.Flags); Array.Clear(g.BaseFlags); Array.Clear(g.Moves); Array.Clear(g.Area);
        }
        else g = new NavGrid(minX, minZ, cell, w, d, ground);
        var all = Rect.All(g);

        BakeGround(g, s, ground, buf, all);
        RaiseAreas(g, walkableAreas, all);

        // Floors: boxes whose top an agent can step onto, lowest first (ties in a fixed order, so
        // the result never depends on the order the colliders were found in).
        var boxes = buf.Floors;
        boxes.Clear();
        foreach (var c in obstacles)
            if (c is BoxCollider b) { var o = BoxObb(b); boxes.Add((o, o.Top)); }
        boxes.Sort(FloorOrder);
        foreach (var (box, _) in boxes) RaiseFloor(g, s, box);
        Array.Copy(g.Flags, g.BaseFlags, g.Flags.Length);

        // Obstacles block with the agent's radius; blocked areas block as given.
        shapes.Clear();
        foreach (var c in obstacles)
        {
            ShapeOf(g, s, c, out var o);
            shapes.Add(o);
            Block(g, s, o, all);
        }
        BlockAreas(g, blockedAreas, all);

        BuildMoves(g, s.StepHeight, all);
        g.WalkableCount = CountWalkable(g, all);
        LabelAreas(g, buf);
        return g;
    }

    private static readonly Comparison<(Obb Box, float Top)> FloorOrder = static (p, q) =>
    {
        int k = p.Top.CompareTo(q.Top);
        if (k == 0) k = p.Box.C.X.CompareTo(q.Box.C.X);
        if (k == 0) k = p.Box.C.Z.CompareTo(q.Box.C.Z);
        if (k == 0) k = p.Box.C.Y.CompareTo(q.Box.C.Y);
        return k;
    };

    /// <summary>The cells the floor rule of a box reads: its cells, a cell around them, and their neighbours.</summary>
    public static Rect FloorReach(NavGrid g, BoxCollider b)
    {
        var box = BoxObb(b);
        HorizontalReach(box, out float rx, out float rz);
        CellRange(g, box.C.X, box.C.Z, rx + 2 * g.Cell, rz + 2 * g.Cell, out int x0, out int x1, out int z0, out int z1);
        return new Rect(x0, x1, z0, z1);
    }

    /// <summary>
    /// Bakes the surface of <paramref name="region"/> again: ground, walkable areas and the given
    /// floor boxes (every box that may be floor and whose <see cref="FloorReach"/> meets the region,
    /// which the caller has made lie inside it), in the whole bake's order; then the flags before
    /// blocking are kept. The caller blocks the region again with <see cref="Rebake"/>.
    /// </summary>
    public static void RebakeSurface(NavGrid g, NavBakeSettings s, Rect region, List<BoxCollider> floors, List<Bounds> walkableAreas, Buffers buf)
    {
        region = region.Clip(Rect.All(g));
        if (region.IsEmpty) return;
        for (int z = region.Z0; z <= region.Z1; z++)
        {
            int row = z * g.Width + region.X0, n = region.X1 - region.X0 + 1;
            Array.Clear(g.Height, row, n);
            Array.Clear(g.Flags, row, n);
        }
        BakeGround(g, s, g.Ground, buf, region);
        RaiseAreas(g, walkableAreas, region);
        var boxes = buf.Floors;
        boxes.Clear();
        foreach (var b in floors) { var o = BoxObb(b); boxes.Add((o, o.Top)); }
        boxes.Sort(FloorOrder);
        foreach (var (box, _) in boxes) RaiseFloor(g, s, box);
        for (int z = region.Z0; z <= region.Z1; z++)
            Array.Copy(g.Flags, z * g.Width + region.X0, g.BaseFlags, z * g.Width + region.X0, region.X1 - region.X0 + 1);
    }

    /// <summary>
    /// Bakes again only the cells of <paramref name="region"/> after obstacles that are never floor
    /// changed there: the flags start again from the floors, every obstacle reaching the region
    /// blocks anew, then the moves around the region. With <see cref="Relabel"/> after it, the result
    /// is the grid a whole bake of the same scene gives.
    /// </summary>
    public static void Rebake(NavGrid g, NavBakeSettings s, Rect region, List<Obstacle> shapes, List<Bounds> blockedAreas)
    {
        region = region.Clip(Rect.All(g));
        if (region.IsEmpty) return;
        g.WalkableCount -= CountWalkable(g, region);
        for (int z = region.Z0; z <= region.Z1; z++)
            Array.Copy(g.BaseFlags, z * g.Width + region.X0, g.Flags, z * g.Width + region.X0, region.X1 - region.X0 + 1);
        for (int k = 0; k < shapes.Count; k++)
            if (shapes[k].Cells.Overlaps(region)) Block(g, s, shapes[k], region);
        BlockAreas(g, blockedAreas, region);
        g.WalkableCount += CountWalkable(g, region);
        BuildMoves(g, s.StepHeight, region.Grow(2, g));
    }

    /// <summary>Labels the areas again after re-bakes whose cells all lie in <paramref name="region"/>.</summary>
    public static void Relabel(NavGrid g, Buffers buf, Rect region) => RelabelAround(g, buf, region.Clip(Rect.All(g)).Grow(2, g));

    private static int CountWalkable(NavGrid g, in Rect r)
    {
        int n = 0;
        for (int z = r.Z0; z <= r.Z1; z++)
            for (int x = r.X0; x <= r.X1; x++) n += g.Flags[z * g.Width + x] & NavGrid.Walkable;
        return n;
    }

    /// <summary>
    /// False when the box can never be floor over this grid: even its lowest top stands more than a
    /// step above the highest surface around it, so it only ever blocks and a local re-bake is exact.
    /// </summary>
    public static bool MayBeFloor(NavGrid g, NavBakeSettings s, BoxCollider b)
    {
        var box = BoxObb(b);
        var r = FloorReach(g, b);
        int x0 = r.X0, x1 = r.X1, z0 = r.Z0, z1 = r.Z1;
        float high = float.NegativeInfinity, lowTop = float.PositiveInfinity;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int i = z * g.Width + x;
                high = MathF.Max(high, g.Height[i]);
                if (VerticalSpan(box, g.CenterX(x), g.CenterZ(z), out _, out float top)) lowTop = MathF.Min(lowTop, top);
            }
        return float.IsFinite(lowTop) && lowTop - high <= s.StepHeight;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BakeGround(NavGrid g, NavBakeSettings s, HeightField? ground, Buffers buf, in Rect r)
    {
        if (ground == null) return;
        float maxGrad = MathF.Tan(Math.Clamp(s.MaxSlopeDegrees, 0, 89.9f) * GameMath.Deg2Rad);
        // Heights at cell corners, one row kept, so each cell's slope costs no extra samples.
        if (buf.Below.Length != g.Width + 1) { buf.Below = new float[g.Width + 1]; buf.Above = new float[g.Width + 1]; }
        var below = buf.Below;
        var above = buf.Above;
        float gx0 = ground.Origin.X, gz0 = ground.Origin.Y, gx1 = gx0 + ground.Size, gz1 = gz0 + ground.Size;
        for (int x = r.X0; x <= r.X1 + 1; x++) below[x] = ground.SampleHeight(g.OriginX + x * g.Cell, g.OriginZ + r.Z0 * g.Cell);
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            float zc = g.CenterZ(z), zTop = g.OriginZ + (z + 1) * g.Cell;
            for (int x = r.X0; x <= r.X1 + 1; x++) above[x] = ground.SampleHeight(g.OriginX + x * g.Cell, zTop);
            int row = z * g.Width;
            for (int x = r.X0; x <= r.X1; x++)
            {
                float xc = g.CenterX(x);
                int i = row + x;
                if (xc < gx0 || xc > gx1 || zc < gz0 || zc > gz1) continue;
                g.Height[i] = ground.SampleHeight(xc, zc);
                float h00 = below[x], h10 = below[x + 1], h01 = above[x], h11 = above[x + 1];
                float gradX = (h10 + h11 - h00 - h01) / (2 * g.Cell), gradZ = (h01 + h11 - h00 - h10) / (2 * g.Cell);
                if (gradX * gradX + gradZ * gradZ <= maxGrad * maxGrad) g.Flags[i] = NavGrid.Walkable;
            }
            (below, above) = (above, below);
        }
    }

    /// <summary>Cells of <paramref name="clip"/> whose centre lies inside the area (x, z).</summary>
    private static Rect AreaCells(NavGrid g, Bounds a, in Rect clip) => new(
        Math.Max(clip.X0, (int)MathF.Ceiling((a.Min.X - g.OriginX) / g.Cell - 0.5f)), Math.Min(clip.X1, (int)MathF.Floor((a.Max.X - g.OriginX) / g.Cell - 0.5f)),
        Math.Max(clip.Z0, (int)MathF.Ceiling((a.Min.Z - g.OriginZ) / g.Cell - 0.5f)), Math.Min(clip.Z1, (int)MathF.Floor((a.Max.Z - g.OriginZ) / g.Cell - 0.5f)));

    private static void RaiseAreas(NavGrid g, List<Bounds> areas, in Rect clip)
    {
        foreach (var a in areas)
        {
            var r = AreaCells(g, a, clip);
            for (int z = r.Z0; z <= r.Z1; z++)
                for (int x = r.X0; x <= r.X1; x++) { int i = z * g.Width + x; g.Height[i] = a.Max.Y; g.Flags[i] = NavGrid.Walkable | NavGrid.Floor; }
        }
    }

    private static void BlockAreas(NavGrid g, List<Bounds> areas, in Rect clip)
    {
        foreach (var a in areas)
        {
            var r = AreaCells(g, a, clip);
            for (int z = r.Z0; z <= r.Z1; z++)
                for (int x = r.X0; x <= r.X1; x++) g.Flags[z * g.Width + x] &= unchecked((byte)~NavGrid.Walkable);
        }
    }

    private static Obb BoxObb(BoxCollider b)
    {
        var m = b.Transform.LocalToWorld;
        var ax = new Vector3(m.M11, m.M12, m.M13) * (b.Size.X * 0.5f);
        var ay = new Vector3(m.M21, m.M22, m.M23) * (b.Size.Y * 0.5f);
        var az = new Vector3(m.M31, m.M32, m.M33) * (b.Size.Z * 0.5f);
        return MakeObb(Vector3.Transform(b.Center, m), ax, ay, az);
    }

    /// <summary>The box of a round shape (cylinder, capsule) lying tilted, where the upright rule does not fit.</summary>
    private static Obb RoundObb(Transform t, Vector3 center, float radius, float height)
    {
        var m = t.LocalToWorld;
        var ax = new Vector3(m.M11, m.M12, m.M13) * radius;
        var ay = new Vector3(m.M21, m.M22, m.M23) * MathF.Max(height * 0.5f, radius);
        var az = new Vector3(m.M31, m.M32, m.M33) * radius;
        return MakeObb(Vector3.Transform(center, m), ax, ay, az);
    }

    private static Obb MakeObb(Vector3 c, Vector3 a0, Vector3 a1, Vector3 a2)
    {
        var o = new Obb { C = c };
        o.E0 = a0.Length(); o.U0 = o.E0 > 1e-6f ? a0 / o.E0 : Vector3.UnitX;
        o.E1 = a1.Length(); o.U1 = o.E1 > 1e-6f ? a1 / o.E1 : Vector3.UnitY;
        o.E2 = a2.Length(); o.U2 = o.E2 > 1e-6f ? a2 / o.E2 : Vector3.UnitZ;
        return o;
    }

    /// <summary>The box grown sideways by r: each axis by the part of r that lies horizontal, so a flat slab does not grow upwards.</summary>
    private static Obb Inflate(Obb o, float r)
    {
        o.E0 += r * MathF.Sqrt(MathF.Max(0, 1 - o.U0.Y * o.U0.Y));
        o.E1 += r * MathF.Sqrt(MathF.Max(0, 1 - o.U1.Y * o.U1.Y));
        o.E2 += r * MathF.Sqrt(MathF.Max(0, 1 - o.U2.Y * o.U2.Y));
        return o;
    }

    /// <summary>Where the vertical line through (x, z) runs inside the box: false when it misses.</summary>
    private static bool VerticalSpan(in Obb o, float x, float z, out float y0, out float y1)
    {
        y0 = float.NegativeInfinity; y1 = float.PositiveInfinity;
        float px = x - o.C.X, pz = z - o.C.Z;
        return Slab(o.U0, o.E0, px, pz, ref y0, ref y1) && Slab(o.U1, o.E1, px, pz, ref y0, ref y1) && Slab(o.U2, o.E2, px, pz, ref y0, ref y1)
            && Offset(o.C.Y, ref y0, ref y1);
    }

    private static bool Offset(float cy, ref float y0, ref float y1) { y0 += cy; y1 += cy; return true; }

    private static bool Slab(Vector3 u, float e, float px, float pz, ref float y0, ref float y1)
    {
        // |k + y u.y| <= e along this axis, with k the horizontal part of the projection.
        float k = px * u.X + pz * u.Z;
        // Strictly inside, so a gap exactly two radii wider than a cell keeps its row of cells.
        if (MathF.Abs(u.Y) < 1e-6f) return MathF.Abs(k) < e;
        float a = (-e - k) / u.Y, b = (e - k) / u.Y;
        if (a > b) (a, b) = (b, a);
        if (a > y0) y0 = a;
        if (b < y1) y1 = b;
        return y0 <= y1;
    }

    private static void HorizontalReach(in Obb o, out float rx, out float rz)
    {
        rx = MathF.Abs(o.U0.X) * o.E0 + MathF.Abs(o.U1.X) * o.E1 + MathF.Abs(o.U2.X) * o.E2;
        rz = MathF.Abs(o.U0.Z) * o.E0 + MathF.Abs(o.U1.Z) * o.E1 + MathF.Abs(o.U2.Z) * o.E2;
    }

    private static void CellRange(NavGrid g, float cx, float cz, float rx, float rz, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((cx - rx - g.OriginX) / g.Cell));
        x1 = Math.Min(g.Width - 1, (int)MathF.Floor((cx + rx - g.OriginX) / g.Cell));
        z0 = Math.Max(0, (int)MathF.Floor((cz - rz - g.OriginZ) / g.Cell));
        z1 = Math.Min(g.Depth - 1, (int)MathF.Floor((cz + rz - g.OriginZ) / g.Cell));
    }

    /// <summary>
    /// A box is floor when an agent can step onto it somewhere: its top within a step of the
    /// surface under it, or of a walkable cell next to it (steps beside a porch). Then its whole top
    /// is walk surface, except where the ground rises through it; its high edges are left to the
    /// move and obstacle rules, so they are walls to whoever stands below.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RaiseFloor(NavGrid g, NavBakeSettings s, Obb box)
    {
        HorizontalReach(box, out float rx, out float rz);
        CellRange(g, box.C.X, box.C.Z, rx + g.Cell, rz + g.Cell, out int x0, out int x1, out int z0, out int z1);
        bool reachable = false;
        for (int z = z0; z <= z1 && !reachable; z++)
        {
            float cz = g.CenterZ(z);
            for (int x = x0; x <= x1; x++)
            {
                int i = z * g.Width + x;
                bool onSurface = g.Flags[i] != 0 || (g.Ground != null && g.Ground.Contains(g.CenterX(x), cz));
                if (!onSurface) continue;
                float h = g.Height[i];
                if (VerticalSpan(box, g.CenterX(x), cz, out _, out float top))
                {
                    if (top > h && top - h <= s.StepHeight) { reachable = true; break; }
                }
                else if ((g.Flags[i] & NavGrid.Walkable) != 0 && IsBesideBox(g, box, x, z, out float edgeTop) && MathF.Abs(edgeTop - h) <= s.StepHeight)
                {
                    reachable = true; break;
                }
            }
        }
        if (!reachable) return;
        for (int z = z0; z <= z1; z++)
        {
            float cz = g.CenterZ(z);
            for (int x = x0; x <= x1; x++)
            {
                int i = z * g.Width + x;
                // No surface here to stand on (off the ground and outside walkable areas).
                if (g.Flags[i] == 0 && (g.Ground == null || !g.Ground.Contains(g.CenterX(x), cz))) continue;
                if (!VerticalSpan(box, g.CenterX(x), cz, out _, out float top)) continue;
                if (top <= g.Height[i]) continue; // buried: the ground comes through
                g.Height[i] = top;
                g.Flags[i] = NavGrid.Walkable | NavGrid.Floor;
            }
        }
    }

    /// <summary>Top of the box in a straight neighbour of cell (x, z), when the box covers one.</summary>
    private static bool IsBesideBox(NavGrid g, in Obb box, int x, int z, out float top)
    {
        top = float.NegativeInfinity;
        bool any = false;
        for (int d = 0; d < 4; d++)
        {
            int nx = x + NavGrid.DirX[d], nz = z + NavGrid.DirZ[d];
            if ((uint)nx >= (uint)g.Width || (uint)nz >= (uint)g.Depth) continue;
            if (VerticalSpan(box, g.CenterX(nx), g.CenterZ(nz), out _, out float t)) { top = MathF.Max(top, t); any = true; }
        }
        return any;
    }

    /// <summary>The blocking shape of a collider over this grid (false, and no cells, for shapes the grid does not know).</summary>
    public static bool ShapeOf(NavGrid g, NavBakeSettings s, Collider c, out Obstacle o)
    {
        o = new Obstacle { Cells = Rect.None };
        var t = c.Transform;
        switch (c)
        {
            case BoxCollider b: SetBox(g, ref o, Inflate(BoxObb(b), s.AgentRadius)); return true;
            case SphereCollider sp:
            {
                var m = t.LocalToWorld;
                float scale = MathF.Max(RowLength(m, 0), MathF.Max(RowLength(m, 1), RowLength(m, 2)));
                var ctr = Vector3.Transform(sp.Center, m);
                float r = sp.Radius * scale;
                SetUpright(g, ref o, ctr, r + s.AgentRadius, ctr.Y - r, ctr.Y + r);
                return true;
            }
            case CylinderCollider cy: RoundShape(g, s, ref o, t, cy.Center, cy.Radius, cy.Height); return true;
            case CapsuleCollider ca: RoundShape(g, s, ref o, t, ca.Center, ca.Radius, MathF.Max(ca.Height, 2 * ca.Radius)); return true;
        }
        return false;
    }

    private static void SetBox(NavGrid g, ref Obstacle o, Obb box)
    {
        o.Upright = false;
        o.Box = box;
        HorizontalReach(box, out float rx, out float rz);
        CellRange(g, box.C.X, box.C.Z, rx, rz, out o.Cells.X0, out o.Cells.X1, out o.Cells.Z0, out o.Cells.Z1);
    }

    private static void SetUpright(NavGrid g, ref Obstacle o, Vector3 ctr, float reach, float bottom, float top)
    {
        o.Upright = true;
        o.Center = ctr; o.Reach = reach; o.Bottom = bottom; o.Top = top;
        CellRange(g, ctr.X, ctr.Z, reach, reach, out o.Cells.X0, out o.Cells.X1, out o.Cells.Z0, out o.Cells.Z1);
    }

    private static float RowLength(in Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };

    private static void RoundShape(NavGrid g, NavBakeSettings s, ref Obstacle o, Transform t, Vector3 center, float radius, float height)
    {
        var m = t.LocalToWorld;
        var up = new Vector3(m.M21, m.M22, m.M23);
        float upLen = up.Length();
        if (upLen > 1e-6f && MathF.Abs(up.Y / upLen) > 0.985f)
        {
            // Upright (trees, posts): a disc of radius + agent radius over the shape's height.
            float r = radius * MathF.Max(RowLength(m, 0), RowLength(m, 2));
            float hh = height * 0.5f * upLen;
            var ctr = Vector3.Transform(center, m);
            SetUpright(g, ref o, ctr, r + s.AgentRadius, ctr.Y - hh, ctr.Y + hh);
        }
        else SetBox(g, ref o, Inflate(RoundObb(t, center, radius, height), s.AgentRadius));
    }

    /// <summary>Blocks the cells of <paramref name="clip"/> that the shape reaches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Block(NavGrid g, NavBakeSettings s, in Obstacle o, in Rect clip)
    {
        var r = o.Cells.Clip(clip);
        if (r.IsEmpty) return;
        if (o.Upright)
        {
            float r2 = o.Reach * o.Reach;
            for (int z = r.Z0; z <= r.Z1; z++)
            {
                float dz = g.CenterZ(z) - o.Center.Z;
                for (int x = r.X0; x <= r.X1; x++)
                {
                    float dx = g.CenterX(x) - o.Center.X;
                    if (dx * dx + dz * dz >= r2) continue;
                    BlockIfTouching(g, s, z * g.Width + x, o.Bottom, o.Top);
                }
            }
            return;
        }
        for (int z = r.Z0; z <= r.Z1; z++)
        {
            float cz = g.CenterZ(z);
            for (int x = r.X0; x <= r.X1; x++)
                if (VerticalSpan(o.Box, g.CenterX(x), cz, out float y0, out float y1))
                    BlockIfTouching(g, s, z * g.Width + x, y0, y1);
        }
    }

    /// <summary>Blocks the cell when the span reaches the standing body above a step's height.</summary>
    private static void BlockIfTouching(NavGrid g, NavBakeSettings s, int i, float y0, float y1)
    {
        if (g.Flags[i] == 0) return;
        float h = g.Height[i];
        if (y1 > h + s.StepHeight && y0 < h + s.AgentHeight) g.Flags[i] = 0;
    }

    /// <summary>The moves of the cells of <paramref name="r"/> from the flags and heights around them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BuildMoves(NavGrid g, float step, Rect r)
    {
        int w = g.Width, d = g.Depth;
        var h = g.Height; var f = g.Flags; var mv = g.Moves;
        // Straight moves: both cells walkable and the height change a step at most.
        for (int z = r.Z0; z <= r.Z1; z++)
            for (int x = r.X0; x <= r.X1; x++)
            {
                int i = z * w + x;
                byte m = 0;
                if ((f[i] & NavGrid.Walkable) != 0)
                {
                    if (x + 1 < w && (f[i + 1] & NavGrid.Walkable) != 0 && MathF.Abs(h[i + 1] - h[i]) <= step) m |= 1;
                    if (z + 1 < d && (f[i + w] & NavGrid.Walkable) != 0 && MathF.Abs(h[i + w] - h[i]) <= step) m |= 2;
                    if (x > 0 && (f[i - 1] & NavGrid.Walkable) != 0 && MathF.Abs(h[i] - h[i - 1]) <= step) m |= 4;
                    if (z > 0 && (f[i - w] & NavGrid.Walkable) != 0 && MathF.Abs(h[i] - h[i - w]) <= step) m |= 8;
                }
                mv[i] = m;
            }
        // Diagonals: only where both straight routes round the corner are open (no corner cutting).
        // Each test below reads straight bits only, which the pass above has settled.
        for (int z = r.Z0; z <= r.Z1; z++)
            for (int x = r.X0; x <= r.X1; x++)
            {
                int i = z * w + x;
                byte m = (byte)(mv[i] & 15);
                if (m == 0) { mv[i] = 0; continue; }
                // +x+z
                if ((m & 1) != 0 && (m & 2) != 0 && (mv[i + 1] & 2) != 0 && (mv[i + w] & 1) != 0) m |= 16;
                // -x+z
                if ((m & 4) != 0 && (m & 2) != 0 && (mv[i - 1] & 2) != 0 && (mv[i + w] & 4) != 0) m |= 32;
                // -x-z
                if ((m & 4) != 0 && (m & 8) != 0 && (mv[i - 1] & 8) != 0 && (mv[i - w] & 4) != 0) m |= 64;
                // +x-z
                if ((m & 1) != 0 && (m & 8) != 0 && (mv[i + 1] & 8) != 0 && (mv[i - w] & 1) != 0) m |= 128;
                mv[i] = m;
            }
    }

    /// <summary>
    /// Labels every connected area with the index of its first cell plus one, so a label depends
    /// only on the area itself: a change elsewhere never renames it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LabelAreas(NavGrid g, Buffers buf)
    {
        if (buf.Queue.Length < g.Count) buf.Queue = new int[g.Count];
        var queue = buf.Queue;
        var mv = g.Moves; var area = g.Area; int w = g.Width;
        Array.Clear(area);
        for (int s = 0; s < area.Length; s++)
        {
            if (area[s] != 0 || (g.Flags[s] & NavGrid.Walkable) == 0) continue;
            int label = s + 1;
            int head = 0, tail = 0;
            queue[tail++] = s; area[s] = label;
            while (head < tail)
            {
                int i = queue[head++];
                byte m = mv[i];
                if ((m & 1) != 0 && area[i + 1] == 0) { area[i + 1] = label; queue[tail++] = i + 1; }
                if ((m & 2) != 0 && area[i + w] == 0) { area[i + w] = label; queue[tail++] = i + w; }
                if ((m & 4) != 0 && area[i - 1] == 0) { area[i - 1] = label; queue[tail++] = i - 1; }
                if ((m & 8) != 0 && area[i - w] == 0) { area[i - w] = label; queue[tail++] = i - w; }
            }
        }
    }

    /// <summary>
    /// Labels again after a local re-bake whose moves changed only inside <paramref name="moved"/>.
    /// The areas are worked out in that box and a ring of cells around it, whose labels still hold.
    /// When no area was cut in two and no first cell moved, only the box is written, and areas the
    /// box joined take the lowest of their labels everywhere; otherwise the whole grid is labelled again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RelabelAround(NavGrid g, Buffers buf, Rect moved)
    {
        var box = moved.Grow(1, g);
        int lw = box.X1 - box.X0 + 1, lh = box.Z1 - box.Z0 + 1, w = g.Width;
        if (buf.Local.Length < lw * lh) buf.Local = new int[lw * lh];
        if (buf.Queue.Length < g.Count) buf.Queue = new int[g.Count];
        var local = buf.Local; var queue = buf.Queue; var mv = g.Moves; var area = g.Area; var flags = g.Flags;
        Array.Clear(local, 0, lw * lh);
        var comps = buf.Comps; comps.Clear();
        var seen = buf.RingLabels; seen.Clear();
        var joined = buf.Joined; joined.Clear();
        for (int z = box.Z0; z <= box.Z1; z++)
            for (int x = box.X0; x <= box.X1; x++)
            {
                int s = z * w + x, ls = (z - box.Z0) * lw + (x - box.X0);
                if (local[ls] != 0 || (flags[s] & NavGrid.Walkable) == 0) continue;
                int comp = comps.Count + 1;
                int firstSeen = seen.Count;
                int head = 0, tail = 0;
                queue[tail++] = s; local[ls] = comp;
                while (head < tail)
                {
                    int i = queue[head++];
                    int iz = i / w, ix = i - iz * w;
                    if (ix < moved.X0 || ix > moved.X1 || iz < moved.Z0 || iz > moved.Z1)
                    {
                        // A ring cell: its label from before still holds. A label met in an
                        // earlier part may have been cut in two here.
                        int old = area[i];
                        int at = seen.IndexOf(old);
                        if (at >= 0 && at < firstSeen) { LabelAreas(g, buf); return; }
                        if (at < 0) seen.Add(old);
                    }
                    byte m = mv[i];
                    int li = (iz - box.Z0) * lw + (ix - box.X0);
                    if ((m & 1) != 0 && ix + 1 <= box.X1 && local[li + 1] == 0) { local[li + 1] = comp; queue[tail++] = i + 1; }
                    if ((m & 2) != 0 && iz + 1 <= box.Z1 && local[li + lw] == 0) { local[li + lw] = comp; queue[tail++] = i + w; }
                    if ((m & 4) != 0 && ix - 1 >= box.X0 && local[li - 1] == 0) { local[li - 1] = comp; queue[tail++] = i - 1; }
                    if ((m & 8) != 0 && iz - 1 >= box.Z0 && local[li - lw] == 0) { local[li - lw] = comp; queue[tail++] = i - w; }
                }
                int label = s + 1;
                if (seen.Count > firstSeen)
                {
                    label = int.MaxValue;
                    for (int k = firstSeen; k < seen.Count; k++) label = Math.Min(label, seen[k]);
                    // The part's first cell must stay the first cell of its area.
                    if (s < label - 1) { LabelAreas(g, buf); return; }
                    for (int k = firstSeen; k < seen.Count; k++) if (seen[k] != label) joined.Add((seen[k], label));
                }
                comps.Add(label);
            }
        // A label whose first cell lay in the box must still reach it.
        foreach (int r in comps)
        {
            int first = r - 1, fz = first / w, fx = first - fz * w;
            if (fx < moved.X0 || fx > moved.X1 || fz < moved.Z0 || fz > moved.Z1) continue;
            int lc = local[(fz - box.Z0) * lw + (fx - box.X0)];
            if (lc == 0 || comps[lc - 1] != r) { LabelAreas(g, buf); return; }
        }
        for (int z = moved.Z0; z <= moved.Z1; z++)
            for (int x = moved.X0; x <= moved.X1; x++)
            {
                int lc = local[(z - box.Z0) * lw + (x - box.X0)];
                area[z * w + x] = lc == 0 ? 0 : comps[lc - 1];
            }
        if (joined.Count == 0) return;
        // Areas joined through the box: every cell of the higher labels takes the lowest.
        for (int i = 0; i < area.Length; i++)
        {
            int a = area[i];
            if (a == 0) continue;
            for (int k = 0; k < joined.Count; k++)
                if (joined[k].From == a) { area[i] = joined[k].To; break; }
        }
    }
}
