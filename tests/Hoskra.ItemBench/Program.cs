using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

// Usage:
//   Hoskra.ItemBench time             scene load with 0 and 500 stored items, and an add and a discard with 500 stored
//   Hoskra.ItemBench seed DIR N       stores N placed items in front of each forest start point (for --bench --store DIR)
if (args.Length >= 1 && args[0] == "time") return Time();
if (args.Length == 3 && args[0] == "seed") return Seed(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
Console.Error.WriteLine("usage: Hoskra.ItemBench time | seed DIR N");
return 2;

static Engine NewEngine(SettingsStore store)
{
    var e = new Engine(new EngineOptions { Store = store, Log = new DebugLog() });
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

static List<(int, Vector3, Vector3)> Grid(Vector3 start, Vector3 forward, int n, HeightField ground)
{
    var list = new List<(int, Vector3, Vector3)>();
    var right = new Vector3(forward.Z, 0, -forward.X);
    int cols = 25;
    for (int i = 0; i < n; i++)
    {
        float ahead = 5f + (i / cols) * 1.5f, side = ((i % cols) - cols / 2f) * 1.3f;
        var p = start + forward * ahead + right * side;
        p.Y = ground.SampleHeight(p.X, p.Z);
        list.Add((i % ItemsLayout.Items.Length, p, new Vector3(0, (i * 37) % 360, 0)));
    }
    return list;
}

static double LoadMs(SettingsStore store)
{
    var e = NewEngine(store);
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
        using var log = new DebugLog();
        using var store = SettingsStore.Open(dir, log);
        var ground = TerrainBuilder.BuildHeightField();
        var start = ForestLayout.StartPoints[0];
        var items = Grid(new Vector3(start.X, 0, start.Y), Vector3.UnitZ, 500, ground);
        // Warm up: both shapes once, so compiling and first-use costs fall outside.
        LoadMs(store);
        Write(store, items);
        LoadMs(store);
        var empty = new List<double>();
        var full = new List<double>();
        for (int round = 0; round < 5; round++)
        {
            Write(store, Array.Empty<(int, Vector3, Vector3)>());
            empty.Add(LoadMs(store));
            Write(store, items);
            full.Add(LoadMs(store));
        }
        empty.Sort(); full.Sort();
        Console.WriteLine("load_ms_0_items=" + F(empty[2]) + " load_ms_500_items=" + F(full[2]) + " load_extra_ms=" + F(full[2] - empty[2]));

        // Adds and discards with 500 stored, through the registry as placing and discarding do.
        var e = NewEngine(store);
        e.Scenes.LoadNow(GameScenes.GamePlay);
        e.Step(1f / 60f);
        var holder = ItemHolder.instance!;
        var adds = new List<double>();
        var discards = new List<double>();
        for (int round = 0; round < 21; round++)
        {
            var copy = holder.Items[round % holder.Items.Length]!.Instantiate(items[round].Item2 + new Vector3(0, 0, -2));
            var it = copy.GetComponent<item>()!;
            var sw = Stopwatch.StartNew();
            it.PlaceItem(true);
            adds.Add(sw.Elapsed.TotalMilliseconds);
            // The first record goes: every record behind it moves down a slot.
            var first = Array.Find(e.FindObjectsOfType<item>().ToArray(), i => ReferenceEquals(i.prefsData, ItemHolder.itemPrefsData[0]))!;
            sw.Restart();
            holder.RemoveItemsFromEnviroment(first.Transform);
            discards.Add(sw.Elapsed.TotalMilliseconds);
            e.Destroy(first.SceneObject);
            e.Step(1f / 60f);
        }
        Console.WriteLine("adds: " + string.Join(" ", adds.Select(F)) + "\ndiscards: " + string.Join(" ", discards.Select(F)));
        adds.Sort(); discards.Sort();
        Console.WriteLine("stored=" + ItemHolder.itemPrefsData.Count + " add_ms_p50=" + F(adds[10]) + " add_ms_max=" + F(adds[^1])
                          + " discard_first_ms_p50=" + F(discards[10]) + " discard_first_ms_max=" + F(discards[^1]));
        e.Dispose();
        return 0;
    }
    finally
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

static int Seed(string dir, int perStart)
{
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
        all.AddRange(Grid(new Vector3(p.X, 0, p.Y), new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)), perStart, ground));
    }
    Write(store, all);
    Console.WriteLine("seeded " + all.Count + " items in " + dir);
    return 0;
}

static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
