/*
 * Pauses the game to offer a hint, then marks the targets of the current objective stage for a
 * limited time. OnHelp opens the dialogue, OnHelpNo closes it, OnWatchVideo swaps it for a
 * rewarded ad, and OnHelpYes gives the hint. OnHelpYes hides the help button and starts HelpTimer,
 * which later hides the markers and starts HelpRegainTimer to bring the button back. Help and
 * _hintStage carry the running hint between them, so both must be set before HelpTimer starts.
 */
using System.Collections;

namespace Hoskra.Game;

/// <summary>The hint buttons of the manager: the help dialogue, the free first hint and its timers.</summary>
public sealed partial class GameManager
{
    public SceneObject? HelpDialogue;
    public SceneObject? UseButton, WatchVideoButton;
    public SceneObject? HelpTextWithoutAd, HelpWithAdText;
    public SceneObject? HelpButton;
    /// <summary>Holds the off-screen target indicator.</summary>
    public SceneObject? Logic;
    public Sprite? PaperHint, ChestHint, HouseHint, WindowHint;
    public SceneObject?[] PapersIndicators = Array.Empty<SceneObject?>();
    public SceneObject?[] ChestsIndicators = Array.Empty<SceneObject?>();
    public SceneObject?[] WindowsIndicators = Array.Empty<SceneObject?>();
    public SceneObject? HouseIndicator;
    /// <summary>A hint is running.</summary>
    public bool Help;
    /// <summary>
    /// Overwritten by OnHelpYes for each stage that has a hint; HelpTimer counts down its own copy,
    /// so this field keeps the full length.
    /// </summary>
    public float HelpCounter = 10f;
    public float HelpRegain = 20f;

    /// <summary>
    /// Stage the running hint was given for. The stored stage can move on meanwhile, and HelpTimer
    /// must hide the markers that were actually shown.
    /// </summary>
    private int _hintStage;

    public void OnHelp()
    {
        Time.TimeScale = 0;
        HelpDialogue?.SetActive(true);
        // HelpTimes is 0 until OnHelpYes first runs, so the first hint is free and later ones go
        // through the video. Erasing the store makes the next hint free again.
        bool paid = Engine.Store.GetInt(PrefKeys.HelpTimes) != 0;
        WatchVideoButton?.SetActive(paid);
        HelpWithAdText?.SetActive(paid);
        UseButton?.SetActive(!paid);
        HelpTextWithoutAd?.SetActive(!paid);
    }

    /// <summary>
    /// Leaves HelpTimes and the help button alone, so declining does not use up the free hint.
    /// </summary>
    public void OnHelpNo()
    {
        Log.Log("Here");
        HelpDialogue?.SetActive(false);
        Time.TimeScale = 1;
    }

    public void OnWatchVideo()
    {
        HelpDialogue?.SetActive(false);
        Time.TimeScale = 1;
        // The hint comes only when the video reports back (the reward dispatch calls OnHelpYes).
        AdsManager.Instance?.ShowRewardedAd("Hints", 0);
    }

    public void OnHelpYes()
    {
        Engine.Store.SetInt(PrefKeys.HelpTimes, 1);
        Time.TimeScale = 1;
        HelpDialogue?.SetActive(false);
        HelpButton?.SetActive(false);
        int stage = ObjectiveStage.Get(Engine);
        switch (stage)
        {
            case 0:
                SetIndicatorSprite(PaperHint);
                HelpCounter = 15;
                Help = true;
                SetAll(PapersIndicators, true);
                break;
            case 1:
                SetIndicatorSprite(ChestHint);
                Log.Log("Here");
                HelpCounter = 10;
                Help = true;
                SetAll(ChestsIndicators, true);
                break;
            case 2:
                HelpCounter = 10;
                Help = true;
                HouseIndicator?.SetActive(true);
                SetIndicatorSprite(HouseHint);
                break;
            case 3:
                SetIndicatorSprite(WindowHint);
                HelpCounter = 10;
                Help = true;
                SetAll(WindowsIndicators, true);
                break;
            default:
                // No hint in the last stages; the button stays hidden until the next load.
                return;
        }
        _hintStage = stage;
        StartRoutine(HelpTimer(HelpCounter));
    }

    private void SetIndicatorSprite(Sprite? sprite)
    {
        // Only the first indicator is changed; without Logic, its component or any entry, the
        // sprite is left as it is.
        var ind = Logic?.GetComponent<OffScreenIndicator>();
        if (ind != null && ind.indicators.Count > 0) ind.indicators[0].onScreenSprite = sprite;
    }

    private static void SetAll(SceneObject?[] list, bool on)
    {
        foreach (var o in list)
            if (o != null && SceneObject.IsAlive(o)) o.SetActive(on);
    }

    private static readonly WaitForSeconds OneTick = new(1f);

    /// <summary>Counts the hint down once a second; then hides its markers and starts the regain timer.</summary>
    public IEnumerator HelpTimer(float Counter)
    {
        while (true)
        {
            yield return OneTick;
            // Clearing Help elsewhere ends the countdown here, without hiding markers or starting
            // the regain timer.
            if (!Help) yield break;
            // From 10, ten ticks bring the count to 0 and the eleventh ends the hint, about 11
            // seconds in all; the paper hint's 15 gives 16.
            if (Counter > 0)
            {
                Counter -= 1;
                Log.Log(Counter.ToString(System.Globalization.CultureInfo.InvariantCulture));
                continue;
            }
            Help = false;
            switch (_hintStage)
            {
                case 0: SetAll(PapersIndicators, false); break;
                case 1:
                    foreach (var o in ChestsIndicators)
                    {
                        if (o != null && SceneObject.IsAlive(o)) o.SetActive(false);
                        Log.Log("DeactivateR");
                    }
                    break;
                case 2: HouseIndicator?.SetActive(false); break;
                case 3:
                    foreach (var o in WindowsIndicators)
                    {
                        if (o != null && SceneObject.IsAlive(o)) o.SetActive(false);
                        Log.Log("DeactivateR");
                    }
                    break;
            }
            StartRoutine(HelpRegainTimer());
            yield break;
        }
    }

    /// <summary>Brings the help button back 20 seconds after a hint ended.</summary>
    public IEnumerator HelpRegainTimer()
    {
        while (true)
        {
            yield return OneTick;
            // Nineteen ticks take 20 down to 1 and the twentieth shows the button. The count lives
            // in the field, so it is reset for the next hint.
            if (HelpRegain > 1) { HelpRegain -= 1; continue; }
            HelpButton?.SetActive(true);
            HelpRegain = 20;
            yield break;
        }
    }
}
