using System.Net;

namespace Hoskra.Packages;

/// <summary>
/// HTTP GET over <see cref="HttpClient"/>, with a timeout, a body size cap, cancellation and image
/// decoding. Requests and decoding run off the main loop; every completion (and every log line)
/// comes back through the engine's main-loop queue, so callbacks run on the main loop in a frame.
/// </summary>
/// <remarks>
/// Only absolute http and https addresses are fetched. An address may carry a pass phrase in its
/// query, so it is never logged nor put into an error text; log lines name the host only. The
/// client is made on the first request: a game that asks for nothing opens no connection.
/// </remarks>
public sealed class WebService : IDisposable
{
    private readonly MainLoopQueue _mainLoop;
    private readonly DebugLog? _log;
    private readonly HttpMessageHandler? _handler;
    private readonly object _gate = new();
    private readonly HashSet<WebRequest> _inFlight = new();
    private HttpClient? _client;
    private bool _disposed;

    /// <param name="handler">The transport; a plain sockets handler when not given.</param>
    public WebService(MainLoopQueue mainLoop, DebugLog? log = null, HttpMessageHandler? handler = null)
    {
        _mainLoop = mainLoop;
        _log = log;
        _handler = handler;
    }

    /// <summary>The engine's web service, made on first use.</summary>
    public static WebService Of(Engine engine)
    {
        var web = engine.GetService<WebService>();
        if (web != null && !web._disposed) return web;
        web = new WebService(engine.MainLoop, engine.Log);
        engine.SetService(web);
        return web;
    }

    /// <summary>Requests in flight (not yet completed on the main loop, not cancelled).</summary>
    public int InFlightCount { get { lock (_gate) return _inFlight.Count; } }

    /// <summary>Fetches <paramref name="address"/>; <paramref name="onDone"/> runs on the main loop, success or not, unless cancelled.</summary>
    public WebRequest Get(string address, Action<WebResponse> onDone, WebRequestLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        var request = new WebRequest();
        if (!Accept(address, out var uri, out var refusal))
        {
            Deliver(request, onDone, new WebResponse(0, refusal, Array.Empty<byte>()), "", refusal);
            return request;
        }
        limits ??= WebRequestLimits.Default;
        Track(request);
        _ = Task.Run(async () =>
        {
            var response = await FetchAsync(uri, request, limits).ConfigureAwait(false);
            Deliver(request, onDone, response, uri.Host, null);
        });
        return request;
    }

    /// <summary>Downloads an image and decodes it into a sprite, both off the main loop; <paramref name="onDone"/> runs on the main loop.</summary>
    public WebRequest GetImage(string address, Action<WebImageResult> onDone, ImageLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        var request = new WebRequest();
        if (!Accept(address, out var uri, out var refusal))
        {
            Deliver(request, onDone, new WebImageResult(0, refusal, null), "", refusal);
            return request;
        }
        limits ??= ImageLimits.Default;
        Track(request);
        _ = Task.Run(async () =>
        {
            var response = await FetchAsync(uri, request, limits.Download).ConfigureAwait(false);
            WebImageResult result;
            if (!response.IsSuccess) result = new WebImageResult(response.StatusCode, response.Error, null);
            else
            {
                try
                {
                    var sprite = ImageDecoder.Decode(response.Body, SpriteName(uri), limits, out var error);
                    result = new WebImageResult(response.StatusCode, error, sprite);
                }
                catch (Exception e)
                {
                    result = new WebImageResult(response.StatusCode, "image could not be decoded: " + e.GetType().Name, null);
                }
            }
            Deliver(request, onDone, result, uri.Host, null);
        });
        return request;
    }

    /// <summary>Cancels every request in flight and closes the connections.</summary>
    public void Dispose()
    {
        WebRequest[] pending;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            pending = _inFlight.ToArray();
            _inFlight.Clear();
        }
        foreach (var r in pending) r.Cancel();
        _client?.Dispose();
    }

    private bool Accept(string? address, out Uri uri, out string refusal)
    {
        uri = null!;
        if (_disposed) { refusal = "web service closed"; return false; }
        if (string.IsNullOrWhiteSpace(address)) { refusal = "web request refused: no address"; return false; }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed) || string.IsNullOrEmpty(parsed.Host)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
        {
            refusal = "web request refused: only absolute http or https addresses are fetched";
            return false;
        }
        uri = parsed;
        refusal = "";
        return true;
    }

    private void Track(WebRequest request)
    {
        lock (_gate) _inFlight.Add(request);
    }

    private HttpClient Client()
    {
        lock (_gate)
        {
            return _client ??= new HttpClient(_handler ?? new SocketsHttpHandler
            {
                AutomaticDecompression = DecompressionMethods.All,
                MaxAutomaticRedirections = 5,
                ConnectTimeout = TimeSpan.FromSeconds(10),
            }, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        }
    }

    private async Task<WebResponse> FetchAsync(Uri uri, WebRequest request, WebRequestLimits limits)
    {
        float timeout = limits.Timeout;
        int cap = limits.MaxBody;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(request.Token);
        deadline.CancelAfter(TimeSpan.FromSeconds(timeout));
        int status = 0;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var answer = await Client().SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            status = (int)answer.StatusCode;
            if (answer.Content.Headers.ContentLength > cap) return Failed(status, $"body larger than {cap} bytes");
            await using var stream = await answer.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            var body = await ReadCappedAsync(stream, cap, deadline.Token).ConfigureAwait(false);
            if (body == null) return Failed(status, $"body larger than {cap} bytes");
            if (!answer.IsSuccessStatusCode)
                return new WebResponse(status, $"HTTP {status} {answer.ReasonPhrase}".TrimEnd(), body);
            return new WebResponse(status, "", body);
        }
        catch (OperationCanceledException) when (request.IsCancelled)
        {
            return Failed(status, "cancelled");
        }
        catch (OperationCanceledException)
        {
            return Failed(status, $"timed out after {timeout:0.###} s");
        }
        catch (Exception e)
        {
            return Failed(status, Scrub(Describe(e), uri));
        }
    }

    private static async Task<byte[]?> ReadCappedAsync(Stream stream, int cap, CancellationToken token)
    {
        using var body = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return body.ToArray();
            if (body.Length + n > cap) return null;
            body.Write(chunk, 0, n);
        }
    }

    private static WebResponse Failed(int status, string error) => new(status, error, Array.Empty<byte>());

    private static string Describe(Exception e)
    {
        var text = e.Message;
        for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
            if (!text.Contains(inner.Message, StringComparison.Ordinal)) text += ": " + inner.Message;
        return text;
    }

    /// <summary>Error texts from the transport may quote the address; the query may hold a pass phrase.</summary>
    private static string Scrub(string text, Uri uri)
    {
        text = text.Replace(uri.OriginalString, "<address>", StringComparison.Ordinal)
                   .Replace(uri.AbsoluteUri, "<address>", StringComparison.Ordinal);
        if (uri.Query.Length > 1) text = text.Replace(uri.Query, "?<query>", StringComparison.Ordinal);
        if (uri.UserInfo.Length > 0) text = text.Replace(uri.UserInfo, "<user>", StringComparison.Ordinal);
        return text;
    }

    private static string SpriteName(Uri uri)
    {
        string file = uri.Segments.Length > 0 ? Uri.UnescapeDataString(uri.Segments[^1]).Trim('/') : "";
        return "web:" + uri.Host + (file.Length > 0 ? "/" + file : "");
    }

    private void Deliver<T>(WebRequest request, Action<T> onDone, T result, string host, string? refusal)
    {
        _mainLoop.Post(() =>
        {
            lock (_gate) _inFlight.Remove(request);
            if (request.IsCancelled) return;
            request.IsDone = true;
            if (refusal != null) _log?.LogWarning(refusal);
            else
            {
                string error = result switch { WebResponse r => r.Error, WebImageResult i => i.Error, _ => "" };
                if (error.Length > 0) _log?.LogWarning("web request to " + host + " failed: " + error);
            }
            try { onDone(result); }
            catch (Exception e) { _log?.LogFault("web completion failed: " + e.GetType().Name + ": " + e.Message); }
        });
    }
}
