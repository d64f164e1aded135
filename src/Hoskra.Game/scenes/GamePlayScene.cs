namespace Hoskra.Game;

/// <summary>The gameplay scene: the forest world, the player, then the game's own content.</summary>
public static class GamePlayScene
{
    public static void Build(Engine engine)
    {
        foreach (var _ in BuildSteps(engine)) { }
    }

    /// <summary>The same build a piece at a time, for the loading screen: yields the share done after each piece.</summary>
    public static IEnumerable<float> BuildSteps(Engine engine)
    {
        var world = new ForestWorld();
        foreach (float f in world.BuildSteps(engine)) yield return 0.6f * f;
        var player = PlayerRig.Build(engine, world);
        yield return 0.65f;
        var objectives = ObjectiveContent.Build(engine, world, player);
        yield return 0.8f;
        var siege = SiegeContent.Build(engine, world, player);
        yield return 0.9f;
        var weapons = WeaponsContent.Build(engine, player, siege.Spawn);
        yield return 0.95f;
        ItemsContent.Build(engine, objectives, player.Camera, world.Terrain, HouseFloors(world));
        // Wind and crickets all night; the forest quietens while the house interior is the active half.
        // The wind that sways the trees sets how loud the wind is.
        var ambience = engine.CreateObject("ForestAmbience");
        var wind = ambience.AddComponent<ForestWind>();
        // The daylight of the way out brings the morning's birds.
        ambience.AddComponent<ForestAmbience>(a => { a.IndoorMarker = world.HouseInterior; a.DawnMarker = world.DayLight; a.Wind = wind; });
        // Inside the house every sound takes on the room's echo.
        ambience.AddComponent<RoomAcoustics>(r => r.Room = world.HouseInteriorCube);
        // Nothing of the HUD may sit under an ad banner.
        engine.CreateObject("BannerClearance").AddComponent<BannerClearance>(c => c.canvases.AddRange(new[] { player.Hud, objectives.Hud.Canvas, weapons.HudCanvas }));
        yield return 1f;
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
