namespace Hoskra.Packages;

/// <summary>
/// One look of the off-screen target indicator: the sprite over a target that is on screen, and
/// the arrow frames (one per direction, frame 0 pointing right, counter-clockwise) at the edge.
/// </summary>
public sealed class IndicatorStyle
{
    public const int ArrowFrames = 16;

    public Sprite? onScreenSprite;
    public Sprite[] arrowSprites = Array.Empty<Sprite>();
    public Color color = Color.White;
    /// <summary>Reference pixels.</summary>
    public float onScreenSize = 34f;
    public float arrowSize = 40f;
    public bool showOnScreen = true;
    public bool showOffScreen = true;

    /// <summary>Draws a filled arrow in each of the 16 directions (white, tinted by the image colour).</summary>
    public static Sprite[] MakeArrowFrames(string name, int size = 48)
    {
        var frames = new Sprite[ArrowFrames];
        float c = (size - 1) / 2f;
        for (int f = 0; f < ArrowFrames; f++)
        {
            float a = f * MathF.Tau / ArrowFrames;
            float ca = MathF.Cos(a), sa = MathF.Sin(a);
            frames[f] = Sprite.Generate(name + f, size, size, (x, y) =>
            {
                // Rotate the pixel back into the arrow's own frame (pointing +x, y up).
                float px = x - c, py = c - y;
                float u = px * ca + py * sa, v = -px * sa + py * ca;
                float s = size / 48f;
                bool head = u >= 2 * s && u <= 20 * s && MathF.Abs(v) <= (20 * s - u) * 0.9f;
                bool shaft = u >= -16 * s && u < 4 * s && MathF.Abs(v) <= 5 * s;
                if (!(head || shaft)) return Color.Clear;
                bool edge = head ? MathF.Abs(v) > (20 * s - u) * 0.9f - 2.2f * s || u > 18 * s : MathF.Abs(v) > 3.2f * s || u < -14 * s;
                return edge ? new Color(0.1f, 0.05f, 0f, 0.9f) : Color.White;
            });
        }
        return frames;
    }
}
