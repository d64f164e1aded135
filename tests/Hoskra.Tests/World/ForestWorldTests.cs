/*
 * Checks the built forest against its layout tables: what it holds, how cheaply its meshes draw,
 * what blocks a walker and where plants may stand. Most tests call BuildForest, which loads the
 * level with a player rig, and then search the engine for objects by name, tag or component type.
 * The mesh theory needs no engine and reads the shared TreeMeshes directly. The last test loads
 * the whole gameplay scene instead and walks the player with scripted input.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.WorldScene;

public sealed class ForestWorldTests
{
    /// <summary>
    /// LoadScene runs the callback before it returns, so the world and the rig are set by the time
    /// they are handed back. The seed is fixed at 3, which gives the tests that use this the same
    /// seed.
    /// </summary>
    private static (Hoskra.Platform.Engine Engine, ForestWorld World, PlayerRig Rig) BuildForest(ScriptedInput? input = null)
    {
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 3, InputSource = input ?? new ScriptedInput() });
        ForestWorld? world = null; PlayerRig? rig = null;
        engine.LoadScene("forest", e =>
        {
            world = ForestWorld.Build(e);
            rig = PlayerRig.Build(e, world);
        });
        return (engine, world!, rig!);
    }

    [Fact]
    public void The_forest_builds_without_errors_and_holds_what_the_layout_asks_for()
    {
        var (engine, world, _) = BuildForest();
        engine.StepFrames(5);
        Assert.Equal(0, engine.Log.ErrorCount);
        Assert.InRange(world.TreeCount, 700, 900);
        Assert.Equal(9, world.WindowSpawnPositions.Length);
        Assert.Equal(5, world.StartPoints.Length);
        Assert.Equal(4, world.SoundCorners.Length);
        Assert.All(world.SoundCorners, c => Assert.NotNull(c.GetComponent<AudioSource>()));
        // The tags are numbered from 1, ZombiesArea1 to ZombiesArea4, so the loop does not start
        // at 0.
        for (int k = 1; k <= 4; k++) Assert.NotNull(engine.FindWithTag("ZombiesArea" + k));
        Assert.NotNull(engine.FindWithTag("NoWitchArea"));
        // The interior waits for the house phase; the exterior and its door are there from the start.
        Assert.False(world.HouseInterior.ActiveSelf);
        Assert.True(world.HouseExterior.ActiveInHierarchy);
        Assert.Same(world.Door, engine.Find("Door"));
        Assert.Null(engine.Find("Last Door"));
        Assert.False(world.DayLight.ActiveSelf);
    }

    [Fact]
    public void Trees_are_cheap_and_share_their_meshes()
    {
        foreach (TreeMeshes.Kind kind in Enum.GetValues<TreeMeshes.Kind>())
        {
            foreach (var mesh in TreeMeshes.Variants(kind))
                Assert.InRange(mesh.TriangleCount, 20, TreeMeshes.BodyTriangleBudget);
            // The crown list can hold nulls, for a variant without a crown, and those have no
            // budget to keep.
            foreach (var crown in TreeMeshes.Crowns(kind))
                if (crown != null) Assert.InRange(crown.TriangleCount, 40, TreeMeshes.CrownTriangleBudget);
        }
        foreach (var leaves in TreeMeshes.BushLeaves) Assert.InRange(leaves.TriangleCount, 40, TreeMeshes.CrownTriangleBudget);
        var (engine, world, _) = BuildForest();
        // The set keeps each mesh once however many trees use it. With at least 700 trees, a final
        // count of 4 to 12 shows that the meshes are shared and not built per tree.
        var treeMeshes = new HashSet<Mesh>();
        int treeRenderers = 0;
        foreach (var r in engine.FindObjectsOfType<MeshRenderer>())
        {
            if (r.SceneObject.Name == "TreeMesh") { treeMeshes.Add(r.Mesh!); treeRenderers++; Assert.True(r.Static); }
            if (r.SceneObject.Name is "TreeCrown" or "BushLeaves")
            {
                // A crown sits exactly on its body (so both bend alike in the wind) and is drawn only near.
                Assert.Equal(r.Transform.Parent!.LocalToWorld, r.Transform.LocalToWorld);
                Assert.InRange(r.DrawDistance, 5f, ForestLayout.TreeCrownDistance);
            }
        }
        // Each tree has exactly one TreeMesh renderer; its crown is a separate object and is not
        // counted here.
        Assert.Equal(world.TreeCount, treeRenderers);
        Assert.InRange(treeMeshes.Count, 4, 12);
    }

    public static TheoryData<string, bool> Dressings => new()
    {
        // Mesh set, and whether the wind bends it.
        { "pine", true }, { "fir", true }, { "dead", true }, { "birch", true }, { "bush", true }, { "fern", true }, { "grass", true },
        { "branch", false }, { "log", false }, { "stump", false }, { "rock", false },
    };

    /// <summary>
    /// OfType drops the null entries of the crown list as well as casting, so callers can read
    /// every mesh without a check.
    /// </summary>
    private static IEnumerable<Mesh> WithCrowns(TreeMeshes.Kind kind) => TreeMeshes.Variants(kind).Concat(TreeMeshes.Crowns(kind).OfType<Mesh>());

    /// <summary>
    /// Maps the names in Dressings to meshes. Any name not listed falls through to the rocks, so a
    /// new row in Dressings needs its own arm here or it will test the wrong meshes.
    /// </summary>
    private static IEnumerable<Mesh> MeshesOf(string set) => set switch
    {
        "pine" => WithCrowns(TreeMeshes.Kind.Pine),
        "fir" => WithCrowns(TreeMeshes.Kind.Fir),
        "dead" => WithCrowns(TreeMeshes.Kind.Dead),
        "birch" => WithCrowns(TreeMeshes.Kind.Birch),
        "bush" => TreeMeshes.Bushes.Concat(TreeMeshes.BushLeaves),
        "fern" => TreeMeshes.Ferns,
        "grass" => TreeMeshes.GrassClumps,
        "branch" => TreeMeshes.Branches,
        "log" => new[] { TreeMeshes.Log },
        "stump" => new[] { TreeMeshes.Stump },
        _ => TreeMeshes.Rocks,
    };

    [Theory]
    [MemberData(nameof(Dressings))]
    public void Every_forest_mesh_is_drawn_in_copies_and_only_plants_bend_in_the_wind(string set, bool sways)
    {
        foreach (var mesh in MeshesOf(set))
        {
            // One sub-mesh under the copy limit: the renderer draws all of a kind in one call.
            Assert.Equal(1, mesh.SubMeshCount);
            Assert.InRange(mesh.TriangleCount, 6, Hoskra.Desktop.StaticBatches.InstanceMaxTriangles);
            // The check runs both ways: a plant with no sway fails, and so does a rock or log that
            // has some.
            Assert.Equal(sways, mesh.Sway > 0f);
            Assert.All(mesh.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
        }
    }

    [Fact]
    public void Undergrowth_is_brushed_through_but_logs_and_stumps_stop_a_walker()
    {
        var (engine, world, _) = BuildForest();
        engine.StepFrames(2);
        Assert.Equal(ForestLayout.GrassClumpCount, world.GrassClumpCount);
        Assert.Equal(ForestLayout.BranchCount, world.BranchCount);
        Assert.Equal(ForestLayout.StumpCount, world.StumpCount);
        // Ferns per clump vary, so the total is only bounded: at least two for each clump and at
        // most FernsPerClump.
        Assert.InRange(world.FernCount, ForestLayout.FernClumps * 2, ForestLayout.FernClumps * ForestLayout.FernsPerClump);
        foreach (var group in new[] { "Ferns", "Grass", "Branches" })
        {
            var root = engine.Find(group)!;
            // The argument true takes in inactive objects too, so a collider on a hidden plant
            // would also be found.
            Assert.Empty(root.GetComponentsInChildren<Collider>(true));
            var renderers = root.GetComponentsInChildren<MeshRenderer>(true);
            Assert.NotEmpty(renderers);
            // Culled by distance well inside the fog's end.
            Assert.All(renderers, r => Assert.InRange(r.DrawDistance, 10f, engine.Render.FogEnd));
        }
        // The ground layer is left out so that the terrain cannot stop the ray and pass for a log
        // or stump.
        int mask = ~(1 << Layers.Ground);
        foreach (var name in new[] { "Log", "Stump" })
        {
            var o = engine.Find(name)!;
            // Straight down onto it from head height: a foot coming down finds it solid.
            var from = o.Transform.Position + Vector3.UnitY * 1.8f;
            // The ray starts 1.8 m above the object's origin and is 2 m long, so it ends 0.2 m
            // below that origin.
            Assert.True(engine.Physics.Raycast(from, -Vector3.UnitY, out var hit, 2f, mask), name + " has nothing to bump into");
            // The collider may sit on the named object itself or on a direct child; a hit on
            // anything else means another object is in the way.
            Assert.True(hit.SceneObject == o || hit.SceneObject.Transform.Parent == o.Transform, name + ": the ray met " + hit.SceneObject.Name);
        }
    }

    [Fact]
    public void Grass_keeps_off_the_house_the_porch_and_the_trodden_middle_of_the_paths()
    {
        var (engine, _, _) = BuildForest();
        foreach (var r in engine.Find("Grass")!.GetComponentsInChildren<MeshRenderer>(true))
        {
            var p = r.Transform.Position;
            // The clump's whole spread, not only its middle.
            float spread = TreeMeshes.GrassClumpRadius;
            // The house is centred on the origin, so absolute values cover all four sides. The
            // porch depth is therefore kept clear behind the house as well as in front.
            Assert.False(MathF.Abs(p.X) < HouseLayout.HalfWidth + spread && MathF.Abs(p.Z) < HouseLayout.HalfDepth + HouseLayout.PorchDepth + spread, $"grass in the house at {p}");
            // Grass may grow over the outer fifth of a path's half width, but the clump's full
            // radius must stay outside the inner 0.8.
            Assert.True(TerrainBuilder.PathDistance(p.X, p.Z) >= ForestLayout.PathHalfWidth * 0.8f + spread, $"grass on a path at {p}");
        }
    }

    [Fact]
    public void No_tree_stands_on_a_path_or_in_the_clearing()
    {
        var (engine, _, _) = BuildForest();
        foreach (var c in engine.FindObjectsOfType<CylinderCollider>())
        {
            // Other objects may carry cylinder colliders too, so only those named Tree are judged.
            if (c.SceneObject.Name != "Tree") continue;
            var p = c.Transform.Position;
            // The clearing is a circle round the origin, so the tree's horizontal distance from
            // the origin is enough.
            Assert.True(new Vector2(p.X, p.Z).Length() > ForestLayout.ClearingFlatRadius, $"tree in the clearing at {p}");
            // Either condition is enough: a tree keeps its clearance from the paths, or it stands
            // in the outer 5 m of the square play area or beyond. The larger of |x| and |z|
            // measures distance in that square, so a path may be closed off by trees at the
            // border.
            Assert.True(TerrainBuilder.PathDistance(p.X, p.Z) >= ForestLayout.PathTreeClearance || MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > ForestLayout.PlayHalf - 5f,
                $"tree on a path at {p}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void In_the_gameplay_scene_the_player_spawns_on_the_ground_and_walks_ten_metres_forward(int seed)
    {
        var input = new ScriptedInput();
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = seed, InputSource = input });
        engine.LoadScene(GameScenes.GamePlay, GamePlayScene.Build);
        // The player gets a second to settle on the ground before the starting position is read.
        engine.StepSeconds(1f);
        var player = engine.FindWithTag("Player")!;
        var capsule = player.GetComponent<CharacterController>()!;
        var ground = engine.Navigation.Ground!;
        var p0 = player.Transform.Position;
        Assert.InRange(p0.Y - ground.SampleHeight(p0.X, p0.Z), -0.1f, 0.3f);
        Assert.True(capsule.IsGrounded);

        input.Hold(Key.W);
        // Covering 10 m in these 3 seconds takes an average of about 3.3 m/s, so a player held up
        // by an obstacle for long fails.
        engine.StepSeconds(3f);
        input.Release(Key.W);
        engine.StepSeconds(0.5f);
        var p1 = player.Transform.Position;
        // Only x and z count, so climbing or dropping on a slope adds nothing to the distance.
        var moved = new Vector2(p1.X - p0.X, p1.Z - p0.Z);
        Assert.True(moved.Length() >= 10f, $"walked only {moved.Length()} m from {p0}");
        // Forward is where the start point faces.
        var f = player.Transform.Forward;
        // A dot product of unit vectors above 0.9 allows about 25 degrees between the walk and the
        // facing, room for sliding round a trunk.
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), Vector2.Normalize(new Vector2(f.X, f.Z))) > 0.9f);
        Assert.InRange(p1.Y - ground.SampleHeight(p1.X, p1.Z), -0.1f, 0.3f);
        Assert.True(capsule.IsGrounded);
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
