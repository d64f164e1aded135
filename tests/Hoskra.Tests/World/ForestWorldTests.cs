using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.WorldScene;

public sealed class ForestWorldTests
{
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
            foreach (var mesh in TreeMeshes.Variants(kind))
                Assert.InRange(mesh.TriangleCount, 12, 22);
        var (engine, world, _) = BuildForest();
        var treeMeshes = new HashSet<Mesh>();
        int treeRenderers = 0;
        foreach (var r in engine.FindObjectsOfType<MeshRenderer>())
            if (r.SceneObject.Name == "TreeMesh") { treeMeshes.Add(r.Mesh!); treeRenderers++; Assert.True(r.Static); }
        Assert.Equal(world.TreeCount, treeRenderers);
        Assert.InRange(treeMeshes.Count, 4, 12);
    }

    [Fact]
    public void No_tree_stands_on_a_path_or_in_the_clearing()
    {
        var (engine, _, _) = BuildForest();
        foreach (var c in engine.FindObjectsOfType<CylinderCollider>())
        {
            if (c.SceneObject.Name != "Tree") continue;
            var p = c.Transform.Position;
            Assert.True(new Vector2(p.X, p.Z).Length() > ForestLayout.ClearingFlatRadius, $"tree in the clearing at {p}");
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
        engine.StepSeconds(1f);
        var player = engine.FindWithTag("Player")!;
        var capsule = player.GetComponent<CharacterController>()!;
        var ground = engine.Navigation.Ground!;
        var p0 = player.Transform.Position;
        Assert.InRange(p0.Y - ground.SampleHeight(p0.X, p0.Z), -0.1f, 0.3f);
        Assert.True(capsule.IsGrounded);

        input.Hold(Key.W);
        engine.StepSeconds(3f);
        input.Release(Key.W);
        engine.StepSeconds(0.5f);
        var p1 = player.Transform.Position;
        var moved = new Vector2(p1.X - p0.X, p1.Z - p0.Z);
        Assert.True(moved.Length() >= 10f, $"walked only {moved.Length()} m from {p0}");
        // Forward is where the start point faces.
        var f = player.Transform.Forward;
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), Vector2.Normalize(new Vector2(f.X, f.Z))) > 0.9f);
        Assert.InRange(p1.Y - ground.SampleHeight(p1.X, p1.Z), -0.1f, 0.3f);
        Assert.True(capsule.IsGrounded);
        Assert.Equal(0, engine.Log.ErrorCount);
    }
}
