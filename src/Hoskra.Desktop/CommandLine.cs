/*
 * Turns the argument list into launch options, or into the first error found, without opening a
 * window or writing a file. Parse walks the arguments once, checks each value as it is taken, and
 * then tests the combinations that cannot work together. The caller has to look at the result's
 * error and help marks before using its options, because an early return leaves them half filled.
 * When a recording is replayed, TakeGameFlags runs after Parse: it compares the game flags noted
 * in Given with the recording and then copies the recording's values over the options.
 */
using System.Globalization;
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tools;

namespace Hoskra.Desktop;

/// <summary>What the command line asked for: the launch options, a help request, or an error to print.</summary>
public sealed class CommandLineResult
{
    /// <summary>
    /// Filled in as the arguments are read, so after an error it holds whatever came before the bad
    /// one.
    /// </summary>
    public LaunchOptions Options { get; } = new();
    /// <summary>Set when the arguments cannot be used; the program prints it and exits with code 2.</summary>
    public string? Error { get; internal set; }
    /// <summary>
    /// Parsing stops at the help switch, so nothing after it has been checked and no combination
    /// has been tested.
    /// </summary>
    public bool ShowHelp { get; internal set; }
    /// <summary>The game flags given on the command line (a replay takes the others from its file).</summary>
    public HashSet<string> Given { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// Parses the program's switches. Every value is checked here, so a bad one ends the run with a
/// clear message before any window, store or log file is touched.
/// </summary>
public static class CommandLine
{
    // The game flags: a recording stores them and its replay must not be given other values.
    public const string SeedFlag = "--seed";
    /// <summary>
    /// These have to stay compile-time constants: Parse uses them as patterns and case labels, and
    /// TakeGameFlags looks the same strings up in Given.
    /// </summary>
    public const string InvulnerableFlag = "--invulnerable";
    public const string SceneFlag = "--scene";
    public const string SecondsFlag = "--seconds";

    /// <summary>
    /// Kept by hand beside the switch in Parse. The view and scene names are also written out here,
    /// while Parse checks against the ShowcaseView and GameScenes tables, so a change there needs
    /// one here too.
    /// </summary>
    public const string Usage =
        "usage: Hoskra.Desktop [options]\n" +
        "  --headless          run without a window (fixed 1/60 s steps, as fast as possible)\n" +
        "  --seed N            seed of the game's random source (integer)\n" +
        "  --seconds S         quit after S seconds of game time (S > 0)\n" +
        "  --autoplay          let the built-in player play the game\n" +
        "  --invulnerable      the player takes no damage\n" +
        "  --screenshot PATH   write one PNG to PATH ...\n" +
        "  --at S              ... at S seconds of game time (S >= 0; needs a window)\n" +
        "  --bench             walk a fixed route and print frame-time figures at exit\n" +
        "  --store DIR         folder of the settings store and the log file\n" +
        "  --status PATH       write a JSON summary of the game state at exit\n" +
        "  --scene NAME        start in that scene (MainMenu or \"GamePlay Duplicate 1\")\n" +
"  --view NAME         place the camera and the characters at a named view (forest, house, witch, zombies, woods, porch,\n" +
        "                      weapon-CLASS, weapon-CLASS-fire, weapon-CLASS-reload, weapon-dynamite, weapon-effects)\n" +
        "  --record FILE       write the seed, game flags, every frame's input and time step to FILE\n" +
        "  --replay FILE       play FILE back exactly (game flags come from the file)\n" +
        "  --remote-config URL the remote table's web service address for this run (http or https)\n" +
        "  --set NAME=VALUE    change a preference and keep it (names in the README, e.g. fov=100)\n" +
        "  --help              show this text";

    /// <summary>
    /// Returns at the first problem, so only one error is ever reported. A switch given twice keeps
    /// its last value, except --set, which adds to a list in the order given.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var r = new CommandLineResult();
        var o = r.Options;
        // Needed because 0 is a valid --at time, so the stored number alone cannot tell whether
        // the switch was given.
        bool atGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Noted before the value is checked; that does no harm, since a bad value ends the
            // parse with an error anyway.
            if (a is SeedFlag or InvulnerableFlag or SceneFlag or SecondsFlag) r.Given.Add(a);
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case InvulnerableFlag: o.Invulnerable = true; break;
                case "--bench": o.Bench = true; break;
                case "--help":
                case "-h":
                    r.ShowHelp = true;
                    return r;
                case SeedFlag:
                {
                    if (!TakeValue(args, ref i, r, out string v)) return r;
                    // Only digits and a leading sign pass: -5 is accepted, while 1,000, 1.5 and
                    // 3000000000 (too large for an int) are refused.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail(r, "--seed needs an integer, got '" + v + "'");
                    o.Seed = seed;
                    break;
                }
                case SecondsFlag:
                {
                    if (!TakeValue(args, ref i, r, out string v)) return r;
                    // Zero is refused because the later checks read a Seconds of 0 as a run
                    // without a limit.
                    if (!TryParseSeconds(v, out float s) || s <= 0)
                        return Fail(r, "--seconds needs a number of seconds greater than 0, got '" + v + "'");
                    o.Seconds = s;
                    break;
                }
                case "--at":
                {
                    if (!TakeValue(args, ref i, r, out string v)) return r;
                    if (!TryParseSeconds(v, out float s) || s < 0)
                        return Fail(r, "--at needs a number of seconds of 0 or more, got '" + v + "'");
                    o.ScreenshotAt = s;
                    atGiven = true;
                    break;
                }
                case "--screenshot":
                {
                    if (!TakeValue(args, ref i, r, out string v)) return r;
                    if (!TryFullPath(v, out string full))
                        return Fail(r, "--screenshot needs a file path, got '" + v + "'");
                    // Tested on the full path and without regard to case, so shot.PNG passes.
                    if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail(r, "--screenshot writes PNG files; the path must end in .png, got '" + v + "'");
                    o.ScreenshotPath = full;
                    break;
                }
                case "--store":
                {
                    if (!TakeValue(args, ref i, r, out string v)) return r;
                    // Only the form of the path is checked; the folder need not exist yet.
                    if (!TryFullPath(v, out string full))
                        return Fail(r, "--store needs a folder path, got '" + v + "'");
                    o.StoreDirectory = full;
                    break;
                }
                case "--status":
                {
                    if (!TakeValue(args, ref i, r, out string v)) return r;
                    // A file that does not exist yet is fine, but an existing folder could not be
                    // written as a file.
                    if (!TryFullPath(v, out string full) || Directory.Exists(full))
                        return Fail(r, "--status needs a file path, got '" + v + "'");
                    o.StatusPath = full;
                    break;
                }
                case SceneFlag:
                {
                    if (!TakeValue(args, ref i, r, out string v)) return r;
                    string? scene = null;
                    // Case is ignored in what was typed, and the table's own spelling is what gets
                    // stored.
                    foreach (var n in GameScenes.Names) if (string.Equals(n, v, StringComparison.OrdinalIgnoreCase)) scene = n;
                    if (scene == null)
                        return Fail(r, "--scene: there is no scene '" + v + "'; the scenes are \"" + string.Join("\", \"", GameScenes.Names) + "\"");
                    o.Scene = scene;
                    break;
                }
                case "--view":
                {
                    if (!TakeValue(args, ref i, r, out string v)) return r;
                    string? view = null;
                    foreach (var n in ShowcaseView.Names) if (string.Equals(n, v, StringComparison.OrdinalIgnoreCase)) view = n;
                    if (view == null) return Fail(r, "--view: there is no view '" + v + "'; the views are " + string.Join(", ", ShowcaseView.Names));
                    o.View = view;
                    break;
                }
                case "--record":
                {
                    if (!TakeValue(args, ref i, r, out string v)) return r;
                    if (!TryFullPath(v, out string full) || Directory.Exists(full))
                        return Fail(r, "--record needs a file path, got '" + v + "'");
                    o.RecordPath = full;
                    break;
                }
                case "--replay":
                {
                    if (!TakeValue(args, ref i, r, out string v)) return r;
                    // Only the file's presence is checked here; its contents are not read.
                    if (!TryFullPath(v, out string full) || !File.Exists(full))
                        return Fail(r, "--replay needs a recording file, got '" + v + "' (no such file)");
                    o.ReplayPath = full;
                    break;
                }
                case "--remote-config":
                {
                    if (!TakeValue(args, ref i, r, out string v)) return r;
                    if (!DeviceServices.IsWebLink(v))
                        return Fail(r, "--remote-config needs an absolute http or https address");
                    o.RemoteConfigUrl = v;
                    break;
                }
                case "--set":
                {
                    if (!TakeValue(args, ref i, r, out string v)) return r;
                    // The name comes back in the table's spelling and the value as trimmed text;
                    // nothing is applied here.
                    string? bad = CheckPreference(v, out string name, out string value);
                    if (bad != null) return Fail(r, "--set: " + bad);
                    o.PreferenceChanges.Add(new KeyValuePair<string, string>(name, value));
                    break;
                }
                // Stray words end up here too: in "--headless 1" the 1 is reported as an unknown
                // option. Switches are case-sensitive.
                default:
                    return Fail(r, "unknown option '" + a + "'");
            }
        }

        // The combinations are tested after the loop, so the order of the switches on the command
        // line does not matter.
        if (atGiven && o.ScreenshotPath == null) return Fail(r, "--at needs --screenshot PATH");
        if (o.ScreenshotPath != null && !atGiven) return Fail(r, "--screenshot needs --at S (the game time of the shot)");
        // A shot at the very end is allowed: --at 5 with --seconds 5 passes, --at 6 does not.
        if (o.ScreenshotPath != null && o.Seconds > 0 && o.ScreenshotAt > o.Seconds)
            return Fail(r, "--at " + Format(o.ScreenshotAt) + " is after the run ends (--seconds " + Format(o.Seconds) + ")");
        if (o.View != null && (o.Autoplay || o.Bench || o.ReplayPath != null || o.RecordPath != null))
            return Fail(r, "--view holds the player still; it cannot be combined with --autoplay, --bench, --record or --replay");
        if (o.Bench && o.Autoplay) return Fail(r, "--bench and --autoplay both drive the player; use one of them");
        // Game flags beside --replay are not refused here, as they may agree with the recording;
        // TakeGameFlags decides that.
        if (o.ReplayPath != null)
        {
            if (o.RecordPath != null) return Fail(r, "--record and --replay: a replay plays a recording, it does not make one");
            if (o.Autoplay) return Fail(r, "--replay plays the recorded input; --autoplay cannot drive the player too");
            if (o.Bench) return Fail(r, "--replay plays the recorded input; --bench cannot drive the player too");
        }
        return r;
    }

    /// <summary>
    /// Takes the game flags of a replayed recording into <paramref name="o"/>. A game flag also given on the command
    /// line (named in <paramref name="given"/>) must agree with the recording; the first that does not is returned.
    /// </summary>
    public static string? TakeGameFlags(RunRecording rec, LaunchOptions o, IReadOnlySet<string> given)
    {
        // All comparisons come before the first assignment, so a disagreement leaves the options
        // untouched.
        if (given.Contains(SeedFlag) && o.Seed != rec.Seed)
            return Disagrees(SeedFlag + " " + o.Seed.ToString(CultureInfo.InvariantCulture), "seed " + rec.Seed.ToString(CultureInfo.InvariantCulture));
        // Checked one way only: the switch can turn invulnerability on but not off, so leaving it
        // out never disagrees.
        if (given.Contains(InvulnerableFlag) && !rec.Invulnerable)
            return Disagrees(InvulnerableFlag, "a run where the player takes damage");
        // An exact float comparison, so a recording has to keep the number of seconds without
        // rounding it.
        if (given.Contains(SecondsFlag) && o.Seconds != rec.Seconds)
            return Disagrees(SecondsFlag + " " + Format(o.Seconds), rec.Seconds > 0 ? "--seconds " + Format(rec.Seconds) : "no --seconds limit");
        // A missing scene counts as the first in the table, so naming that scene agrees with a
        // recording that names none.
        string firstScene = GameScenes.Names[0];
        if (given.Contains(SceneFlag) && !string.Equals(o.Scene ?? firstScene, rec.Scene ?? firstScene, StringComparison.OrdinalIgnoreCase))
            return Disagrees(SceneFlag + " " + o.Scene, "scene " + (rec.Scene ?? firstScene));
        // Copied whether or not the flags were given, empty scene and zero seconds included, so
        // the replay runs with the recording's values alone.
        o.Seed = rec.Seed;
        o.Invulnerable = rec.Invulnerable;
        o.Seconds = rec.Seconds;
        o.Scene = rec.Scene;
        return null;
    }

    /// <summary>Checks one NAME=VALUE against the preferences table; null when it can be used.</summary>
    public static string? CheckPreference(string text, out string name, out string value)
    {
        // Split at the first equals sign, so a value may contain more of them: a=b=c gives the
        // name a and the value b=c.
        int eq = text.IndexOf('=');
        name = eq < 0 ? text.Trim() : text[..eq].Trim();
        value = eq < 0 ? "" : text[(eq + 1)..].Trim();
        if (eq < 0 || name.Length == 0 || value.Length == 0) return "expected NAME=VALUE, got '" + text + "'";
        var setting = GameSettings.Find(name.ToLowerInvariant());
        if (setting == null)
        {
            var names = new List<string>();
            foreach (var s in GameSettings.All) names.Add(s.Name);
            return "there is no preference '" + name + "'; the preferences are " + string.Join(", ", names);
        }
        // Replaces what the user typed, so FOV=100 is handed on under the table's name.
        name = setting.Name;
        // The parsed result serves only as a yes or no; the caller gets the text.
        return setting.Parse(value, out string? error) == null ? error : null;
    }

    private static string Disagrees(string flag, string recorded) =>
        flag + " disagrees with the recording (" + recorded + "); leave the game flags out to take them from the file";

    /// <summary>
    /// Moves i onto the value only on success, so the loop's own step then reaches the next switch:
    /// with --seed 7 --bench, i goes from 0 to 1 here and to 2 in the loop.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, CommandLineResult r, out string value)
    {
        value = "";
        // Only a double dash marks the next argument as a switch, so --seed -5 works, but no value
        // can begin with two dashes.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            Fail(r, args[i] + " needs a value");
            return false;
        }
        value = args[++i];
        return true;
    }

    /// <summary>
    /// Leaves the sign to the caller. The decimal mark is a point whatever the system's language,
    /// and exponents work: 2e1 is 20.
    /// </summary>
    private static bool TryParseSeconds(string v, out float s)
    {
        s = 0;
        // NaN has to be stopped here, since it would pass the callers' tests: both NaN <= 0 and
        // NaN < 0 are false.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f)) return false;
        s = f;
        return true;
    }

    /// <summary>
    /// Makes the path absolute against the current folder, so a later change of folder does not
    /// move it. Says nothing about whether it exists.
    /// </summary>
    private static bool TryFullPath(string v, out string full)
    {
        full = "";
        if (string.IsNullOrWhiteSpace(v) || v.IndexOf('\0') >= 0) return false;
        // A path the platform rejects becomes a plain false, so the caller can name the switch in
        // its message.
        try { full = Path.GetFullPath(v); }
        catch (Exception) { return false; }
        return true;
    }

    /// <summary>
    /// Culture-independent, so a message shows 2.5 in the form the parser accepts.
    /// </summary>
    private static string Format(float f) => f.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Hands back the same result object, so Parse can record the error and return in one
    /// statement. A second call would overwrite the first message, which is why callers stop after
    /// one.
    /// </summary>
    private static CommandLineResult Fail(CommandLineResult r, string message)
    {
        r.Error = message;
        return r;
    }
}
