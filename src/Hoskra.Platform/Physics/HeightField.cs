using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// A regular grid of ground heights: (Resolution + 1)² samples spaced <see cref="CellSize"/> apart,
/// starting at <see cref="Origin"/> (x, z). Shared by the terrain mesh, its collider and navigation.
/// </summary>
public sealed class HeightField
{
    public Vector2 Origin { get; }
    public float CellSize { get; }
    public int Resolution { get; }
    public float[] Heights { get; }

    public HeightField(Vector2 origin, float cellSize, int resolution, Func<float, float, float> height)
    {
        Origin = origin; CellSize = cellSize; Resolution = resolution;
        Heights = new float[(resolution + 1) * (resolution + 1)];
        for (int j = 0; j <= resolution; j++)
            for (int i = 0; i <= resolution; i++)
                Heights[j * (resolution + 1) + i] = height(origin.X + i * cellSize, origin.Y + j * cellSize);
        RecomputeRange();
    }

    /// <summary>Lowest and highest sample; ray casts use them to skip the air above the ground.</summary>
    public float MinHeight { get; private set; }
    public float MaxHeight { get; private set; }

    /// <summary>Call after editing <see cref="Heights"/> by hand.</summary>
    public void RecomputeRange()
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var h in Heights) { lo = MathF.Min(lo, h); hi = MathF.Max(hi, h); }
        MinHeight = lo; MaxHeight = hi;
    }

    public float Size => CellSize * Resolution;
    public float At(int i, int j) => Heights[Math.Clamp(j, 0, Resolution) * (Resolution + 1) + Math.Clamp(i, 0, Resolution)];
    public bool Contains(float x, float z) => x >= Origin.X && z >= Origin.Y && x <= Origin.X + Size && z <= Origin.Y + Size;

    /// <summary>Height at world (x, z), interpolated on the same two triangles per cell the mesh uses.</summary>
    public float SampleHeight(float x, float z)
    {
        float fx = (x - Origin.X) / CellSize, fz = (z - Origin.Y) / CellSize;
        int i = Math.Clamp((int)MathF.Floor(fx), 0, Resolution - 1), j = Math.Clamp((int)MathF.Floor(fz), 0, Resolution - 1);
        float u = Math.Clamp(fx - i, 0, 1), v = Math.Clamp(fz - j, 0, 1);
        float h00 = At(i, j), h10 = At(i + 1, j), h01 = At(i, j + 1), h11 = At(i + 1, j + 1);
        // Cell split along the diagonal from (i, j) to (i + 1, j + 1).
        return u >= v ? h00 + (h10 - h00) * u + (h11 - h10) * v : h00 + (h11 - h01) * u + (h01 - h00) * v;
    }

    public Vector3 SampleNormal(float x, float z)
    {
        const float e = 0.25f;
        float hl = SampleHeight(x - e, z), hr = SampleHeight(x + e, z), hd = SampleHeight(x, z - e), hu = SampleHeight(x, z + e);
        return Vector3.Normalize(new Vector3(hl - hr, 2 * e, hd - hu));
    }

    /// <summary>
    /// First point where a ray from above meets the ground, within maxDistance. Marches half a cell
    /// at a time and refines by bisection; a ray that starts under the ground sees nothing.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0; normal = Vector3.UnitY;
        float t0 = 0, t1 = maxDistance;
        if (!Clip(origin.X, direction.X, Origin.X, Origin.X + Size, ref t0, ref t1)) return false;
        if (!Clip(origin.Z, direction.Z, Origin.Y, Origin.Y + Size, ref t0, ref t1)) return false;
        if (!Clip(origin.Y, direction.Y, MinHeight - 0.01f, MaxHeight + 0.01f, ref t0, ref t1)) return false;
        float Gap(float t) { var p = origin + direction * t; return p.Y - SampleHeight(p.X, p.Z); }
        float prevT = t0, prevGap = Gap(t0);
        if (prevGap < 0) return false;
        float step = CellSize * 0.5f;
        while (prevT < t1)
        {
            float t = MathF.Min(prevT + step, t1);
            float g = Gap(t);
            if (g <= 0)
            {
                float lo = prevT, hi = t;
                for (int k = 0; k < 14; k++) { float mid = (lo + hi) * 0.5f; if (Gap(mid) > 0) lo = mid; else hi = mid; }
                distance = hi;
                var p = origin + direction * hi;
                normal = SampleNormal(p.X, p.Z);
                return true;
            }
            prevT = t; prevGap = g;
        }
        return false;
    }

    private static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-8f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
