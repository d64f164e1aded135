/*
 * Plays one run twice, first in a window with recording on, then headless from the recorded file,
 * and compares the two status files. Equal game fields show that the recording carries all that
 * the game's state depends on. The same two files also show which timing figures a window reports
 * and which remain without one. Everything is written under one temp folder, removed by Dispose.
 */
using System.Text.Json;

namespace Hoskra.Tests.Desktop;

/// <summary>A run recorded in the real window (under Xvfb when there is no display) replays without one.</summary>
public sealed class WindowReplayTests : IClassFixture<TestDisplay>, IDisposable
{
    private readonly TestDisplay _display;
    private readonly string _dir = DesktopProcess.TempDir("winreplay");
    public WindowReplayTests(TestDisplay display) => _display = display;
    public void Dispose() => DesktopProcess.TryDelete(_dir);

    [SkippableFact]
    public void A_window_recording_replays_headless_to_the_same_state_and_the_window_reports_frame_times()
    {
        Skip.If(_display.Display == null, _display.SkipReason);
        string run = Path.Combine(_dir, "w.hrun");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["HOME"] = WindowSmokeTests.NullSoundHome(_dir) };
        // The seed, autoplay and invulnerability are given only here; the replay gets none of them
        // on its command line, so they must reach it through the recording. Each run has its own
        // store, so nothing saved by the first can influence the second.
        var rec = DesktopProcess.Run(new[] { "--autoplay", "--invulnerable", "--seed", "2", "--seconds", "4",
            "--store", Path.Combine(_dir, "rec"), "--status", Path.Combine(_dir, "rec.json"), "--record", run }, env);
        // Checked before the replay starts, since that run reads the file this one writes.
        Assert.True(rec.ExitCode == 0, rec.Stderr);
        var play = DesktopProcess.Run(new[] { "--headless", "--replay", run,
            "--store", Path.Combine(_dir, "play"), "--status", Path.Combine(_dir, "play.json") }, new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(play.ExitCode == 0, play.Stderr);

        // The window had a sound device and headless has none; the rest is the game's.
        Assert.Equal(ReplayCliTests.GameFields(Path.Combine(_dir, "rec.json"), "audio", "logWarnings"),
            ReplayCliTests.GameFields(Path.Combine(_dir, "play.json"), "audio", "logWarnings"));

        using var window = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "rec.json")));
        using var headless = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir, "play.json")));
        // This is the replay's own verdict, checked besides the comparison of final fields above.
        Assert.True(headless.RootElement.GetProperty("replay").GetProperty("inSync").GetBoolean());
        var w = window.RootElement;
        foreach (var field in new[] { "updateMsMax", "frameMsP50", "frameMsP99", "frameMsMax" })
            Assert.True(w.GetProperty(field).GetDouble() > 0, field + " missing from the window status");
        // A median cannot exceed the 99th percentile, nor that the maximum, so a wrong order means
        // the figures are mixed up.
        Assert.True(w.GetProperty("frameMsP50").GetDouble() <= w.GetProperty("frameMsP99").GetDouble());
        Assert.True(w.GetProperty("frameMsP99").GetDouble() <= w.GetProperty("frameMsMax").GetDouble());
        // Headless there is no drawing, so no frame figures; the update figure is still there.
        Assert.False(headless.RootElement.TryGetProperty("frameMsP50", out _));
        // Updates run without a window too, so their time must still be measured.
        Assert.True(headless.RootElement.GetProperty("updateMsMax").GetDouble() > 0);
    }
}
