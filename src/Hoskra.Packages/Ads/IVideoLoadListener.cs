/*
 * Receives the result of IVideoAdsNetwork.Load, identified by the placement it concerns.
 */
namespace Hoskra.Packages;

public interface IVideoLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdFailedToLoad(string placementId, VideoAdsError error, string message);
}
