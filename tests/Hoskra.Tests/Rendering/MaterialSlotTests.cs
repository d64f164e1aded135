/*
 * Checks how materials are shared and split between renderers, then that static batching draws the
 * result. The first tests read and write single and multiple material slots on three copies of one
 * template, where reading through Material or GetMaterial gives a renderer its own copy and
 * reading through SharedMaterial does not. The last two feed renderers to StaticBatches one frame
 * at a time and read colours back from merged vertices or instance matrices. Each test builds its
 * own engine, so no scene state carries over between them.
 */
using System.Numerics;
using Hoskra.Desktop;
using Hoskra.Platform;
using Hoskra.Tests.EngineCore;

namespace Hoskra.Tests.Rendering;

// Per-copy materials: changing one renderer's material never shows on another unless asked.
public class MaterialSlotTests
{
    /// <summary>
    /// The three channels differ and none is zero, so a shaded side keeps the order b &gt; g &gt; r
    /// that IsBlue looks for.
    /// </summary>
    private static readonly Color Blue = new(0.2f, 0.3f, 0.9f);

    // Vertex colours are RGBA bytes in memory order; the box shades its sides, so compare hues.
    private static (int R, int G, int B) Rgb(uint c) => ((int)(c & 0xFF), (int)(c >> 8 & 0xFF), (int)(c >> 16 & 0xFF));
    /// <summary>
    /// Shading scales a channel but leaves zero at zero, so pure red stays recognisable on each
    /// side of the box however dark it gets.
    /// </summary>
    private static bool IsRed(uint c) { var (r, g, b) = Rgb(c); return r > 0 && g == 0 && b == 0; }
    private static bool IsGreen(uint c) { var (r, g, b) = Rgb(c); return g > 0 && r == 0 && b == 0; }
    /// <summary>
    /// For Blue the test reads 0.9 &gt; 2 * 0.3 and 0.3 &gt; 0.2. Scaling all channels alike keeps
    /// both true, apart from rounding to bytes.
    /// </summary>
    private static bool IsBlue(uint c) { var (r, g, b) = Rgb(c); return b > 2 * g && g > r && r > 0; }

    private static Mesh Cube()
    {
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, Vector3.One, Color.White);
        return mb.ToMesh("cube");
    }

    // A template with a shared blue material and three copies of it in the scene.
    private static (Hoskra.Platform.Engine Engine, SceneObject Template, MeshRenderer[] Copies) ThreeCopies(bool isStatic = false)
    {
        // Filled inside the setup callback below, which has to run before NewEngine returns
        // because the tuple is built right after it.
        SceneObject template = null!;
        var copies = new MeshRenderer[3];
        var e = EngineFixture.NewEngine(en =>
        {
            template = en.CreateTemplate("crate");
            template.AddComponent(new MeshRenderer { Mesh = Cube(), Material = new Material { Name = "crate", Color = Blue }, Static = isStatic });
            // The copies stand at x = -3, 0 and 3, all at z = 6. Each keeps its index in the
            // array, so a test can tint number 1 and look at 0 and 2.
            for (int i = 0; i < 3; i++)
                copies[i] = en.Instantiate(template, new Vector3(i * 3 - 3, 0, 6)).GetComponent<MeshRenderer>()!;
        });
        return (e, template, copies);
    }

    [Fact]
    public void TintingOneCopyOfATemplateLeavesTheOthersAndTheTemplateAlone()
    {
        var (_, template, copies) = ThreeCopies();
        // Taken before any write, through the getter that makes no copy, so it still names the
        // template's material after copy 1 has split off.
        var shared = copies[0].SharedMaterial;
        Assert.All(copies, c => Assert.Same(shared, c.SharedMaterial));

        // The read of Material swaps in a private copy first, and the colour is then written to
        // that copy. Writing through SharedMaterial here would turn all three red.
        copies[1].Material.Color = Color.Red;

        Assert.Equal(Color.Red, copies[1].SharedMaterial.Color);
        Assert.Equal(Blue, copies[0].SharedMaterial.Color);
        Assert.Equal(Blue, copies[2].SharedMaterial.Color);
        // The template is checked too, because a tint leaking into it would colour every copy
        // instantiated later.
        Assert.Equal(Blue, template.GetComponent<MeshRenderer>()!.SharedMaterial.Color);
        Assert.NotSame(shared, copies[1].SharedMaterial);
        // The copy keeps its own material from now on: no fresh copy per read.
        var own = copies[1].Material;
        Assert.Same(own, copies[1].Material);
        Assert.Same(own, copies[1].SharedMaterial);
        Assert.Equal("crate", shared.Name);
    }

    [Fact]
    public void ACopyOfATintedRendererGetsItsOwnMaterialToo()
    {
        var (e, template, _) = ThreeCopies();
        var source = template.GetComponent<MeshRenderer>()!;
        // Gives the template a material of its own before anything is instantiated, so a and b are
        // copied from an already split renderer.
        source.Material.Color = Color.Green;
        var a = e.Instantiate(template).GetComponent<MeshRenderer>()!;
        var b = e.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Copies start with the template's look...
        Assert.Equal(Color.Green, a.SharedMaterial.Color);
        // ...but the template's own material is not theirs to change.
        a.Material.Color = Color.Red;
        // Both directions matter: the red must reach neither the source it was copied from nor b,
        // its sibling from the same source.
        Assert.Equal(Color.Green, source.SharedMaterial.Color);
        Assert.Equal(Color.Green, b.SharedMaterial.Color);
        Assert.Equal(Color.Red, a.SharedMaterial.Color);
    }

    [Fact]
    public void ASharedMaterialStaysSharedWhereAsked()
    {
        var (_, _, copies) = ThreeCopies();
        // No renderer has read Material yet, so all three still point to one object and a single
        // write shows on each.
        copies[0].SharedMaterial.Color = Color.Yellow;
        Assert.All(copies, c => Assert.Equal(Color.Yellow, c.SharedMaterial.Color));
        // One material put into several renderers on purpose stays one material.
        var glow = new Material { Name = "glow" };
        copies[0].SharedMaterial = glow;
        copies[2].SharedMaterial = glow;
        // Written after both assignments, so it shows on copy 2 only if the setter stored the
        // reference and not a copy.
        glow.Emission = Color.White;
        Assert.Same(copies[0].SharedMaterial, copies[2].SharedMaterial);
        Assert.Equal(Color.White, copies[2].SharedMaterial.Emission);
    }

    [Fact]
    public void SlotsAreCopiedOneByOneOnlyWhenRead()
    {
        var (_, _, copies) = ThreeCopies();
        var wood = new Material { Name = "wood" };
        var metal = new Material { Name = "metal" };
        // Two renderers get separate arrays holding the same two materials, so copy 1 can show
        // whether a change in copy 0 leaked.
        copies[0].SharedMaterials = new[] { wood, metal };
        copies[1].SharedMaterials = new[] { wood, metal };
        Assert.Equal(2, copies[0].MaterialCount);

        // Splits slot 1 of copy 0 alone. Slot 0 was never read through GetMaterial and must still
        // be the very same wood object.
        copies[0].GetMaterial(1).Color = Color.Red;

        Assert.Same(wood, copies[0].GetSharedMaterial(0));
        Assert.NotSame(metal, copies[0].GetSharedMaterial(1));
        // White is the colour of a material that was given none, so metal itself was not touched.
        Assert.Equal(Color.White, metal.Color);
        Assert.Same(metal, copies[1].GetSharedMaterial(1));
        // With two slots the valid indices are 0 and 1, so 2 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => copies[0].GetMaterial(2));
        // A null slot is a plain material, never a hole that breaks drawing.
        copies[2].SetSharedMaterial(0, null);
        Assert.Equal(Color.White, copies[2].SharedMaterial.Color);
    }

    [Fact]
    public void AMaterialCopyKeepsEveryPropertyOfItsSource()
    {
        var sprite = new Sprite("s", 2, 2);
        var m = new Material { Name = "m", Color = Color.Red, Emission = Color.Blue, Unlit = true, Transparent = true, Texture = sprite, TextureOffset = new Vector2(0.25f, 0.5f) };
        var c = new Material(m);
        // Every property set above differs from a new material's look or is given explicitly, and
        // a new property needs adding to both tuples to be covered here.
        Assert.Equal((m.Name, m.Color, m.Emission, m.Unlit, m.Transparent, m.TextureOffset), (c.Name, c.Color, c.Emission, c.Unlit, c.Transparent, c.TextureOffset));
        // The picture is shared by reference: copying a material does not duplicate its texture.
        Assert.Same(sprite, c.Texture);
    }

    [Theory]
    // Three copies are merged into chunks, seven become one instanced group: both must show the tint of one copy alone.
    [InlineData(3)]
    [InlineData(7)]
    public void ATintedCopyIsDrawnWithItsOwnColourByTheBatches(int count)
    {
        MeshRenderer[] copies = new MeshRenderer[count];
        var e = EngineFixture.NewEngine(en =>
        {
            var template = en.CreateTemplate("crate");
            template.AddComponent(new MeshRenderer { Mesh = Cube(), Material = new Material { Color = Blue }, Static = true });
            for (int i = 0; i < count; i++) copies[i] = en.Instantiate(template, new Vector3(i * 2, 0, 0)).GetComponent<MeshRenderer>()!;
        });
        var batches = new StaticBatches(new GpuMeshCache());
        // One renderer frame without a GPU. Touch reports each batchable renderer between
        // BeginFrame and EndFrame, and the merged data is read only after EndFrame.
        void Frame()
        {
            batches.BeginFrame();
            foreach (var r in e.Render.Registry.Renderers) if (StaticBatches.CanBatch(r)) Assert.True(batches.Touch(r));
            batches.EndFrame();
        }
        Frame();
        // The tint falls between two frames, so the batches already hold copy 1 in blue and must
        // notice that its material was replaced.
        copies[1].Material.Color = Color.Red;
        Frame();

        if (count >= StaticBatches.InstanceMinCopies)
        {
            var g = Assert.Single(batches.GroupList);
            foreach (var m in g.Members)
            {
                // After the transpose the tint sits in M14, M24 and M34, places that are zero in a
                // plain affine transform and so are free to carry a colour.
                var tint = Matrix4x4.Transpose(g.Matrices[m.GroupSlot]);
                var want = m.Renderer == copies[1] ? Color.Red : Blue;
                Assert.Equal((want.R, want.G, want.B), (tint.M14, tint.M24, tint.M34));
            }
        }
        else
        {
            Assert.Empty(batches.GroupList);
            // Pairs each merged vertex colour (First) with its position (Second). Chunks that hold
            // no mesh are passed over.
            var colours = batches.ChunkList.Where(c => c.Mesh != null).SelectMany(c => c.Mesh!.Colors.Zip(c.Mesh.Vertices)).ToList();
            // Copy 1 stands at x = 2, the others at 0 and 4.
            Assert.All(colours.Where(p => MathF.Abs(p.Second.X - 2) <= 0.5f), p => Assert.True(IsRed(p.First), p.First.ToString("X8")));
            Assert.All(colours.Where(p => MathF.Abs(p.Second.X - 2) > 0.5f), p => Assert.True(IsBlue(p.First), p.First.ToString("X8")));
            // A box has 12 triangles, so three copies give 36: nothing is lost or merged twice
            // when the tinted copy is rebuilt.
            Assert.Equal(count * 12, batches.ChunkList.Sum(c => c.Triangles));
        }
    }

    [Fact]
    public void EachSubMeshIsMergedWithTheColourOfItsSlotAndASubMeshWithoutASlotIsLeftOut()
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, 0, 0), Vector3.One, Color.White);
        mb.BeginSubMesh();
        mb.Box(new Vector3(0, 2, 0), Vector3.One, Color.White);
        mb.BeginSubMesh();
        mb.Box(new Vector3(0, 4, 0), Vector3.One, Color.White);
        var mesh = mb.ToMesh("stack");
        // A builder starts with one sub-mesh open, so two BeginSubMesh calls make three.
        Assert.Equal(3, mesh.SubMeshCount);
        MeshRenderer r = null!;
        var e = EngineFixture.NewEngine(en =>
        {
            r = en.CreateObject("stack").AddComponent(new MeshRenderer { Mesh = mesh, Static = true });
            // Two materials for three sub-meshes: the top box, centred at y = 4, has no slot.
            r.SharedMaterials = new[] { new Material { Color = Color.Red }, new Material { Color = Color.Green } };
        });
        var batches = new StaticBatches(new GpuMeshCache());
        batches.BeginFrame();
        Assert.True(StaticBatches.CanBatch(r) && batches.Touch(r));
        batches.EndFrame();
        var merged = batches.ChunkList.Where(c => c.Mesh != null).SelectMany(c => c.Mesh!.Colors.Zip(c.Mesh.Vertices)).ToList();
        // The unit boxes span y from -0.5 to 0.5, 1.5 to 2.5 and 3.5 to 4.5, so the limits 1 and 3
        // fall in the gaps and tell the sub-meshes apart.
        Assert.All(merged.Where(p => p.Second.Y < 1), p => Assert.True(IsRed(p.First), p.First.ToString("X8")));
        Assert.All(merged.Where(p => p.Second.Y is > 1 and < 3), p => Assert.True(IsGreen(p.First), p.First.ToString("X8")));
        Assert.DoesNotContain(merged, p => p.Second.Y > 3);
        // Two boxes of 12 triangles each; the third would make it 36.
        Assert.Equal(24, batches.ChunkList.Sum(c => c.Triangles));
    }
}
