using System.Numerics;

namespace Hoskra.Packages;

/// <summary>
/// Runs tweens: moves, scales, turns about an axis, fades and tints scene objects and on-screen
/// controls, each over a duration with an ease, an optional delay, a loop (restart or ping-pong)
/// and a completion call, in scaled game time (stands still at time scale 0) or in unscaled time
/// (a popup that animates while the game is paused).
/// </summary>
/// <remarks>
/// Tweens live in one array of structs with a free list, so running them allocates nothing per
/// frame; a start allocates only when more tweens run at once than ever before. A tween whose
/// target is destroyed is dropped without its completion call. Unless a start value is given, a
/// tween takes its start value from the target when its delay ends.
/// </remarks>
public sealed class TweenRunner
{
    private enum Kind : byte { Position, LocalPosition, Anchored, Scale, Size, RotateAround, Alpha, Color, Value }

    private struct Slot
    {
        public int Generation;
        public bool Live;
        public bool Started;
        public bool HasFrom;
        public bool HasBase;
        public bool Unscaled;
        /// <summary>A number tween whose step threw; dropped without its completion call.</summary>
        public bool Failed;
        public Kind Kind;
        public EaseType Ease;
        public TweenLoop Loop;
        /// <summary>Cycles to play; -1 plays without end.</summary>
        public int Cycles;
        public long CreatedInUpdate;
        public SceneObject? Owner;
        public Component? OwnerComponent;
        public object Target;
        public Vector4 From, To;
        public Vector3 Axis;
        public Quaternion Base;
        public float Duration, Delay, Elapsed;
        public Action? OnComplete;
    }

    private readonly DebugLog? _log;
    private Slot[] _slots = new Slot[32];
    private int _used;
    private int[] _free = new int[32];
    private int _freeCount;
    private long _updateCount;
    private bool _updating;
    private TweenHost? _host;

    public TweenRunner(DebugLog? log = null) => _log = log;

    /// <summary>Tweens running or waiting out their delay.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>The engine's runner, driven once a frame by an object that survives scene changes.</summary>
    public static TweenRunner Of(Engine engine)
    {
        var runner = engine.GetService<TweenRunner>();
        if (runner?._host != null && !runner._host.IsDestroyed) return runner;
        runner ??= new TweenRunner(engine.Log);
        var obj = engine.CreateObject("Tweens");
        var host = obj.AddComponent<TweenHost>();
        host.Runner = runner;
        engine.KeepAcrossScenes(obj);
        runner._host = host;
        engine.SetService(runner);
        return runner;
    }

    // Starting tweens ------------------------------------------------------------------------

    /// <summary>Moves an object to a world position.</summary>
    public TweenHandle Move(Transform target, Vector3 to, float seconds)
        => Start(Kind.Position, target, target?.SceneObject, null, new Vector4(to, 0), seconds);

    /// <summary>Moves an object to a position in its parent's space.</summary>
    public TweenHandle MoveLocal(Transform target, Vector3 to, float seconds)
        => Start(Kind.LocalPosition, target, target?.SceneObject, null, new Vector4(to, 0), seconds);

    /// <summary>Moves an on-screen rectangle to an anchored position.</summary>
    public TweenHandle Move(UIRect target, Vector2 to, float seconds)
        => Start(Kind.Anchored, target, target?.SceneObject, target, new Vector4(to, 0, 0), seconds);

    /// <summary>Scales an object to a local scale.</summary>
    public TweenHandle Scale(Transform target, Vector3 to, float seconds)
        => Start(Kind.Scale, target, target?.SceneObject, null, new Vector4(to, 0), seconds);

    /// <summary>Resizes an on-screen rectangle (its size in reference pixels).</summary>
    public TweenHandle Size(UIRect target, Vector2 to, float seconds)
        => Start(Kind.Size, target, target?.SceneObject, target, new Vector4(to, 0, 0), seconds);

    /// <summary>Turns an object by <paramref name="degrees"/> about a world axis, from its rotation when the tween starts.</summary>
    public TweenHandle RotateAround(Transform target, Vector3 axis, float degrees, float seconds)
    {
        if (!float.IsFinite(axis.X + axis.Y + axis.Z) || axis.LengthSquared() < 1e-12f)
        {
            _log?.LogWarning("tween refused: rotation axis " + axis + " has no direction");
            return default;
        }
        var h = Start(Kind.RotateAround, target, target?.SceneObject, null, new Vector4(degrees, 0, 0, 0), seconds);
        if (h.IsRunning) _slots[h.Index].Axis = Vector3.Normalize(axis);
        return h;
    }

    /// <summary>Fades an on-screen image or text to an opacity.</summary>
    public TweenHandle Alpha(UIRect target, float to, float seconds)
        => IsGraphic(target) ? Start(Kind.Alpha, target, target?.SceneObject, target, new Vector4(to, 0, 0, 0), seconds) : default;

    /// <summary>Fades the material colour of a renderer to an opacity.</summary>
    public TweenHandle Alpha(MeshRenderer target, float to, float seconds)
        => Start(Kind.Alpha, target, target?.SceneObject, target, new Vector4(to, 0, 0, 0), seconds);

    /// <summary>Tints an on-screen image or text to a colour.</summary>
    public TweenHandle Color(UIRect target, Color to, float seconds)
        => IsGraphic(target) ? Start(Kind.Color, target, target?.SceneObject, target, to.ToVector4(), seconds) : default;

    /// <summary>Tints the material colour of a renderer (shared by every renderer that uses the material).</summary>
    public TweenHandle Color(MeshRenderer target, Color to, float seconds)
        => Start(Kind.Color, target, target?.SceneObject, target, to.ToVector4(), seconds);

    /// <summary>Eases a number from one value to another, handing each step to <paramref name="onUpdate"/>.</summary>
    public TweenHandle Value(float from, float to, float seconds, Action<float> onUpdate)
    {
        var h = Start(Kind.Value, onUpdate, null, null, new Vector4(to, 0, 0, 0), seconds);
        if (h.IsRunning) { ref var s = ref _slots[h.Index]; s.From = new Vector4(from, 0, 0, 0); s.HasFrom = true; }
        return h;
    }

    /// <summary>Cancels every tween of an object (and of its components), without completion calls.</summary>
    public int Cancel(SceneObject target)
    {
        int n = 0;
        for (int i = 0; i < _used; i++)
            if (_slots[i].Live && ReferenceEquals(_slots[i].Owner, target)) { Free(i); n++; }
        return n;
    }

    private bool IsGraphic(UIRect? target)
    {
        if (target == null || target is UIImage || target is UIText) return true;
        _log?.LogWarning("tween refused: " + target.Name + " has no image or text to fade or tint");
        return false;
    }

    private TweenHandle Start(Kind kind, object? target, SceneObject? owner, Component? ownerComponent, Vector4 to, float seconds)
    {
        if (target == null)
        {
            _log?.LogWarning("tween refused: no target for " + kind);
            return default;
        }
        if (!float.IsFinite(seconds) || seconds < 0)
        {
            _log?.LogWarning("tween of " + kind + ": duration " + seconds + " taken as 0");
            seconds = 0;
        }
        int index;
        if (_freeCount > 0) index = _free[--_freeCount];
        else
        {
            if (_used == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
            index = _used++;
        }
        ref var s = ref _slots[index];
        int generation = s.Generation + 1;
        s = new Slot
        {
            Generation = generation,
            Live = true,
            Kind = kind,
            Ease = EaseType.Linear,
            Loop = TweenLoop.None,
            Cycles = 1,
            CreatedInUpdate = _updating ? _updateCount : -1,
            Owner = owner,
            OwnerComponent = ownerComponent,
            Target = target,
            To = to,
            Duration = seconds,
        };
        ActiveCount++;
        return new TweenHandle(this, index, generation);
    }

    // Settings through handles -----------------------------------------------------------------

    internal bool IsLive(int index, int generation)
        => index >= 0 && index < _used && _slots[index].Live && _slots[index].Generation == generation;

    internal void SetEase(int index, int generation, EaseType ease)
    {
        if (IsLive(index, generation)) _slots[index].Ease = ease;
    }

    internal void SetDelay(int index, int generation, float seconds)
    {
        if (!IsLive(index, generation)) return;
        ref var s = ref _slots[index];
        if (s.Started) return;
        s.Delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
    }

    internal void SetLoop(int index, int generation, TweenLoop loop, int cycles)
    {
        if (!IsLive(index, generation)) return;
        ref var s = ref _slots[index];
        s.Loop = loop;
        s.Cycles = loop == TweenLoop.None ? 1 : cycles < 0 ? -1 : Math.Max(1, cycles);
    }

    internal void SetUnscaled(int index, int generation, bool unscaled)
    {
        if (IsLive(index, generation)) _slots[index].Unscaled = unscaled;
    }

    internal void SetOnComplete(int index, int generation, Action? onComplete)
    {
        if (IsLive(index, generation)) _slots[index].OnComplete = onComplete;
    }

    /// <summary>Sets the start value and shows it at once, so a delayed fade-in starts hidden.</summary>
    internal void SetFrom(int index, int generation, Vector4 from)
    {
        if (!IsLive(index, generation)) return;
        ref var s = ref _slots[index];
        if (!IsTargetAlive(ref s)) return;
        s.From = from;
        s.HasFrom = true;
        CaptureBase(ref s);
        Apply(ref s, 0f);
        if (s.Failed) Free(index);
    }

    internal void Cancel(int index, int generation)
    {
        if (IsLive(index, generation)) Free(index);
    }

    /// <summary>Jumps to where the tween would end (the start again for ping-pong) and runs its completion call.</summary>
    internal void Complete(int index, int generation)
    {
        if (!IsLive(index, generation)) return;
        ref var s = ref _slots[index];
        if (!IsTargetAlive(ref s)) { Free(index); return; }
        if (!s.Started) Begin(ref s);
        Apply(ref s, s.Loop == TweenLoop.PingPong ? 0f : 1f);
        if (s.Failed) Free(index); else Finish(index);
    }

    // The frame --------------------------------------------------------------------------------

    /// <summary>Advances every tween by its frame time: scaled or unscaled seconds.</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        _updateCount++;
        _updating = true;
        try
        {
            for (int i = 0; i < _used; i++)
            {
                ref var s = ref _slots[i];
                if (!s.Live || s.CreatedInUpdate == _updateCount) continue;
                if (!IsTargetAlive(ref s)) { Free(i); continue; }
                float dt = s.Unscaled ? unscaledDelta : scaledDelta;
                if (!(dt > 0)) continue;
                if (s.Delay > 0)
                {
                    s.Delay -= dt;
                    if (s.Delay > 0) continue;
                    dt = -s.Delay;
                    s.Delay = 0;
                }
                if (!s.Started) Begin(ref s);
                bool done = Advance(ref s, dt);
                if (s.Failed) Free(i);
                else if (done) Finish(i);
            }
        }
        finally { _updating = false; }
    }

    /// <summary>Moves the tween on and applies it; answers whether it has played all its cycles.</summary>
    private bool Advance(ref Slot s, float dt)
    {
        if (s.Duration <= 0)
        {
            Apply(ref s, s.Loop == TweenLoop.PingPong ? 0f : 1f);
            return true;
        }
        float period = s.Loop == TweenLoop.PingPong ? 2f * s.Duration : s.Duration;
        s.Elapsed += dt;
        if (s.Cycles >= 0 && s.Elapsed >= period * s.Cycles)
        {
            Apply(ref s, s.Loop == TweenLoop.PingPong ? 0f : 1f);
            return true;
        }
        // Endless loops keep their clock within one cycle so it never loses precision.
        if (s.Cycles < 0 && s.Elapsed >= period) s.Elapsed %= period;
        float p = s.Elapsed % period / s.Duration;
        float t = p <= 1f ? p : 2f - p;
        Apply(ref s, Easing.Evaluate(s.Ease, t));
        return false;
    }

    private void Finish(int index)
    {
        var done = _slots[index].OnComplete;
        Free(index);
        if (done == null) return;
        try { done(); }
        catch (Exception e) { _log?.LogFault("tween completion failed: " + e.GetType().Name + ": " + e.Message); }
    }

    private void Free(int index)
    {
        ref var s = ref _slots[index];
        s.Live = false;
        s.Target = null!;
        s.Owner = null;
        s.OwnerComponent = null;
        s.OnComplete = null;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = index;
        ActiveCount--;
    }

    private static bool IsTargetAlive(ref Slot s)
        => (s.Owner == null || !s.Owner.IsDestroyed) && (s.OwnerComponent == null || !s.OwnerComponent.IsDestroyed);

    private static void Begin(ref Slot s)
    {
        s.Started = true;
        CaptureBase(ref s);
        if (s.HasFrom) return;
        s.From = s.Kind switch
        {
            Kind.Position => new Vector4(((Transform)s.Target).Position, 0),
            Kind.LocalPosition => new Vector4(((Transform)s.Target).LocalPosition, 0),
            Kind.Anchored => new Vector4(((UIRect)s.Target).AnchoredPosition, 0, 0),
            Kind.Scale => new Vector4(((Transform)s.Target).LocalScale, 0),
            Kind.Size => new Vector4(((UIRect)s.Target).SizeDelta, 0, 0),
            Kind.Alpha => new Vector4(ColorOf(s.Target).A, 0, 0, 0),
            Kind.Color => ColorOf(s.Target).ToVector4(),
            _ => Vector4.Zero,
        };
        s.HasFrom = true;
    }

    private static void CaptureBase(ref Slot s)
    {
        if (s.Kind != Kind.RotateAround || s.HasBase) return;
        s.Base = ((Transform)s.Target).Rotation;
        s.HasBase = true;
    }

    private void Apply(ref Slot s, float eased)
    {
        var v = s.From + (s.To - s.From) * eased;
        switch (s.Kind)
        {
            case Kind.Position: ((Transform)s.Target).Position = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.LocalPosition: ((Transform)s.Target).LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.Anchored: ((UIRect)s.Target).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case Kind.Scale: ((Transform)s.Target).LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case Kind.Size: ((UIRect)s.Target).SizeDelta = new Vector2(v.X, v.Y); break;
            case Kind.RotateAround:
                ((Transform)s.Target).Rotation = Quaternion.CreateFromAxisAngle(s.Axis, v.X * (MathF.PI / 180f)) * s.Base;
                break;
            case Kind.Alpha: SetColor(s.Target, ColorOf(s.Target).WithAlpha(Math.Clamp(v.X, 0f, 1f))); break;
            case Kind.Color:
                SetColor(s.Target, new Color(Math.Clamp(v.X, 0f, 1f), Math.Clamp(v.Y, 0f, 1f), Math.Clamp(v.Z, 0f, 1f), Math.Clamp(v.W, 0f, 1f)));
                break;
            case Kind.Value:
                try { ((Action<float>)s.Target)(v.X); }
                catch (Exception e)
                {
                    _log?.LogFault("tween step failed: " + e.GetType().Name + ": " + e.Message);
                    s.Failed = true;
                }
                break;
        }
    }

    private static Color ColorOf(object target) => target switch
    {
        UIImage i => i.Color,
        UIText t => t.Color,
        MeshRenderer r => r.Material.Color,
        _ => Platform.Color.White,
    };

    private static void SetColor(object target, Color c)
    {
        switch (target)
        {
            case UIImage i: i.Color = c; break;
            case UIText t: t.Color = c; break;
            case MeshRenderer r: r.Material.Color = c; break;
        }
    }
}
