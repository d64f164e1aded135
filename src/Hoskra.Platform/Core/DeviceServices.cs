namespace Hoskra.Platform;

/// <summary>Device services: opening links, quitting, the app's identity, installed apps and the wall clock.</summary>
public sealed class DeviceServices
{
    /// <summary>The longest piece of a refused link that goes to the log.</summary>
    private const int MaxLoggedLink = 200;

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
    /// <summary>
    /// The bridge that answers whether an app with a package identifier is installed. None on the
    /// desktop: every app counts as not installed.
    /// </summary>
    public Func<string, bool>? InstalledAppBridge { get; set; }

    public void Quit()
    {
        QuitRequested = true;
        _engine.Log.Log("quit requested");
    }

    /// <summary>Opens an absolute http or https link; anything else is refused with a log line.</summary>
    public bool OpenUrl(string? url)
    {
        if (!IsWebLink(url))
        {
            string shown = url == null ? "(none)" : url.Length > MaxLoggedLink ? url[..MaxLoggedLink] + "..." : url;
            _engine.Log.LogWarning("link refused (only absolute http or https links open): " + shown);
            return false;
        }
        OpenedLinks.Add(url!);
        LinkOpener?.Invoke(url!);
        return true;
    }

    /// <summary>Whether the text is an absolute http or https address with a host.</summary>
    public static bool IsWebLink(string? url) =>
        !string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Host.Length > 0
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Whether the app with this package identifier is installed; false without a bridge or an identifier.</summary>
    public bool IsAppInstalled(string? package)
    {
        if (string.IsNullOrEmpty(package) || InstalledAppBridge == null) return false;
        try { return InstalledAppBridge(package); }
        catch (Exception e)
        {
            _engine.Log.LogFault("app bridge failed: " + e.GetType().Name + ": " + e.Message);
            return false;
        }
    }
}
