/*
 * Checks which control a pointer press reaches and whether the game sees that press too. Tests
 * that need a scene build their controls in the UiScene callback and keep them in outer locals,
 * which are filled by the time the constructor returns. They then move the scripted mouse, step
 * frames and read ClickCount, a listener's tally or the engine's input state. Layout measures y up
 * from the bottom of the window while the mouse measures it down from the top, so in this 720
 * pixel window a pointer y of 650 is layout y 70.
 */
using System.Numerics;
using Hoskra.Platform;
using static Hoskra.Tests.UI.UiScene;

namespace Hoskra.Tests.UI;

/// <summary>Pointer clicks on controls, through the scripted input and the engine's UI phase.</summary>
public class UiClickTests
{
    /// <summary>
    /// The flip has to subtract the height as well as y, because the result names the top edge: 720
    /// - 0 - 50 = 670, and 720 - 600 - 120 = 0 for a rectangle touching the top. x and the size
    /// pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100f, 50f, 720f, 0f, 670f)]
    [InlineData(200f, 600f, 80f, 120f, 720f, 200f, 0f)]
    [InlineData(10f, 100f, 20f, 20f, 1080f, 10f, 960f)]
    public void BottomLeftRectanglesBecomeTopLeftOnes(float x, float y, float w, float h, float screenH, float topLeftX, float topLeftY)
    {
        var r = UiLayout.ToTopLeft(new ScreenRect(x, y, w, h), screenH);
        Assert.Equal(new Vector4(topLeftX, topLeftY, w, h), r);
    }

    [Fact]
    public void ClickGoesToTheButtonUnderThePointerInWindowCoordinates()
    {
        // High spans layout y 550 to 630, which is 90 to 170 from the top, and Low spans 590 to
        // 670 from the top. If the flip were lost, a click at y 100 would land on Low, so the two
        // counts tell the conventions apart.
        UIButton low = null!, high = null!;
        var s = new UiScene(en =>
        {
            var c = Canvas(en, "Hud", 0);
            low = Button(en, c.Transform, "Low", 100, 50, 200, 80);    // near the bottom of the window
            high = Button(en, c.Transform, "High", 100, 550, 200, 80); // near the top
        });
        // Window pixel (150, 100) from the top is the upper button.
        s.Click(150, 100);
        Assert.Equal(1, high.ClickCount);
        Assert.Equal(0, low.ClickCount);
        s.Click(150, 640);
        Assert.Equal(1, low.ClickCount);
        // Nothing lies under this point; the click just has to pass through the UI phase without
        // throwing.
        s.Click(900, 360);
    }

    [Fact]
    public void TopmostButtonWinsAcrossCanvasesAndSiblings()
    {
        UIButton underCanvas = null!, overCanvas = null!, first = null!, second = null!;
        var s = new UiScene(en =>
        {
            // The popup canvas is created first but sorts above the HUD.
            var popup = Canvas(en, "Popup", 5);
            overCanvas = Button(en, popup.Transform, "Ok", 500, 300, 200, 100);
            var hud = Canvas(en, "Hud", 0);
            underCanvas = Button(en, hud.Transform, "Fire", 500, 300, 200, 100);
            first = Button(en, hud.Transform, "First", 0, 0, 100, 100);
            second = Button(en, hud.Transform, "Second", 50, 0, 100, 100); // drawn later: on top
        });
        // Both canvases hold a button at exactly this rectangle, so the position cannot decide the
        // winner. Sort order 5 beats 0 even though the HUD was created later.
        s.Click(600, 370);
        Assert.Equal(1, overCanvas.ClickCount);
        Assert.Equal(0, underCanvas.ClickCount);
        // x 75 is in the 50 to 100 strip shared by First and Second. They are siblings on one
        // canvas, so the later one wins.
        s.Click(75, 670);
        Assert.Equal(1, second.ClickCount);
        Assert.Equal(0, first.ClickCount);
    }

    [Fact]
    public void HiddenButtonsAndCanvasesTakeNoClicks()
    {
        UIButton under = null!, over = null!;
        SceneObject popup = null!;
        var s = new UiScene(en =>
        {
            var hud = Canvas(en, "Hud", 0);
            under = Button(en, hud.Transform, "Under", 0, 0, 300, 300);
            popup = Canvas(en, "Popup", 3);
            over = Button(en, popup.Transform, "Over", 0, 0, 300, 300);
        });
        // First the button's own object is switched off, then its parent canvas while the button
        // itself is active again. The button below must receive the click in both cases, which
        // takes its count from 1 to 2.
        over.SceneObject.SetActive(false);
        s.Click(100, 600);
        Assert.Equal(1, under.ClickCount);
        over.SceneObject.SetActive(true);
        popup.SetActive(false);
        s.Click(100, 600);
        Assert.Equal(2, under.ClickCount);
        Assert.Equal(0, over.ClickCount);
    }

    [Fact]
    public void ALabelInsideAButtonPressesThatButton()
    {
        UIButton button = null!;
        var s = new UiScene(en =>
        {
            var c = Canvas(en, "Menu", 0);
            button = Button(en, c.Transform, "Play", 400, 300, 300, 100);
            var label = en.CreateObject("Label", button.Transform);
            var t = label.AddComponent<UIText>();
            // The stretched label covers the whole button and is drawn above it, so the pointer
            // meets the text first. The press has to climb from the label to the UIButton on its
            // parent.
            t.Stretch();
            t.Text = "PLAY";
        });
        s.Click(550, 370);
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void APanelAboveAButtonTakesTheClickWithoutPressingIt()
    {
        UIButton button = null!;
        UIImage panel = null!;
        var s = new UiScene(en =>
        {
            var hud = Canvas(en, "Hud", 0);
            button = Button(en, hud.Transform, "Help", 0, 0, 200, 200);
            // The cover is a later sibling of the button and not its child, so it lies on top and
            // a press on it has no button to climb to.
            var cover = en.CreateObject("Cover", hud.Transform);
            panel = Place<UIImage>(cover, 0, 0, 1280, 720);
            panel.Color = new Color(0, 0, 0, 0.8f);
        });
        s.Click(50, 650);
        Assert.Equal(0, button.ClickCount);
        // A fully faded image, or one that is not a pointer target, lets the click through.
        panel.Color = new Color(0, 0, 0, 0);
        s.Click(50, 650);
        Assert.Equal(1, button.ClickCount);
        panel.Color = new Color(0, 0, 0, 0.8f);
        panel.RaycastTarget = false;
        s.Click(50, 650);
        Assert.Equal(2, button.ClickCount);
    }

    [Fact]
    public void ADisabledButtonTakesTheClickButDoesNotAct()
    {
        UIButton button = null!;
        int acted = 0;
        var s = new UiScene(en =>
        {
            var c = Canvas(en, "Hud", 0);
            button = Button(en, c.Transform, "Shop", 0, 0, 200, 200);
            button.AddListener(() => acted++);
        });
        button.Interactable = false;
        s.Click(50, 650);
        // The listener's tally is read here, since the point is that the button's action does not
        // run while Interactable is false. The same click after switching it back on proves that
        // the listener and the position were right.
        Assert.Equal(0, acted);
        button.Interactable = true;
        s.Click(50, 650);
        Assert.Equal(1, acted);
    }

    [Fact]
    public void DrawOrderFollowsSortOrderThenTheTree()
    {
        // Creation order is the reverse of the expected canvas order, so sorting has to put -1
        // before 2. Within a canvas the walk takes a parent before its children and finishes B's
        // subtree (B1) before the sibling B2. The canvases appear in the list because the helper
        // gives them a UIRect, and the inactive object is left out.
        var s = new UiScene(en =>
        {
            var top = Canvas(en, "Top", 2);
            var a = en.CreateObject("A", top.Transform); a.AddComponent<UIImage>();
            var bottom = Canvas(en, "Bottom", -1);
            var b = en.CreateObject("B", bottom.Transform); b.AddComponent<UIImage>();
            var b1 = en.CreateObject("B1", b.Transform); b1.AddComponent<UIText>();
            var b2 = en.CreateObject("B2", bottom.Transform); b2.AddComponent<UIImage>();
            var hidden = en.CreateObject("Hidden", bottom.Transform); hidden.AddComponent<UIImage>(); hidden.SetActive(false);
        });
        var sorted = new List<Canvas>();
        var order = new List<UIRect>();
        UiLayout.SortCanvases(s.Engine.Render.Registry.Canvases, sorted);
        UiLayout.CollectDrawOrder(sorted, order);
        Assert.Equal(new[] { "Bottom", "B", "B1", "B2", "Top", "A" }, order.Select(r => r.Name).ToArray());
    }

    [Theory]
    [InlineData(false, false, true, false)]  // free pointer, nothing under it: the game's shot
    [InlineData(false, true, false, true)]   // a player's own run: the click takes the mouse back
    [InlineData(true, false, true, true)]    // captured pointer: always the game's
    public void A_press_on_no_control_is_the_game_s_unless_it_takes_the_mouse_back(bool captured, bool captureOnClick, bool gameSeesIt, bool lockedAfter)
    {
        UIButton button = null!;
        var s = new UiScene(en => button = Button(en, Canvas(en, "Hud", 0).Transform, "Help", 0, 0, 100, 100));
        s.Engine.Screen.CursorLocked = captured;
        s.Engine.Screen.CaptureOnClick = captureOnClick;
        s.Input.MousePosition = new Vector2(640, 360);
        s.Input.Hold(MouseButton.Left);
        // The button stays down for two frames before the reading. In the second case this shows
        // that the press which captures the mouse remains hidden from Fire1 while it is held, not
        // just on the frame it arrives.
        s.Step(2);
        Assert.Equal(gameSeesIt, s.Engine.Input.GetButton("Fire1"));
        Assert.Equal(lockedAfter, s.Engine.Screen.CursorLocked);
        s.Input.Release(MouseButton.Left);
        s.Step();
        Assert.Equal(0, button.ClickCount);
    }

    [Fact]
    public void A_press_on_a_button_is_never_a_shot_and_clicks_on_release_over_it()
    {
        UIButton button = null!;
        var s = new UiScene(en => button = Button(en, Canvas(en, "Hud", 0).Transform, "Help", 0, 0, 100, 100));
        s.Input.MousePosition = new Vector2(50, 670);
        s.Input.Hold(MouseButton.Left);
        s.Step(3);
        Assert.False(s.Engine.Input.GetButton("Fire1"));
        Assert.Equal(0, button.ClickCount);
        // Dragged off before letting go: no click.
        s.Input.MousePosition = new Vector2(400, 300);
        // The move and the release are both set before the next step, so the engine sees the
        // button come up at the new position, away from where the press began.
        s.Input.Release(MouseButton.Left);
        s.Step();
        Assert.Equal(0, button.ClickCount);
        s.SlowClick(50, 670);
        Assert.Equal(1, button.ClickCount);
    }
}
