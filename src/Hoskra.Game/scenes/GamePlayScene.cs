using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>The gameplay scene: the forest world, the player, then the game's own content.</summary>
public static class GamePlayScene
{
    public static void Build(Engine engine)
    {
        var world = ForestWorld.Build(engine);
        var player = PlayerRig.Build(engine, world);
        ObjectiveContent.Build(engine, world, player);
        var siege = SiegeContent.Build(engine, world, player);
        WeaponsContent.Build(engine, player, siege.Spawn);
        // Wind and crickets all night; the forest quietens while the house interior is the active half.
        engine.CreateObject("ForestAmbience").AddComponent<ForestAmbience>(a => a.IndoorMarker = world.HouseInterior);
    }
}
