/*
 * Builds three popups and returns the component that drives each, which the caller can keep in
 * order to open it. Every builder takes a panel from Popup, passes it through FadeIn, adds the
 * component and then hooks the buttons to it. The exit and more-games popups also share Tile,
 * which draws a game tile and leaves its click to the builder. MakeTileArt can be called
 * beforehand to have the tile pictures ready. FadeIn is public because the service popups use it
 * too.
 */
using System.Numerics;
using static Hoskra.Game.ShellWidgets;

namespace Hoskra.Game;

/// <summary>The main menu's own popups: exit with its cross-promotion tile, more games, and the social page.</summary>
public static class MenuShellPopups
{
    /// <summary>
    /// These tiles lie on one spot in the exit popup, while the more-games tiles stand side by side
    /// in a row.
    /// </summary>
    public const int ExitTiles = 3;
    public const int MoreGamesTiles = 4;

    public static readonly string[] ExitDescriptions =
    {
        "Leaving already? The witch will still be waiting tonight.",
        "The papers are still out there in the dark. Quit anyway?",
        "The house keeps its windows open for you. Really leave?",
    };

    public static readonly string[] MoreGamesDescriptions =
    {
        "More nights to get through, from the makers of Hoskra.",
        "Liked the forest? There are darker places in our other games.",
    };

    public static readonly string[] SocialDescriptions =
    {
        "Follow Hoskra for news, art and the next night.",
        "Come and tell us how long you lasted.",
    };

    public static popupExit BuildExit(Engine e, Transform canvas, SceneObject manager, AudioClip? click)
    {
        var popup = FadeIn(Popup(e, "popupExit", canvas, new Vector2(720, 440), "Leave the forest?", out var box));
        var text = Text(e, "descriptionText", box, new(0, 120), new(640, 60), ExitDescriptions[0], 22f, HudBuilder.DimText);
        var exit = popup.AddComponent(new popupExit
        {
            descritions = ExitDescriptions,
            showRandomDescriptions = true,
            descriptionText = text,
            Manager = manager,
            Clicksound = click,
        });

        var promo = e.CreateObject("CrossPromotion", box);
        promo.AddComponent<UIRect>().SizeDelta = new Vector2(640, 170);
        // The container is larger than its tiles, so it takes no pointer hits itself and leaves
        // them to the tiles.
        promo.GetComponent<UIRect>()!.RaycastTarget = false;
        var tiles = new SceneObject?[ExitTiles];
        // The tiles get the same position and size, so they cover one another; QuitGame_Manager
        // receives them as its Games array.
        for (int i = 0; i < ExitTiles; i++) tiles[i] = Tile(e, promo.Transform, "Game" + i, i, new(0, 10), new Vector2(560, 150), "Try our other games").SceneObject;
        var quit = promo.AddComponent(new QuitGame_Manager { Games = tiles });
        foreach (var t in tiles)
        {
            var tile = t!.GetComponent<MoreGameTile>()!;
            // Link() runs at the click and not now, so the address is the one the tile holds at
            // that moment. The local tile belongs to one pass of the loop, which gives each
            // handler its own.
            t.GetComponent<UIButton>()!.AddListener(() => quit.OpenLink(tile.Link()));
        }

        Button(e, "YesButton", box, new(-140, -170), new(240, 56), "Quit", HudBuilder.AccentColor, exit.btnYes);
        var no = Button(e, "NoButton", box, new(140, -170), new(240, 56), "Stay", HudBuilder.ButtonColor, exit.btnNo);
        var panel = popup.GetComponent<UIPanel>()!;
        panel.SafeButton = no;
        // Focus starts on "Stay", so quitting takes a deliberate move to the other button.
        panel.FirstFocus = no;
        return exit;
    }

    public static _MoreGames BuildMoreGames(Engine e, Transform canvas, SceneObject manager, AudioClip? click)
    {
        var popup = FadeIn(Popup(e, "popupMoreGame", canvas, new Vector2(820, 470), "More games", out var box));
        var text = Text(e, "descriptionText", box, new(0, 150), new(740, 44), MoreGamesDescriptions[0], 22f, HudBuilder.DimText);
        var more = popup.AddComponent(new _MoreGames
        {
            descritions = MoreGamesDescriptions,
            showRandomDescriptions = true,
            descriptionText = text,
            Gamemanager = manager,
            ClickSound = click,
        });
        for (int i = 0; i < MoreGamesTiles; i++)
        {
            // Centres are -285, -95, 95 and 285. Tiles 170 wide leave gaps of 20, and the row
            // spans -370 to 370 inside a box that reaches from -410 to 410. Another tile would
            // need a new start value and step.
            var tile = Tile(e, box, "MoreGameTile" + i, i, new(-285 + i * 190, 30), TileSize, "Coming soon");
            // The tile variable is declared inside the loop body, so each handler opens its own
            // tile.
            tile.AddListener(() => { var t = tile.GetComponent<MoreGameTile>()!; t.Open(); });
        }
        Button(e, "YesButton", box, new(-260, -170), new(230, 56), "All our games", HudBuilder.AccentColor, more.btnYes);
        Button(e, "PrivacyButton", box, new(0, -170), new(230, 56), "Privacy policy", HudBuilder.ButtonColor, more.OnPrivacyPolicyYes);
        var no = Button(e, "NoButton", box, new(260, -170), new(230, 56), "Close", HudBuilder.ButtonColor, more.btnNo);
        var panel = popup.GetComponent<UIPanel>()!;
        panel.SafeButton = no;
        panel.FirstFocus = no;
        return more;
    }

    public static facebook BuildSocial(Engine e, Transform canvas)
    {
        var popup = FadeIn(Popup(e, "popupFacebook", canvas, new Vector2(640, 320), "Hoskra on the social page", out var box));
        var text = Text(e, "descriptionText", box, new(0, 30), new(560, 80), SocialDescriptions[0], 22f, HudBuilder.DimText);
        var social = popup.AddComponent(new facebook { descritions = SocialDescriptions, showRandomDescriptions = true, descriptionText = text });
        Button(e, "YesButton", box, new(-130, -100), new(230, 56), "Visit", HudBuilder.AccentColor, social.btnYes);
        var no = Button(e, "NoButton", box, new(130, -100), new(230, 56), "Not now", HudBuilder.ButtonColor, social.btnNo);
        var panel = popup.GetComponent<UIPanel>()!;
        panel.SafeButton = no;
        panel.FirstFocus = no;
        return social;
    }

    /// <summary>
    /// Shared by every popup that goes through FadeIn, including those of the menu services.
    /// </summary>
    public const float FadeSeconds = 0.25f;

    /// <summary>The popup fades in each time it opens, in real time (also while the game is paused).</summary>
    public static SceneObject FadeIn(SceneObject popup)
    {
        // Adds its two components to the popup it is given and returns that same object, so a call
        // can wrap Popup directly. Call it once for a popup, or the components are added again.
        popup.AddComponent<UIGroup>();
        popup.AddComponent(new SimpleFade { time = FadeSeconds, easeType = Packages.EaseType.OutQuad });
        return popup;
    }

    /// <summary>A clickable tile that shows a downloaded game image, or drawn cover art with a name until one comes.</summary>
    private static readonly Vector2 TileSize = new(170, 170);

    /// <summary>Draws the art of the more-games tile <paramref name="index"/> now (it is kept), so building the popup later finds it made.</summary>
    public static void MakeTileArt(int index) => TileArt(index, TileSize - new Vector2(8, 8));

    // The art is made at the tile's shape, at most 240 pixels across.
    private static Sprite TileArt(int index, Vector2 inner)
    {
        // One factor scales both sides, so the shape is kept, and it never enlarges. The square
        // tile's 162 by 162 stays as it is; the exit tile's 552 by 142 gets a factor of about 0.43
        // and comes out near 240 by 61. The casts below drop fractions.
        float k = MathF.Min(1f, 240f / inner.X);
        return PromoArt.Tile(index, (int)(inner.X * k), (int)(inner.Y * k));
    }

    /// <summary>
    /// Returns a button without listeners: the exit popup opens the link through its manager, the
    /// more-games popup through the tile, so each adds its own.
    /// </summary>
    private static UIButton Tile(Engine e, Transform parent, string name, int index, Vector2 pos, Vector2 size, string label)
    {
        var back = Button(e, name, parent, pos, size, "", new Color(0.1f, 0.09f, 0.12f, 1f), () => { });
        back.OnClick.Clear();
        // A border of 4 stays visible on each side. MakeTileArt subtracts the same 8, and the two
        // must agree, or the art made ahead would have another size than the one asked for here.
        var inner = size - new Vector2(8, 8);
        var placeholder = e.CreateObject("Placeholder", back.Transform);
        placeholder.AddComponent<UIRect>().SizeDelta = inner;
        placeholder.GetComponent<UIRect>()!.RaycastTarget = false;
        Image(e, "Art", placeholder.Transform, Centre, Vector2.Zero, inner, Color.White, TileArt(index, inner));
        // Both present sizes reach the cap: 162 gives 38.9 and 142 gives 34.08, so the strip is 34
        // high. A tile with an inner height of 100 would get 24.
        float strip = MathF.Min(34f, inner.Y * 0.24f);
        // Anchored to the bottom edge, so half its own height lifts it just inside. The name below
        // is measured from the centre instead and lands in the same place: for a height of 162
        // that is -81 + 17 = -64.
        Image(e, "NameStrip", placeholder.Transform, new(0.5f, 0f), new(0, strip / 2), new(inner.X, strip), new Color(0f, 0f, 0f, 0.55f));
        Text(e, "Name", placeholder.Transform, new(0, -inner.Y / 2 + strip / 2), new(inner.X - 10, strip), label, 20f, HudBuilder.TextColor);
        // Has no sprite yet. It lies over the placeholder at the same size, and MoreGameTile gets
        // both so that it can swap them; PreserveAspect keeps a picture of another shape from
        // being stretched.
        var image = Image(e, "Image", back.Transform, Centre, Vector2.Zero, inner, Color.White);
        image.PreserveAspect = true;
        back.SceneObject.AddComponent(new MoreGameTile { index = index, image = image, placeholder = placeholder });
        return back;
    }
}
