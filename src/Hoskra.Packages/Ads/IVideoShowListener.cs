/*
 * Receives the reports of IVideoAdsNetwork.Show; a failure can arrive before Show has returned.
 */
namespace Hoskra.Packages;

public interface IVideoShowListener
{
    void OnShowFailure(string placementId, VideoAdsError error, string message);
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowComplete(string placementId, VideoCompletionState state);
}
