namespace Hoskra.Game;

/// <summary>
/// Pictures of the game's own features for the stand-in ads, drawn in code: the reward chest, a
/// stack of coins for free cash, and a lantern and a garden gnome from the shop.
/// </summary>
public static class AdArt
{
    private const int Size = 128;
    private static readonly Color Clear = new(0, 0, 0, 0);

    private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>Signed distance to an axis-aligned box centred at (cx, cy) with half sizes (hx, hy), in pixels.</summary>
    private static float Box(float x, float y, float cx, float cy, float hx, float hy)
    {
        float dx = MathF.Abs(x - cx) - hx, dy = MathF.Abs(y - cy) - hy;
        float ox = MathF.Max(dx, 0), oy = MathF.Max(dy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(dx, dy), 0);
    }

    private static float Circle(float x, float y, float cx, float cy, float r)
        => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    private static Color Over(Color under, Color top, float cover)
        => cover <= 0 ? under : Color.Lerp(under, top.WithAlpha(1f), cover * top.A) with { A = MathF.Max(under.A, cover * top.A) };

    private static Sprite Draw(string name, Func<float, float, Color> f)
        => Sprite.Generate(name, Size, Size, (x, y) => f(x, y));

    /// <summary>A wooden chest with iron bands and a gold lock, its lid ajar with light inside.</summary>
    public static Sprite Chest() => Draw("adChest", (x, y) =>
    {
        var wood = new Color(0.45f, 0.27f, 0.12f);
        var iron = new Color(0.25f, 0.25f, 0.28f);
        var gold = new Color(1f, 0.8f, 0.25f);
        var c = Clear;
        c = Over(c, new Color(1f, 0.85f, 0.4f, 0.6f), Cover(Circle(x, y, 64, 52, 34) / 6f));
        c = Over(c, wood, Cover(Box(x, y, 64, 86, 46, 26)));
        c = Over(c, wood * 0.85f, Cover(Box(x, y, 64, 48, 46, 12)));
        c = Over(c, iron, Cover(Box(x, y, 34, 86, 5, 26)));
        c = Over(c, iron, Cover(Box(x, y, 94, 86, 5, 26)));
        c = Over(c, gold, Cover(Box(x, y, 64, 74, 8, 10)));
        return c;
    });

    /// <summary>Three stacks of gold coins.</summary>
    public static Sprite Coins() => Draw("adCoins", (x, y) =>
    {
        var gold = new Color(1f, 0.78f, 0.2f);
        var rim = new Color(0.7f, 0.5f, 0.1f);
        var c = Clear;
        int[] heights = { 5, 7, 4 };
        for (int s = 0; s < 3; s++)
        {
            float cx = 34 + s * 30;
            for (int k = 0; k < heights[s]; k++)
            {
                float cy = 110 - k * 11;
                c = Over(c, rim, Cover(Box(x, y, cx, cy, 16, 5)));
                c = Over(c, gold, Cover(Box(x, y, cx, cy - 2, 14, 3)));
            }
        }
        return c;
    });

    /// <summary>A hanging lantern with a warm flame.</summary>
    public static Sprite Lantern() => Draw("adLantern", (x, y) =>
    {
        var metal = new Color(0.2f, 0.2f, 0.22f);
        var c = Clear;
        c = Over(c, new Color(1f, 0.7f, 0.3f, 0.5f), Cover(Circle(x, y, 64, 72, 40) / 8f));
        c = Over(c, metal, Cover(Box(x, y, 64, 22, 14, 6)));
        c = Over(c, metal, Cover(Box(x, y, 64, 104, 24, 6)));
        c = Over(c, new Color(1f, 0.85f, 0.5f, 0.8f), Cover(Box(x, y, 64, 66, 20, 32)));
        c = Over(c, metal, Cover(Box(x, y, 44, 66, 3, 32)));
        c = Over(c, metal, Cover(Box(x, y, 84, 66, 3, 32)));
        c = Over(c, new Color(1f, 0.5f, 0.1f), Cover(Circle(x, y, 64, 72, 8)));
        return c;
    });

    /// <summary>A garden gnome: red hat, white beard, blue coat.</summary>
    public static Sprite Gnome() => Draw("adGnome", (x, y) =>
    {
        var c = Clear;
        // Hat: a triangle from (64, 10) widening to the brim at y 50.
        float t = (y - 10) / 40f;
        if (t >= 0 && t <= 1) c = Over(c, new Color(0.8f, 0.12f, 0.1f), Cover(MathF.Abs(x - 64) - 26 * t));
        c = Over(c, new Color(0.95f, 0.8f, 0.68f), Cover(Circle(x, y, 64, 58, 12)));
        c = Over(c, new Color(0.2f, 0.3f, 0.7f), Cover(Box(x, y, 64, 98, 26, 22)));
        c = Over(c, new Color(0.95f, 0.95f, 0.92f), Cover(Circle(x, y, 64, 76, 15)));
        return c;
    });
}
