/*
 * Checks how CommandLine.Parse turns an argument list into launch options or an error message,
 * without starting the program. A null Error means the arguments were accepted, and the tests then
 * read Options or Given. The theories split one string on spaces, so no value in them can contain
 * a space.
 */
using Hoskra.Desktop;

namespace Hoskra.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_switch_lands_in_the_launch_options()
    {
        // The seed shows that a value starting with a minus sign is not mistaken for a switch, and
        // a.PNG that the picture's extension may be in upper case.
        var r = CommandLine.Parse(new[]
        {
            "--headless", "--seed", "-42", "--seconds", "12.5", "--autoplay", "--invulnerable",
            "--screenshot", "shots/a.PNG", "--at", "0", "--store", "st", "--status", "out/s.json",
        });
        Assert.Null(r.Error);
        var o = r.Options;
        Assert.True(o.Headless);
        Assert.Equal(-42, o.Seed);
        Assert.Equal(12.5f, o.Seconds);
        Assert.True(o.Autoplay);
        Assert.True(o.Invulnerable);
        Assert.False(o.Bench);
        // Paths are made absolute once, against the folder the program was started in.
        Assert.Equal(Path.GetFullPath("shots/a.PNG"), o.ScreenshotPath);
        // Zero is accepted as a time, while the refusal cases reject -0.5.
        Assert.Equal(0f, o.ScreenshotAt);
        Assert.Equal(Path.GetFullPath("st"), o.StoreDirectory);
        Assert.Equal(Path.GetFullPath("out/s.json"), o.StatusPath);
    }

    [Fact]
    public void No_arguments_is_a_plain_windowed_run()
    {
        var r = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(r.Error);
        Assert.False(r.Options.Headless);
        Assert.Equal(1, r.Options.Seed);
        Assert.Equal(0f, r.Options.Seconds);
        Assert.Null(r.Options.ScreenshotPath);
        Assert.Null(r.Options.StoreDirectory);
    }

    /// <summary>
    /// 1e400 parses to infinity in .NET without failing, so it has to be caught by a check for
    /// finite values. 99999999999 is beyond a 32-bit integer, and "extra" belongs to no switch.
    /// </summary>
    [Theory]
    [InlineData("--seconds 1e400")]
    [InlineData("--seconds Infinity")]
    [InlineData("--at -0.5 --screenshot a.png")]
    [InlineData("--seed 99999999999")]
    [InlineData("--seed 1.5")]
    [InlineData("--status")]
    [InlineData("--store")]
    [InlineData("--headless extra")]
    public void Values_out_of_range_are_refused(string args)
    {
        var r = CommandLine.Parse(args.Split(' '));
        Assert.NotNull(r.Error);
    }

    [Fact]
    public void A_status_path_that_is_a_folder_is_refused()
    {
        var r = CommandLine.Parse(new[] { "--status", Path.GetTempPath() });
        Assert.NotNull(r.Error);
    }

    /// <summary>
    /// The scene name matches in any case and is stored in its proper spelling. Given leaves out
    /// --record, --headless and --autoplay; sorting it makes the check independent of argument
    /// order.
    /// </summary>
    [Fact]
    public void Record_and_scene_land_in_the_options_and_only_game_flags_count_as_given()
    {
        var r = CommandLine.Parse(new[] { "--record", "runs/a.hrun", "--scene", "MAINMENU", "--seed", "3", "--headless", "--autoplay" });
        Assert.Null(r.Error);
        Assert.Equal(Path.GetFullPath("runs/a.hrun"), r.Options.RecordPath);
        Assert.Equal("MainMenu", r.Options.Scene);
        Assert.Equal(new[] { "--scene", "--seed" }, r.Given.Order());
    }

    /// <summary>
    /// Messages are matched in part. A missing replay file is reported while parsing, before any
    /// run begins.
    /// </summary>
    [Theory]
    [InlineData("--record a.hrun --replay", "--replay needs a value")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--replay /nonexistent/run.hrun", "no such file")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene Attic", "there is no scene 'Attic'")]
    public void Recording_switches_are_checked(string args, string message)
    {
        var r = CommandLine.Parse(args.Split(' '));
        Assert.Contains(message, r.Error);
    }

    /// <summary>
    /// Exactly one of view and message is set in each case. View names are stored in lower case, so
    /// Zombies becomes zombies.
    /// </summary>
    [Theory]
    [InlineData("--view Zombies", "zombies", null)]
    [InlineData("--view house --screenshot x.png --at 3", "house", null)]
    [InlineData("--view attic", null, "there is no view 'attic'")]
    [InlineData("--view", null, "--view needs a value")]
    [InlineData("--view witch --autoplay", null, "--view holds the player still")]
    [InlineData("--view forest --bench", null, "--view holds the player still")]
    public void A_view_is_named_and_holds_the_player(string args, string? view, string? message)
    {
        var r = CommandLine.Parse(args.Split(' '));
        if (message == null) { Assert.Null(r.Error); Assert.Equal(view, r.Options.View); }
        else Assert.Contains(message, r.Error);
    }

    [Theory]
    [InlineData("--record")]
    [InlineData("--autoplay")]
    [InlineData("--bench")]
    public void A_replay_takes_no_other_driver_and_makes_no_recording(string other)
    {
        // The replay file must exist and --record must get its path; otherwise Parse could fail
        // for those reasons and the test would pass without checking the conflict.
        string file = Path.GetTempFileName();
        try
        {
            var args = new List<string> { "--replay", file, other };
            if (other == "--record") args.Add(Path.Combine(Path.GetTempPath(), "b.hrun"));
            Assert.NotNull(CommandLine.Parse(args).Error);
        }
        finally { File.Delete(file); }
    }
}
