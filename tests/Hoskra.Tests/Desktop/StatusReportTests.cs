/*
 * Checks the JSON status file without starting the program: a test builds an engine, loads a
 * scene, registers the host's fields, then writes engine.Status to disk and parses it back. Fields
 * are registered as delegates and read later, so a time scale or a logged error set after
 * registration still shows in the report. Fields set by a test itself must come after
 * RegisterHostFields, because the later one is expected to win.
 */
using System.Numerics;
using System.Text.Json;
using Hoskra.Desktop;
using Hoskra.Platform;

namespace Hoskra.Tests.Desktop;

/// <summary>Stands in for the game's player component, found by its type name as the host does.</summary>
#pragma warning disable CS8981 // named like the game's own component
public sealed class playercontroller : Component
{
    /// <summary>
    /// The first test expects this number under hitpoints, so the two must change together.
    /// </summary>
    public int hitpoints = 73;
}
#pragma warning restore CS8981

public sealed class StatusReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests can use the same file name
    /// without meeting in one folder.
    /// </summary>
    private readonly string _dir = DesktopProcess.TempDir("statusreport");
    public void Dispose() => DesktopProcess.TryDelete(_dir);

    private static JsonElement WriteAndRead(Engine engine, string path)
    {
        StatusReport.Write(engine.Status, path);
        // Clone gives an element that does not depend on the JsonDocument's lifetime, so callers
        // need not hold the document.
        return JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();
    }

    [Fact]
    public void Host_fields_describe_the_player_and_the_engine()
    {
        using var engine = new Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 5 });
        engine.Launch = new LaunchOptions { Seed = 5 };
        engine.LoadScene("s", e =>
        {
            var p = e.CreateObject("Player");
            p.Tag = "Player";
            p.Transform.Position = new Vector3(1.5f, 2f, -3f);
            p.AddComponent<CharacterController>();
            p.AddComponent<playercontroller>();
        });
        // The 42 differs on purpose from the three frames stepped next: it shows that frames comes
        // from this delegate and not from a count in the engine.
        StatusReport.RegisterHostFields(engine, () => 42, () => "seconds reached");
        engine.StepFrames(3);
        // Slowed only after the steps, so gameTime is 3/60 = 0.05; slowed before them, the same
        // steps would give 0.0175.
        engine.Time.TimeScale = 0.35f;
        engine.Log.LogError("one error");

        // The folder "a" does not exist yet, so Write has to create it.
        var root = WriteAndRead(engine, Path.Combine(_dir, "a", "s.json"));
        Assert.Equal(3.0 / 60, root.GetProperty("gameTime").GetDouble(), 4);
        // 0.35f widened to a double is slightly under 0.35, hence the comparison to four places.
        Assert.Equal(0.35, root.GetProperty("timeScale").GetDouble(), 4);
        Assert.Equal(42, root.GetProperty("frames").GetInt32());
        Assert.Equal(5, root.GetProperty("seed").GetInt32());
        // These coordinates are exact in binary, so they can be compared without a tolerance.
        Assert.Equal(new[] { 1.5, 2.0, -3.0 }, root.GetProperty("playerPosition").EnumerateArray().Select(e => e.GetDouble()).ToArray());
        Assert.Equal(73, root.GetProperty("hitpoints").GetInt32());
        // Comparing the kind tells a real false from the null that is reported when there is no
        // player.
        Assert.Equal(JsonValueKind.False, root.GetProperty("grounded").ValueKind);
        Assert.Equal(1, root.GetProperty("logErrors").GetInt32());
        Assert.Equal(1280, root.GetProperty("screen").GetProperty("width").GetInt32());
        Assert.Equal("seconds reached", root.GetProperty("exitReason").GetString());
    }

    [Fact]
    public void Without_a_player_the_player_fields_are_null()
    {
        using var engine = new Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        engine.LoadScene("empty", _ => { });
        StatusReport.RegisterHostFields(engine, () => 0, () => "x");
        var root = WriteAndRead(engine, Path.Combine(_dir, "s.json"));
        // GetProperty throws on a missing name, so the fields must be present and hold null, not
        // be left out.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("playerPosition").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("hitpoints").ValueKind);
        Assert.Equal(JsonValueKind.Null, root.GetProperty("grounded").ValueKind);
    }

    [Fact]
    public void Game_fields_replace_host_fallbacks_and_odd_values_still_give_valid_json()
    {
        using var engine = new Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap() });
        engine.LoadScene("empty", _ => { });
        StatusReport.RegisterHostFields(engine, () => 0, () => "x");
        engine.Status.Set("hitpoints", () => 12.5f);
        engine.Status.Set("stage", () => 3);
        engine.Status.Set("panels", () => new List<string> { "pause", "help" });
        // A delegate that throws costs only its own field: the message becomes the value and the
        // other fields are still written.
        engine.Status.Set("broken", () => throw new InvalidOperationException("no hud"));
        // JSON has no NaN, so the report has to put null in its place.
        engine.Status.Set("nan", () => float.NaN);
        engine.Status.Set("kind", () => LogLevel.Warning);

        string path = Path.Combine(_dir, "s.json");
        // The old text must be replaced as a whole; any of it left behind would make the parse
        // fail.
        File.WriteAllText(path, "old contents that are not JSON");
        var root = WriteAndRead(engine, path);
        Assert.Equal(12.5, root.GetProperty("hitpoints").GetDouble());
        Assert.Equal(3, root.GetProperty("stage").GetInt32());
        Assert.Equal(new[] { "pause", "help" }, root.GetProperty("panels").EnumerateArray().Select(e => e.GetString()).ToArray());
        Assert.Equal("error: no hud", root.GetProperty("broken").GetString());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("nan").ValueKind);
        Assert.Equal("Warning", root.GetProperty("kind").GetString());
        Assert.False(File.Exists(path + ".tmp"));
    }
}
