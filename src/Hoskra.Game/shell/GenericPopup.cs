using System.Collections;

namespace Hoskra.Game;

/// <summary>
/// The shared service for titled message popups. Panels are registered in <see cref="popups"/>;
/// <see cref="ShowPopup"/> fills a panel's texts, shows it (hiding it again 3 s later when asked)
/// and plays its sound when sound is on. Every OK button resumes the game and hides its panel.
/// Lives for the whole run; a copy brought by a later scene removes itself.
/// </summary>
public sealed class GenericPopup : Component
{
    public const float AutoHideSeconds = 3f;
    public const float AdditionalObjectSeconds = 1f;

    public static GenericPopup? instance;

    public AudioSource? startAudioSource;
    public Popup[] popups = Array.Empty<Popup>();

    /// <summary>The live service, or null.</summary>
    public static GenericPopup? Instance => RunService.Live(instance);

    public override void Awake()
    {
        if (!RunService.Claim(this, ref instance)) return;
        foreach (var record in popups)
        {
            record.panel?.SetActive(false);
            var panel = record.panel;
            record.btn_ok?.AddListener(() => BtnOkClick(panel));
        }
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows the popup named <paramref name="name"/> (exact, case-sensitive); answers whether it was shown.</summary>
    public bool ShowPopup(string name, string heading, string description, bool DisablePopup)
    {
        Popup? record = null;
        foreach (var p in popups)
            if (p.popupName == name) { record = p; break; }
        if (record == null || record.popupName == Popup.MissingName || !SceneObject.IsAlive(record.panel))
        {
            Log.LogError("popup " + name + " not available.");
            return false;
        }
        // A second showing starts the auto-hide afresh; the earlier one must not cut it short.
        StopRoutine(record.HideRoutine);
        record.HideRoutine = null;
        if (DisablePopup) record.HideRoutine = StartRoutine(HideLater(record));
        if (record.heading != null) record.heading.Text = heading;
        if (record.description != null) record.description.Text = description;
        record.panel!.SetActive(true);
        var extra = record.additionalObjs.Length > 0 ? record.additionalObjs[0] : null;
        if (SceneObject.IsAlive(extra))
        {
            extra!.SetActive(true);
            StartRoutine(DestroyLater(extra!));
        }
        if (Engine.Store.GetInt(PrefKeys.Sound, 0) == 1 && startAudioSource != null && record.audio != null)
            startAudioSource.PlayOneShot(record.audio);
        return true;
    }

    /// <summary>Resumes the game and hides <paramref name="ObjectToDisable"/>.</summary>
    public void BtnOkClick(SceneObject? ObjectToDisable)
    {
        Time.TimeScale = 1;
        if (ObjectToDisable != null && !ObjectToDisable.IsDestroyed) ObjectToDisable.SetActive(false);
    }

    public void OnPoppersDestroy(SceneObject? poppers)
    {
        if (poppers != null) Engine.Destroy(poppers);
    }

    private IEnumerator HideLater(Popup record)
    {
        yield return new WaitForSeconds(AutoHideSeconds);
        record.HideRoutine = null;
        if (record.panel != null && !record.panel.IsDestroyed) record.panel.SetActive(false);
    }

    private IEnumerator DestroyLater(SceneObject extra)
    {
        yield return new WaitForSeconds(AdditionalObjectSeconds);
        OnPoppersDestroy(extra);
    }
}
