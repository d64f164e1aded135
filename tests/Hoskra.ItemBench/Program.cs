using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

// Usage:
//   Hoskra.ItemBench time             scene load with 0 and 500 stored items, an add and a discard with 500 stored,
//                                     and whole frames of picking up and discarding the first of 500 as a player does
//   Hoskra.ItemBench seed DIR N [NAMES]
//                                     stores N placed items in front of each forest start point (for --bench --store DIR),
//                                     taking the templates in turn, or only those NAMES (comma-separated, e.g. Lantern,Barrel)
if (args.Length >= 1 && args[0] == "time") return Time();
if (args.Length is 3 or 4 && args[0] == "seed") return Seed(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), args.Length == 4 ? args[3] : null);
Console.Error.WriteLine("usage: Hoskra.ItemBench time | seed DIR N [NAMES]");
return 2;

// Each engine opens the store file itself and closes it when disposed, as a run of the game does.
static Engine NewEngine(string dir)
{
    var log = new DebugLog();
    var store = SettingsStore.Open(dir, log);
    if (!store.IsPersistent) throw new InvalidOperationException("the store in " + dir + " did not open as a file");
    var e = new Engine(new EngineOptions { Store = store, Log = log });
    GameScenes.RegisterAll(e);
    return e;
}

static void Write(SettingsStore store, IReadOnlyList<(int Prefab, Vector3 Pos, Vector3 Rot)> items)
{
    using var batch = store.BeginBatch();
    for (int i = 0; i < items.Count; i++)
    {
        store.SetInt(PrefKeys.ItemPrefabIndex(i, 0), items[i].Prefab);
        store.SetString(PrefKeys.ItemPosition(i, 0), VectorBlock.Write(items[i].Pos));
        store.SetString(PrefKeys.ItemRotation(i, 0), VectorBlock.Write(items[i].Rot));
    }
    store.SetInt(PrefKeys.ItemPrefabIndex(items.Count, 0), -1);
}

static void WriteTo(string dir, IReadOnlyList<(int Prefab, Vector3 Pos, Vector3 Rot)> items)
{
    using var log = new DebugLog();
    using var store = SettingsStore.Open(dir, log);
    Write(store, items);
}

static List<(int, Vector3, Vector3)> Grid(Vector3 start, Vector3 forward, int n, HeightField ground, int[]? templates = null)
{
    templates ??= Enumerable.Range(0, ItemsLayout.Items.Length).ToArray();
    var list = new List<(int, Vector3, Vector3)>();
    var right = new Vector3(forward.Z, 0, -forward.X);
    int cols = 25;
    for (int i = 0; i < n; i++)
    {
        float ahead = 5f + (i / cols) * 1.5f, side = ((i % cols) - cols / 2f) * 1.3f;
        var p = start + forward * ahead + right * side;
        p.Y = ground.SampleHeight(p.X, p.Z);
        list.Add((templates[i % templates.Length], p, new Vector3(0, (i * 37) % 360, 0)));
    }
    return list;
}

static double LoadMs(string dir)
{
    var e = NewEngine(dir);
    var sw = Stopwatch.StartNew();
    e.Scenes.LoadNow(GameScenes.GamePlay);
    e.Step(1f / 60f);
    double ms = sw.Elapsed.TotalMilliseconds;
    e.Dispose();
    return ms;
}

static int Time()
{
    var dir = Path.Combine(Path.GetTempPath(), "hoskra-itembench-" + Guid.NewGuid().ToString("N"));
    Directory.CreateDirectory(dir);
    try
    {
        var ground = TerrainBuilder.BuildHeightField();
        var start = ForestLayout.StartPoints[0];
        var items = Grid(new Vector3(start.X, 0, start.Y), Vector3.UnitZ, 500, ground);
        // Warm up: both shapes once, so compiling and first-use costs fall outside.
        LoadMs(dir);
        WriteTo(dir, items);
        LoadMs(dir);
        var empty = new List<double>();
        var full = new List<double>();
        for (int round = 0; round < 5; round++)
        {
            WriteTo(dir, Array.Empty<(int, Vector3, Vector3)>());
            empty.Add(LoadMs(dir));
            WriteTo(dir, items);
            full.Add(LoadMs(dir));
        }
        empty.Sort(); full.Sort();
        Console.WriteLine("load_ms_0_items=" + F(empty[2]) + " load_ms_500_items=" + F(full[2]) + " load_extra_ms=" + F(full[2] - empty[2]));

        // Adds and discards with 500 stored, through the registry as placing and discarding do.
        var e = NewEngine(dir);
        var store = e.Store!;
        e.Scenes.LoadNow(GameScenes.GamePlay);
        e.Step(1f / 60f);
        var holder = ItemHolder.instance!;
        var adds = new List<double>();
        var discards = new List<double>();
        // Which item holds which record, so the loop itself makes little garbage.
        var byRecord = new Dictionary<ItemHolder.ItemPrefData, item>(ReferenceEqualityComparer.Instance);
        foreach (var placed in e.FindObjectsOfType<item>()) if (placed.prefsData != null) byRecord[placed.prefsData] = placed;
        long discardBytes = long.MaxValue;
        int collectionsInDiscards = 0;
        // Enough rounds for the store's log to be folded back into the file a few times over.
        const int rounds = 201;
        for (int round = 0; round < rounds; round++)
        {
            var copy = holder.Items[round % holder.Items.Length]!.Instantiate(items[round % items.Count].Item2 + new Vector3(0, 0, -2));
            var it = copy.GetComponent<item>()!;
            var sw = Stopwatch.StartNew();
            it.PlaceItem(true);
            adds.Add(sw.Elapsed.TotalMilliseconds);
            byRecord[it.prefsData!] = it;
            // The first record goes: every record behind it moves down a slot.
            var first = byRecord[ItemHolder.itemPrefsData[0]];
            byRecord.Remove(first.prefsData!);
            // What a save makes for the collector: a collection inside a save is its worst case.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            sw.Restart();
            holder.RemoveItemsFromEnviroment(first.Transform);
            discards.Add(sw.Elapsed.TotalMilliseconds);
            discardBytes = Math.Min(discardBytes, GC.GetAllocatedBytesForCurrentThread() - bytes);
            collectionsInDiscards += GC.CollectionCount(0) - collections;
            e.Destroy(first.SceneObject);
            e.Step(1f / 60f);
            // Frames come a sixtieth of a second apart in play: the save's commit on the store's
            // own thread has that long before the next one.
            Thread.Sleep(16);
        }
        adds.Sort(); discards.Sort();
        Console.WriteLine("stored=" + ItemHolder.itemPrefsData.Count + " rounds=" + rounds
                          + " add_ms_p50=" + F(adds[rounds / 2]) + " add_ms_p99=" + F(adds[rounds * 99 / 100]) + " add_ms_max=" + F(adds[^1])
                          + " discard_first_ms_p50=" + F(discards[rounds / 2]) + " discard_first_ms_p99=" + F(discards[rounds * 99 / 100]) + " discard_first_ms_max=" + F(discards[^1])
                          + " discard_first_bytes=" + discardBytes + " collections_in_discards=" + collectionsInDiscards);
        DiscardFrames(e, byRecord);
        e.Dispose();
        return 0;
    }
    finally
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

// The player's way, a frame each as in play: use picks the first stored item up, the discard key
// throws it away (every record behind it moves down a slot), and a new one is bought and placed so
// the list stays at 500. Each frame is timed whole, the game's own step included, beside frames
// where nothing happens.
static void DiscardFrames(Engine e, Dictionary<ItemHolder.ItemPrefData, item> byRecord)
{
    const float dt = 1f / 60f;
    var control = PlaceItem.instance!;
    var holder = ItemHolder.instance!;
    var plain = new List<double>();
    var pickUps = new List<double>();
    var throws = new List<double>();
    const int rounds = 101;
    var sw = new Stopwatch();
    // A frame's time of the game thread, and the rest of the sixtieth of a second left to the others.
    void Frame(List<double>? into)
    {
        sw.Restart();
        e.Step(dt);
        into?.Add(sw.Elapsed.TotalMilliseconds);
        Thread.Sleep(16);
    }
    for (int round = 0; round < rounds; round++)
    {
        Frame(plain);

        var first = byRecord[ItemHolder.itemPrefsData[0]];
        sw.Restart();
        if (!control.TakeBack(first)) throw new InvalidOperationException("the first stored item could not be picked up");
        e.Step(dt);
        pickUps.Add(sw.Elapsed.TotalMilliseconds);
        Thread.Sleep(16);

        byRecord.Remove(first.prefsData!);
        sw.Restart();
        if (!control.DiscardITem()) throw new InvalidOperationException("the item picked up could not be discarded");
        e.Step(dt);
        throws.Add(sw.Elapsed.TotalMilliseconds);
        Thread.Sleep(16);

        var copy = holder.Items[round % holder.Items.Length]!.Instantiate(first.Transform.Position + new Vector3(0, 0, 1));
        var it = copy.GetComponent<item>()!;
        it.PlaceItem(true);
        byRecord[it.prefsData!] = it;
        Frame(null);
    }
    plain.Sort(); pickUps.Sort(); throws.Sort();
    Console.WriteLine("stored=" + ItemHolder.itemPrefsData.Count + " rounds=" + rounds
                      + " frame_ms_p50=" + F(plain[rounds / 2]) + " frame_ms_max=" + F(plain[^1])
                      + " pick_up_frame_ms_p50=" + F(pickUps[rounds / 2]) + " pick_up_frame_ms_max=" + F(pickUps[^1])
                      + " discard_frame_ms_p50=" + F(throws[rounds / 2]) + " discard_frame_ms_p99=" + F(throws[rounds * 99 / 100]) + " discard_frame_ms_max=" + F(throws[^1]));
}

static int Seed(string dir, int perStart, string? names)
{
    int[]? templates = null;
    if (names != null)
    {
        templates = names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(n => Array.FindIndex(ItemsLayout.Items, it => string.Equals(it.Name, n, StringComparison.OrdinalIgnoreCase))).ToArray();
        if (templates.Length == 0 || templates.Contains(-1))
        {
            Console.Error.WriteLine("unknown item in " + names + "; the items are " + string.Join(",", ItemsLayout.Items.Select(it => it.Name)));
            return 2;
        }
    }
    Directory.CreateDirectory(dir);
    using var log = new DebugLog();
    using var store = SettingsStore.Open(dir, log);
    var ground = TerrainBuilder.BuildHeightField();
    var all = new List<(int, Vector3, Vector3)>();
    for (int s = 0; s < 3; s++)
    {
        var p = ForestLayout.StartPoints[s];
        // Start points are (x, z, yaw); the player looks along the yaw.
        float yaw = p.Z * GameMath.Deg2Rad;
        all.AddRange(Grid(new Vector3(p.X, 0, p.Y), new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)), perStart, ground, templates));
    }
    Write(store, all);
    Console.WriteLine("seeded " + all.Count + " items in " + dir);
    return 0;
}

static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
