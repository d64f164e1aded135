namespace Hoskra.Game;

/// <summary>
/// The picture-quality choices of the settings screen (surface detail, ground mist and torch
/// shadows: off, low or high) put into the scene-wide look. <see cref="All"/> is the list the display page, --set
/// and the status take them from: a preference added there shows on the screen with no other
/// change. Each says when a change shows: the renderer follows surface detail and shadows at
/// once; the mist is laid when the forest is built.
/// </summary>
public static class QualityPreferences
{
    public static readonly string[] Levels = { "off", "low", "high" };

    public static readonly Setting TextureDetail = Setting.Choice("textures", GameSettings.Display, "Surface detail", 2, Levels).TakesEffect("at once");
    public static readonly Setting Mist = Setting.Choice("mist", GameSettings.Display, "Ground mist", 2, Levels).TakesEffect("when the forest is next loaded");
    public static readonly Setting Shadows = Setting.Choice("shadows", GameSettings.Display, "Torch shadows", 1, Levels).TakesEffect("at once");

    /// <summary>Every picture-quality preference, in the order the display page shows them.</summary>
    public static readonly Setting[] All = { TextureDetail, Mist, Shadows };

    public static void Apply(Engine engine)
    {
        var settings = GameSettings.Of(engine);
        engine.Render.TextureDetail = Level(settings, TextureDetail);
        engine.Render.Mist = Level(settings, Mist);
        engine.Render.Shadows = Level(settings, Shadows);
    }

    private static QualityLevel Level(GameSettings settings, Setting s) => (QualityLevel)Math.Clamp(settings.Choice(s), 0, 2);
}
