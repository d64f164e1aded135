using System.Diagnostics;
using System.Globalization;

namespace Hoskra.Desktop;

/// <summary>
/// Frame timings of --bench. Samples go into arrays sized up front, so recording allocates nothing;
/// the figures are worked out once, at exit.
/// </summary>
public sealed class BenchRecorder
{
    private readonly double[] _frameMs;
    private readonly double[] _updateMs;
    private int _count;
    private long _allocStart, _allocEnd;
    private bool _measuring;

    public BenchRecorder(int capacity)
    {
        _frameMs = new double[Math.Max(1, capacity)];
        _updateMs = new double[Math.Max(1, capacity)];
    }

    public int Count => _count;
    /// <summary>Milliseconds from process start to the first drawn (headless: updated) frame.</summary>
    public double StartupMs { get; set; } = double.NaN;
    /// <summary>Extra figures a renderer reports (triangles, draw calls...), printed as they are.</summary>
    public List<KeyValuePair<string, string>> Extra { get; } = new();

    public static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Starts measuring (after the warm-up); allocations are counted from here.</summary>
    public void Begin()
    {
        if (_measuring) return;
        _measuring = true;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _allocEnd = _allocStart;
    }

    public bool Measuring => _measuring;

    public void Record(long frameTicks, long updateTicks)
    {
        if (!_measuring || _count >= _frameMs.Length) return;
        _frameMs[_count] = ToMs(frameTicks);
        _updateMs[_count] = ToMs(updateTicks);
        _count++;
        _allocEnd = GC.GetAllocatedBytesForCurrentThread();
    }

    public static double Percentile(double[] sorted, int count, double p)
    {
        if (count == 0) return double.NaN;
        // Nearest rank: the smallest sample with at least p of the samples at or below it.
        int rank = (int)Math.Ceiling(p * count);
        return sorted[Math.Clamp(rank - 1, 0, count - 1)];
    }

    /// <summary>The figures, one "name=value" per line.</summary>
    public string Report()
    {
        var frame = new double[_count];
        var update = new double[_count];
        Array.Copy(_frameMs, frame, _count);
        Array.Copy(_updateMs, update, _count);
        Array.Sort(frame);
        Array.Sort(update);
        var c = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        sb.Append("frames=").Append(_count.ToString(c)).Append('\n');
        sb.Append("frame_ms_p50=").Append(Percentile(frame, _count, 0.5).ToString("0.000", c)).Append('\n');
        sb.Append("frame_ms_p99=").Append(Percentile(frame, _count, 0.99).ToString("0.000", c)).Append('\n');
        sb.Append("update_ms_p50=").Append(Percentile(update, _count, 0.5).ToString("0.000", c)).Append('\n');
        sb.Append("update_ms_p99=").Append(Percentile(update, _count, 0.99).ToString("0.000", c)).Append('\n');
        long perFrame = _count > 0 ? (_allocEnd - _allocStart) / _count : 0;
        sb.Append("alloc_bytes_per_frame=").Append(perFrame.ToString(c)).Append('\n');
        sb.Append("startup_ms=").Append(StartupMs.ToString("0", c)).Append('\n');
        foreach (var kv in Extra) sb.Append(kv.Key).Append('=').Append(kv.Value).Append('\n');
        return sb.ToString();
    }
}
