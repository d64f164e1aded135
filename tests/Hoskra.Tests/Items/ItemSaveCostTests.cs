using System.Numerics;
using Hoskra.Game;
using Hoskra.Tests.Storage;

namespace Hoskra.Tests.Items;

public class ItemSaveCostTests
{
    [Fact]
    public void Moving_every_record_down_a_slot_makes_next_to_no_garbage()
    {
        using var tmp = new TempStoreDir();
        using var store = tmp.Open();
        var s = ItemScene.Load(store);
        const int count = 100;
        for (int i = 0; i < count; i++)
        {
            var copy = s.Holder.Items[i % s.Holder.Items.Length]!.Instantiate(new Vector3(i * 0.5f, 0, 5));
            copy.GetComponent<item>()!.PlaceItem(true);
        }
        var items = s.Engine.FindObjectsOfType<item>().ToList();

        // The first record is taken out and its item put back at the end: every slot changes.
        void Round()
        {
            var first = items.First(it => ReferenceEquals(it.prefsData, ItemHolder.itemPrefsData[0]));
            s.Holder.RemoveItemsFromEnviroment(first.Transform);
            s.Holder.AddItemsInEnviroment(first.index, first.Transform);
        }
        Round();
        long bytes = AllocationProbe.LeastPerRound(Round);
        Assert.Equal(count, ItemHolder.itemPrefsData.Count);
        Assert.Equal(count, s.Status("itemsStored"));
        // The list is written on the store's own thread: it lands whole once that is done.
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.False(store.HasPendingWrites);
        // A new record with its two texts; the keys of every slot are made once, and so is each record's text.
        Assert.True(bytes < 2048, "a save of " + count + " moved records allocated " + bytes + " bytes");
        s.Engine.Dispose();
    }
}
