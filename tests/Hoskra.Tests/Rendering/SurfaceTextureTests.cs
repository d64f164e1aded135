using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Rendering;

// The surface textures are made in code: the same seed must give the same pixels, and a tile laid
// beside itself must not show where one copy ends.
public class SurfaceTextureTests
{
    public static TheoryData<SurfaceKind> AllKinds()
    {
        var d = new TheoryData<SurfaceKind>();
        foreach (var k in SurfaceTextures.Kinds) d.Add(k);
        return d;
    }

    private static float Step(uint a, uint b)
    {
        float s = 0;
        for (int c = 0; c < 3; c++) s += MathF.Abs(((a >> (8 * c)) & 255) - (float)((b >> (8 * c)) & 255));
        return s;
    }

    // Mean colour step between row y0 and row y1 (or columns, when across).
    private static float MeanStep(Sprite s, int i0, int i1, bool columns)
    {
        float sum = 0;
        for (int k = 0; k < s.Width; k++)
            sum += columns ? Step(s.Pixels[k * s.Width + i0], s.Pixels[k * s.Width + i1]) : Step(s.Pixels[i0 * s.Width + k], s.Pixels[i1 * s.Width + k]);
        return sum / s.Width;
    }

    private static float SharpestInside(Sprite s, bool columns)
    {
        float max = 0;
        for (int i = 0; i + 1 < s.Width; i++) max = MathF.Max(max, MeanStep(s, i, i + 1, columns));
        return max;
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Same_seed_same_pixels_other_seed_other_pixels(SurfaceKind kind)
    {
        var a = SurfaceTextures.Make(kind, 64, 7);
        var b = SurfaceTextures.Make(kind, 64, 7);
        var c = SurfaceTextures.Make(kind, 64, 8);
        Assert.Equal(a.Pixels, b.Pixels);
        Assert.NotEqual(a.Pixels, c.Pixels);
    }

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Edges_meet_like_neighbouring_rows(SurfaceKind kind)
    {
        var s = SurfaceTextures.Make(kind, 128, 3);
        int n = s.Width;
        foreach (bool columns in new[] { false, true })
        {
            // Board joints and cracks make sharp steps inside a tile too: the wrap may be as sharp
            // as the sharpest of them, never sharper.
            float wrap = MeanStep(s, n - 1, 0, columns);
            Assert.True(wrap <= SharpestInside(s, columns) * 1.05f + 1f, $"{kind} {(columns ? "columns" : "rows")}: step across the edge {wrap:0.0}");
        }
    }

    [Fact]
    public void A_visible_seam_is_caught()
    {
        // The check above must fail on a tile that does not wrap: a plain left-to-right ramp.
        var s = Sprite.Generate("ramp", 64, 64, (x, y) => new Color(x / 63f, x / 63f, x / 63f));
        Assert.True(MeanStep(s, 63, 0, true) > SharpestInside(s, true) * 1.05f + 1f);
    }

    [Fact]
    public void Atlas_cells_carry_a_border_from_the_opposite_edge_and_publish_when_full()
    {
        var atlas = new SurfaceAtlas(16, 2);
        var tile = Sprite.Generate("t", 16, 16, (x, y) => new Color(x / 15f, y / 15f, 0.5f));
        atlas.SetLayer(1, tile, 2f);
        Assert.Null(atlas.Image);
        atlas.SetLayer(5, tile, 3f);
        var img = atlas.Image!;
        Assert.NotNull(img);
        int cell = atlas.CellSize, border = atlas.Border;
        // Layer 5 sits in column 1, row 1; the pixel just left of its tile is the tile's last column.
        int ox = 1 * cell, oy = 1 * cell;
        for (int y = 0; y < 16; y++)
        {
            Assert.Equal(tile.Pixels[y * 16 + 15], img.Pixels[(oy + border + y) * atlas.Size + ox + border - 1]);
            Assert.Equal(tile.Pixels[y * 16 + 0], img.Pixels[(oy + border + y) * atlas.Size + ox + border + 16]);
            Assert.Equal(tile.Pixels[y * 16 + 3], img.Pixels[(oy + border + y) * atlas.Size + ox + border + 3]);
        }
        Assert.Equal(3f, atlas.WorldSize[5]);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(12, 12)]
    [InlineData(15, 15)]
    [InlineData(16, 0)]
    public void A_vertex_colour_names_its_layer_and_keeps_its_colour(int layer, int expected)
    {
        uint rgba = new Color(0.2f, 0.4f, 0.6f).ToRgba32();
        uint coded = SurfaceAtlas.Code(rgba, layer);
        Assert.Equal(rgba & 0xFFFFFF, coded & 0xFFFFFF);
        Assert.Equal(expected, SurfaceAtlas.LayerOf((byte)(coded >> 24)));
        // Ground codes are never read as a layer.
        Assert.Equal(0, SurfaceAtlas.LayerOf((byte)(SurfaceAtlas.GroundCode(rgba, 1f) >> 24)));
    }

    [Fact]
    public void The_library_fills_every_kind_at_its_layer()
    {
        var atlas = SurfaceLibrary.Build(16, 5);
        var img = atlas.Image;
        Assert.NotNull(img);
        foreach (var kind in SurfaceTextures.Kinds)
        {
            var tile = SurfaceTextures.Make(kind, 16, 5);
            int l = (int)kind, ox = l % SurfaceAtlas.Columns * atlas.CellSize + atlas.Border, oy = l / SurfaceAtlas.Columns * atlas.CellSize + atlas.Border;
            Assert.Equal(tile.Pixels[0], img!.Pixels[oy * atlas.Size + ox]);
        }
    }
}
