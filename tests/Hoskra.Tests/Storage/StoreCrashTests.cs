using System.Diagnostics;
using System.Globalization;
using Hoskra.Platform;
using Xunit.Abstractions;

namespace Hoskra.Tests.Storage;

/// <summary>
/// Kills a child process that writes to the store in a loop (Hoskra.StoreWriter) at random
/// moments, then checks that the store opens cleanly and every key holds a value the child really
/// wrote, and that nothing the child reported as written was lost.
/// </summary>
public class StoreCrashTests : IDisposable
{
    private const int Kills = 60;
    // Must match the writer's round pattern (Hoskra.StoreWriter/Program.cs).
    private const int EraseEvery = 40;

    private readonly TempStoreDir _tmp = new();
    private readonly ITestOutputHelper _out;
    public StoreCrashTests(ITestOutputHelper output) => _out = output;
    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void Killing_a_writer_at_random_moments_never_breaks_the_store_or_loses_a_finished_write() =>
        KillAtRandom(Kills, contended: false, minRounds: 2 * EraseEvery);

    /// <summary>
    /// The same while a second connection keeps taking the write lock: the writer's writes queue
    /// and land in bursts, and a kill with writes still waiting loses only those.
    /// </summary>
    [Fact]
    public void Killing_a_writer_whose_writes_queue_behind_another_lock_never_breaks_the_store()
    {
        var rng = new Random(20261224);
        int next = 0, durable = 0, landedAfterWaiting = 0;
        for (int kill = 0; kill < Kills / 2; kill++)
        {
            var (acked, started, stderr) = RunAndKill(next, rng.Next(1, 10), rng.Next(0, 15), 0, contended: true);
            Assert.DoesNotContain("[error]", stderr);
            if (stderr.Contains("waiting write(s) saved", StringComparison.Ordinal)) landedAfterWaiting++;
            var log = new DebugLog();
            using var store = _tmp.Open(log);
            Assert.True(store.IsPersistent);
            Assert.Equal(0, log.ErrorCount);
            Assert.Empty(Directory.GetFiles(_tmp.Dir, "*.corrupt-*"));

            // What the writer saw land is there; rounds still queued at the kill may be missing.
            int seq = store.GetInt("seq", -1);
            if (acked != null && seq < 0)
            {
                // Only a later round that began by erasing everything can have taken "seq" away.
                bool erasedSince = Enumerable.Range(acked.Value + 1, Math.Max(0, started - acked.Value)).Any(r => r % EraseEvery == 0);
                Assert.True(erasedSince, "seq is gone although round " + acked + " was reported on disk and no erase followed");
            }
            else if (acked != null) Assert.True(seq >= acked.Value, "seq " + seq + " is older than the round " + acked + " reported on disk");
            if (seq >= 0) Assert.True(seq <= started, "seq " + seq + " was never written");
            // Rounds lost at earlier kills leave older values about, so only the shape is checked:
            // each key holds a value its own pattern wrote, and each record is whole.
            CheckKeys(store, completed: 0, maxRound: started, lastErase: 0);
            durable = Math.Max(durable, Math.Max(seq, 0));
            // The next writer goes on past every round this one began, so no value is ever reused.
            next = Math.Max(next, started);
        }
        _out.WriteLine($"{Kills / 2} kills, {next} rounds begun, {durable} on disk at most, {landedAfterWaiting} runs saw queued writes land");
        Assert.True(durable > EraseEvery, "writer saved only " + durable + " rounds");
        Assert.True(landedAfterWaiting > 0, "the writes never had to wait for the other lock");
    }

    /// <summary>
    /// A writer that places and discards items through the game's registry, killed at random: the
    /// stored list is always the list before the round under way or after it, never a record
    /// twice, never half a record, always ended by the end mark.
    /// </summary>
    [Fact]
    public void Killing_an_item_writer_never_leaves_a_duplicated_or_half_written_record()
    {
        var rng = new Random(20261224);
        var rounds = new List<int>();
        int next = 0, longest = 0, inFlightLanded = 0;
        for (int kill = 0; kill < Kills / 2; kill++)
        {
            var before = new List<int>(rounds);
            var (acked, started, stderr) = RunAndKill(next, rng.Next(1, 10), rng.Next(0, 15), 0, contended: false, items: true);
            Assert.DoesNotContain("[error]", stderr);
            var log = new DebugLog();
            List<int> stored;
            using (var store = _tmp.Open(log))
            {
                Assert.True(store.IsPersistent);
                stored = StoredItems(store);
            }
            Assert.Equal(0, log.ErrorCount);
            Assert.Equal(stored.Count, stored.Distinct().Count());

            // Replay the rounds: what was reported saved is there, and the rounds after it are each
            // whole or absent, in order (the list is written on the store's own thread, so a round
            // may land before its report was printed).
            var model = new List<int>(before);
            for (int n = next + 1; n <= (acked ?? next); n++) Apply(model, n);
            int landed = acked ?? next;
            while (!model.SequenceEqual(stored) && landed < started) Apply(model, ++landed);
            if (landed > (acked ?? next)) inFlightLanded++;
            Assert.Equal(model, stored);
            rounds = stored;
            longest = Math.Max(longest, stored.Count);
            next = Math.Max(acked ?? next, started);
        }
        _out.WriteLine($"{Kills / 2} kills, {next} rounds, longest list {longest}, {inFlightLanded} kills after an unreported save landed");
        Assert.True(next > 3 * Hoskra.StoreWriter.ItemWriter.MostItems, "writer made only " + next + " rounds");
    }

    private static void Apply(List<int> list, int n)
    {
        if (Hoskra.StoreWriter.ItemWriter.Discards(list.Count, n)) list.RemoveAt(0);
        else list.Add(n);
    }

    /// <summary>The stored list as the rounds that placed its items, each record checked whole.</summary>
    private static List<int> StoredItems(SettingsStore store)
    {
        var list = new List<int>();
        // Nothing saved yet: no list at all. Once anything is saved, an end mark always follows the records.
        if (!store.HasKey(Hoskra.Game.PrefKeys.ItemPrefabIndex(0, 0))) return list;
        for (int slot = 0; ; slot++)
        {
            Assert.True(store.HasKey(Hoskra.Game.PrefKeys.ItemPrefabIndex(slot, 0)), "the list has no end mark after slot " + (slot - 1));
            int prefab = store.GetInt(Hoskra.Game.PrefKeys.ItemPrefabIndex(slot, 0), -1);
            string pos = store.GetString(Hoskra.Game.PrefKeys.ItemPosition(slot, 0), "");
            string rot = store.GetString(Hoskra.Game.PrefKeys.ItemRotation(slot, 0), "");
            Assert.Equal(Hoskra.Game.VectorBlock.Outcome.Read, Hoskra.Game.VectorBlock.Read(pos, out var p));
            Assert.Equal(Hoskra.Game.VectorBlock.Outcome.Read, Hoskra.Game.VectorBlock.Read(rot, out var r));
            if (prefab == -1)
            {
                Assert.Equal(System.Numerics.Vector3.Zero, p);
                Assert.Equal(System.Numerics.Vector3.Zero, r);
                return list;
            }
            int n = (int)p.X;
            Assert.Equal(Hoskra.StoreWriter.ItemWriter.Position(n), p);
            Assert.Equal(n % Hoskra.StoreWriter.ItemWriter.Templates, prefab);
            Assert.Equal(0f, Hoskra.Platform.GameMath.DeltaAngle(r.Y, n % 360), 2);
            list.Add(n);
        }
    }

    private void KillAtRandom(int kills, bool contended, int minRounds)
    {
        var rng = new Random(20261222);
        int lastSeq = 0;
        int erasesCut = 0, beforeFirstRound = 0;
        for (int kill = 0; kill < kills; kill++)
        {
            // A third of the kills land anywhere from process start (opening, schema set-up),
            // the rest while the write loop is running.
            bool early = kill % 3 == 0;
            var (acked, _, stderr) = RunAndKill(lastSeq, early ? -1 : rng.Next(1, 10), early ? 0 : rng.Next(0, 15), early ? rng.Next(0, 250) : 0, contended);
            Assert.DoesNotContain("[error]", stderr);
            if (acked == null) beforeFirstRound++;

            var log = new DebugLog();
            using var store = _tmp.Open(log);
            Assert.True(store.IsPersistent);
            Assert.Equal(0, log.ErrorCount);
            Assert.Empty(Directory.GetFiles(_tmp.Dir, "*.corrupt-*"));

            int expectedMin = acked ?? lastSeq;
            int seq = store.GetInt("seq", -1);
            if (seq == -1)
            {
                // "seq" may be missing only before the first round finished, or when the in-flight
                // round began by erasing everything; then only that round's own writes may be there.
                int inFlight = expectedMin + 1;
                bool erased = inFlight % EraseEvery == 0;
                Assert.True(erased || expectedMin == 0, $"seq missing after round {expectedMin}");
                CheckKeys(store, completed: 0, maxRound: inFlight, lastErase: erased ? inFlight : 0);
                if (erased) erasesCut++;
                // The next writer redoes the cut round.
                lastSeq = expectedMin;
            }
            else
            {
                // "seq" is written last in a round, so the next round may have begun.
                Assert.InRange(seq, expectedMin, expectedMin + 1);
                CheckKeys(store, completed: seq, maxRound: seq + 1, lastErase: seq / EraseEvery * EraseEvery);
                lastSeq = seq;
            }
        }
        _out.WriteLine($"{kills} kills, {lastSeq} rounds, {beforeFirstRound} before the first round, {erasesCut} inside an erase round");
        // The run must really have got somewhere, across erases.
        Assert.True(lastSeq > minRounds, "writer made only " + lastSeq + " rounds");
    }

    /// <summary>
    /// Every key present must hold a value written to that key by a round between the last erase
    /// and <paramref name="maxRound"/>, no older than the newest finished write to it.
    /// </summary>
    private static void CheckKeys(SettingsStore store, int completed, int maxRound, int lastErase)
    {
        for (int j = 0; j < 7; j++)
        {
            string key = "i" + j;
            CheckRound(key, store.HasKey(key) ? store.GetInt(key, int.MinValue) : null, j, 7, completed, maxRound, lastErase);
        }
        for (int j = 0; j < 5; j++)
        {
            string key = "f" + j;
            int? r = null;
            if (store.HasKey(key))
            {
                float f = store.GetFloat(key, float.NaN);
                Assert.False(float.IsNaN(f), key + " is not a float");
                r = (int)(f * 2);
                Assert.Equal(r.Value * 0.5f, f);
            }
            CheckRound(key, r, j, 5, completed, maxRound, lastErase);
        }
        for (int j = 0; j < 3; j++)
        {
            string key = "s" + j;
            int? r = null;
            if (store.HasKey(key))
            {
                string s = store.GetString(key, "<not a string>");
                Assert.StartsWith("round ", s);
                int end = s.IndexOf(' ', 6);
                r = int.Parse(s.AsSpan(6, end - 6), CultureInfo.InvariantCulture);
                Assert.Equal("round " + r + " it's'; DROP TABLE prefs;--" + new string('x', r.Value % 300), s);
            }
            CheckRound(key, r, j, 3, completed, maxRound, lastErase);
        }
        CheckRecord(store, completed, maxRound, lastErase);
        if (store.HasKey("tmp"))
        {
            int t = store.GetInt("tmp", -1);
            Assert.True(t % 2 == 0 && t <= maxRound && t >= lastErase, "tmp holds " + t);
        }
    }

    /// <summary>The batch of each round is there whole, from one round, or not at all.</summary>
    private static void CheckRecord(SettingsStore store, int completed, int maxRound, int lastErase)
    {
        if (!store.HasKey("rec_i"))
        {
            Assert.False(store.HasKey("rec_f") || store.HasKey("rec_s") || store.HasKey("rec_x"), "half a record without rec_i");
            // Every round writes the record, and nothing but an erase (which takes "seq" too) removes it.
            Assert.False(completed >= 1, "the record of round " + completed + " was lost");
            return;
        }
        int r = store.GetInt("rec_i", int.MinValue);
        Assert.True(r >= lastErase && r <= maxRound && r >= completed, "rec_i holds round " + r + ", outside " + Math.Max(lastErase, completed) + ".." + maxRound);
        Assert.Equal(r * 0.5f, store.GetFloat("rec_f", float.NaN));
        Assert.Equal("record " + r, store.GetString("rec_s", "<missing>"));
        Assert.Equal(r % 3 != 0, store.HasKey("rec_x"));
        if (r % 3 != 0) Assert.Equal(r, store.GetInt("rec_x", int.MinValue));
    }

    private static void CheckRound(string key, int? round, int index, int modulo, int completed, int maxRound, int lastErase)
    {
        // The last finished round that wrote this key.
        int newest = completed - ((completed - index) % modulo + modulo) % modulo;
        bool mustHold = newest >= 1 && newest >= lastErase;
        if (round == null)
        {
            Assert.False(mustHold, key + " lost the write of round " + newest);
            return;
        }
        int r = round.Value;
        Assert.Equal(index, r % modulo);
        Assert.True(r >= lastErase && r <= maxRound, key + " holds round " + r + ", outside " + lastErase + ".." + maxRound);
        if (mustHold) Assert.True(r >= newest, key + " holds round " + r + ", older than the finished round " + newest);
    }

    /// <summary>
    /// Starts the writer on round <paramref name="startRound"/> + 1 and kills it either
    /// <paramref name="jitterMs"/> after it began its <paramref name="rounds"/>-th round (rounds ≥ 1),
    /// or <paramref name="afterStartMs"/> after the process started. Counting rounds rather than
    /// milliseconds keeps the amount of work between kills the same on a machine of any speed or load.
    /// Returns the last round the writer reported finished (null when none), the newest round it
    /// began, and its error output.
    /// </summary>
    private (int? Acked, int Started, string Stderr) RunAndKill(int startRound, int rounds, int jitterMs, int afterStartMs, bool contended, bool items = false)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hoskra.StoreWriter.dll"));
        if (items) psi.ArgumentList.Add("items");
        psi.ArgumentList.Add(_tmp.Dir);
        psi.ArgumentList.Add(startRound.ToString(CultureInfo.InvariantCulture));
        if (contended) psi.ArgumentList.Add("contended");

        int? acked = null;
        int started = startRound;
        int target = startRound + rounds;
        var reached = new ManualResetEventSlim();
        var errors = new System.Text.StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { reached.Set(); return; }
            if (e.Data.StartsWith("w ", StringComparison.Ordinal))
            {
                started = int.Parse(e.Data.AsSpan(2), CultureInfo.InvariantCulture);
                if (started >= target) reached.Set();
            }
            else if (int.TryParse(e.Data, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) acked = n;
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (rounds >= 1)
        {
            // Generous: a loaded machine may take seconds to start the runtime and open the store.
            Assert.True(reached.Wait(TimeSpan.FromSeconds(120)), "writer did not reach round " + target + " (began " + started + ")");
            Thread.Sleep(jitterMs);
        }
        else
        {
            Thread.Sleep(afterStartMs);
        }
        Assert.False(p.HasExited && p.ExitCode != 137 && p.ExitCode != -1, "writer exited by itself: " + (p.HasExited ? p.ExitCode : 0) + " " + errors);
        try { p.Kill(); } catch (InvalidOperationException) { }
        p.WaitForExit();
        lock (errors) return (acked, started, errors.ToString());
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
