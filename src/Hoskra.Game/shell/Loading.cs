using System.Collections;
using System.Globalization;

namespace Hoskra.Game;

/// <summary>
/// The loading screen: after a short wait it loads a scene in the background, asks the ad manager
/// for an interstitial, and follows the load's real progress with its bar and percentage until
/// the new scene replaces it.
/// </summary>
public sealed class Loading : Component
{
    public UIImage? loadingBar;
    public UIText? LoadingCounter;
    public SceneLoadOperation? a;
    /// <summary>A camera whose view the full-window loading screen hides; it stops drawing while the screen is up.</summary>
    public Camera? coveredView;

    private bool _asked;
    private float _shown = -1f;

    public override void OnEnable()
    {
        if (loadingBar != null) loadingBar.FillAmount = 0;
        if (LoadingCounter != null) LoadingCounter.Text = "0 %";
        _shown = 0f;
    }

    /// <summary>Starts loading <paramref name="level"/> after <paramref name="delay"/> seconds of game time; a second call while one is under way is ignored.</summary>
    public void LoadLevel(string level, float delay)
    {
        if (_asked)
        {
            Log.LogWarning("loading: " + level + " asked for while a load is under way; ignored");
            return;
        }
        _asked = true;
        SceneObject.SetActive(true);
        if (coveredView != null) coveredView.Enabled = false;
        StartRoutine(LoadAfter(level, delay));
    }

    private IEnumerator LoadAfter(string level, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        a = Engine.Scenes.LoadSceneAsync(level);
        if (a == null)
        {
            _asked = false;
            yield break;
        }
        AdsManager.Instance?.ShowAds();
    }

    public override void Update()
    {
        if (a == null) return;
        float p = a.Progress;
        if (p != _shown)
        {
            _shown = p;
            if (loadingBar != null) loadingBar.FillAmount = p;
            if (LoadingCounter != null) LoadingCounter.Text = Percent(p) + " %";
        }
        if (a.IsDone) Engine.Destroy(SceneObject);
    }

    /// <summary>
    /// Progress as the loading text shows it: progress x 100 in general form (up to 7 significant
    /// digits), cut to its first four characters: 0.9 gives "90", 0.123 gives "12.3", 1 gives "100".
    /// A share too small for plain digits shows as "0".
    /// </summary>
    public static string Percent(float progress)
    {
        string s = (progress * 100f).ToString("G7", CultureInfo.InvariantCulture);
        if (s.Contains('E')) return "0";
        return s.Length > 4 ? s[..4] : s;
    }
}
