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
    private readonly double[] _fightMs;
    private int _count, _fightCount;
    private long _allocStart, _allocEnd;
    private bool _measuring;
    private int _gen0Start, _gen0End, _gen2Start, _gen2End;

    public BenchRecorder(int capacity)
    {
        _frameMs = new double[Math.Max(1, capacity)];
        _updateMs = new double[Math.Max(1, capacity)];
        _fightMs = new double[Math.Max(1, capacity)];
    }

    /// <summary>The frames recorded from now on belong to the fight (also counted in the whole walk's figures).</summary>
    public bool Fighting { get; set; }

    public int Count => _count;
    /// <summary>Milliseconds from process start to the first drawn (headless: updated) frame.</summary>
    public double StartupMs { get; set; } = double.NaN;

    public static double ToMs(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Starts measuring (after the warm-up); allocations are counted from here.</summary>
    public void Begin()
    {
        if (_measuring) return;
        _measuring = true;
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        _allocEnd = _allocStart;
        _gen0Start = _gen0End = GC.CollectionCount(0);
        _gen2Start = _gen2End = GC.CollectionCount(2);
    }

    public bool Measuring => _measuring;

    public void Record(long frameTicks, long updateTicks)
    {
        if (!_measuring || _count >= _frameMs.Length) return;
        _frameMs[_count] = ToMs(frameTicks);
        _updateMs[_count] = ToMs(updateTicks);
        if (Fighting) _fightMs[_fightCount++] = _frameMs[_count];
        _count++;
        _allocEnd = GC.GetAllocatedBytesForCurrentThread();
        _gen0End = GC.CollectionCount(0);
        _gen2End = GC.CollectionCount(2);
    }

    private long _triangles, _drawCalls, _visible, _renderFrames;
    private int _trianglesMax;

    /// <summary>What the renderer drew in a measured frame (window runs only).</summary>
    public void RecordRender(int triangles, int drawCalls, int visibleRenderers)
    {
        if (!_measuring) return;
        _triangles += triangles;
        _drawCalls += drawCalls;
        _visible += visibleRenderers;
        if (triangles > _trianglesMax) _trianglesMax = triangles;
        _renderFrames++;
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
        if (_fightCount > 0)
        {
            var fight = new double[_fightCount];
            Array.Copy(_fightMs, fight, _fightCount);
            Array.Sort(fight);
            sb.Append("fight_frames=").Append(_fightCount.ToString(c)).Append('\n');
            sb.Append("fight_frame_ms_p50=").Append(Percentile(fight, _fightCount, 0.5).ToString("0.000", c)).Append('\n');
            sb.Append("fight_frame_ms_p99=").Append(Percentile(fight, _fightCount, 0.99).ToString("0.000", c)).Append('\n');
        }
        sb.Append("update_ms_p50=").Append(Percentile(update, _count, 0.5).ToString("0.000", c)).Append('\n');
        var draw = new double[_count];
        for (int i = 0; i < _count; i++) draw[i] = _frameMs[i] - _updateMs[i];
        Array.Sort(draw);
        // Drawing (and the buffer swap) only happens with a window.
        if (_renderFrames > 0) sb.Append("draw_ms_p50=").Append(Percentile(draw, _count, 0.5).ToString("0.000", c)).Append('\n');
        sb.Append("update_ms_p99=").Append(Percentile(update, _count, 0.99).ToString("0.000", c)).Append('\n');
        long perFrame = _count > 0 ? (_allocEnd - _allocStart) / _count : 0;
        sb.Append("alloc_bytes_per_frame=").Append(perFrame.ToString(c)).Append('\n');
        sb.Append("startup_ms=").Append(StartupMs.ToString("0", c)).Append('\n');
        if (_renderFrames > 0)
        {
            sb.Append("triangles=").Append((_triangles / _renderFrames).ToString(c)).Append('\n');
            sb.Append("triangles_max=").Append(_trianglesMax.ToString(c)).Append('\n');
            sb.Append("draw_calls=").Append((_drawCalls / _renderFrames).ToString(c)).Append('\n');
            sb.Append("visible_renderers=").Append((_visible / _renderFrames).ToString(c)).Append('\n');
        }
        sb.Append("gc_gen0=").Append((_gen0End - _gen0Start).ToString(c)).Append('\n');
        sb.Append("gc_gen2=").Append((_gen2End - _gen2Start).ToString(c)).Append('\n');
        return sb.ToString();
    }
}
