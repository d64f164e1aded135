/*
 * Follows the ad manager's dealings with the mobile network: rewarded videos, interstitials and
 * the banner. The ads are instant, so no panel has to be closed by hand, and the video network is
 * kept empty so that it cannot stand in for a missing mobile ad. The network raises its reports on
 * a thread of its own, so the tests step some frames before they read what the game made of them.
 */
using Hoskra.Game;

namespace Hoskra.Tests.Ads;

public class MobileNetworkTests
{
    /// <summary>
    /// In the failShow row the call still returns true, because an ad was loaded; the failure comes
    /// later as a report and nothing is paid. Without a loaded ad the call returns false.
    /// </summary>
    [Theory]
    // fill, failLoad, failShow, skip -> started, paid, the report line
    [InlineData(true, false, false, false, true, true, "Rewarded_Ad_Rewards_Event")]
    [InlineData(false, false, false, false, false, false, "Rewarded_Ad_Load_Failed")]
    [InlineData(true, true, false, false, false, false, "Rewarded_Ad_Load_Failed")]
    [InlineData(true, false, true, false, true, false, "Rewarded_Ad_Show_Fail")]
    [InlineData(true, false, false, true, true, false, "Rewarded_Ad_Closed")]
    public void Each_report_of_a_mobile_rewarded_video_pays_only_a_finished_video_and_a_new_one_is_asked_for_after_it(
        bool fill, bool failLoad, bool failShow, bool skip, bool started, bool paid, string line)
    {
        using var rig = new AdsRig(AdsRig.Instant(fill, failLoad, failShow, skip), AdsRig.Instant(fill: false));
        // No managed thread has the id -1, so it stands for "no report yet".
        int reportThread = -1;
        rig.Frames();
        Assert.Equal(1, rig.Logged("ads: event logged"));
        rig.Ads.rewardedAd!.OnAdLoaded += () => reportThread = Environment.CurrentManagedThreadId;
        rig.Ads.rewardedAd!.OnAdFailedToLoad += _ => reportThread = Environment.CurrentManagedThreadId;
        // The first rewarded ad was loaded (or failed) by the ads-ready step; ask again to see a report.
        rig.Ads.RequestAndLoadRewardedAd();
        var first = rig.Ads.rewardedAd!;
        first.OnAdLoaded += () => reportThread = Environment.CurrentManagedThreadId;
        // Both events note the thread, since the rows without fill or with a failed load report
        // through this one.
        first.OnAdFailedToLoad += _ => reportThread = Environment.CurrentManagedThreadId;
        rig.Frames();
        Assert.NotEqual(-1, reportThread);
        // Reports must come from the network's own thread and not from the one that steps the
        // engine.
        Assert.NotEqual(Environment.CurrentManagedThreadId, reportThread);
        Assert.Equal(rig.Mobile.ReportThreadId, reportThread);

        int coins = Constants.Coins;
        Assert.Equal(started, rig.Ads.ShowRewardedAd("cash", 50));
        rig.Frames();
        // A lower bound, because a load failure can be logged for the ads-ready load as well as
        // for the second request.
        Assert.True(rig.Logged(line) >= 1, "no " + line);
        Assert.Equal(paid ? 1 : 0, rig.Ads.RewardsPaid);
        Assert.Equal(coins + (paid ? 50 : 0), Constants.Coins);
        Assert.False(rig.Ads.RewardPending);
        // A shown or failed ad is not loaded; the next request finds none and asks for a new one.
        Assert.False(first.IsLoaded);
        // This call finds no loaded ad and returns false, but it also puts a new ad in the
        // manager's field, which the next check relies on.
        Assert.False(rig.Ads.ShowRewardedAd("cash", 50));
        Assert.NotSame(first, rig.Ads.rewardedAd);
    }

    [Fact]
    public void An_interstitial_asked_for_before_the_network_is_ready_shows_nothing_and_loads_one_for_later()
    {
        using var rig = new AdsRig(AdsRig.Instant(), AdsRig.Instant(fill: false));
        // Before the first frame the mobile network has not finished initialising.
        rig.Ads.ShowAds();
        Assert.Equal(1, rig.Logged("Interstitial is not ready yet."));
        rig.Frames();
        Assert.True(rig.Ads.interstitialAd!.IsLoaded);
        rig.Ads.ShowAds();
        rig.Frames();
        // A count of one shows that the early request was dropped and not kept for showing once
        // the ad had loaded.
        Assert.Equal(1, rig.Screen.ShownCount(rig.Mobile.Name, AdKind.Interstitial));
        Assert.True(rig.Logged("Interstitial closed") >= 1);
    }

    [Fact]
    public void The_banner_shows_itself_once_loaded_and_stays_away_after_it_is_hidden()
    {
        using var rig = new AdsRig(AdsRig.Instant(), AdsRig.Instant(fill: false));
        rig.Frames();
        Assert.True(rig.Screen.BannerShowing);
        Assert.StartsWith(rig.Mobile.Name, rig.Screen.BannerText);
        rig.Ads.HideBanner();
        // Thirty frames give a late load or report time to bring the banner back, which must not
        // happen.
        rig.Frames(30);
        Assert.False(rig.Screen.BannerShowing);
        rig.Ads.RequestBannerAd();
        rig.Frames();
        Assert.True(rig.Screen.BannerShowing);
        // One showing from the start and one from the request after hiding.
        Assert.Equal(2, rig.Screen.ShownCount(rig.Mobile.Name, AdKind.Banner));
    }
}
