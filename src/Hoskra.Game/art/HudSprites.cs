namespace Hoskra.Game;

/// <summary>The HUD's little pictures, drawn in code once per scene build.</summary>
public static class HudSprites
{
    private static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>Soft-edged coverage of a distance field: 1 inside, 0 outside, smooth over a pixel.</summary>
    private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static Sprite Draw(string name, int size, Func<float, float, Color> f)
    {
        float c = (size - 1) / 2f;
        return Sprite.Generate(name, size, size, (x, y) => f(x - c, c - y));
    }

    /// <summary>The aiming crosshair: four short ticks around a gap.</summary>
    public static Sprite Crosshair() => Draw("crosshair", 32, (x, y) =>
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        bool tick = (ax <= 1.2f && ay >= 5 && ay <= 13) || (ay <= 1.2f && ax >= 5 && ax <= 13);
        bool rim = (ax <= 2.4f && ay >= 4 && ay <= 14) || (ay <= 2.4f && ax >= 4 && ax <= 14);
        return tick ? Color.White : rim ? new Color(0, 0, 0, 0.55f) : Color.Clear;
    });

    /// <summary>The small centre dot shown while nothing usable is in reach.</summary>
    public static Sprite RedDot() => Draw("reddot", 12, (x, y) =>
    {
        float d = Len(x, y);
        float a = Cover(d - 3f);
        float rim = Cover(d - 4.5f) - a;
        return new Color(0.95f * a, 0.12f * a, 0.1f * a, a + rim * 0.5f);
    });

    /// <summary>A ring: the default pick-up reticle.</summary>
    public static Sprite PickupReticle() => Draw("pickupReticle", 40, (x, y) =>
    {
        float d = MathF.Abs(Len(x, y) - 13f);
        float a = Cover(d - 1.6f);
        float rim = Cover(d - 3f) - a;
        return new Color(1, 1, 1, a + rim * 0.45f) with { R = a, G = a, B = a };
    });

    /// <summary>A circle with a bar: cannot pick up.</summary>
    public static Sprite NoPickupReticle() => Draw("noPickupReticle", 40, (x, y) =>
    {
        float ring = MathF.Abs(Len(x, y) - 13f);
        float bar = MathF.Abs(x + y) / 1.414f;
        bool onBar = bar < 1.8f && Len(x, y) < 13f;
        float a = MathF.Max(Cover(ring - 1.6f), onBar ? 1f : 0f);
        return new Color(1f, 0.35f, 0.3f, a);
    });

    /// <summary>Two arrows in a circle: swap the carried weapon.</summary>
    public static Sprite SwapReticle() => Draw("swapReticle", 40, (x, y) =>
    {
        float ring = MathF.Abs(Len(x, y) - 13f);
        bool gap = MathF.Abs(y) < 3f;
        float a = gap ? 0f : Cover(ring - 1.6f);
        bool headR = x > 9 && x < 17 && y >= 0 && y < 6 - (x - 9) * 0.7f && y > -1f;
        bool headL = x < -9 && x > -17 && y <= 0 && -y < 6 - (-x - 9) * 0.7f && y < 1f;
        return new Color(1, 1, 1, MathF.Max(a, headR || headL ? 1f : 0f));
    });

    /// <summary>A window frame with crossed panes: close the window.</summary>
    public static Sprite WindowReticle() => Draw("WindowReticle", 40, (x, y) =>
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        bool frame = ax <= 13 && ay <= 13 && (ax >= 11 || ay >= 11);
        bool cross = (ax <= 1.2f && ay <= 13) || (ay <= 1.2f && ax <= 13);
        bool inside = ax < 11 && ay < 11;
        if (frame || cross) return new Color(0.85f, 0.95f, 1f, 1f);
        return inside ? new Color(0.4f, 0.6f, 0.9f, 0.25f) : Color.Clear;
    });

    /// <summary>A door with its knob.</summary>
    public static Sprite DoorReticle() => Draw("DoorReticle", 40, (x, y) =>
    {
        bool body = x >= -9 && x <= 9 && y >= -15 && y <= 15;
        bool edge = body && (x <= -7 || x >= 7 || y >= 13 || y <= -13);
        bool knob = Len(x - 4.5f, y + 1) < 1.8f;
        if (edge || knob) return new Color(1f, 0.86f, 0.55f, 1f);
        return body ? new Color(0.5f, 0.32f, 0.16f, 0.55f) : Color.Clear;
    });

    /// <summary>A hit marker: four diagonal strokes.</summary>
    public static Sprite HitMarker() => Draw("hitmarker", 32, (x, y) =>
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        bool diag = MathF.Abs(ax - ay) < 1.6f && ax >= 4 && ax <= 11;
        return diag ? Color.White : Color.Clear;
    });

    /// <summary>An open hand: something usable is in reach.</summary>
    public static Sprite HandIcon() => Draw("hand", 64, (x, y) =>
    {
        // Palm, four fingers and a thumb as rounded bars.
        float palm = RoundBox(x, y + 8, 11, 11, 5);
        float f1 = RoundBox(x + 9, y - 10, 2.6f, 9, 2.6f);
        float f2 = RoundBox(x + 3, y - 13, 2.6f, 11, 2.6f);
        float f3 = RoundBox(x - 3, y - 12, 2.6f, 10.5f, 2.6f);
        float f4 = RoundBox(x - 9, y - 8, 2.4f, 8, 2.4f);
        float th = RoundBox((x + 15) * 0.8f + (y + 4) * 0.6f, -(x + 15) * 0.6f + (y + 4) * 0.8f, 3f, 8f, 3f);
        float d = MathF.Min(MathF.Min(MathF.Min(palm, f1), MathF.Min(f2, f3)), MathF.Min(f4, th));
        float fill = Cover(d);
        float outline = Cover(d - 2.2f) - fill;
        if (fill > 0) return new Color(0.96f, 0.9f, 0.78f, fill + outline * 0.9f);
        return new Color(0.12f, 0.08f, 0.05f, outline * 0.9f);
    });

    private static float RoundBox(float x, float y, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x) - hx + r, qy = MathF.Abs(y) - hy + r;
        return Len(MathF.Max(qx, 0), MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>A torn sheet with scrawled lines: the paper counter's icon.</summary>
    public static Sprite PaperIcon() => Draw("paperIcon", 48, (x, y) =>
    {
        bool sheet = x >= -13 && x <= 13 && y >= -17 && y <= 17 && !(x > 6 && y > 10 && (x - 6) + (y - 10) > 7);
        if (!sheet) return Color.Clear;
        bool edge = x <= -11.5f || x >= 11.5f || y <= -15.5f || y >= 15.5f;
        float line = MathF.Abs(((y + 17) % 6) - 3f);
        bool ink = x > -9 && x < 9 && line < 0.7f && y < 12 && MathF.Sin(x * 0.9f + y) > -0.6f;
        if (ink) return new Color(0.25f, 0.08f, 0.06f, 1f);
        return edge ? new Color(0.55f, 0.5f, 0.4f, 1f) : new Color(0.9f, 0.86f, 0.74f, 1f);
    });

    /// <summary>A gold coin with a rim and a star.</summary>
    public static Sprite Coin() => Draw("coin", 40, (x, y) =>
    {
        float d = Len(x, y);
        if (d > 17) return new Color(0, 0, 0, Cover(d - 18.5f) * 0.6f);
        float shade = 0.75f + 0.25f * (-x - y) / 24f;
        bool rim = d > 14;
        float ang = MathF.Atan2(y, x);
        float star = 8f * (0.6f + 0.4f * MathF.Cos(5 * ang));
        bool inStar = d < star;
        var gold = new Color(0.95f * shade, 0.75f * shade, 0.2f * shade);
        if (rim) return gold * 0.8f;
        return inStar ? new Color(1f, 0.9f, 0.45f) : gold;
    });

    /// <summary>The paper marker of the hints: a small sheet.</summary>
    public static Sprite PaperHint() => PaperIcon();

    /// <summary>The chest marker: a chest front with a clasp.</summary>
    public static Sprite ChestHint() => Draw("chestHint", 40, (x, y) =>
    {
        bool box = MathF.Abs(x) <= 15 && y >= -12 && y <= 8;
        bool lid = MathF.Abs(x) <= 15 && y > 8 && y <= 8 + 6 * MathF.Sqrt(MathF.Max(0, 1 - x * x / 225f));
        bool clasp = MathF.Abs(x) <= 2.5f && y >= 2 && y <= 9;
        bool band = MathF.Abs(y - 8) < 1.2f;
        if (clasp) return new Color(1f, 0.85f, 0.3f);
        if (box || lid) return band ? new Color(0.3f, 0.2f, 0.1f) : new Color(0.62f, 0.4f, 0.2f);
        return Color.Clear;
    });

    /// <summary>The house marker: a roof over a door.</summary>
    public static Sprite HouseHint() => Draw("houseHint", 40, (x, y) =>
    {
        bool roof = y >= 2 && y <= 16 && MathF.Abs(x) <= 16 - (y - 2) * 1.1f;
        bool wall = MathF.Abs(x) <= 11 && y < 2 && y >= -14;
        bool door = MathF.Abs(x) <= 3.5f && y < -3 && y >= -14;
        if (door) return new Color(0.2f, 0.12f, 0.05f);
        if (roof) return new Color(0.65f, 0.2f, 0.15f);
        return wall ? new Color(0.85f, 0.78f, 0.62f) : Color.Clear;
    });

    /// <summary>The window marker.</summary>
    public static Sprite WindowHint() => WindowReticle();

    /// <summary>A white square, stretched for panels and bars.</summary>
    public static Sprite Blank() => Sprite.Generate("blank", 4, 4, (_, _) => Color.White);
}
