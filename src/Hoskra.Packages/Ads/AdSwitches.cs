using System.Globalization;

namespace Hoskra.Packages;

/// <summary>
/// How a stand-in network behaves, so every branch of the ad code can be driven: whether it has an
/// ad to give (fill), how long a load takes, whether loads or shows fail, whether the viewer skips.
/// Tests set the fields; the program reads them from the preferences store under
/// "ads.&lt;network&gt;.&lt;switch&gt;".
/// </summary>
public sealed class AdSwitches
{
    /// <summary>False: every load fails with "no fill".</summary>
    public bool Fill = true;
    /// <summary>Real seconds from a load request to its report.</summary>
    public float LoadDelay = 1f;
    /// <summary>Every load fails with a network error.</summary>
    public bool FailLoad;
    /// <summary>Every show fails.</summary>
    public bool FailShow;
    /// <summary>The viewer skips: a video ends without its reward, however long it ran.</summary>
    public bool Skip;
    /// <summary>Real seconds an interstitial or rewarded video counts down before it is finished.</summary>
    public float Countdown = 5f;
    /// <summary>No panel and no waiting: loads report at the next frame, shows finish at once (checks and tests).</summary>
    public bool Instant;

    public static readonly string[] Keys = { "fill", "loadDelay", "failLoad", "failShow", "skip", "countdown" };

    /// <summary>Reads the switches of one network from the preferences store; absent keys keep the defaults, bad ones are logged.</summary>
    public static AdSwitches FromPreferences(SettingsStore prefs, string network, DebugLog log)
    {
        var s = new AdSwitches();
        string p = "ads." + network + ".";
        s.Fill = prefs.GetInt(p + "fill", 1) != 0;
        s.FailLoad = prefs.GetInt(p + "failLoad", 0) != 0;
        s.FailShow = prefs.GetInt(p + "failShow", 0) != 0;
        s.Skip = prefs.GetInt(p + "skip", 0) != 0;
        s.LoadDelay = Seconds(prefs, p + "loadDelay", s.LoadDelay, 0f, 60f, log);
        s.Countdown = Seconds(prefs, p + "countdown", s.Countdown, 0f, 60f, log);
        return s;
    }

    private static float Seconds(SettingsStore prefs, string key, float fallback, float min, float max, DebugLog log)
    {
        if (!prefs.HasKey(key)) return fallback;
        float v = prefs.GetFloat(key, fallback);
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        log.LogWarning("ads: " + key + " = " + v.ToString(CultureInfo.InvariantCulture) + " is not between " + min + " and " + max + " seconds; using " + fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }
}
