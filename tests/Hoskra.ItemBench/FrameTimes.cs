using System.Globalization;

/// <summary>Frame times of one kind of frame, on the wall clock and in the game thread's processor time.</summary>
internal sealed class FrameTimes
{
    private readonly List<double> _wall = new(), _cpu = new();

    public void Add(double wallMs, double cpuMs)
    {
        _wall.Add(wallMs);
        _cpu.Add(cpuMs);
    }

    /// <summary>name_ms_p50, _p99 and _max on the wall clock, and name_cpu_ms_p50, _p99 and _max.</summary>
    public string Report(string name) => Figures(name + "_ms", _wall) + " " + Figures(name + "_cpu_ms", _cpu);

    private static string Figures(string name, List<double> values)
    {
        var v = values.ToArray();
        Array.Sort(v);
        string F(double x) => x.ToString("0.00", CultureInfo.InvariantCulture);
        return name + "_p50=" + F(v[v.Length / 2]) + " " + name + "_p99=" + F(v[v.Length * 99 / 100]) + " " + name + "_max=" + F(v[^1]);
    }
}
