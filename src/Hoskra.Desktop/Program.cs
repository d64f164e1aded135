using Hoskra.Game;
using System.Diagnostics;
using Hoskra.Tools;

namespace Hoskra.Desktop;

/// <summary>
/// The desktop program: reads the command line, then runs the game in a window or headless.
/// Exit codes: 0 a normal run; 1 no window could be opened, the run failed, or something it had to
/// write did not get written (the status file, a screenshot, store writes); 2 bad arguments.
/// </summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        long start = Stopwatch.GetTimestamp();
        // Before anything else: a stop asked for while the game starts must still end in a status file.
        using var signals = StopSignals.Install();
        var parsed = CommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (parsed.Error != null)
        {
            Console.Error.WriteLine("hoskra: " + parsed.Error);
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        var options = parsed.Options;
        CodeWarmUp.StartInBackground();
        RunReplay? replay = null;
        if (options.ReplayPath != null)
        {
            var recording = RunRecording.Load(options.ReplayPath, out string? bad);
            bad ??= CommandLine.TakeGameFlags(recording!, options, parsed.Given);
            if (bad != null)
            {
                Console.Error.WriteLine("hoskra: " + bad);
                return ExitUsage;
            }
            replay = new RunReplay(recording!, options.ReplayPath);
        }

        if (!options.Headless && !DisplayProbe.CanOpenWindow(out string reason))
        {
            Console.Error.WriteLine("hoskra: cannot open a window: " + reason + ".");
            Console.Error.WriteLine("hoskra: run with --headless to play without a window.");
            return ExitFailed;
        }
        if (options.Headless && options.ScreenshotPath != null)
        {
            Console.Error.WriteLine("hoskra: warning: screenshots need a window; --screenshot is ignored with --headless.");
            options.ScreenshotPath = null;
        }

        RunRecordWriter? recorder = null;
        if (options.RecordPath != null)
        {
            // The recording names the scene it starts in, so its replay starts there too.
            options.Scene ??= GameScenes.StartFor(options);
            recorder = RunRecordWriter.Create(options.RecordPath, options, out string? bad);
            if (recorder == null)
            {
                Console.Error.WriteLine("hoskra: " + bad);
                return ExitUsage;
            }
        }

        GameSession? session = null;
        int code = ExitOk;
        try
        {
            var devices = options.Headless ? null : new RaylibInputSource();
            session = new GameSession(options, devices, start, recorder, replay);
            signals.Attach(session);
            if (options.Headless) HeadlessHost.Run(session);
            else code = new WindowHost(session, devices!).Run();
        }
        catch (Exception e)
        {
            // Game code's own faults are caught and logged by the engine; this is the host failing.
            Console.Error.WriteLine("hoskra: the run failed: " + e);
            session?.Engine.Log.LogFault("host: " + e);
            session?.Quit("failed");
            code = ExitFailed;
            if (session == null) recorder?.Dispose();
        }
        finally
        {
            if (session != null)
            {
                if (!session.Finish(Console.Out, Console.Error) && code == ExitOk) code = ExitFailed;
                try { session.Dispose(); }
                catch (Exception e) { Console.Error.WriteLine("hoskra: shutting down: " + e.Message); }
            }
        }
        return code;
    }
}
