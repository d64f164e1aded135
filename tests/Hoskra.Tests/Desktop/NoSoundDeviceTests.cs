using Hoskra.Desktop;

namespace Hoskra.Tests.Desktop;

/// <summary>A window run with no sound device at all: one line says so, the sound library keeps quiet.</summary>
public sealed class NoSoundDeviceTests : IClassFixture<TestDisplay>
{
    private readonly TestDisplay _display;
    public NoSoundDeviceTests(TestDisplay display) => _display = display;

    [SkippableFact]
    public void WithoutASoundDeviceTheTerminalGetsOneLineAndTheGameRuns()
    {
        Skip.If(_display.Display == null, _display.SkipReason);
        string tmp = DesktopProcess.TempDir("nosound");
        try
        {
            // A default device on a card that does not exist, and no sound server to fall back on.
            string home = Path.Combine(tmp, "home");
            Directory.CreateDirectory(home);
            File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type hw\n  card 97\n}\nctl.!default {\n  type hw\n  card 97\n}\n");
            var env = new Dictionary<string, string?>
            {
                ["DISPLAY"] = _display.Display, ["HOME"] = home,
                ["PULSE_SERVER"] = "unix:" + Path.Combine(tmp, "no-pulse"), ["XDG_RUNTIME_DIR"] = tmp,
            };
            string status = Path.Combine(tmp, "status.json");
            var r = DesktopProcess.Run(new[] { "--seconds", "1", "--store", tmp, "--status", status }, env);

            Assert.True(r.ExitCode == 0, "exit code " + r.ExitCode + "\n" + r.Stderr);
            string all = r.Stdout + r.Stderr;
            Assert.DoesNotContain("ALSA lib", all);
            Assert.DoesNotContain("AUDIO:", all);
            Assert.Single(all.Split('\n'), l => l.Trim() == RaylibAudioBackend.NoDeviceLine);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(status));
            Assert.False(doc.RootElement.GetProperty("audio").GetProperty("device").GetBoolean());
        }
        finally { DesktopProcess.TryDelete(tmp); }
    }
}
