/*
 * Starts the built desktop program through the dotnet host, waits for it within a time limit and
 * returns its exit code and both output texts. Run puts DllPath ahead of the caller's arguments,
 * because the host expects the assembly first. TempDir and TryDelete create and clear a folder for
 * a run's files.
 */
using System.Diagnostics;
using System.Text;

namespace Hoskra.Tests.Desktop;

/// <summary>Runs the built desktop program as a child process, as a player or a check script would.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The program's assembly, copied next to the tests by the project reference.</summary>
    public static string DllPath
    {
        get
        {
            string p = Path.Combine(AppContext.BaseDirectory, "Hoskra.Desktop.dll");
            if (!File.Exists(p)) throw new FileNotFoundException("the desktop program is not built next to the tests", p);
            return p;
        }
    }

    /// <summary>
    /// Prefers the host named by the environment, then the current process if it is dotnet itself,
    /// and last whatever dotnet the search path finds.
    /// </summary>
    public static string DotnetHost
    {
        get
        {
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            string? self = Environment.ProcessPath;
            if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return "dotnet";
        }
    }

    /// <param name="env">Variables to set; a null value removes the variable for the child.</param>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 180)
    {
        // Redirection needs UseShellExecute off. Relative paths in the arguments resolve against
        // the tests' output folder.
        var psi = new ProcessStartInfo(DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child starts with this process's variables, so hiding one takes an explicit removal.
        if (env != null)
            foreach (var kv in env)
            {
                if (kv.Value == null) psi.Environment.Remove(kv.Key);
                else psi.Environment[kv.Key] = kv.Value;
            }
        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // Lines arrive on other threads, hence the lock; null marks the end of the stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        // Both streams are read while the child runs, since a full pipe would block it and it
        // would never exit.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // The child may exit just before the kill, which then throws; the timeout is still
            // reported.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            throw new TimeoutException("the desktop program did not exit within " + timeoutSeconds + " s: " + string.Join(' ', args) + "\n" + stderr);
        }
        // The timed wait can return before the last output lines are delivered; this call waits
        // for both streams to end.
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>A fresh temporary folder, removed by the caller.</summary>
    public static string TempDir(string label)
    {
        string d = Path.Combine(Path.GetTempPath(), "hoskra-" + label + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// A folder that is locked or already gone does not fail the test.
    /// </summary>
    public static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
