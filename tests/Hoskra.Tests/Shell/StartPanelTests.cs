using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Shell;

public class StartPanelTests
{
    private static void StepUntil(MenuRig m, Func<bool> done, int frames = 1200)
    {
        for (int i = 0; i < frames && !done(); i++) m.Step();
        Assert.True(done());
    }

    // Back from play through the pause panel's Main menu, with the interstitial that covers the
    // way back: the start panel stays down, and the ad on top keeps its Close.
    [Fact]
    public void The_start_panel_shows_once_per_run_and_never_over_the_ad_on_the_way_back()
    {
        using var m = new MenuRig(startPanelSeen: false, fromFirstScene: true);
        Assert.True(m.Active("StartPanel"));
        m.Click("StartPlayButton");
        Assert.False(m.Active("StartPanel"));

        m.Click("PlayButton");
        StepUntil(m, () => m.Engine.ActiveScene!.Name == GameScenes.GamePlay && GameManager.instance != null);
        m.Step(30);
        var ads = m.Engine.GetService<Hoskra.Packages.AdScreen>();
        if (ads?.Showing == true) Assert.True(ads.CloseButton.Click());
        m.Step(2);

        GameManager.instance!.OnHome();
        StepUntil(m, () => m.Engine.ActiveScene!.Name == GameScenes.MainMenu);
        m.Step(30);
        Assert.DoesNotContain(m.Engine.UI.Panels, p => p.SceneObject.Name == "StartPanel");
        if (ads?.Showing == true)
        {
            Assert.Same(ads.CloseButton.GetComponentInParent<UIPanel>(), m.Engine.UI.Top);
            Assert.True(ads.CloseButton.Click());
            m.Step(2);
        }
        Assert.Equal("MenuCanvas", m.Engine.UI.Top!.SceneObject.Name);
    }
}
