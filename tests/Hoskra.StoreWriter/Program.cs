using System.Globalization;
using Hoskra.Platform;

namespace Hoskra.StoreWriter;

/// <summary>
/// Usage: Hoskra.StoreWriter DIR. Opens the store in DIR, continues the round count stored under
/// "seq" and, for every round n, writes a fixed pattern of keys, then prints n once all of that
/// round's writes have returned. Runs until killed. Store errors go to stderr.
/// </summary>
internal static class Program
{
    public const int EraseEvery = 40;

    private static int Main(string[] args)
    {
        if (args.Length != 1) { Console.Error.WriteLine("usage: Hoskra.StoreWriter DIR"); return 2; }
        using var log = new DebugLog(echoToConsole: true);
        using var store = SettingsStore.Open(args[0], log);
        if (!store.IsPersistent) return 3;
        int n = store.GetInt("seq", 0);
        Console.Out.WriteLine("ready " + n.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            n++;
            WriteRound(store, n);
            Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
        }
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
        store.SetInt("seq", n);
    }
}
