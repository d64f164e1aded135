using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The first scene of every run: the ad manager (kept for the whole run) and the consent prompt,
/// shown on the first launch only; then the main menu.
/// </summary>
public static class StartScene
{
    public const string ConsentText =
        "Hoskra is free and shows ads from two ad networks.\nMay they use data about this device to pick ads that suit you?\nYou can play either way, and the game asks only once.";

    public static void Build(Engine engine)
    {
        engine.Time.TimeScale = 1;
        engine.Screen.CursorLocked = false;
        engine.Render.Sky = MainMenuScene.MenuSky;
        engine.Render.Fog = false;
        var camObj = engine.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.AddComponent(new Camera { BackgroundColor = new Color(0.01f, 0.01f, 0.02f) });

        var existing = AdsManager.Instance;
        if (existing != null)
        {
            // Back in the first scene with the manager already alive: go straight on.
            existing.LoadNextScene();
            return;
        }

        var screen = AdNetworks.Install(engine);
        screen.Creatives = AdCreatives.All();

        var canvas = ShellWidgets.Canvas(engine, "StartCanvas", 20);
        if (engine.Store.HasKey(PrefKeys.IsConsentYes))
        {
            // No question this time: the menu is built behind this scene and comes in round its title.
            MainMenuScene.Title(engine, canvas.Transform);
        }
        else ShellWidgets.Text(engine, "Title", canvas.Transform, new(0, 250), new(900, 110), "HOSKRA", 96f, new Color(0.75f, 0.1f, 0.08f)).Shadow = true;
        var popup = ShellWidgets.Popup(engine, "ConsentPopup", canvas.Transform, new Vector2(760, 360), "Before you play", out var box);

        var adsObj = engine.CreateObject("AdsManager");
        adsObj.AddComponent(new AudioSource { Clip = SoundBank.Get(engine, SoundBank.MenuAmbience), Loop = true, PlayOnAwake = true, SpatialBlend = 0, Volume = 0.7f });
        var ads = adsObj.AddComponent(new AdsManager { adsConcentPopup = popup });

        ShellWidgets.Text(engine, "Description", box, new(0, 30), new(700, 150), ConsentText, 22f, HudBuilder.DimText);
        ShellWidgets.Button(engine, "AcceptButton", box, new(-130, -120), new(220, 56), "Accept", HudBuilder.AccentColor, ads.AcceptConsent);
        ShellWidgets.Button(engine, "RejectButton", box, new(130, -120), new(220, 56), "No, thanks", HudBuilder.ButtonColor, ads.RejectConsent);
    }
}
