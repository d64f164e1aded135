using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// A regular grid of ground heights: (Resolution + 1)² samples spaced <see cref="CellSize"/> apart,
/// starting at <see cref="Origin"/> (x, z). Shared by the terrain mesh, its collider and navigation.
/// </summary>
public sealed class HeightField
{
    public Vector2 Origin { get; }
    public float CellSize { get; }
    public int Resolution { get; }
    public float[] Heights { get; }

    public HeightField(Vector2 origin, float cellSize, int resolution, Func<float, float, float> height)
    {
        Origin = origin; CellSize = cellSize; Resolution = resolution;
        Heights = new float[(resolution + 1) * (resolution + 1)];
        for (int j = 0; j <= resolution; j++)
            for (int i = 0; i <= resolution; i++)
                Heights[j * (resolution + 1) + i] = height(origin.X + i * cellSize, origin.Y + j * cellSize);
    }

    public float Size => CellSize * Resolution;
    public float At(int i, int j) => Heights[Math.Clamp(j, 0, Resolution) * (Resolution + 1) + Math.Clamp(i, 0, Resolution)];
    public bool Contains(float x, float z) => x >= Origin.X && z >= Origin.Y && x <= Origin.X + Size && z <= Origin.Y + Size;

    /// <summary>Height at world (x, z), interpolated on the same two triangles per cell the mesh uses.</summary>
    public float SampleHeight(float x, float z)
    {
        float fx = (x - Origin.X) / CellSize, fz = (z - Origin.Y) / CellSize;
        int i = Math.Clamp((int)MathF.Floor(fx), 0, Resolution - 1), j = Math.Clamp((int)MathF.Floor(fz), 0, Resolution - 1);
        float u = Math.Clamp(fx - i, 0, 1), v = Math.Clamp(fz - j, 0, 1);
        float h00 = At(i, j), h10 = At(i + 1, j), h01 = At(i, j + 1), h11 = At(i + 1, j + 1);
        // Cell split along the diagonal from (i, j) to (i + 1, j + 1).
        return u >= v ? h00 + (h10 - h00) * u + (h11 - h10) * v : h00 + (h11 - h01) * u + (h01 - h00) * v;
    }

    public Vector3 SampleNormal(float x, float z)
    {
        const float e = 0.25f;
        float hl = SampleHeight(x - e, z), hr = SampleHeight(x + e, z), hd = SampleHeight(x, z - e), hu = SampleHeight(x, z + e);
        return Vector3.Normalize(new Vector3(hl - hr, 2 * e, hd - hu));
    }
}
