/*
 * Covers the path of recorded input in one process: SnapshotInput freezes a frame's input into a
 * row, RunRecordWriter stores rows with step, screen, clock reads and a state number, RunRecording
 * loads the file, and RunReplay feeds it back. Write, Screen and Row generate predictable frames
 * from the frame index, so a test can recompute what playback should return. Within a frame, clock
 * reads are written before the Frame call, and on replay they fall between BeginFrame and
 * EndFrame. Loading reports a bad file through a null result and an error text, which the refusal
 * tests rely on.
 */
using System.Numerics;
using Hoskra.Desktop;
using Hoskra.Platform;
using Hoskra.Tools;

namespace Hoskra.Tests.Desktop;

/// <summary>The recording file and the input rows it carries, without running the game.</summary>
public sealed class RunRecordingTests : IDisposable
{
    private readonly string _dir = DesktopProcess.TempDir("recording");
    public void Dispose() => DesktopProcess.TryDelete(_dir);

    private string File_(string name) => Path.Combine(_dir, name);

    [Fact]
    public void The_snapshot_answers_every_read_from_the_poll_even_when_the_source_changes_mid_frame()
    {
        // The script is the live source and the snapshot is what the game would read; the test
        // changes the first and watches the second.
        var script = new ScriptedInput();
        var snap = new SnapshotInput(script);
        script.Hold(Key.W);
        script.Hold(MouseButton.Right);
        script.MoveMouse(new Vector2(3, -2));
        script.MousePosition = new Vector2(640, 360);
        script.MouseWheel = -1;
        script.Set(GamepadButton.Start, true);
        script.SetAxis(GamepadAxis.LeftY, 0.75f);
        // From here until the next Poll, the snapshot must not reflect changes to the script.
        snap.Poll();

        // The built-in player writes its input during the frame; the game must not see it until the next poll.
        script.Release(Key.W);
        script.Hold(Key.E);
        Assert.True(snap.IsKeyDown(Key.W));
        Assert.False(snap.IsKeyDown(Key.E));
        Assert.True(snap.IsMouseDown(MouseButton.Right));
        Assert.Equal(new Vector2(3, -2), snap.MouseDelta);
        Assert.Equal(new Vector2(640, 360), snap.MousePosition);
        Assert.Equal(-1f, snap.MouseWheel);
        Assert.True(snap.GamepadAvailable);
        Assert.True(snap.IsGamepadDown(GamepadButton.Start));
        Assert.Equal(0.75f, snap.GetGamepadAxis(GamepadAxis.LeftY));

        snap.Poll();
        Assert.False(snap.IsKeyDown(Key.W));
        Assert.True(snap.IsKeyDown(Key.E));
        // The script was not moved again, so the movement of (3, -2) belonged to the first poll
        // alone; a delta that stayed would turn the view on every frame.
        Assert.Equal(Vector2.Zero, snap.MouseDelta);
    }

    /// <summary>Writes frames whose rows are made by <paramref name="row"/>, with two clock reads in frame 2.</summary>
    private string Write(int frames, Func<int, float[]> row, string endReason = "seconds reached", LaunchOptions? o = null)
    {
        // The random part keeps files apart should one test write several recordings.
        string path = File_("run-" + Guid.NewGuid().ToString("N")[..6] + ".hrun");
        // The default options are all distinct from a plain run, including a negative seed, so a
        // flag lost on the way through the file shows up.
        using var w = RunRecordWriter.Create(path, o ?? new LaunchOptions { Seed = -7, Invulnerable = true, Seconds = 12.5f, Scene = "MainMenu", Autoplay = true }, out var error);
        Assert.Null(error);
        for (int f = 0; f < frames; f++)
        {
            if (f == 2)
            {
                // These reads come before the Frame call for frame 2, which ties them to that
                // frame. They are one second apart, so their order can be checked too.
                w!.ClockRead(new DateTime(2026, 12, 24, 7, 0, 0, DateTimeKind.Local));
                w.ClockRead(new DateTime(2026, 12, 24, 7, 0, 1, DateTimeKind.Local));
            }
            // The step grows by 0.00001 s per frame and the state number is 31 times the index, so
            // a frame that is skipped or repeated changes the values.
            w!.Frame(1f / 60f + f * 1e-5f, row(f), Screen(f), (ulong)f * 31);
        }
        // Writes the end reason; a file without its ending is refused as cut short.
        w!.Finish(endReason);
        return path;
    }

    // The window grows at frame 5; a menu frees the pointer at frame 7 and the world click captures it again at 9.
    private static RecordedScreen Screen(int f) => new(f >= 5 ? 1920 : 1280, 720, f < 7 || f >= 9, CaptureOnClick: f >= 3);

    /// <summary>
    /// Touches three channels of different kinds: W is down on frames 0, 3, 6 and so on, the mouse
    /// delta grows steadily, and the right trigger rests at 0.5 except at frame 4.
    /// </summary>
    private static float[] Row(int f)
    {
        var r = new float[InputChannels.Width];
        r[InputChannels.OffsetOf(InputChannels.Keys) + (int)Key.W] = f % 3 == 0 ? 1 : 0;
        r[InputChannels.OffsetOf(InputChannels.MouseDelta)] = f * 0.1f;
        // Negative zero equals zero in a float comparison, so a writer that looked for changes
        // with == 0 could lose its sign. Frame 4 exposes that.
        r[InputChannels.OffsetOf(InputChannels.GamepadAxes) + (int)GamepadAxis.RightTrigger] = f == 4 ? -0f : 0.5f;
        return r;
    }

    [Fact]
    public void A_recording_plays_back_the_flags_steps_rows_screen_and_clock_it_was_made_with()
    {
        const int frames = 130;
        string path = Write(frames, Row);
        var rec = RunRecording.Load(path, out var error);
        Assert.Null(error);
        Assert.Equal(-7, rec!.Seed);
        Assert.True(rec.Invulnerable);
        Assert.True(rec.Autoplay);
        Assert.Equal(12.5f, rec.Seconds);
        Assert.Equal("MainMenu", rec.Scene);
        Assert.Equal("seconds reached", rec.EndReason);
        Assert.Equal(frames, rec.Frames.Count);

        var replay = new RunReplay(rec, path);
        // With no live source behind it, whatever the snapshot returns was put there by
        // BeginFrame.
        var snap = new SnapshotInput(null);
        var screen = new ScreenInfo();
        var warnings = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            float dt = replay.BeginFrame(snap, screen);
            // Exact equality is meant: the step drives the simulation, and a rounded one would let
            // the replay drift away from the recorded run.
            Assert.Equal(1f / 60f + f * 1e-5f, dt);
            // Bit for bit, negative zero included.
            Assert.Equal(Row(f).Select(BitConverter.SingleToInt32Bits), snap.Row.Select(BitConverter.SingleToInt32Bits));
            Assert.Equal(Screen(f), RecordedScreen.Of(screen));
            if (f == 2)
            {
                Assert.Equal(new DateTime(2026, 12, 24, 7, 0, 0, DateTimeKind.Local), replay.ReadClock(warnings.Add));
                Assert.Equal(DateTimeKind.Local, replay.ReadClock(warnings.Add).Kind);
            }
            // The lambda would otherwise capture the loop variable itself; a copy keeps this
            // frame's value whenever the replay calls it.
            int at = f;
            replay.EndFrame(() => (ulong)at * 31, warnings.Add);
        }
        Assert.True(replay.Done);
        Assert.True(replay.InSync);
        // The state is compared once per CheckEveryFrames frames, so integer division gives the
        // number of checks, and a started interval at the end adds none.
        Assert.Equal(frames / RunRecordWriter.CheckEveryFrames, replay.ChecksPassed);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Both cases play 150 frames and keep going after the divergence, which shows that later
    /// mismatches add no second warning.
    /// </summary>
    [Theory]
    [InlineData(false)] // the game state differs at a check
    [InlineData(true)]  // the game reads the wall clock more often than recorded
    public void A_replay_that_leaves_the_recording_says_so_once_with_the_frame(bool extraClockRead)
    {
        string path = Write(150, Row);
        var replay = new RunReplay(RunRecording.Load(path, out _)!, path);
        var snap = new SnapshotInput(null);
        var warnings = new List<string>();
        for (int f = 0; f < 150; f++)
        {
            replay.BeginFrame(snap, new ScreenInfo());
            if (f == 2) { replay.ReadClock(warnings.Add); replay.ReadClock(warnings.Add); }
            // The recording holds two clock reads, both used up in frame 2. A further read returns
            // the last recorded time instead of the real clock and marks the replay as diverged.
            if (extraClockRead && f == 70) Assert.Equal(new DateTime(2026, 12, 24, 7, 0, 1, DateTimeKind.Local), replay.ReadClock(warnings.Add));
            int at = f;
            // In the state case the number is right for indexes 0 to 99 and 0 from index 100 on.
            replay.EndFrame(() => extraClockRead || at < 100 ? (ulong)at * 31 : 0, warnings.Add);
        }
        Assert.False(replay.InSync);
        // Frames count from 1 here: the extra read at index 70 is frame 71. A wrong state is
        // noticed only at the next check, so one that begins at frame 101 is reported at 120.
        Assert.Equal(extraClockRead ? 71 : 120, replay.DivergedAtFrame);
        Assert.Single(warnings);
        Assert.Contains("frame " + replay.DivergedAtFrame, warnings[0]);
    }

    [Fact]
    public void A_file_from_another_channel_layout_still_plays_what_both_know()
    {
        // Hand-made file of the first format (the screen record has only the size): an unknown
        // channel before "keys", and no mouse channels at all.
        string path = File_("layout.hrun");
        using (var w = new BinaryWriter(File.Create(path)))
        {
            // Written by hand in the order the loader expects; swapping or resizing any of these
            // fields shifts everything after it.
            w.Write(RunRecording.Magic);
            w.Write(RunRecording.OldestFormatVersion);
            w.Write(5); w.Write((byte)0); w.Write(0f); w.Write("");
            // The layout table: two channels, each with a name and a width. In the file's
            // numbering touches takes positions 0 to 3 and keys 4 to 6.
            w.Write7BitEncodedInt(2);
            w.Write("touches"); w.Write7BitEncodedInt(4);
            w.Write("keys"); w.Write7BitEncodedInt(3);
            w.Write(RunRecording.TagScreen); w.Write7BitEncodedInt(800); w.Write7BitEncodedInt(600);
            w.Write(RunRecording.TagFrame); w.Write(0.02f);
            // Two values follow, each preceded by the number of positions skipped since the last
            // one. Skipping 1 from the start lands on 1, touches[1]; skipping 3 from position 2
            // lands on 5, which is keys[1].
            w.Write7BitEncodedInt(2);
            w.Write7BitEncodedInt(1); w.Write(9f);  // touches[1]
            w.Write7BitEncodedInt(3); w.Write(1f);  // keys[1] = Key.A
            w.Write7BitEncodedInt(0);
            w.Write(RunRecording.TagEnd); w.Write7BitEncodedInt(1); w.Write("ended");
        }
        var rec = RunRecording.Load(path, out var error);
        Assert.Null(error);
        var snap = new SnapshotInput(null);
        // Starts out locked so that the assertion can tell a cleared lock from one that was never
        // touched; the first format carries no pointer state, and playback sets it to false.
        var screen = new ScreenInfo { CursorLocked = true };
        Assert.Equal(0.02f, new RunReplay(rec!, path).BeginFrame(snap, screen));
        Assert.Equal(new RecordedScreen(800, 600, false, false), RecordedScreen.Of(screen));
        Assert.True(snap.IsKeyDown(Key.A));
        // The 9 from the unknown channel must be dropped, not spill into some other channel of the
        // current row.
        Assert.Equal(1, snap.Row.Count(v => v != 0));
    }

    /// <summary>
    /// The fractions cut at different places: 0.999 loses just the tail, 0.02 leaves no complete
    /// frame, and 0.0 leaves an empty file, which fails as foreign because even the magic is
    /// missing.
    /// </summary>
    [Theory]
    [InlineData(0.5, "is cut short after")]
    [InlineData(0.999, "is cut short after")]
    [InlineData(0.02, "is cut short after 0 frame(s)")]
    [InlineData(0.0, "is not a Hoskra run recording")]
    public void A_cut_recording_is_refused_with_a_clear_reason(double keep, string message)
    {
        string path = Write(200, Row);
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..(int)(bytes.Length * keep)]);
        Assert.Null(RunRecording.Load(path, out var error));
        Assert.Contains(message, error);
        Assert.Contains(path, error);
    }

    /// <summary>
    /// In the second row the escape stands for one character of value 9 right after the magic,
    /// where the format number belongs. The file is recognised as a recording but refused for its
    /// version.
    /// </summary>
    [Theory]
    [InlineData("a text file\nwith lines\n", "is not a Hoskra run recording")]
    [InlineData("HOSKRA-RUN\u0009rest", "has format 9; this build plays formats 1 to 2")]
    public void A_foreign_file_is_refused(string content, string message)
    {
        string path = File_("foreign.hrun");
        File.WriteAllText(path, content);
        Assert.Null(RunRecording.Load(path, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_damaged_record_is_refused_not_thrown()
    {
        // Both files are written with the same options so that their headers have the same length;
        // otherwise the offset measured on one would not fit the other.
        var o = new LaunchOptions { Seed = 4 };
        string path = Write(10, Row, o: o);
        // A writer closed before its first frame leaves just the header.
        string headerOnly = File_("header.hrun");
        RunRecordWriter.Create(headerOnly, o, out _)!.Dispose();
        int header = (int)new FileInfo(headerOnly).Length;
        var bytes = File.ReadAllBytes(path);
        // Confirms that the offset really is where the first record begins, so the next line
        // damages a record tag and not the header or a value.
        Assert.Equal(RunRecording.TagScreen, bytes[header]);
        bytes[header] = 0x7E;
        File.WriteAllBytes(path, bytes);
        Assert.Null(RunRecording.Load(path, out var error));
        Assert.Contains("is damaged at byte", error);
    }

    /// <summary>
    /// A null message means the flags are accepted. Agreement goes by value: the same seed may be
    /// repeated, and the scene name may differ in case.
    /// </summary>
    [Theory]
    [InlineData("--seed 3", "--seed 3 disagrees with the recording (seed -7)")]
    [InlineData("--seconds 10", "--seconds 10 disagrees with the recording (--seconds 12.5)")]
    [InlineData("--scene GamePlay Duplicate 1", "--scene GamePlay Duplicate 1 disagrees with the recording (scene MainMenu)")]
    [InlineData("--seed -7 --seconds 12.5 --scene mainmenu --invulnerable", null)]
    [InlineData("", null)]
    public void Game_flags_beside_a_replay_must_agree_with_it(string flags, string? message)
    {
        string path = Write(3, Row);
        var args = new List<string> { "--replay", path, "--headless" };
        // "GamePlay Duplicate 1" is one argument.
        if (flags.StartsWith("--scene ", StringComparison.Ordinal)) args.AddRange(new[] { "--scene", flags["--scene ".Length..] });
        else args.AddRange(flags.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var parsed = CommandLine.Parse(args);
        Assert.Null(parsed.Error);
        var rec = RunRecording.Load(path, out _)!;
        // Compares the flags named in Given with the recording and, when they agree, fills the
        // options from it. The empty row shows this: with no game flags typed, the seed still
        // becomes -7 and the scene MainMenu.
        string? error = CommandLine.TakeGameFlags(rec, parsed.Options, parsed.Given);
        if (message != null) Assert.StartsWith(message, error);
        else
        {
            Assert.Null(error);
            Assert.Equal(-7, parsed.Options.Seed);
            Assert.True(parsed.Options.Invulnerable);
            Assert.Equal(12.5f, parsed.Options.Seconds);
            Assert.Equal("MainMenu", parsed.Options.Scene);
        }
    }

    [Fact]
    public void Invulnerable_beside_a_replay_of_a_vulnerable_run_disagrees()
    {
        // These options leave Invulnerable at its default, unlike the defaults of Write, so here
        // the flag asks for something the recorded run did not have.
        string path = Write(3, Row, o: new LaunchOptions { Seed = 2 });
        var parsed = CommandLine.Parse(new[] { "--replay", path, "--invulnerable" });
        Assert.Contains("--invulnerable disagrees", CommandLine.TakeGameFlags(RunRecording.Load(path, out _)!, parsed.Options, parsed.Given));
    }
}
