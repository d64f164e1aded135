/*
 * Tests the opening size of the window at three levels: the pure calculation in WindowSize.Choose,
 * its storage in the preferences, and the real program's window. The last level reads the size
 * back from the status file through OpenAndMeasure, so it covers storage and calculation working
 * together.
 */
using Hoskra.Desktop;
using Hoskra.Platform;

namespace Hoskra.Tests.Desktop;

public sealed class WindowSizeTests : IClassFixture<TestDisplay>
{
    private readonly TestDisplay _display;
    public WindowSizeTests(TestDisplay display) => _display = display;

    /// <summary>
    /// The columns are stored size, screen size, exact, expected size. One factor scales both
    /// sides: on 800x600 the limits are 720x540, the factors 0.5625 and 0.75, and the smaller gives
    /// 720x405. Fractions are dropped: on 1024x1280 the result 921.6x518.4 becomes 921x518.
    /// </summary>
    [Theory]
    // Nothing stored: 1280x720, shrunk with its shape to 90 % of a small screen.
    [InlineData(0, 0, 1920, 1080, false, 1280, 720)]
    [InlineData(0, 0, 800, 600, false, 720, 405)]
    [InlineData(0, 0, 1280, 720, false, 1152, 648)]
    [InlineData(0, 0, 1024, 1280, false, 921, 518)]
    // The player's own size, as long as it fits.
    [InlineData(1600, 900, 1920, 1080, false, 1600, 900)]
    [InlineData(2000, 1000, 1920, 1080, false, 1728, 864)]
    [InlineData(640, 640, 800, 600, false, 540, 540)]
    // A stored size that cannot be right is ignored.
    [InlineData(-5, 900, 1920, 1080, false, 1280, 720)]
    [InlineData(100, 50, 1920, 1080, false, 1280, 720)]
    // Unknown screen: as chosen.
    [InlineData(1000, 600, 0, 0, false, 1000, 600)]
    // Checks always get exactly 1280x720, whatever is stored or however small the screen.
    [InlineData(1600, 900, 800, 600, true, 1280, 720)]
    public void TheWindowOpensAtTheKeptSizeButNeverOverNinetyPercentOfTheScreen(int storedW, int storedH, int screenW, int screenH, bool exact, int w, int h)
        => Assert.Equal((w, h), WindowSize.Choose(storedW, storedH, screenW, screenH, exact));

    [Fact]
    public void TheChosenSizeIsKeptInThePreferencesStoreAcrossRuns()
    {
        string dir = DesktopProcess.TempDir("winsize");
        try
        {
            using (var prefs = SettingsStore.OpenPreferences(dir, new DebugLog()))
            {
                // An empty store gives (0, 0), the pair that Choose takes as nothing stored.
                Assert.Equal((0, 0), WindowSize.Load(prefs));
                WindowSize.Save(prefs, 1500, 800);
                WindowSize.Save(prefs, 200, 100); // too small to be a size the player meant
            }
            // Opened anew after the first store is disposed, so the size must come from disk. It
            // is still 1500x800, so the rejected save left the earlier one in place.
            using (var prefs = SettingsStore.OpenPreferences(dir, new DebugLog()))
                Assert.Equal((1500, 800), WindowSize.Load(prefs));
        }
        finally { DesktopProcess.TryDelete(dir); }
    }

    /// <summary>
    /// Runs the program for a second on the given store and returns the screen size from its status
    /// file.
    /// </summary>
    private (int W, int H) OpenAndMeasure(string store, params string[] extra)
    {
        string status = Path.Combine(store, "status.json");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["HOME"] = WindowSmokeTests.NullSoundHome(store) };
        var r = DesktopProcess.Run(new[] { "--seconds", "1", "--store", store, "--status", status }.Concat(extra), env);
        Assert.True(r.ExitCode == 0, "exit code " + r.ExitCode + "\n" + r.Stderr);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(status));
        var screen = doc.RootElement.GetProperty("screen");
        return (screen.GetProperty("width").GetInt32(), screen.GetProperty("height").GetInt32());
    }

    [SkippableFact]
    public void TheRealWindowFitsTheScreenKeepsTheStoredSizeAndChecksStayAt1280x720()
    {
        Skip.If(_display.Display == null, _display.SkipReason);
        // The expected sizes hold only for a 1280x720 screen, which the fixture gives its private
        // Xvfb. When it uses the display from DISPLAY instead, the names are equal and the test
        // skips.
        Skip.IfNot(_display.Display != Environment.GetEnvironmentVariable("DISPLAY"), "needs the tests' own 1280x720 screen");
        string dir = DesktopProcess.TempDir("winsize-run");
        try
        {
            // Nothing is stored yet, so the window gets 90 % of the screen each way.
            Assert.Equal((1152, 648), OpenAndMeasure(dir));
            using (var prefs = SettingsStore.OpenPreferences(dir, new DebugLog())) WindowSize.Save(prefs, 960, 540);
            Assert.Equal((960, 540), OpenAndMeasure(dir));
            // 960x540 is still stored, yet a run that takes a screenshot must ignore it.
            Assert.Equal((1280, 720), OpenAndMeasure(dir, "--screenshot", Path.Combine(dir, "s.png"), "--at", "0.5"));
        }
        finally { DesktopProcess.TryDelete(dir); }
    }
}
