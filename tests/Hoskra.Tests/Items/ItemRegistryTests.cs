/*
 * Checks the list of placed items kept in the settings store. Each slot holds a template index, a
 * position and a rotation, and a slot with index -1 ends the list. ItemScene's PrefabAt,
 * PositionAt and RotationAt read level 0's slots straight from the store, while Reload rebuilds
 * the scene from it, so a test can see both what was written and what a load makes of it.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Items;

public class ItemRegistryTests
{
    private static readonly Vector3 A = new(2, 0, 3), B = new(4, 0, 3), C = new(6, 0, 3);

    [Fact]
    public void A_fresh_store_loads_no_items()
    {
        var s = ItemScene.Load();
        Assert.Empty(ItemHolder.itemPrefsData);
        Assert.Equal(0, s.Status("itemsPlaced"));
        Assert.Equal(0, s.Status("itemsStored"));
    }

    [Fact]
    public void Place_place_place_then_discarding_the_first_leaves_two_records_and_the_end_mark()
    {
        var s = ItemScene.Load();
        Constants.Coins = 1000;
        var first = s.PlaceAt(0, A);
        s.PlaceAt(1, B);
        s.PlaceAt(2, C);
        Assert.Equal(new[] { 0, 1, 2, -1 }, Enumerable.Range(0, 4).Select(s.PrefabAt));

        // The first placed item, taken up again with the use action, then discarded.
        Assert.True(s.Control.TakeBack(first));
        Assert.True(s.Control.DiscardITem());
        s.Frames(1);

        // The records behind the discarded one move down a slot: B's from 1 to 0, C's from 2 to 1.
        // The end mark then takes slot 2.
        Assert.Equal(new[] { 1, 2, -1 }, Enumerable.Range(0, 3).Select(s.PrefabAt));
        // The end mark's vectors are written as zero, so nothing of C's old record is left in slot
        // 2.
        Assert.Equal(VectorBlock.Write(Vector3.Zero), s.PositionAt(2));
        Assert.Equal(VectorBlock.Write(Vector3.Zero), s.RotationAt(2));
        Assert.Equal(VectorBlock.Write(B), s.PositionAt(0));
        // Slot 3 still holds the old end mark; nothing reads past slot 2.
        Assert.Equal(-1, s.PrefabAt(3));

        s.Reload();
        Assert.Equal(2, s.Status("itemsPlaced"));
        Assert.Equal(2, s.Status("itemsStored"));
        var placed = s.Engine.FindObjectsOfType<item>().Where(i => i.IsPlaced).Select(i => i.Transform.Position).ToList();
        Assert.Contains(placed, p => Vector3.Distance(p, B) < 0.01f);
        Assert.Contains(placed, p => Vector3.Distance(p, C) < 0.01f);
    }

    [Fact]
    public void A_second_place_press_stores_nothing_more_and_the_place_button_is_gone_after_placing()
    {
        var s = ItemScene.Load();
        var it = s.PlaceAt(0, A);
        Assert.False(s.Items.Shop.BarPlace.ActiveSelf);
        Assert.False(s.Control.PlaceItemInEnv());
        // Goes past the controller to the item itself, which also must not add a second record
        // once it is placed.
        it.PlaceItem(true);
        Assert.Single(ItemHolder.itemPrefsData);
        Assert.Equal(-1, s.PrefabAt(1));
        s.Reload();
        Assert.Equal(1, s.Status("itemsPlaced"));
    }

    [Fact]
    public void Discarding_a_placed_item_removes_its_record_so_it_does_not_come_back()
    {
        var s = ItemScene.Load();
        s.PlaceAt(0, A);
        // Works without TakeBack, because the controller still controls the item it has just
        // placed.
        Assert.True(s.Control.DiscardITem());
        s.Frames(1);
        Assert.Equal(-1, s.PrefabAt(0));
        s.Reload();
        Assert.Equal(0, s.Status("itemsPlaced"));
        Assert.Equal(0, s.Status("itemsStored"));
    }

    [Fact]
    public void Moving_a_placed_item_keeps_its_slot_and_its_record_stays_while_it_is_carried()
    {
        var s = ItemScene.Load();
        var first = s.PlaceAt(0, A);
        s.PlaceAt(1, B);
        // Buying the second item moved control to it, so the first has to be taken back before it
        // can be moved.
        Assert.True(s.Control.TakeBack(first));
        Assert.False(first.IsPlaced);
        // Carried, not yet set down: quitting now keeps it where it stood.
        Assert.Equal(VectorBlock.Write(A), s.PositionAt(0));
        s.Aim(C);
        Assert.True(s.Control.PlaceItemInEnv());
        // Setting it down at C rewrites slot 0 in place; had the record been removed and added
        // again, the slots would read 1, 0, -1.
        Assert.Equal(new[] { 0, 1, -1 }, Enumerable.Range(0, 3).Select(s.PrefabAt));
        Assert.Equal(VectorBlock.Write(C), s.PositionAt(0));
    }

    /// <summary>
    /// The columns are template index, position, rotation and the start of the log line. Each row
    /// spoils one field and keeps the other two good, so the line can name the exact key. Public
    /// and static so that MemberData can find it.
    /// </summary>
    public static TheoryData<string, string?, string?, string> BadRecords()
    {
        string good = VectorBlock.Write(new Vector3(1, 0, 1));
        return new()
        {
            { "99", good, good, "itemDataIndex_0_level0PrefabIndex holds template 99" },
            { "-5", good, good, "itemDataIndex_0_level0PrefabIndex holds template -5" },
            { "0", "@@not base64@@", good, "Corrupt preference file for itemDataIndex_0_level0position" },
            { "0", Convert.ToBase64String(new byte[10]), good, "Corrupt preference file for itemDataIndex_0_level0position" },
            { "0", good, VectorBlockTests.B(1, 1, 2, 3), "itemDataIndex_0_level0rotation is not a Float array" },
            { "0", good, VectorBlockTests.B(0, 1, 2), "itemDataIndex_0_level0rotation holds fewer than three floats" },
            { "0", VectorBlockTests.B(0, 1, float.NaN, 1), good, "itemDataIndex_0_level0position holds a float that is not a finite number" },
        };
    }

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_bad_record_is_logged_not_placed_and_written_back_unchanged_in_its_place(string prefab, string? position, string? rotation, string line)
    {
        var store = SettingsStore.InMemory(new DebugLog());
        string good = VectorBlock.Write(new Vector3(5, 0, 5));
        store.SetInt(PrefKeys.ItemPrefabIndex(0, 0), int.Parse(prefab));
        if (position != null) store.SetString(PrefKeys.ItemPosition(0, 0), position);
        if (rotation != null) store.SetString(PrefKeys.ItemRotation(0, 0), rotation);
        // A good record behind the bad one shows that the load goes on past a bad slot; the -1 in
        // slot 2 ends the list.
        store.SetInt(PrefKeys.ItemPrefabIndex(1, 0), 1);
        store.SetString(PrefKeys.ItemPosition(1, 0), good);
        store.SetString(PrefKeys.ItemRotation(1, 0), VectorBlock.Write(Vector3.Zero));
        store.SetInt(PrefKeys.ItemPrefabIndex(2, 0), -1);

        var s = ItemScene.Load(store);
        Constants.Coins = 1000;
        Assert.Contains(s.Engine.Log.Entries, e => e.Text.StartsWith(line, StringComparison.Ordinal));
        // Placed counts the items standing in the scene and stored counts the records kept, so the
        // bad record shows only in the second.
        Assert.Equal(1, s.Status("itemsPlaced"));
        Assert.Equal(2, s.Status("itemsStored"));

        // The next save (a new item) keeps the bad record as it was stored, in its slot.
        s.PlaceAt(2, A);
        Assert.Equal(int.Parse(prefab), s.PrefabAt(0));
        Assert.Equal(position, s.PositionAt(0));
        Assert.Equal(rotation, s.RotationAt(0));
        Assert.Equal(1, s.PrefabAt(1));
        Assert.Equal(2, s.PrefabAt(2));
        Assert.Equal(-1, s.PrefabAt(3));
        Assert.Equal(3, s.Status("itemsStored"));
    }

    [Fact]
    public void A_level_has_its_own_list()
    {
        var s = ItemScene.Load();
        s.PlaceAt(0, A);
        // The keys take a slot and a level, and GetPrefs picks the level from the manager's
        // curentLevel, so slot 0 gives 3 at level 1 and 0 at level 0.
        s.R.Manager.curentLevel = 1;
        s.Engine.Store.SetInt(PrefKeys.ItemPrefabIndex(0, 1), 3);
        s.Engine.Store.SetString(PrefKeys.ItemPosition(0, 1), VectorBlock.Write(B));
        Assert.Equal(3, ItemHolder.ItemPrefData.GetPrefs(0)!.PrefabIndex);
        s.R.Manager.curentLevel = 0;
        Assert.Equal(0, ItemHolder.ItemPrefData.GetPrefs(0)!.PrefabIndex);
    }
}
