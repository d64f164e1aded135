using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// Every sky of the game in one table: the forest's night, the dawn that ends it, and the menu's
/// night. Each call makes a fresh material, so a scene can never change another scene's sky.
/// </summary>
public static class Skies
{
    public static SkyMaterial Night() => new()
    {
        Name = "night",
        Zenith = new Color(0.006f, 0.009f, 0.028f),
        Horizon = new Color(0.04f, 0.055f, 0.10f),
        StarDensity = 1f,
        Moon = true,
        LightDirection = Vector3.Normalize(new Vector3(-0.35f, 0.45f, 0.6f)),
        SunColor = new Color(0.78f, 0.84f, 1f),
    };

    public static SkyMaterial Dawn() => new()
    {
        Name = "dawn",
        Zenith = new Color(0.22f, 0.32f, 0.52f),
        Horizon = new Color(0.86f, 0.56f, 0.36f),
        StarDensity = 0f,
        Moon = false,
        LightDirection = Vector3.Normalize(new Vector3(0.6f, 0.15f, 0.5f)),
        SunColor = new Color(1f, 0.82f, 0.6f),
    };

    /// <summary>The night the menu stands in: a touch brighter at the horizon than the forest's.</summary>
    public static SkyMaterial Menu() => new()
    {
        Name = "menu night",
        Zenith = new Color(0.006f, 0.009f, 0.028f),
        Horizon = new Color(0.05f, 0.07f, 0.13f),
        StarDensity = 1f,
        Moon = true,
        LightDirection = Vector3.Normalize(new Vector3(-0.45f, 0.35f, 0.8f)),
        SunColor = new Color(0.78f, 0.84f, 1f),
    };
}
