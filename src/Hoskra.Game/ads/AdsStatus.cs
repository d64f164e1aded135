/*
 * Registers two delegates with the engine's status, so the services and the ads manager are looked
 * up when a delegate runs, not when Register is called.
 */
namespace Hoskra.Game;

/// <summary>The ads' fields of the --status report: ads shown by network and kind, rewards paid.</summary>
public static class AdsStatus
{
    public static void Register(Engine engine)
    {
        engine.Status.Set("adsShown", () => Shown(engine));
        engine.Status.Set("rewardsPaid", () => AdsManager.Instance?.RewardsPaid ?? 0);
    }

    private static Dictionary<string, object> Shown(Engine engine)
    {
        var d = new Dictionary<string, object>();
        var screen = engine.GetService<AdScreen>();
        var mobile = engine.GetService<IMobileAdsNetwork>();
        var video = engine.GetService<IVideoAdsNetwork>();
        foreach (var name in new[] { mobile?.Name, video?.Name })
        {
            // A network that is absent gets no entry rather than zero counts, and without an ad
            // screen the result is an empty dictionary, not null.
            if (name == null || screen == null) continue;
            d[name] = new Dictionary<string, object>
            {
                ["banner"] = screen.ShownCount(name, AdKind.Banner),
                ["interstitial"] = screen.ShownCount(name, AdKind.Interstitial),
                ["rewarded"] = screen.ShownCount(name, AdKind.Rewarded),
            };
        }
        return d;
    }
}
