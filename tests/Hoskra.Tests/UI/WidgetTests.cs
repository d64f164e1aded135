/*
 * Drives composite UI widgets with scripted mouse, wheel and key input and checks their values,
 * focus and click counts. ShopList and Settings build the larger scenes: each creates a panel that
 * starts inactive, switches it on and steps a frame, so the panel is already open when the test
 * gets it. Input set on the scene takes effect at the next step, which is why the tests step
 * between a press, a drag and a release. Pointer y counts from the top of the 720 pixel window,
 * while the controls are placed from the bottom.
 */
using System.Numerics;
using Hoskra.Platform;
using static Hoskra.Tests.UI.UiScene;

namespace Hoskra.Tests.UI;

/// <summary>Group opacity, scroll lists, sliders and toggles, worked through the scripted input.</summary>
public class WidgetTests
{
    /// <summary>
    /// Each failing row changes one condition: alpha 0, not interactable, or not blocking the
    /// pointer. Any one of them is enough to keep the click from the button, and an alpha of 0.5
    /// shows that the last two do so without a full fade.
    /// </summary>
    [Theory]
    [InlineData(1f, true, true, 1)]
    [InlineData(0f, true, true, 0)]
    [InlineData(0.5f, false, true, 0)]
    [InlineData(0.5f, true, false, 0)]
    public void A_group_lets_the_pointer_through_when_faded_out_or_switched_off(float alpha, bool interactable, bool blocks, int expectedClicks)
    {
        UIButton button = null!;
        var s = new UiScene(en =>
        {
            var c = Canvas(en, "Hud", 0);
            var group = en.CreateObject("Group", c.Transform);
            // The group's own rectangle is no pointer target, so the result depends on the UIGroup
            // settings and not on this rectangle catching the click.
            Place<UIRect>(group, 0, 0, 400, 400).RaycastTarget = false;
            group.AddComponent(new UIGroup { Alpha = alpha, Interactable = interactable, BlocksPointer = blocks });
            button = Button(en, group.Transform, "Shop", 100, 100, 200, 100);
        });
        s.Click(200, 720 - 150);
        Assert.Equal(expectedClicks, button.ClickCount);
    }

    [Fact]
    public void Group_opacities_multiply_down_the_tree()
    {
        UIImage inner = null!;
        new UiScene(en =>
        {
            var c = Canvas(en, "Hud", 0);
            var outer = en.CreateObject("Outer", c.Transform);
            outer.AddComponent(new UIGroup { Alpha = 0.5f });
            var mid = en.CreateObject("Mid", outer.Transform);
            mid.AddComponent(new UIGroup { Alpha = 0.4f });
            inner = Place<UIImage>(en.CreateObject("Icon", mid.Transform), 0, 0, 10, 10);
        });
        // 0.5 * 0.4 = 0.2. Neither group object has a UIRect, so the walk up from the icon has to
        // count groups on plain objects too.
        Assert.Equal(0.2f, UiLayout.GroupAlpha(inner), 4);
    }

    private static (UiScene Scene, UIScrollList List, UIButton[] Rows, UIPanel Panel) ShopList()
    {
        UIScrollList list = null!;
        UIPanel panel = null!;
        SceneObject panelObj = null!;
        var rows = new UIButton[10];
        var s = new UiScene(en =>
        {
            var c = Canvas(en, "Popup", 0);
            (panelObj, panel) = Panel(en, c.Transform, "Shop", false);
            // A 200 px high window (window y 320-520 from the top) holding ten 50 px rows.
            var view = en.CreateObject("Items", panelObj.Transform);
            Place<UIRect>(view, 0, 200, 300, 200);
            var content = en.CreateObject("Content", view.Transform);
            var cr = content.AddComponent<UIRect>();
            // Content and rows hang from the top left corner, so row i starts 50 * i pixels below
            // the top of the content. With the list unscrolled, that is window y 320 + 50 * i.
            cr.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
            cr.Pivot = new Vector2(0, 1);
            cr.SizeDelta = new Vector2(300, 500);
            list = view.AddComponent(new UIScrollList { Content = cr });
            for (int i = 0; i < rows.Length; i++)
            {
                var row = en.CreateObject("Row" + i, content.Transform);
                var r = row.AddComponent<UIImage>();
                r.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
                r.Pivot = new Vector2(0, 1);
                r.AnchoredPosition = new Vector2(0, -50 * i);
                r.SizeDelta = new Vector2(300, 50);
                rows[i] = row.AddComponent<UIButton>();
            }
        });
        panelObj.SetActive(true);
        s.Step();
        return (s, list, rows, panel);
    }

    [Fact]
    public void A_scroll_list_hides_rows_below_its_window_from_the_pointer_until_scrolled()
    {
        var (s, list, rows, _) = ShopList();
        // The content is 500 high and its window 200, which leaves 300 to scroll.
        Assert.Equal(300f, list.MaxOffset, 3);
        // Row 1 sits at window y 370-420 (top-left origin): in the list's window.
        s.Click(150, 395);
        Assert.Equal(1, rows[1].ClickCount);
        // Row 4 would be at 520-570, just under the window: hidden, and a click there reaches nothing.
        s.Click(150, 545);
        Assert.Equal(0, rows[4].ClickCount);
        // Two wheel notches down (48 px each) bring row 5 up to 474-524.
        s.Input.MousePosition = new Vector2(150, 400);
        s.Input.MouseWheel = -2f;
        s.Step();
        // The wheel is set back to zero before the next click steps more frames, so the scroll
        // being checked is that of a single frame.
        s.Input.MouseWheel = 0f;
        Assert.Equal(96f, list.Offset, 3);
        // Row 5 starts at 320 + 250 = 570 unscrolled and at 474 after moving up by 96. Its last 4
        // pixels are still cut off at 520, so the click at 490 uses the visible part.
        s.Click(150, 490);
        Assert.Equal(1, rows[5].ClickCount);
        // Never past the end.
        list.Offset = 10_000f;
        Assert.Equal(300f, list.Offset, 3);
        list.Offset = -5f;
        Assert.Equal(0f, list.Offset, 3);
    }

    [Fact]
    public void Moving_the_focus_down_a_scroll_list_brings_the_row_into_its_window()
    {
        var (s, list, rows, panel) = ShopList();
        // A panel that has no focus yet passes as well. The six presses below are counted from row
        // 0.
        Assert.Same(rows[0], panel.Focused ?? rows[0]);
        for (int i = 0; i < 6; i++) s.Tap(Key.Down);
        Assert.Same(rows[6], panel.Focused);
        // Row 6 spans 300-350 down the content; the 200 px window must show all of it.
        Assert.Equal(150f, list.Offset, 3);
    }

    private static (UiScene Scene, UISlider Slider, UIToggle Toggle, UIPanel Panel) Settings()
    {
        UISlider slider = null!;
        UIToggle toggle = null!;
        UIPanel panel = null!;
        SceneObject panelObj = null!;
        var s = new UiScene(en =>
        {
            var c = Canvas(en, "Popup", 0);
            (panelObj, panel) = Panel(en, c.Transform, "Settings", false);
            var so = en.CreateObject("Volume", panelObj.Transform);
            // The track runs from x 100 to 500, so the value is (x - 100) / 400 before it snaps to
            // the 0.1 step.
            Place<UIRect>(so, 100, 400, 400, 40);
            slider = so.AddComponent(new UISlider { Min = 0, Max = 1, Step = 0.1f });
            var to = en.CreateObject("Subtitles", panelObj.Transform);
            Place<UIRect>(to, 100, 300, 40, 40);
            toggle = to.AddComponent<UIToggle>();
        });
        panelObj.SetActive(true);
        s.Step();
        return (s, slider, toggle, panel);
    }

    [Fact]
    public void A_slider_follows_a_drag_and_steps_with_left_and_right()
    {
        var (s, slider, _, panel) = Settings();
        var changes = new List<float>();
        slider.OnValueChanged.Add(changes.Add);
        // Press at a quarter of the track (window y 720-420 = 300), drag to 0.74 of it, let go.
        s.Input.MousePosition = new Vector2(200, 300);
        s.Input.Hold(MouseButton.Left);
        s.Step();
        // The press alone moves the slider, before any drag: 0.25 snaps to 0.2. Later 396 gives
        // 0.74, which snaps to 0.7.
        Assert.Equal(0.2f, slider.Value, 4);
        s.Input.MousePosition = new Vector2(396, 300);
        s.Step();
        s.Input.Release(MouseButton.Left);
        s.Step();
        Assert.Equal(0.7f, slider.Value, 4);
        // Dragged past the end it stops at the end.
        s.Input.MousePosition = new Vector2(200, 300);
        s.Input.Hold(MouseButton.Left);
        s.Step();
        s.Input.MousePosition = new Vector2(900, 300);
        s.Step();
        s.Input.Release(MouseButton.Left);
        s.Step();
        Assert.Equal(1f, slider.Value, 4);
        panel.Focused = slider;
        s.Tap(Key.Left);
        s.Tap(Key.Left);
        Assert.Equal(0.8f, slider.Value, 4);
        // Left changes the value of a focused slider instead of moving the focus to another
        // control.
        Assert.Same(slider, panel.Focused);
        // One entry per change: the release frames, where the value stays as it was, add nothing.
        // The second press jumps back to 0.2 before the drag to the end. Rounding absorbs the
        // float error of repeated 0.1 steps.
        Assert.Equal(new[] { 0.2f, 0.7f, 0.2f, 1f, 0.9f, 0.8f }, changes.Select(v => MathF.Round(v, 4)).ToArray());
    }

    [Fact]
    public void A_toggle_flips_on_a_click_and_on_Enter()
    {
        var (s, _, toggle, panel) = Settings();
        var seen = new List<bool>();
        toggle.OnValueChanged.Add(seen.Add);
        // The toggle covers window y 380 to 420, so this lands in its middle. The mouse and the
        // Enter key must both flip the value and notify the listener once.
        s.Click(120, 720 - 320);
        Assert.True(toggle.IsOn);
        panel.Focused = toggle;
        s.Tap(Key.Enter);
        Assert.False(toggle.IsOn);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void Focus_order_reads_rows_top_down_and_each_row_left_to_right()
    {
        UIPanel panel = null!;
        SceneObject panelObj = null!;
        var s = new UiScene(en =>
        {
            var c = Canvas(en, "Popup", 0);
            (panelObj, panel) = Panel(en, c.Transform, "Grid", false);
            // Created out of order on purpose; the bottom row is 4 px lower on its right.
            Button(en, panelObj.Transform, "BottomRight", 400, 96, 100, 50);
            Button(en, panelObj.Transform, "TopRight", 400, 300, 100, 50);
            Button(en, panelObj.Transform, "BottomLeft", 100, 100, 100, 50);
            Button(en, panelObj.Transform, "TopLeft", 100, 300, 100, 50);
            // It sits between the two rows, where a Down press from TopRight could meet it. Being
            // disabled, it must be missing from the order and skipped by the arrows.
            var off = Button(en, panelObj.Transform, "Disabled", 250, 200, 100, 50);
            off.Interactable = false;
        });
        panelObj.SetActive(true);
        s.Step();
        Assert.Equal(new[] { "TopLeft", "TopRight", "BottomLeft", "BottomRight" }, s.Engine.UI.FocusOrder(panel).Select(b => b.Name).ToArray());
        s.Step();
        Assert.Equal("TopLeft", panel.Focused!.Name);
        s.Tap(Key.Right);
        Assert.Equal("TopRight", panel.Focused!.Name);
        // Down keeps to the column: from TopRight it goes to BottomRight, not to the first button
        // of the next row.
        s.Tap(Key.Down);
        Assert.Equal("BottomRight", panel.Focused!.Name);
        s.Tap(Key.Left);
        Assert.Equal("BottomLeft", panel.Focused!.Name);
        // Off the bottom comes back at the top.
        s.Tap(Key.Down);
        Assert.Equal("TopLeft", panel.Focused!.Name);
    }

    [Fact]
    public void The_UI_phase_with_a_modal_open_allocates_nothing_per_frame()
    {
        var (s, list, rows, panel) = ShopList();
        var input = s.Input;
        // Warm up every path once: pointer moving over rows, wheel, clicks, arrow keys.
        void Frame(int i)
        {
            // The pointer stays within x 100 to 149 and y 340 to 489, inside the list's window, so
            // it keeps passing over rows. The differing periods (17, 23 and 40) make wheel, clicks
            // and keys coincide in changing combinations.
            input.MousePosition = new Vector2(100 + i % 50, 340 + i % 150);
            input.MouseWheel = i % 17 == 0 ? -1f : 0f;
            if (i % 23 == 0) input.Tap(MouseButton.Left);
            input.Set(Key.Down, i % 40 < 3);
            input.Set(Key.Up, i % 40 is >= 20 and < 23);
            s.Engine.Step(1f / 60f);
        }
        for (int i = 0; i < 200; i++) Frame(i);
        // Rounds of 400 frames: a cost per frame shows in every round, while the runtime's own
        // one-off work (methods recompiled as they warm up, under a busy machine) lands in one.
        var rounds = new long[5];
        for (int round = 0; round < rounds.Length; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The frame number carries on from the warm-up and across rounds, so the input
            // patterns do not restart with each round.
            for (int i = 0; i < 400; i++) Frame(200 + round * 400 + i);
            rounds[round] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // One round with zero bytes is enough, since a real cost per frame would leave no round at
        // zero. The message is built after the last measurement, so its own allocation is not
        // counted.
        Assert.True(rounds.Min() == 0, "bytes allocated per round of 400 frames: " + string.Join(", ", rounds));
        // Guards against an empty measurement: if no click had reached a row, the zero would say
        // nothing about the click path.
        Assert.True(rows.Sum(r => r.ClickCount) > 0);
        Assert.NotNull(panel.Focused);
    }
}
