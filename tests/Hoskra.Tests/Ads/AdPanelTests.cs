/*
 * Drives the full-screen ad panel through AdsRig, with a mobile network that loads without delay
 * and a video network that has nothing to show, so the ads come from the mobile one. The tests
 * step a few frames first to let the network come up and load, then ask the manager for an ad and
 * read the outcome from the screen, the clock and the log. Payment and the closing report are read
 * after the panel was closed and some frames have run.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Ads;

public class AdPanelTests
{
    /// <summary>
    /// Instant stays unset here, so the panel remains up until its close button or Escape is used,
    /// and the countdown can be watched.
    /// </summary>
    private static AdSwitches Panel(float countdown = 2f, bool skip = false) => new() { LoadDelay = 0, Countdown = countdown, Skip = skip };

    [Theory]
    [InlineData(0.35f)]
    [InlineData(1f)]
    [InlineData(0f)]
    public void An_interstitial_freezes_the_game_counts_down_in_real_time_and_gives_back_the_time_scale_it_found(float before)
    {
        using var rig = new AdsRig(Panel(), AdsRig.Instant(fill: false));
        rig.Frames();
        // Set after the warm-up frames and just before the ad, so the panel has to remember this
        // value. With 0 the game was already paused and must stay paused after the close.
        rig.Engine.Time.TimeScale = before;
        rig.Ads.ShowAds();
        Assert.True(rig.Screen.Showing);
        Assert.Equal(AdKind.Interstitial, rig.Screen.ShowingKind);
        Assert.StartsWith(rig.Mobile.Name, rig.Screen.ShowingNetwork);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
        double gameTime = rig.Engine.Time.Time;
        // Game time stands still at scale 0 while real time moves on: a countdown of 2 s less this
        // one second leaves about 1 s, with 0.1 s allowed for whole frames.
        rig.Engine.StepSeconds(1f);
        Assert.Equal(gameTime, rig.Engine.Time.Time);
        Assert.InRange(rig.Screen.Remaining, 0.9f, 1.1f);
        // Esc presses the close button like the panel's safe choice.
        Assert.True(rig.Screen.CloseButton.Click());
        Assert.False(rig.Screen.Showing);
        Assert.Equal(before, rig.Engine.Time.TimeScale);
        rig.Frames();
        Assert.Equal(1, rig.Logged("Interstitial closed"));
    }

    [Theory]
    [InlineData(2.5f, false, true)]
    [InlineData(1.0f, false, false)]
    [InlineData(2.5f, true, false)]
    public void A_rewarded_video_pays_only_when_its_countdown_ran_out_before_the_close(float watched, bool skip, bool paid)
    {
        // Against the 2 s countdown, 2.5 s pays and 1 s does not. With skip set, even 2.5 s pays
        // nothing.
        using var rig = new AdsRig(Panel(2f, skip), AdsRig.Instant(fill: false));
        rig.Frames();
        int coins = Constants.Coins;
        Assert.True(rig.Ads.ShowRewardedAd("cash", 25));
        rig.Engine.StepSeconds(watched);
        // Running out the countdown does not pay by itself; the reward comes after the close.
        Assert.Equal(0, rig.Ads.RewardsPaid);
        rig.Screen.CloseButton.Click();
        rig.Frames();
        Assert.Equal(paid ? 1 : 0, rig.Ads.RewardsPaid);
        Assert.Equal(coins + (paid ? 25 : 0), Constants.Coins);
        Assert.False(rig.Ads.RewardPending);
    }

    [Fact]
    public void An_ad_up_while_the_menu_loads_stays_on_top_and_closes_with_esc()
    {
        // This flag is static, so an earlier test may have left it true. Cleared, it lets the
        // start panel open with the menu and compete with the ad for the top place.
        LoadingGame_Manager.isDisplayed = false;
        using var rig = new AdsRig(Panel(countdown: 1f), AdsRig.Instant(fill: false), menu: MainMenuScene.Build);
        rig.Frames();
        Assert.Equal(GameScenes.MainMenu, rig.Engine.ActiveScene!.Name);
        rig.Ads.ShowAds();
        Assert.True(rig.Screen.Showing);
        // The menu comes again under the ad (its own panels and the start panel open after the ad).
        rig.Engine.Scenes.LoadScene(GameScenes.MainMenu);
        rig.Frames();
        Assert.True(rig.Engine.UI.Panels.Count >= 2);
        Assert.Same(rig.Screen.CloseButton.SceneObject.Transform.Parent!.SceneObject, rig.Engine.UI.Top!.SceneObject);
        Assert.True(rig.Engine.UI.AcceptsInput(rig.Screen.CloseButton.SceneObject));
        // Runs past the 1 s countdown before Escape is tried.
        rig.Engine.StepSeconds(1.2f);
        var keys = (ScriptedInput)rig.Engine.Input.Source;
        keys.Hold(Key.Escape);
        rig.Frames(2);
        keys.Release(Key.Escape);
        rig.Frames(2);
        Assert.False(rig.Screen.Showing);
        Assert.NotSame(rig.Screen.CloseButton.SceneObject.Transform.Parent!.SceneObject, rig.Engine.UI.Top?.SceneObject);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_panel_that_is_up_allocates_nothing_per_frame()
    {
        using var rig = new AdsRig(Panel(countdown: 30f), AdsRig.Instant(fill: false));
        rig.Frames();
        rig.Ads.ShowRewardedAd("cash", 1);
        rig.Engine.StepSeconds(1f);
        // The second stepped before this lets one-time allocations happen first, and the long
        // countdown keeps the numbers changing during the rounds. The check on Showing proves that
        // a live panel was measured.
        long bytes = AllocationProbe.LeastPerRound(() => rig.Engine.StepFrames(120));
        Assert.True(rig.Screen.Showing);
        Assert.Equal(0, bytes);
    }
}
