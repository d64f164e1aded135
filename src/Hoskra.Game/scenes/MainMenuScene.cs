using System.Numerics;
using static Hoskra.Game.ShellWidgets;

namespace Hoskra.Game;

/// <summary>
/// The main menu: the forest at night with the lone house behind the title; a column of Play,
/// Settings, More games, Rate us and Exit, with a row of free cash, the reward chest, privacy and
/// the social page under it; the popups they open, the loading screen and the start panel; and the
/// shell's whole-run services. The column takes the keyboard and the pad (arrows or D-pad move,
/// Enter or A press, Esc or B opens the exit popup).
/// </summary>
public static class MainMenuScene
{
    public static readonly Vector2 ButtonSize = new(320, 56);
    /// <summary>Column rows from the top: Play, Settings, More games, Rate us, Exit.</summary>
    public static readonly float[] ColumnY = { 40, -24, -88, -152, -216 };
    /// <summary>The row under the column; it stays clear of the ad banner at the bottom of the window.</summary>
    public const float RowY = -360 + Hoskra.Packages.AdScreen.BannerHeight + 26 + 10;
    public const float SocialX = 390;

    /// <summary>The night the menu stands in: stars and the moon, a touch brighter at the horizon than the forest's.</summary>
    public static SkyMaterial MenuSky { get; } = Skies.Menu();

    public static void Build(Engine engine)
    {
        foreach (var _ in BuildSteps(engine)) { }
    }

    /// <summary>The same build a piece at a time, so it can be made over several frames behind the first scene: yields the share done after each piece.</summary>
    public static IEnumerable<float> BuildSteps(Engine engine)
    {
        engine.Time.TimeScale = 1;
        engine.Screen.CursorLocked = false;
        // The look is the menu's own: a finished game leaves the dawn sky in the render settings.
        var r = engine.Render;
        r.Sky = MenuSky;
        r.AmbientColor = new Color(0.05f, 0.06f, 0.1f);
        r.Fog = true;
        r.FogColor = new Color(0.03f, 0.04f, 0.07f);
        r.FogStart = 30f;
        r.FogEnd = 140f;
        foreach (float f in MenuBackdrop.BuildSteps(engine)) yield return 0.5f * f;
        var camObj = engine.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        var camera = camObj.AddComponent(new Camera { BackgroundColor = new Color(0.02f, 0.02f, 0.04f) });
        // The menu's night sounds come from the ad manager's object, which outlives the menu.
        if (AdsManager.Instance?.GetComponent<AudioSource>() == null)
            camObj.AddComponent(new AudioSource { Clip = SoundBank.Get(engine, SoundBank.MenuAmbience), Loop = true, PlayOnAwake = true, SpatialBlend = 0, Volume = 0.7f });

        var click = SoundBank.Get(engine, SoundBank.UiClick);
        var managerObj = engine.CreateObject("MainMenuManager");
        managerObj.AddComponent(new AudioSource { Clip = click, SpatialBlend = 0 });
        var menu = managerObj.AddComponent(new MainMenuButton { ClickSound = click });
        managerObj.AddComponent<RateUsCounter>();

        var canvas = engine.CreateObject("MenuCanvas");
        canvas.AddComponent(new Canvas { SortOrder = 10 });
        var cr = canvas.AddComponent<UIRect>();
        cr.Stretch();
        cr.RaycastTarget = false;
        var column = canvas.AddComponent(new UIPanel());

        Title(engine, canvas.Transform);
        Text(engine, "Subtitle", canvas.Transform, new(0, 132), new(900, 40), "Survive the night in the forest", 26f, HudBuilder.DimText);

        var play = ColumnButton(engine, canvas.Transform, "PlayButton", 0, "Play", HudBuilder.AccentColor, menu.OnPlaybtn);
        SettingsPanel settingsPanel = null!;
        var settings = ColumnButton(engine, canvas.Transform, "SettingsButton", 1, "Settings", HudBuilder.ButtonColor, () => settingsPanel.Open());
        var more = ColumnButton(engine, canvas.Transform, "MoreGamesButton", 2, "More games", HudBuilder.ButtonColor, menu.OnClickMoreGames);
        var rate = ColumnButton(engine, canvas.Transform, "RateUsButton", 3, "Rate us", HudBuilder.ButtonColor, menu.OnClickRateus);
        var exit = ColumnButton(engine, canvas.Transform, "QuitButton", 4, "Exit", HudBuilder.ButtonColor, menu.OnClickExit);
        column.FirstFocus = play;
        column.SafeButton = exit;
        var buttons = new List<SceneObject?> { play.SceneObject, settings.SceneObject, more.SceneObject, rate.SceneObject, exit.SceneObject };
        menu.GameplayButtons = buttons.ToArray();
        yield return 0.6f;

        // The ads' row (free cash, the reward chest, privacy) and the social page beside it, before
        // any popup, so that every popup is drawn over the row.
        Button(engine, "SocialButton", canvas.Transform, new(SocialX, RowY), new(220, 52), "Social page", HudBuilder.ButtonColor, menu.OnclickFacebook);
        MenuPopups.Build(engine, canvas.Transform, buttons, managerObj.GetComponent<AudioSource>()!);
        menu.popupFreeCash = canvas.Transform.Find("popupFreeCash")?.SceneObject;
        menu.popupPrivcyPolicy = canvas.Transform.Find("popupPrivcyPolicy")?.SceneObject;
        yield return 0.7f;

        var exitPopup = MenuShellPopups.BuildExit(engine, canvas.Transform, managerObj, click);
        exitPopup.GameplayButtons = menu.GameplayButtons;
        menu.popupExit = exitPopup.SceneObject;
        yield return 0.74f;
        // The more-games tiles' art is drawn a tile a step: the popup finds it made.
        for (int i = 0; i < MenuShellPopups.MoreGamesTiles; i++)
        {
            MenuShellPopups.MakeTileArt(i);
            yield return 0.745f + 0.008f * i;
        }
        var morePopup = MenuShellPopups.BuildMoreGames(engine, canvas.Transform, managerObj, click);
        morePopup.GameplayButtons = menu.GameplayButtons;
        menu.popupMoreGame = morePopup.SceneObject;
        yield return 0.78f;
        menu.popupFacebook = MenuShellPopups.BuildSocial(engine, canvas.Transform).SceneObject;
        yield return 0.8f;

        MenuPopups.BuildStartPanel(engine, canvas.Transform);
        var loading = MenuPopups.BuildLoading(engine, canvas.Transform);
        // The loading screen covers the whole window: the forest behind it need not be drawn.
        loading.coveredView = camera;
        menu.Loading = loading.SceneObject;
        MenuServices.Build(engine, click);
        yield return 0.9f;
        // Last, so it draws over everything else of the menu.
        settingsPanel = SettingsScreen.Build(engine, canvas.Transform, freezesTime: false);
        yield return 1f;
    }

    /// <summary>The game's name over the menu; the first scene puts it in the same place while the menu is built behind it.</summary>
    public static UIText Title(Engine engine, Transform canvas)
    {
        var title = Text(engine, "Title", canvas, new(0, 205), new(900, 120), "HOSKRA", 104f, new Color(0.78f, 0.1f, 0.08f));
        title.Shadow = true;
        return title;
    }

    private static UIButton ColumnButton(Engine e, Transform canvas, string name, int row, string label, Color color, Action onClick) =>
        Button(e, name, canvas, new(0, ColumnY[row]), ButtonSize, label, color, onClick);

    private static UIText Text(Engine e, string name, Transform parent, Vector2 pos, Vector2 size, string text, float fontSize, Color color) =>
        ShellWidgets.Text(e, name, parent, pos, size, text, fontSize, color);
}
