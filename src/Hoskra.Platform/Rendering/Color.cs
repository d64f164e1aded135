/*
 * Carries colours as immutable floats whose operations return new values; nothing limits
 * components to 0 to 1 until ToRgba32 packs them into bytes.
 */
using System.Numerics;

namespace Hoskra.Platform;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    /// <summary>The engine's yellow (1, 0.92, 0.016).</summary>
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };
    public static Color Lerp(Color a, Color b, float t)
    {
        // Without the clamp, t outside 0 to 1 would extrapolate past a or b.
        t = GameMath.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    /// <summary>
    /// Scales brightness only: alpha is kept, and k above 1 can push components past 1.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
    public Vector4 ToVector4() => new(R, G, B, A);
    /// <summary>Packed as bytes R, G, B, A in memory order.</summary>
    public uint ToRgba32()
    {
        // Rounds before clamping, so 0.5 gives 127.5 and then 128, while 1.2 gives 306 and is held
        // at 255.
        static uint P(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        // R takes the lowest byte, which comes first in little-endian memory; opaque red packs to
        // 0xFF0000FF.
        return P(R) | P(G) << 8 | P(B) << 16 | P(A) << 24;
    }
}
