/*
 * Runs the program as a separate process under hostile conditions and checks its exit code, status
 * file, log and store afterwards. Tests that only need the result use DesktopProcess.Run; those
 * that must act while the game is running use Start and stop it with Terminate. HoldLock brings in
 * another process that keeps the settings database locked, and must return before the game is
 * launched. Each test instance works in its own temporary folder, which in most of the tests
 * doubles as the store.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Hoskra.Platform;
using Hoskra.Tests.Storage;

namespace Hoskra.Tests.Desktop;

/// <summary>
/// What the program leaves behind when things go wrong around it: a stop while it starts, a
/// planted symlink at the status file, a store held locked by another process, a full disk.
/// </summary>
public sealed class RunOutputSafetyTests : IDisposable
{
    private readonly string _tmp = DesktopProcess.TempDir("outsafe");
    public void Dispose() => DesktopProcess.TryDelete(_tmp);

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };

    /// <summary>
    /// Launches the game and returns at once, leaving the caller to stop and dispose it. Standard
    /// error collects in the given builder while the process runs, so a test can wait for a message
    /// to appear.
    /// </summary>
    private static Process Start(IEnumerable<string> args, StringBuilder stderr)
    {
        var psi = new ProcessStartInfo(DesktopProcess.DotnetHost) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(DesktopProcess.DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        var p = new Process { StartInfo = psi };
        // The handler runs on another thread, hence the lock; a null Data marks the end of the
        // stream, not an empty line.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        // The output is thrown away but must still be read: a redirected pipe that nobody drains
        // fills up and blocks the child.
        p.OutputDataReceived += (_, _) => { };
        p.Start();
        // Reading can only begin once the process has started; before Start this call throws.
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    /// <summary>
    /// Sends SIGTERM, which the program can catch to write its status. Process.Kill would send
    /// SIGKILL on Unix and leave it no chance to do so.
    /// </summary>
    private static void Terminate(Process p)
    {
        using var kill = Process.Start("kill", new[] { "-TERM", p.Id.ToString(CultureInfo.InvariantCulture) })!;
        kill.WaitForExit();
    }

    [Fact]
    public void A_stop_asked_for_while_the_game_is_still_starting_ends_with_a_status_file()
    {
        string status = Path.Combine(_tmp, "s.json");
        var stderr = new StringBuilder();
        using var p = Start(new[] { "--headless", "--store", _tmp, "--status", status }, stderr);
        // Well before the store is open and the scene is built.
        Thread.Sleep(120);
        Terminate(p);
        Assert.True(p.WaitForExit(60_000), "the program did not stop");
        // A requested stop counts as a success, so the exit code is 0 even though the game may
        // never have reached its first frame.
        Assert.True(p.ExitCode == 0, "exit " + p.ExitCode + ": " + stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(status));
        Assert.Equal("interrupted", doc.RootElement.GetProperty("exitReason").GetString());
    }

    [Fact]
    public void The_status_file_replaces_planted_symlinks_and_never_writes_through_them()
    {
        string outDir = Path.Combine(_tmp, "out");
        Directory.CreateDirectory(outDir);
        string victimA = Path.Combine(_tmp, "victim-a"), victimB = Path.Combine(_tmp, "victim-b");
        File.WriteAllText(victimA, "precious a");
        File.WriteAllText(victimB, "precious b");
        string status = Path.Combine(outDir, "s.json");
        // Links wait at both the final name and the obvious temporary name. A plain write to
        // either would follow the link and overwrite its victim file.
        File.CreateSymbolicLink(status + ".tmp", victimA);
        File.CreateSymbolicLink(status, victimB);

        var r = DesktopProcess.Run(new[] { "--headless", "--seconds", "0.3", "--store", _tmp, "--status", status }, NoDisplay);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal("precious a", File.ReadAllText(victimA));
        Assert.Equal("precious b", File.ReadAllText(victimB));
        // A null LinkTarget means the path is no longer a symlink: the status took the link's
        // place instead of going through it.
        Assert.Null(new FileInfo(status).LinkTarget);
        using var doc = JsonDocument.Parse(File.ReadAllText(status));
        Assert.Equal("seconds reached", doc.RootElement.GetProperty("exitReason").GetString());
        // Only the planted link and the status itself: no temporary file left behind.
        Assert.Equal(new[] { "s.json", "s.json.tmp" }, Directory.GetFileSystemEntries(outDir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal));
    }

    /// <summary>Holds the settings file's write lock from another process for <paramref name="seconds"/>.</summary>
    private Process HoldLock(double seconds)
    {
        // Creates the database with a known value and closes it before the other process takes the
        // lock. The tests later read Coins back as 120 to show that existing data survived.
        using (var s = SettingsStore.Open(_tmp, new DebugLog())) s.SetInt("Coins", 120);
        var psi = new ProcessStartInfo(DesktopProcess.DotnetHost) { UseShellExecute = false, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Hoskra.StoreWriter.dll"));
        psi.ArgumentList.Add("hold");
        psi.ArgumentList.Add(Path.Combine(_tmp, SettingsStore.FileName));
        psi.ArgumentList.Add(seconds.ToString(CultureInfo.InvariantCulture));
        var holder = Process.Start(psi)!;
        // Blocks until the helper reports that it has the lock. Without this wait the game could
        // start first and save its keys unhindered.
        Assert.Equal("held", holder.StandardOutput.ReadLine());
        return holder;
    }

    [Fact]
    public void Writes_held_back_by_a_lock_that_clears_before_the_exit_wait_ends_are_all_saved()
    {
        string status = Path.Combine(_tmp, "s.json");
        // The lock lasts 3 seconds and the game plays for 0.5, so its writes are still waiting
        // when it begins to exit and must be saved during the exit wait.
        using var holder = HoldLock(3);
        var r = DesktopProcess.Run(new[] { "--headless", "--seconds", "0.5", "--scene", "GamePlay Duplicate 1", "--store", _tmp, "--status", status }, NoDisplay);
        holder.WaitForExit();
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(status));
        Assert.Equal(0, doc.RootElement.GetProperty("unsavedKeys").GetArrayLength());
        Assert.Equal(0, doc.RootElement.GetProperty("faults").GetInt32());
        using var s = SettingsStore.Open(_tmp, new DebugLog());
        // The game wrote this key while the lock was held; finding it after reopening shows that
        // the delayed write reached the file and was not just left off the unsaved list.
        Assert.True(s.HasKey("ObjectivesCompleted"));
        Assert.Equal(120, s.GetInt("Coins"));
    }

    [Fact]
    public void A_lock_held_through_the_exit_wait_fails_the_run_and_lists_the_unsaved_keys()
    {
        string status = Path.Combine(_tmp, "s.json");
        // Long enough to outlast the program's exit wait; the finally block ends the holder early,
        // so the test does not take the full minute.
        using var holder = HoldLock(60);
        try
        {
            var r = DesktopProcess.Run(new[] { "--headless", "--seconds", "0.5", "--scene", "GamePlay Duplicate 1", "--store", _tmp, "--status", status }, NoDisplay);
            Assert.Equal(1, r.ExitCode);
            // The lost key is reported in three places that must agree: standard error, the status
            // file's unsavedKeys and, in other words, the log.
            Assert.Contains("settings.db: ObjectivesCompleted", r.Stderr);
            using var doc = JsonDocument.Parse(File.ReadAllText(status));
            var unsaved = doc.RootElement.GetProperty("unsavedKeys").EnumerateArray().Select(e => e.GetString()).ToList();
            Assert.Contains("settings.db: ObjectivesCompleted", unsaved);
            Assert.Equal(1, doc.RootElement.GetProperty("faults").GetInt32());
            string log = File.ReadAllText(Path.Combine(_tmp, "hoskra.log"));
            Assert.Contains("stayed locked by another process; not saved: ", log);
        }
        finally
        {
            // The holder must be gone before the store is reopened below, or the test itself would
            // run into the lock.
            holder.Kill();
            holder.WaitForExit();
        }
        // The store the run left is sound and holds what was there before.
        using var s = SettingsStore.Open(_tmp, new DebugLog());
        Assert.True(s.IsPersistent);
        Assert.Equal(120, s.GetInt("Coins"));
    }

    [SkippableFact]
    public void A_full_disk_under_the_log_and_store_does_not_end_the_game()
    {
        // A file system of 2 MB can be filled quickly without touching the real disk. The status
        // file stays outside it, so it can still be written at the end.
        using var mount = ScratchMount.TryCreate(sizeKb: 2048);
        Skip.If(mount == null, "needs the right to mount a small tmpfs");
        string status = Path.Combine(_tmp, "s.json");
        var stderr = new StringBuilder();
        using var p = Start(new[] { "--headless", "--autoplay", "--invulnerable", "--seed", "3", "--store", mount.Dir, "--status", status }, stderr);
        string log = Path.Combine(mount.Dir, "hoskra.log");
        // Waits up to 30 seconds (600 times 50 ms) for the scene to load, so that the disk fills
        // during play and not during startup.
        for (int i = 0; i < 600 && !(File.Exists(log) && ReadShared(log).Contains("scene loaded", StringComparison.Ordinal)); i++) Thread.Sleep(50);

        // Fill every last block.
        using (var filler = new FileStream(Path.Combine(mount.Dir, "filler"), FileMode.Create))
        {
            var block = new byte[4096];
            // Writes 4 KB blocks until the file system refuses one; the IOException is the
            // expected way out of the loop. Flushing each block hands it over at once, so the
            // failure shows up here.
            try { while (true) { filler.Write(block); filler.Flush(); } }
            catch (IOException) { }
        }
        // Allows up to 20 seconds for the program to notice and complain; the assertion after it
        // then checks that the process is still alive.
        for (int i = 0; i < 400 && !stderr.ToString().Contains("is failing", StringComparison.Ordinal); i++) Thread.Sleep(50);
        Assert.False(p.HasExited, "the game ended on a full disk: exit " + (p.HasExited ? p.ExitCode : 0) + "\n" + stderr);
        Terminate(p);
        Assert.True(p.WaitForExit(60_000), "the program did not stop");
        string said = stderr.ToString();
        // The failure lasts for the rest of the run, yet it must be announced on one line and not
        // once per failed write.
        Assert.Single(said.Split((char)10), l => l.Contains("is failing", StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(File.ReadAllText(status));
        Assert.Equal("interrupted", doc.RootElement.GetProperty("exitReason").GetString());
        // Writes that never reached the full disk fail the run, and are named.
        int unsaved = doc.RootElement.GetProperty("unsavedKeys").GetArrayLength();
        // Whether a store write was pending when the disk filled depends on timing, so both
        // outcomes are accepted as long as the exit code agrees with the list.
        Assert.Equal(unsaved > 0 ? 1 : 0, p.ExitCode);
    }

    /// <summary>
    /// Reads a log the game still has open. Sharing must include writing, since the default sharing
    /// for a read would conflict with the open writer.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }
}
