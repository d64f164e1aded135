using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>
/// The settings screen at run time: one page showing at a time, each control kept in step with
/// the preferences (a change on the screen is kept at once, a change from elsewhere shows on the
/// next opening). Nothing runs per frame; the screen only reacts to the player.
/// </summary>
public sealed class SettingsPanel : Component
{
    public GameSettings Settings = null!;
    /// <summary>Page roots, in the order of <see cref="GameSettings.Pages"/>.</summary>
    public SceneObject[] Pages = Array.Empty<SceneObject>();
    public UIButton[] Tabs = Array.Empty<UIButton>();
    /// <summary>Per setting (by its index): the control that shows it, and its value text for sliders.</summary>
    public UISelectable?[] Controls = Array.Empty<UISelectable?>();
    public UIText?[] ValueTexts = Array.Empty<UIText?>();
    /// <summary>The brightness picture's two marks (near black, a shade above it).</summary>
    public UIImage? CalibrationLeft, CalibrationRight;
    public int CurrentPage { get; private set; }

    public static readonly Color TabColor = new(0.22f, 0.2f, 0.24f, 0.95f);
    public static readonly Color TabOnColor = new(0.55f, 0.12f, 0.1f, 0.95f);
    public const float CalibrationLeftShade = 0.018f, CalibrationRightShade = 0.06f;

    /// <summary>Opens the screen on a page (0 Controls ... ), with every control showing the stored value.</summary>
    public void Open(int page = 0)
    {
        SceneObject.SetActive(true);
        Refresh();
        ShowPage(page);
    }

    public void Close() => SceneObject.SetActive(false);

    public void ShowPage(int page)
    {
        CurrentPage = Math.Clamp(page, 0, Pages.Length - 1);
        for (int i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == CurrentPage);
        for (int i = 0; i < Tabs.Length; i++)
        {
            var img = Tabs[i].GetComponent<UIImage>();
            if (img != null) img.Color = i == CurrentPage ? TabOnColor : TabColor;
        }
    }

    /// <summary>Shows every stored value without running the change handlers.</summary>
    public void Refresh()
    {
        foreach (var s in GameSettings.All)
        {
            float v = Settings[s];
            switch (Controls[s.Index])
            {
                case UISlider sl: sl.SetWithoutNotify(v); break;
                case UIToggle t: t.SetWithoutNotify(v >= 0.5f); break;
                case SettingStepper st: st.SetWithoutNotify((int)MathF.Round(v)); break;
            }
            ShowValue(s, v);
        }
    }

    /// <summary>The screen's change of one setting: kept, and shown.</summary>
    public void Change(Setting s, float value)
    {
        float v = Settings.Set(s, value);
        ShowValue(s, v);
    }

    public void ResetCurrentPage()
    {
        Settings.ResetPage(GameSettings.Pages[CurrentPage]);
        Refresh();
    }

    public void ComfortPreset()
    {
        Settings.ApplyComfortPreset();
        Refresh();
    }

    private void ShowValue(Setting s, float v)
    {
        var text = ValueTexts[s.Index];
        if (text != null) text.Text = s.Text(v);
        if (ReferenceEquals(s, GameSettings.Brightness)) ShadeCalibration(v);
    }

    /// <summary>The picture's marks as the chosen brightness makes them look on screen.</summary>
    private void ShadeCalibration(float brightness)
    {
        if (CalibrationLeft != null) CalibrationLeft.Color = Shade(CalibrationLeftShade, brightness);
        if (CalibrationRight != null) CalibrationRight.Color = Shade(CalibrationRightShade, brightness);
    }

    /// <summary>A grey as the brightness veil turns it: darker below 1 (times the brightness), lighter above (plus half the excess).</summary>
    public static Color Shade(float grey, float brightness)
    {
        float g = brightness <= 1f ? grey * brightness : grey + (brightness - 1f) * BrightnessLift;
        g = GameMath.Clamp01(g);
        return new Color(g, g, g, 1f);
    }

    /// <summary>How much light the veil adds per unit of brightness above 1 (the host draws it the same way).</summary>
    public const float BrightnessLift = 0.15f;
}
