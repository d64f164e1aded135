namespace Hoskra.Platform;

/// <summary>
/// Smooth 2D gradient noise: the same seed gives the same field everywhere. <see cref="Sample"/>
/// lies in [0, 1], is 0.5 at every whole-number point, changes gradually between them and repeats
/// every 256 units. No allocation per sample.
/// </summary>
public sealed class PerlinNoise
{
    private const int Size = 256;
    // The permutation twice over, so lookups of p[p[x] + y] never wrap.
    private readonly byte[] _perm = new byte[Size * 2];

    public int Seed { get; }

    public PerlinNoise(int seed)
    {
        Seed = seed;
        for (int i = 0; i < Size; i++) _perm[i] = (byte)i;
        var random = new GameRandom(seed);
        for (int i = Size - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (_perm[i], _perm[j]) = (_perm[j], _perm[i]);
        }
        for (int i = 0; i < Size; i++) _perm[Size + i] = _perm[i];
    }

    /// <summary>The noise at (x, y), from 0 to 1.</summary>
    public float Sample(float x, float y) => Math.Clamp(0.5f + 0.5f * Signed(x, y), 0f, 1f);

    /// <summary>The noise at (x, y), from −1 to 1, 0 at whole-number points.</summary>
    public float Signed(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y)) return 0f;
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int xi = (int)((long)fx & (Size - 1)), yi = (int)((long)fy & (Size - 1));
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);
        var p = _perm;
        int a = p[xi] + yi, b = p[xi + 1] + yi;
        float n00 = Gradient(p[a], dx, dy);
        float n10 = Gradient(p[b], dx - 1, dy);
        float n01 = Gradient(p[a + 1], dx, dy - 1);
        float n11 = Gradient(p[b + 1], dx - 1, dy - 1);
        float nx0 = n00 + (n10 - n00) * u;
        float nx1 = n01 + (n11 - n01) * u;
        // Eight unit-length diagonal and axis gradients reach at most about ±0.71 in 2D; scaled to ±1.
        return Math.Clamp((nx0 + (nx1 - nx0) * v) * 1.4142135f, -1f, 1f);
    }

    /// <summary>
    /// Several octaves added up, each <paramref name="lacunarity"/> times finer and
    /// <paramref name="gain"/> times weaker than the last; from 0 to 1.
    /// </summary>
    public float Fractal(float x, float y, int octaves, float lacunarity = 2f, float gain = 0.5f)
    {
        octaves = Math.Clamp(octaves, 1, 16);
        float sum = 0f, amplitude = 1f, norm = 0f, frequency = 1f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Signed(x * frequency, y * frequency) * amplitude;
            norm += amplitude;
            amplitude *= gain;
            frequency *= lacunarity;
        }
        return Math.Clamp(0.5f + 0.5f * sum / norm, 0f, 1f);
    }

    // 6t^5 - 15t^4 + 10t^3: flat at both ends, so neighbouring cells join without a crease.
    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x * 1.4142135f,
        5 => -x * 1.4142135f,
        6 => y * 1.4142135f,
        _ => -y * 1.4142135f,
    } * 0.70710677f;
}
