using System.Diagnostics;
using Hoskra.Desktop;

namespace Hoskra.Tests.Desktop;

/// <summary>
/// An X display for window tests: the one in DISPLAY when it opens, otherwise a private Xvfb started
/// on a free display number (and stopped on dispose). <see cref="SkipReason"/> says why there is none.
/// </summary>
public sealed class TestDisplay : IDisposable
{
    public string? Display { get; }
    public string? SkipReason { get; }
    private readonly Process? _xvfb;

    public TestDisplay()
    {
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        string why = "DISPLAY is not set";
        if (!string.IsNullOrEmpty(current))
        {
            if (DisplayProbe.CanOpenWindow(out why)) { Display = current; return; }
            why = "DISPLAY '" + current + "' does not open (" + why + ")";
        }
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            SkipReason = "no X display: " + why + " and Xvfb is not installed (apt-get install xvfb)";
            return;
        }
        // -displayfd makes Xvfb pick a free display number itself and print it once it is ready.
        // -noreset: an X server resets when its last client leaves and refuses connections meanwhile,
        // so a window opened just after another closed would fail on a loaded machine.
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int number))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            p.Dispose();
            SkipReason = "Xvfb did not start";
            return;
        }
        _xvfb = p;
        Display = ":" + number;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try
        {
            if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(10_000); }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
