/*
 * Builds the real forest level and asks FootstepSurface which kind of ground lies under chosen
 * points. One test takes its points from the path table and the house interior; the other drops
 * rays onto whatever stands at a spot and classifies the point hit. Both step the engine once
 * after loading, before the first query.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.WorldScene;

/// <summary>The ground underfoot in the real level picks the footstep sounds.</summary>
public sealed class FootstepSurfaceTests
{
    [Fact]
    public void Litter_off_the_path_earth_on_it_boards_in_the_house()
    {
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 1, InputSource = new ScriptedInput() });
        ForestWorld? world = null;
        engine.LoadScene("forest", e => world = ForestWorld.Build(e));
        // The interior is inactive after the build, so it is switched on before the step;
        // otherwise there would be no boards to find indoors.
        world!.HouseInterior.SetActive(true);
        engine.Step(1 / 60f);

        var a = ForestLayout.Paths[0][0]; var b = ForestLayout.Paths[0][1];
        var onPath = Vector2.Lerp(a, b, 0.5f);
        // This is the path's direction turned a quarter round: a path running (0, 10) gives (1,
        // 0). The point tried lies four half widths from the centre line.
        var side = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
        var offPath = onPath + side * (ForestLayout.PathHalfWidth * 4f);
        Assert.Equal(FootstepSurface.Kind.Dirt, FootstepSurface.Under(engine, world.OnGround(onPath.X, onPath.Y)));
        // Another path may run close to the point beside this one, so leaves are expected only
        // where the nearest path is more than two half widths away.
        if (TerrainBuilder.PathDistance(offPath.X, offPath.Y) > ForestLayout.PathHalfWidth * 2f)
            Assert.Equal(FootstepSurface.Kind.Leaves, FootstepSurface.Under(engine, world.OnGround(offPath.X, offPath.Y)));
        var inside = world.HouseInteriorPosition.Transform.Position;
        Assert.Equal(FootstepSurface.Kind.Wood, FootstepSurface.Under(engine, inside));
    }

    // Where a foot comes down at (x, z): the top of whatever is there, ground or not.
    private static Vector3 Foot(Hoskra.Platform.Engine engine, float x, float z)
    {
        // The ray starts at height 40 and reaches 80 down. Leaving out these layers keeps the
        // player, characters and trigger volumes from being taken for the ground.
        int mask = LayerMask.Everything & ~(1 << Layers.Player) & ~(1 << Layers.IgnoreRaycast) & ~(1 << Layers.NPC) & ~(1 << Layers.Triggers);
        Assert.True(engine.Physics.Raycast(new Vector3(x, 40f, z), -Vector3.UnitY, out var hit, 80f, mask));
        return hit.Point;
    }

    [Fact]
    public void Up_the_path_onto_the_step_and_the_porch_the_boards_sound_and_rocks_and_bushes_sound_as_they_are()
    {
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 1, InputSource = new ScriptedInput() });
        ForestWorld? world = null;
        engine.LoadScene("forest", e => world = ForestWorld.Build(e));
        engine.Step(1 / 60f);

        float front = -HouseLayout.HalfDepth - HouseLayout.PorchDepth;
        var heard = new List<(float Z, FootstepSurface.Kind Kind)>();
        // The house front faces -Z, so rising z walks towards the door, from 4 m before the porch
        // to 0.2 m short of the front wall.
        for (float z = front - 4f; z < -HouseLayout.HalfDepth - 0.2f; z += 0.1f)
            heard.Add((z, FootstepSurface.Under(engine, Foot(engine, 0.3f, z))));
        // The ground (the path's earth, then the clearing) before the house, boards from the step (0.6 m deep, in front of the porch) on.
        Assert.Contains(heard, h => h.Kind == FootstepSurface.Kind.Dirt);
        // The step begins 0.6 m before the porch. Samples between 1.1 m and 0.5 m before it are
        // not judged, which leaves room for the edge.
        Assert.All(heard.Where(h => h.Z < front - 1.1f), h => Assert.NotEqual(FootstepSurface.Kind.Wood, h.Kind));
        Assert.All(heard.Where(h => h.Z > front - 0.5f), h => Assert.Equal(FootstepSurface.Kind.Wood, h.Kind));

        var rock = engine.Find("Rock")!.Transform.Position;
        Assert.Equal(FootstepSurface.Kind.Dirt, FootstepSurface.Under(engine, Foot(engine, rock.X, rock.Z)));
        var bush = engine.Find("Bush")!.Transform.Position;
        Assert.Equal(FootstepSurface.Kind.Leaves, FootstepSurface.Under(engine, Foot(engine, bush.X, bush.Z)));
        var log = engine.Find("Log")!.Transform.Position;
        Assert.Equal(FootstepSurface.Kind.Wood, FootstepSurface.Under(engine, Foot(engine, log.X, log.Z)));
    }
}
