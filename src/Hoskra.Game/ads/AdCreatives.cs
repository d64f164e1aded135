/*
 * Builds the list of promotions, each with a heading, a line of text, a picture from AdArt and a
 * colour.
 */
namespace Hoskra.Game;

/// <summary>The promotions the stand-in ads show: this game's own features.</summary>
public static class AdCreatives
{
    /// <summary>
    /// Makes a new list and new AdArt calls each time, so keep the result instead of asking every
    /// frame.
    /// </summary>
    public static List<AdCreative> All() => new()
    {
        new("The reward chest", "Free coins every few hours - open it from the main menu", AdArt.Chest(), new Color(0.1f, 0.07f, 0.05f)),
        new("Free cash", "Watch a video, get coins for the shop", AdArt.Coins(), new Color(0.07f, 0.08f, 0.04f)),
        new("Light the night", "Lanterns in the shop: place them anywhere in the forest", AdArt.Lantern(), new Color(0.09f, 0.06f, 0.03f)),
        new("Decorate your forest", "Gnomes, fences and more in the shop", AdArt.Gnome(), new Color(0.04f, 0.05f, 0.1f)),
    };
}
