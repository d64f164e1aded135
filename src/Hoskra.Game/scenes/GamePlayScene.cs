using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>The gameplay scene: the forest world, the player, then the game's own content.</summary>
public static class GamePlayScene
{
    public static void Build(Engine engine)
    {
        var world = ForestWorld.Build(engine);
        var player = PlayerRig.Build(engine, world);
        var objectives = ObjectiveContent.Build(engine, world, player);
        var siege = SiegeContent.Build(engine, world, player);
        WeaponsContent.Build(engine, player, siege.Spawn);
        ItemsContent.Build(engine, objectives, player.Camera, world.Terrain, HouseFloors(world));
        // Wind and crickets all night; the forest quietens while the house interior is the active half.
        engine.CreateObject("ForestAmbience").AddComponent<ForestAmbience>(a => a.IndoorMarker = world.HouseInterior);
    }

    /// <summary>The floors of the house, inside and on its plinth.</summary>
    private static List<SceneObject> HouseFloors(ForestWorld world)
    {
        var floors = new List<SceneObject>();
        foreach (var half in new[] { world.HouseInterior, world.HouseExterior })
            foreach (var c in half.GetComponentsInChildren<BoxCollider>(true))
                if (c.SceneObject.Name is "Floor" or "Plinth") floors.Add(c.SceneObject);
        return floors;
    }
}
