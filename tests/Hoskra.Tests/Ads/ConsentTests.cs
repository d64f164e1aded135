/*
 * Checks what the ad manager does with the player's answer about consent: what is stored, what the
 * video network is told and when the next scene loads. Three tests use AdsRig, whose first scene
 * holds the manager and a bare popup; the last one loads the game's real start scene and presses
 * its button. An answer leads to the next scene after a second of game time, so the tests step the
 * engine before they look at the active scene.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Ads;

public class ConsentTests
{
    /// <summary>
    /// Without an answer the network is still told "false", but nothing is stored and the first
    /// scene stays. In the "AR" row the accept stores 1, and the reject after it changes neither
    /// the stored value nor the one sent.
    /// </summary>
    [Theory]
    // stored answer at start (null: never answered), clicks (A accept, R reject) -> stored, sent, menu loads
    [InlineData(null, "", null, "false", false)]
    [InlineData(null, "A", 1, "true", true)]
    [InlineData(null, "R", 0, "false", true)]
    [InlineData(null, "AR", 1, "true", true)]
    [InlineData(null, "RA", 0, "false", true)]
    [InlineData(1, "", 1, "true", true)]
    [InlineData(0, "", 0, "false", true)]
    public void The_first_answer_wins_is_sent_to_the_video_network_and_loads_the_menu_once(
        int? stored, string clicks, int? expectStored, string sent, bool menu)
    {
        // Counts the builds of the menu, since the name of the active scene could not reveal that
        // it was loaded twice.
        int menuBuilds = 0;
        using var rig = new AdsRig(AdsRig.Instant(), AdsRig.Instant(), stored, e => { menuBuilds++; e.CreateObject("Menu"); });
        var popup = rig.Ads.adsConcentPopup!;
        Assert.Equal(stored == null, popup.ActiveSelf);
        rig.Frames();
        foreach (char c in clicks)
        {
            if (c == 'A') rig.Ads.AcceptConsent(); else rig.Ads.RejectConsent();
            Assert.False(popup.ActiveSelf);
        }
        // Well past the one-second wait, so a second load started by the second click would show
        // up in the count.
        rig.Engine.StepSeconds(2f);
        if (expectStored == null) Assert.False(rig.Engine.Store.HasKey(PrefKeys.IsConsentYes));
        else Assert.Equal(expectStored, rig.Engine.Store.GetInt(PrefKeys.IsConsentYes));
        // The ads-ready step sends the answer once the mobile network is up; an answer sends it again.
        Assert.Equal(sent, rig.Video.MetaData["gdpr.consent"]);
        Assert.Equal(menu ? 1 : 0, menuBuilds);
        Assert.Equal(menu ? GameScenes.MainMenu : "First", rig.Engine.ActiveScene!.Name);
        // The manager outlives the first scene.
        Assert.Same(rig.Ads, AdsManager.Instance);
    }

    [Fact]
    public void The_answer_waits_a_second_of_game_time_before_the_menu_loads()
    {
        using var rig = new AdsRig(AdsRig.Instant(), AdsRig.Instant(), consent: null);
        rig.Ads.AcceptConsent();
        // The two steps bracket the wait: nothing has loaded at 0.9 s, and the menu is there at
        // 1.1 s.
        rig.Engine.StepSeconds(0.9f);
        Assert.Equal("First", rig.Engine.ActiveScene!.Name);
        rig.Engine.StepSeconds(0.2f);
        Assert.Equal(GameScenes.MainMenu, rig.Engine.ActiveScene!.Name);
    }

    [Fact]
    public void A_next_scene_that_is_not_a_scene_of_the_game_is_logged_and_nothing_loads()
    {
        using var rig = new AdsRig(AdsRig.Instant(), AdsRig.Instant(), consent: null);
        rig.Ads.nextSceneName = "LoadNextScene";
        // Called directly, without an answer or its delay, so the check of the scene name is
        // tested alone.
        rig.Ads.LoadNextScene();
        rig.Frames();
        Assert.True(rig.Engine.Log.Contains("ads: the next scene \"LoadNextScene\" is not a scene of this game", LogLevel.Error));
        Assert.Equal("First", rig.Engine.ActiveScene!.Name);
    }

    [Fact]
    public void The_game_starts_in_the_first_scene_and_its_default_next_scene_is_the_main_menu()
    {
        using var engine = new Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap() });
        GameScenes.RegisterAll(engine);
        // A scene named in the options wins over Autoplay; Autoplay or Bench alone goes straight
        // to gameplay.
        Assert.Equal(GameScenes.Start, GameScenes.StartFor(new LaunchOptions()));
        Assert.Equal(GameScenes.GamePlay, GameScenes.StartFor(new LaunchOptions { Autoplay = true }));
        Assert.Equal(GameScenes.GamePlay, GameScenes.StartFor(new LaunchOptions { Bench = true }));
        Assert.Equal(GameScenes.MainMenu, GameScenes.StartFor(new LaunchOptions { Scene = GameScenes.MainMenu, Autoplay = true }));
        // This engine's store holds no answer yet, so the popup is open and its button can be
        // pressed.
        engine.Scenes.LoadNow(GameScenes.Start);
        Assert.NotNull(engine.Find("ConsentPopup"));
        Assert.Equal(GameScenes.MainMenu, AdsManager.Instance!.nextSceneName);
        engine.Find("AcceptButton")!.GetComponent<UIButton>()!.Click();
        // A second after the answer the menu starts building behind the first scene.
        engine.StepSeconds(1.6f);
        Assert.Equal(GameScenes.MainMenu, engine.ActiveScene!.Name);
        Assert.True(AdsManager.Instance!.GetComponent<AudioSource>()!.Enabled);
    }
}
