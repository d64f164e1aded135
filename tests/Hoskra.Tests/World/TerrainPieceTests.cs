using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.WorldScene;

/// <summary>The ground's coarse pieces: a quarter of the triangles, on the same ground, and no crack against a fine neighbour.</summary>
public sealed class TerrainPieceTests
{
    private static readonly HeightField Field = TerrainBuilder.BuildHeightField();
    private static readonly List<TerrainPiece> Pieces = TerrainBuilder.BuildChunks(Field);

    [Fact]
    public void Coarse_pieces_lie_on_the_ground_with_a_quarter_of_the_triangles()
    {
        foreach (var p in Pieces)
        {
            var m = p.Coarse;
            Assert.Equal(m.Vertices.Length, m.Normals.Length);
            Assert.Equal(m.Vertices.Length, m.Colors.Length);
            int top = 0;
            for (int t = 0; t < m.TriangleCount; t++)
            {
                var a = m.Vertices[m.Indices[t * 3]]; var b = m.Vertices[m.Indices[t * 3 + 1]]; var c = m.Vertices[m.Indices[t * 3 + 2]];
                if (Vector3.Cross(b - a, c - a).Y > 1e-4f) top++;
            }
            int step = TerrainBuilder.CoarseStep;
            Assert.Equal(p.Mesh.TriangleCount, top * step * step);
            // Every vertex is on the ground, or a skirt's foot hanging straight below one.
            foreach (var v in m.Vertices)
            {
                float ground = Field.SampleHeight(v.X, v.Z);
                float below = ground - v.Y;
                Assert.True(MathF.Abs(below) < 1e-3f || MathF.Abs(below - TerrainBuilder.SkirtDepth) < 1e-3f, $"{m.Name}: vertex {v} is {below} m under the ground");
            }
            // The coarse piece covers the fine one's square exactly.
            Assert.Equal(p.Mesh.Bounds.Min.X, m.Bounds.Min.X, 3);
            Assert.Equal(p.Mesh.Bounds.Max.Z, m.Bounds.Max.Z, 3);
        }
    }

    [Fact]
    public void Skirts_face_out_and_hang_deeper_than_any_crack_against_a_fine_neighbour()
    {
        foreach (var p in Pieces)
        {
            var m = p.Coarse;
            var centre = m.Bounds.Center;
            int skirts = 0;
            for (int t = 0; t < m.TriangleCount; t++)
            {
                var a = m.Vertices[m.Indices[t * 3]]; var b = m.Vertices[m.Indices[t * 3 + 1]]; var c = m.Vertices[m.Indices[t * 3 + 2]];
                var n = Vector3.Cross(b - a, c - a);
                if (MathF.Abs(n.Y) > 1e-4f) continue;
                skirts++;
                var mid = (a + b + c) / 3f;
                Assert.True(Vector3.Dot(n, new Vector3(mid.X - centre.X, 0, mid.Z - centre.Z)) > 0, $"{m.Name}: a skirt face at {mid} faces in");
            }
            Assert.True(skirts > 0, m.Name + " has no skirt");
        }
        // Where a coarse edge skips a fine vertex, the fine edge may not drop below the coarse one by more than the skirt.
        int res = Field.Resolution, step = TerrainBuilder.CoarseStep;
        float worst = 0;
        for (int line = 0; line <= res; line += ForestLayout.ChunkCells)
            for (int k = 1; k < res; k += step)
            {
                if (k + 1 > res) continue;
                worst = MathF.Max(worst, (Field.At(line, k - 1) + Field.At(line, k + 1)) * 0.5f - Field.At(line, k));
                worst = MathF.Max(worst, (Field.At(k - 1, line) + Field.At(k + 1, line)) * 0.5f - Field.At(k, line));
            }
        Assert.True(worst < TerrainBuilder.SkirtDepth, $"a crack of {worst} m is deeper than the skirt");
    }
}
