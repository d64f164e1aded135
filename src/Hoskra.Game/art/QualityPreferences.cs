namespace Hoskra.Game;

/// <summary>
/// The picture-quality choices of the settings screen (surface detail and ground mist: off, low
/// or high) put into the scene-wide look. The renderer follows a change of surface detail at
/// once; the mist is laid when the forest is built.
/// </summary>
public static class QualityPreferences
{
    public static void Apply(Engine engine)
    {
        var settings = GameSettings.Of(engine);
        engine.Render.TextureDetail = (QualityLevel)Math.Clamp(settings.Choice(GameSettings.TextureDetail), 0, 2);
        engine.Render.Mist = (QualityLevel)Math.Clamp(settings.Choice(GameSettings.Mist), 0, 2);
    }
}
