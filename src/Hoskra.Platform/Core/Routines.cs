using System.Collections;

namespace Hoskra.Platform;

/// <summary>Yield this from a routine to wait seconds of scaled game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public readonly float Seconds = seconds;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitForSeconds> Shared = new();
    private const int SharedLimit = 512;

    /// <summary>
    /// A wait of a fixed, authored span (a clip's length, a fraction of it), shared: the scheduler
    /// reads the span when the wait begins, so one object serves every routine that yields it and
    /// a shot or a reload makes none. Spans beyond the first few hundred distinct ones get their own.
    /// </summary>
    public static WaitForSeconds Of(float seconds)
    {
        if (Shared.TryGetValue(seconds, out var w)) return w;
        w = new WaitForSeconds(seconds);
        return Shared.Count < SharedLimit ? Shared.GetOrAdd(seconds, w) : w;
    }
}

/// <summary>Yield this to wait seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) { public readonly float Seconds = seconds; }

/// <summary>Yield this to wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) { public readonly Func<bool> Condition = condition; }

/// <summary>A running routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new() { IsDone = true };

    internal Component? Owner;
    // The running step on top, the routines it waits inside below it (made only when one nests).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;
    internal object? Wait;
    internal double WaitUntilTime;
    internal long LastStepFrame = -1;
    /// <summary>Started by <see cref="Component.RunRoutine"/>: no handle left the scheduler, so the record is reused.</summary>
    internal bool Pooled;
    public bool IsDone { get; internal set; }

    internal bool HasFrames => _top != null;
    internal IEnumerator Top => _top!;

    internal void Push(IEnumerator e)
    {
        if (_top != null) (_below ??= new Stack<IEnumerator>()).Push(_top);
        _top = e;
    }

    internal void Pop() => _top = _below is { Count: > 0 } b ? b.Pop() : null;

    internal void ClearFrames()
    {
        _top = null;
        _below?.Clear();
    }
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
    // Records of handle-less routines: ended ones wait in _retired until the next frame's pass, so
    // none is reused while a step that ended it may still be on the stack.
    private readonly Stack<Routine> _free = new();
    private readonly List<Routine> _retired = new();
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

    internal RoutineScheduler(Engine engine)
    {
        _engine = engine;
        // Records for the routines a busy moment runs at once (a fight), made before play.
        for (int i = 0; i < 32; i++) _free.Push(new Routine { Pooled = true });
    }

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
        Begin(r, e);
        return r;
    }

    /// <summary>As <see cref="Start"/> for a routine no one holds a handle to; its record is reused.</summary>
    internal void Run(Component owner, IEnumerator e)
    {
        if (!owner.IsActiveAndEnabled)
        {
            _engine.Log.LogWarning($"routine not started: {owner} is inactive");
            return;
        }
        var r = _free.Count > 0 ? _free.Pop() : new Routine { Pooled = true };
        r.Owner = owner;
        r.Wait = null;
        r.WaitUntilTime = 0;
        r.LastStepFrame = -1;
        r.IsDone = false;
        Begin(r, e);
    }

    private void Begin(Routine r, IEnumerator e)
    {
        r.Push(e);
        _running.Add(r);
        Step(r);
    }

    /// <summary>A routine has left the running list.</summary>
    private void Ended(Routine r)
    {
        if (!r.Pooled) return;
        r.Owner = null;
        r.Wait = null;
        r.ClearFrames();
        _retired.Add(r);
    }

    internal void Stop(Routine r)
    {
        r.IsDone = true;
        r.ClearFrames();
        if (_running.Remove(r)) Ended(r);
    }

    internal void StopAll(Component owner, bool includeInvokes = false)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var r = _running[i];
            if (r.Owner != owner) continue;
            r.IsDone = true; r.ClearFrames();
            _running.RemoveAt(i);
            Ended(r);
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
        while (r.HasFrames)
        {
            var top = r.Top;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.Log.LogFault($"routine of {r.Owner}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                Stop(r);
                return;
            }
            if (r.IsDone) return; // stopped from inside its own step
            if (!moved) { r.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    r.Push(nested);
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
        if (_running.Remove(r)) Ended(r);
    }

    /// <summary>Resumes every routine whose wait is over, then fires due delayed calls.</summary>
    internal void RunFrame()
    {
        for (int i = 0; i < _retired.Count; i++) _free.Push(_retired[i]);
        _retired.Clear();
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

    internal void Clear()
    {
        foreach (var r in _running) { r.IsDone = true; Ended(r); }
        _running.Clear();
        _invokes.Clear();
    }
}
