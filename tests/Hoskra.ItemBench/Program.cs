using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

// Usage:
//   Hoskra.ItemBench time             scene load with 0 and 500 stored items (at once, and in stages as play loads it),
//                                     an add and a discard with 500 stored, and whole frames of picking up, discarding
//                                     and placing as a player does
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

// The load as play does it: the scene built a piece a frame behind a loading screen, then woken
// in a frame of its own, where the stored items are made. Whole frames are timed until the first
// frame after the wake: the sum of the building frames, the wake frame and the first frame of play.
static (double Building, double Wake, double First) StagedLoadMs(string dir)
{
    var e = NewEngine(dir);
    var op = e.Scenes.LoadSceneAsync(GameScenes.GamePlay) ?? throw new InvalidOperationException("the gameplay scene did not start loading");
    double building = 0, wake = 0;
    for (int frame = 0; ; frame++)
    {
        if (frame > 10_000) throw new InvalidOperationException("the gameplay scene never finished loading");
        var sw = Stopwatch.StartNew();
        e.Step(1f / 60f);
        double ms = sw.Elapsed.TotalMilliseconds;
        if (!op.IsDone) { building += ms; continue; }
        wake = ms;
        break;
    }
    var first = Stopwatch.StartNew();
    e.Step(1f / 60f);
    double firstMs = first.Elapsed.TotalMilliseconds;
    e.Dispose();
    return (building, wake, firstMs);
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

        // The same in stages, alternated; the median of each figure.
        var staged0 = new List<(double Building, double Wake, double First)>();
        var staged500 = new List<(double Building, double Wake, double First)>();
        for (int round = 0; round < 5; round++)
        {
            WriteTo(dir, Array.Empty<(int, Vector3, Vector3)>());
            staged0.Add(StagedLoadMs(dir));
            WriteTo(dir, items);
            staged500.Add(StagedLoadMs(dir));
        }
        static double Median(IEnumerable<double> v) { var a = v.ToArray(); Array.Sort(a); return a[a.Length / 2]; }
        double b0 = Median(staged0.Select(x => x.Building)), b5 = Median(staged500.Select(x => x.Building));
        double w0 = Median(staged0.Select(x => x.Wake)), w5 = Median(staged500.Select(x => x.Wake));
        double f0 = Median(staged0.Select(x => x.First)), f5 = Median(staged500.Select(x => x.First));
        double t0 = Median(staged0.Select(x => x.Building + x.Wake + x.First)), t5 = Median(staged500.Select(x => x.Building + x.Wake + x.First));
        Console.WriteLine("staged_building_ms_0_items=" + F(b0) + " staged_building_ms_500_items=" + F(b5)
                          + " wake_frame_ms_0_items=" + F(w0) + " wake_frame_ms_500_items=" + F(w5)
                          + " first_frame_ms_0_items=" + F(f0) + " first_frame_ms_500_items=" + F(f5)
                          + " staged_load_extra_ms=" + F(t5 - t0));

        // Adds and discards with 500 stored, through the registry as placing and discarding do.
        var e = NewEngine(dir);
        var store = e.Store!;
        e.Scenes.LoadNow(GameScenes.GamePlay);
        e.Step(1f / 60f);
        var holder = ItemHolder.instance!;
        var adds = new FrameTimes();
        var discards = new FrameTimes();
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
            double cpu = ThreadClock.Ms();
            it.PlaceItem(true);
            adds.Add(sw.Elapsed.TotalMilliseconds, ThreadClock.Ms() - cpu);
            byRecord[it.prefsData!] = it;
            // The first record goes: every record behind it moves down a slot.
            var first = byRecord[ItemHolder.itemPrefsData[0]];
            byRecord.Remove(first.prefsData!);
            // What a save makes for the collector: a collection inside a save is its worst case.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            sw.Restart();
            cpu = ThreadClock.Ms();
            holder.RemoveItemsFromEnviroment(first.Transform);
            discards.Add(sw.Elapsed.TotalMilliseconds, ThreadClock.Ms() - cpu);
            discardBytes = Math.Min(discardBytes, GC.GetAllocatedBytesForCurrentThread() - bytes);
            collectionsInDiscards += GC.CollectionCount(0) - collections;
            e.Destroy(first.SceneObject);
            e.Step(1f / 60f);
            // Frames come a sixtieth of a second apart in play: the save's commit on the store's
            // own thread has that long before the next one.
            Thread.Sleep(16);
        }
        Console.WriteLine("stored=" + ItemHolder.itemPrefsData.Count + " rounds=" + rounds + " " + adds.Report("add") + " " + discards.Report("discard_first")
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
// throws it away (every record behind it moves down a slot), and a new one is bought and, a frame
// later, placed so the list stays at 500. Each frame is timed whole, the game's own step included,
// beside frames where nothing happens: on the wall clock, and in the game thread's own processor
// time, which leaves out the waits for a core that a busy machine adds.
static void DiscardFrames(Engine e, Dictionary<ItemHolder.ItemPrefData, item> byRecord)
{
    const float dt = 1f / 60f;
    var control = PlaceItem.instance!;
    var holder = ItemHolder.instance!;
    var plain = new FrameTimes();
    var pickUps = new FrameTimes();
    var throws = new FrameTimes();
    var places = new FrameTimes();
    const int rounds = 101;
    // One frame of the game thread with what the player did in it, then the rest of the sixtieth of
    // a second left to the others.
    void Frame(FrameTimes? into, Action? act = null)
    {
        var sw = Stopwatch.StartNew();
        double cpu = ThreadClock.Ms();
        act?.Invoke();
        e.Step(dt);
        into?.Add(sw.Elapsed.TotalMilliseconds, ThreadClock.Ms() - cpu);
        Thread.Sleep(16);
    }
    for (int round = 0; round < rounds; round++)
    {
        Frame(plain);

        var first = byRecord[ItemHolder.itemPrefsData[0]];
        Frame(pickUps, () =>
        {
            if (!control.TakeBack(first)) throw new InvalidOperationException("the first stored item could not be picked up");
        });

        byRecord.Remove(first.prefsData!);
        Frame(throws, () =>
        {
            if (!control.DiscardITem()) throw new InvalidOperationException("the item picked up could not be discarded");
        });

        // A new one bought (a frame of its own), then set down where it stands.
        var it = holder.Items[round % holder.Items.Length]!.Instantiate(first.Transform.Position + new Vector3(0, 0, 1)).GetComponent<item>()!;
        Frame(null);
        Frame(places, () => it.PlaceItem(true));
        byRecord[it.prefsData!] = it;
        Frame(null);
    }
    Console.WriteLine("stored=" + ItemHolder.itemPrefsData.Count + " rounds=" + rounds + " " + plain.Report("frame") + " " + pickUps.Report("pick_up_frame"));
    Console.WriteLine(throws.Report("discard_frame") + " " + places.Report("place_frame"));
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
