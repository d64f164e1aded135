using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Items;

/// <summary>The shop worked the way a player works it: keys, clicks and the pad, through the scripted input.</summary>
public class ShopInputTests
{
    private static void Press(ItemScene s, Key k)
    {
        s.Input.Hold(k);
        s.Frames(1);
        s.Input.Release(k);
        s.Frames(2);
    }

    private static void Click(ItemScene s, SceneObject o)
    {
        var r = o.GetComponent<UIRect>()!.GetScreenRect();
        s.Input.Click(new Vector2(r.X + r.Width / 2, s.Engine.Screen.Height - (r.Y + r.Height / 2)));
        s.Frames(2);
    }

    [Fact]
    public void The_shop_opens_with_its_key_stops_time_buys_by_clicks_and_closes_where_the_game_was()
    {
        var s = ItemScene.Load();
        s.Aim(new Vector3(0, 0, 3));
        var where = s.PlayerObj.Transform.Position;
        Press(s, Key.B);
        var shop = s.Items.Shop.Shop;
        Assert.True(shop.IsOpen);
        Assert.Same(shop.panel!.GetComponent<UIPanel>(), s.Engine.UI.Top);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        Assert.False(s.Engine.Screen.CursorLocked);

        Click(s, s.Items.Shop.Rows[0].SceneObject);
        Assert.Equal("Buy : 40", s.R.Ui.btnBuyItemToPlace!.Transform.GetChild(0).SceneObject.GetComponent<UIText>()!.Text);
        Click(s, shop.buyButton!.SceneObject);
        Assert.Equal(60, Constants.Coins);
        Assert.True(s.Control.HoldsUnplaced);
        // Bought while the clock stands still, it still shows where it would stand.
        Assert.True(s.Control.Controlled!.CanPlace);
        // The shop has its own place and discard buttons: neither the item bar nor the HUD's shop
        // button lies over it.
        Assert.False(s.Items.Shop.Bar.ActiveSelf);
        Assert.False(s.Items.Shop.ShopButton.ActiveSelf);

        Press(s, Key.Escape);
        Assert.False(shop.IsOpen);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.Equal(where, s.PlayerObj.Transform.Position);
        Assert.True(s.Items.Shop.Bar.ActiveSelf);
        Assert.True(s.Items.Shop.ShopButton.ActiveSelf);

        // Nor over the pause panel's backdrop; both are back when play goes on.
        Press(s, Key.Escape);
        Assert.NotNull(s.Engine.UI.Top);
        Assert.False(s.Items.Shop.Bar.ActiveSelf);
        Assert.False(s.Items.Shop.ShopButton.ActiveSelf);
        Press(s, Key.Escape);
        Assert.Null(s.Engine.UI.Top);
        Assert.True(s.Items.Shop.Bar.ActiveSelf);
        Assert.True(s.Items.Shop.ShopButton.ActiveSelf);

        Press(s, Key.X);
        Press(s, Key.Enter);
        Assert.False(s.Control.HoldsUnplaced);
        Assert.Single(ItemHolder.itemPrefsData);
        Assert.False(s.Items.Shop.Bar.ActiveSelf);
    }

    [Theory]
    [InlineData(true, ShopPanel.ReadyToPlace)]
    [InlineData(false, ShopPanel.CannotStand)]
    public void After_a_buy_the_status_line_says_what_can_be_done_and_refuses_only_a_second_buy(bool onGround, string afterBuy)
    {
        var s = ItemScene.Load();
        // On the ground in front, or up at the sky where the ray finds nothing to stand on.
        s.Aim(onGround ? new Vector3(0, 0, 3) : new Vector3(0, 12, 3));
        Press(s, Key.B);
        var shop = s.Items.Shop.Shop;
        string Status() => shop.statusText!.Text;
        Click(s, s.Items.Shop.Rows[0].SceneObject);
        Assert.Equal("", Status());

        Click(s, shop.buyButton!.SceneObject);
        Assert.True(s.Control.HoldsUnplaced);
        var lantern = s.Control.Controlled;
        Assert.Equal(afterBuy, Status());
        Assert.Equal(60, Constants.Coins);

        // Choosing the candles now is a buy that cannot go through: that is when the shop says so.
        Click(s, s.Items.Shop.Rows[1].SceneObject);
        Assert.Equal(ShopPanel.HoldingItem, Status());
        Assert.False(shop.buyButton.Interactable);
        Click(s, shop.buyButton.SceneObject);
        Assert.Equal(60, Constants.Coins);
        Assert.Same(lantern, s.Control.Controlled);

        Click(s, (onGround ? shop.placeButton! : shop.discardButton!).SceneObject);
        Assert.False(s.Control.HoldsUnplaced);
        Assert.Equal(onGround ? 1 : 0, ItemHolder.itemPrefsData.Count);
        Assert.Equal("", Status());

        // Bought and set down or thrown away, the next buy is refused only for want of coins.
        Click(s, s.Items.Shop.Rows[3].SceneObject);
        Assert.Equal(120, s.Control.itemPrice);
        Assert.Equal(ShopPanel.NotEnoughCoins, Status());
        Click(s, s.Items.Shop.Rows[1].SceneObject);
        Assert.Equal("", Status());
        Click(s, shop.buyButton.SceneObject);
        Assert.Equal(45, Constants.Coins);
        // In the lantern just set down, or up in the air: the refusal of before is gone.
        Assert.Equal(ShopPanel.CannotStand, Status());
    }

    [Fact]
    public void An_item_picked_up_again_is_not_a_refused_buy_of_the_one_before()
    {
        var s = ItemScene.Load();
        s.Aim(new Vector3(0, 0, 3));
        Press(s, Key.B);
        var shop = s.Items.Shop.Shop;
        Click(s, s.Items.Shop.Rows[0].SceneObject);
        Click(s, shop.buyButton!.SceneObject);
        Click(s, s.Items.Shop.Rows[1].SceneObject);
        Assert.Equal(ShopPanel.HoldingItem, shop.statusText!.Text);
        Click(s, shop.placeButton!.SceneObject);
        var placed = s.Control.Controlled!;
        Press(s, Key.Escape);

        Assert.True(s.Control.TakeBack(placed));
        s.Frames(2);
        Press(s, Key.B);
        Assert.True(shop.IsOpen);
        Assert.Equal(ShopPanel.ReadyToPlace, shop.statusText.Text);
    }

    private static void Press(ItemScene s, GamepadButton b)
    {
        s.Input.Set(b, true);
        s.Frames(1);
        s.Input.Set(b, false);
        s.Frames(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_keys_or_the_pad_alone_the_focus_goes_from_a_spent_button_to_the_next_step(bool pad)
    {
        var s = ItemScene.Load();
        s.Aim(new Vector3(0, 0, 3));
        var shop = s.Items.Shop.Shop;
        var panel = shop.panel!.GetComponent<UIPanel>()!;
        void Open() { if (pad) Press(s, GamepadButton.LeftBumper); else Press(s, Key.B); }
        void Choose() { if (pad) Press(s, GamepadButton.A); else Press(s, Key.Enter); }
        void Right() { if (pad) Press(s, GamepadButton.DPadRight); else Press(s, Key.Right); }
        Open();
        Assert.True(shop.IsOpen);
        Choose();
        Assert.Equal(40, s.Control.itemPrice);
        Right();
        Assert.Same(shop.buyButton, panel.Focused);
        Choose();
        Assert.True(s.Control.HoldsUnplaced);
        // Buy is spent: the focus is on Place, which works here.
        Assert.Same(shop.placeButton, panel.Focused);
        Choose();
        Assert.False(s.Control.HoldsUnplaced);
        Assert.Single(ItemHolder.itemPrefsData);
        // Placed: Buy works again (60 coins for another lantern).
        Assert.Same(shop.buyButton, panel.Focused);
    }

    [Fact]
    public void The_shop_button_and_the_item_bar_lie_under_the_pain_flash()
    {
        var s = ItemScene.Load();
        s.Aim(new Vector3(0, 0, 3));
        Assert.True(s.Buy(0));
        s.Frames(2);
        Assert.True(s.Items.Shop.Bar.ActiveSelf);
        var pain = s.R.Hud.PainFade;
        pain.SetActive(true);
        var order = new List<UIRect>();
        s.Engine.UI.CollectDrawOrder(order);
        int Index(SceneObject o) => order.IndexOf(o.GetComponent<UIRect>()!);
        Assert.True(Index(pain) >= 0);
        Assert.InRange(Index(s.Items.Shop.ShopButton), 0, Index(pain) - 1);
        Assert.InRange(Index(s.Items.Shop.Bar), 0, Index(pain) - 1);
        Assert.InRange(Index(s.R.Hud.HelpButton), 0, Index(pain) - 1);
    }

    [Fact]
    public void The_pad_opens_the_shop_moves_the_focus_and_buys_with_A()
    {
        var s = ItemScene.Load();
        s.Aim(new Vector3(0, 0, 3));
        s.Input.Set(GamepadButton.LeftBumper, true);
        s.Frames(1);
        s.Input.Set(GamepadButton.LeftBumper, false);
        s.Frames(2);
        var shop = s.Items.Shop.Shop;
        Assert.True(shop.IsOpen);
        // The focus starts on the first row; down moves to the second (candles, 15 coins).
        s.Input.Set(GamepadButton.DPadDown, true);
        s.Frames(1);
        s.Input.Set(GamepadButton.DPadDown, false);
        s.Frames(1);
        s.Input.Set(GamepadButton.A, true);
        s.Frames(1);
        s.Input.Set(GamepadButton.A, false);
        s.Frames(1);
        Assert.Equal(15, s.Control.itemPrice);
        s.Input.Set(GamepadButton.B, true);
        s.Frames(1);
        s.Input.Set(GamepadButton.B, false);
        s.Frames(2);
        Assert.False(shop.IsOpen);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.Equal(100, Constants.Coins);
    }
}
