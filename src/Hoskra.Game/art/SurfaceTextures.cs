/*
 * Computes each surface tile pixel by pixel from periodic waves and seeded TileNoise, as factors
 * on red, green and blue. Make turns kind and seed into one key, walks the square in u and v, has
 * Pixel choose the kind's recipe, and packs the result into a Sprite. The recipes depend only on
 * position and key: small offsets added to the key give separate noise fields, and wave counts
 * across a tile are whole so that the waves meet at the edges. SurfaceLibrary makes several kinds
 * at once on worker threads, so recipes must not come to share changing state.
 */
namespace Hoskra.Game;

/// <summary>
/// Makes the surface textures in code. Each is a square that tiles without a seam; its pixels are
/// a modulation of the face colour, mid-grey meaning "unchanged", so a face keeps its own colour
/// and gains grain, cracks and stains. The same kind, size and seed always give the same pixels.
/// </summary>
public static class SurfaceTextures
{
    /// <summary>Every kind that has a texture, in layer order.</summary>
    public static readonly SurfaceKind[] Kinds =
    {
        SurfaceKind.Bark, SurfaceKind.Needles, SurfaceKind.Litter, SurfaceKind.Dirt, SurfaceKind.Rock, SurfaceKind.Planks,
        SurfaceKind.Plaster, SurfaceKind.Rust, SurfaceKind.Cloth, SurfaceKind.Paper, SurfaceKind.Skin, SurfaceKind.Wallpaper,
    };

    /// <summary>Metres of world one tile of each kind covers.</summary>
    public static float WorldSize(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Bark => 1.2f,
        SurfaceKind.Needles => 1.5f,
        SurfaceKind.Litter => 2.5f,
        SurfaceKind.Dirt => 2.0f,
        SurfaceKind.Rock => 1.6f,
        SurfaceKind.Planks => 1.6f,
        SurfaceKind.Plaster => 2.0f,
        SurfaceKind.Rust => 1.0f,
        SurfaceKind.Cloth => 0.5f,
        SurfaceKind.Paper => 0.3f,
        SurfaceKind.Skin => 0.4f,
        SurfaceKind.Wallpaper => 1.0f,
        _ => 1f,
    };

    /// <summary>
    /// A kind outside Pixel's list, such as Plain or Glass, gets factors of 1 and so an even
    /// mid-grey tile.
    /// </summary>
    public static Sprite Make(SurfaceKind kind, int size, uint seed)
    {
        var s = new Sprite(kind.ToString().ToLowerInvariant(), size, size);
        // Neighbouring kinds sit 104729 apart and neighbouring seeds 7919 apart, far more than the
        // offsets the recipes add, so those offsets do not run into the next key. Bark with seed 3
        // gives 128486.
        uint k = seed * 7919u + (uint)kind * 104729u;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                var (r, g, b) = Pixel(kind, u, v, k);
                s.Pixels[y * size + x] = Pack(r, g, b);
            }
        s.Changed();
        return s;
    }

    private static uint Pack(float r, float g, float b)
    {
        // A factor of 1 packs to 128 and 0.5 to 64; from 2 upwards the byte is held at 255, so
        // brighter factors are lost.
        static uint P(float c) => (uint)Math.Clamp((int)(c * 127.5f + 0.5f), 0, 255);
        return P(r) | P(g) << 8 | P(b) << 16 | 0xFF000000u;
    }

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1 and holds beyond them. The edges may be given in falling
    /// order, as Planks does: with 1.0 and 0.96, an x of 0.98 gives 0.5. They must differ, as their
    /// gap is a divisor.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // Channel values are factors on the face colour: 1 leaves it as it is.
    private static (float R, float G, float B) Pixel(SurfaceKind kind, float u, float v, uint k) => kind switch
    {
        SurfaceKind.Bark => Bark(u, v, k),
        SurfaceKind.Needles => Needles(u, v, k),
        SurfaceKind.Litter => Litter(u, v, k),
        SurfaceKind.Dirt => Dirt(u, v, k),
        SurfaceKind.Rock => Rock(u, v, k),
        SurfaceKind.Planks => Planks(u, v, k),
        SurfaceKind.Plaster => Plaster(u, v, k),
        SurfaceKind.Rust => Rust(u, v, k),
        SurfaceKind.Cloth => Cloth(u, v, k),
        SurfaceKind.Paper => Paper(u, v, k),
        SurfaceKind.Skin => Skin(u, v, k),
        SurfaceKind.Wallpaper => Wallpaper(u, v, k),
        _ => (1f, 1f, 1f),
    };

    // Deep vertical furrows between ridges of bark, broken by cross cracks, with a little moss.
    private static (float, float, float) Bark(float u, float v, uint k)
    {
        // Ten half-waves cross the tile, and the absolute sine below hides their sign, so the
        // ridges meet at the edge while the noise bends them.
        float phase = u * 10f + TileNoise.Fractal(u, v, 2, 4, k) * 1.6f;
        float ridge = MathF.Pow(MathF.Abs(MathF.Sin(phase * MathF.PI)), 0.6f);
        var c = TileNoise.Cells(u, v, 10, 3, k + 2, 0.8f);
        // F2 minus F1 nears 0 where the two closest cell points are equally far, which traces the
        // cell borders as cracks.
        float crack = 1f - Smooth(0.0f, 0.06f, c.F2 - c.F1);
        float grain = TileNoise.Fractal(u, v, 16, 3, k + 5) * 0.5f + 0.5f;
        float f = (0.3f + 0.85f * ridge * (0.75f + 0.4f * grain)) * (1f - 0.45f * crack * ridge);
        float moss = Smooth(0.55f, 0.8f, TileNoise.Fractal(u, v, 2, 3, k + 9) * 0.5f + 0.5f) * 0.3f;
        return (f * (1f - moss * 0.3f), f * (1f + moss * 0.25f), f * (1f - moss * 0.4f));
    }

    private static (float, float, float) Needles(float u, float v, uint k)
    {
        // Fine slanted strokes in two directions, darker between the sprays.
        float a = MathF.Sin((u * 48 + v * 24) * MathF.PI * 2 + TileNoise.Fractal(u, v, 4, 2, k) * 3f);
        float b = MathF.Sin((u * 48 - v * 24) * MathF.PI * 2 + TileNoise.Fractal(u, v, 4, 2, k + 1) * 3f);
        float sprays = TileNoise.Fractal(u, v, 5, 3, k + 3) * 0.5f + 0.5f;
        // Sprays both lifts the base and scales the strokes, so the dark places between sprays
        // also lose their detail: 0.55 at 0, up to 1.25 at 1.
        float f = 0.55f + 0.25f * MathF.Max(a, b) * sprays + 0.45f * sprays;
        return (f * 0.95f, f * 1.05f, f * 0.9f);
    }

    // Fallen leaves scattered in two sizes over dark soil and needles.
    private static (float, float, float) Litter(float u, float v, uint k)
    {
        float soil = TileNoise.Fractal(u, v, 8, 4, k + 6) * 0.5f + 0.5f;
        float needles = MathF.Abs(MathF.Sin((u * 90f + TileNoise.Fractal(u, v, 6, 2, k + 8) * 9f) * MathF.PI));
        float f = 0.62f + 0.32f * soil - 0.1f * (1f - needles);
        float r = f, g = f * 0.97f, b = f * 0.92f;
        for (int layer = 0; layer < 2; layer++)
        {
            // The 12-cell leaves go down first and the smaller 21-cell ones over them, each layer
            // with its own key.
            var c = TileNoise.Cells(u, v, layer == 0 ? 12 : 21, k + (uint)layer * 31u, 1f);
            if (c.Id < 0.3f) continue;
            // A leaf is the middle of its cell; its edge casts a thin dark rim onto what is below.
            float leaf = 1f - Smooth(0.28f, 0.36f, c.F1 * (1.1f + 0.5f * c.Id));
            // A slightly wider disc minus the leaf leaves a ring: at a scaled distance of 0.36 the
            // leaf is 0 and the rim 1, darkening what is there by a quarter.
            float rim = (1f - Smooth(0.36f, 0.44f, c.F1 * (1.1f + 0.5f * c.Id))) - leaf;
            float tone = 0.85f + 0.45f * TileNoise.Hash((int)(c.Id * 9973f), layer, k);
            float lr = tone * 1.06f, lg = tone * 0.98f, lb = tone * 0.84f;
            r = (r + (lr - r) * leaf) * (1f - 0.25f * rim);
            g = (g + (lg - g) * leaf) * (1f - 0.25f * rim);
            b = (b + (lb - b) * leaf) * (1f - 0.25f * rim);
        }
        return (r, g, b);
    }

    // Packed earth with grit and a few pebbles.
    private static (float, float, float) Dirt(float u, float v, uint k)
    {
        float n = TileNoise.Fractal(u, v, 6, 5, k) * 0.5f + 0.5f;
        float grit = TileNoise.Hash((int)(u * 512), (int)(v * 512), k) * 0.2f;
        var c = TileNoise.Cells(u, v, 18, k + 8, 1f);
        float pebble = (1f - Smooth(0.12f, 0.22f, c.F1)) * (c.Id > 0.75f ? 1f : 0f);
        float f = 0.7f + 0.5f * n + grit - 0.1f;
        // Only cells with an Id above 0.75 hold a pebble, which draws f 70 percent of the way to
        // 1.25: 0.9 becomes 1.145.
        f = f + (1.25f - f) * pebble * 0.7f;
        return (f * 1.02f, f, f * 0.96f);
    }

    private static (float, float, float) Rock(float u, float v, uint k)
    {
        float n = TileNoise.Fractal(u, v, 4, 5, k) * 0.5f + 0.5f;
        var c = TileNoise.Cells(u, v, 5, k + 1, 0.95f);
        float crack = 1f - Smooth(0.0f, 0.05f, c.F2 - c.F1);
        // Lichen needs noise above 0.62, so it stays in patches, and it tints mostly green, by up
        // to 25 percent.
        float lichen = Smooth(0.62f, 0.75f, TileNoise.Fractal(u, v, 6, 3, k + 3) * 0.5f + 0.5f);
        float f = 0.6f + 0.7f * n - 0.45f * crack;
        return (f * (1f + 0.1f * lichen), f * (1f + 0.25f * lichen), f * (1f - 0.1f * lichen));
    }

    // Boards along u, four to a tile, with grain, knots, worn middles and dark gaps.
    private static (float, float, float) Planks(float u, float v, uint k)
    {
        const int boards = 4;
        float bv = v * boards;
        int board = (int)MathF.Floor(bv);
        float across = bv - board;
        float shift = TileNoise.Hash(board, 0, k);
        // Each board slides by its own hash and wraps, so the butt ends do not line up yet the
        // tile still joins.
        float along = u + shift; along -= MathF.Floor(along);
        // Four edge ramps multiplied: 0 at the rim of a board, 1 inside. With a tile of 1.6 m and
        // boards 0.4 m wide, 0.04 across is 1.6 cm and 0.008 along is 1.3 cm, so the gaps look
        // alike both ways.
        float gap = Smooth(0.0f, 0.04f, across) * Smooth(1.0f, 0.96f, across) * Smooth(0.0f, 0.008f, along) * Smooth(1.0f, 0.992f, along);
        float grain = MathF.Sin((across * 9f + TileNoise.Fractal(u, v, 3, 3, k + (uint)board) * 2.5f) * MathF.PI * 2) * 0.5f + 0.5f;
        float fine = TileNoise.Fractal(u, v * 4, 32, 2, k + 3) * 0.5f + 0.5f;
        float tone = 0.8f + 0.4f * TileNoise.Hash(board, 1, k);
        float weather = TileNoise.Fractal(u, v, 3, 4, k + 11) * 0.5f + 0.5f;
        float f = tone * (0.78f + 0.22f * grain) * (0.85f + 0.3f * fine) * (0.8f + 0.35f * weather);
        f *= 0.12f + 0.88f * gap;
        return (f * 1.03f, f, f * 0.95f);
    }

    private static (float, float, float) Plaster(float u, float v, uint k)
    {
        float n = TileNoise.Fractal(u, v, 4, 5, k) * 0.5f + 0.5f;
        float stain = Smooth(0.55f, 0.85f, TileNoise.Fractal(u, v, 2, 4, k + 2) * 0.5f + 0.5f);
        var c = TileNoise.Cells(u, v, 3, k + 5, 1f);
        // The noise mask lets only parts of the cell border network show, so cracks start and
        // stop.
        float crack = (1f - Smooth(0.0f, 0.012f, c.F2 - c.F1)) * Smooth(0.55f, 0.7f, TileNoise.Fractal(u, v, 3, 2, k + 7) * 0.5f + 0.5f);
        float f = 0.92f + 0.16f * n - 0.3f * crack;
        // Water stains run brown and darker.
        return (f * (1f - 0.15f * stain), f * (1f - 0.22f * stain), f * (1f - 0.35f * stain));
    }

    private static (float, float, float) Rust(float u, float v, uint k)
    {
        float n = TileNoise.Fractal(u, v, 4, 5, k) * 0.5f + 0.5f;
        float patch = Smooth(0.45f, 0.62f, n);
        float pits = TileNoise.Fractal(u, v, 24, 2, k + 3) * 0.5f + 0.5f;
        float streak = TileNoise.Fractal(u * 0.2f, v, 1, 1, k + 5) * 0.5f + 0.5f;
        float m = 0.85f + 0.2f * pits;
        // Patches push red up and blue down: with pits at 0.5 and a full patch the factors are
        // 1.6, 0.9 and 0.5, before the streaks.
        float r = m + patch * (0.55f + 0.2f * pits), g = m + patch * (-0.05f), b = m - patch * 0.45f;
        float dark = 0.85f + 0.2f * streak;
        return (r * dark, g * dark, b * dark);
    }

    // A coarse weave, threads slightly uneven, with grime.
    private static (float, float, float) Cloth(float u, float v, uint k)
    {
        const int threads = 32;
        float wu = MathF.Sin(u * threads * MathF.PI * 2), wv = MathF.Sin(v * threads * MathF.PI * 2);
        // Parity of the thread indices makes a checkerboard of crossings; an even thread count
        // lets it carry on over the tile edge.
        bool over = ((int)(u * threads) + (int)(v * threads)) % 2 == 0;
        float weave = over ? 0.5f + 0.5f * MathF.Abs(wv) : 0.5f + 0.5f * MathF.Abs(wu);
        float grime = TileNoise.Fractal(u, v, 3, 4, k) * 0.5f + 0.5f;
        float tear = Smooth(0.7f, 0.8f, TileNoise.Fractal(u, v, 5, 3, k + 9) * 0.5f + 0.5f);
        float f = (0.7f + 0.45f * weave) * (0.7f + 0.45f * grime) * (1f - 0.55f * tear);
        return (f, f * 0.98f, f * 0.95f);
    }

    // Rough paper with lines of scrawl.
    private static (float, float, float) Paper(float u, float v, uint k)
    {
        float fibre = TileNoise.Fractal(u, v, 16, 3, k) * 0.5f + 0.5f;
        float yellow = TileNoise.Fractal(u, v, 2, 3, k + 1) * 0.5f + 0.5f;
        const int lines = 8;
        float lv = v * lines;
        int line = (int)MathF.Floor(lv);
        float inLine = lv - line;
        float wobble = TileNoise.Fractal(u, v, 8, 2, k + 3) * 0.12f;
        float stroke = MathF.Sin(u * 64 * MathF.PI * 2 + line * 2.1f) * 0.18f;
        float dist = MathF.Abs(inLine - 0.5f - wobble - stroke);
        // The noise is read at the line's middle, so a gap between words clears the full height of
        // the line at that u.
        float word = Smooth(0.35f, 0.45f, TileNoise.Fractal(u, (line + 0.5f) / lines, 10, 2, k + 5) * 0.5f + 0.5f);
        float ink = (1f - Smooth(0.02f, 0.06f, dist)) * word;
        float f = 1.0f + 0.12f * fibre;
        f *= 1f - 0.75f * ink;
        return (f, f * (1f - 0.05f * yellow), f * (1f - 0.18f * yellow));
    }

    // Mottled skin: blotches, darker bruises, thin veins.
    private static (float, float, float) Skin(float u, float v, uint k)
    {
        float n = TileNoise.Fractal(u, v, 4, 4, k) * 0.5f + 0.5f;
        float bruise = Smooth(0.6f, 0.8f, TileNoise.Fractal(u, v, 2, 3, k + 2) * 0.5f + 0.5f);
        var c = TileNoise.Cells(u, v, 6, k + 4, 1f);
        float vein = (1f - Smooth(0.0f, 0.03f, c.F2 - c.F1)) * 0.6f;
        float pores = TileNoise.Hash((int)(u * 256), (int)(v * 256), k) * 0.08f;
        float f = 0.88f + 0.22f * n + pores;
        // Bruises take most from red and least from blue, which turns them purplish; veins also
        // spare blue the most.
        float r = f * (1f - 0.25f * bruise) * (1f - 0.15f * vein);
        float g = f * (1f - 0.22f * bruise) * (1f - 0.2f * vein);
        float b = f * (1f - 0.08f * bruise) * (1f - 0.05f * vein);
        return (r, g, b);
    }

    // Faded striped paper with a small repeated figure, peeling and stained.
    private static (float, float, float) Wallpaper(float u, float v, uint k)
    {
        float stripe = MathF.Sin(u * 8 * MathF.PI * 2) * 0.5f + 0.5f;
        float fu = u * 8 - MathF.Floor(u * 8) - 0.5f, fv = v * 4 - MathF.Floor(v * 4) - 0.5f;
        // A figure's cell is twice as long in v as in u, so the weights 2 and 8 make distance
        // equal both ways; the sine of four times the angle then pushes the edge into four lobes.
        float figure = 1f - Smooth(0.12f, 0.2f, MathF.Sqrt(fu * fu * 2f + fv * fv * 8f) + 0.06f * MathF.Sin(MathF.Atan2(fv, fu) * 4));
        float stain = Smooth(0.5f, 0.85f, TileNoise.Fractal(u, v, 2, 4, k) * 0.5f + 0.5f);
        float peel = Smooth(0.72f, 0.76f, TileNoise.Fractal(u, v, 3, 4, k + 3) * 0.5f + 0.5f);
        float n = TileNoise.Fractal(u, v, 16, 2, k + 5) * 0.5f + 0.5f;
        float f = (0.9f + 0.12f * stripe - 0.18f * figure) * (0.92f + 0.12f * n);
        float r = f * (1f - 0.12f * stain), g = f * (1f - 0.2f * stain), b = f * (1f - 0.35f * stain);
        // Where the paper is gone the plaster beneath shows paler.
        return (r + (1.1f - r) * peel, g + (1.08f - g) * peel, b + (1.0f - b) * peel);
    }
}
