using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Ads;

public class BannerClearanceTests
{
    /// <summary>
    /// Every rectangle of the gameplay scene's canvases, shown or not, by its path. What scrolls
    /// inside a list is left out: it is seen only through the list's viewport, which is in.
    /// </summary>
    private static Dictionary<string, ScreenRect> HudRects(Platform.Engine engine)
    {
        var scrolled = new HashSet<UIRect>();
        foreach (var list in engine.FindObjectsOfType<UIScrollList>(true))
            if (list.Content != null)
                foreach (var r in list.Content.SceneObject.GetComponentsInChildren<UIRect>(true)) scrolled.Add(r);
        var rects = new Dictionary<string, ScreenRect>();
        foreach (var canvas in engine.FindObjectsOfType<Canvas>(true))
        {
            if (canvas.SceneObject.Scene != engine.ActiveScene) continue;
            foreach (var r in canvas.SceneObject.GetComponentsInChildren<UIRect>(true))
                if (!scrolled.Contains(r)) rects[Path(r.Transform) + "#" + r.GetType().Name] = r.GetScreenRect();
        }
        return rects;
    }

    private static string Path(Transform t) => t.Parent == null ? t.Name : Path(t.Parent) + "/" + t.Name;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Nothing_of_the_gameplay_HUD_sits_under_a_banner_and_it_all_comes_back_when_the_banner_goes(int width, int height)
    {
        using var engine = new Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap() });
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        GameScenes.RegisterAll(engine);
        AdScreen screen = null!;
        engine.Scenes.Register("First", e => screen = AdNetworks.Install(e, AdsRig.Instant(), AdsRig.Instant()));
        engine.Scenes.LoadNow("First");
        engine.Scenes.LoadNow(GameScenes.GamePlay);
        engine.StepFrames(3);
        var own = HudRects(engine);
        // Without a banner the HUD uses the bottom of the window (the vitals and the weapon panel sit there).
        Assert.Contains(own, kv => kv.Key.EndsWith("/WeaponPanel#UIImage") && kv.Value.Y < AdScreen.BannerHeight * height / 720f);

        var banner = engine.GetService<IMobileAdsNetwork>()!.CreateBanner("unit");
        banner.Load("keyword");
        engine.StepFrames(2);
        Assert.True(screen.BannerShowing);
        var strip = screen.BannerRect;
        Assert.Equal(0f, strip.Y);
        Assert.Equal(width, strip.Width);
        float top = strip.Y + strip.Height;
        var lifted = HudRects(engine);
        Assert.Equal(own.Keys.Order(), lifted.Keys.Order());
        foreach (var (name, r) in lifted)
            Assert.True(r.Y >= top - 0.01f, name + " starts at y " + r.Y + ", under the banner's top at " + top);
        foreach (var needed in new[] { "/WeaponPanel#UIImage", "/VitalsPanel#UIImage", "/HealthText#UIText" })
        {
            var key = own.Keys.First(k => k.EndsWith(needed));
            // Lifted by the banner's height exactly: nothing is squeezed, only moved up.
            Assert.Equal(own[key].Y + strip.Height, lifted[key].Y, 2);
            Assert.Equal(own[key].Height, lifted[key].Height, 2);
        }

        // The reticles stay on the window's centre line, where the view aims.
        foreach (var centred in new[] { "HUD/Crosshair#UIImage", "HUD/RedDot#UIImage", "WeaponHUD/WeaponCrosshair/tick#UIImage" })
            Assert.Equal(own[centred], lifted[centred]);

        banner.Destroy();
        engine.StepFrames(2);
        Assert.False(screen.BannerShowing);
        Assert.Equal(own, HudRects(engine));
    }
}
