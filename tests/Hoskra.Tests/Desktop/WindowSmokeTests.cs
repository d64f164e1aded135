namespace Hoskra.Tests.Desktop;

/// <summary>
/// Opens the real window (under Xvfb when there is no display), with a null ALSA device so the
/// sound device really opens, and checks the screenshot shows a drawn frame.
/// </summary>
public sealed class WindowSmokeTests : IClassFixture<TestDisplay>
{
    private readonly TestDisplay _display;
    public WindowSmokeTests(TestDisplay display) => _display = display;

    /// <summary>A HOME whose .asoundrc sends the default sound device to ALSA's null plugin.</summary>
    internal static string NullSoundHome(string root)
    {
        string home = Path.Combine(root, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        return home;
    }

    [SkippableFact]
    public void Window_run_exits_cleanly_and_its_screenshot_is_a_real_frame()
    {
        Skip.If(_display.Display == null, _display.SkipReason);
        string tmp = DesktopProcess.TempDir("window");
        try
        {
            string shot = Path.Combine(tmp, "shots", "shot.png");
            string status = Path.Combine(tmp, "status.json");
            var env = new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["HOME"] = NullSoundHome(tmp) };
            var r = DesktopProcess.Run(new[] { "--seconds", "3", "--scene", "GamePlay Duplicate 1", "--screenshot", shot, "--at", "2.5", "--store", tmp, "--status", status }, env);

            Assert.True(r.ExitCode == 0, "exit code " + r.ExitCode + "\n" + r.Stderr);
            Assert.True(File.Exists(shot), "no screenshot at " + shot + "\n" + r.Stderr);
            var png = PngPixels.Decode(File.ReadAllBytes(shot));
            Assert.Equal(1280, png.Width);
            Assert.Equal(720, png.Height);
            // A blank or cleared frame is one colour; a drawn forest with fog and a HUD has many.
            Assert.True(png.DistinctColours() >= 32, "screenshot has only " + png.DistinctColours() + " colours");
            Assert.True(png.LumaDeviation() > 1.0, "screenshot brightness hardly varies: " + png.LumaDeviation());

            string log = File.ReadAllText(Path.Combine(tmp, "hoskra.log"));
            Assert.Contains("sound: audio device ready", log);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(status));
            var audio = doc.RootElement.GetProperty("audio");
            Assert.True(audio.GetProperty("device").GetBoolean(), "the null sound device did not open");
            // Every clip the game played was made into a raylib sound.
            if (audio.GetProperty("plays").GetInt32() > 0) Assert.True(audio.GetProperty("clipsLoaded").GetInt32() > 0);
            Assert.Equal(0, doc.RootElement.GetProperty("logErrors").GetInt32());
        }
        finally { DesktopProcess.TryDelete(tmp); }
    }

    // The consent prompt and the main menu are worked with the pointer, so the player's own run
    // leaves it free there; a run that starts in the forest captures it for looking round.
    [SkippableTheory]
    [InlineData(null, false)]
    [InlineData("MainMenu", false)]
    [InlineData("GamePlay Duplicate 1", true)]
    public void Own_run_captures_the_pointer_only_where_the_first_scene_wants_it(string? scene, bool captured)
    {
        Skip.If(_display.Display == null, _display.SkipReason);
        string tmp = DesktopProcess.TempDir("capture");
        try
        {
            string status = Path.Combine(tmp, "status.json");
            var env = new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["HOME"] = NullSoundHome(tmp) };
            var args = new List<string> { "--seconds", "1.5", "--screenshot", Path.Combine(tmp, "shot.png"), "--at", "1", "--store", tmp, "--status", status };
            if (scene != null) args.AddRange(new[] { "--scene", scene });
            var r = DesktopProcess.Run(args.ToArray(), env);

            Assert.True(r.ExitCode == 0, "exit code " + r.ExitCode + "\n" + r.Stderr);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(status));
            Assert.Equal(captured, doc.RootElement.GetProperty("screen").GetProperty("cursorLocked").GetBoolean());
        }
        finally { DesktopProcess.TryDelete(tmp); }
    }
}
