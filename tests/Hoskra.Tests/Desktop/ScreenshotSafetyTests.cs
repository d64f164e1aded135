/*
 * Runs the desktop program for one second with a screenshot due at half a second, then judges it
 * by its exit code, its error output and what lies on disk. Both tests go through RunWithShot and
 * skip when the shared fixture has no display. Each works in a temp folder of its own, which also
 * holds the run's store and home, and deletes it in a finally block.
 */
namespace Hoskra.Tests.Desktop;

/// <summary>A screenshot replaces whatever is planted at its path, and one that cannot be written fails the run.</summary>
public sealed class ScreenshotSafetyTests : IClassFixture<TestDisplay>
{
    private readonly TestDisplay _display;
    public ScreenshotSafetyTests(TestDisplay display) => _display = display;

    private DesktopProcess.Result RunWithShot(string tmp, string shot) =>
        DesktopProcess.Run(new[] { "--seconds", "1", "--screenshot", shot, "--at", "0.5", "--store", tmp },
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["HOME"] = WindowSmokeTests.NullSoundHome(tmp) });

    [SkippableFact]
    public void A_screenshot_replaces_a_planted_symlink_instead_of_writing_through_it()
    {
        Skip.If(_display.Display == null, _display.SkipReason);
        string tmp = DesktopProcess.TempDir("shotlink");
        try
        {
            string victim = Path.Combine(tmp, "victim");
            File.WriteAllText(victim, "precious");
            string shot = Path.Combine(tmp, "shot.png");
            // The link points at an existing file, so a plain write to shot.png would follow it
            // and overwrite victim.
            File.CreateSymbolicLink(shot, victim);
            var r = RunWithShot(tmp, shot);
            Assert.True(r.ExitCode == 0, "exit code " + r.ExitCode + "\n" + r.Stderr);
            Assert.Equal("precious", File.ReadAllText(victim));
            // LinkTarget is null only when the path is no longer a link; an untouched victim alone
            // would not prove that.
            Assert.Null(new FileInfo(shot).LinkTarget);
            Assert.Equal(1280, PngPixels.Decode(File.ReadAllBytes(shot)).Width);
            Assert.Empty(Directory.GetFiles(tmp, "*.tmp"));
        }
        finally { DesktopProcess.TryDelete(tmp); }
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        Skip.If(_display.Display == null, _display.SkipReason);
        string tmp = DesktopProcess.TempDir("shotfail");
        try
        {
            // A regular file stands where the path needs a folder, so the write fails whatever the
            // permissions are.
            string blocker = Path.Combine(tmp, "file");
            File.WriteAllText(blocker, "a file where a folder should be");
            var r = RunWithShot(tmp, Path.Combine(blocker, "shot.png"));
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("screenshot failed", r.Stderr);
        }
        finally { DesktopProcess.TryDelete(tmp); }
    }
}
