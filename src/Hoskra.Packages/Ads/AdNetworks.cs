namespace Hoskra.Packages;

/// <summary>
/// Puts the two stand-in networks and their ad screen into an engine (once; later calls find them).
/// The switches come from the preferences store; under --autoplay and --bench the networks answer
/// at once and show no panel.
/// </summary>
public static class AdNetworks
{
    public static AdScreen Install(Engine engine)
    {
        var screen = engine.GetService<AdScreen>();
        if (screen != null && !screen.IsDestroyed) return screen;
        var instant = engine.Launch.Autoplay || engine.Launch.Bench;
        var mobileSwitches = AdSwitches.FromPreferences(engine.Preferences, "mobile", engine.Log);
        var videoSwitches = AdSwitches.FromPreferences(engine.Preferences, "video", engine.Log);
        mobileSwitches.Instant = videoSwitches.Instant = instant;
        return Install(engine, mobileSwitches, videoSwitches);
    }

    /// <summary>Installs with the given switches (tests).</summary>
    public static AdScreen Install(Engine engine, AdSwitches mobile, AdSwitches video)
    {
        var old = engine.GetService<AdScreen>();
        if (old != null && !old.IsDestroyed) engine.Destroy(old.SceneObject);
        (engine.GetService<IMobileAdsNetwork>() as IDisposable)?.Dispose();
        var o = engine.CreateObject("AdScreen");
        var screen = o.AddComponent<AdScreen>();
        var m = new MobileAdsStandIn(screen, mobile, engine.Log);
        var v = new VideoAdsStandIn(screen, video);
        screen.Mobile = m;
        screen.Video = v;
        engine.SetService(screen);
        engine.SetService<IMobileAdsNetwork>(m);
        engine.SetService<IVideoAdsNetwork>(v);
        return screen;
    }
}
