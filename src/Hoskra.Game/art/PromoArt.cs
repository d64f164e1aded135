namespace Hoskra.Game;

/// <summary>
/// Cover art for a more-games tile that has no downloaded picture yet: a night sky in one of four
/// moods over a skyline of its own (pines, a ruined tower, hills over still water, a church in the
/// fog), with a moon, a few stars and a framed edge. Made at the tile's shape, once per size.
/// </summary>
public static class PromoArt
{
    public const int Variants = 4;

    private static readonly Dictionary<(int, int, int), Sprite> Made = new();

    private readonly record struct Mood(Color SkyTop, Color SkyLow, Color Land, Color Moon, float MoonX, float MoonY);

    private static readonly Mood[] Moods =
    {
        new(new Color(0.02f, 0.03f, 0.09f), new Color(0.1f, 0.16f, 0.3f), new Color(0.01f, 0.02f, 0.03f), new Color(0.95f, 0.93f, 0.82f), 0.72f, 0.28f),
        new(new Color(0.05f, 0.02f, 0.08f), new Color(0.32f, 0.12f, 0.3f), new Color(0.03f, 0.01f, 0.03f), new Color(0.98f, 0.85f, 0.75f), 0.3f, 0.3f),
        new(new Color(0.04f, 0.01f, 0.01f), new Color(0.45f, 0.1f, 0.05f), new Color(0.03f, 0.01f, 0.01f), new Color(1f, 0.55f, 0.3f), 0.62f, 0.42f),
        new(new Color(0.02f, 0.05f, 0.05f), new Color(0.2f, 0.3f, 0.26f), new Color(0.02f, 0.04f, 0.035f), new Color(0.85f, 0.95f, 0.85f), 0.24f, 0.24f),
    };

    /// <summary>The art for tile <paramref name="variant"/> (any number; it wraps) at <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static Sprite Tile(int variant, int width, int height)
    {
        variant = ((variant % Variants) + Variants) % Variants;
        width = Math.Max(8, width);
        height = Math.Max(8, height);
        if (Made.TryGetValue((variant, width, height), out var made)) return made;
        var mood = Moods[variant];
        float moonR = height * 0.11f;
        var sprite = Sprite.Generate("promo tile " + variant, width, height, (x, y) =>
        {
            float u = (x + 0.5f) / width, v = (y + 0.5f) / height;
            var c = Color.Lerp(mood.SkyTop, mood.SkyLow, v * v);
            // Stars, thinning towards the horizon.
            if (Hash(x, y, variant) > 0.9965f - 0.003f * v) c = Color.Lerp(c, Color.White, 0.8f * (1 - v));
            float dx = x - mood.MoonX * width, dy = y - mood.MoonY * height;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            c = Color.Lerp(c, mood.Moon, 0.35f * Math.Clamp(1 - (d - moonR) / (moonR * 2.5f), 0, 1) * 0.5f);
            c = Color.Lerp(c, mood.Moon, Math.Clamp(moonR - d + 0.5f, 0, 1));
            float ground = Skyline(variant, u);
            if (v > ground) c = Color.Lerp(mood.Land, mood.SkyLow * 0.35f, variant == 2 && v > 0.86f ? 0.4f * Wave(u, v) : 0f);
            // Darker towards the corners, and a thin light frame.
            float ex = u - 0.5f, ey = v - 0.5f;
            c *= 1f - 0.8f * (ex * ex + ey * ey);
            int edge = Math.Min(Math.Min(x, y), Math.Min(width - 1 - x, height - 1 - y));
            if (edge < 2) c = Color.Lerp(c, mood.Moon, 0.35f);
            return c.WithAlpha(1f);
        });
        Made[(variant, width, height)] = sprite;
        return sprite;
    }

    /// <summary>Height of the land at <paramref name="u"/> across the tile, as a share of the height from the top.</summary>
    private static float Skyline(int variant, float u)
    {
        switch (variant)
        {
            case 0:
            {
                // Pines: saw teeth of two sizes over a low ridge.
                float a = Tooth(u * 9f) * 0.3f, b = Tooth(u * 5f + 0.37f) * 0.38f;
                return MathF.Min(0.86f - a, 0.9f - b);
            }
            case 1:
            {
                // A broken tower on a rise.
                float rise = 0.8f - 0.08f * MathF.Exp(-MathF.Pow((u - 0.35f) * 4f, 2));
                bool tower = MathF.Abs(u - 0.35f) < 0.07f;
                float top = u < 0.35f ? 0.3f : 0.36f + (u - 0.35f) * 0.8f;
                return tower ? MathF.Min(rise, top) : rise;
            }
            case 2:
                // Round hills over still water.
                return MathF.Min(0.86f, 0.68f + 0.1f * MathF.Cos(u * 7f) + 0.05f * MathF.Sin(u * 17f));
            default:
            {
                // A church with a spire, and its yard wall.
                float wall = 0.82f;
                float nave = MathF.Abs(u - 0.6f) < 0.14f ? 0.62f : wall;
                float spire = MathF.Abs(u - 0.5f) < 0.04f ? 0.5f : nave;
                float point = 0.28f + MathF.Abs(u - 0.5f) * 5.5f;
                return MathF.Min(spire, MathF.Abs(u - 0.5f) < 0.04f ? MathF.Max(point, 0.28f) : spire);
            }
        }
    }

    private static float Tooth(float t)
    {
        float f = t - MathF.Floor(t);
        return 1f - MathF.Abs(f - 0.5f) * 2f;
    }

    private static float Wave(float u, float v) => 0.5f + 0.5f * MathF.Sin(u * 60f + v * 90f);

    private static float Hash(int x, int y, int salt)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + salt * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h ^ (h >> 16)) / (float)uint.MaxValue;
    }
}
