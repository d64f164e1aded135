/*
 * Starts the desktop program headless as a separate process and judges each run by the JSON status
 * it leaves behind. The runs share one store directory, so what is saved between them decides
 * which scene the next one reaches. The directory is removed at the end even when an assert fails.
 */
using System.Text.Json;
using Hoskra.Platform;
using Hoskra.Tests.Desktop;

namespace Hoskra.Tests.Ads;

public class StartCliTests
{
    private static JsonElement Run(string store, params string[] extra)
    {
        string status = Path.Combine(store, "s.json");
        var r = DesktopProcess.Run(new[] { "--headless", "--seconds", "2", "--store", store, "--status", status }.Concat(extra),
            new Dictionary<string, string?> { ["DISPLAY"] = null });
        Assert.True(r.ExitCode == 0, r.Stderr);
        using var doc = JsonDocument.Parse(File.ReadAllText(status));
        // Clone detaches the element from the document, which is disposed on return.
        return doc.RootElement.Clone();
    }

    [Fact]
    public void A_run_starts_in_the_first_scene_asks_for_consent_once_and_then_opens_the_menu()
    {
        string tmp = DesktopProcess.TempDir("start");
        try
        {
            var first = Run(tmp);
            Assert.Equal("Start", first.GetProperty("scene").GetString());
            Assert.Equal(1, first.GetProperty("adsShown").GetProperty("Bramble Mobile Ads").GetProperty("banner").GetInt32());
            Assert.Equal(0, first.GetProperty("rewardsPaid").GetInt32());
            Assert.Equal(0, first.GetProperty("faults").GetInt32());
            // The using block closes the store before the next process opens it.
            using (var s = SettingsStore.Open(tmp, new DebugLog())) s.SetInt("isConsentYes", 0);
            var second = Run(tmp);
            Assert.Equal("MainMenu", second.GetProperty("scene").GetString());
            Assert.Equal(0, second.GetProperty("logErrors").GetInt32());
            var auto = Run(tmp, "--autoplay");
            Assert.Equal("GamePlay Duplicate 1", auto.GetProperty("scene").GetString());
        }
        finally { DesktopProcess.TryDelete(tmp); }
    }
}
