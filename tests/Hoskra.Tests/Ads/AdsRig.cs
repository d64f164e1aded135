using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Ads;

/// <summary>
/// A first scene with the two stand-in networks and the ad manager, and a one-object "MainMenu"
/// for it to go on to. The switches are the networks' own fields.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public Platform.Engine Engine { get; }
    public AdsManager Ads { get; private set; } = null!;
    public AdScreen Screen { get; private set; } = null!;
    public MobileAdsStandIn Mobile => (MobileAdsStandIn)Engine.GetService<IMobileAdsNetwork>()!;
    public VideoAdsStandIn Video => (VideoAdsStandIn)Engine.GetService<IVideoAdsNetwork>()!;

    public static AdSwitches Instant(bool fill = true, bool failLoad = false, bool failShow = false, bool skip = false)
        => new() { Instant = true, Fill = fill, FailLoad = failLoad, FailShow = failShow, Skip = skip };

    public AdsRig(AdSwitches mobile, AdSwitches video, int? consent = 1, Action<Platform.Engine>? menu = null)
    {
        Engine = new Platform.Engine(new EngineOptions { InputMap = GameInput.CreateDefaultMap() });
        if (consent.HasValue) Engine.Store.SetInt(PrefKeys.IsConsentYes, consent.Value);
        Engine.Scenes.Register("First", e =>
        {
            Screen = AdNetworks.Install(e, mobile, video);
            var popup = e.CreateObject("ConsentPopup");
            popup.SetActive(false);
            Ads = e.CreateObject("AdsManager").AddComponent(new AdsManager { adsConcentPopup = popup });
        });
        Engine.Scenes.Register(GameScenes.MainMenu, menu ?? (e => e.CreateObject("Menu")));
        Engine.Scenes.LoadNow("First");
    }

    public void Frames(int n = 3) => Engine.StepFrames(n);

    /// <summary>Past the video network's two loads, 10 s after the manager was made.</summary>
    public void PastVideoLoads() => Engine.StepSeconds(10.2f);

    public int Logged(string text) => Engine.Log.Count(text);

    public void Dispose() => Engine.Dispose();
}
