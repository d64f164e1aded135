using System.Collections;
using System.Globalization;

namespace Hoskra.Game;

/// <summary>
/// Fetches the remote table from the web service, picks this app's row and stores its more-games
/// links, image links and newest version in the settings store. With no address set it makes no
/// request at all.
/// </summary>
/// <remarks>
/// Every query value is escaped. The built address holds the pass phrase and never goes to the log;
/// at most the first 2 KB of a body does. A body over 1 MB is an error. The wait counts game time;
/// a request given up on is cancelled and nothing it brings back is used.
/// </remarks>
public sealed class SheetDataConnector : Component
{
    public const string WrongPassPhraseBody = "\"Incorrect Password.\"";
    public const int MaxBodyBytes = 1 << 20;
    /// <summary>The transport's own limit in real seconds; the game-time wait below is what usually ends a slow request.</summary>
    public const float TransportTimeoutSeconds = 60f;

    public string webServiceUrl = "";
    public string spreadsheetId = "";
    public string worksheetName = "";
    /// <summary>Sent as the query value pass; never written to the log.</summary>
    public string password = "";
    /// <summary>Seconds of game time to wait for the answer.</summary>
    public float maxWaitTime = 10f;
    public bool debugMode;
    public string currentStatus = "";
    /// <summary>The rows of the last successful fetch.</summary>
    public RemoteRow[]? ssObjects;

    private WebRequest? _request;
    private int _fetch;

    public override void Awake() => currentStatus = "Offline";

    public override void OnDisable() => GiveUp();
    public override void OnDestroy() => GiveUp();

    /// <summary>Starts the fetch; an earlier one still running is given up.</summary>
    public void Connect()
    {
        GiveUp();
        StartRoutine(GetData());
    }

    private void GiveUp()
    {
        _fetch++;
        _request?.Cancel();
        _request = null;
    }

    private IEnumerator GetData()
    {
        int fetch = _fetch;
        var report = RemoteTableReport.Of(Engine);
        if (string.IsNullOrWhiteSpace(webServiceUrl))
        {
            report.Stopped();
            yield break;
        }
        if (!DeviceServices.IsWebLink(webServiceUrl))
        {
            Fail(report, "Connection error: the web service address is not an absolute http or https address; nothing was fetched.");
            yield break;
        }
        if (debugMode) Log.Log("Connecting to webservice on " + webServiceUrl);

        WebResponse? response = null;
        _request = WebService.Of(Engine).Get(BuildAddress(), r => { if (fetch == _fetch) response = r; },
            new WebRequestLimits { TimeoutSeconds = MathF.Max(TransportTimeoutSeconds, maxWaitTime), MaxBodyBytes = MaxBodyBytes });
        currentStatus = "Stablishing Connection... ";
        float elapsed = 0f;
        while (response == null)
        {
            yield return null;
            if (response != null) break;
            elapsed += Time.DeltaTime;
            if (elapsed >= maxWaitTime)
            {
                currentStatus = "Max wait time reached, connection aborted.";
                Log.Log(currentStatus);
                GiveUp();
                break;
            }
        }
        if (response == null || !response.IsSuccess)
        {
            Fail(report, "Connection error after" + Seconds(elapsed) + "seconds: " + (response?.Error ?? "request aborted"));
            yield break;
        }
        _request = null;

        Log.Log(Seconds(elapsed) + " : " + response.TextForLog());
        currentStatus = "Connection stablished, parsing data...";
        // The body is read and a large table parsed off the main loop; the rows are used here, on it.
        var parse = Task.Run(() => Read(response));
        while (!parse.IsCompleted) yield return null;
        if (fetch != _fetch) yield break;
        var (rows, wrongPassPhrase, parseError) = parse.Result;
        if (wrongPassPhrase)
        {
            Fail(report, "Connection error: Incorrect Password.");
            yield break;
        }
        if (rows == null)
        {
            Fail(report, "Data error: could not parse retrieved data as json.");
            Log.Log("remote table: " + parseError);
            yield break;
        }
        ssObjects = rows;
        currentStatus = "Data Successfully Retrieved!";
        report.Fetched(rows.Length);
        LoadDataContainer(rows);
    }

    /// <summary>Stores this app's row: both link lists (only together), and the version.</summary>
    public void LoadDataContainer(RemoteRow[] rows)
    {
        Log.Log("Lenght count " + rows.Length.ToString(CultureInfo.InvariantCulture));
        if (rows.Length == 0) return;
        string app = Engine.Device.AppIdentifier;
        RemoteRow? row = null;
        foreach (var r in rows)
            if (r["bundleIdentifier"] == app) { row = r; break; }
        if (row == null)
        {
            // Another app's links and version are never taken for this one's.
            Log.LogWarning("remote table: no row for " + app + "; nothing stored");
            return;
        }
        Log.Log("cubdle identifier " + app);
        string? links = row["MoreGamesLink"], images = row["moreGamesImageLink"], version = row["Version"];
        var store = Engine.Store;
        if (!string.IsNullOrEmpty(links) && !string.IsNullOrEmpty(images))
        {
            using var batch = store.BeginBatch();
            store.SetString(PrefKeys.MoreGamesLinks, links);
            store.SetString(PrefKeys.MoreGameImageLink, images);
        }
        if (!string.IsNullOrEmpty(version)) store.SetString(PrefKeys.Version, version);
        Log.Log("version " + version);
    }

    private static (RemoteRow[]? Rows, bool WrongPassPhrase, string Error) Read(WebResponse response)
    {
        string body = response.Text;
        if (body.AsSpan().Trim().SequenceEqual(WrongPassPhraseBody)) return (null, true, "");
        var rows = RemoteTableParser.Parse(body, out var error);
        return (rows, false, error);
    }

    private string BuildAddress()
    {
        string join = webServiceUrl.Contains('?') ? "&" : "?";
        return webServiceUrl + join + "ssid=" + Uri.EscapeDataString(spreadsheetId) + "&sheet=" + Uri.EscapeDataString(worksheetName)
               + "&pass=" + Uri.EscapeDataString(password) + "&action=GetData";
    }

    private void Fail(RemoteTableReport report, string status)
    {
        currentStatus = status;
        Log.LogError(status);
        report.Failed(status);
    }

    private static string Seconds(float s) => s.ToString(CultureInfo.InvariantCulture);
}
