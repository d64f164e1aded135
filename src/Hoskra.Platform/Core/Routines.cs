using System.Collections;

namespace Hoskra.Platform;

/// <summary>Yield this from a routine to wait seconds of scaled game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds) { public readonly float Seconds = seconds; }

/// <summary>Yield this to wait seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) { public readonly float Seconds = seconds; }

/// <summary>Yield this to wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) { public readonly Func<bool> Condition = condition; }

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new() { IsDone = true };

    internal Component? Owner;
    internal readonly Stack<IEnumerator> Frames = new();
    internal object? Wait;
    internal double WaitUntilTime;
    internal long LastStepFrame = -1;
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Runs routines and delayed calls. Routines resume after the frame's updates, in start order.
/// A routine's first step runs inside <see cref="Start"/>; later steps never run twice in a frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _running = new();
    private Routine[] _snapshot = new Routine[32];
    private readonly List<DelayedCall> _invokes = new();
    private DelayedCall[] _invokeSnapshot = new DelayedCall[16];

    private sealed class DelayedCall
    {
        public Component Owner = null!;
        public string Method = "";
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int RunningCount => _running.Count;

    internal Routine Start(Component owner, IEnumerator e)
    {
        var r = new Routine { Owner = owner };
        if (!owner.IsActiveAndEnabled)
        {
            _engine.Log.LogWarning($"routine not started: {owner} is inactive");
            r.IsDone = true;
            return r;
        }
        r.Frames.Push(e);
        _running.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        r.IsDone = true;
        r.Frames.Clear();
        _running.Remove(r);
    }

    internal void StopAll(Component owner, bool includeInvokes = false)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var r = _running[i];
            if (r.Owner != owner) continue;
            r.IsDone = true; r.Frames.Clear();
            _running.RemoveAt(i);
        }
        if (includeInvokes) CancelInvoke(owner, null);
    }

    private bool Ready(Routine r)
    {
        if (r.LastStepFrame == _engine.Time.FrameCount) return false;
        switch (r.Wait)
        {
            case null: return true;
            case WaitForSeconds: return _engine.Time.Time >= r.WaitUntilTime - 1e-7;
            case WaitForSecondsRealtime: return _engine.Time.RealtimeSinceStartup >= r.WaitUntilTime - 1e-7;
            case Routine other: return other.IsDone;
            case WaitUntil w: return w.Condition();
            default: return true;
        }
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = _engine.Time.FrameCount;
        while (r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.Log.LogFault($"routine of {r.Owner}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                Stop(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved) { r.Frames.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                case WaitForSeconds w:
                    r.Wait = w; r.WaitUntilTime = _engine.Time.Time + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    r.Wait = w; r.WaitUntilTime = _engine.Time.RealtimeSinceStartup + w.Seconds; return;
                default:
                    r.Wait = y; return;
            }
        }
        r.IsDone = true;
        _running.Remove(r);
    }

    /// <summary>Resumes every routine whose wait is over, then fires due delayed calls.</summary>
    internal void RunFrame()
    {
        int n = _running.Count;
        if (_snapshot.Length < n) _snapshot = new Routine[n * 2];
        _running.CopyTo(_snapshot);
        for (int i = 0; i < n; i++)
        {
            var r = _snapshot[i];
            _snapshot[i] = null!;
            if (r.IsDone) continue;
            if (Ready(r)) Step(r);
        }
        RunInvokes();
    }

    internal void Invoke(Component owner, string method, float seconds, float repeat)
    {
        _invokes.Add(new DelayedCall { Owner = owner, Method = method, Due = _engine.Time.Time + Math.Max(0f, seconds), Repeat = repeat });
    }

    internal void CancelInvoke(Component owner, string? method)
    {
        foreach (var d in _invokes)
            if (d.Owner == owner && (method == null || d.Method == method)) d.Cancelled = true;
        _invokes.RemoveAll(d => d.Cancelled);
    }

    internal bool IsInvoking(Component owner, string method)
    {
        foreach (var d in _invokes) if (d.Owner == owner && d.Method == method && !d.Cancelled) return true;
        return false;
    }

    private void RunInvokes()
    {
        int n = _invokes.Count;
        if (n == 0) return;
        if (_invokeSnapshot.Length < n) _invokeSnapshot = new DelayedCall[n * 2];
        _invokes.CopyTo(_invokeSnapshot);
        bool removed = false;
        for (int i = 0; i < n; i++)
        {
            var d = _invokeSnapshot[i];
            _invokeSnapshot[i] = null!;
            if (d.Cancelled || _engine.Time.Time < d.Due - 1e-7) continue;
            if (d.Owner.IsDestroyed) { d.Cancelled = true; removed = true; continue; }
            if (d.Repeat > 0) d.Due += d.Repeat; else { d.Cancelled = true; removed = true; }
            if (!d.Owner.IsActiveAndEnabled && d.Repeat > 0) continue;
            var m = MessageDispatcher.FindMethod(d.Owner.GetType(), d.Method);
            if (m == null) { _engine.Log.LogWarning($"invoke: no method {d.Method} on {d.Owner}"); continue; }
            try
            {
                var result = m.Invoke(d.Owner, m.GetParameters().Length == 0 ? null : new object?[] { null });
                if (result is IEnumerator e && d.Owner.IsActiveAndEnabled) d.Owner.StartRoutine(e);
            }
            catch (System.Reflection.TargetInvocationException ex) { _engine.Log.LogFault($"invoke {d.Method} on {d.Owner}: {ex.InnerException?.Message}"); }
        }
        if (removed) _invokes.RemoveAll(d => d.Cancelled);
    }

    internal void Clear() { _running.Clear(); _invokes.Clear(); }
}
