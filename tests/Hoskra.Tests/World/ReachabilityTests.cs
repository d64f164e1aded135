/*
 * Builds the forest level with its player and asks the navigation for a path between authored
 * points, asserting only that one exists. A shared helper loads the scene and steps a frame; each
 * test then picks its start points and targets. The outdoor test uses the level as loaded, while
 * the indoor one first swaps the house exterior for its interior.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.WorldScene;

/// <summary>Every authored spot can be walked to: paths found on the baked walk grid of the real level.</summary>
public sealed class ReachabilityTests
{
    private static (Hoskra.Platform.Engine Engine, ForestWorld World) Build()
    {
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 3 });
        ForestWorld world = null!;
        engine.LoadScene("forest", e => { world = ForestWorld.Build(e); PlayerRig.Build(e, world); });
        engine.StepFrames(1);
        return (engine, world);
    }

    [Fact]
    public void Every_forest_spot_is_reachable_from_every_forest_start()
    {
        var (engine, world) = Build();
        // The tuple cannot be declared with using, so this second variable disposes the engine
        // when the test ends.
        using var _ = engine;
        var targets = new List<(string Name, Vector3 At)>();
        foreach (var s in world.ChestSpots) targets.Add((s.Name, s.Transform.Position));
        foreach (var s in world.PaperSpots) targets.Add((s.Name, s.Transform.Position));
        foreach (var s in world.ZombieSpawnPositions) targets.Add((s.Name, s.Transform.Position));
        targets.Add(("porch", world.StartPoints[3].Transform.Position));
        // The ladder's target lies 1.5 units out along the tower's forward, on the side from which
        // it is climbed.
        targets.Add(("ladder", world.Ladder.Transform.Position + world.Tower.Transform.Forward * 1.5f));
        var corners = new List<Vector3>();
        // Starts 0 to 2 are the outdoor ones; point 3 serves above as the porch target and point 4
        // is the indoor start.
        for (int start = 0; start < 3; start++)
            foreach (var (name, at) in targets)
            {
                var from = world.StartPoints[start].Transform.Position;
                Assert.True(engine.Navigation.CalculatePath(from, at, corners), $"no way from start {start} to {name}");
            }
    }

    [Fact]
    public void Inside_the_house_every_window_and_the_last_door_can_be_reached()
    {
        var (engine, world) = Build();
        using var _ = engine;
        world.HouseInterior.SetActive(true);
        world.HouseExterior.SetActive(false);
        engine.StepFrames(1);
        // Marked after the swap and a stepped frame, so the path queries below follow both
        // changes.
        engine.Navigation.MarkDirty();
        var from = world.StartPoints[4].Transform.Position;
        var corners = new List<Vector3>();
        for (int i = 0; i < world.WindowCenters.Length; i++)
        {
            // A point a little inside the window, on the floor.
            var inside = world.WindowCenters[i] - world.WindowOutward[i] * 1.0f;
            // The window centre's own height is dropped for that of the start point.
            inside.Y = from.Y;
            Assert.True(engine.Navigation.CalculatePath(from, inside, corners), $"window {i} cannot be reached");
        }
        var door = world.LastDoor.Transform.Position;
        Assert.True(engine.Navigation.CalculatePath(from, new Vector3(door.X, from.Y, door.Z - 1f), corners), "last door cannot be reached");
    }
}
