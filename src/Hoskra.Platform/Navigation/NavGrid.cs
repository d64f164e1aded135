using System.Numerics;
using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>
/// The baked 2.5D walk grid: one surface height per square cell, a walkable flag, and per cell the
/// eight moves an agent may make to its neighbours (height steps and corner cutting already
/// checked at bake, so searches only test bits). Cells are indexed z * Width + x.
/// </summary>
internal sealed class NavGrid
{
    // Directions: the four straight moves first, then the diagonals.
    internal static readonly int[] DirX = { 1, 0, -1, 0, 1, -1, -1, 1 };
    internal static readonly int[] DirZ = { 0, 1, 0, -1, 1, 1, -1, -1 };

    public const byte Walkable = 1;
    /// <summary>The height comes from a floor box, not from the ground under it.</summary>
    public const byte Floor = 2;

    public readonly float OriginX, OriginZ, Cell;
    public readonly int Width, Depth;
    public readonly float[] Height;
    public readonly byte[] Flags;
    /// <summary>Flags after ground, areas and floors, before obstacles block: what a local re-bake starts from.</summary>
    public readonly byte[] BaseFlags;
    public readonly byte[] Moves;
    /// <summary>Connected-area label per walkable cell (0 = none); cells with different labels have no path.</summary>
    public readonly int[] Area;
    public readonly HeightField? Ground;
    public int WalkableCount;

    public NavGrid(float originX, float originZ, float cell, int width, int depth, HeightField? ground)
    {
        OriginX = originX; OriginZ = originZ; Cell = cell; Width = width; Depth = depth; Ground = ground;
        int n = width * depth;
        Height = new float[n];
        Flags = new byte[n];
        BaseFlags = new byte[n];
        Moves = new byte[n];
        Area = new int[n];
    }

    public int Count => Width * Depth;

    /// <summary>True when a bake with these figures would make a grid of exactly this shape (its buffers can be reused).</summary>
    public bool SameShape(float originX, float originZ, float cell, int width, int depth, HeightField? ground)
        => OriginX == originX && OriginZ == originZ && Cell == cell && Width == width && Depth == depth && ReferenceEquals(Ground, ground);
    public bool IsWalkable(int i) => (Flags[i] & Walkable) != 0;
    public float CenterX(int ix) => OriginX + (ix + 0.5f) * Cell;
    public float CenterZ(int iz) => OriginZ + (iz + 0.5f) * Cell;
    public Vector3 CenterOf(int i) { int z = i / Width, x = i - z * Width; return new Vector3(CenterX(x), Height[i], CenterZ(z)); }

    /// <summary>Cell under (x, z), or -1 outside the grid.</summary>
    public int CellAt(float x, float z)
    {
        float fx = (x - OriginX) / Cell, fz = (z - OriginZ) / Cell;
        if (!(fx >= 0 && fz >= 0 && fx < Width && fz < Depth)) return -1;
        return (int)fz * Width + (int)fx;
    }

    /// <summary>Surface height at (x, z) of cell i: the ground itself where it is ground, so walkers follow it smoothly.</summary>
    public float SurfaceHeight(int i, float x, float z)
        => (Flags[i] & Floor) == 0 && Ground != null ? Ground.SampleHeight(x, z) : Height[i];

    /// <summary>
    /// The walkable cell nearest to <paramref name="p"/> (3D distance to the closest point of the
    /// cell's square at its height) within <paramref name="maxDistance"/>; with <paramref name="area"/>
    /// above 0 only cells of that connected area count. Returns -1 when there is none.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int FindNearest(Vector3 p, float maxDistance, int area, out Vector3 point)
    {
        point = p;
        if (!(maxDistance >= 0)) return -1;
        float fx = (p.X - OriginX) / Cell, fz = (p.Z - OriginZ) / Cell;
        // Cell coordinates of the point, clamped so points just off the grid still search it.
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        float reach = maxDistance / Cell + 1;
        if (cx < -reach || cz < -reach || cx > Width + reach || cz > Depth + reach) return -1;
        int rMax = (int)MathF.Ceiling(maxDistance / Cell) + 1;
        float best = maxDistance * maxDistance;
        int bestCell = -1;
        for (int r = 0; r <= rMax; r++)
        {
            float ringMin = (r - 1) * Cell;
            if (r > 1 && ringMin * ringMin > best) break;
            int z0 = cz - r, z1 = cz + r;
            for (int z = z0; z <= z1; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                bool edgeRow = z == z0 || z == z1;
                int step = edgeRow ? 1 : 2 * r;
                for (int x = cx - r; x <= cx + r; x += step)
                {
                    if ((uint)x >= (uint)Width) continue;
                    int i = z * Width + x;
                    if ((Flags[i] & Walkable) == 0 || (area > 0 && Area[i] != area)) continue;
                    float minX = OriginX + x * Cell, minZ = OriginZ + z * Cell;
                    float qx = Math.Clamp(p.X, minX, minX + Cell), qz = Math.Clamp(p.Z, minZ, minZ + Cell);
                    float qy = SurfaceHeight(i, qx, qz);
                    float d = (qx - p.X) * (qx - p.X) + (qy - p.Y) * (qy - p.Y) + (qz - p.Z) * (qz - p.Z);
                    if (d <= best) { best = d; bestCell = i; point = new Vector3(qx, qy, qz); }
                }
            }
        }
        return bestCell;
    }

    /// <summary>
    /// Walks the straight line from a to b over the grid (x, z only) and tells whether every cell it
    /// crosses is walkable and every crossing between two cells is an allowed move. On a blocked
    /// line the last two out values are the last point reached before the blocked crossing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool LineWalkable(float ax, float az, float bx, float bz, out float lastFreeX, out float lastFreeZ)
    {
        lastFreeX = ax; lastFreeZ = az;
        float fx = (ax - OriginX) / Cell, fz = (az - OriginZ) / Cell;
        float gx = (bx - OriginX) / Cell, gz = (bz - OriginZ) / Cell;
        int x = (int)MathF.Floor(fx), z = (int)MathF.Floor(fz);
        int ex = (int)MathF.Floor(gx), ez = (int)MathF.Floor(gz);
        if ((uint)x >= (uint)Width || (uint)z >= (uint)Depth) return false;
        int i = z * Width + x;
        if ((Flags[i] & Walkable) == 0) return false;
        float dx = gx - fx, dz = gz - fz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        float tDeltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = dx != 0 ? (sx > 0 ? (x + 1 - fx) : (fx - x)) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = dz != 0 ? (sz > 0 ? (z + 1 - fz) : (fz - z)) * tDeltaZ : float.PositiveInfinity;
        byte moveX = (byte)(1 << (sx > 0 ? 0 : 2)), moveZ = (byte)(1 << (sz > 0 ? 1 : 3));
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            float t;
            if (tMaxX < tMaxZ)
            {
                if ((Moves[i] & moveX) == 0) { t = tMaxX; SetFree(ax, az, bx, bz, t, out lastFreeX, out lastFreeZ); return false; }
                t = tMaxX; tMaxX += tDeltaX; x += sx; i += sx;
            }
            else
            {
                // Through a corner exactly: both side cells must be open, as for a diagonal step.
                if (tMaxX == tMaxZ && (Moves[i] & moveX) == 0) { SetFree(ax, az, bx, bz, tMaxX, out lastFreeX, out lastFreeZ); return false; }
                if ((Moves[i] & moveZ) == 0) { t = tMaxZ; SetFree(ax, az, bx, bz, t, out lastFreeX, out lastFreeZ); return false; }
                t = tMaxZ; tMaxZ += tDeltaZ; z += sz; i += sz * Width;
            }
            if (t > 1) break;
        }
        lastFreeX = bx; lastFreeZ = bz;
        return true;
    }

    private static void SetFree(float ax, float az, float bx, float bz, float t, out float x, out float z)
    {
        t = Math.Clamp(t - 1e-3f, 0, 1);
        x = ax + (bx - ax) * t; z = az + (bz - az) * t;
    }
}
