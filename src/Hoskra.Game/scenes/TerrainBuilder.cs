using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The forest floor: rolling hills from a few layered waves and lattice noise, a flat clearing for
/// the house, a flat spot for the tower, paths worn into the ground and a rim that rises at the
/// map's edge. Built as one height field (collider, navigation) and square render chunks, so the
/// renderer can drop the chunks the fog hides.
/// </summary>
public static class TerrainBuilder
{
    private static readonly Color Litter = new(0.23f, 0.16f, 0.09f);
    private static readonly Color LitterDark = new(0.16f, 0.11f, 0.07f);
    private static readonly Color Moss = new(0.11f, 0.18f, 0.07f);
    private static readonly Color Grass = new(0.14f, 0.19f, 0.08f);
    private static readonly Color PathDirt = new(0.12f, 0.085f, 0.06f);

    /// <summary>Distance from (x, z) to the nearest path's centre line.</summary>
    public static float PathDistance(float x, float z)
    {
        float best = float.MaxValue;
        var p = new Vector2(x, z);
        foreach (var path in ForestLayout.Paths)
            for (int i = 0; i + 1 < path.Length; i++)
            {
                var a = path[i]; var b = path[i + 1];
                var ab = b - a;
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                if (d < best) best = d;
            }
        return best;
    }

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float ValueNoise(float x, float z, float scale, uint seed)
    {
        float fx = x / scale, fz = z / scale;
        int ix = (int)MathF.Floor(fx), iz = (int)MathF.Floor(fz);
        float u = fx - ix, v = fz - iz;
        u = u * u * (3 - 2 * u); v = v * v * (3 - 2 * v);
        float a = LayoutRandom.Hash(ix, iz, seed), b = LayoutRandom.Hash(ix + 1, iz, seed);
        float c = LayoutRandom.Hash(ix, iz + 1, seed), d = LayoutRandom.Hash(ix + 1, iz + 1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>The hills before any flattening.</summary>
    public static float RawHills(float x, float z)
    {
        float h = ForestLayout.HillHeight * (0.6f * MathF.Sin(x * 0.043f + 1.3f) * MathF.Cos(z * 0.037f - 0.7f)
                                           + 0.3f * MathF.Sin((x + z) * 0.069f + 0.4f))
                  + 1.1f * ValueNoise(x, z, 23f, ForestLayout.LayoutSeed)
                  + 0.35f * ValueNoise(x, z, 7f, ForestLayout.LayoutSeed + 7);
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        h += ForestLayout.RimRise * SmoothStep(ForestLayout.RimStart, ForestLayout.MapHalf, edge);
        return h;
    }

    /// <summary>Final ground height: clearing and tower spot flattened, paths worn in.</summary>
    public static float Height(float x, float z)
    {
        float h = RawHills(x, z);
        var c = ForestLayout.ClearingCenter;
        float dc = MathF.Sqrt((x - c.X) * (x - c.X) + (z - c.Y) * (z - c.Y));
        float h0 = RawHills(c.X, c.Y);
        h = h0 + (h - h0) * SmoothStep(ForestLayout.ClearingFlatRadius, ForestLayout.ClearingBlendRadius, dc);
        var t = ForestLayout.Tower;
        float dt = MathF.Sqrt((x - t.X) * (x - t.X) + (z - t.Y) * (z - t.Y));
        float ht = RawHills(t.X, t.Y);
        h = ht + (h - ht) * SmoothStep(ForestLayout.TowerClearing - 2f, ForestLayout.TowerClearing + 4f, dt);
        float dp = PathDistance(x, z);
        h -= ForestLayout.PathDepth * (1f - SmoothStep(ForestLayout.PathHalfWidth * 0.5f, ForestLayout.PathHalfWidth * 1.4f, dp));
        return h;
    }

    public static HeightField BuildHeightField()
    {
        int res = (int)MathF.Round(2 * ForestLayout.MapHalf / ForestLayout.CellSize);
        return new HeightField(new Vector2(-ForestLayout.MapHalf, -ForestLayout.MapHalf), ForestLayout.CellSize, res, Height);
    }

    /// <summary>Ground colour at (x, z): leaf litter and moss mixed by noise, grass in the clearing, dark dirt on paths.</summary>
    public static Color GroundColor(float x, float z)
    {
        float n = ValueNoise(x, z, 9f, ForestLayout.LayoutSeed + 31) * 0.5f + 0.5f;
        float n2 = ValueNoise(x, z, 3f, ForestLayout.LayoutSeed + 57) * 0.5f + 0.5f;
        var c = Color.Lerp(Litter, Moss, SmoothStep(0.45f, 0.75f, n));
        c = Color.Lerp(c, LitterDark, n2 * 0.5f);
        float dc = new Vector2(x, z).Length();
        c = Color.Lerp(Grass, c, SmoothStep(ForestLayout.ClearingFlatRadius - 4f, ForestLayout.ClearingBlendRadius, dc));
        float dp = PathDistance(x, z);
        c = Color.Lerp(PathDirt, c, SmoothStep(ForestLayout.PathHalfWidth * 0.7f, ForestLayout.PathHalfWidth * 1.5f, dp));
        return c;
    }

    /// <summary>How trodden the ground at (x, z) is: 1 on a path's centre line, 0 away from paths.</summary>
    public static float Worn(float x, float z)
        => 1f - SmoothStep(ForestLayout.PathHalfWidth * 0.6f, ForestLayout.PathHalfWidth * 1.6f, PathDistance(x, z));

    /// <summary>Vertices a coarse piece steps over between the ones it keeps.</summary>
    public const int CoarseStep = 2;
    /// <summary>Distance from the eye to a piece's centre from which its coarse mesh is drawn.</summary>
    public const float CoarseFrom = 24f;
    /// <summary>How far a coarse piece's skirt hangs below its edge: it fills the cracks against a finer neighbour.</summary>
    public const float SkirtDepth = 0.6f;

    /// <summary>
    /// Render pieces of <see cref="ForestLayout.ChunkCells"/> cells square, smooth-shaded and
    /// vertex-coloured, each with a coarse mesh of every <see cref="CoarseStep"/>-th vertex and a
    /// skirt round its edge for the distance.
    /// </summary>
    public static List<TerrainPiece> BuildChunks(HeightField field)
    {
        var pieces = new List<TerrainPiece>();
        int res = field.Resolution, n = ForestLayout.ChunkCells;
        for (int cj = 0; cj < res; cj += n)
            for (int ci = 0; ci < res; ci += n)
            {
                int w = Math.Min(n, res - ci), d = Math.Min(n, res - cj);
                var fine = Grid(field, ci, cj, Kept(w, 1), Kept(d, 1), skirt: false);
                var coarse = Grid(field, ci, cj, Kept(w, CoarseStep), Kept(d, CoarseStep), skirt: true);
                fine.Name = "terrain " + ci + "," + cj;
                coarse.Name = "terrain far " + ci + "," + cj;
                pieces.Add(new TerrainPiece(fine, coarse));
            }
        return pieces;
    }

    // The vertex offsets a grid keeps along one side of n cells: every step-th, and always the last.
    private static int[] Kept(int n, int step)
    {
        var kept = new List<int>();
        for (int i = 0; i < n; i += step) kept.Add(i);
        kept.Add(n);
        return kept.ToArray();
    }

    private static Mesh Grid(HeightField field, int ci, int cj, int[] xs, int[] zs, bool skirt)
    {
        int vw = xs.Length, vd = zs.Length;
        var verts = new List<Vector3>(vw * vd);
        var normals = new List<Vector3>(vw * vd);
        var colors = new List<uint>(vw * vd);
        for (int j = 0; j < vd; j++)
            for (int i = 0; i < vw; i++)
            {
                int gi = ci + xs[i], gj = cj + zs[j];
                float x = field.Origin.X + gi * field.CellSize, z = field.Origin.Y + gj * field.CellSize;
                verts.Add(new Vector3(x, field.At(gi, gj), z));
                normals.Add(field.SampleNormal(x, z));
                colors.Add(SurfaceAtlas.GroundCode(GroundColor(x, z).ToRgba32(), Worn(x, z)));
            }
        var idx = new List<int>((vw - 1) * (vd - 1) * 6);
        for (int j = 0; j < vd - 1; j++)
            for (int i = 0; i < vw - 1; i++)
            {
                int a = j * vw + i, b = a + 1, c = a + vw, e = c + 1;
                // Split along (i, j)-(i + 1, j + 1), as the height field samples it; faces up.
                idx.Add(a); idx.Add(c); idx.Add(e);
                idx.Add(a); idx.Add(e); idx.Add(b);
            }
        if (skirt)
        {
            var centre = (verts[0] + verts[^1]) * 0.5f;
            for (int i = 0; i < vw - 1; i++)
            {
                Skirt(verts, normals, colors, idx, i, i + 1, centre);
                Skirt(verts, normals, colors, idx, (vd - 1) * vw + i, (vd - 1) * vw + i + 1, centre);
            }
            for (int j = 0; j < vd - 1; j++)
            {
                Skirt(verts, normals, colors, idx, j * vw, (j + 1) * vw, centre);
                Skirt(verts, normals, colors, idx, j * vw + vw - 1, (j + 1) * vw + vw - 1, centre);
            }
        }
        var mesh = new Mesh { Vertices = verts.ToArray(), Normals = normals.ToArray(), Colors = colors.ToArray(), Indices = idx.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    // A strip hanging below the edge from vertex p to vertex q, facing away from the piece's centre.
    private static void Skirt(List<Vector3> verts, List<Vector3> normals, List<uint> colors, List<int> idx, int p, int q, Vector3 centre)
    {
        int bp = verts.Count, bq = bp + 1;
        foreach (int top in new[] { p, q })
        {
            verts.Add(verts[top] - Vector3.UnitY * SkirtDepth);
            normals.Add(normals[top]);
            colors.Add(colors[top]);
        }
        var mid = (verts[p] + verts[q]) * 0.5f;
        var outward = new Vector3(mid.X - centre.X, 0f, mid.Z - centre.Z);
        // A face's front is the side cross(second - first, third - first) points to.
        bool along = Vector3.Dot(Vector3.Cross(verts[q] - verts[p], verts[bp] - verts[p]), outward) > 0f;
        if (along) { idx.Add(p); idx.Add(q); idx.Add(bp); idx.Add(q); idx.Add(bq); idx.Add(bp); }
        else { idx.Add(q); idx.Add(p); idx.Add(bp); idx.Add(q); idx.Add(bp); idx.Add(bq); }
    }
}
