using Hoskra.Desktop;
using Hoskra.Platform;

namespace Hoskra.Tests.Desktop;

/// <summary>The status's timing figures, fed with made-up frame times (nothing here is timed).</summary>
public sealed class FrameTimingsTests
{
    private const double Dt = 1.0 / 60;

    [Fact]
    public void The_first_second_and_scene_load_frames_are_left_out()
    {
        var t = new FrameTimings();
        long frame = 0;
        for (; frame < 60; frame++) t.Record(frame + 1, 500, 500, (frame + 1) / 60.0); // the first second
        double now = 1;
        void Frame(double ms) { now += Dt; t.Record(++frame, ms, ms, now); }

        for (int i = 0; i < 100; i++) Frame(2);
        t.SceneLoaded();
        Frame(300);                                    // the frame that builds the scene
        Frame(90);                                     // its first frame (every component starts)
        Frame(3.5);
        Assert.Equal(101, t.Counted);
        Assert.Equal(3.5, t.UpdateMsMax);
        Assert.Equal(frame, t.UpdateMaxFrame);
    }

    [Theory]
    [InlineData(0.5, 1.0)]
    [InlineData(0.99, 9.0)]
    [InlineData(1.0, 250.0)]  // past the histogram: the exact maximum
    public void Percentiles_use_the_nearest_rank(double p, double expected)
    {
        var t = new FrameTimings();
        double now = 2;
        long frame = 0;
        // 90 frames of 1 ms, 9 of 9 ms, one of 250 ms.
        foreach (var (count, ms) in new[] { (90, 1.0), (9, 9.0), (1, 250.0) })
            for (int i = 0; i < count; i++) t.Record(++frame, ms, 0.5, now += Dt);
        Assert.Equal(expected, t.FramePercentile(p), 2);
        Assert.Equal(250.0, t.FrameMsMax);
    }

    [Theory]
    [InlineData(false, new[] { "updateMsMax" })]
    [InlineData(true, new[] { "updateMsMax", "frameMsP50", "frameMsP99", "frameMsMax" })]
    public void Window_runs_add_the_frame_figures(bool window, string[] fields)
    {
        var board = new StatusBoard();
        var t = new FrameTimings();
        t.Register(board, window);
        var read = board.Read().ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal(fields, read.Keys);
        // Nothing counted yet: no figure rather than a made-up zero.
        Assert.All(read.Values, Assert.Null);
        t.Record(1, 16.6666, 1.23456, 5);
        Assert.Equal(1.235, board.Read().First().Value);
    }
}
