using System.Globalization;
using Hoskra.Platform;

namespace Hoskra.Desktop;

/// <summary>
/// The timing fields of the status: the longest update of the run and, with a window, the median,
/// 99th percentile and longest whole frame. The first second and the frames that load a scene (the
/// frame that builds it and the one that starts its components) are left out, since they are
/// start-up work rather than play. Frame times go into a histogram of 0.01 ms buckets, so a run of
/// any length records without allocating.
/// </summary>
public sealed class FrameTimings
{
    public const double WarmUpSeconds = 1.0;
    public const double BucketMs = 0.01;
    /// <summary>Frames from a scene load on that are left out: the load itself and the scene's first frame.</summary>
    public const int LoadFramesSkipped = 2;
    private const int Buckets = 10_000; // up to 100 ms; longer frames land in the last bucket (the maximum is exact)

    private readonly int[] _frameHistogram = new int[Buckets];
    private int _frames;
    private int _skip;
    private double _updateMax = double.NaN;
    private double _frameMax = double.NaN;

    /// <summary>Frames that count towards the figures.</summary>
    public int Counted => _frames;
    public double UpdateMsMax => _updateMax;
    /// <summary>The frame (counted from 1) of the longest update.</summary>
    public long UpdateMaxFrame { get; private set; }
    public double FrameMsMax => _frameMax;

    /// <summary>A scene was loaded in the frame being run; it and the next one do not count.</summary>
    public void SceneLoaded() => _skip = LoadFramesSkipped;

    /// <param name="frame">The frame's number, counted from 1.</param>
    /// <param name="realtime">Real seconds since start after this frame (the engine's clock).</param>
    public void Record(long frame, double frameMs, double updateMs, double realtime)
    {
        if (_skip > 0) { _skip--; return; }
        if (realtime <= WarmUpSeconds) return;
        _frames++;
        if (!(updateMs <= _updateMax)) { _updateMax = updateMs; UpdateMaxFrame = frame; }
        if (!(frameMs <= _frameMax)) _frameMax = frameMs;
        _frameHistogram[Math.Clamp((int)(frameMs / BucketMs), 0, Buckets - 1)]++;
    }

    /// <summary>The frame time at or below which a share <paramref name="p"/> of the counted frames lie (nearest rank), to 0.01 ms rounded down.</summary>
    public double FramePercentile(double p)
    {
        if (_frames == 0) return double.NaN;
        int rank = Math.Clamp((int)Math.Ceiling(p * _frames), 1, _frames);
        int seen = 0;
        for (int b = 0; b < Buckets; b++)
        {
            seen += _frameHistogram[b];
            if (seen >= rank) return b == Buckets - 1 ? _frameMax : b * BucketMs;
        }
        return _frameMax;
    }

    /// <summary>Adds the fields to the status: updateMsMax always, the frame figures for window runs.</summary>
    public void Register(StatusBoard status, bool window)
    {
        status.Set("updateMsMax", () => Ms(_updateMax));
        if (!window) return;
        status.Set("frameMsP50", () => Ms(FramePercentile(0.5)));
        status.Set("frameMsP99", () => Ms(FramePercentile(0.99)));
        status.Set("frameMsMax", () => Ms(_frameMax));
    }

    /// <summary>Milliseconds to the microsecond; null when no frame counted.</summary>
    private static object? Ms(double v) => double.IsFinite(v) ? Math.Round(v, 3) : null;

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{_frames} frames, update max {_updateMax:0.000} ms (frame {UpdateMaxFrame}), frame p50 {FramePercentile(0.5):0.000} p99 {FramePercentile(0.99):0.000} max {_frameMax:0.000} ms");
}
