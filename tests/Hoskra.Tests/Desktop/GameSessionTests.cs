/*
 * Drives a headless GameSession inside the test process, frame by frame, to see when and why a run
 * ends. NewSession builds one on an empty scene with its store in the test's own folder, and
 * FramesUntilQuit alternates ShouldQuit with an engine step, as a run loop would. ExitReason is
 * read only after ShouldQuit has returned true.
 */
using Hoskra.Desktop;
using Hoskra.Platform;

namespace Hoskra.Tests.Desktop;

public sealed class GameSessionTests : IDisposable
{
    private readonly string _dir = DesktopProcess.TempDir("session");
    public void Dispose() => DesktopProcess.TryDelete(_dir);

    /// <summary>
    /// A length of 0 sets no time limit: such a session does not ask to quit until something else
    /// ends it.
    /// </summary>
    private GameSession NewSession(float seconds)
    {
        var s = new GameSession(new LaunchOptions { Headless = true, Seconds = seconds, StoreDirectory = _dir }, null, 0);
        s.Engine.LoadScene("empty", _ => { });
        return s;
    }

    /// <summary>
    /// The limit turns a run that would never end into a wrong count of 10,000 instead of a hanging
    /// test.
    /// </summary>
    private static int FramesUntilQuit(GameSession s, int limit = 10_000)
    {
        int n = 0;
        while (!s.ShouldQuit() && n < limit) { s.Engine.Step(GameSession.HeadlessFrameSeconds); n++; }
        return n;
    }

    [Theory]
    [InlineData(1f, 60)]      // normal play: 1 s of game time
    [InlineData(0.5f, 120)]   // bullet time: game time runs at half speed, so twice the frames
    [InlineData(0f, 60)]      // paused for good: the run still ends after 1 s of frames
    public void Seconds_count_game_time_and_a_frozen_clock_cannot_hang_the_run(float timeScale, int frames)
    {
        using var s = NewSession(1f);
        s.Engine.Time.TimeScale = timeScale;
        Assert.Equal(frames, FramesUntilQuit(s));
        Assert.StartsWith("seconds reached", s.ExitReason);
    }

    [Fact]
    public void The_game_stopping_or_quitting_ends_the_run_with_its_reason()
    {
        using var s = NewSession(0f);
        Assert.False(s.ShouldQuit());
        s.Engine.Device.Quit();
        Assert.True(s.ShouldQuit());
        Assert.Equal("quit requested", s.ExitReason);

        using var t = NewSession(0f);
        t.Engine.StopRequested = true;
        Assert.True(t.ShouldQuit());
        Assert.Equal("stop requested", t.ExitReason);
    }

    [Fact]
    public void The_log_file_sits_next_to_the_store()
    {
        // The session is disposed before the file is read, so the log is finished and closed by
        // then.
        using (var s = NewSession(0f)) s.Engine.Log.Log("hello from the test");
        string log = File.ReadAllText(Path.Combine(_dir, GameSession.LogFileName));
        Assert.Contains("hello from the test", log);
    }
}
