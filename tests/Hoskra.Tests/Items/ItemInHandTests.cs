/*
 * Checks that an item bought but not yet placed survives a scene reload and a restart of the game.
 * The purchase is kept in the settings store under PrefKeys.ItemInHand as the item's index, and a
 * load puts that item back in hand without charging for it. Placing or discarding it ends this, so
 * a later load gives nothing back in hand.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Storage;

namespace Hoskra.Tests.Items;

public class ItemInHandTests
{
    private static readonly Vector3 Ahead = new(0, 0, 3);
    private const int Entry = 2;

    [Theory]
    // what the player does with the bought item before the scene loads again: nothing, place it, discard it
    [InlineData("nothing", true, 0)]
    [InlineData("place", false, 1)]
    [InlineData("discard", false, 0)]
    public void A_bought_item_not_yet_placed_comes_back_in_hand_at_the_next_load_and_is_not_charged_again(string before, bool inHand, int placed)
    {
        var s = ItemScene.Load();
        s.Aim(Ahead);
        Assert.True(s.Buy(Entry));
        int coins = Constants.Coins;
        Assert.True(coins < Constants.defaultCoins);
        if (before == "place") Assert.True(s.Control.PlaceItemInEnv());
        if (before == "discard") Assert.True(s.Control.DiscardITem());
        s.Frames(1);

        s.Reload();
        Assert.Equal(inHand, s.Control.HoldsUnplaced);
        Assert.Equal(coins, Constants.Coins);
        Assert.Equal(placed, s.Status("itemsPlaced"));
        // The placed items plus the one in hand: 0 + 1 after nothing, 1 + 0 after placing, 0 + 0
        // after discarding.
        Assert.Equal(placed + (inHand ? 1 : 0), s.Engine.FindObjectsOfType<item>().Count());
        if (inHand) Assert.Equal(Entry, s.Control.Controlled!.index);

        // What came back places like a bought item, once, and is then in hand no more.
        if (!inHand) return;
        s.Aim(Ahead);
        Assert.True(s.Control.PlaceItemInEnv());
        s.Frames(1);
        s.Reload();
        Assert.False(s.Control.HoldsUnplaced);
        Assert.Equal(1, s.Status("itemsPlaced"));
        Assert.Equal(1, s.Status("itemsStored"));
        Assert.Equal(coins, Constants.Coins);
    }

    [Fact]
    public void An_item_in_hand_outlasts_quitting_and_starting_again()
    {
        using var tmp = new TempStoreDir();
        var store = tmp.Open();
        var s = ItemScene.Load(store);
        s.Aim(Ahead);
        Assert.True(s.Buy(Entry));
        int coins = Constants.Coins;
        // The engine goes before the store it uses, and the store is closed before the same
        // directory is opened again, as a new run would do.
        s.Engine.Dispose();
        store.Dispose();

        using var again = tmp.Open();
        var t = ItemScene.Load(again);
        Assert.True(t.Control.HoldsUnplaced);
        Assert.Equal(Entry, t.Control.Controlled!.index);
        Assert.Equal(coins, Constants.Coins);
        t.Engine.Dispose();
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-7)]
    public void A_stored_item_in_hand_that_names_no_item_is_logged_kept_and_written_over_by_the_next_purchase(int stored)
    {
        var store = SettingsStore.InMemory(new DebugLog());
        // Written before the scene is built, since the load is what reads it.
        store.SetInt(PrefKeys.ItemInHand, stored);
        var s = ItemScene.Load(store);
        Assert.False(s.Control.HoldsUnplaced);
        Assert.Contains(s.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(PrefKeys.ItemInHand + " holds " + stored, StringComparison.Ordinal));
        // The odd default tells a key that was removed from one that still holds the bad value.
        Assert.Equal(stored, store.GetInt(PrefKeys.ItemInHand, int.MinValue));

        s.Aim(Ahead);
        Assert.True(s.Buy(Entry));
        Assert.Equal(Entry, store.GetInt(PrefKeys.ItemInHand, int.MinValue));
    }
}
