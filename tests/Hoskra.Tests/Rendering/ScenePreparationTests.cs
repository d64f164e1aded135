/*
 * Compares static batches prepared during a background load with batches built directly from the
 * same scene. Grove builds one fixed scene, Frame runs a batch set over it, and Contents turns the
 * set into sorted text so two engines can be compared. LoadPrepared hooks a ScenePreparation into
 * the scene loader and steps until the scene wakes, while PrepareToTheEnd drives a preparation by
 * hand to record which shader variants it asks for. Any change to Grove also changes the variant
 * sets and the group and chunk checks that rest on it.
 */
using System.Numerics;
using Hoskra.Desktop;
using Hoskra.Platform;

namespace Hoskra.Tests.Rendering;

// A scene loaded in the background is merged by the renderer behind the loading screen; the
// batches it takes over at the wake must be the ones the first frame would have made itself.
// No GPU here: meshes are listed for upload, not uploaded.
public class ScenePreparationTests
{
    private const string SceneName = "Grove";

    private static Mesh Tree()
    {
        var mb = new MeshBuilder();
        mb.Prism(Vector3.Zero, 2, 0.2f, 0.2f, 4, Color.Gray, caps: false);
        mb.Cone(new Vector3(0, 2, 0), 4, 1.5f, 6, Color.Green);
        return mb.ToMesh("tree");
    }

    private static Mesh Ground(float size, int cells, uint colour)
    {
        var mb = new MeshBuilder();
        // For the grove's ground, 96 / 24 gives cells 4 units wide, the first corner at -48 and 24
        // * 24 * 2 = 1,152 triangles.
        float step = size / cells;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                float x0 = -size / 2 + x * step, z0 = -size / 2 + z * step;
                mb.Quad(new(x0, 0, z0), new(x0, 0, z0 + step), new(x0 + step, 0, z0 + step), new(x0 + step, 0, z0), Color.Green);
            }
        var m = mb.ToMesh("ground");
        var c = m.Colors;
        // The packed code is written over the finished vertex colours, so it reaches the mesh bit
        // for bit without passing through Color or any shading.
        for (int i = 0; i < c.Length; i++) c[i] = colour;
        return m;
    }

    /// <summary>
    /// One mesh object for all ten trees, which lets them form a single instanced group. The hidden
    /// tree calls Tree() again and has a mesh of its own.
    /// </summary>
    private static readonly Mesh SharedTree = Tree();

    // Ground with a worn path, a few house boxes, a grove of instanced trees (one tinted), a hut with
    // a coarser mesh, a moving lamp, a painted sign, a torch switched off and a hidden object that never wakes.
    private static void BuildGrove(Engine e) => Grove(e, torch: true);

    private static void Grove(Engine e, bool torch)
    {
        var g = e.CreateObject("Ground");
        // This ground code is what brings the Ground and Worn features into the expected variants.
        g.AddComponent(new MeshRenderer { Mesh = Ground(96, 24, SurfaceAtlas.GroundCode(0xFF336633u, 0.6f)), Static = true, CastShadows = false });
        for (int i = 0; i < 3; i++)
        {
            var box = e.CreateObject("Wall" + i);
            box.Transform.Position = new Vector3(5 + i * 9, 1, -7 + i * 11);
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f * i, 0, 0);
            // A new mesh for each wall, so the three are merged into chunks and do not become a
            // group. Each is also turned by another 0.4 radians, which exercises the rotation of
            // normals.
            var mb = new MeshBuilder();
            mb.Box(Vector3.Zero, new Vector3(4, 2, 0.3f), Color.White, Color.White);
            box.AddComponent(new MeshRenderer { Mesh = mb.ToMesh("wall"), Static = true, Material = new Material { Color = new Color(0.8f, 0.7f, 0.6f) } });
            // Something for the physics, which has frames of its own after the builder's.
            box.AddComponent(new BoxCollider());
        }
        for (int i = 0; i < 10; i++)
        {
            var t = e.CreateObject("Tree" + i);
            t.Transform.Position = new Vector3(-40 + i * 8, 0, 20 + (i % 3) * 5);
            // Each tree has a material of its own and tree 4 a green tint, yet all ten must end in
            // one group, so the tint has to travel with the copy.
            t.AddComponent(new MeshRenderer { Mesh = SharedTree, Static = true, Material = new Material { Color = i == 4 ? new Color(0.6f, 1, 0.6f) : Color.White } });
        }
        var hut = e.CreateObject("Hut");
        hut.Transform.Position = new Vector3(-20, 0, -20);
        var near = new MeshBuilder(); near.Box(Vector3.Zero, new Vector3(6, 4, 6), Color.White, Color.White);
        var far = new MeshBuilder(); far.Box(Vector3.Zero, new Vector3(6, 4, 6), Color.Gray, Color.Gray);
        // The coarser mesh makes the hut a chunk on its own with a FarMesh, which the first test
        // looks for.
        hut.AddComponent(new MeshRenderer { Mesh = near.ToMesh("hut"), LodMesh = far.ToMesh("hut-far"), LodDistance = 40, Static = true });
        var lamp = e.CreateObject("Lamp");
        var lb = new MeshBuilder(); lb.Box(Vector3.Zero, new Vector3(0.3f, 0.5f, 0.3f), Color.White, Color.White);
        // Not static, so the lamp stays out of the batches and brings in the Object variants.
        lamp.AddComponent(new MeshRenderer { Mesh = lb.ToMesh("lamp"), Material = new Material { Color = Color.White } });
        var sign = e.CreateObject("Sign");
        sign.Transform.Position = new Vector3(3, 1, 3);
        var sb = new MeshBuilder(); sb.Box(Vector3.Zero, new Vector3(1, 0.6f, 0.05f), Color.White, Color.White);
        // Static but textured: it is drawn on its own like the lamp, and asks for the variants
        // with a picture as well.
        sign.AddComponent(new MeshRenderer { Mesh = sb.ToMesh("sign"), Static = true, Material = new Material { Texture = new Sprite("sign", 8, 4) } });
        if (torch)
        {
            var t = e.CreateObject("Torch");
            t.AddComponent(new Light { Type = LightType.Spot });
            // The torch is off while the scene loads, but it can be switched on later, so its spot
            // and shadow variants are still expected.
            t.SetActive(false);
        }
        var hidden = e.CreateObject("Hidden");
        hidden.AddComponent(new MeshRenderer { Mesh = Tree(), Static = true });
        // Inactive, so its static tree must add nothing to the batches in either way of loading.
        hidden.SetActive(false);
    }

    private static Engine NewEngine() => new(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });

    /// <summary>
    /// One renderer frame: BeginFrame, a Touch for each batchable renderer that has a mesh, then
    /// EndFrame, which leaves the set ready to be read.
    /// </summary>
    private static void Frame(Engine e, StaticBatches b)
    {
        b.BeginFrame();
        foreach (var r in e.Render.Registry.Renderers)
            if (r.Mesh != null && StaticBatches.CanBatch(r)) b.Touch(r);
        b.EndFrame();
    }

    // What a batch set draws, in a form that does not depend on the order renderers were met:
    // per chunk its cell, layer, lone renderer and sorted triangles; per group its mesh, layer and sorted copies.
    private static List<string> Contents(StaticBatches b)
    {
        var rows = new List<string>();
        foreach (var c in b.ChunkList)
        {
            // A chunk without a mesh draws nothing, so leaving it out keeps two sets equal when
            // only one of them holds such a leftover.
            if (c.Mesh == null) continue;
            rows.Add("chunk " + c.Key + " layer " + c.Layer + " casts " + c.Casts + " alone " + (c.Alone?.Renderer.SceneObject.Name ?? "-") + " far " + c.FarTriangles
                + " lod " + c.LodDistance + ": " + string.Join(" ", Triangles(c.Mesh)) + (c.FarMesh != null ? " | " + string.Join(" ", Triangles(c.FarMesh)) : ""));
        }
        foreach (var g in b.GroupList)
        {
            // The matrices hold the tint as well as the placement, so a wrong colour on one tree
            // also changes the text.
            var copies = Enumerable.Range(0, g.Members.Count).Select(i => string.Join(",", Floats(g.Matrices[i]))).OrderBy(s => s, StringComparer.Ordinal);
            rows.Add("group " + g.Mesh.Name + " layer " + g.Layer + " casts " + g.Casts + ": " + string.Join(" ", copies));
        }
        // Ordinal order is the same under each culture, so both sides of a comparison are sorted
        // alike.
        rows.Sort(StringComparer.Ordinal);
        return rows;
    }

    private static IEnumerable<string> Triangles(Mesh m)
    {
        var list = new List<string>();
        for (int t = 0; t < m.Indices.Length / 3; t++)
        {
            var corners = new List<string>();
            for (int k = 0; k < 3; k++)
            {
                int i = m.Indices[t * 3 + k];
                // A corner is its position, normal and colour, not its index, because merging in
                // another order numbers the vertices differently.
                corners.Add(string.Join(",", Floats(m.Vertices[i]).Concat(Floats(m.Normals[i]))) + "#" + m.Colors[i].ToString("x8"));
            }
            // A triangle may start at any corner; its winding is kept.
            int first = Enumerable.Range(0, 3).OrderBy(k => corners[k], StringComparer.Ordinal).First();
            // Corners B, C, A are written as A, B, C, while the mirrored A, C, B stays as it is,
            // so a flipped face still counts as a difference.
            list.Add(corners[first] + ";" + corners[(first + 1) % 3] + ";" + corners[(first + 2) % 3]);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>
    /// Rounding to four decimals hides small float differences between two ways of reaching the
    /// same point, and the invariant culture keeps the decimal separator apart from the comma that
    /// joins the values.
    /// </summary>
    private static IEnumerable<string> Floats(Vector3 v) => new[] { v.X, v.Y, v.Z }.Select(f => MathF.Round(f, 4).ToString("R", System.Globalization.CultureInfo.InvariantCulture));
    private static IEnumerable<string> Floats(Matrix4x4 m) => new[] { m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44 }
        .Select(f => MathF.Round(f, 4).ToString("R", System.Globalization.CultureInfo.InvariantCulture));

    private sealed class Loaded
    {
        public Engine Engine = null!;
        public StaticBatches Live = null!;
        public ScenePreparation Preparation = null!;
        /// <summary>
        /// Steps taken until the load reported done. It doubles as the loop's guard against a load
        /// that never ends.
        /// </summary>
        public int FramesToWake;
    }

    // A start scene, then the grove loaded in the background with the renderer's preparation hooked in.
    private static Loaded LoadPrepared(RecordingMaker? variants = null)
    {
        var l = new Loaded { Engine = NewEngine() };
        var gpu = new GpuMeshCache();
        l.Live = new StaticBatches(gpu);
        // The preparation is given both the mesh cache and the live set, since its finished
        // batches move into Live at the wake. With upload off it runs without a GPU.
        l.Preparation = new ScenePreparation(gpu, l.Live, variants, upload: false);
        // Has to be in the list before LoadSceneAsync starts, or the grove would load without
        // being prepared.
        l.Engine.Scenes.Preparers.Add(l.Preparation);
        l.Engine.Scenes.Register(SceneName, BuildGrove);
        l.Engine.LoadScene("Start", e => e.CreateObject("Title"));
        Frame(l.Engine, l.Live);
        var op = l.Engine.Scenes.LoadSceneAsync(SceneName)!;
        while (!op.IsDone && l.FramesToWake < 400)
        {
            l.Engine.Step(1f / 60f);
            l.FramesToWake++;
            // Left out on the step that wakes the scene, so the caller sees Live exactly as it was
            // taken over, before any frame has touched it.
            if (!op.IsDone) Frame(l.Engine, l.Live);
        }
        Assert.True(op.IsDone);
        return l;
    }

    [Fact]
    public void TheBatchesPreparedWhileLoadingAreTheOnesTheFirstFrameWouldMake()
    {
        var l = LoadPrepared();
        // Taken over at the wake: the first frame finds everything in place.
        var before = Contents(l.Live);
        // Two empty sets would compare equal below, so this makes sure something was taken over at
        // all.
        Assert.NotEmpty(before);
        Frame(l.Engine, l.Live);
        Assert.Equal(before, Contents(l.Live));
        Assert.Empty(l.Live.Fresh);
        // The entries have moved to Live; the preparation keeps none behind that could be freed or
        // handed over a second time.
        Assert.Equal(0, l.Preparation.Batches.EntryCount);

        // The reference: the same builder loaded at once with no preparer, so its first frame has
        // to make each batch itself.
        var fresh = NewEngine();
        fresh.Scenes.Register(SceneName, BuildGrove);
        fresh.Scenes.LoadNow(SceneName);
        var made = new StaticBatches(new GpuMeshCache());
        Frame(fresh, made);
        Assert.Equal(Contents(made), Contents(l.Live));
        Assert.Equal(made.EntryCount, l.Live.EntryCount);
        // The ten trees are the one group, and the hut is the lone chunk with a far mesh.
        Assert.Single(l.Live.GroupList);
        Assert.Contains(l.Live.ChunkList, c => c.Alone != null && c.FarMesh != null);
    }

    [Fact]
    public void ATakenOverBatchStillRebuildsWhatChangesAfterTheWake()
    {
        var l = LoadPrepared();
        Frame(l.Engine, l.Live);
        var wall = l.Engine.Find("Wall1")!;
        // Wall1 goes from (14, 1, 4) to (14, 1, 34), far enough to matter to the chunk it left as
        // well as the one it joins.
        wall.Transform.Position += new Vector3(0, 0, 30);
        Frame(l.Engine, l.Live);
        var moved = NewEngine();
        moved.Scenes.Register(SceneName, BuildGrove);
        moved.Scenes.LoadNow(SceneName);
        // Moved before the first frame here, so this set is built once with the wall in its final
        // place and holds no trace of the old one.
        moved.Find("Wall1")!.Transform.Position += new Vector3(0, 0, 30);
        var made = new StaticBatches(new GpuMeshCache());
        Frame(moved, made);
        Assert.Equal(Contents(made), Contents(l.Live));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(700)]
    public void SettlingAShareAtATimeEndsWhereSettlingAtOnceDoes(int triangles)
    {
        var whole = NewEngine();
        whole.Scenes.Register(SceneName, BuildGrove);
        whole.Scenes.LoadNow(SceneName);
        var atOnce = new StaticBatches(new GpuMeshCache());
        Frame(whole, atOnce);

        // A second copy of the scene: a renderer belongs to one batch set.
        var shared = NewEngine();
        shared.Scenes.Register(SceneName, BuildGrove);
        shared.Scenes.LoadNow(SceneName);
        var sliced = new StaticBatches(new GpuMeshCache());
        sliced.BeginFrame();
        foreach (var r in shared.Render.Registry.Renderers)
            if (r.Mesh != null && StaticBatches.CanBatch(r)) sliced.Touch(r);
        // DropUnseen and repeated Settle calls take the place of EndFrame, with the work cut into
        // shares. It comes after the last Touch, when it is known which renderers were seen.
        sliced.DropUnseen();
        // Starts at 1 for the first Settle in the loop condition and grows after each unfinished
        // one, so it ends as the number of calls made. The limit turns an endless loop into a
        // failure.
        int calls = 1;
        while (!sliced.Settle(triangles)) Assert.True(++calls < 100_000);
        Assert.True(sliced.Settled);
        // The ground alone has 1,152 triangles, so shares of 1 or 40 cannot finish in one call.
        // For 700 only the result is checked.
        if (triangles < 700) Assert.True(calls > 1, "a small share should take several calls");
        Assert.Equal(Contents(atOnce), Contents(sliced));
    }

    [Fact]
    public void ASceneLeftBeforeItsPreparationFinishedFreesWhatItPrepared()
    {
        var e = NewEngine();
        var gpu = new GpuMeshCache();
        var live = new StaticBatches(gpu);
        var prep = new ScenePreparation(gpu, live, null, upload: false);
        e.Scenes.Preparers.Add(prep);
        e.Scenes.Register(SceneName, BuildGrove);
        e.LoadScene("Start", x => x.CreateObject("Title"));
        Frame(e, live);
        var op = e.Scenes.LoadSceneAsync(SceneName)!;
        int frames = 0;
        // Stops at the first frame where the preparation holds entries, which catches the load
        // half way. Waiting longer could let the grove wake and leave nothing to give up.
        while (prep.Batches.EntryCount == 0 && frames++ < 400) { e.Step(1f / 60f); Frame(e, live); }
        Assert.True(prep.Batches.EntryCount > 0, "the preparation should have begun");
        Assert.False(op.IsDone);
        // Another load wins: the grove is given up before it woke.
        e.Scenes.Register("Other", x => x.CreateObject("Other"));
        e.Scenes.LoadScene("Other");
        // The new load takes effect during this step, and the preparation must let go of its work
        // by the end of the frame.
        e.Step(1f / 60f);
        Frame(e, live);
        Assert.Equal("Other", e.ActiveScene!.Name);
        Assert.Equal(0, prep.Batches.EntryCount);
        Assert.Empty(prep.Batches.ChunkList);
        Assert.Empty(prep.Batches.GroupList);
        Assert.Empty(prep.Batches.Fresh);
        Assert.Empty(prep.Wanted);
        // Neither Start nor Other has a renderer, so an entry here could only come from the
        // abandoned grove.
        Assert.Equal(0, live.EntryCount);
    }

    /// <summary>
    /// Stands in for the shader builder and records each request. Prepare returns true only for a
    /// combination it has not seen, which marks the frame as having done work, and it keeps
    /// textured requests in a list of their own because they count as separate variants.
    /// </summary>
    private sealed class RecordingMaker : IVariantMaker
    {
        public bool DetailReady { get; set; } = true;
        public bool ShadowsReady { get; set; } = true;
        public readonly List<(LitKind, LitFeatures)> Built = new();
        public readonly List<int> BuiltAtFrame = new();
        public int Frame;
        public int ShadowPasses;
        public bool PrepareShadowPass() { ShadowPasses++; return true; }
        public readonly List<(LitKind, LitFeatures)> BuiltTextured = new();
        public bool Prepare(LitKind kind, LitFeatures features, Sprite? texture)
        {
            var list = texture != null ? BuiltTextured : Built;
            if (list.Contains((kind, features))) return false;
            list.Add((kind, features));
            // Textured and plain builds share this list, so two builds in one frame leave the same
            // number twice whichever kind they are.
            BuiltAtFrame.Add(Frame);
            return true;
        }
    }

    // The grove built at once, its preparation run frame by frame to its end.
    private static RecordingMaker PrepareToTheEnd(RecordingMaker maker, Action<Engine> build)
    {
        var e = NewEngine();
        e.Scenes.Register(SceneName, build);
        e.Scenes.LoadNow(SceneName);
        var gpu = new GpuMeshCache();
        var prep = new ScenePreparation(gpu, new StaticBatches(gpu), maker, upload: false);
        // Frame goes up once per Prepare call, so equal numbers in BuiltAtFrame mean one call
        // built more than one variant. The limit of 400 ends a preparation that never finishes,
        // and the assert below reports it.
        while (!prep.Done && maker.Frame < 400) { prep.Prepare(e.ActiveScene!, built: true); maker.Frame++; }
        Assert.True(prep.Done);
        return maker;
    }

    [Fact]
    public void TheVariantsAskedForAreThoseTheScenesSurfacesCanNeedOneAFrame()
    {
        var maker = PrepareToTheEnd(new RecordingMaker(), BuildGrove);
        Assert.Equal(maker.Built.Count, maker.Built.Distinct().Count());
        // No repeated frame number means at most one variant was built in each frame.
        Assert.Equal(maker.BuiltAtFrame.Count, maker.BuiltAtFrame.Distinct().Count());
        var g = LitFeatures.Ground | LitFeatures.Worn;
        // Four surfaces (worn ground, plain world, instanced, object) times four feature sets make
        // 16. Shadow appears only together with Spot, and Far only without it.
        var expected = new HashSet<(LitKind, LitFeatures)>
        {
            // The worn ground's chunks, and the plain walls' and the hut's.
            (LitKind.World, g), (LitKind.World, g | LitFeatures.Far), (LitKind.World, g | LitFeatures.Spot), (LitKind.World, g | LitFeatures.Spot | LitFeatures.Shadow),
            (LitKind.World, LitFeatures.None), (LitKind.World, LitFeatures.Far), (LitKind.World, LitFeatures.Spot), (LitKind.World, LitFeatures.Spot | LitFeatures.Shadow),
            // The grove.
            (LitKind.Instanced, LitFeatures.None), (LitKind.Instanced, LitFeatures.Far), (LitKind.Instanced, LitFeatures.Spot), (LitKind.Instanced, LitFeatures.Spot | LitFeatures.Shadow),
            // The lamp and the sign, drawn on their own.
            (LitKind.Object, LitFeatures.None), (LitKind.Object, LitFeatures.Far), (LitKind.Object, LitFeatures.Spot), (LitKind.Object, LitFeatures.Spot | LitFeatures.Shadow),
        };
        // Equality works both ways: a missing variant would have to be built during play, and an
        // extra one lengthens the loading for nothing.
        Assert.Equal(expected, maker.Built.ToHashSet());
        // The sign's picture is sampled: its variants are drawn once more with a picture.
        Assert.Equal(expected.Where(k => k.Item1 == LitKind.Object).ToHashSet(), maker.BuiltTextured.ToHashSet());
        // The shadow pass is shared by all the variants, so it is prepared once and not per kind.
        Assert.Equal(1, maker.ShadowPasses);
    }

    [Fact]
    public void WithoutSurfaceDetailOrShadowsOnlyThePlainAndTorchVariantsAreAskedFor()
    {
        var maker = PrepareToTheEnd(new RecordingMaker { DetailReady = false, ShadowsReady = false }, BuildGrove);
        // Clearing the Spot bit must leave nothing, so the only sets allowed are None and Spot.
        Assert.All(maker.Built, k => Assert.True((k.Item2 & ~LitFeatures.Spot) == 0, k.ToString()));
        // World, Instanced and Object, each with None and Spot. The worn ground no longer differs
        // from the plain walls once detail is off.
        Assert.Equal(6, maker.Built.Count);
        Assert.Equal(new[] { (LitKind.Object, LitFeatures.None), (LitKind.Object, LitFeatures.Spot) }.ToHashSet(), maker.BuiltTextured.ToHashSet());
        Assert.Equal(0, maker.ShadowPasses);
    }

    [Fact]
    public void ASceneWithoutATorchAsksForNoTorchVariants()
    {
        var maker = PrepareToTheEnd(new RecordingMaker(), x => Grove(x, torch: false));
        // Assert.All passes on an empty list, so this first makes sure that some variants were
        // asked for.
        Assert.NotEmpty(maker.Built);
        // The mask is zero only when none of the three torch features is set; Far, Ground and Worn
        // may still appear.
        Assert.All(maker.Built, k => Assert.True((k.Item2 & (LitFeatures.Spot | LitFeatures.Shadow | LitFeatures.Glass)) == 0, k.ToString()));
        Assert.Equal(0, maker.ShadowPasses);
    }
}
