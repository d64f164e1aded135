/*
 * Starts the built program as a child process without a display and judges it by exit code,
 * standard error, log and status JSON. The replay test records a run to a file, plays that file in
 * a second process and compares the two status files field by field. The other tests cover refused
 * recordings, conflicting flags, scene selection and a recording that cannot be written. Files go
 * under one temporary folder per test instance, which Dispose removes.
 */
using System.Text.Json;

namespace Hoskra.Tests.Desktop;

/// <summary>--record and --replay through the real program, the way a bug report would use them.</summary>
public sealed class ReplayCliTests : IDisposable
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null };
    // Fields that describe the run rather than the game: how it ended, the tape, the host's timings.
    private static readonly HashSet<string> RunOnlyFields = new() { "exitReason", "record", "replay", "updateMsMax", "frameMsP50", "frameMsP99", "frameMsMax", "sceneFirstFrameMs", "backgroundLoad", "loadFrameMs", "sceneLoads" };

    /// <summary>
    /// xUnit builds a new instance for each test case, so names such as s.json can recur between
    /// tests without meeting.
    /// </summary>
    private readonly string _dir = DesktopProcess.TempDir("replay");
    public void Dispose() => DesktopProcess.TryDelete(_dir);

    private string In(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Reads the status file's top-level fields as raw JSON text, leaving out the run-only ones.
    /// Comparing text makes the match exact: 1.0 and 1 would count as different, and nested objects
    /// are compared whole. A field added to the status is compared by default, so one that varies
    /// between equal runs has to go into RunOnlyFields.
    /// </summary>
    internal static Dictionary<string, string> GameFields(string statusPath, params string[] alsoLeftOut)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(statusPath));
        var d = new Dictionary<string, string>();
        foreach (var p in doc.RootElement.EnumerateObject())
            if (!RunOnlyFields.Contains(p.Name) && !alsoLeftOut.Contains(p.Name)) d[p.Name] = p.Value.GetRawText();
        return d;
    }

    /// <summary>
    /// Records a 30-second run for the seed, then replays it in a new process. The seed is part of
    /// each file name because several of these calls run at once in the same folder.
    /// </summary>
    private (DesktopProcess.Result Rec, DesktopProcess.Result Play) RecordAndReplay(int seed)
    {
        string tag = "s" + seed;
        var rec = DesktopProcess.Run(new[] { "--headless", "--autoplay", "--invulnerable", "--seed", seed.ToString(), "--seconds", "30",
            "--store", In(tag + "-rec"), "--status", In(tag + "-rec.json"), "--record", In(tag + ".hrun") }, NoDisplay);
        // With no usable recording there is nothing to replay; the failed result fills both
        // places, and the caller checks Rec first, so the message blames the recording.
        if (rec.ExitCode != 0) return (rec, rec);
        // A fresh store: the replay must not lean on what the recorded run stored.
        var play = DesktopProcess.Run(new[] { "--headless", "--replay", In(tag + ".hrun"),
            "--store", In(tag + "-play"), "--status", In(tag + "-play.json") }, NoDisplay);
        return (rec, play);
    }

    [Fact]
    public void A_replayed_autoplay_run_ends_in_the_recorded_state_for_seeds_1_to_5()
    {
        var seeds = new[] { 1, 2, 3, 4, 5 };
        var results = new (DesktopProcess.Result Rec, DesktopProcess.Result Play)[seeds.Length];
        // Each iteration writes its own array slot, so no lock is needed. The assertions wait
        // until all runs are over and then report seeds in order.
        Parallel.For(0, seeds.Length, i => results[i] = RecordAndReplay(seeds[i]));
        for (int i = 0; i < seeds.Length; i++)
        {
            int seed = seeds[i];
            Assert.True(results[i].Rec.ExitCode == 0, "seed " + seed + " recording: " + results[i].Rec.Stderr);
            Assert.True(results[i].Play.ExitCode == 0, "seed " + seed + " replay: " + results[i].Play.Stderr);
            var recorded = GameFields(In("s" + seed + "-rec.json"));
            var replayed = GameFields(In("s" + seed + "-play.json"));
            // The autoplay run went somewhere: it is not two idle runs agreeing.
            Assert.True(int.Parse(recorded["papers"]) > 0, "seed " + seed + " collected no paper in the recorded run");
            Assert.Equal(recorded, replayed);

            using var doc = JsonDocument.Parse(File.ReadAllText(In("s" + seed + "-play.json")));
            var rp = doc.RootElement.GetProperty("replay");
            Assert.True(rp.GetProperty("inSync").GetBoolean(), "seed " + seed + " left the recording at frame " + rp.GetProperty("divergedAtFrame"));
            // Being in sync is not enough, as a replay that stopped early could claim that too;
            // the frames played must equal the frames recorded.
            Assert.Equal(rp.GetProperty("frames").GetInt32(), rp.GetProperty("played").GetInt32());
            // Guards against a replay that counts as in sync because hardly any state was
            // compared.
            Assert.True(rp.GetProperty("checksPassed").GetInt32() >= 25);
            Assert.Equal("seconds reached", doc.RootElement.GetProperty("exitReason").GetString());
        }
    }

    /// <summary>
    /// Makes one good recording with seed 4 and derives the bad cases from it: a copy cut to two
    /// thirds, a text file, flags that contradict the recording, and a path with no file.
    /// </summary>
    [Fact]
    public void A_bad_recording_or_a_disagreeing_flag_exits_2_with_the_reason()
    {
        var rec = DesktopProcess.Run(new[] { "--headless", "--seed", "4", "--seconds", "2", "--store", In("rec"), "--record", In("a.hrun") }, NoDisplay);
        Assert.True(rec.ExitCode == 0, rec.Stderr);
        var bytes = File.ReadAllBytes(In("a.hrun"));
        File.WriteAllBytes(In("cut.hrun"), bytes[..(bytes.Length * 2 / 3)]);
        File.WriteAllText(In("foreign.hrun"), "{ \"not\": \"a recording\" }");

        var cases = new (string[] Args, string Message)[]
        {
            (new[] { "--replay", In("cut.hrun") }, "is cut short after"),
            (new[] { "--replay", In("foreign.hrun") }, "is not a Hoskra run recording"),
            (new[] { "--replay", In("a.hrun"), "--seed", "5" }, "--seed 5 disagrees with the recording (seed 4)"),
            (new[] { "--replay", In("a.hrun"), "--invulnerable" }, "--invulnerable disagrees with the recording"),
            (new[] { "--replay", In("a.hrun"), "--autoplay" }, "--autoplay cannot drive the player too"),
            (new[] { "--replay", In("missing.hrun") }, "no such file"),
        };
        foreach (var (args, message) in cases)
        {
            // All cases name the same store folder, which nothing else creates, so one check after
            // the loop shows that none of the refused runs opened it.
            var r = DesktopProcess.Run(new[] { "--headless", "--store", In("play") }.Concat(args), NoDisplay);
            Assert.True(r.ExitCode == 2, string.Join(' ', args) + " exited " + r.ExitCode + ": " + r.Stderr);
            Assert.Contains(message, r.Stderr);
            // The reason must reach the user as a plain message, not as an exception dump.
            Assert.DoesNotContain("Exception", r.Stderr);
        }
        // Nothing was started for a refused replay: no store, no log.
        Assert.False(Directory.Exists(In("play")));
    }

    /// <summary>
    /// Scene names are matched without regard to case, and the status reports the name in the
    /// game's own spelling, not as it was typed.
    /// </summary>
    [Theory]
    [InlineData("mainmenu", "MainMenu")]
    [InlineData("GAMEPLAY DUPLICATE 1", "GamePlay Duplicate 1")]
    public void Scene_starts_the_run_in_that_scene(string asked, string loaded)
    {
        var r = DesktopProcess.Run(new[] { "--headless", "--scene", asked, "--seconds", "1", "--store", In("st"), "--status", In("s.json") }, NoDisplay);
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(In("s.json")));
        Assert.Equal(loaded, doc.RootElement.GetProperty("scene").GetString());
    }

    [Fact]
    public void An_unknown_scene_exits_2_and_names_the_scenes()
    {
        var r = DesktopProcess.Run(new[] { "--headless", "--scene", "Cellar" }, NoDisplay);
        Assert.Equal(2, r.ExitCode);
        // The message repeats the unknown name and lists known scenes in quotes, so a mistyped
        // name can be corrected from the output alone.
        Assert.Contains("there is no scene 'Cellar'", r.Stderr);
        Assert.Contains("\"MainMenu\"", r.Stderr);
    }

    [SkippableFact]
    public void A_recording_that_cannot_be_written_lets_the_run_finish_and_fails_it()
    {
        // Every write to /dev/full fails with "no space left".
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full on this system");
        // The log line asserted below names a frame, so the write has to fail during play and not
        // only at the end; the run must be long enough for recorded data to reach the device by
        // then.
        var r = DesktopProcess.Run(new[] { "--headless", "--autoplay", "--seconds", "150", "--store", In("st"), "--status", In("s.json"), "--record", "/dev/full" }, NoDisplay);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("cannot write the recording /dev/full", r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(In("s.json")));
        // The run still ends for its normal reason. The lost recording shows as one fault and exit
        // code 1, not as a changed exit reason.
        Assert.Equal("seconds reached", doc.RootElement.GetProperty("exitReason").GetString());
        Assert.Equal(1, doc.RootElement.GetProperty("faults").GetInt32());
        Assert.Contains("the run goes on unrecorded from frame", File.ReadAllText(In("st/hoskra.log")));
    }
}
