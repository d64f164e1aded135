/*
 * Checks how moving meshes are grouped for instanced drawing, without opening a window. CanJoin
 * decides whether a renderer may share a call, BeginFrame empties the used list, Add files each
 * copy under its mesh and material, and Prepare orders a bucket's copies and leaves their matrices
 * ready to draw. Buckets come from a pool made up front and return to it after enough idle frames.
 * The last two cases hold that cycle to zero allocations, first with pairs that keep changing and
 * then with the full set of zombie parts.
 */
using System.Numerics;
using Hoskra.Desktop;
using Hoskra.Platform;

namespace Hoskra.Tests.Rendering;

/// <summary>Moving copies of one mesh and one opaque untextured material share an instanced call; anything the instanced shader would draw differently stays on its own.</summary>
public sealed class DynamicBucketTests
{
    /// <summary>
    /// Each call builds a new mesh object, so two boxes of the same shape still count as different
    /// meshes when buckets are chosen.
    /// </summary>
    private static Mesh Box(string name)
    {
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f), Color.Gray);
        return mb.ToMesh(name);
    }

    /// <summary>
    /// Each look changes one thing from the plain case, so a wrong answer points at the property
    /// that caused it.
    /// </summary>
    public static TheoryData<string, bool> Looks => new()
    {
        { "plain", true },
        { "transparent", false },
        // Flames: unlit and glowing, their look set for the whole call.
        { "unlit", true },
        { "glowing", true },
        { "textured", false },
        { "mirrored", false },
        { "two slots", false },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Only_opaque_untextured_single_material_copies_join(string look, bool joins)
    {
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        MeshRenderer r = null!;
        engine.LoadScene("Buckets", e => r = e.CreateObject("Mark").AddComponent(new MeshRenderer { Mesh = Box("mark") }));
        var m = r.Material;
        var world = Matrix4x4.Identity;
        switch (look)
        {
            case "transparent": m.Transparent = true; break;
            case "unlit": m.Unlit = true; break;
            case "glowing": m.Emission = new Color(0.5f, 0.2f, 0f); break;
            case "textured": m.Texture = new Sprite("skin", 2, 2); break;
            // A scale of -1 on one axis turns the triangles' winding round, which one shared call
            // cannot cull correctly beside unmirrored copies.
            case "mirrored": world = Matrix4x4.CreateScale(-1, 1, 1); break;
            case "two slots": r.SharedMaterials = new[] { m, new Material() }; break;
        }
        Assert.Equal(joins, DynamicBuckets.CanJoin(r, r.Mesh!, world));
    }

    [Fact]
    public void Copies_gather_by_mesh_and_material_near_first_with_the_tint_in_the_matrix_and_start_afresh_each_frame()
    {
        var mesh = Box("mark");
        var red = new Material { Color = new Color(1f, 0.2f, 0.2f) };
        var plain = new Material();
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        var rs = new List<MeshRenderer>();
        engine.LoadScene("Buckets", e =>
        {
            // Copies 0 to 3 share the red material and copy 4 has the plain one, so one mesh must
            // give two buckets.
            for (int i = 0; i < 5; i++) rs.Add(e.CreateObject("Mark" + i).AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = i < 4 ? red : plain }));
        });
        var buckets = new DynamicBuckets();
        buckets.BeginFrame();
        float[] depths = { 9f, 2f, 5f, 1f, 3f };
        // The copy's index is also its x position, so the translation read back from a matrix
        // tells which copy it is.
        for (int i = 0; i < rs.Count; i++)
            buckets.Add(rs[i], mesh, Matrix4x4.CreateTranslation(i, 0, 0), new Vector3(i, 0, 0), 0.2f, depths[i]);
        Assert.Equal(2, buckets.Used.Count);
        var g = buckets.Used[0];
        Assert.Equal(4, g.VisibleCount);
        Assert.Same(red, g.Look);
        // The renderers are still in the order they were added here; Prepare has not yet sorted
        // the matrices by depth.
        Assert.Equal(rs.Take(4), buckets.RenderersAt(0));
        DynamicBuckets.Prepare(g);
        // Near first: copies 3 (1 m), 1 (2 m), 2 (5 m), 0 (9 m); raylib order keeps the tint in the bottom row.
        var order = Enumerable.Range(0, 4).Select(k => Matrix4x4.Transpose(g.Visible[k])).ToList();
        Assert.Equal(new[] { 3f, 1f, 2f, 0f }, order.Select(m => m.M41));
        // Once transposed, M24 holds the tint's green, which is 0.2 in the red material.
        Assert.All(order, m => Assert.Equal(0.2f, m.M24, 4));

        buckets.BeginFrame();
        Assert.Empty(buckets.Used);
        // Index 0 held the four red copies last frame. Finding only the plain one there now shows
        // that neither the count nor the renderer list is left over.
        buckets.Add(rs[4], mesh, Matrix4x4.Identity, Vector3.Zero, 0.2f, 1f);
        var again = Assert.Single(buckets.Used);
        Assert.Equal(1, again.VisibleCount);
        Assert.Same(rs[4], Assert.Single(buckets.RenderersAt(0)));
    }

    [Fact]
    public void New_meshes_and_materials_take_a_pooled_bucket_and_idle_ones_go_back_without_garbage()
    {
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        MeshRenderer r = null!;
        engine.LoadScene("Buckets", e => r = e.CreateObject("Mark").AddComponent(new MeshRenderer { Mesh = Box("mark") }));
        // Each round brings pairs never seen before (a copy's own material, as a hit flash makes), then idles them out.
        var meshes = Enumerable.Range(0, 5).Select(i => Box("mark" + i)).ToArray();
        // Four sets of five materials are made before measuring, so the probe does not count their
        // creation. When the sets come round again, their old buckets have long been idle.
        var rounds = Enumerable.Range(0, 4).Select(_ => meshes.Select(_ => new Material()).ToArray()).ToArray();
        var buckets = new DynamicBuckets();
        int round = 0, filled = 0;
        void Round()
        {
            var mats = rounds[round++ % rounds.Length];
            buckets.BeginFrame();
            for (int i = 0; i < meshes.Length; i++)
            {
                // One renderer serves for all the copies; changing its shared material before Add
                // is enough to make a new pair.
                r.SharedMaterial = mats[i];
                for (int c = 0; c < 4; c++) buckets.Add(r, meshes[i], Matrix4x4.Identity, Vector3.Zero, 0.2f, c);
            }
            // Must be read before the idle frames, because the next BeginFrame empties the used
            // list.
            filled = buckets.Used.Count;
            // Twice the idle limit leaves a margin, so the buckets are back in the pool before the
            // next round asks for new ones.
            for (int f = 0; f < 2 * DynamicBuckets.IdleFrames; f++) buckets.BeginFrame();
        }
        // The first round runs outside the probe, so one-time costs such as growing lists are not
        // measured.
        Round();
        Assert.Equal(meshes.Length, filled);
        Assert.Equal(DynamicBuckets.Prepared, buckets.FreeCount);
        Assert.Equal(0, AllocationProbe.LeastPerRound(Round));
    }

    [Fact]
    public void A_fight_with_every_kind_of_zombie_near_and_far_fills_its_buckets_without_garbage()
    {
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        var parts = new List<(MeshRenderer R, Mesh M)>();
        engine.LoadScene("Fight", e =>
        {
            foreach (var zombie in Hoskra.Game.ZombieModels.BuildAll(e))
                foreach (var r in zombie.GetComponentsInChildren<MeshRenderer>(true))
                {
                    parts.Add((r, r.Mesh!));
                    // A zombie in the distance draws its simpler mesh, which needs a bucket of its
                    // own beside the full one.
                    if (r.LodMesh != null) parts.Add((r, r.LodMesh));
                }
        });
        var joinable = parts.Where(p => DynamicBuckets.CanJoin(p.R, p.M, Matrix4x4.Identity)).ToArray();
        // A bucket is keyed by mesh and material, so the distinct pairs give the number of buckets
        // the frame needs.
        int pairs = joinable.Select(p => (p.M, p.R.GetSharedMaterial(0))).Distinct().Count();
        // The upper bound is the real limit: if new models push the pairs past Prepared, the pool
        // must grow with them. The lower bound keeps the case from passing on a handful of parts.
        Assert.InRange(pairs, 33, DynamicBuckets.Prepared);
        // Each round is the first frame of a fight on fresh buckets: every pair takes a bucket made up front.
        var fresh = Enumerable.Range(0, 4).Select(_ => new DynamicBuckets()).ToArray();
        int round = 0;
        void Frame()
        {
            // Each call uses up one of the four prepared sets, so Frame can run four times: once
            // directly and three times for the probe.
            var buckets = fresh[round++];
            buckets.BeginFrame();
            foreach (var (r, m) in joinable) buckets.Add(r, m, Matrix4x4.Identity, Vector3.Zero, 0.3f, 1f);
        }
        Frame();
        Assert.Equal(pairs, fresh[0].Used.Count);
        Assert.Equal(0, AllocationProbe.LeastPerRound(Frame));
    }
}
