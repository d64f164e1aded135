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
        world!.HouseInterior.SetActive(true);
        engine.Step(1 / 60f);

        var a = ForestLayout.Paths[0][0]; var b = ForestLayout.Paths[0][1];
        var onPath = Vector2.Lerp(a, b, 0.5f);
        var side = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
        var offPath = onPath + side * (ForestLayout.PathHalfWidth * 4f);
        Assert.Equal(FootstepSurface.Kind.Dirt, FootstepSurface.Under(engine, world.OnGround(onPath.X, onPath.Y)));
        if (TerrainBuilder.PathDistance(offPath.X, offPath.Y) > ForestLayout.PathHalfWidth * 2f)
            Assert.Equal(FootstepSurface.Kind.Leaves, FootstepSurface.Under(engine, world.OnGround(offPath.X, offPath.Y)));
        var inside = world.HouseInteriorPosition.Transform.Position;
        Assert.Equal(FootstepSurface.Kind.Wood, FootstepSurface.Under(engine, inside));
    }
}
