using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>A plain main menu: the title, Play (into the forest) and Quit.</summary>
public static class MainMenuScene
{
    public static void Build(Engine engine)
    {
        engine.Time.TimeScale = 1;
        engine.Screen.CursorLocked = false;
        engine.Render.Fog = false;
        var camObj = engine.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.AddComponent(new Camera { BackgroundColor = new Color(0.02f, 0.02f, 0.04f) });
        camObj.AddComponent(new AudioSource { Clip = SoundBank.Get(engine, SoundBank.MenuAmbience), Loop = true, PlayOnAwake = true, SpatialBlend = 0, Volume = 0.7f });

        var canvas = engine.CreateObject("MenuCanvas");
        canvas.AddComponent(new Canvas { SortOrder = 10 });
        var cr = canvas.AddComponent<UIRect>();
        cr.Stretch();
        var c = new Vector2(0.5f, 0.5f);
        var title = Text(engine, canvas.Transform, "Title", new(0, 170), new(900, 110), "HOSKRA", 96f, new Color(0.75f, 0.1f, 0.08f));
        Text(engine, canvas.Transform, "Subtitle", new(0, 95), new(900, 40), "Survive the night in the forest", 26f, HudBuilder.DimText);
        title.Shadow = true;
        var click = camObj.AddComponent(new AudioSource { Clip = SoundBank.Get(engine, SoundBank.UiClick), SpatialBlend = 0 });
        var loading = Text(engine, canvas.Transform, "Loading", new(0, -200), new(400, 40), "Loading...", 26f, HudBuilder.DimText).SceneObject;
        loading.SetActive(false);
        Button(engine, canvas.Transform, "PlayButton", new(0, -20), "Play", HudBuilder.AccentColor, () =>
        {
            click.PlayOneShot(click.Clip);
            loading.SetActive(true);
            engine.Scenes.LoadScene(GameScenes.GamePlay);
        });
        Button(engine, canvas.Transform, "QuitButton", new(0, -94), "Quit", HudBuilder.ButtonColor, () =>
        {
            click.PlayOneShot(click.Clip);
            engine.Device.Quit();
        });
        engine.CreateObject("MenuKeys").AddComponent<MenuKeys>();
    }

    private static UIText Text(Engine e, Transform parent, string name, Vector2 pos, Vector2 size, string text, float fontSize, Color color)
    {
        var o = e.CreateObject(name, parent);
        var t = o.AddComponent<UIText>();
        t.AnchoredPosition = pos;
        t.SizeDelta = size;
        t.Text = text;
        t.FontSize = fontSize;
        t.Align = TextAlign.Center;
        t.Color = color;
        t.RaycastTarget = false;
        return t;
    }

    private static UIButton Button(Engine e, Transform parent, string name, Vector2 pos, string label, Color color, Action onClick)
    {
        var o = e.CreateObject(name, parent);
        var img = o.AddComponent<UIImage>();
        img.AnchoredPosition = pos;
        img.SizeDelta = new Vector2(320, 60);
        img.Color = color;
        var b = o.AddComponent<UIButton>();
        b.AddListener(onClick);
        Text(e, o.Transform, "Label", Vector2.Zero, new(320, 60), label, 28f, HudBuilder.TextColor);
        return b;
    }
}
