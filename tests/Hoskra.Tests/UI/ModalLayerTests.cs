using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Shell;
using static Hoskra.Tests.UI.UiScene;

namespace Hoskra.Tests.UI;

/// <summary>
/// An open modal panel draws over everything it covers, whatever canvas or place in the tree that
/// is, and what it covers can be neither hovered nor clicked.
/// </summary>
public class ModalLayerTests
{
    /// <summary>Every control outside the top panel draws before the first of the panel's own, and the panel's first is its backdrop.</summary>
    internal static void AssertTopPanelCoversTheRest(Hoskra.Platform.Engine e)
    {
        var top = e.UI.Top;
        Assert.NotNull(top);
        var order = new List<UIRect>();
        e.UI.CollectDrawOrder(order);
        int first = order.FindIndex(r => UiLayout.IsInside(r.SceneObject, top!.SceneObject));
        Assert.True(first >= 0, top!.Name + " draws nothing");
        Assert.Same(top.SceneObject, order[first].SceneObject);
        var above = order.Skip(first).Where(r => !UiLayout.IsInside(r.SceneObject, top.SceneObject)).Select(r => r.Name).ToList();
        Assert.True(above.Count == 0, "over the backdrop of " + top.Name + ": " + string.Join(", ", above));
    }

    private static Vector2 Spot(Hoskra.Platform.Engine e, Component c)
    {
        var r = c.GetComponent<UIRect>()!.GetScreenRect();
        return new Vector2(r.Center.X, e.Screen.Height - r.Center.Y);
    }

    [Fact]
    public void An_open_panel_is_drawn_over_later_siblings_and_higher_canvases_and_takes_their_pointer()
    {
        UIButton row = null!, banner = null!, low = null!, ok = null!;
        SceneObject popup = null!;
        var s = new UiScene(en =>
        {
            var menu = Canvas(en, "Menu", 10);
            (popup, _) = Panel(en, menu.Transform, "Popup", false);
            ok = Button(en, popup.Transform, "Ok", 900, 100, 120, 60);
            // Made after the popup in the same canvas: in tree order it would come later.
            row = Button(en, menu.Transform, "Row", 100, 100, 200, 60);
            banner = Button(en, Canvas(en, "Banner", 50).Transform, "Banner", 100, 100, 200, 60);
            low = Button(en, Canvas(en, "Low", 0).Transform, "Low", 100, 100, 200, 60);
        });
        var spot = new Vector2(150, 590);
        s.Input.MousePosition = spot;
        s.Step();
        Assert.Same(banner, s.Engine.UI.Hovered);

        popup.SetActive(true);
        s.Step();
        AssertTopPanelCoversTheRest(s.Engine);
        Assert.Null(s.Engine.UI.Hovered);
        s.Click(spot.X, spot.Y);
        Assert.Equal(new[] { 0, 0, 0 }, new[] { row.ClickCount, banner.ClickCount, low.ClickCount });

        var okSpot = Spot(s.Engine, ok);
        s.Input.MousePosition = okSpot;
        s.Step();
        Assert.Same(ok, s.Engine.UI.Hovered);
        s.Click(okSpot.X, okSpot.Y);
        Assert.Equal(1, ok.ClickCount);

        // Closed, the canvases and the tree decide again.
        popup.SetActive(false);
        s.Click(spot.X, spot.Y);
        Assert.Equal(1, banner.ClickCount);
        Assert.Same(banner, s.Engine.UI.Hovered);
    }

    // A panel that opens while one of a higher layer is up (a scene's menu under a full-window ad)
    // goes in beneath it: drawn under it, and it gets the pointer only once that one closes.
    [Fact]
    public void A_panel_opened_under_a_higher_layer_is_drawn_beneath_it_until_that_one_closes()
    {
        SceneObject high = null!, low = null!;
        UIButton highOk = null!, lowOk = null!;
        var s = new UiScene(en =>
        {
            (high, _) = Panel(en, Canvas(en, "HighCanvas", 40).Transform, "High", false);
            highOk = Button(en, high.Transform, "HighOk", 500, 300, 200, 100);
            (low, _) = Panel(en, Canvas(en, "LowCanvas", 5).Transform, "Low", false);
            lowOk = Button(en, low.Transform, "LowOk", 500, 300, 200, 100);
        });
        high.SetActive(true);
        low.SetActive(true);
        s.Step();
        Assert.Same(high, s.Engine.UI.Top!.SceneObject);
        AssertTopPanelCoversTheRest(s.Engine);
        s.Click(600, 370);
        Assert.Equal((0, 1), (lowOk.ClickCount, highOk.ClickCount));

        high.SetActive(false);
        s.Step();
        Assert.Same(low, s.Engine.UI.Top!.SceneObject);
        AssertTopPanelCoversTheRest(s.Engine);
        s.Click(600, 370);
        Assert.Equal((1, 1), (lowOk.ClickCount, highOk.ClickCount));
    }

    // Each popup of the main menu, opened with the mouse, covers the column, the row under it
    // (free cash, the chest, privacy, the social page) and the ad banner.
    [Theory]
    [InlineData("MoreGamesButton", "popupMoreGame")]
    [InlineData("RateUsButton", "popupRateUs")]
    [InlineData("QuitButton", "popupExit")]
    [InlineData("FreeCashButton", "popupFreeCash")]
    [InlineData("ChestButton", "popupChest")]
    [InlineData("PrivacyButton", "popupPrivcyPolicy")]
    [InlineData("SocialButton", "popupFacebook")]
    [InlineData("SettingsButton", "SettingsPanel")]
    public void A_main_menu_popup_covers_every_menu_button(string opener, string popup)
    {
        using var m = new MenuRig();
        m.Click(opener);
        Assert.True(m.Active(popup), popup + " did not open");
        Assert.Same(m.Object(popup), m.Engine.UI.Top!.SceneObject);
        AssertTopPanelCoversTheRest(m.Engine);

        // Hovering or clicking a row button behind it does nothing (a click may land on one of the
        // popup's own buttons there, which may close it).
        foreach (var behind in new[] { "FreeCashButton", "ChestButton", "PrivacyButton", "SocialButton" })
        {
            if (!ReferenceEquals(m.Engine.UI.Top?.SceneObject, m.Object(popup))) break;
            var b = m.Object(behind).GetComponent<UIButton>()!;
            int clicks = b.ClickCount;
            m.Input.MousePosition = Spot(m.Engine, b);
            m.Step();
            if (m.Engine.UI.Hovered != null) Assert.True(UiLayout.IsInside(m.Engine.UI.Hovered.SceneObject, m.Object(popup)), behind + " hovered through " + popup);
            m.Click(behind);
            Assert.Equal(clicks, b.ClickCount);
        }
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("settings")]
    [InlineData("gameover")]
    public void The_shop_button_stays_under_the_dialogues_of_play(string dialog)
    {
        var input = new ScriptedInput();
        var e = new Hoskra.Platform.Engine(new EngineOptions { InputSource = input, InputMap = GameInput.CreateDefaultMap(), Seed = 3 });
        try
        {
            GameScenes.RegisterAll(e);
            e.Scenes.LoadNow(GameScenes.GamePlay);
            e.StepSeconds(0.5f);
            e.Screen.CursorLocked = false;
            var shop = e.AllObjects(true).Select(o => o.GetComponent<UIButton>()).Single(b => b != null && b.SceneObject.ActiveInHierarchy && b.Name == "btnPlaceitem")!;
            switch (dialog)
            {
                case "pause":
                    input.Tap(Key.Escape);
                    e.StepFrames(2);
                    break;
                case "settings":
                    input.Tap(Key.Escape);
                    e.StepFrames(2);
                    Assert.True(e.AllObjects(true).Single(o => o.Name == "SettingsButton").GetComponent<UIButton>()!.Click());
                    e.StepFrames(2);
                    break;
                case "gameover":
                    e.FindObjectOfType<FPSPlayer>()!.ApplyDamage(1000f, null, false);
                    e.StepSeconds(2.5f);
                    break;
            }
            Assert.NotNull(e.UI.Top);
            AssertTopPanelCoversTheRest(e);

            e.Screen.CursorLocked = false;
            int clicks = shop.ClickCount;
            var at = Spot(e, shop);
            input.MousePosition = at;
            e.StepFrames(1);
            Assert.NotSame(shop, e.UI.Hovered);
            input.Click(at);
            e.StepFrames(2);
            Assert.Equal(clicks, shop.ClickCount);
            Assert.False(e.FindObjectOfType<ShopPanel>()!.IsOpen);
        }
        finally { e.Dispose(); }
    }
}
