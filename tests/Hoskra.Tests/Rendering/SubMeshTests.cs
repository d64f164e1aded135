/*
 * Tests how MeshBuilder and Mesh divide triangles into submeshes, each a run given by a first
 * triangle and a count. TwoParts supplies the same small mesh throughout: a red quad as triangles
 * 0 and 1, then a green triangle as number 2.
 */
using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Tests.Rendering;

public class SubMeshTests
{
    private static Mesh TwoParts(bool emptyTail = false)
    {
        var mb = new MeshBuilder();
        mb.Quad(new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), Color.Red);
        // Called twice so that an empty submesh lies between the parts; together with the optional
        // empty tail it must vanish, leaving two.
        mb.BeginSubMesh();
        mb.BeginSubMesh();
        mb.Triangle(new(5, 0, 0), new(5, 1, 0), new(6, 0, 0), Color.Green);
        if (emptyTail) mb.BeginSubMesh();
        return mb.ToMesh("two");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBuilderSplitsTrianglesWhereASubMeshBegins(bool emptyTail)
    {
        var m = TwoParts(emptyTail);
        Assert.Equal(2, m.SubMeshCount);
        m.GetSubMesh(0, out int f0, out int c0);
        m.GetSubMesh(1, out int f1, out int c1);
        Assert.Equal((0, 2, 2, 1), (f0, c0, f1, c1));
        Assert.Equal(new[] { 0, 0, 1 }, Enumerable.Range(0, 3).Select(m.SubMeshOf));
    }

    [Fact]
    public void ASubMeshCutOutKeepsOnlyItsOwnVerticesAndTheirData()
    {
        var m = TwoParts();
        var part = m.ExtractSubMesh(1);
        Assert.Equal(3, part.Vertices.Length);
        // Indices are renumbered from 0 for the cut-out part, and its bounds start at x = 5, so
        // the quad at the origin no longer counts.
        Assert.Equal(new[] { 0, 1, 2 }, part.Indices);
        Assert.All(part.Colors, c => Assert.Equal(Color.Green.ToRgba32(), c));
        Assert.Equal(new Vector3(5, 0, 0), part.Bounds.Min);
        Assert.Equal(1, part.SubMeshCount);
    }

    [Theory]
    [InlineData(new[] { 1, 1 })]
    [InlineData(new[] { 3, 1 })]
    [InlineData(new[] { 4, -1 })]
    public void SubMeshesMustCoverTheTrianglesExactly(int[] counts)
    {
        // The mesh has 3 triangles: 1 + 1 is too few, 3 + 1 too many, and 4 - 1 adds up but has a
        // negative count. A refused split must leave the old one in place.
        var m = TwoParts();
        Assert.Throws<ArgumentException>(() => m.SetSubMeshes(counts));
        Assert.Equal(2, m.SubMeshCount);
    }

    [Fact]
    public void AMeshWithoutSubMeshesIsOneAndResplittingBumpsItsVersion()
    {
        var m = TwoParts();
        int v = m.Version;
        m.SetSubMeshes(3);
        Assert.Equal(1, m.SubMeshCount);
        Assert.True(m.Version > v);
        m.GetSubMesh(0, out int first, out int count);
        Assert.Equal((0, 3), (first, count));
        // An index past the last submesh does not throw but reports a count of 0.
        m.GetSubMesh(1, out _, out int none);
        Assert.Equal(0, none);
    }
}
