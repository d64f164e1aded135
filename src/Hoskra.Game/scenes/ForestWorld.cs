using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>The night forest around the lone house: terrain, trees, the house, the tower.</summary>
public sealed class ForestWorld
{
    public HeightField Ground { get; private set; } = null!;
    public Vector3 PlayerStart { get; private set; }

    public static ForestWorld Build(Engine engine)
    {
        var w = new ForestWorld();
        w.Ground = new HeightField(new Vector2(-100, -100), 2f, 100, (x, z) => 0f);
        var ground = engine.CreateObject("Terrain");
        ground.AddComponent(new TerrainCollider { HeightField = w.Ground });
        var mb = new MeshBuilder();
        mb.Quad(new(-100, 0, -100), new(-100, 0, 100), new(100, 0, 100), new(100, 0, -100), new Color(0.1f, 0.16f, 0.08f));
        ground.AddComponent(new MeshRenderer { Mesh = mb.ToMesh("ground"), Static = true });
        w.PlayerStart = new Vector3(0, 0, -20);
        return w;
    }
}
