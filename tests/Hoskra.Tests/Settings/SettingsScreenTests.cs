using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Settings;

/// <summary>The settings screen over the pause panel and on the main menu, worked with keys.</summary>
public class SettingsScreenTests
{
    private static ChainScene Paused()
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0));
        s.Press(Key.Escape);
        Assert.True(s.Hud.Buttons["Settings"].Click());
        s.Frames(1);
        return s;
    }

    [Fact]
    public void Opened_from_the_pause_panel_it_is_on_top_and_Esc_goes_back_to_the_pause_with_the_clock_stopped()
    {
        var s = Paused();
        Assert.Same(s.Hud.Settings.GetComponent<UIPanel>(), s.Engine.UI.Top);
        s.Press(Key.Escape);
        Assert.False(s.Hud.Settings.SceneObject.ActiveSelf);
        Assert.True(s.Hud.GamePaused.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
    }

    // Each page's tab shows that page; the focus walks down to a row and left / right change it.
    [Theory]
    [InlineData(1, "fov", 89f)]
    [InlineData(2, "master", 0.95f)]
    [InlineData(1, "mist", 1f)]
    [InlineData(1, "brightness", 0.95f)]
    [InlineData(5, "witchdamage", 0f)]
    public void Keys_change_a_row_and_the_change_is_kept(int page, string name, float expected)
    {
        var s = Paused();
        var panel = s.Hud.Settings;
        var setting = GameSettings.Find(name)!;
        var control = panel.Controls[setting.Index]!;
        SetFocus(s, panel.Tabs[page], control);
        Assert.Equal(page, panel.CurrentPage);
        s.Press(Key.Left);
        Assert.Equal(expected, GameSettings.Of(s.Engine)[setting], 3);
        Assert.Equal(expected, s.Engine.Preferences.GetFloat(setting.Key), 3);
    }

    [Fact]
    public void Reset_page_puts_back_the_defaults_of_that_page_only()
    {
        var s = Paused();
        var settings = GameSettings.Of(s.Engine);
        settings.Set(GameSettings.Fov, 70);
        settings.Set(GameSettings.Master, 0.2f);
        s.Hud.Settings.ShowPage(1);
        s.Engine.Find("SettingsReset")!.GetComponent<UIButton>()!.Click();
        Assert.Equal(GameSettings.Fov.Default, settings[GameSettings.Fov]);
        Assert.Equal(0.2f, settings[GameSettings.Master]);
    }

    [Fact]
    public void The_main_menu_opens_it_too()
    {
        var s = ChainScene.Load(1);
        GameManager.instance!.OnHome();
        s.Frames(3);
        // The start panel shows once per run over the menu; it is not what this is about.
        s.Engine.Find("StartPanel")?.SetActive(false);
        Assert.True(s.Engine.Find("SettingsButton")!.GetComponent<UIButton>()!.Click());
        var panel = s.Engine.FindObjectOfType<SettingsPanel>()!;
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Same(panel.GetComponent<UIPanel>(), s.Engine.UI.Top);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Raw_mouse_is_offered_only_where_the_device_gives_both_readings(bool offered)
    {
        var s = ChainScene.Load(1, e => ((ScriptedInput)e.Input.Source).OffersRawMouseChoice = offered);
        var controls = s.Hud.Settings.Controls;
        Assert.Equal(offered, controls[GameSettings.RawMouse.Index] != null);
        Assert.Equal(offered, s.Engine.FindObjectsOfType<UIText>(true).Exists(t => t.Text == GameSettings.RawMouse.Label));
        // Every other setting has its row.
        foreach (var st in GameSettings.All)
            if (!ReferenceEquals(st, GameSettings.RawMouse)) Assert.NotNull(controls[st.Index]);
    }

    [Fact]
    public void The_picture_quality_rows_come_from_their_own_list_and_say_when_a_change_shows()
    {
        var s = Paused();
        SettingsApply.Install(s.Engine);
        var panel = s.Hud.Settings;
        panel.ShowPage(Array.IndexOf(GameSettings.Pages, GameSettings.Display));
        foreach (var q in QualityPreferences.All)
        {
            Assert.Equal(GameSettings.Display, q.Page);
            Assert.Contains(q, GameSettings.All);
            var stepper = Assert.IsType<SettingStepper>(panel.Controls[q.Index]);
            Assert.Equal(q.Choices, stepper.Values);
            Assert.NotNull(q.Effect);
            stepper.Nudge(-1);
            Assert.Equal(SettingsPanel.EffectNote(q), panel.Note!.Text);
        }
        // The renderer's look follows at once.
        Assert.Equal(QualityLevel.Low, s.Engine.Render.TextureDetail);
        Assert.Equal(QualityLevel.Low, s.Engine.Render.Mist);
    }

    [Theory]
    // Witch returns: slow, normal (the default), fast. The "<" half steps back, the ">" half forward, Enter forward.
    [InlineData(0.25f, "slow")]
    [InlineData(0.75f, "fast")]
    public void A_click_on_a_choice_steps_the_way_its_half_points(float across, string expected)
    {
        var s = Paused();
        var panel = s.Hud.Settings;
        panel.ShowPage(Array.IndexOf(GameSettings.Pages, GameSettings.Difficulty));
        s.Frames(1);
        var stepper = Assert.IsType<SettingStepper>(panel.Controls[GameSettings.WitchReturn.Index]);
        var r = stepper.GetComponent<UIRect>()!.GetScreenRect();
        s.Input.MousePosition = new System.Numerics.Vector2(r.X + r.Width * across, s.Engine.Screen.Height - (r.Y + r.Height / 2));
        s.Frames(1);
        s.Input.Hold(MouseButton.Left); s.Frames(2);
        s.Input.Release(MouseButton.Left); s.Frames(1);
        Assert.Equal(expected, GameSettings.WitchReturn.Text(GameSettings.Of(s.Engine)[GameSettings.WitchReturn]));
        // Enter on it still steps forward.
        Assert.True(stepper.Press());
        Assert.Equal(expected == "slow" ? "normal" : "slow", GameSettings.WitchReturn.Text(GameSettings.Of(s.Engine)[GameSettings.WitchReturn]));
    }

    // A page with more rows than its window shows a bar beside them, its thumb at the top at first and
    // at the bottom once the list is scrolled to its end; a page whose rows all fit shows none. The
    // bar stays clear of every row's controls and pictures.
    [Theory]
    [InlineData(GameSettings.Controls, true)]
    [InlineData(GameSettings.Display, true)]
    [InlineData(GameSettings.Audio, false)]
    [InlineData(GameSettings.Difficulty, false)]
    public void A_page_taller_than_its_window_shows_where_it_stands(string page, bool scrolls)
    {
        var s = Paused();
        var panel = s.Hud.Settings;
        panel.ShowPage(Array.IndexOf(GameSettings.Pages, page));
        s.Frames(1);
        var root = panel.Pages[panel.CurrentPage];
        var bar = root.GetComponentsInChildren<ScrollBar>().Single();
        var list = bar.List!;
        Assert.Equal(scrolls, list.MaxOffset > 0);
        Assert.Equal(scrolls, bar.Track!.IsActiveAndEnabled && bar.Thumb!.IsActiveAndEnabled);
        if (!scrolls) return;

        var track = bar.Track!.GetScreenRect();
        var view = list.Viewport!.GetScreenRect();
        Assert.Equal(view.Y + view.Height, track.Y + track.Height, 0.5f);
        Assert.Equal(view.Height, track.Height, 0.5f);
        foreach (var r in root.GetComponentsInChildren<UIRect>())
        {
            if (r is not UIImage || ReferenceEquals(r, bar.Track) || ReferenceEquals(r, bar.Thumb) || ReferenceEquals(r, list.Viewport)) continue;
            var o = r.GetScreenRect();
            bool overlaps = o.X < track.X + track.Width && track.X < o.X + o.Width;
            Assert.False(overlaps, r.Name + " lies under the scroll bar");
        }

        float thumbTop(ScreenRect t) => t.Y + t.Height;
        var thumb = bar.Thumb!.GetScreenRect();
        Assert.Equal(thumbTop(track), thumbTop(thumb), 0.5f);
        Assert.True(thumb.Height < track.Height);
        list.Offset = list.MaxOffset;
        s.Frames(1);
        thumb = bar.Thumb.GetScreenRect();
        Assert.Equal(track.Y, thumb.Y, 0.5f);

        // Closed and opened again, the page shows its first rows.
        int shown = panel.CurrentPage;
        panel.Close();
        s.Frames(1);
        panel.Open(shown);
        s.Frames(1);
        Assert.Equal(0f, list.Offset);
        Assert.Equal(thumbTop(track), thumbTop(bar.Thumb.GetScreenRect()), 0.5f);
    }

    // The whole way with the pad alone: the D-pad down the tabs, A opens a page, right into its rows,
    // down to a row, right and left change it, B leaves the screen for the pause panel.
    [Theory]
    [InlineData(1, "fov", 91f)]
    [InlineData(3, "headbob", 0f)]
    [InlineData(5, "zombies", 2f)]
    public void The_pad_alone_reaches_and_changes_a_row(int page, string name, float expected)
    {
        var s = Paused();
        var panel = s.Hud.Settings;
        var setting = GameSettings.Find(name)!;
        var control = panel.Controls[setting.Index]!;
        var top = s.Engine.UI.Top!;
        for (int i = 0; i < 10 && !ReferenceEquals(top.Focused, panel.Tabs[page]); i++) Pad1(s, GamepadButton.DPadDown);
        Assert.Same(panel.Tabs[page], top.Focused);
        Pad1(s, GamepadButton.A);
        Assert.Equal(page, panel.CurrentPage);
        Pad1(s, GamepadButton.DPadRight);
        float y(UISelectable c) => c.GetComponent<UIRect>()!.GetScreenRect().Center.Y;
        for (int i = 0; i < 12 && !ReferenceEquals(top.Focused, control); i++) Pad1(s, y(control) < y(top.Focused!) ? GamepadButton.DPadDown : GamepadButton.DPadUp);
        Assert.Same(control, top.Focused);
        // A toggle turns with A; the others step with right.
        Pad1(s, setting.Kind == SettingKind.Toggle ? GamepadButton.A : GamepadButton.DPadRight);
        Assert.Equal(expected, GameSettings.Of(s.Engine)[setting], 3);
        Assert.Equal(expected, s.Engine.Preferences.GetFloat(setting.Key), 3);
        Pad1(s, GamepadButton.B);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Same(s.Hud.GamePaused, s.Engine.UI.Top!.SceneObject);
    }

    private static void Pad1(ChainScene s, GamepadButton b)
    {
        s.Input.Set(b, true); s.Frames(1); s.Input.Set(b, false); s.Frames(1);
    }

    // Right from a page's tab goes to the page's first row, wherever the tab stands in the column
    // (the difficulty tab is level with the last row); left from a row's first control goes back to
    // the page's own tab, not to the tab level with the row.
    [Theory]
    [InlineData(GameSettings.Difficulty, "witchreturn", "zombies")]
    [InlineData(GameSettings.Accessibility, "subtitles", "captionbox")]
    [InlineData(GameSettings.Comfort, "headbob", "startlesafe")]
    public void Right_from_a_tab_enters_its_first_row_and_left_leads_back_to_that_tab(string page, string first, string deeper)
    {
        var s = Paused();
        var panel = s.Hud.Settings;
        var top = s.Engine.UI.Top!;
        int p = Array.IndexOf(GameSettings.Pages, page);
        var tab = panel.Tabs[p];
        for (int i = 0; i < 10 && !ReferenceEquals(top.Focused, tab); i++) Key1(s, Key.Down);
        Key1(s, Key.Enter);
        Key1(s, Key.Right);
        Assert.Same(panel.Controls[GameSettings.Find(first)!.Index], top.Focused);

        var row = panel.Controls[GameSettings.Find(deeper)!.Index]!;
        float y(UISelectable c) => c.GetComponent<UIRect>()!.GetScreenRect().Center.Y;
        for (int i = 0; i < 10 && !ReferenceEquals(top.Focused, row); i++) Key1(s, Key.Down);
        Assert.Same(row, top.Focused);
        var level = panel.Tabs.OrderBy(t => MathF.Abs(y(t) - y(row))).First();
        Assert.NotSame(tab, level);
        float before = GameSettings.Of(s.Engine)[GameSettings.Find(deeper)!];
        Key1(s, Key.Left);
        if (row is UIToggle) Assert.Same(tab, top.Focused);
        else Assert.NotEqual(before, GameSettings.Of(s.Engine)[GameSettings.Find(deeper)!]);
        Assert.Equal(p, panel.CurrentPage);
    }

    [Fact]
    public void Left_from_a_second_binding_slot_goes_to_the_first()
    {
        var s = Paused();
        var panel = s.Hud.Settings;
        var top = s.Engine.UI.Top!;
        Key1(s, Key.Enter);
        Key1(s, Key.Right);
        for (int i = 0; i < 12 && top.Focused is not BindingSlot; i++) Key1(s, Key.Down);
        var slot = Assert.IsType<BindingSlot>(top.Focused);
        if (slot.Slot == 0) Key1(s, Key.Right);
        var second = Assert.IsType<BindingSlot>(top.Focused);
        Assert.Equal(1, second.Slot);
        var first = panel.BindingSlots.Single(b => b.Row == second.Row && b.Slot == 0);
        Key1(s, Key.Left);
        Assert.Same(first, top.Focused);
        Key1(s, Key.Left);
        Assert.Same(panel.Tabs[0], top.Focused);
    }

    private static void Key1(ChainScene s, Key k)
    {
        s.Input.Hold(k); s.Frames(1); s.Input.Release(k); s.Frames(1);
    }

    /// <summary>The keyboard way to a row: down the tab column to its page's tab, Enter, right into the rows, up or down to the row.</summary>
    private static void SetFocus(ChainScene s, UISelectable tab, UISelectable target)
    {
        var top = s.Engine.UI.Top!;
        for (int i = 0; i < 10 && !ReferenceEquals(top.Focused, tab); i++) Key1(s, Key.Down);
        Assert.Same(tab, top.Focused);
        Key1(s, Key.Enter);
        Key1(s, Key.Right);
        float y(UISelectable c) => c.GetComponent<UIRect>()!.GetScreenRect().Center.Y;
        for (int i = 0; i < 10 && !ReferenceEquals(top.Focused, target); i++) Key1(s, y(target) < y(top.Focused!) ? Key.Down : Key.Up);
        Assert.Same(target, top.Focused);
    }
}
