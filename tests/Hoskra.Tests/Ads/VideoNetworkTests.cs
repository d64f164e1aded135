/*
 * Drives AdsManager through a rig of two simulated networks, mobile and video, and checks which
 * requests end in a reward. Most tests leave the mobile network empty so that the outcome rests on
 * the video network alone. The usual order is to wait past the loads, show a rewarded ad, let
 * frames run and then compare flags, log lines and the static coin total. Some tests call the
 * manager's report methods directly to imitate reports that come late or twice, or that name
 * another placement.
 */
using Hoskra.Game;

namespace Hoskra.Tests.Ads;

public class VideoNetworkTests
{
    [Theory]
    // fill, failLoad, failShow, skip -> ready after the loads, started, paid, loaded again after the show
    [InlineData(true, false, false, false, true, true, true, true)]
    [InlineData(false, false, false, false, false, false, false, false)]
    [InlineData(true, true, false, false, false, false, false, false)]
    [InlineData(true, false, true, false, true, false, false, true)]
    [InlineData(true, false, false, true, true, true, false, true)]
    public void Each_report_of_a_video_rewarded_placement_pays_only_a_completed_video_and_loads_it_again(
        bool fill, bool failLoad, bool failShow, bool skip, bool ready, bool started, bool paid, bool reloaded)
    {
        // The mobile network has nothing to give, so every request rests on the video network.
        using var rig = new AdsRig(AdsRig.Instant(fill: false), AdsRig.Instant(fill, failLoad, failShow, skip));
        rig.PastVideoLoads();
        Assert.Equal(ready, rig.Ads.VideoRewardedAdsReady);
        if (!ready)
        {
            // A request that got past the fill check but failed to load reports NetworkError; one
            // without fill reports NoFill. The expected text is therefore chosen by fill alone, as
            // both rows that are not ready differ in it.
            Assert.Equal(1, rig.Logged("Error loading Ad Unit " + rig.Ads.RewardedPlacementID + ": " + (fill ? "NetworkError" : "NoFill") + " - "
                + (fill ? "The request timed out." : "No fill for this placement.")));
            Assert.True(rig.Engine.Log.Contains("Error" + (fill ? "NetworkError" : "NoFill"), Hoskra.Platform.LogLevel.Error));
        }
        // Read before the show, because an instant video can pay within the call.
        int coins = Constants.Coins;
        Assert.Equal(started, rig.Ads.ShowRewardedAd("cash", 30));
        // The ready flag is cleared by the show itself.
        Assert.False(rig.Ads.VideoRewardedAdsReady);
        if (failShow) Assert.Equal(1, rig.Logged("Error showing Ad Unit " + rig.Ads.RewardedPlacementID + ": InternalError - The video could not be played."));
        rig.Frames();
        Assert.Equal(paid ? 1 : 0, rig.Ads.RewardsPaid);
        Assert.Equal(paid ? 1 : 0, rig.Logged("Reward Area"));
        Assert.Equal(coins + (paid ? 30 : 0), Constants.Coins);
        Assert.Equal(reloaded, rig.Ads.VideoRewardedAdsReady);
    }

    [Fact]
    public void A_video_that_fails_to_show_hands_the_request_to_the_mobile_network()
    {
        // The video loads normally and fails only when shown, so both networks are ready and the
        // fallback is the mobile ad already in hand.
        var video = AdsRig.Instant(failShow: true);
        using var rig = new AdsRig(AdsRig.Instant(), video);
        rig.PastVideoLoads();
        Assert.True(rig.Ads.VideoRewardedAdsReady && rig.Ads.rewardedAd!.IsLoaded);
        Assert.True(rig.Ads.ShowRewardedAd("Ammo", 0));
        rig.Frames();
        Assert.Equal(1, rig.Screen.ShownCount(rig.Mobile.Name, AdKind.Rewarded));
        Assert.Equal(0, rig.Screen.ShownCount(rig.Video.Name, AdKind.Rewarded));
        Assert.Equal(1, rig.Logged("Video CompleteAmmo"));
    }

    [Fact]
    public void A_reward_is_paid_once_and_a_late_or_repeated_completion_pays_nothing()
    {
        using var rig = new AdsRig(AdsRig.Instant(fill: false), AdsRig.Instant());
        rig.PastVideoLoads();
        Assert.True(rig.Ads.ShowRewardedAd("cash", 40));
        // Read after the show has paid its 40 coins, so any change from here on would come from
        // the two repeated reports below.
        int coins = Constants.Coins;
        rig.Ads.OnShowComplete(rig.Ads.RewardedPlacementID, VideoCompletionState.Completed);
        rig.Ads.OnShowComplete(rig.Ads.RewardedPlacementID, VideoCompletionState.Completed);
        Assert.Equal(1, rig.Ads.RewardsPaid);
        Assert.Equal(coins, Constants.Coins);
        Assert.Equal("", AdsManager.rewardType);
    }

    [Fact]
    public void The_second_of_two_requests_is_what_a_video_pays()
    {
        // Without the instant preset the video stays open until its close button is clicked, which
        // leaves time for a second request.
        using var rig = new AdsRig(AdsRig.Instant(fill: false), new AdSwitches { LoadDelay = 0, Countdown = 0 });
        rig.PastVideoLoads();
        Assert.True(rig.Ads.ShowRewardedAd("Double", 1));
        // The call returns false as no new video starts, yet its type replaces the one waiting to
        // be paid.
        Assert.False(rig.Ads.ShowRewardedAd("Continue", 2));
        rig.Screen.CloseButton.Click();
        Assert.Equal(1, rig.Logged("Video CompleteContinue"));
        Assert.Equal(0, rig.Logged("Video CompleteDouble"));
    }

    [Fact]
    public void A_loaded_report_for_another_placement_changes_neither_flag()
    {
        // Neither network fills, so no real load can set a flag and only the direct reports count.
        using var rig = new AdsRig(AdsRig.Instant(fill: false), AdsRig.Instant(fill: false));
        rig.Ads.OnAdLoaded("Banner_Desktop");
        Assert.False(rig.Ads.VideoInterAdsReady);
        Assert.False(rig.Ads.VideoRewardedAdsReady);
        rig.Ads.OnAdLoaded(rig.Ads.InterstitialPlacementID);
        Assert.True(rig.Ads.VideoInterAdsReady);
        Assert.False(rig.Ads.VideoRewardedAdsReady);
    }
}
