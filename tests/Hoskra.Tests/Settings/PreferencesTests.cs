/*
 * Covers the preferences from the command line to the file. The --set tests parse arguments and
 * check the value or the error text. The table tests go through the settings for names, defaults
 * and mending of bad stored values. The longest test changes two preferences, erases the game's
 * store or leaves the run unfinished, and reads the file again through a second opener; the last
 * one reads them from the status.
 */
using Hoskra.Desktop;
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;
using Hoskra.Tests.Storage;

namespace Hoskra.Tests.Settings;

/// <summary>The preferences table, --set, and preferences outliving the game's erase-all.</summary>
public class PreferencesTests
{
    /// <summary>
    /// Names match in either case and come back in lower case. A choice is stored as its position
    /// in the list: borderless is 1, high is 2.
    /// </summary>
    [Theory]
    [InlineData("fov=100", "fov", 100f)]
    [InlineData("FOV=60", "fov", 60f)]
    [InlineData("inverty=on", "inverty", 1f)]
    [InlineData("headbob=false", "headbob", 0f)]
    [InlineData("window=borderless", "window", 1f)]
    [InlineData("witchdamage=high", "witchdamage", 2f)]
    [InlineData("master=0.35", "master", 0.35f)]
    public void Set_takes_a_known_name_and_value(string arg, string name, float expected)
    {
        var r = CommandLine.Parse(new[] { "--headless", "--set", arg });
        Assert.Null(r.Error);
        var (n, text) = Assert.Single(r.Options.PreferenceChanges);
        Assert.Equal(name, n);
        // The command line keeps the value as text, so it is parsed here to compare the number.
        Assert.Equal(expected, GameSettings.Find(n)!.Parse(text, out _));
    }

    /// <summary>
    /// A number out of range and a word that is no number get the same message. An empty name
    /// before the equals sign is refused like a missing equals sign.
    /// </summary>
    [Theory]
    [InlineData("fov=200", "fov is a number from 60 to 110")]
    [InlineData("fov=wide", "fov is a number from 60 to 110")]
    [InlineData("nosuch=1", "there is no preference 'nosuch'")]
    [InlineData("inverty=maybe", "inverty is on or off")]
    [InlineData("window=huge", "window is one of windowed, borderless, fullscreen")]
    [InlineData("fov", "expected NAME=VALUE")]
    [InlineData("=3", "expected NAME=VALUE")]
    public void Set_refuses_what_it_does_not_know(string arg, string message)
    {
        var r = CommandLine.Parse(new[] { "--set", arg });
        Assert.NotNull(r.Error);
        Assert.Contains(message, r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_set_exits_with_code_2()
    {
        Assert.Equal(Program.ExitUsage, Program.Main(new[] { "--headless", "--set", "fov=5" }));
    }

    [Fact]
    public void Every_setting_has_a_unique_lower_case_name_and_a_default_in_range()
    {
        var seen = new HashSet<string>();
        foreach (var s in GameSettings.All)
        {
            Assert.Matches("^[a-z]+$", s.Name);
            // Add returns false for a name already seen, and the name is shown when that fails.
            Assert.True(seen.Add(s.Name), s.Name);
            // Clamp must leave the default alone, which holds only if it lies within the setting's
            // range.
            Assert.Equal(s.Default, s.Clamp(s.Default));
            Assert.Contains(s.Page, GameSettings.Pages);
        }
    }

    [Fact]
    public void Stored_values_out_of_range_are_used_mended()
    {
        var engine = new Engine();
        engine.Preferences.SetFloat(GameSettings.Fov.Key, 500f);
        // NaN is neither below nor above any limit, so it needs its own mending; here it falls
        // back to choice 0.
        engine.Preferences.SetFloat(GameSettings.WindowMode.Key, float.NaN);
        var s = GameSettings.Of(engine);
        Assert.Equal(110f, s[GameSettings.Fov]);
        Assert.Equal(0, s.Choice(GameSettings.WindowMode));
    }

    // The last door and the new-game question erase the whole settings store; the preferences
    // live in their own file and come back on the next start, also after a run that was killed
    // (a write is committed when the call returns, so a second opener sees it without a close).
    [Theory]
    [InlineData("last door")]
    [InlineData("restart")]
    [InlineData("kill")]
    public void Preferences_survive_the_erase_all_and_the_next_start(string how)
    {
        using var dir = new TempStoreDir();
        var log = new DebugLog();
        var prefs = SettingsStore.OpenPreferences(dir.Dir, log);
        // The 300 coins are a marker in the store that gets erased; the preferences are opened on
        // a real directory so that they can be read back.
        var s = ChainScene.Load(1, e => { e.Preferences = prefs; e.Store.SetInt(PrefKeys.Coins, 300); });
        var settings = GameSettings.Of(s.Engine);
        settings.Set(GameSettings.Fov, 104);
        settings.Set(GameSettings.HeadBob, 0);
        switch (how)
        {
            case "last door":
                s.Engine.Store.SetInt(PrefKeys.ObjectivesCompleted, 5);
                s.FaceNewLastDoor();
                s.Tap();
                break;
            case "restart":
                UI_Managger.Instance!.RestartGame(true);
                s.Frames(2);
                break;
        }
        // Shows that the erase did take place; without it the preferences would have survived
        // nothing. The kill case erases nothing, so it is left out.
        if (how != "kill") Assert.NotEqual(300, s.Engine.Store.GetInt(PrefKeys.Coins, 0));
        Assert.Equal(104f, GameSettings.Of(s.Engine)[GameSettings.Fov]);
        // In the kill case the first store stays open while the second reads the file, and is
        // closed only at the end, before the directory goes.
        if (how != "kill") prefs.Dispose();
        using var again = SettingsStore.OpenPreferences(dir.Dir, log);
        // Built on the second opener, so its values come from the file and not from the settings
        // changed above.
        var reread = new GameSettings(again);
        Assert.Equal(104f, reread[GameSettings.Fov]);
        Assert.False(reread.On(GameSettings.HeadBob));
        if (how == "kill") prefs.Dispose();
    }

    [Fact]
    public void The_status_lists_every_preference()
    {
        var engine = new Engine();
        GameScenes.RegisterAll(engine);
        GameSettings.Of(engine).Set(GameSettings.Fov, 75);
        var board = engine.Status.Read().ToDictionary(kv => kv.Key, kv => kv.Value);
        var prefs = Assert.IsType<Dictionary<string, object>>(board["preferences"]);
        // As many entries as settings, so one left out of the status fails here.
        Assert.Equal(GameSettings.All.Length, prefs.Count);
        Assert.Equal(75f, prefs["fov"]);
        // A choice is reported by its word, a number as it is.
        Assert.Equal("windowed", prefs["window"]);
    }
}
