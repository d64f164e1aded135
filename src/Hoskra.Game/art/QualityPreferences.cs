using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>
/// The player's picture-quality choices, kept in the preferences store (0 off, 1 low, 2 high; a
/// missing or unknown value means high): surface detail, torch shadows and ground mist.
/// </summary>
public static class QualityPreferences
{
    public const string TextureDetailKey = "quality.textures";
    public const string ShadowsKey = "quality.shadows";
    public const string MistKey = "quality.mist";

    public static QualityLevel Read(SettingsStore preferences, string key)
    {
        int v = preferences.GetInt(key, (int)QualityLevel.High);
        return v is >= (int)QualityLevel.Off and <= (int)QualityLevel.High ? (QualityLevel)v : QualityLevel.High;
    }

    /// <summary>Puts the stored choices into the scene-wide look.</summary>
    public static void Apply(Engine engine)
    {
        var r = engine.Render;
        r.TextureDetail = Read(engine.Preferences, TextureDetailKey);
        r.Shadows = Read(engine.Preferences, ShadowsKey);
        r.Mist = Read(engine.Preferences, MistKey);
    }
}
