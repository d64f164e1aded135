/*
 * Checks how StaticBatches sorts still renderers into instanced groups and merged chunks, and how
 * both follow later changes. The tests start from Build, which makes an engine with a ground and a
 * chosen number of trees and runs one Fixture.Frame, so batches already exist when it returns. A
 * test that changes the scene runs Frame again before it looks at the groups and chunks. The tree
 * count picks the path: 8 copies of the tree form a group, while 2 are merged into chunks with the
 * ground.
 */
using System.Numerics;
using Hoskra.Desktop;
using Hoskra.Platform;

namespace Hoskra.Tests.Rendering;

// The batching bookkeeping runs without a window: nothing reaches the GPU until a batch is drawn.
public class StaticBatchTests
{
    private static Mesh Tree()
    {
        var mb = new MeshBuilder();
        mb.Prism(Vector3.Zero, 2, 0.2f, 0.2f, 4, Color.Gray, caps: false);
        mb.Cone(new Vector3(0, 2, 0), 4, 1.5f, 6, Color.Green);
        return mb.ToMesh("tree");
    }

    /// <summary>
    /// Lays cells x cells separate quads centred on the origin, at height 0. Ground(96, 24) has 4 m
    /// steps from -48 to 48, so 576 quads and 1152 triangles; many small triangles let the batcher
    /// cut the mesh at cell borders.
    /// </summary>
    private static Mesh Ground(float size, int cells)
    {
        var mb = new MeshBuilder();
        float step = size / cells;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                float x0 = -size / 2 + x * step, z0 = -size / 2 + z * step;
                mb.Quad(new(x0, 0, z0), new(x0, 0, z0 + step), new(x0 + step, 0, z0 + step), new(x0 + step, 0, z0), Color.Green);
            }
        return mb.ToMesh("ground");
    }

    /// <summary>
    /// Stands in for the renderer's frame loop and keeps the scene objects the tests change. Build
    /// fills the fields, so none may be used before it has run.
    /// </summary>
    private sealed class Fixture
    {
        public Hoskra.Platform.Engine Engine = null!;
        public StaticBatches Batches = null!;
        public List<MeshRenderer> Trees = new();
        public MeshRenderer Ground = null!;

        /// <summary>
        /// Holds the renderers of the latest frame that passed CanBatch but were turned down by
        /// Touch, which a real frame would have to draw one by one.
        /// </summary>
        public readonly List<MeshRenderer> Drawn = new();

        public void Frame()
        {
            // The order matters: each renderer is touched between BeginFrame and EndFrame, and one
            // that is not touched, such as a disabled tree, is gone from its batch after EndFrame.
            Drawn.Clear();
            Batches.BeginFrame();
            foreach (var r in Engine.Render.Registry.Renderers)
                if (r.Mesh != null && StaticBatches.CanBatch(r) && !Batches.Touch(r)) Drawn.Add(r);
            Batches.EndFrame();
        }
    }

    /// <summary>
    /// Trees stand 7 m apart along x from -40, all at z = 10, so tree 0 is at (-40, 0, 10) and
    /// twelve trees end at x = 37, still over the ground.
    /// </summary>
    private static Fixture Build(int trees)
    {
        var f = new Fixture();
        // One mesh object is shared by all the trees. That is what makes them copies of each
        // other, and it also means a change to Trees[0].Mesh reaches every tree.
        var tree = Tree();
        f.Engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        f.Engine.LoadScene("Batch", e =>
        {
            var g = e.CreateObject("Ground");
            f.Ground = g.AddComponent(new MeshRenderer { Mesh = Ground(96, 24), Static = true });
            for (int i = 0; i < trees; i++)
            {
                var o = e.CreateObject("Tree" + i);
                o.Transform.Position = new Vector3(-40 + i * 7, 0, 10);
                f.Trees.Add(o.AddComponent(new MeshRenderer { Mesh = tree, Static = true, Material = new Material { Color = new Color(1, 0.5f, 0.5f) } }));
            }
        });
        // The batches are created after the scene is loaded, and the first frame lets them take in
        // every renderer, so a test can inspect them at once.
        f.Batches = new StaticBatches(new GpuMeshCache());
        f.Frame();
        return f;
    }

    [Fact]
    public void ManyCopiesOfOneMeshBecomeOneInstancedGroup()
    {
        var f = Build(12);
        var g = Assert.Single(f.Batches.GroupList);
        Assert.Equal(12, g.Members.Count);
        // The renderer's tint travels in the instance matrix (raylib order: the bottom row).
        var m = Matrix4x4.Transpose(g.Matrices[0]);
        // Transposing back puts the tint in the fourth column, where M24 is its second component:
        // the 0.5 green of the tree material. M41 is the x translation, read from the same slot as
        // Members[0].
        Assert.Equal(0.5f, m.M24, 3);
        Assert.Equal(g.Members[0].Renderer.Transform.Position.X, m.M41, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]      // a rock: still, drawn as far as the view reaches
    [InlineData(0.004f, 30f, 30f, 30f)] // undergrowth: bends, and stops at its own distance
    [InlineData(0.004f, 30f, 0f, 0f)]   // one copy that asks to be seen everywhere keeps the group in view
    [InlineData(0.004f, 20f, 45f, 45f)]
    public void TheMeshSwayRidesInTheMatrixCornerAndTheGroupReachesAsFarAsItsFarthestCopy(float sway, float reach, float lastReach, float groupReach)
    {
        var f = Build(8);
        // Set once, since the trees share the mesh. Each matrix corner should then read 1 + sway,
        // so 1.004 for undergrowth and exactly 1 for a rock.
        f.Trees[0].Mesh!.Sway = sway;
        // Only the last copy gets a different reach, which shows that the group looks at all its
        // members. Zero means no limit and so beats any number: 30 with a last 0 gives 0, while 20
        // with a last 45 gives 45.
        for (int i = 0; i < f.Trees.Count; i++) f.Trees[i].DrawDistance = i == f.Trees.Count - 1 ? lastReach : reach;
        // A new mesh version makes every copy join its group afresh.
        f.Trees[0].Mesh!.RecalculateBounds();
        f.Frame();
        var g = Assert.Single(f.Batches.GroupList);
        Assert.Equal(groupReach, g.DrawDistance, 3);
        for (int i = 0; i < g.Members.Count; i++) Assert.Equal(1f + sway, g.Matrices[i].M44, 5);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]     // casts wherever it is drawn
    [InlineData(6f, 6f, 6f)]     // small things: only near the eye
    [InlineData(6f, 0f, 0f)]     // one copy that casts everywhere keeps the group casting
    [InlineData(6f, 10f, 10f)]
    public void TheGroupCastsAsFarAsItsFarthestCastingCopy(float reach, float lastReach, float groupReach)
    {
        // Follows the same rule as the draw distance: zero is unlimited and wins, otherwise the
        // largest value counts, so 6 with a last 10 gives 10. The bounds are recalculated so that
        // the copies join again with the distances just set.
        var f = Build(8);
        for (int i = 0; i < f.Trees.Count; i++) f.Trees[i].ShadowDistance = i == f.Trees.Count - 1 ? lastReach : reach;
        f.Trees[0].Mesh!.RecalculateBounds();
        f.Frame();
        var g = Assert.Single(f.Batches.GroupList);
        Assert.Equal(groupReach, g.ShadowDistance, 3);
    }

    [Fact]
    public void FewCopiesAreMergedIntoChunksInstead()
    {
        var f = Build(2);
        Assert.Empty(f.Batches.GroupList);
        int tris = f.Batches.ChunkList.Sum(c => c.Triangles);
        // Two trees are too few for a group, so their triangles must turn up in the chunks beside
        // the ground's 1152. An equal sum rules out both lost and doubled triangles.
        Assert.Equal(f.Ground.Mesh!.TriangleCount + 2 * f.Trees[0].Mesh!.TriangleCount, tris);
    }

    [Fact]
    public void TheGroundIsCutIntoChunksThatKeepEveryTriangleOnce()
    {
        var f = Build(0);
        // 96 m of ground from -48 to 48 in square cells.
        int perSide = (int)(96 / StaticBatches.CellSize);
        // Chunks without triangles may be in the list, so only filled ones are counted: one for
        // each square cell the ground covers.
        Assert.Equal(perSide * perSide, f.Batches.ChunkList.Count(c => c.Triangles > 0));
        Assert.Equal(f.Ground.Mesh!.TriangleCount, f.Batches.ChunkList.Sum(c => c.Triangles));
        foreach (var c in f.Batches.ChunkList.Where(c => c.Mesh != null))
        {
            // A flat square cell has a half diagonal of about 0.71 of its side, so 0.75 leaves a
            // little slack but fails for a chunk that spreads well into a neighbouring cell.
            Assert.True(c.Radius <= StaticBatches.CellSize * 0.75f, "a chunk should cover one cell");
            Assert.Equal(c.Mesh!.Indices.Length / 3, c.Triangles);
        }
    }

    [Fact]
    public void ChunksBakeTheMaterialColourAndTheWorldPlacement()
    {
        // Two trees keep this on the merging path; a larger stand would be instanced and its
        // colours would stay out of the chunk vertices.
        var f = Build(2);
        // The ground lies at height 0, so a chunk reaching above 3 m must contain a tree. The
        // first one has to be that of tree 0, whose tip is looked for below.
        var treeChunk = f.Batches.ChunkList.First(c => c.Mesh != null && c.Mesh.Bounds.Max.Y > 3);
        // Tree colours carry the material's (1, 0.5, 0.5) tint: green and blue halved, red and alpha kept.
        static uint Half(uint v, int shift) => (uint)(int)(((v >> shift) & 0xFF) * 0.5f + 0.5f) << shift;
        uint src = f.Trees[0].Mesh!.Colors[0];
        // Red is the low byte and alpha the top one, and the mask keeps both. Half rounds to the
        // nearest whole number: 255 becomes 128, and 200 becomes 100.
        uint tinted = (src & 0xFF0000FFu) | Half(src, 8) | Half(src, 16);
        // Guards the checks below: if the tint left this colour unchanged, finding one and not the
        // other would be impossible.
        Assert.NotEqual(src, tinted);
        Assert.Contains(tinted, treeChunk.Mesh!.Colors);
        Assert.DoesNotContain(src, treeChunk.Mesh.Colors);
        // The cone's tip, in world space: 6 m up at the tree's place.
        Assert.Contains(treeChunk.Mesh.Vertices, v => v.Y > 5.9f && MathF.Abs(v.Z - 10) < 0.01f && MathF.Abs(v.X + 40) < 0.01f);
    }

    [Fact]
    public void DisabledMovedAndReturningRenderersUpdateTheirBatches()
    {
        var f = Build(10);
        // The same group object is held through all the frames, so the test also requires that
        // groups are updated in place and not replaced.
        var g = f.Batches.GroupList[0];
        f.Trees[3].SceneObject.SetActive(false);
        f.Frame();
        Assert.Equal(9, g.Members.Count);
        Assert.DoesNotContain(g.Members, m => m.Renderer == f.Trees[3]);

        f.Trees[5].Transform.Position = new Vector3(0, 0, 30);
        f.Frame();
        // Looked up by renderer, because removing tree 3 may have shifted the slots and index 5
        // need not be tree 5 any more. Matrices and Spheres are both indexed by GroupSlot.
        var moved = g.Members.Single(m => m.Renderer == f.Trees[5]);
        Assert.Equal(30f, Matrix4x4.Transpose(g.Matrices[moved.GroupSlot]).M43, 3);
        Assert.Equal(30f, g.Spheres[moved.GroupSlot].Z, 0);

        f.Trees[3].SceneObject.SetActive(true);
        f.Frame();
        Assert.Equal(10, g.Members.Count);
        // Every slot points back at its own entry.
        for (int i = 0; i < g.Members.Count; i++) Assert.Equal(i, g.Members[i].GroupSlot);
    }

    [Fact]
    public void ChangingAMergedRendererRebuildsOnlyItsChunks()
    {
        var f = Build(2);
        // Remembers which mesh each chunk had. A rebuilt chunk has another mesh object, and a
        // chunk that was not there before is looked up as null, so it counts as changed as soon as
        // it has a mesh.
        var before = f.Batches.ChunkList.ToDictionary(c => c, c => c.Mesh);
        f.Trees[0].SceneObject.SetActive(false);
        f.Frame();
        var changed = f.Batches.ChunkList.Where(c => !ReferenceEquals(before.GetValueOrDefault(c), c.Mesh)).ToList();
        Assert.Single(changed);
        Assert.Equal(f.Ground.Mesh!.TriangleCount + f.Trees[1].Mesh!.TriangleCount, f.Batches.ChunkList.Sum(c => c.Triangles));
    }

    [Fact]
    public void AStaticRendererThatKeepsMovingIsDrawnOnItsOwn()
    {
        var f = Build(2);
        var door = f.Trees[0];
        int before = f.Batches.ChunkList.Sum(c => c.Triangles);
        // Counting from 1 makes the first turn 0.3 radians instead of none, so every one of the
        // RestlessAfter frames sees a rotation different from the last.
        for (int i = 1; i <= StaticBatches.RestlessAfter; i++)
        {
            door.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.3f);
            f.Frame();
        }
        Assert.Contains(door, f.Drawn);
        // Being drawn alone is only half of it: the door's triangles must also have left the
        // chunks, or it would appear twice.
        Assert.Equal(before - door.Mesh!.TriangleCount, f.Batches.ChunkList.Sum(c => c.Triangles));
        // And it stays out of the batches, still or not.
        f.Frame();
        Assert.Contains(door, f.Drawn);
        Assert.Equal(before - door.Mesh.TriangleCount, f.Batches.ChunkList.Sum(c => c.Triangles));
    }

    [Theory]
    [InlineData(false, false, null, true)]
    [InlineData(true, false, null, false)]
    [InlineData(false, true, null, false)]
    [InlineData(false, false, 0.5f, false)]
    public void OnlyPlainOpaqueLitMaterialsAreMerged(bool transparent, bool unlit, float? emission, bool batched)
    {
        var f = Build(0);
        var m = f.Ground.Material;
        m.Transparent = transparent;
        m.Unlit = unlit;
        if (emission.HasValue) m.Emission = new Color(emission.Value, emission.Value, 0);
        Assert.Equal(batched, StaticBatches.CanBatch(f.Ground));
        // Even the plain material no longer qualifies once the renderer is not static.
        f.Ground.Static = false;
        Assert.False(StaticBatches.CanBatch(f.Ground));
    }

    [Fact]
    public void GroupsAndChunksHoldOneLayerEachAndALayerChangeMovesTheRenderer()
    {
        var f = Build(12);
        f.Trees[0].SceneObject.Layer = 13;
        f.Ground.SceneObject.Layer = 9;
        f.Frame();
        // A camera that leaves layer 13 out skips whole groups and chunks, so none may mix layers.
        Assert.All(f.Batches.GroupList, g => Assert.All(g.Members, m => Assert.Equal(g.Layer, m.Renderer.SceneObject.Layer)));
        Assert.All(f.Batches.ChunkList, c => Assert.All(c.Members, m => Assert.Equal(c.Layer, m.Renderer.SceneObject.Layer)));
        // A single tree on layer 13 may end up in a group or in a chunk, and the test accepts
        // either. Emptied batches can remain in the lists, hence the checks for members and
        // triangles.
        var onWeapons = f.Batches.GroupList.Concat<object>(f.Batches.ChunkList).Count(x => x is InstanceGroup g ? g.Layer == 13 && g.Members.Count > 0 : ((Chunk)x).Layer == 13 && ((Chunk)x).Triangles > 0);
        Assert.True(onWeapons > 0, "the tree moved to layer 13 is in no batch of that layer");
        Assert.Equal(f.Ground.Mesh!.TriangleCount, f.Batches.ChunkList.Where(c => c.Layer == 9).Sum(c => c.Triangles));
        Assert.Equal(11, f.Batches.GroupList.Where(g => g.Layer == 0).Sum(g => g.Members.Count));
    }

    [Fact]
    public void WhatCastsNoShadowIsBatchedApartFromTheCastersAndATurnedFlagMovesTheRenderer()
    {
        var f = Build(12);
        // The ground and some of the undergrowth are told to cast nothing: the torch's pass skips their batches whole.
        f.Ground.CastShadows = false;
        for (int i = 0; i < 5; i++) f.Trees[i].CastShadows = false;
        f.Frame();
        Assert.All(f.Batches.GroupList, g => Assert.All(g.Members, m => Assert.Equal(g.Casts, m.Renderer.CastShadows)));
        Assert.All(f.Batches.ChunkList, c => Assert.All(c.Members, m => Assert.Equal(c.Casts, m.Renderer.CastShadows)));
        Assert.Equal(f.Ground.Mesh!.TriangleCount, f.Batches.ChunkList.Where(c => !c.Casts).Sum(c => c.Triangles));
        // Twelve trees split into 5 that cast nothing and 7 casters, and both sets stay instanced.
        // Turning tree 0 back on must raise the casters to 8.
        Assert.Equal(5, f.Batches.GroupList.Where(g => !g.Casts).Sum(g => g.Members.Count));
        Assert.Equal(7, f.Batches.GroupList.Where(g => g.Casts).Sum(g => g.Members.Count));

        f.Trees[0].CastShadows = true;
        f.Frame();
        Assert.Equal(8, f.Batches.GroupList.Where(g => g.Casts).Sum(g => g.Members.Count));
    }

    [Fact]
    public void ARendererWithACoarserMeshIsAChunkOfItsOwnWithBothMeshesInWorldSpace()
    {
        var f = Build(2);
        int merged = f.Batches.ChunkList.Sum(c => c.Triangles);
        var o = f.Engine.CreateObject("Piece");
        o.Transform.Position = new Vector3(5, 1, -3);
        // The near mesh has 64 quads, or 128 triangles, and the far one 4 quads, or 8 triangles,
        // so the two counts below cannot be confused.
        var piece = o.AddComponent(new MeshRenderer { Mesh = Ground(16, 8), LodMesh = Ground(16, 2), LodDistance = 20f, Static = true });
        f.Frame();
        var own = Assert.Single(f.Batches.ChunkList, c => c.Alone != null);
        Assert.Same(piece, own.Alone!.Renderer);
        Assert.Equal(piece.Mesh!.TriangleCount, own.Triangles);
        Assert.Equal(piece.LodMesh!.TriangleCount, own.FarTriangles);
        // Both meshes sit where the renderer does, and the ground's own chunks keep only their triangles.
        Assert.All(own.FarMesh!.Vertices, v => Assert.Equal(1f, v.Y, 4));
        Assert.Equal(5f, own.Center.X, 3);
        Assert.Equal(merged, f.Batches.ChunkList.Where(c => c.Alone == null).Sum(c => c.Triangles));
        // MeshAt takes a squared distance. With LodDistance 20 the switch lies at 400: 19.9
        // squared is about 396 and keeps the near mesh, 20.1 squared is about 404 and gives the
        // far one.
        Assert.Same(own.Mesh, own.MeshAt(19.9f * 19.9f));
        Assert.Same(own.FarMesh, own.MeshAt(20.1f * 20.1f));

        // Gone with its renderer, and back with it.
        o.SetActive(false);
        f.Frame();
        Assert.DoesNotContain(f.Batches.ChunkList, c => c.Alone != null);
        o.SetActive(true);
        f.Frame();
        Assert.Single(f.Batches.ChunkList, c => c.Alone != null && c.FarMesh != null);
    }

    [Fact]
    public void CopiesWithACoarserMeshStayInstancedAndTheirGroupKeepsIt()
    {
        var f = Build(0);
        var tree = Tree();
        var coarse = Ground(2, 1);
        // Exactly the smallest number of copies that is instanced. A coarser mesh would give a
        // lone renderer its own chunk, but here grouping must win.
        for (int i = 0; i < StaticBatches.InstanceMinCopies; i++)
        {
            var o = f.Engine.CreateObject("Far" + i);
            o.Transform.Position = new Vector3(i * 5, 0, 30);
            o.AddComponent(new MeshRenderer { Mesh = tree, LodMesh = coarse, LodDistance = 25f, Static = true });
        }
        f.Frame();
        var g = Assert.Single(f.Batches.GroupList);
        Assert.Equal(StaticBatches.InstanceMinCopies, g.Members.Count);
        Assert.Same(coarse, g.FarMesh);
        Assert.Equal(25f, g.LodDistance);
        Assert.DoesNotContain(f.Batches.ChunkList, c => c.Alone != null);
        Assert.Contains(coarse, f.Batches.Fresh);
    }
}
