using System.Runtime.InteropServices;

namespace Hoskra.Desktop;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM end the run after the current frame, so the status file is still
/// written; a second Ctrl+C kills the process as usual. Installed first thing in Main, so a stop
/// asked for while the game is still starting is kept and honoured once the session exists.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration _term, _int;
    private volatile bool _requested;
    private volatile GameSession? _session;

    public bool Requested => _requested;

    private StopSignals()
    {
        _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; Request(); });
        _int = PosixSignalRegistration.Create(PosixSignal.SIGINT, ctx =>
        {
            if (_requested) return;
            ctx.Cancel = true;
            Request();
        });
    }

    public static StopSignals Install() => new();

    /// <summary>From now on a stop reaches this session; one that came earlier reaches it at once.</summary>
    public void Attach(GameSession session)
    {
        _session = session;
        if (_requested) session.Interrupt();
    }

    private void Request()
    {
        _requested = true;
        _session?.Interrupt();
    }

    public void Dispose()
    {
        _term.Dispose();
        _int.Dispose();
    }
}
