using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// Smooth-shaded closed shapes for bodies and faces: a grid of rings wrapped round an axis whose
/// points and colours come from a shape function, with normals averaged over the faces that
/// share a corner. Rings run from the bottom (v = 0) to the top (v = 1); the first and last close
/// to a point.
/// </summary>
public static class SmoothShapes
{
    /// <summary>One point of a sculpted surface and the layer of its face.</summary>
    public readonly record struct Point(Vector3 Position, Color Color, int Surface);

    /// <summary>
    /// A surface of <paramref name="rings"/> + 1 rows by <paramref name="sides"/> columns;
    /// <paramref name="shape"/> maps (u around from +z through +x, v up) to a point.
    /// </summary>
    public static Mesh Sculpt(string name, int rings, int sides, Func<float, float, Point> shape)
    {
        int cols = sides + 1, rows = rings + 1;
        var pos = new Vector3[rows * cols];
        var col = new uint[rows * cols];
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                var p = shape(i % sides / (float)sides, j / (float)rings);
                pos[j * cols + i] = p.Position;
                col[j * cols + i] = SurfaceAtlas.Code(p.Color.ToRgba32(), p.Surface);
            }
        var idx = new List<int>(rings * sides * 6);
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < sides; i++)
            {
                int a = j * cols + i, b = a + 1, c = a + cols, d = c + 1;
                // Outward faces: counter-clockwise seen from outside.
                idx.Add(a); idx.Add(b); idx.Add(d);
                idx.Add(a); idx.Add(d); idx.Add(c);
            }
        var normals = new Vector3[pos.Length];
        for (int t = 0; t < idx.Count; t += 3)
        {
            var n = Vector3.Cross(pos[idx[t + 1]] - pos[idx[t]], pos[idx[t + 2]] - pos[idx[t]]);
            normals[idx[t]] += n; normals[idx[t + 1]] += n; normals[idx[t + 2]] += n;
        }
        // The seam column is the same corner twice: give both the whole normal.
        for (int j = 0; j < rows; j++)
        {
            int a = j * cols, b = a + sides;
            var sum = normals[a] + normals[b];
            normals[a] = sum; normals[b] = sum;
        }
        // The pole rows are one point each.
        foreach (int j in new[] { 0, rings })
        {
            var sum = Vector3.Zero;
            for (int i = 0; i < cols; i++) sum += normals[j * cols + i];
            for (int i = 0; i < cols; i++) normals[j * cols + i] = sum;
        }
        for (int k = 0; k < normals.Length; k++) normals[k] = GameMath.Normalized(normals[k]);
        var mesh = new Mesh { Name = name, Vertices = pos, Normals = normals, Colors = col, Indices = idx.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// A limb or trunk: an elliptical tube through <paramref name="spine"/> (bottom to top) with
    /// half-widths (x, z) per point, closed at both ends; <paramref name="paint"/> colours each point.
    /// </summary>
    public static Mesh Tube(string name, Vector3[] spine, Vector2[] radii, int sides, Func<float, float, (Color Color, int Surface)> paint, Func<float, float, float>? bulge = null)
    {
        int n = spine.Length;
        // Two extra rings close the ends.
        int rings = n + 1;
        return Sculpt(name, rings, sides, (u, v) =>
        {
            float f = v * rings;
            int j = Math.Clamp((int)MathF.Round(f), 0, rings);
            float a = u * MathF.Tau;
            if (j == 0 || j == rings)
            {
                var end = j == 0 ? spine[0] : spine[n - 1];
                var (c0, s0) = paint(u, j == 0 ? 0f : 1f);
                return new Point(end, c0, s0);
            }
            int k = j - 1;
            float along = k / (float)(n - 1);
            var dir = k + 1 < n ? spine[k + 1] - spine[k] : spine[k] - spine[k - 1];
            dir = GameMath.Normalized(dir);
            // A frame round the spine: x stays roughly sideways, z roughly forward.
            var side = GameMath.Normalized(Vector3.Cross(MathF.Abs(dir.Z) > 0.95f ? Vector3.UnitX : Vector3.UnitZ, dir));
            if (Vector3.Dot(side, Vector3.UnitX) < 0 && MathF.Abs(dir.Z) <= 0.95f) side = -side;
            // (side, dir, fwd) is right-handed, so the faces always look outward.
            var fwd = Vector3.Cross(side, dir);
            float r = 1f + (bulge?.Invoke(u, along) ?? 0f);
            var p = spine[k] + side * (MathF.Sin(a) * radii[k].X * r) + fwd * (MathF.Cos(a) * radii[k].Y * r);
            var (c, s) = paint(u, along);
            return new Point(p, c, s);
        });
    }
}
