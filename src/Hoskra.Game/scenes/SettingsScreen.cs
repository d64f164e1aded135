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
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f);

    /// <param name="freezesTime">In play the screen stops the clock like the pause panel under it.</param>
    public static SettingsPanel Build(Engine e, Transform parent, bool freezesTime)
    {
        var settings = GameSettings.Of(e);
        var back = Image(e, "SettingsPanel", parent, Centre, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.55f));
        back.Stretch();
        back.RaycastTarget = true;
        var box = Image(e, "Box", back.Transform, Centre, Vector2.Zero, BoxSize, HudBuilder.DialogColor);
        var body = box.Transform;
        Label(e, "Title", body, Top, new(0, -44), new(BoxSize.X - 48, 56), "Settings", 40f, TextAlign.Center);

        var panel = back.SceneObject.AddComponent<SettingsPanel>();
        panel.Settings = settings;
        panel.Controls = new UISelectable?[GameSettings.All.Length];
        panel.ValueTexts = new UIText?[GameSettings.All.Length];

        var pages = GameSettings.Pages;
        panel.Pages = new SceneObject[pages.Length];
        panel.Tabs = new UIButton[pages.Length];
        for (int p = 0; p < pages.Length; p++)
        {
            int page = p;
            panel.Tabs[p] = Button(e, "Tab" + pages[p], body, Top, new(TabX, FirstRowY - p * 56f), new(180, 46), pages[p], 20f, SettingsPanel.TabColor, () => panel.ShowPage(page));
            var root = e.CreateObject(pages[p] + "Page", body);
            root.AddComponent<UIRect>().Stretch();
            root.GetComponent<UIRect>()!.RaycastTarget = false;
            panel.Pages[p] = root;
            if (pages[p] == GameSettings.Controls)
            {
                BuildControlsPage(e, panel, root.Transform);
                continue;
            }
            int row = 0;
            foreach (var s in GameSettings.All)
                if (s.Page == pages[p]) BuildRow(e, panel, s, root.Transform, FirstRowY - row++ * RowHeight, 0f);
            if (pages[p] == GameSettings.Display) BuildCalibration(e, panel, root.Transform);
            if (pages[p] == GameSettings.Comfort)
                Button(e, "ComfortPreset", root.Transform, Top, new(110, FirstRowY - row * RowHeight - 6), new(600, 42), "Motion-sickness friendly (no bob, sway or shake; FOV 90)", 18f, HudBuilder.ButtonColor, panel.ComfortPreset);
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
    /// The controls page scrolls: its settings, then a row per action with two binding slots, and
    /// a reset of the bindings. Moving the focus down the rows scrolls with it.
    /// </summary>
    private static void BuildControlsPage(Engine e, SettingsPanel panel, Transform page)
    {
        const float centreX = 110f, top = -105f;
        var viewport = e.CreateObject("ControlsView", page).AddComponent<UIRect>();
        viewport.SetAnchors(Top, Top);
        viewport.Pivot = new Vector2(0.5f, 1f);
        viewport.AnchoredPosition = new Vector2(centreX, top);
        viewport.SizeDelta = new Vector2(820, 450);
        viewport.RaycastTarget = false;
        int rows = 0;
        foreach (var st in GameSettings.All) if (st.Page == GameSettings.Controls) rows++;
        rows += KeyBindings.Rows.Length + 2;
        var content = e.CreateObject("ControlsRows", viewport.Transform).AddComponent<UIRect>();
        content.SetAnchors(Top, Top);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(820, rows * RowHeight + 20);
        content.RaycastTarget = false;
        viewport.SceneObject.AddComponent(new UIScrollList { Viewport = viewport, Content = content });

        int row = 0;
        float Y(int r) => -25f - r * RowHeight;
        foreach (var st in GameSettings.All)
            if (st.Page == GameSettings.Controls) BuildRow(e, panel, st, content.Transform, Y(row++), -centreX);
        Label(e, "BindingsHeading", content.Transform, Top, new(LabelX - centreX, Y(row)), new(360, 40), "Bindings (two per action)", 20f, TextAlign.Left, HudBuilder.DimText);
        Button(e, "BindingsReset", content.Transform, Top, new(ControlX - centreX, Y(row++)), new(310, 40), "Reset bindings", 18f, HudBuilder.ButtonColor, panel.ResetBindings);
        foreach (var b in KeyBindings.Rows)
        {
            float y = Y(row++);
            Label(e, b.Name + "Binding", content.Transform, Top, new(LabelX - centreX, y), new(360, 40), b.Label, 22f, TextAlign.Left);
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                var img = Image(e, b.Name + "Slot" + slot, content.Transform, Top, new(ControlX - 78 + slot * 158 - centreX, y), new(150, 40), HudBuilder.ButtonColor);
                img.RaycastTarget = true;
                var bs = img.SceneObject.AddComponent(new BindingSlot { Row = b, Slot = slot, Panel = panel });
                bs.Label = Label(e, "Label", img.Transform, Centre, Vector2.Zero, new(150, 40), "", 18f, TextAlign.Center);
                panel.BindingSlots.Add(bs);
            }
        }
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
                var img = Image(e, s.Name, page, Top, new(ControlX + dx, y), new(280, 22), new Color(0.35f, 0.33f, 0.36f, 1f));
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

    /// <summary>The brightness picture: two dark marks on black; the left one should be barely visible.</summary>
    private static void BuildCalibration(Engine e, SettingsPanel panel, Transform page)
    {
        var frame = Image(e, "Calibration", page, Top, new(LabelX - 60, -520), new(180, 90), Color.Black);
        panel.CalibrationLeft = Image(e, "CalibrationLeft", frame.Transform, Centre, new(-42, 0), new(50, 50), Color.Black);
        panel.CalibrationRight = Image(e, "CalibrationRight", frame.Transform, Centre, new(42, 0), new(50, 50), Color.Black);
        Label(e, "CalibrationHint", page, Top, new(ControlX, -520), new(300, 60), "Adjust the brightness until the left mark is barely visible", 18f, TextAlign.Left, HudBuilder.DimText);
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
