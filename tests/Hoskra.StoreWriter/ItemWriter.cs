using System.Globalization;
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.StoreWriter;

/// <summary>
/// Usage: Hoskra.StoreWriter items DIR START. Opens the store in DIR in an engine whose scene has
/// the item registry (four templates), which loads the stored list, then for every round n from
/// START + 1 on places an item or discards the first one, as the game does, printing "w n" before
/// and n once the round's save is in the file. Runs until killed.
/// </summary>
public static class ItemWriter
{
    public const int Templates = 4, MostItems = 12;

    /// <summary>What round n does to the list of the rounds whose items are placed; the crash test replays it.</summary>
    public static bool Discards(int count, int n) => count >= MostItems || (n % 3 == 2 && count > 0);

    public static Vector3 Position(int n) => new(n, n * 0.5f, -n);
    public static Vector3 Rotation(int n) => new(0, n % 360, 0);

    public static int Run(string dir, string start)
    {
        int n = int.Parse(start, CultureInfo.InvariantCulture);
        using var log = new DebugLog(echoToConsole: true);
        using var store = SettingsStore.Open(dir, log);
        if (!store.IsPersistent) return 3;
        using var engine = new Engine(new EngineOptions { Store = store, Log = log });
        ItemHolder holder = null!;
        engine.LoadScene("Items", e =>
        {
            var templates = new SceneObject?[Templates];
            for (int i = 0; i < Templates; i++)
            {
                var t = e.CreateTemplate("Item" + i);
                t.AddComponent<item>();
                templates[i] = t;
            }
            holder = e.CreateObject("ItemHolder").AddComponent(new ItemHolder { Items = templates });
            // Placing registers through the manager, as in the game.
            e.CreateObject("GameManager").AddComponent(new GameManager { itemHolder = holder });
        });
        engine.Step(1f / 60f);
        Console.Out.WriteLine("ready " + n.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            n++;
            Console.Out.WriteLine("w " + n.ToString(CultureInfo.InvariantCulture));
            if (Discards(ItemHolder.itemPrefsData.Count, n))
            {
                var first = ItemHolder.itemPrefsData[0];
                var it = engine.FindObjectsOfType<item>().First(i => ReferenceEquals(i.prefsData, first));
                holder.RemoveItemsFromEnviroment(it.Transform);
                engine.Destroy(it.SceneObject);
            }
            else
            {
                var copy = holder.Items[n % Templates]!.Instantiate(Position(n));
                copy.Transform.EulerAngles = Rotation(n);
                copy.GetComponent<item>()!.PlaceItem(true);
            }
            engine.Step(1f / 60f);
            if (!store.HasPendingWrites) Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
        }
    }
}
