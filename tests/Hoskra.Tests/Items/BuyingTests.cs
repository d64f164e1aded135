/*
 * Checks the rules for buying an item: what is charged, when a purchase is refused, and what can
 * be done with the item held. Each test loads a fresh ItemScene, which starts with 100 coins, and
 * drives the PlaceItem controller directly or through the scene's Buy, which chooses a shop entry
 * first. Coins sit in the static Constants.Coins, so a test that needs another sum sets it after
 * the load.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Items;

public class BuyingTests
{
    /// <summary>
    /// With Aim's default distance of 3 m this puts the player at the origin, facing +Z.
    /// </summary>
    private static readonly Vector3 Ahead = new(0, 0, 3);

    /// <summary>
    /// The price is met at exactly 100 against 100. A price of -5 still buys, but is charged as
    /// nothing: 50 coins stay 50, not 55.
    /// </summary>
    [Theory]
    // coins, price, bought, coins after
    [InlineData(100, 100, true, 0)]
    [InlineData(99, 100, false, 99)]
    [InlineData(0, 0, true, 0)]
    [InlineData(50, 0, true, 50)]
    [InlineData(50, -5, true, 50)]
    public void Buying_takes_the_price_only_when_the_coins_cover_it(int coins, int price, bool bought, int after)
    {
        var s = ItemScene.Load();
        Constants.Coins = coins;
        s.Aim(Ahead);
        var template = s.Holder.Items[0];
        s.Control.SetItemToPlace(template, false, price);
        Assert.Equal(bought, s.Control.BuyandSpawnItem());
        Assert.Equal(after, Constants.Coins);
        Assert.Equal(bought, s.Control.HoldsUnplaced);
    }

    [Fact]
    public void A_free_entry_reads_Free_and_its_buy_button_reads_Buy_0()
    {
        var s = ItemScene.Load();
        // Found by price, which relies on the shop listing its entries in the order of
        // ItemsLayout.Items.
        int bones = Array.FindIndex(ItemsLayout.Items, i => i.Price == 0);
        var entry = s.Items.Shop.Shop.entries[bones];
        Assert.Equal("Free", entry.text!.Text);
        s.Items.Shop.Shop.Choose(entry);
        var buy = s.R.Ui.btnBuyItemToPlace!;
        Assert.True(buy.ActiveSelf);
        Assert.Equal("Buy : 0", buy.Transform.GetChild(0).SceneObject.GetComponent<UIText>()!.Text);
        Assert.Equal(100, Constants.Coins);
    }

    [Fact]
    public void Buying_with_nothing_chosen_or_while_an_unplaced_item_is_held_takes_nothing()
    {
        var s = ItemScene.Load();
        s.Aim(Ahead);
        Assert.False(s.Control.BuyandSpawnItem());
        Assert.Equal(100, Constants.Coins);

        Assert.True(s.Buy(1));
        int coins = Constants.Coins;
        var held = s.Control.spawnedItem;
        Assert.False(s.Buy(1));
        Assert.Equal(coins, Constants.Coins);
        Assert.Same(held, s.Control.spawnedItem);
        Assert.Single(s.Engine.FindObjectsOfType<item>());
    }

    [Fact]
    public void A_template_that_is_not_an_item_is_never_charged()
    {
        var s = ItemScene.Load();
        s.Control.SetItemToPlace(s.Engine.CreateTemplate("Rock"), false, 30);
        // The 100 coins would cover the price of 30, so the refusal comes from the template.
        Assert.False(s.Control.BuyandSpawnItem());
        Assert.Equal(100, Constants.Coins);
    }

    [Fact]
    public void Rotate_place_and_discard_with_nothing_held_do_nothing()
    {
        var s = ItemScene.Load();
        s.Control.RotateItem(45);
        s.Control.TiltItem(90);
        Assert.False(s.Control.PlaceItemInEnv());
        Assert.False(s.Control.DiscardITem());
        Assert.Empty(ItemHolder.itemPrefsData);
        Assert.Empty(s.Engine.FindObjectsOfType<item>());
    }

    [Fact]
    public void A_discard_right_after_buying_gives_no_coins_back()
    {
        var s = ItemScene.Load();
        s.Aim(Ahead);
        Assert.True(s.Buy(0));
        int after = Constants.Coins;
        Assert.True(after < 100);
        Assert.True(s.Control.DiscardITem());
        s.Frames(1);
        Assert.Equal(after, Constants.Coins);
        Assert.Empty(s.Engine.FindObjectsOfType<item>());
        Assert.Empty(ItemHolder.itemPrefsData);
    }

    [Fact]
    public void Four_quarter_turns_bring_an_item_back_and_the_tilt_turns_about_x()
    {
        var s = ItemScene.Load();
        s.Aim(Ahead);
        Assert.True(s.Buy(0));
        var t = s.Control.Controlled!.Transform;
        var start = t.Rotation;
        for (int i = 0; i < 4; i++) s.Control.RotateItem(90);
        // A full turn can end on the negated quaternion, which is the same rotation, so the dot
        // product may be near -1 and its size is compared.
        Assert.True(MathF.Abs(Quaternion.Dot(start, t.Rotation)) > 0.9999f);
        s.Control.TiltItem(90);
        Assert.Equal(0f, Vector3.Dot(t.Up, Vector3.UnitY), 3);
    }
}
