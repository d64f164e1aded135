/*
 * Checks how MeshUpload turns a mesh into GPU-ready arrays. TryPrepare is tested on both sides of
 * the 16-bit index limit: smaller meshes keep their indices, larger ones are written out corner by
 * corner with no index array. The remaining tests cover missing colours, refused meshes, and the
 * TryMeasure and Fill pair, which writes into the caller's buffers and must match TryPrepare.
 */
using System.Numerics;
using Hoskra.Desktop;
using Hoskra.Platform;

namespace Hoskra.Tests.Rendering;

public class MeshUploadTests
{
    // A strip of quads, four vertices each, so the vertex count is known exactly.
    private static Mesh Strip(int quads, bool colours = true)
    {
        var mb = new MeshBuilder();
        // Red alternates between 0 and 1 from quad to quad, so a corner taken from a neighbouring
        // quad shows up in the colours.
        for (int i = 0; i < quads; i++)
            mb.Quad(new(i, 0, 0), new(i, 0, 1), new(i + 1, 0, 1), new(i + 1, 0, 0), new Color(i % 2, 0.5f, 0.25f));
        var m = mb.ToMesh("strip");
        if (!colours) m.Colors = Array.Empty<uint>();
        return m;
    }

    [Theory]
    [InlineData(10)]
    [InlineData(16383)]   // 65,532 vertices: still fits 16-bit indices
    public void SmallMeshesKeepTheirIndices(int quads)
    {
        var m = Strip(quads);
        Assert.True(MeshUpload.TryPrepare(m, out var d));
        Assert.NotNull(d.Indices);
        Assert.Equal(m.Vertices.Length, d.Positions.Length);
        Assert.Equal(m.Indices.Select(i => (ushort)i), d.Indices!);
        Assert.Equal(quads * 2, d.Triangles);
    }

    [Fact]
    public void MeshesOverSixtyFiveThousandVerticesAreSpelledOutTriangleByTriangle()
    {
        var m = Strip(16400); // 65,600 vertices
        Assert.True(m.Vertices.Length > MeshUpload.MaxIndexedVertices);
        Assert.True(MeshUpload.TryPrepare(m, out var d));
        Assert.Null(d.Indices);
        // One position per index: 16,400 quads of 6 corners make 98,400.
        Assert.Equal(m.Indices.Length, d.Positions.Length);
        Assert.Equal(m.TriangleCount, d.Triangles);
        // The last triangles still point at the far end of the strip, not at wrapped 16-bit indices.
        for (int k = m.Indices.Length - 6; k < m.Indices.Length; k++)
        {
            Assert.Equal(m.Vertices[m.Indices[k]], d.Positions[k]);
            Assert.Equal(m.Colors[m.Indices[k]], d.Colors[k]);
        }
        // Cut to 16 bits, index 65,599 would become 63, a corner of quad 15 near x = 16, far below
        // this limit.
        Assert.True(d.Positions[^1].X > 16000);
    }

    [Fact]
    public void MissingColoursDrawWhite()
    {
        Assert.True(MeshUpload.TryPrepare(Strip(3, colours: false), out var d));
        Assert.All(d.Colors, c => Assert.Equal(0xFFFFFFFFu, c));
    }

    [Fact]
    public void BrokenMeshesAreRefused()
    {
        var bad = Strip(2);
        // Two quads have 8 vertices, so 99 points outside the array.
        bad.Indices = new[] { 0, 1, 99 };
        Assert.False(MeshUpload.TryPrepare(bad, out _));
        Assert.False(MeshUpload.TryPrepare(new Mesh(), out _));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(16400)]
    public void FillingRaylibsBuffersMakesNoGarbage(int quads)
    {
        var m = Strip(quads);
        // TryMeasure gives the sizes Fill needs, and keep tells whether indices are used; without
        // them the index buffer stays empty.
        Assert.True(MeshUpload.TryMeasure(m, out int count, out int triangles, out bool keep));
        var pos = new Vector3[count]; var nrm = new Vector3[count]; var col = new uint[count];
        var uv = new Vector2[count]; var idx = keep ? new ushort[triangles * 3] : Array.Empty<ushort>();
        MeshUpload.Fill(m, pos, nrm, col, uv, idx); // warm the code path
        // Measured on the second call onwards, so one-time costs such as JIT compilation do not
        // count.
        Assert.Equal(0, AllocationProbe.LeastPerRound(() => MeshUpload.Fill(m, pos, nrm, col, uv, idx)));
        Assert.True(MeshUpload.TryPrepare(m, out var d));
        Assert.Equal(d.Positions, pos);
        Assert.Equal(d.Colors, col);
    }
}
