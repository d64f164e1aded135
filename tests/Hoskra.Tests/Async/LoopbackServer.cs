/*
 * Hosts a Kestrel server inside the test process so that web code is exercised over real sockets.
 * The constructor returns once the server is listening; tests then add handlers with Map or
 * MapBody and build addresses with Url. One catch-all delegate records a request and looks its
 * path up in the route table, so routes can be added or replaced while the server runs.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Hoskra.Tests.Async;

/// <summary>A real HTTP server on 127.0.0.1 at a free port, answering the paths a test maps.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Concurrent because the test thread adds routes while server threads look them up.
    /// </summary>
    private readonly ConcurrentDictionary<string, RequestDelegate> _routes = new();

    public string BaseAddress { get; }
    /// <summary>Paths (with query) in the order they were asked for.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();
    /// <summary>Requests whose client went away before the answer was complete.</summary>
    public int Aborted => _aborted;
    /// <summary>
    /// Raised from server threads, hence the interlocked increment.
    /// </summary>
    private int _aborted;

    public LoopbackServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port; the real number is read back after the start.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(async context =>
        {
            // Recorded before the lookup, so requests that end in 404 are listed too.
            Requests.Enqueue(context.Request.Path + context.Request.QueryString);
            context.RequestAborted.Register(() => Interlocked.Increment(ref _aborted));
            if (_routes.TryGetValue(context.Request.Path, out var handler)) await handler(context);
            else context.Response.StatusCode = 404;
        });
        _app.StartAsync().GetAwaiter().GetResult();
        var addresses = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        BaseAddress = addresses.Addresses.First().TrimEnd('/');
    }

    /// <summary>
    /// Mapping a path again replaces its handler.
    /// </summary>
    public void Map(string path, RequestDelegate handler) => _routes[path] = handler;

    public void MapBody(string path, byte[] body, string contentType = "application/octet-stream")
        => Map(path, async c => { c.Response.ContentType = contentType; c.Response.ContentLength = body.Length; await c.Response.Body.WriteAsync(body); });

    public string Url(string pathAndQuery) => BaseAddress + pathAndQuery;

    /// <summary>An address on which nothing listens: a port that was just free.</summary>
    public static string ClosedAddress(string pathAndQuery)
    {
        // Binding to port 0 reserves a free port, and stopping the listener releases it, so a
        // connection there is refused.
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}{pathAndQuery}";
    }

    public void Dispose() => _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
