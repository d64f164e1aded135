/*
 * Presses the screenshot key in a MenuRig and checks which capture requests the engine queues,
 * then checks that the desktop file writer refuses to overwrite. The tests stand in for the host:
 * they take a request from Captures and write the file themselves. xUnit creates a new instance
 * for each test case, so each one gets its own temporary folder from the constructor and Dispose
 * removes it.
 */
using Hoskra.Platform;

namespace Hoskra.Tests.Shell;

public sealed class ScreenshotKeyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hoskra-shots-" + Guid.NewGuid().ToString("N"));

    public ScreenshotKeyTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    // files already there, the names the next three presses take
    [InlineData(new string[0], new[] { "screenshot1.png", "screenshot2.png", "screenshot3.png" })]
    [InlineData(new[] { "screenshot1.png", "screenshot2.png" }, new[] { "screenshot3.png", "screenshot4.png", "screenshot5.png" })]
    [InlineData(new[] { "screenshot2.png" }, new[] { "screenshot1.png", "screenshot3.png", "screenshot4.png" })]
    public void Each_press_of_the_key_asks_for_a_file_name_that_is_free(string[] existing, string[] expected)
    {
        // The known text lets the last loop detect an existing file that was overwritten.
        foreach (var f in existing) File.WriteAllText(Path.Combine(_dir, f), "keep me");
        using var rig = new MenuRig(before: e => { e.Captures.Folder = _dir; e.Captures.Available = true; });
        var asked = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            rig.Tap(Key.F12);
            // Taking the request empties the queue, and writing the file below occupies its name
            // before the next press. With only screenshot2.png present, the presses therefore get
            // 1, then 3, then 4.
            Assert.True(rig.Engine.Captures.TryTake(out var path));
            asked.Add(Path.GetFileName(path));
            // The host writes the file before the next press.
            File.WriteAllText(path, "shot");
        }
        Assert.Equal(expected, asked);
        foreach (var f in existing) Assert.Equal("keep me", File.ReadAllText(Path.Combine(_dir, f)));
    }

    [Fact]
    public void The_key_works_over_an_open_dialogue_and_return_stays_the_dialogue_s()
    {
        using var rig = new MenuRig(before: e => { e.Captures.Folder = _dir; e.Captures.Available = true; });
        rig.Click("QuitButton");
        rig.Tap(Key.F12);
        Assert.Equal(1, rig.Engine.Captures.PendingCount);
        // Nobody takes the first request here, so a count still at 1 means that Enter queued no
        // second one and went to the popup, which closes.
        rig.Tap(Key.Enter);
        Assert.Equal(1, rig.Engine.Captures.PendingCount);
        Assert.False(rig.Active("popupExit"));
    }

    [Fact]
    public void Headless_the_key_captures_nothing_and_says_so_once()
    {
        // Captures.Available is not set here, unlike in the tests above.
        using var rig = new MenuRig();
        rig.Tap(Key.F12);
        rig.Tap(Key.F12);
        Assert.Equal(0, rig.Engine.Captures.PendingCount);
        Assert.Single(rig.Engine.Log.Entries, e => e.Text == "screenshot: no window to capture");
    }

    [Fact]
    public void A_new_file_is_never_written_over_one_that_exists()
    {
        var path = Path.Combine(_dir, "screenshot1.png");
        File.WriteAllText(path, "keep me");
        Assert.Throws<IOException>(() => Hoskra.Desktop.AtomicFile.WriteNew(path, new byte[] { 1, 2, 3 }));
        Assert.Equal("keep me", File.ReadAllText(path));
        // A single file in the folder shows that the refused write left no temporary file behind.
        Assert.Single(Directory.GetFiles(_dir));
        var fresh = Path.Combine(_dir, "screenshot2.png");
        Hoskra.Desktop.AtomicFile.WriteNew(fresh, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(fresh));
    }
}
