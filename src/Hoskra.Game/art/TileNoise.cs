namespace Hoskra.Game;

/// <summary>
/// Noise that wraps around a square of <c>period</c> lattice cells, so an image filled from it tiles
/// without a seam: gradient noise, its fractal sum, cellular distances and a plain hash. Pure
/// functions of their arguments and the seed.
/// </summary>
public static class TileNoise
{
    public static uint Mix(uint x)
    {
        x ^= x >> 16; x *= 0x7FEB352Du;
        x ^= x >> 15; x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    /// <summary>A value in [0, 1) for a lattice point.</summary>
    public static float Hash(int x, int y, uint seed) => (Mix((uint)x * 0x9E3779B1u ^ Mix((uint)y * 0x85EBCA77u ^ seed)) >> 8) / 16777216f;

    private static int Wrap(int i, int period) { int m = i % period; return m < 0 ? m + period : m; }

    private static float Gradient(int ix, int iy, float dx, float dy, int period, uint seed)
    {
        float a = Hash(Wrap(ix, period), Wrap(iy, period), seed) * MathF.Tau;
        return MathF.Cos(a) * dx + MathF.Sin(a) * dy;
    }

    /// <summary>Gradient noise in about [-0.7, 0.7], wrapping every <paramref name="period"/> units in x and y.</summary>
    public static float Gradient(float x, float y, int period, uint seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float u = fx * fx * fx * (fx * (fx * 6 - 15) + 10), v = fy * fy * fy * (fy * (fy * 6 - 15) + 10);
        float a = Gradient(ix, iy, fx, fy, period, seed), b = Gradient(ix + 1, iy, fx - 1, fy, period, seed);
        float c = Gradient(ix, iy + 1, fx, fy - 1, period, seed), d = Gradient(ix + 1, iy + 1, fx - 1, fy - 1, period, seed);
        float ab = a + (b - a) * u, cd = c + (d - c) * u;
        return ab + (cd - ab) * v;
    }

    /// <summary>
    /// Fractal sum of <paramref name="octaves"/> layers of gradient noise over a unit square
    /// (u, v in [0, 1)) that starts at <paramref name="period"/> cells and doubles each octave; about [-1, 1].
    /// </summary>
    public static float Fractal(float u, float v, int period, int octaves, uint seed, float gain = 0.5f)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Gradient(u * period, v * period, period, seed + (uint)o * 1013u);
            norm += amp;
            amp *= gain;
            period *= 2;
        }
        return sum / norm * 1.6f;
    }

    /// <summary>
    /// Cellular noise over a unit square with <paramref name="cells"/> jittered points per side: the
    /// distances (in cells) to the nearest and second-nearest point, and a hash of the nearest cell.
    /// </summary>
    public static (float F1, float F2, float Id) Cells(float u, float v, int cells, uint seed, float jitter = 0.9f)
        => Cells(u, v, cells, cells, seed, jitter);

    /// <summary>Cellular noise with its own cell count along u and v (stretched cells); distances in u cells.</summary>
    public static (float F1, float F2, float Id) Cells(float u, float v, int cellsU, int cellsV, uint seed, float jitter = 0.9f)
    {
        float x = u * cellsU, y = v * cellsV;
        float aspect = cellsU / (float)cellsV;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float f1 = 9, f2 = 9, id = 0;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int cx = ix + i, cy = iy + j;
                int wx = Wrap(cx, cellsU), wy = Wrap(cy, cellsV);
                float px = cx + 0.5f + (Hash(wx, wy, seed) - 0.5f) * jitter;
                float py = cy + 0.5f + (Hash(wx, wy, seed + 77u) - 0.5f) * jitter;
                float dx = px - x, dy = (py - y) * aspect;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < f1) { f2 = f1; f1 = d; id = Hash(wx, wy, seed + 191u); }
                else if (d < f2) f2 = d;
            }
        return (f1, f2, id);
    }
}
