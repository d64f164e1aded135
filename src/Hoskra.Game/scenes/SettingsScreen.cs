using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// Builds the settings screen: a modal dialogue with a tab per page (in a column on the left) (Controls, Display, Audio,
/// Comfort, Accessibility, Difficulty) and one row per setting of the table, each with the control
/// its kind needs (slider with its value, switch, or stepper), plus Reset page and Back. Display
/// carries the brightness picture, Comfort the motion-sickness preset. Reference size 1280x720.
/// </summary>
public static class SettingsScreen
{
    public static readonly Vector2 BoxSize = new(1040, 640);
    public const float RowHeight = 50f, FirstRowY = -130f;
    /// <summary>The drawing layer of the settings screen and the journal: above the HUD and the menu.</summary>
    public const int OverlaySortOrder = 30;
    /// <summary>Page tabs stand in a column on the left; the rows' labels and controls to their right.</summary>
    private const float TabX = -400f, LabelX = -80f, ControlX = 260f;
    /// <summary>The first binding slot's middle; the second stands to its right, then what stays on the row.</summary>
    private const float SlotX = 130f;
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f);

    /// <param name="freezesTime">In play the screen stops the clock like the pause panel under it.</param>
    public static SettingsPanel Build(Engine e, Transform parent, bool freezesTime)
    {
        var settings = GameSettings.Of(e);
        var back = Image(e, "SettingsPanel", parent, Centre, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.55f));
        back.Stretch();
        back.RaycastTarget = true;
        // Opaque: it stands over the pause panel or the menu, which must not show through its rows.
        var box = Image(e, "Box", back.Transform, Centre, Vector2.Zero, BoxSize, HudBuilder.DialogColor.WithAlpha(1f));
        var body = box.Transform;
        Label(e, "Title", body, Top, new(0, -44), new(BoxSize.X - 48, 56), "Settings", 40f, TextAlign.Center);

        var panel = back.SceneObject.AddComponent<SettingsPanel>();
        panel.Settings = settings;
        panel.Controls = new UISelectable?[GameSettings.All.Length];
        panel.ValueTexts = new UIText?[GameSettings.All.Length];

        var pages = GameSettings.Pages;
        panel.Pages = new SceneObject[pages.Length];
        panel.PageFirst = new UISelectable?[pages.Length];
        panel.Tabs = new UIButton[pages.Length];
        for (int p = 0; p < pages.Length; p++)
        {
            int page = p;
            panel.Tabs[p] = Button(e, "Tab" + pages[p], body, Top, new(TabX, FirstRowY - p * 56f), new(180, 46), pages[p], 20f, SettingsPanel.TabColor, () => panel.ShowPage(page));
            var root = e.CreateObject(pages[p] + "Page", body);
            root.AddComponent<UIRect>().Stretch();
            root.GetComponent<UIRect>()!.RaycastTarget = false;
            panel.Pages[p] = root;
            BuildPage(e, panel, pages[p], root.Transform);
            LeadBackToTab(panel, p);
        }

        Button(e, "SettingsReset", body, new(0.5f, 0f), new(110, 44), new(240, 50), "Reset page", 22f, HudBuilder.ButtonColor, panel.ResetCurrentPage);
        panel.Note = Label(e, "SettingsNote", body, new(0.5f, 0f), new(-250, 44), new(480, 50), "", 16f, TextAlign.Left, new Color(1f, 0.8f, 0.5f));
        var close = Button(e, "SettingsBack", body, new(0.5f, 0f), new(370, 44), new(240, 50), "Back", 22f, HudBuilder.AccentColor, panel.Close);
        back.SceneObject.SetActive(false);
        // Its own layer, over whatever else the HUD or the menu adds later.
        back.SceneObject.AddComponent(new Canvas { SortOrder = OverlaySortOrder });
        back.SceneObject.AddComponent(new UIPanel { FreezesTime = freezesTime, SafeButton = close, FirstFocus = panel.Tabs[0] });
        return panel;
    }

    /// <summary>
    /// A page's rows in a window that scrolls with the focus: the page's settings in table order
    /// (so a setting added to the table shows with no other change), the brightness picture under
    /// the brightness row, the comfort preset, and on the controls page a row per action with two
    /// binding slots and what stays fixed, and a reset of the bindings.
    /// </summary>
    private static void BuildPage(Engine e, SettingsPanel panel, string pageName, Transform page)
    {
        const float centreX = 110f, top = -105f, viewHeight = 450f;
        var viewport = e.CreateObject(pageName + "View", page).AddComponent<UIRect>();
        viewport.SetAnchors(Top, Top);
        viewport.Pivot = new Vector2(0.5f, 1f);
        viewport.AnchoredPosition = new Vector2(centreX, top);
        viewport.SizeDelta = new Vector2(820, viewHeight);
        viewport.RaycastTarget = false;
        var content = e.CreateObject(pageName + "Rows", viewport.Transform).AddComponent<UIRect>();
        content.SetAnchors(Top, Top);
        content.Pivot = new Vector2(0.5f, 1f);
        content.RaycastTarget = false;
        var list = viewport.SceneObject.AddComponent(new UIScrollList { Viewport = viewport, Content = content });

        float y = -25f;
        foreach (var st in GameSettings.All)
        {
            if (st.Page != pageName) continue;
            // Offered only where the device can give the mouse both ways.
            if (ReferenceEquals(st, GameSettings.RawMouse) && !e.Input.Source.OffersRawMouseChoice) continue;
            BuildRow(e, panel, st, content.Transform, y, -centreX);
            y -= RowHeight;
            if (ReferenceEquals(st, GameSettings.Brightness))
            {
                BuildCalibration(e, panel, content.Transform, y - 25f, -centreX);
                y -= CalibrationHeight;
            }
        }
        if (pageName == GameSettings.Comfort)
        {
            Button(e, "ComfortPreset", content.Transform, Top, new(0, y - 6), new(600, 42), "Motion-sickness friendly (no bob, sway or shake; FOV 90)", 18f, HudBuilder.ButtonColor, panel.ComfortPreset);
            y -= RowHeight;
        }
        if (pageName == GameSettings.Controls)
        {
            Label(e, "BindingsHeading", content.Transform, Top, new(LabelX - centreX, y), new(360, 40), "Bindings (two per action)", 20f, TextAlign.Left, HudBuilder.DimText);
            Button(e, "BindingsReset", content.Transform, Top, new(ControlX - centreX, y), new(310, 40), "Reset bindings", 18f, HudBuilder.ButtonColor, panel.ResetBindings);
            y -= RowHeight;
            foreach (var b in KeyBindings.Rows)
            {
                BuildBindingRow(e, panel, b, content.Transform, y, centreX);
                y -= RowHeight;
            }
        }
        content.SizeDelta = new Vector2(820, -y + 20);
        BuildScrollBar(e, page, list, new(centreX + 390f, top), viewHeight);
    }

    /// <summary>
    /// Left from a row's first control goes to the page's tab, not to whichever tab stands level
    /// with the row; the page's first row is where right from the tabs goes (see <see cref="SettingsPanel.ShowPage"/>).
    /// </summary>
    private static void LeadBackToTab(SettingsPanel panel, int p)
    {
        foreach (var c in panel.Pages[p].GetComponentsInChildren<UISelectable>(true))
            if (c is not BindingSlot { Slot: > 0 }) c.NavigateLeft = panel.Tabs[p];
        foreach (var st in GameSettings.All)
            if (st.Page == GameSettings.Pages[p] && panel.Controls[st.Index] is { } first) { panel.PageFirst[p] = first; break; }
    }

    /// <summary>A thin bar at the right of the rows, clear of their controls and values, showing how much of the page is in view.</summary>
    private static void BuildScrollBar(Engine e, Transform page, UIScrollList list, Vector2 at, float height)
    {
        var track = Image(e, "ScrollTrack", page, Top, at, new(6, height), new Color(0.3f, 0.28f, 0.32f, 1f));
        track.Pivot = Top;
        var thumb = Image(e, "ScrollThumb", track.Transform, Top, Vector2.Zero, new(6, height), new Color(0.75f, 0.72f, 0.66f, 1f));
        thumb.Pivot = Top;
        var bar = track.SceneObject.AddComponent(new ScrollBar { List = list, Track = track, Thumb = thumb });
        bar.Place();
    }

    private static void BuildBindingRow(Engine e, SettingsPanel panel, KeyBindings.Row b, Transform content, float y, float centreX)
    {
        Label(e, b.Name + "Binding", content, Top, new(LabelX - centreX, y), new(360, 40), b.Label, 22f, TextAlign.Left);
        for (int slot = 0; slot < KeyBindings.Slots; slot++)
        {
            var img = Image(e, b.Name + "Slot" + slot, content, Top, new(SlotX + slot * 158 - centreX, y), new(150, 40), HudBuilder.ButtonColor);
            img.RaycastTarget = true;
            var bs = img.SceneObject.AddComponent(new BindingSlot { Row = b, Slot = slot, Panel = panel });
            bs.Label = Label(e, "Label", img.Transform, Centre, Vector2.Zero, new(150, 40), "", 18f, TextAlign.Center);
            panel.BindingSlots.Add(bs);
        }
        string fixedText = KeyBindings.FixedText(b);
        // Left-aligned just right of the second slot (slot middles 158 apart, 150 wide).
        float fixedMiddle = SlotX + 158 + 75 + 8 + 75;
        if (fixedText.Length > 0)
            Label(e, b.Name + "Fixed", content, Top, new(fixedMiddle - centreX, y), new(150, 40), "+ " + fixedText, 15f, TextAlign.Left, HudBuilder.DimText);
    }

    private static void BuildRow(Engine e, SettingsPanel panel, Setting s, Transform page, float y, float dx)
    {
        Label(e, s.Name + "Label", page, Top, new(LabelX + dx, y), new(360, 40), s.Label, 22f, TextAlign.Left);
        UISelectable control;
        switch (s.Kind)
        {
            case SettingKind.Toggle:
            {
                var img = Image(e, s.Name, page, Top, new(ControlX + dx, y), new(34, 34), new Color(0.9f, 0.88f, 0.84f, 1f));
                img.RaycastTarget = true;
                var t = img.SceneObject.AddComponent<UIToggle>();
                t.OnValueChanged.Add(on => panel.Change(s, on ? 1f : 0f));
                control = t;
                panel.ValueTexts[s.Index] = Label(e, s.Name + "Value", page, Top, new(ControlX + 90 + dx, y), new(120, 36), "", 20f, TextAlign.Left);
                break;
            }
            case SettingKind.Range:
            {
                // The renderer draws the track, its filled part and the knob over the rectangle; the image only takes the pointer.
                var img = Image(e, s.Name, page, Top, new(ControlX + dx, y), new(280, 40), new Color(0f, 0f, 0f, 0f));
                img.RaycastTarget = true;
                var sl = img.SceneObject.AddComponent(new UISlider { Min = s.Min, Max = s.Max, Step = s.Step });
                sl.OnValueChanged.Add(v => panel.Change(s, v));
                control = sl;
                panel.ValueTexts[s.Index] = Label(e, s.Name + "Value", page, Top, new(ControlX + 200 + dx, y), new(90, 36), "", 20f, TextAlign.Left);
                break;
            }
            default:
            {
                var img = Image(e, s.Name, page, Top, new(ControlX + dx, y), new(280, 40), HudBuilder.ButtonColor);
                img.RaycastTarget = true;
                var st = img.SceneObject.AddComponent(new SettingStepper { Values = s.Choices });
                st.Label = Label(e, "Label", img.Transform, Centre, Vector2.Zero, new(280, 40), "", 20f, TextAlign.Center);
                st.OnValueChanged.Add(i => panel.Change(s, i));
                control = st;
                break;
            }
        }
        panel.Controls[s.Index] = control;
    }

    private const float CalibrationHeight = 100f;

    /// <summary>The brightness picture: two dark marks on black; the left one should be barely visible.</summary>
    private static void BuildCalibration(Engine e, SettingsPanel panel, Transform page, float y, float dx)
    {
        var frame = Image(e, "Calibration", page, Top, new(LabelX - 60 + dx, y), new(180, 90), Color.Black);
        panel.CalibrationLeft = Image(e, "CalibrationLeft", frame.Transform, Centre, new(-42, 0), new(50, 50), Color.Black);
        panel.CalibrationRight = Image(e, "CalibrationRight", frame.Transform, Centre, new(42, 0), new(50, 50), Color.Black);
        Label(e, "CalibrationHint", page, Top, new(ControlX + dx, y), new(300, 60), "Adjust the brightness until the left mark is barely visible", 18f, TextAlign.Left, HudBuilder.DimText);
    }

    private static UIImage Image(Engine e, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color color)
    {
        var img = e.CreateObject(name, parent).AddComponent<UIImage>();
        img.SetAnchors(anchor, anchor);
        img.AnchoredPosition = pos;
        img.SizeDelta = size;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    private static UIText Label(Engine e, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string text, float fontSize, TextAlign align, Color? color = null)
    {
        var t = e.CreateObject(name, parent).AddComponent<UIText>();
        t.SetAnchors(anchor, anchor);
        t.AnchoredPosition = pos;
        t.SizeDelta = size;
        t.Text = text;
        t.FontSize = fontSize;
        t.Align = align;
        t.Color = color ?? HudBuilder.TextColor;
        t.RaycastTarget = false;
        return t;
    }

    private static UIButton Button(Engine e, string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string label, float fontSize, Color color, Action onClick)
    {
        var img = Image(e, name, parent, anchor, pos, size, color);
        img.RaycastTarget = true;
        var b = img.SceneObject.AddComponent<UIButton>();
        b.AddListener(onClick);
        Label(e, "Label", img.Transform, Centre, Vector2.Zero, size, label, fontSize, TextAlign.Center);
        return b;
    }
}
