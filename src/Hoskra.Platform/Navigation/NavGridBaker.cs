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
    private struct Obb
    {
        public Vector3 C, U0, U1, U2;
        public float E0, E1, E2;
        public float Top => C.Y + MathF.Abs(U0.Y) * E0 + MathF.Abs(U1.Y) * E1 + MathF.Abs(U2.Y) * E2;
    }

    public static NavGrid Bake(NavBakeSettings s, HeightField? ground, List<Collider> obstacles, List<Bounds> walkableAreas, List<Bounds> blockedAreas)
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
        var g = new NavGrid(minX, minZ, cell, w, d, ground);

        BakeGround(g, s, ground);
        foreach (var a in walkableAreas) ForCells(g, a.Min.X, a.Min.Z, a.Max.X, a.Max.Z, i => { g.Height[i] = a.Max.Y; g.Flags[i] = NavGrid.Walkable | NavGrid.Floor; });

        // Floors: boxes whose top an agent can step onto, lowest first.
        var boxes = new List<(Obb Box, float Top)>();
        foreach (var c in obstacles)
            if (c is BoxCollider b) { var o = BoxObb(b); boxes.Add((o, o.Top)); }
        boxes.Sort((p, q) => p.Top.CompareTo(q.Top));
        foreach (var (box, _) in boxes) RaiseFloor(g, s, box);

        // Obstacles block with the agent's radius; blocked areas block as given.
        foreach (var c in obstacles) Block(g, s, c);
        foreach (var a in blockedAreas) ForCells(g, a.Min.X, a.Min.Z, a.Max.X, a.Max.Z, i => g.Flags[i] &= unchecked((byte)~NavGrid.Walkable));

        BuildMoves(g, s.StepHeight);
        LabelAreas(g);
        return g;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BakeGround(NavGrid g, NavBakeSettings s, HeightField? ground)
    {
        if (ground == null) return;
        float maxGrad = MathF.Tan(Math.Clamp(s.MaxSlopeDegrees, 0, 89.9f) * GameMath.Deg2Rad);
        // Heights at cell corners, one row kept, so each cell's slope costs no extra samples.
        var below = new float[g.Width + 1];
        var above = new float[g.Width + 1];
        float gx0 = ground.Origin.X, gz0 = ground.Origin.Y, gx1 = gx0 + ground.Size, gz1 = gz0 + ground.Size;
        for (int x = 0; x <= g.Width; x++) below[x] = ground.SampleHeight(g.OriginX + x * g.Cell, g.OriginZ);
        for (int z = 0; z < g.Depth; z++)
        {
            float zc = g.CenterZ(z), zTop = g.OriginZ + (z + 1) * g.Cell;
            for (int x = 0; x <= g.Width; x++) above[x] = ground.SampleHeight(g.OriginX + x * g.Cell, zTop);
            int row = z * g.Width;
            for (int x = 0; x < g.Width; x++)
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

    private static void ForCells(NavGrid g, float x0, float z0, float x1, float z1, Action<int> act)
    {
        int ix0 = Math.Max(0, (int)MathF.Ceiling((x0 - g.OriginX) / g.Cell - 0.5f)), ix1 = Math.Min(g.Width - 1, (int)MathF.Floor((x1 - g.OriginX) / g.Cell - 0.5f));
        int iz0 = Math.Max(0, (int)MathF.Ceiling((z0 - g.OriginZ) / g.Cell - 0.5f)), iz1 = Math.Min(g.Depth - 1, (int)MathF.Floor((z1 - g.OriginZ) / g.Cell - 0.5f));
        for (int z = iz0; z <= iz1; z++)
            for (int x = ix0; x <= ix1; x++) act(z * g.Width + x);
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

    private static void Block(NavGrid g, NavBakeSettings s, Collider c)
    {
        var t = c.Transform;
        switch (c)
        {
            case BoxCollider b: BlockObb(g, s, Inflate(BoxObb(b), s.AgentRadius)); break;
            case SphereCollider sp:
            {
                var m = t.LocalToWorld;
                float scale = MathF.Max(RowLength(m, 0), MathF.Max(RowLength(m, 1), RowLength(m, 2)));
                var ctr = Vector3.Transform(sp.Center, m);
                float r = sp.Radius * scale;
                BlockUpright(g, s, ctr, r + s.AgentRadius, ctr.Y - r, ctr.Y + r);
                break;
            }
            case CylinderCollider cy: BlockRound(g, s, t, cy.Center, cy.Radius, cy.Height); break;
            case CapsuleCollider ca: BlockRound(g, s, t, ca.Center, ca.Radius, MathF.Max(ca.Height, 2 * ca.Radius)); break;
        }
    }

    private static float RowLength(in Matrix4x4 m, int row) => row switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13).Length(),
        1 => new Vector3(m.M21, m.M22, m.M23).Length(),
        _ => new Vector3(m.M31, m.M32, m.M33).Length(),
    };

    private static void BlockRound(NavGrid g, NavBakeSettings s, Transform t, Vector3 center, float radius, float height)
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
            BlockUpright(g, s, ctr, r + s.AgentRadius, ctr.Y - hh, ctr.Y + hh);
        }
        else BlockObb(g, s, Inflate(RoundObb(t, center, radius, height), s.AgentRadius));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BlockUpright(NavGrid g, NavBakeSettings s, Vector3 ctr, float reach, float bottom, float top)
    {
        CellRange(g, ctr.X, ctr.Z, reach, reach, out int x0, out int x1, out int z0, out int z1);
        float r2 = reach * reach;
        for (int z = z0; z <= z1; z++)
        {
            float dz = g.CenterZ(z) - ctr.Z;
            for (int x = x0; x <= x1; x++)
            {
                float dx = g.CenterX(x) - ctr.X;
                if (dx * dx + dz * dz >= r2) continue;
                BlockIfTouching(g, s, z * g.Width + x, bottom, top);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BlockObb(NavGrid g, NavBakeSettings s, Obb box)
    {
        HorizontalReach(box, out float rx, out float rz);
        CellRange(g, box.C.X, box.C.Z, rx, rz, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            float cz = g.CenterZ(z);
            for (int x = x0; x <= x1; x++)
                if (VerticalSpan(box, g.CenterX(x), cz, out float y0, out float y1))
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BuildMoves(NavGrid g, float step)
    {
        int w = g.Width, d = g.Depth;
        var h = g.Height; var f = g.Flags; var mv = g.Moves;
        Array.Clear(mv);
        // Straight moves: both cells walkable and the height change a step at most.
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if ((f[i] & NavGrid.Walkable) == 0) continue;
                if (x + 1 < w && (f[i + 1] & NavGrid.Walkable) != 0 && MathF.Abs(h[i + 1] - h[i]) <= step) { mv[i] |= 1; mv[i + 1] |= 4; }
                if (z + 1 < d && (f[i + w] & NavGrid.Walkable) != 0 && MathF.Abs(h[i + w] - h[i]) <= step) { mv[i] |= 2; mv[i + w] |= 8; }
            }
        // Diagonals: only where both straight routes round the corner are open (no corner cutting).
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                byte m = mv[i];
                if (m == 0) continue;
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
        int count = 0;
        for (int i = 0; i < f.Length; i++) if ((f[i] & NavGrid.Walkable) != 0) count++;
        g.WalkableCount = count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void LabelAreas(NavGrid g)
    {
        var queue = new int[Math.Max(1, g.WalkableCount)];
        int label = 0;
        var mv = g.Moves; var area = g.Area; int w = g.Width;
        for (int s = 0; s < area.Length; s++)
        {
            if (area[s] != 0 || (g.Flags[s] & NavGrid.Walkable) == 0) continue;
            label++;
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
}
