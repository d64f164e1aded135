using System.Globalization;
using Hoskra.Platform;

namespace Hoskra.StoreWriter;

/// <summary>
/// Usage: Hoskra.StoreWriter DIR START (or hold FILE SECONDS, or items DIR START: see ItemWriter). Opens the store in DIR and, for every round n from START + 1
/// on, writes a fixed pattern of keys (one batch among them) ending with "seq" = n, then prints n once all of that round's
/// writes have returned. Runs until killed. Store errors go to stderr.
/// </summary>
internal static class Program
{
    public const int EraseEvery = 40;

    private static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "hold") return Hold(args[1], args[2]);
        if (args.Length == 3 && args[0] == "items") return ItemWriter.Run(args[1], args[2]);
        bool contended = args.Length == 3 && args[2] == "contended";
        if ((args.Length != 2 && !contended) || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            Console.Error.WriteLine("usage: Hoskra.StoreWriter DIR START [contended]");
            return 2;
        }
        using var log = new DebugLog(echoToConsole: true);
        using var store = SettingsStore.Open(args[0], log);
        if (!store.IsPersistent) return 3;
        if (contended) StartContender(store.FilePath!);
        Console.Out.WriteLine("ready " + n.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            n++;
            // "w n" before round n begins, so the test knows the newest round that can be on disk.
            Console.Out.WriteLine("w " + n.ToString(CultureInfo.InvariantCulture));
            WriteRound(store, n);
            // Under contention a round may still wait in memory; it is reported once it is on disk.
            store.Pump();
            if (!store.HasPendingWrites) Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A second connection that keeps taking the file's write lock for a moment, so writes queue and land in bursts.</summary>
    private static void StartContender(string file)
    {
        var t = new Thread(() =>
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file + ";Pooling=False");
            c.Open();
            using var begin = c.CreateCommand();
            begin.CommandText = "BEGIN EXCLUSIVE;";
            using var end = c.CreateCommand();
            end.CommandText = "ROLLBACK;";
            while (true)
            {
                begin.ExecuteNonQuery();
                Thread.Sleep(3);
                end.ExecuteNonQuery();
                Thread.Sleep(2);
            }
        }) { IsBackground = true };
        t.Start();
    }

    /// <summary>
    /// Usage: Hoskra.StoreWriter hold FILE SECONDS. Holds FILE's write lock (BEGIN EXCLUSIVE, as a
    /// sqlite shell would) for SECONDS, printing "held" once it has it, then lets go.
    /// </summary>
    private static int Hold(string file, string seconds)
    {
        double s = double.Parse(seconds, CultureInfo.InvariantCulture);
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file + ";Pooling=False");
        c.Open();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "BEGIN EXCLUSIVE;";
            cmd.ExecuteNonQuery();
        }
        Console.Out.WriteLine("held");
        Console.Out.Flush();
        Thread.Sleep(TimeSpan.FromSeconds(s));
        return 0;
    }

    /// <summary>The writes of round n; the crash test checks every key against this pattern.</summary>
    public static void WriteRound(SettingsStore store, int n)
    {
        string num = n.ToString(CultureInfo.InvariantCulture);
        if (n % EraseEvery == 0) store.DeleteAll();
        store.SetInt("i" + (n % 7).ToString(CultureInfo.InvariantCulture), n);
        store.SetFloat("f" + (n % 5).ToString(CultureInfo.InvariantCulture), n * 0.5f);
        store.SetString("s" + (n % 3).ToString(CultureInfo.InvariantCulture), "round " + num + " it's'; DROP TABLE prefs;--" + new string('x', n % 300));
        if (n % 2 == 0) store.SetInt("tmp", n); else store.DeleteKey("tmp");
        // One record of several keys, as a placed item is stored: all of it or none of it.
        using (store.BeginBatch())
        {
            store.SetInt("rec_i", n);
            store.SetFloat("rec_f", n * 0.5f);
            store.SetString("rec_s", "record " + num);
            if (n % 3 == 0) store.DeleteKey("rec_x"); else store.SetInt("rec_x", n);
        }
        store.SetInt("seq", n);
    }
}
