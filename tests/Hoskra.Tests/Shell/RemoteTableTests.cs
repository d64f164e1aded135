/*
 * Runs SheetDataConnector against a LoopbackServer and checks what one fetch leaves behind: the
 * status text, the stored keys, the log and the RemoteTableReport state. Most tests go through
 * Fetch, which maps an answer, connects and steps the engine until the status is final; Body and
 * Answer build the server's replies. Tests that expect no final status, or need to change game
 * time midway, create the connector themselves. The last two put the connector in the real menu
 * through MenuRig.
 */
using System.Text;
using Hoskra.Game;
using Hoskra.Tests.Async;
using Microsoft.AspNetCore.Http;

namespace Hoskra.Tests.Shell;

/// <summary>The remote table against a real web server on the loopback address.</summary>
public sealed class RemoteTableTests : IDisposable
{
    /// <summary>
    /// The space, @ and &amp; make the raw and escaped forms differ, and an unescaped &amp; would
    /// cut the query value short.
    /// </summary>
    private const string PassPhrase = "s3cret p@ss&word";
    private const string App = "com.hoskra.game";
    /// <summary>
    /// Only the row whose bundleIdentifier equals App is stored; Theirs carries other values in
    /// every field, so taking the wrong row would show.
    /// </summary>
    private const string Ours = "{\"bundleIdentifier\":\"" + App + "\",\"MoreGamesLink\":\"https://games.example/a,https://games.example/b\",\"moreGamesImageLink\":\"https://img.example/a.png,https://img.example/b.png\",\"Version\":\"1.4\"}";
    private const string Theirs = "{\"bundleIdentifier\":\"com.other.app\",\"MoreGamesLink\":\"https://other.example/x\",\"moreGamesImageLink\":\"https://other.example/x.png\",\"Version\":\"9.0\"}";

    private readonly LoopbackServer _server = new();
    private readonly Hoskra.Platform.Engine _engine = ShellRig.NewEngine();

    public void Dispose()
    {
        WebService.Of(_engine).Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The answer is mapped on /exec even when another address is given, in which case it is never
    /// asked for.
    /// </summary>
    private SheetDataConnector Fetch(RequestDelegate answer, float maxWait = 10f, string? address = null)
    {
        _server.Map("/exec", answer);
        var c = _engine.CreateObject("Connector").AddComponent(new SheetDataConnector
        {
            webServiceUrl = address ?? _server.Url("/exec"),
            spreadsheetId = "sheet id/1",
            worksheetName = "Games & Apps",
            password = PassPhrase,
            maxWaitTime = maxWait,
            debugMode = true,
        });
        c.Connect();
        // These three texts are the states before an outcome, and must match the connector's own
        // strings exactly. If one were missing here, the wait would end too early and the
        // assertions would read an unfinished fetch.
        ShellRig.StepUntil(_engine, () => c.currentStatus is not ("Offline" or "Stablishing Connection... " or "Connection stablished, parsing data..."));
        return c;
    }

    private static RequestDelegate Body(string text, int status = 200) => async c =>
    {
        // Status and content type must be set before the first write, which sends the headers.
        c.Response.StatusCode = status;
        c.Response.ContentType = "application/json";
        await c.Response.WriteAsync(text);
    };

    /// <summary>
    /// Each case varies one thing. The 10 MB body is an empty array padded with spaces, valid JSON
    /// that differs from "empty array" only in size. The server error carries a good row, so only
    /// its status of 500 can make it fail. In "not an object" a good row stands before the 42,
    /// which shows that one bad element rejects the whole table.
    /// </summary>
    private static RequestDelegate Answer(string kind) => kind switch
    {
        "good" => Body("[" + Theirs + "," + Ours + "]"),
        "others only" => Body("[" + Theirs + "]"),
        "wrong pass phrase" => Body("\"Incorrect Password.\""),
        "not json" => Body("<html>oops</html>"),
        "wrong types" => Body("[{\"bundleIdentifier\":\"" + App + "\",\"MoreGamesLink\":7,\"moreGamesImageLink\":true,\"Version\":2.5,\"extra\":{\"a\":[1,null]}}]"),
        "null values" => Body("[{\"bundleIdentifier\":\"" + App + "\",\"MoreGamesLink\":null,\"moreGamesImageLink\":\"https://img.example/a.png\",\"Version\":null}]"),
        "not an object" => Body("[" + Ours + ",42]"),
        "not an array" => Body(Ours),
        "empty array" => Body("[]"),
        "links without images" => Body("[{\"bundleIdentifier\":\"" + App + "\",\"MoreGamesLink\":\"https://games.example/a\",\"moreGamesImageLink\":\"\",\"Version\":\"1.0\"}]"),
        "10 MB body" => Body("[" + new string(' ', 10 << 20) + "]"),
        "server error" => Body("[" + Ours + "]", 500),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    // case, status shown, links stored, version stored, error lines
    [InlineData("good", "Data Successfully Retrieved!", "https://games.example/a,https://games.example/b", "1.4", 0)]
    [InlineData("others only", "Data Successfully Retrieved!", null, null, 0)]
    [InlineData("wrong pass phrase", "Connection error: Incorrect Password.", null, null, 1)]
    [InlineData("not json", "Data error: could not parse retrieved data as json.", null, null, 1)]
    [InlineData("wrong types", "Data Successfully Retrieved!", "7", "2.5", 0)]
    [InlineData("null values", "Data Successfully Retrieved!", null, null, 0)]
    [InlineData("not an object", "Data error: could not parse retrieved data as json.", null, null, 1)]
    [InlineData("not an array", "Data error: could not parse retrieved data as json.", null, null, 1)]
    [InlineData("empty array", "Data Successfully Retrieved!", null, null, 0)]
    [InlineData("links without images", "Data Successfully Retrieved!", null, "1.0", 0)]
    [InlineData("10 MB body", "Connection error after", null, null, 1)]
    [InlineData("server error", "Connection error after", null, null, 1)]
    public void Each_answer_of_the_web_service_is_stored_logged_and_shown(string kind, string shown, string? links, string? version, int errors)
    {
        var c = Fetch(Answer(kind));

        Assert.StartsWith(shown, c.currentStatus);
        var store = _engine.Store;
        // HasKey tells a key that was never written from one that holds an empty text; null in the
        // table means never written.
        Assert.Equal(links, store.HasKey(PrefKeys.MoreGamesLinks) ? store.GetString(PrefKeys.MoreGamesLinks) : null);
        // Links and images are stored as a pair or not at all. "null values" has only images and
        // "links without images" only links, and neither stores either key, though the latter
        // still stores its version.
        Assert.Equal(links != null, store.HasKey(PrefKeys.MoreGameImageLink));
        Assert.Equal(version, store.HasKey(PrefKeys.Version) ? store.GetString(PrefKeys.Version) : null);
        Assert.Equal(errors, _engine.Log.ErrorCount);
        Assert.Equal(0, _engine.Log.FaultCount);
        var report = RemoteTableReport.Of(_engine).State;
        // After an error the report repeats the status text word for word.
        if (errors == 0) Assert.StartsWith("ok, ", report); else Assert.Equal(c.currentStatus, report);

        var log = ShellRig.LogText(_engine);
        Assert.Contains("Connecting to webservice on " + _server.Url("/exec"), log);
        // The pass phrase never reaches the log or the screen, escaped or not.
        foreach (var secret in new[] { PassPhrase, Uri.EscapeDataString(PassPhrase), "s3cret" })
        {
            Assert.DoesNotContain(secret, log);
            Assert.DoesNotContain(secret, c.currentStatus);
        }
        // Holds for the 10 MB answer too, with debugMode on.
        Assert.All(_engine.Log.Entries, e => Assert.True(e.Text.Length < 3000, "a log line of " + e.Text.Length + " characters"));
    }

    [Fact]
    public void Every_query_value_is_escaped_and_the_rows_are_kept()
    {
        var c = Fetch(Answer("good"));
        var asked = Assert.Single(_server.Requests);
        // Space becomes %20, / becomes %2F, & becomes %26 and @ becomes %40, while the separators
        // between the parameters stay plain.
        Assert.Equal("/exec?ssid=sheet%20id%2F1&sheet=Games%20%26%20Apps&pass=s3cret%20p%40ss%26word&action=GetData", asked);
        Assert.Equal(2, c.ssObjects!.Length);
        Assert.Equal("com.other.app", c.ssObjects[0]["bundleIdentifier"]);
        // This and the next text must match the log's wording letter for letter.
        Assert.Contains("Lenght count 2", ShellRig.LogText(_engine));
        Assert.Contains("cubdle identifier " + App, ShellRig.LogText(_engine));
        Assert.Equal("ok, 2 rows", RemoteTableReport.Of(_engine).State);
    }

    [Fact]
    public void A_slow_answer_is_given_up_after_the_wait_in_game_time_and_never_written_later()
    {
        // The delay runs on the server's real clock, while the connector's wait of 0.5 is counted
        // in game time.
        _server.Map("/late", async ctx => { await Task.Delay(1500); await Body("[" + Ours + "]")(ctx); });
        var c = Fetch(Answer("good"), maxWait: 0.5f, address: _server.Url("/late"));

        Assert.StartsWith("Connection error after0.5", c.currentStatus);
        var log = ShellRig.LogText(_engine);
        Assert.True(log.IndexOf("Max wait time reached, connection aborted.", StringComparison.Ordinal) < log.IndexOf("Connection error after", StringComparison.Ordinal));
        // The answer that comes after the wait changes nothing.
        Thread.Sleep(2000);
        // The sleep outlasts the server's delay; these frames then let the engine handle anything
        // that arrived.
        ShellRig.StepFrames(_engine, 30);
        Assert.False(_engine.Store.HasKey(PrefKeys.Version));
        Assert.Null(c.ssObjects);
    }

    [Fact]
    public void The_wait_stands_still_while_game_time_is_stopped()
    {
        // RequestAborted ends the handler as soon as the client drops the request, so the server
        // isn't held for the full thirty seconds.
        _server.Map("/exec", c => Task.Delay(TimeSpan.FromSeconds(30), c.RequestAborted));
        var c = _engine.CreateObject("Connector").AddComponent(new SheetDataConnector { webServiceUrl = _server.Url("/exec"), maxWaitTime = 0.5f });
        // Stopped before Connect, so no part of the 0.5 wait is used up. Fetch can't serve here,
        // since it would step until an outcome that stopped time holds back.
        _engine.Time.TimeScale = 0;
        c.Connect();
        ShellRig.StepFrames(_engine, 90);
        Assert.Equal("Stablishing Connection... ", c.currentStatus);
        _engine.Time.TimeScale = 1;
        ShellRig.StepUntil(_engine, () => c.currentStatus.StartsWith("Connection error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_connection_is_an_error_and_stores_nothing()
    {
        // The good answer is mapped on the running server, but the request goes to the closed
        // address, so nothing can be stored.
        var c = Fetch(Answer("good"), address: LoopbackServer.ClosedAddress("/exec"));
        Assert.StartsWith("Connection error after", c.currentStatus);
        Assert.False(_engine.Store.HasKey(PrefKeys.MoreGamesLinks));
        Assert.Equal(1, _engine.Log.ErrorCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void No_address_means_no_request(string address)
    {
        var c = _engine.CreateObject("Connector").AddComponent(new SheetDataConnector { webServiceUrl = address });
        c.Connect();
        ShellRig.StepFrames(_engine, 5);
        // A blank address counts as switched off and not as an error: the status stays at its
        // starting text and the report says "off".
        Assert.Equal("Offline", c.currentStatus);
        Assert.Equal("off", RemoteTableReport.Of(_engine).State);
        Assert.Equal(0, WebService.Of(_engine).InFlightCount);
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// Another scheme, a local file and an address with no scheme at all, which is therefore not
    /// absolute.
    /// </summary>
    [Theory]
    [InlineData("ftp://host.example/exec")]
    [InlineData("file:///etc/passwd")]
    [InlineData("host.example/exec")]
    public void An_address_that_is_not_http_or_https_is_refused_with_a_log_line(string address)
    {
        var c = _engine.CreateObject("Connector").AddComponent(new SheetDataConnector { webServiceUrl = address, password = PassPhrase });
        c.Connect();
        ShellRig.StepFrames(_engine, 5);
        Assert.StartsWith("Connection error: the web service address is not an absolute http or https address", c.currentStatus);
        Assert.Equal(1, _engine.Log.ErrorCount);
        Assert.DoesNotContain(PassPhrase, ShellRig.LogText(_engine));
    }

    [Fact]
    public void Only_the_first_two_kilobytes_of_a_body_are_logged()
    {
        // Forty rows take the body well past 2048 bytes and put this app's row last, beyond the
        // logged part. The stored version below then proves that the cut applies to the log and
        // not to the parsing.
        var rows = string.Join(",", Enumerable.Repeat(Theirs, 40));
        var c = Fetch(Body("[" + rows + "," + Ours + "]"));
        Assert.Equal("Data Successfully Retrieved!", c.currentStatus);
        var line = _engine.Log.Entries.Single(e => e.Text.Contains(" : [", StringComparison.Ordinal)).Text;
        // The 64 bytes leave room for the text the line puts around the body. Bytes are counted,
        // not characters, as the limit is in bytes.
        Assert.InRange(Encoding.UTF8.GetByteCount(line), 2048, 2048 + 64);
        Assert.Equal("1.4", _engine.Store.GetString(PrefKeys.Version));
    }

    [Fact]
    public void A_thousand_row_table_is_read_and_only_this_app_s_row_is_stored()
    {
        // The other rows get distinct identifiers, ending in 0 to 998, and this app's row comes
        // last, so finding it means reading the whole table.
        var rows = Enumerable.Range(0, 999).Select(i => Theirs.Replace("com.other.app", "com.other.app" + i)).Append(Ours);
        var c = Fetch(Body("[" + string.Join(",", rows) + "]"));
        Assert.Equal("Data Successfully Retrieved!", c.currentStatus);
        Assert.Equal(1000, c.ssObjects!.Length);
        Assert.Equal("1.4", _engine.Store.GetString(PrefKeys.Version));
        Assert.Equal("ok, 1000 rows", RemoteTableReport.Of(_engine).State);
    }

    [Fact]
    public void The_default_menu_makes_no_network_traffic()
    {
        using var rig = new MenuRig();
        rig.Step(30);
        // With no address set, the engine doesn't even hold a WebService.
        Assert.Null(rig.Engine.GetService<WebService>());
        Assert.Equal("off", RemoteTableReport.Of(rig.Engine).State);
        Assert.Equal("Offline", rig.Engine.FindObjectOfType<SheetDataConnector>()!.currentStatus);
    }

    [Fact]
    public void The_run_s_remote_address_fetches_the_table_from_the_menu_and_the_tiles_follow()
    {
        // Both image addresses are swapped for one on the loopback server, so any image download
        // that follows stays on this machine.
        _server.Map("/exec", Body("[" + Ours.Replace("https://img.example/a.png,https://img.example/b.png", _server.Url("/a.png")) + "]"));
        using var rig = new MenuRig(before: e =>
        {
            // MenuRig calls this before it loads the menu scene, so the address and pass phrase
            // are in place when the connector starts.
            e.Launch.RemoteConfigUrl = _server.Url("/exec");
            e.Preferences.SetString(ShellSettings.RemotePassPhraseKey, PassPhrase);
        });
        ShellRig.StepUntil(rig.Engine, () => RemoteTableReport.Of(rig.Engine).State != "off");
        Assert.Equal("ok, 1 row", RemoteTableReport.Of(rig.Engine).State);
        Assert.Equal("1.4", rig.Engine.Store.GetString(PrefKeys.Version));
        // Single also demands that the table request is the only one to have arrived so far.
        Assert.Contains("pass=" + Uri.EscapeDataString(PassPhrase), _server.Requests.Single());
        Assert.DoesNotContain("s3cret", ShellRig.LogText(rig.Engine));
        // This service belongs to the rig's engine, which the class's own Dispose doesn't reach.
        // It is closed here, before the rig and the server go.
        WebService.Of(rig.Engine).Dispose();
    }
}
