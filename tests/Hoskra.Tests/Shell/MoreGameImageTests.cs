/*
 * Runs the MoreGame loader against a LoopbackServer and reads the outcome from the static
 * MoreGame.moreGameImage array. Each test maps its answers on the server, calls Start to store the
 * address lists and create the loader, then steps the engine until the array shows what it waits
 * for. Because that array is static, the constructor empties it before each test; otherwise a wait
 * on its length could end at once on the tiles of an earlier test.
 */
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Async;

namespace Hoskra.Tests.Shell;

/// <summary>The more-games images from the stored table, downloaded from a real loopback server.</summary>
public sealed class MoreGameImageTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly Hoskra.Platform.Engine _engine = ShellRig.NewEngine();

    public MoreGameImageTests()
    {
        // The shared arrays outlive an engine, as they outlive a scene.
        MoreGame.moreGameImage = Array.Empty<Sprite?>();
        MoreGame.MoreGameLinks = Array.Empty<string>();
    }

    public void Dispose()
    {
        // The client goes before the server it talks to.
        WebService.Of(_engine).Dispose();
        _server.Dispose();
    }

    private static byte[] Png(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        // The cast keeps only the low byte, so values wrap: index 36 gives 252 and index 37 gives
        // 259, stored as 3. Alpha varies along with the colours.
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7);
        using var png = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    private MoreGame Start(string images, string links = "https://games.example/a")
    {
        // Both lists are in the store before the components exist, so they are there whenever the
        // loader reads them.
        _engine.Store.SetString(PrefKeys.MoreGamesLinks, links);
        _engine.Store.SetString(PrefKeys.MoreGameImageLink, images);
        var o = _engine.CreateObject("MoreGames");
        o.AddComponent<SheetDataConnector>();
        var more = o.AddComponent(new MoreGame { moreGameLoadingTime = 1 });
        return more;
    }

    [Fact]
    public void Good_images_fill_their_tiles_and_bad_ones_leave_theirs_empty_with_a_warning()
    {
        var good = Png(40, 30);
        _server.MapBody("/good.png", good, "image/png");
        // Half of a valid file: the PNG header is intact but the picture data breaks off.
        _server.MapBody("/cut.png", good.AsSpan(0, good.Length / 2).ToArray(), "image/png");
        // Very wide but only two pixels high, so its size in pixels is tested apart from its size
        // in bytes.
        _server.MapBody("/huge.png", Png(4100, 2), "image/png");
        _server.MapBody("/big.png", new byte[(2 << 20) + 10], "image/png");
        string images = string.Join(",", _server.Url("/good.png"), _server.Url("/cut.png"), _server.Url("/huge.png"),
            _server.Url("/big.png"), _server.Url("/none.png"), "ftp://img.example/x.png", "javascript:alert(1)", " " + _server.Url("/good.png") + " ");
        Start(images, "https://games.example/a,https://games.example/b");
        ShellRig.StepFrames(_engine, 5);
        // The loading time of 1 has not passed after five frames, so the array is still untouched.
        Assert.Empty(MoreGame.moreGameImage);

        ShellRig.StepUntil(_engine, () => MoreGame.moreGameImage.Length == 8 && WebService.Of(_engine).InFlightCount == 0 && _server.Requests.Count >= 5);
        ShellRig.StepFrames(_engine, 3);
        var tiles = MoreGame.moreGameImage;
        Assert.Equal((40, 30), (tiles[0]!.Width, tiles[0]!.Height));
        // A failed image keeps its slot as null, so later ones don't move up. Slot 7 is the good
        // address again with spaces around it, which shows that the list entries are trimmed.
        Assert.Equal(new[] { false, true, true, true, true, true, true, false }, tiles.Select(t => t == null));
        Assert.NotNull(tiles[7]);
        Assert.Equal(new[] { "https://games.example/a", "https://games.example/b" }, MoreGame.MoreGameLinks);
        // One warning for each of slots 1 to 6, including the two whose scheme is not http.
        Assert.Equal(6, _engine.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.StartsWith("more games: image", StringComparison.Ordinal)));
        Assert.Equal(0, _engine.Log.FaultCount);
        Assert.Equal(0, _engine.Log.ErrorCount);
    }

    [Fact]
    public void At_most_sixteen_images_are_fetched()
    {
        _server.MapBody("/g.png", Png(4, 4), "image/png");
        // The differing queries make twenty distinct addresses, so the count of sixteen comes from
        // the limit and not from repeated addresses.
        Start(string.Join(",", Enumerable.Range(0, 20).Select(i => _server.Url("/g.png?n=" + i))));
        ShellRig.StepUntil(_engine, () => MoreGame.moreGameImage.Length > 0 && MoreGame.moreGameImage.All(t => t != null));
        Assert.Equal(16, MoreGame.moreGameImage.Length);
        Assert.Equal(16, _server.Requests.Count);
    }

    [Fact]
    public void Downloads_still_running_when_the_loader_goes_write_nothing_later()
    {
        _server.Map("/slow.png", async c => { await Task.Delay(800); await c.Response.Body.WriteAsync(Png(4, 4)); });
        var more = Start(_server.Url("/slow.png"));
        ShellRig.StepUntil(_engine, () => MoreGame.moreGameImage.Length == 1);
        // Holds the array the running download was started for, so a late write would show even if
        // the static field were replaced.
        var tiles = MoreGame.moreGameImage;
        _engine.Destroy(more.SceneObject);
        ShellRig.StepFrames(_engine, 2);
        // The server delays by the real clock, so this must be a real sleep that outlasts its 800
        // ms. The frames after it give a late completion the chance to run.
        Thread.Sleep(1500);
        ShellRig.StepFrames(_engine, 10);
        Assert.Null(tiles[0]);
        Assert.Null(MoreGame.instance);
    }
}
