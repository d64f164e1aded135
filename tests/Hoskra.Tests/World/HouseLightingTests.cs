using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.WorldScene;

/// <summary>Every room of the house has a lamp glow reaching its middle, within the renderer's lamp budget.</summary>
public sealed class HouseLightingTests
{
    [Theory]
    // Room middles in house coordinates (x, z): dining, bedroom, hall, kitchen, store room.
    [InlineData(-4f, -2f)]
    [InlineData(-3.5f, 3f)]
    [InlineData(0f, -2.5f)]
    [InlineData(4.8f, -2.5f)]
    [InlineData(4.8f, 2.8f)]
    public void Each_room_is_reached_by_a_lamp(float x, float z)
    {
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 1, InputSource = new ScriptedInput() });
        ForestWorld? world = null;
        engine.LoadScene("forest", e => world = ForestWorld.Build(e));
        world!.HouseInterior.SetActive(true);
        var house = world.HouseInterior.Transform;
        var middle = house.TransformPoint(new Vector3(x, HouseLayout.FloorHeight + 1f, z));
        int lamps = 0;
        float best = float.MaxValue;
        foreach (var l in world.HouseInterior.GetComponentsInChildren<Light>())
        {
            if (l.Type != LightType.Point) continue;
            lamps++;
            best = MathF.Min(best, Vector3.Distance(l.Transform.Position, middle) / l.Range);
        }
        Assert.InRange(lamps, 1, 4);
        // Lamp falloff leaves little past three quarters of the range.
        Assert.True(best < 0.75f, $"room at ({x}, {z}) is lit at best from {best:0.00} of a lamp's range");
    }
}
