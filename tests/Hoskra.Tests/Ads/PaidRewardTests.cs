/*
 * Plays rewarded videos through the real scenes, from the hint in gameplay and the free cash popup
 * in the menu, and checks that a reward follows a video watched to its end. Game prepares the
 * preferences and the store, loads the start scene and steps until the menu is active. Tests that
 * need a video then step 10.5 seconds, because the video network's loads come ten seconds after
 * the manager is made. The last test uses the same setup for the privacy popup.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Ads;

/// <summary>The whole game's scenes with the stand-in networks as the program sets them up from the preferences store.</summary>
public class PaidRewardTests
{
    private static Platform.Engine Game()
    {
        var engine = new Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap(), Seed = 3 });
        // Only the video network fills; its videos count down one second and load at once.
        engine.Preferences.SetInt("ads.mobile.fill", 0);
        engine.Preferences.SetFloat("ads.video.loadDelay", 0f);
        engine.Preferences.SetFloat("ads.video.countdown", 1f);
        // A stored answer lets the start scene go on to the menu without a click on the consent
        // popup.
        engine.Store.SetInt(PrefKeys.IsConsentYes, 1);
        GameScenes.RegisterAll(engine);
        // Marks the start panel as already shown, so that it does not open over the menu whose
        // buttons the tests press.
        LoadingGame_Manager.isDisplayed = true;
        engine.Scenes.LoadNow(GameScenes.Start);
        // The menu is built behind the first scene a piece a frame.
        for (int i = 0; i < 60 && engine.ActiveScene!.Name != GameScenes.MainMenu; i++) engine.Step(1f / 60f);
        // The loop also ends after 60 frames without the menu, and this check turns that into a
        // failure.
        Assert.Equal(GameScenes.MainMenu, engine.ActiveScene!.Name);
        engine.StepFrames(2);
        return engine;
    }

    [Fact]
    public void A_paid_hint_is_granted_when_the_stand_in_video_was_watched_to_the_end()
    {
        using var engine = Game();
        engine.Scenes.LoadNow(GameScenes.GamePlay);
        // With this count OnHelp offers the video button, and the hint is not granted until the
        // video has paid.
        engine.Store.SetInt(PrefKeys.HelpTimes, 1);
        engine.StepSeconds(10.5f);
        var ads = AdsManager.Instance!;
        Assert.True(ads.VideoRewardedAdsReady);
        var gm = GameManager.instance!;
        gm.OnHelp();
        Assert.True(gm.WatchVideoButton!.ActiveSelf);
        gm.OnWatchVideo();
        var screen = engine.GetService<AdScreen>()!;
        Assert.True(screen.Showing);
        Assert.Equal(AdKind.Rewarded, screen.ShowingKind);
        Assert.False(gm.Help);
        // Longer than the 1 s countdown, so the close after it counts as a finished video.
        engine.StepSeconds(1.2f);
        screen.CloseButton.Click();
        // No frame is stepped after the click, so the hint has to be granted within the close
        // itself.
        Assert.True(gm.Help);
        Assert.False(gm.HelpButton!.ActiveSelf);
        Assert.Equal(1, engine.Log.Count("Video CompleteHints"));
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.Equal(1, ads.RewardsPaid);
        Assert.Equal(1, screen.ShownCount(VideoAdsStandIn.DefaultName, AdKind.Rewarded));
    }

    /// <summary>
    /// Against the 1 s countdown, 1.2 s counts as watched and 0.3 s as closed early.
    /// </summary>
    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(0.3f, false)]
    public void Free_cash_credits_the_amount_it_shows_and_shows_it_only_after_the_payment(float watched, bool paid)
    {
        using var engine = Game();
        engine.StepSeconds(10.5f);
        int coins = Constants.Coins;
        Assert.True(engine.Find("FreeCashButton")!.GetComponent<UIButton>()!.Click());
        var popup = engine.Find("popupFreeCash")!;
        var fc = popup.GetComponent<FreeCash>()!;
        Assert.True(fc.popupViewAddsConfirmation!.ActiveSelf);
        engine.Find("WatchButton")!.GetComponent<UIButton>()!.Click();
        Assert.False(fc.popupViewAddsConfirmation.ActiveSelf);
        // The reward popup must stay hidden while the video runs, since nothing has been paid yet.
        Assert.False(fc.popupGetReward!.ActiveSelf);
        engine.StepSeconds(watched);
        engine.GetService<AdScreen>()!.CloseButton.Click();
        Assert.Equal(paid, fc.popupGetReward.ActiveSelf);
        // Closed early, the offer comes back with a line that says why nothing was paid.
        Assert.Equal(!paid, fc.popupViewAddsConfirmation.ActiveSelf);
        Assert.Equal(!paid, fc.unpaidNote!.ActiveSelf);
        // This popup is for the case that no video can be had; closing one early must not open it.
        Assert.False(fc.popupRewardNotAvailble!.ActiveSelf);
        Assert.Equal(coins + (paid ? MenuPopups.FreeCashReward : 0), Constants.Coins);
        if (paid) Assert.Equal(MenuPopups.FreeCashReward.ToString(), fc.cash!.Text);
    }

    [Fact]
    public void With_no_video_anywhere_free_cash_says_so_and_a_video_is_asked_for()
    {
        // The 10.5 s wait is left out on purpose: the video network has loaded nothing yet and the
        // mobile one does not fill.
        using var engine = Game();
        Assert.True(engine.Find("FreeCashButton")!.GetComponent<UIButton>()!.Click());
        var fc = engine.Find("popupFreeCash")!.GetComponent<FreeCash>()!;
        fc.btnViewAdd();
        Assert.True(fc.popupRewardNotAvailble!.ActiveSelf);
        Assert.False(fc.popupViewAddsConfirmation!.ActiveSelf);
        Assert.True(engine.Log.Contains("rewarded Ad not available"));
    }

    [Fact]
    public void The_privacy_popup_switches_the_menu_off_and_each_way_out_switches_it_on_again()
    {
        using var engine = Game();
        var play = engine.Find("PlayButton")!.GetComponent<UIButton>()!;
        // Both buttons must close the popup and give the menu back, so the second round also shows
        // that it can be opened again.
        foreach (var way in new[] { "NoButton", "ReadButton" })
        {
            Assert.True(engine.Find("PrivacyButton")!.GetComponent<UIButton>()!.Click());
            Assert.False(play.Interactable);
            Assert.True(engine.Find(way)!.GetComponent<UIButton>()!.Click());
            Assert.Null(engine.Find("popupPrivcyPolicy"));
            Assert.True(play.Interactable);
        }
        // A single link after both rounds: reading opens the policy, declining opens nothing.
        Assert.Equal(new[] { ShellLinks.PrivacyPolicy }, engine.Device.OpenedLinks);
    }
}
