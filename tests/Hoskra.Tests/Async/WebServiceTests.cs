/*
 * Checks WebService against a real server on the loopback address, from plain requests to images
 * decoded into sprites. Requests run on other threads, and their results wait in the engine's
 * main-loop queue until a step calls the callback. Fetch and FetchImage therefore step the engine
 * until the callback has run, while tests that need to see a waiting answer poll the queue without
 * stepping. Each test gets its own server and engine. Several addresses carry a made-up pass
 * phrase, so that the log can be searched for it.
 */
using System.Text;
using Hoskra.Platform;
using Hoskra.Tests.EngineCore;
using Microsoft.AspNetCore.Http;

namespace Hoskra.Tests.Async;

public sealed class WebServiceTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly Hoskra.Platform.Engine _engine = EngineFixture.NewEngine();
    private readonly WebService _web;

    public WebServiceTests() => _web = WebService.Of(_engine);

    public void Dispose()
    {
        _web.Dispose();
        _server.Dispose();
    }

    /// <summary>Steps frames (as the game loop would) until the condition holds or 10 real seconds pass.</summary>
    private void StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting");
            // The pause gives the network threads time to work between frames.
            Thread.Sleep(2);
            _engine.Step(1 / 60f);
        }
    }

    /// <summary>
    /// The callback runs inside a step on this thread, so the captured local needs no lock.
    /// </summary>
    private WebResponse Fetch(string address, WebRequestLimits? limits = null)
    {
        WebResponse? response = null;
        _web.Get(address, r => response = r, limits);
        StepUntil(() => response != null);
        return response!;
    }

    private WebImageResult FetchImage(string address, ImageLimits? limits = null)
    {
        WebImageResult? result = null;
        _web.GetImage(address, r => result = r, limits);
        StepUntil(() => result != null);
        return result!;
    }

    /// <summary>
    /// Outlasts every wait in these tests, but ends early once the client goes away, so a handler
    /// does not linger after a timeout or cancel.
    /// </summary>
    private static Task Slow(HttpContext c) => Task.Delay(TimeSpan.FromSeconds(30), c.RequestAborted);

    /// <summary>
    /// Searches the text of every entry at any level, not just warnings.
    /// </summary>
    private void AssertNothingLogged(string secret)
        => Assert.DoesNotContain(_engine.Log.Entries, e => e.Text.Contains(secret, StringComparison.Ordinal));

    [Fact]
    public void A_good_body_arrives_through_the_main_loop_queue_on_the_main_thread()
    {
        _server.MapBody("/table", Encoding.UTF8.GetBytes("[{\"Version\":\"1.2\"}]"), "application/json");
        int mainThread = Environment.CurrentManagedThreadId;
        WebResponse? response = null;
        int ranOn = 0;
        var request = _web.Get(_server.Url("/table?ssid=a&sheet=b"), r => { response = r; ranOn = Environment.CurrentManagedThreadId; });

        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Polls without stepping: a step would drain the queue and hide whether the answer had
        // waited there.
        while (_engine.MainLoop.PendingCount == 0) { Assert.True(DateTime.UtcNow < deadline); Thread.Sleep(2); }
        Assert.Null(response); // waiting in the queue, not called from the network thread
        _engine.Step(1 / 60f);

        Assert.NotNull(response);
        Assert.Equal(mainThread, ranOn);
        Assert.True(response!.IsSuccess);
        Assert.Equal(200, response.StatusCode);
        Assert.Equal("[{\"Version\":\"1.2\"}]", response.Text);
        Assert.True(request.IsDone);
        Assert.Equal(0, _web.InFlightCount);
        Assert.Equal("/table?ssid=a&sheet=b", Assert.Single(_server.Requests));
    }

    [Fact]
    public void A_server_that_does_not_answer_times_out()
    {
        _server.Map("/slow", Slow);
        // Far below the handler's 30 s, so the limit is what ends the request. The status is 0
        // because no response headers arrived.
        var response = Fetch(_server.Url("/slow"), new WebRequestLimits { TimeoutSeconds = 0.3f });
        Assert.False(response.IsSuccess);
        Assert.Equal(0, response.StatusCode);
        Assert.Equal("timed out after 0.3 s", response.Error);
        Assert.True(_engine.Log.Contains("web request to 127.0.0.1 failed: timed out after 0.3 s", LogLevel.Warning));
    }

    /// <summary>
    /// With a length header the request can be refused before the body is read. Without it the size
    /// is unknown in advance, so the bytes have to be counted as they arrive.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_over_the_cap_fails_the_request(bool announcesLength)
    {
        var big = new byte[300_000];
        _server.Map("/big", async c =>
        {
            if (announcesLength) c.Response.ContentLength = big.Length;
            // 30 flushed pieces of 10,000 bytes make the body cross the 100,000 cap partway
            // through the transfer.
            for (int i = 0; i < big.Length; i += 10_000) { await c.Response.Body.WriteAsync(big.AsMemory(i, 10_000)); await c.Response.Body.FlushAsync(); }
        });
        var response = Fetch(_server.Url("/big"), new WebRequestLimits { MaxBodyBytes = 100_000 });
        Assert.False(response.IsSuccess);
        // The status did arrive and is kept, but the partial body is thrown away.
        Assert.Equal(200, response.StatusCode);
        Assert.Equal("body larger than 100000 bytes", response.Error);
        Assert.Empty(response.Body);
    }

    [Fact]
    public void A_body_exactly_at_the_cap_is_taken()
    {
        // The cap is inclusive: a body of 4096 bytes passes a limit of 4096.
        _server.MapBody("/edge", new byte[4096]);
        var response = Fetch(_server.Url("/edge"), new WebRequestLimits { MaxBodyBytes = 4096 });
        Assert.True(response.IsSuccess);
        Assert.Equal(4096, response.Body.Length);
    }

    [Fact]
    public void A_server_error_gives_the_status_the_error_text_and_the_body()
    {
        _server.Map("/broken", async c => { c.Response.StatusCode = 500; await c.Response.WriteAsync("sheet unavailable"); });
        var response = Fetch(_server.Url("/broken"));
        Assert.False(response.IsSuccess);
        Assert.Equal(500, response.StatusCode);
        Assert.Equal("HTTP 500 Internal Server Error", response.Error);
        // An error status does not discard the body, so a caller can still read the server's
        // explanation.
        Assert.Equal("sheet unavailable", response.Text);
    }

    [Fact]
    public void A_refused_connection_fails_with_the_reason_and_never_logs_the_pass_phrase()
    {
        // The pass phrase sits in the query, the part of an address that an error message could
        // easily repeat.
        var response = Fetch(LoopbackServer.ClosedAddress("/exec?ssid=s&pass=hunter2-secret&action=GetData"));
        Assert.False(response.IsSuccess);
        Assert.Equal(0, response.StatusCode);
        Assert.Contains("refused", response.Error, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("hunter2", response.Error);
        Assert.Equal(1, _engine.Log.WarningCount);
        AssertNothingLogged("hunter2");
    }

    /// <summary>
    /// Covers two moments of cancelling: when the answer already waits in the main-loop queue, and
    /// when the server has the request but has not answered.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cancelled_request_never_completes(bool answerAlreadyQueued)
    {
        if (answerAlreadyQueued) _server.MapBody("/x", new byte[] { 1, 2, 3 });
        else _server.Map("/x", Slow);
        int calls = 0;
        var request = _web.Get(_server.Url("/x"), _ => calls++);
        if (answerAlreadyQueued) StepUntilQueued();
        else StepUntil(() => !_server.Requests.IsEmpty);

        request.Cancel();
        // The server seeing the client leave shows that cancelling closes the connection and does
        // not merely ignore the answer.
        if (!answerAlreadyQueued) StepUntil(() => _server.Aborted == 1);
        // Thirty more frames give a late callback every chance to run before the count is checked.
        for (int i = 0; i < 30; i++) { _engine.Step(1 / 60f); Thread.Sleep(2); }

        Assert.Equal(0, calls);
        Assert.True(request.IsCancelled);
        // Done and cancelled are separate states; a cancelled request does not report itself as
        // done.
        Assert.False(request.IsDone);
        Assert.Equal(0, _web.InFlightCount);
        Assert.Equal(0, _engine.Log.WarningCount);
    }

    /// <summary>
    /// Only waits and does not step, since a step would run the queued callback before the test can
    /// cancel it.
    /// </summary>
    private void StepUntilQueued()
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (_engine.MainLoop.PendingCount == 0) { Assert.True(DateTime.UtcNow < deadline); Thread.Sleep(2); }
    }

    /// <summary>
    /// Covers blank text, relative addresses and schemes other than http. The refusal comes through
    /// the same callback as any other result, so callers have one path to handle.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("relative/table?pass=topsecret")]
    [InlineData("/absolute/path?pass=topsecret")]
    [InlineData("ftp://127.0.0.1/table?pass=topsecret")]
    [InlineData("file:///etc/passwd?pass=topsecret")]
    [InlineData("javascript:alert('topsecret')")]
    public void Anything_but_an_absolute_http_address_is_refused_with_a_log_line(string address)
    {
        var response = Fetch(address);
        Assert.False(response.IsSuccess);
        Assert.StartsWith("web request refused", response.Error);
        Assert.Equal(1, _engine.Log.WarningCount);
        AssertNothingLogged("topsecret");
        Assert.Equal(0, _web.InFlightCount);
    }

    [Fact]
    public void Only_the_first_2_KB_of_a_body_may_go_to_the_log()
    {
        // The log cut is at 2048 bytes. The 2047 single-byte letters are followed by a letter that
        // takes bytes 2048 and 2049, so the cut falls in its middle. The whole body is 2047 + 2 +
        // 5000 = 7049 bytes.
        var text = new string('a', 2047) + "é" + new string('b', 5000);
        _server.MapBody("/long", Encoding.UTF8.GetBytes(text));
        var response = Fetch(_server.Url("/long"));
        string logged = response.TextForLog();
        Assert.StartsWith(new string('a', 2047), logged);
        Assert.DoesNotContain("é", logged); // the two-byte letter straddles the cut and is left out whole
        // Catches a cut that drops the split letter but carries on with the text after it.
        Assert.DoesNotContain("ab", logged);
        Assert.EndsWith("... (7049 bytes)", logged);
        // A body under the limit is logged as it is, without the size note.
        Assert.Equal("short", Fetch(ShortBody()).TextForLog());
    }

    private string ShortBody()
    {
        _server.MapBody("/short", Encoding.UTF8.GetBytes("short"));
        return _server.Url("/short");
    }

    // Images --------------------------------------------------------------------------------

    private static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = pixel(x, y);
                // Rows run from the top with four bytes per pixel: at width 48, pixel (13, 7)
                // starts at (7 * 48 + 13) * 4 = 1396.
                int i = (y * width + x) * 4;
                rgba[i] = p.R; rgba[i + 1] = p.G; rgba[i + 2] = p.B; rgba[i + 3] = p.A;
            }
        using var png = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>
    /// Every channel follows its own formula, so swapped axes, flipped rows or exchanged channels
    /// change the colours. For the 48 by 32 image no value leaves the byte range; the largest red
    /// is 47 * 4 = 188.
    /// </summary>
    private static (byte, byte, byte, byte) Gradient(int x, int y) => ((byte)(x * 4), (byte)(y * 5), (byte)(x ^ y), (byte)(255 - x));

    [Fact]
    public void A_good_png_becomes_a_sprite_the_renderer_can_upload()
    {
        _server.MapBody("/promo/game1.png", Png(48, 32, Gradient), "image/png");
        var result = FetchImage(_server.Url("/promo/game1.png?pass=topsecret"));

        Assert.True(result.IsSuccess, result.Error);
        var sprite = result.Sprite!;
        Assert.Equal(48, sprite.Width);
        Assert.Equal(32, sprite.Height);
        Assert.Equal(48 * 32, sprite.Pixels.Length);
        // The name keeps the host and the file name only; the folder and the query, with its pass
        // phrase, are left out.
        Assert.Equal("web:127.0.0.1/game1.png", sprite.Name);
        // The four corners reveal flips and wrong row lengths, and the inner point reveals swapped
        // axes.
        foreach (var (x, y) in new[] { (0, 0), (47, 0), (0, 31), (13, 7), (47, 31) })
        {
            var (r, g, b, a) = Gradient(x, y);
            // Row 0 is the top row, and pixels pack as the sprite's own colours do.
            Assert.Equal(Color.FromBytes(r, g, b, a).ToRgba32(), sprite.Pixels[y * 48 + x]);
        }
    }

    [Fact]
    public void A_truncated_png_fails_with_a_decoding_error()
    {
        var png = Png(64, 64, (x, y) => ((byte)(x * 37), (byte)(y * 11), (byte)(x * y), 255));
        // The first half keeps the header intact, so the format and size can still be read and the
        // failure comes from the pixel data.
        _server.MapBody("/cut.png", png[..(png.Length / 2)], "image/png");
        var result = FetchImage(_server.Url("/cut.png"));
        Assert.False(result.IsSuccess);
        Assert.Null(result.Sprite);
        Assert.StartsWith("image could not be decoded", result.Error);
        // The download itself succeeded, so the status stays 200 although the image failed.
        Assert.Equal(200, result.StatusCode);
        Assert.True(_engine.Log.Contains("web request to 127.0.0.1 failed: " + result.Error, LogLevel.Warning));
    }

    /// <summary>
    /// Each row breaks one limit only, so width and height are checked separately; 129 is a single
    /// pixel over.
    /// </summary>
    [Theory]
    [InlineData(300, 10, "image of 300x10 pixels is over the 256x128 cap")]
    [InlineData(10, 129, "image of 10x129 pixels is over the 256x128 cap")]
    public void An_image_over_the_dimension_cap_is_not_decoded(int width, int height, string error)
    {
        _server.MapBody("/huge.png", Png(width, height, (_, _) => (1, 2, 3, 255)), "image/png");
        var result = FetchImage(_server.Url("/huge.png"), new ImageLimits { MaxWidth = 256, MaxHeight = 128 });
        Assert.Null(result.Sprite);
        Assert.Equal(error, result.Error);
    }

    [Fact]
    public void An_image_file_over_the_byte_cap_is_not_downloaded_whole()
    {
        // The uneven pixel pattern compresses poorly, which keeps the file well above the 200-byte
        // cap.
        _server.MapBody("/heavy.png", Png(64, 64, (x, y) => ((byte)(x * 37 + y), (byte)(y * 11), (byte)(x * y), 255)), "image/png");
        var result = FetchImage(_server.Url("/heavy.png"), new ImageLimits { MaxBytes = 200 });
        Assert.Null(result.Sprite);
        Assert.Equal("body larger than 200 bytes", result.Error);
    }

    /// <summary>
    /// The status is 200, so the refusal rests on what was sent and not on an HTTP error.
    /// </summary>
    [Fact]
    public void Something_that_is_not_an_image_is_refused()
    {
        _server.MapBody("/page", Encoding.UTF8.GetBytes("<html>not found</html>"), "text/html");
        Assert.Equal("image format not recognised", FetchImage(_server.Url("/page")).Error);
    }

    [Fact]
    public void An_image_error_status_is_reported_without_decoding()
    {
        // No route is mapped for this path, so the server answers 404, and that status is reported
        // in place of a decoding error.
        var result = FetchImage(_server.Url("/missing.png"));
        Assert.Equal(404, result.StatusCode);
        Assert.Equal("HTTP 404 Not Found", result.Error);
    }
}
