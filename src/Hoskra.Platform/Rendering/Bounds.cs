/*
 * Keeps a box as two corners, from which centre, size and half-size are computed on each read;
 * nothing checks that Min stays at or below Max.
 */
using System.Numerics;

namespace Hoskra.Platform;

/// <summary>An axis-aligned box.</summary>
public struct Bounds
{
    public Vector3 Min, Max;
    public Bounds(Vector3 min, Vector3 max) { Min = min; Max = max; }
    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size / 2, center + size / 2);
    public readonly Vector3 Center => (Min + Max) / 2;
    public readonly Vector3 Size => Max - Min;
    public readonly Vector3 Extents => (Max - Min) / 2;
    public readonly bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
    /// <summary>
    /// Comparisons are inclusive, so boxes that only share a face count as intersecting.
    /// </summary>
    public readonly bool Intersects(Bounds o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
    /// <summary>
    /// Only grows the box, so start from a real point: a default box would keep the origin inside.
    /// </summary>
    public void Encapsulate(Vector3 p) { Min = Vector3.Min(Min, p); Max = Vector3.Max(Max, p); }

    /// <summary>The box around this one after a transform.</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Absolute matrix terms add up each axis's furthest reach, so rotation or mirroring cannot
        // swap Min and Max: half-size (1, 1, 1) turned 45° about Y gives about (1.41, 1, 1.41).
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ex, c + ex);
    }
}
