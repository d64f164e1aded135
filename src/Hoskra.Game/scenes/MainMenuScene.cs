using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>The main menu: the title, Play (through the loading screen into the forest), Quit, the ads' popups and the start panel.</summary>
public static class MainMenuScene
{
    public static void Build(Engine engine)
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
        BuildTreeLine(engine);
        var camObj = engine.CreateObject("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.AddComponent(new Camera { BackgroundColor = new Color(0.02f, 0.02f, 0.04f) });
        // The menu's night sounds come from the ad manager's object, which outlives the menu.
        var adsSound = AdsManager.Instance?.GetComponent<AudioSource>();
        if (adsSound != null) adsSound.Enabled = true;
        else camObj.AddComponent(new AudioSource { Clip = SoundBank.Get(engine, SoundBank.MenuAmbience), Loop = true, PlayOnAwake = true, SpatialBlend = 0, Volume = 0.7f });

        var canvas = engine.CreateObject("MenuCanvas");
        canvas.AddComponent(new Canvas { SortOrder = 10 });
        var cr = canvas.AddComponent<UIRect>();
        cr.Stretch();
        var c = new Vector2(0.5f, 0.5f);
        var title = Text(engine, canvas.Transform, "Title", new(0, 170), new(900, 110), "HOSKRA", 96f, new Color(0.75f, 0.1f, 0.08f));
        Text(engine, canvas.Transform, "Subtitle", new(0, 95), new(900, 40), "Survive the night in the forest", 26f, HudBuilder.DimText);
        title.Shadow = true;
        var click = camObj.AddComponent(new AudioSource { Clip = SoundBank.Get(engine, SoundBank.UiClick), SpatialBlend = 0 });
        var buttons = new List<SceneObject?>();
        Loading loading = null!;
        buttons.Add(Button(engine, canvas.Transform, "PlayButton", new(0, -20), "Play", HudBuilder.AccentColor, () =>
        {
            click.PlayOneShot(click.Clip);
            MenuButtons.SetInteractable(buttons.ToArray(), false);
            loading.SceneObject.SetActive(true);
            loading.LoadLevel(GameScenes.GamePlay, 0.8f);
        }).SceneObject);
        buttons.Add(Button(engine, canvas.Transform, "QuitButton", new(0, -94), "Quit", HudBuilder.ButtonColor, () =>
        {
            click.PlayOneShot(click.Clip);
            engine.Device.Quit();
        }).SceneObject);
        MenuPopups.Build(engine, canvas.Transform, buttons, click);
        MenuPopups.BuildStartPanel(engine, canvas.Transform);
        loading = MenuPopups.BuildLoading(engine, canvas.Transform);
        engine.CreateObject("MenuKeys").AddComponent<MenuKeys>();
    }

    /// <summary>The night the menu stands in: stars and the moon, a touch brighter at the horizon than the forest's.</summary>
    public static SkyMaterial MenuSky { get; } = Skies.Menu();

    /// <summary>Dark forest edge under the buttons: a few rows of trees on a low ground, always the same.</summary>
    private static void BuildTreeLine(Engine engine)
    {
        var root = engine.CreateObject("MenuTreeLine");
        var ground = new MeshBuilder();
        ground.Box(new Vector3(0, -4.5f, 70f), new Vector3(400f, 1f, 160f), new Color(0.05f, 0.06f, 0.05f));
        root.AddComponent(new MeshRenderer { Mesh = ground.ToMesh("menu ground"), Static = true, CastShadows = false });
        var rnd = new LayoutRandom(ForestLayout.LayoutSeed + 7u);
        var kinds = new[] { TreeMeshes.Kind.Pine, TreeMeshes.Kind.Fir, TreeMeshes.Kind.Pine, TreeMeshes.Kind.Dead };
        for (int row = 0; row < 3; row++)
        {
            float z = 22f + row * 14f;
            float half = 18f + row * 14f;
            for (float x = -half; x <= half; x += 3.2f + row * 1.5f)
            {
                var variants = TreeMeshes.Variants(kinds[rnd.Range(0, kinds.Length)]);
                var t = engine.CreateObject("TreeMesh", root.Transform);
                float s = rnd.Range(1.1f, 1.9f) + row * 0.3f;
                t.Transform.Position = new Vector3(x + rnd.Range(-1f, 1f), -4f, z + rnd.Range(-3f, 3f));
                t.Transform.LocalRotation = GameMath.Euler(0, rnd.Range(0f, 360f), 0);
                t.Transform.LocalScale = new Vector3(s, s * rnd.Range(0.9f, 1.2f), s);
                t.AddComponent(new MeshRenderer { Mesh = variants[rnd.Range(0, variants.Length)], Static = true, CastShadows = false });
            }
        }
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
