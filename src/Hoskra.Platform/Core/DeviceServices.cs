namespace Hoskra.Platform;

/// <summary>Device services: opening links, quitting, the app's identity and the wall clock.</summary>
public sealed class DeviceServices
{
    private readonly Engine _engine;
    internal DeviceServices(Engine engine) => _engine = engine;

    public string AppIdentifier { get; set; } = "com.hoskra.game";
    public string AppVersion { get; set; } = "1.0";
    public bool QuitRequested { get; private set; }
    public List<string> OpenedLinks { get; } = new();
    /// <summary>Local wall-clock time; settable so tests control it.</summary>
#pragma warning disable RS0030 // the one place the engine reads the machine's clock
    public Func<DateTime> WallClock { get; set; } = () => DateTime.Now;
#pragma warning restore RS0030
    /// <summary>Set by the desktop program to open a link in the user's browser.</summary>
    public Action<string>? LinkOpener { get; set; }

    public void Quit()
    {
        QuitRequested = true;
        _engine.Log.Log("quit requested");
    }

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https" && uri.Scheme != "market"))
        {
            _engine.Log.LogWarning("link refused: " + url);
            return;
        }
        OpenedLinks.Add(url);
        LinkOpener?.Invoke(url);
    }
}
