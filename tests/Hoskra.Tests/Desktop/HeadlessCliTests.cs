/*
 * Starts the built program as a separate process and judges it by what a caller sees: exit code,
 * standard error, printed figures and the files it leaves. Most cases go through
 * DesktopProcess.Run, which returns once the run is over; the signal test starts the process
 * itself because it must act while the program is still running. Tests that need a store or output
 * files use a temporary folder and delete it in a finally block.
 */
using System.Globalization;
using System.Text.Json;

namespace Hoskra.Tests.Desktop;

/// <summary>The program's command line, run as a child process the way the checks run it.</summary>
public sealed class HeadlessCliTests
{
    [Fact]
    public void Headless_run_writes_the_status_fields_at_exit()
    {
        string tmp = DesktopProcess.TempDir("status");
        try
        {
            // The test does not make the "out" folder, so the program has to create it before
            // writing.
            string status = Path.Combine(tmp, "out", "s.json");
            var r = DesktopProcess.Run(new[] { "--headless", "--seconds", "2", "--seed", "7", "--scene", "GamePlay Duplicate 1", "--status", status, "--store", tmp },
                new Dictionary<string, string?> { ["DISPLAY"] = null });
            Assert.True(r.ExitCode == 0, r.Stderr);

            using var doc = JsonDocument.Parse(File.ReadAllText(status));
            var root = doc.RootElement;
            // The run ends on the first frame that reaches 2 seconds, so the time may pass it by
            // up to one frame of 1/60 s. The small allowance below 2 is for rounding in the summed
            // steps.
            Assert.InRange(root.GetProperty("gameTime").GetDouble(), 2.0 - 1e-4, 2.0 + 1.0 / 60);
            Assert.Equal(1.0, root.GetProperty("timeScale").GetDouble());
            // 2 seconds at 60 fixed steps a second.
            Assert.Equal(120, root.GetProperty("frames").GetInt32());
            Assert.Equal(7, root.GetProperty("seed").GetInt32());
            Assert.Equal(0, root.GetProperty("logErrors").GetInt32());
            var pos = root.GetProperty("playerPosition");
            Assert.Equal(JsonValueKind.Array, pos.ValueKind);
            Assert.Equal(3, pos.GetArrayLength());
            // Only the presence of these two is checked, since their values depend on how the
            // scene plays out.
            Assert.True(root.TryGetProperty("hitpoints", out _));
            Assert.True(root.TryGetProperty("grounded", out _));
            Assert.Equal("seconds reached", root.GetProperty("exitReason").GetString());
            // Written through a temporary file that is renamed over the target.
            Assert.False(File.Exists(status + ".tmp"));
            Assert.True(File.Exists(Path.Combine(tmp, "hoskra.log")));
        }
        finally { DesktopProcess.TryDelete(tmp); }
    }

    /// <summary>
    /// The arguments are split at spaces, so no single argument here can contain one. "--seed
    /// --headless" shows that a following option is not swallowed as the value, and the screenshot
    /// rows that options are also checked against each other.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--seconds -1", "--seconds needs a number of seconds greater than 0")]
    [InlineData("--seconds 0", "--seconds needs a number of seconds greater than 0")]
    [InlineData("--seconds NaN", "--seconds needs a number")]
    [InlineData("--seed x", "--seed needs an integer, got 'x'")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed --headless", "--seed needs a value")]
    [InlineData("--screenshot /tmp/a.bmp --at 1", "must end in .png")]
    [InlineData("--screenshot /tmp/a.png", "--screenshot needs --at")]
    [InlineData("--at 2", "--at needs --screenshot")]
    [InlineData("--seconds 2 --screenshot /tmp/a.png --at 3", "is after the run ends")]
    [InlineData("--bench --autoplay", "--bench and --autoplay")]
    public void Bad_arguments_exit_with_code_2_and_say_what_is_wrong(string args, string message)
    {
        var r = DesktopProcess.Run(("--headless " + args).Split(' '), new Dictionary<string, string?> { ["DISPLAY"] = null });
        // Code 2 is for a command line that is refused; a run that starts and then fails gives 1,
        // as the tests below expect.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        Assert.Contains("usage:", r.Stderr);
    }

    [Fact]
    public void A_status_file_that_cannot_be_written_fails_the_run()
    {
        string tmp = DesktopProcess.TempDir("badstatus");
        try
        {
            // A path below an ordinary file cannot be created by any user. Taking away write
            // permission instead would not stop a test run as root.
            string blocker = Path.Combine(tmp, "file");
            File.WriteAllText(blocker, "a file where a folder should be");
            var r = DesktopProcess.Run(new[] { "--headless", "--seconds", "0.5", "--store", tmp, "--status", Path.Combine(blocker, "s.json") },
                new Dictionary<string, string?> { ["DISPLAY"] = null });
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("cannot write the status file", r.Stderr);
        }
        finally { DesktopProcess.TryDelete(tmp); }
    }

    [Fact]
    public void Without_a_display_the_window_run_fails_cleanly_and_names_headless()
    {
        string tmp = DesktopProcess.TempDir("nodisplay");
        try
        {
            // Both variables are cleared, because either one could point to a usable display.
            var r = DesktopProcess.Run(new[] { "--seconds", "1", "--store", tmp },
                new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            // 139 is 128 + 11, the code a shell reports for a process ended by a segmentation
            // fault.
            Assert.Equal(1, r.ExitCode); // not 139: raylib was never asked to open a window
            Assert.Contains("--headless", r.Stderr);
            Assert.Contains("DISPLAY", r.Stderr);
        }
        finally { DesktopProcess.TryDelete(tmp); }
    }

    [Fact]
    public void Headless_screenshot_request_warns_and_the_run_goes_on()
    {
        string tmp = DesktopProcess.TempDir("shotheadless");
        try
        {
            string shot = Path.Combine(tmp, "shot.png");
            string status = Path.Combine(tmp, "s.json");
            // The screenshot arguments are valid in themselves, with --at inside the run's length,
            // so they pass the command line's checks and only the lack of a window stands in the
            // way.
            var r = DesktopProcess.Run(new[] { "--headless", "--seconds", "1", "--screenshot", shot, "--at", "0.5", "--store", tmp, "--status", status },
                new Dictionary<string, string?> { ["DISPLAY"] = null });
            Assert.Equal(0, r.ExitCode);
            Assert.Contains("screenshots need a window", r.Stderr);
            Assert.False(File.Exists(shot));
            Assert.True(File.Exists(status));
        }
        finally { DesktopProcess.TryDelete(tmp); }
    }

    [Fact]
    public void Headless_bench_prints_every_figure_as_name_equals_number()
    {
        string tmp = DesktopProcess.TempDir("bench");
        try
        {
            var (r, figures) = Bench(tmp);
            // Checked before any figure is read, so a missing name fails with the whole output
            // instead of a KeyNotFoundException.
            foreach (var name in new[] { "frames", "frame_ms_p50", "frame_ms_p99", "fight_frames", "fight_frame_ms_p50", "fight_frame_ms_p99", "update_ms_p50", "alloc_bytes_per_frame", "startup_ms" })
                Assert.True(figures.ContainsKey(name), name + " missing from:\n" + r.Stdout);
            // The measured span is the scripted route and the fight after the warm-up, at 60 fixed steps a second.
            Assert.Equal(Math.Round(Hoskra.Tools.BenchWalk.MeasuredSeconds * 60), figures["frames"], 0);
            Assert.Equal(Math.Round(Hoskra.Tools.BenchFight.Seconds * 60), figures["fight_frames"], 0);
            Assert.True(figures["frame_ms_p99"] >= figures["frame_ms_p50"]);
            // Per-frame work allocates nothing but the odd boxed status value or list growth. A
            // one-off of about 98 KB at a random frame and call site lands in about a third of the
            // runs on a busy machine (never seen on a quiet one); an allocation the frame makes shows
            // in every run, so the least of up to three is judged.
            double alloc = figures["alloc_bytes_per_frame"];
            // Runs again only while the figure is over 16, and at most twice more. A first run of
            // 40 followed by one of 12 stops there and passes; 40, 38 and 41 leave 38 and fail.
            for (int run = 1; run < 3 && alloc > 16; run++) alloc = Math.Min(alloc, Bench(tmp).Figures["alloc_bytes_per_frame"]);
            Assert.True(alloc <= 16, "alloc_bytes_per_frame=" + alloc + " (at most 16)");
        }
        finally { DesktopProcess.TryDelete(tmp); }
    }

    /// <summary>
    /// Runs the benchmark once and collects its "name=number" lines. The result is returned too, so
    /// that a failing test can show the full output.
    /// </summary>
    private static (DesktopProcess.Result Run, Dictionary<string, double> Figures) Bench(string store)
    {
        var r = DesktopProcess.Run(new[] { "--headless", "--bench", "--store", store }, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(r.ExitCode == 0, r.Stderr);
        var figures = new Dictionary<string, double>();
        foreach (var line in r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = line.IndexOf('=');
            // Skips lines without an equals sign or with nothing before it. Lines whose right side
            // is not a number are dropped below, so ordinary messages may be mixed with the
            // figures.
            if (eq <= 0) continue;
            // The invariant culture keeps the decimal point a point on machines whose language
            // writes a comma.
            if (double.TryParse(line[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) figures[line[..eq]] = v;
        }
        return (r, figures);
    }

    /// <summary>
    /// No --seconds is given, so the signal is what ends the run. The status file must still be
    /// complete, with an exit reason of its own and exit code 0.
    /// </summary>
    [Fact]
    public void A_term_signal_ends_an_endless_run_and_the_status_is_still_written()
    {
        string tmp = DesktopProcess.TempDir("term");
        try
        {
            string status = Path.Combine(tmp, "s.json");
            var psi = new System.Diagnostics.ProcessStartInfo(DesktopProcess.DotnetHost) { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { DesktopProcess.DllPath, "--headless", "--store", tmp, "--status", status }) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            string log = Path.Combine(tmp, "hoskra.log");
            // Wait for the game to be running (its log says the scene loaded), then ask it to stop.
            for (int i = 0; i < 600 && !(File.Exists(log) && ReadShared(log).Contains("scene loaded")); i++) Thread.Sleep(50);
            // Uses the kill command because Process.Kill sends SIGKILL on Unix, which a program
            // cannot catch and so could not answer by writing its status.
            using (var kill = System.Diagnostics.Process.Start("kill", new[] { "-TERM", p.Id.ToString(CultureInfo.InvariantCulture) })) kill.WaitForExit();
            Assert.True(p.WaitForExit(60_000), "the program did not stop on SIGTERM");
            Assert.Equal(0, p.ExitCode);
            using var doc = JsonDocument.Parse(File.ReadAllText(status));
            Assert.Equal("interrupted", doc.RootElement.GetProperty("exitReason").GetString());
            // Above 0 shows that the game had really stepped before it was stopped.
            Assert.True(doc.RootElement.GetProperty("gameTime").GetDouble() > 0);
        }
        finally { DesktopProcess.TryDelete(tmp); }
    }

    /// <summary>
    /// The program still has the log open for writing while the test polls it. File.ReadAllText
    /// shares the file for reading only, which can clash with that writer, so the file is opened
    /// here with write sharing allowed.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }
}
