using System.Numerics;
using Hoskra.Desktop;

namespace Hoskra.Tests.Rendering;

/// <summary>The torch's moving casters go in one draw per mesh, each copy with its own transform.</summary>
public sealed class ShadowCasterTests
{
    private static GpuMesh Uploaded(uint vao) => new() { Mesh = new Raylib_cs.Mesh { VaoId = vao }, Valid = true };

    private static Matrix4x4 At(float x) => Matrix4x4.CreateTranslation(x, 0, 0);

    [Fact]
    public void Copies_of_a_mesh_are_one_draw_with_every_transform_and_a_lone_mesh_is_drawn_alone()
    {
        GpuMesh arm = Uploaded(7), head = Uploaded(3), crate = Uploaded(9);
        var casters = new ShadowCasters();
        // Interleaved as the scene lists them: zombie by zombie, part by part.
        casters.Add(arm, At(1));
        casters.Add(head, At(2));
        casters.Add(arm, At(3));
        casters.Add(crate, At(4));
        casters.Add(head, At(5));
        casters.Add(arm, At(6));

        var single = new List<(GpuMesh, float)>();
        var runs = new List<(GpuMesh, float[])>();
        int draws = casters.Draw(
            (g, w) => single.Add((g, w.Translation.X)),
            (g, ts, n) => runs.Add((g, ts.Take(n).Select(m => Matrix4x4.Transpose(m).Translation.X).OrderBy(x => x).ToArray())));

        Assert.Equal(3, draws);
        Assert.Equal(new[] { (crate, 4f) }, single);
        Assert.Equal(2, runs.Count);
        Assert.Equal(new[] { 1f, 3f, 6f }, runs.Single(r => r.Item1 == arm).Item2);
        Assert.Equal(new[] { 2f, 5f }, runs.Single(r => r.Item1 == head).Item2);
        Assert.Equal(0, casters.Count);
    }

    [Fact]
    public void Meshes_that_share_a_vertex_array_name_are_never_drawn_as_copies_of_each_other()
    {
        // Without vertex arrays every upload names 0; the grouping must still tell the meshes apart.
        GpuMesh a = Uploaded(0), b = Uploaded(0);
        var casters = new ShadowCasters();
        for (int i = 0; i < 300; i++) casters.Add(i % 2 == 0 ? a : b, At(i));

        int drawnA = 0, drawnB = 0;
        void Count(GpuMesh g, int n) { if (g == a) drawnA += n; else if (g == b) drawnB += n; }
        casters.Draw((g, _) => Count(g, 1), (g, _, n) => Count(g, n));

        Assert.Equal(150, drawnA);
        Assert.Equal(150, drawnB);
    }
}
