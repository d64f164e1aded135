/*
 * Creates the long-lived service objects of the shell one after another, each on a root of its
 * own. The services with a popup follow one pattern: a canvas root carries the service component,
 * the popup hangs below it with a fade, and the buttons call the component. The more-games loader
 * and the screenshot key are plain objects without a canvas. Nothing is returned, so the menu
 * keeps no reference to them from here.
 */
using System.Numerics;
using static Hoskra.Game.ShellWidgets;

namespace Hoskra.Game;

/// <summary>
/// The shell's whole-run services, placed with the main menu: the popup service, the rate-us
/// prompt, the more-games loader with the remote table, the update checker and the screenshot
/// key. Each brings its own canvas so its popups survive scene changes with it; on a later visit
/// to the menu the new copies remove themselves.
/// </summary>
public static class MenuServices
{
    /// <summary>
    /// Taken from the facebook class, so the name registered with the popup service and the name
    /// used there cannot drift apart.
    /// </summary>
    public const string MessagePopup = facebook.NotSetPopup;
    /// <summary>
    /// Base for the service canvases: rate-us gets 40, the update checker 42 and the message popup
    /// 45, so no two of them share an order.
    /// </summary>
    public const int ServiceSortOrder = 40;

    public static void Build(Engine e, AudioClip? click)
    {
        BuildPopupService(e, click);
        BuildRateUs(e);
        BuildMoreGames(e);
        BuildUpdateChecker(e);
        e.CreateObject("ScreenshotKey").AddComponent<TakeScreenshot>();
    }

    private static void BuildPopupService(Engine e, AudioClip? click)
    {
        var root = Canvas(e, "PopupService", ServiceSortOrder + 5);
        var sound = root.AddComponent(new AudioSource { SpatialBlend = 0 });
        var panel = MenuShellPopups.FadeIn(Popup(e, "MessagePopup", root.Transform, new Vector2(620, 300), "", out var box));
        // The popup is built with an empty title, and the heading is found by its child name
        // "Title" so the service can fill it for each message. That name must match the one the
        // Popup helper gives.
        var heading = box.Find("Title")!.SceneObject.GetComponent<UIText>()!;
        var text = Text(e, "Description", box, new(0, 10), new(560, 110), "", 22f, HudBuilder.DimText);
        var ok = Button(e, "OkButton", box, new(0, -100), new(200, 56), "OK", HudBuilder.AccentColor, () => { });
        // Leaves OK without any listener; the button is passed to the service as btn_ok.
        ok.OnClick.Clear();
        var p = panel.GetComponent<UIPanel>()!;
        p.SafeButton = ok;
        p.FirstFocus = ok;
        root.AddComponent(new GenericPopup
        {
            startAudioSource = sound,
            popups = new[] { new Popup { popupName = MessagePopup, panel = panel, heading = heading, description = text, audio = click, btn_ok = ok } },
        });
    }

    private static void BuildRateUs(Engine e)
    {
        var root = Canvas(e, "RateUsPrompt", ServiceSortOrder);
        var popup = MenuShellPopups.FadeIn(Popup(e, "popupRateUs", root.Transform, new Vector2(660, 360), "Enjoying Hoskra?", out var box));
        // Sits on the canvas root and not on the popup, so hiding the popup does not deactivate
        // the component's own object.
        var rate = root.AddComponent(new RateUS_Popup { popUp = popup });
        Text(e, "Ask", box, new(0, 70), new(600, 40), "Tell us how the night went: how many stars?", 22f, HudBuilder.DimText);
        for (int s = 1; s <= 5; s++)
        {
            // A for loop has one shared variable, so handlers capturing s would all see 6 after
            // the loop. The copy gives each star its own number.
            int stars = s;
            // Star 1 lies at -200, star 3 at 0 and star 5 at 200; with a width of 84 the gaps are
            // 16.
            Button(e, "Star" + s, box, new(-200 + (s - 1) * 100, 0), new(84, 64), s + "\u2605", new Color(0.3f, 0.25f, 0.12f, 0.95f), () => rate.RateUs(stars));
        }
        Button(e, "RateButton", box, new(-130, -110), new(240, 56), "Rate now", HudBuilder.AccentColor, rate.btnRateClick);
        var later = Button(e, "LaterButton", box, new(130, -110), new(240, 56), "Later", HudBuilder.ButtonColor, rate.btnNoClick);
        var p = popup.GetComponent<UIPanel>()!;
        p.SafeButton = later;
        p.FirstFocus = later;
    }

    private static void BuildMoreGames(Engine e)
    {
        var root = e.CreateObject("MoreGames");
        // The four connection values are read from ShellSettings once, while the object is built.
        // The connector goes on before MoreGame, on the same object.
        root.AddComponent(new SheetDataConnector
        {
            webServiceUrl = ShellSettings.RemoteAddress(e),
            spreadsheetId = ShellSettings.RemoteSpreadsheet(e),
            worksheetName = ShellSettings.RemoteSheet(e),
            password = ShellSettings.RemotePassPhrase(e),
        });
        root.AddComponent<MoreGame>();
    }

    private static void BuildUpdateChecker(Engine e)
    {
        var root = Canvas(e, "UpdateChecker", ServiceSortOrder + 2);
        var popup = MenuShellPopups.FadeIn(Popup(e, "upgradePopUp", root.Transform, new Vector2(640, 320), "A new version is out", out var box));
        var update = root.AddComponent(new UpDateGame { upgradePopUp = popup });
        Text(e, "Ask", box, new(0, 30), new(560, 80), "A newer Hoskra is waiting in the store, with fixes and new nights.", 22f, HudBuilder.DimText);
        Button(e, "UpdateButton", box, new(-130, -100), new(240, 56), "Update", HudBuilder.AccentColor, update.btnUpdate);
        var later = Button(e, "CancelButton", box, new(130, -100), new(240, 56), "Later", HudBuilder.ButtonColor, update.btnCancel);
        var p = popup.GetComponent<UIPanel>()!;
        p.SafeButton = later;
        // Focus starts on "Later", so the choice that leaves things as they are is the one first
        // focused.
        p.FirstFocus = later;
    }
}
