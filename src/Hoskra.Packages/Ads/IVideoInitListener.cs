/*
 * Receives the result of IVideoAdsNetwork.Initialize: completion, or an error with its message.
 */
namespace Hoskra.Packages;

public interface IVideoInitListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(VideoAdsError error, string message);
}
