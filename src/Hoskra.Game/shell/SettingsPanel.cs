namespace Hoskra.Game;

/// <summary>
/// The settings screen at run time: one page showing at a time, each control kept in step with
/// the preferences (a change on the screen is kept at once, a change from elsewhere shows on the
/// next opening). Per frame it only checks whether a binding slot is waiting for a press.
/// </summary>
public sealed class SettingsPanel : Component
{
    public GameSettings Settings = null!;
    /// <summary>Page roots, in the order of <see cref="GameSettings.Pages"/>.</summary>
    public SceneObject[] Pages = Array.Empty<SceneObject>();
    public UIButton[] Tabs = Array.Empty<UIButton>();
    /// <summary>Per page, the control of its first row: right from any tab goes there on the page showing.</summary>
    public UISelectable?[] PageFirst = Array.Empty<UISelectable?>();
    /// <summary>Per setting (by its index): the control that shows it, and its value text for sliders.</summary>
    public UISelectable?[] Controls = Array.Empty<UISelectable?>();
    public UIText?[] ValueTexts = Array.Empty<UIText?>();
    /// <summary>The brightness picture's two marks (near black, a shade above it).</summary>
    public UIImage? CalibrationLeft, CalibrationRight;
    public int CurrentPage { get; private set; }
    /// <summary>The binding slots of the controls page.</summary>
    public List<BindingSlot> BindingSlots = new();
    /// <summary>A line under the pages: the slot waiting for a press, or what a rebinding moved.</summary>
    public UIText? Note;
    /// <summary>The slot waiting for the next press, or null.</summary>
    public BindingSlot? Listening { get; private set; }
    private UIButton? _safe;
    private bool _armed;
    private UISelectable? _focusSeen;

    public static readonly Color TabColor = new(0.22f, 0.2f, 0.24f, 0.95f);
    public static readonly Color TabOnColor = new(0.55f, 0.12f, 0.1f, 0.95f);
    public const float CalibrationLeftShade = 0.018f, CalibrationRightShade = 0.06f;

    /// <summary>Opens the screen on a page (0 Controls ... ), with every control showing the stored value.</summary>
    public void Open(int page = 0)
    {
        SceneObject.SetActive(true);
        // Opened again, every page starts from its first row, where the focus will go.
        foreach (var root in Pages)
        {
            var list = root.GetComponentInChildren<UIScrollList>(true);
            if (list != null) list.Offset = 0f;
        }
        Refresh();
        ShowPage(page);
    }

    public void Close()
    {
        StopListening();
        SceneObject.SetActive(false);
    }

    /// <summary>Waits for the next press to bind on the slot; Esc backs out of the wait, not the screen.</summary>
    public void Listen(BindingSlot slot)
    {
        Listening = slot;
        _armed = false;
        var panel = GetComponent<UIPanel>();
        if (panel != null)
        {
            _safe ??= panel.SafeButton;
            panel.SafeButton = null;
        }
        if (slot.Label != null) slot.Label.Text = "press...";
        if (Note != null) Note.Text = "Press a key, mouse button or pad button for " + slot.Row.Label + " (Esc cancels, Delete clears)";
    }

    private void StopListening()
    {
        var slot = Listening;
        Listening = null;
        var panel = GetComponent<UIPanel>();
        if (panel != null && _safe != null) panel.SafeButton = _safe;
        slot?.Show();
    }

    public override void Update()
    {
        if (Listening == null)
        {
            SayWhenFocusedTakesEffect();
            return;
        }
        var src = Engine.Input.Source;
        // The press that started the wait must be let go first.
        if (!_armed)
        {
            _armed = !AnyDown(src);
            return;
        }
        if (src.IsKeyDown(Key.Escape)) { if (Note != null) Note.Text = ""; StopListening(); return; }
        if (src.IsKeyDown(Key.Delete) || src.IsKeyDown(Key.Backspace))
        {
            KeyBindings.Clear(Engine.Preferences, Engine.Input.Map, Listening.Row, Listening.Slot);
            if (Note != null) Note.Text = "";
            StopListening();
            RefreshBindings();
            return;
        }
        var got = Pressed(src);
        if (got == null) return;
        string? moved = KeyBindings.Assign(Engine.Preferences, Engine.Input.Map, Listening.Row, Listening.Slot, got.Value);
        if (Note != null) Note.Text = moved ?? "";
        StopListening();
        RefreshBindings();
    }

    // A setting that does not show at once says so when the focus comes to it.
    private void SayWhenFocusedTakesEffect()
    {
        var focused = GetComponent<UIPanel>()?.Focused;
        if (ReferenceEquals(focused, _focusSeen)) return;
        _focusSeen = focused;
        if (focused == null || Note == null) return;
        foreach (var s in GameSettings.All)
            if (s.Effect != null && ReferenceEquals(Controls[s.Index], focused)) { Note.Text = EffectNote(s); return; }
    }

    /// <summary>The line that tells when a change of the setting shows.</summary>
    public static string EffectNote(Setting s) => s.Label + ": a change takes effect " + s.Effect;

    private static bool AnyDown(IInputSource src) => Pressed(src) != null || src.IsKeyDown(Key.Escape) || src.IsKeyDown(Key.Enter);

    /// <summary>The first key, mouse button, pad button or trigger down now, or null.</summary>
    private static ButtonBinding? Pressed(IInputSource src)
    {
        for (int k = 1; k < (int)Key.Back; k++)
            if ((Key)k is not (Key.Escape or Key.Delete or Key.Backspace) && src.IsKeyDown((Key)k)) return new ButtonBinding((Key)k);
        for (int m = 0; m < (int)MouseButton.Count; m++) if (src.IsMouseDown((MouseButton)m)) return new ButtonBinding(Mouse: (MouseButton)m);
        if (!src.GamepadAvailable) return null;
        for (int p = 0; p < (int)GamepadButton.Count; p++) if (src.IsGamepadDown((GamepadButton)p)) return new ButtonBinding(Pad: (GamepadButton)p);
        if (src.GetGamepadAxis(GamepadAxis.LeftTrigger) > 0.5f) return new ButtonBinding(PadTrigger: GamepadAxis.LeftTrigger);
        if (src.GetGamepadAxis(GamepadAxis.RightTrigger) > 0.5f) return new ButtonBinding(PadTrigger: GamepadAxis.RightTrigger);
        return null;
    }

    public void RefreshBindings()
    {
        foreach (var b in BindingSlots) b.Show();
    }

    public void ResetBindings()
    {
        StopListening();
        KeyBindings.ResetAll(Engine.Preferences, Engine.Input.Map);
        RefreshBindings();
        if (Note != null) Note.Text = "Bindings back to the defaults";
    }

    public void ShowPage(int page)
    {
        CurrentPage = Math.Clamp(page, 0, Pages.Length - 1);
        // What the last page said (a moved binding, when a change shows) is not about this one.
        if (Note != null) Note.Text = "";
        for (int i = 0; i < Pages.Length; i++) Pages[i].SetActive(i == CurrentPage);
        for (int i = 0; i < Tabs.Length; i++)
        {
            Tabs[i].NavigateRight = CurrentPage < PageFirst.Length ? PageFirst[CurrentPage] : null;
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
        RefreshBindings();
    }

    /// <summary>The screen's change of one setting: kept, and shown.</summary>
    public void Change(Setting s, float value)
    {
        float v = Settings.Set(s, value);
        ShowValue(s, v);
        if (s.Effect != null && Note != null) Note.Text = EffectNote(s);
    }

    public void ResetCurrentPage()
    {
        Settings.ResetPage(GameSettings.Pages[CurrentPage]);
        if (GameSettings.Pages[CurrentPage] == GameSettings.Controls) ResetBindings();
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
