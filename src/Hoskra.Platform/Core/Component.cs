using System.Collections;

namespace Hoskra.Platform;

/// <summary>
/// Base of every game and engine component. Lifecycle, in the order the engine calls it:
/// <see cref="Awake"/> once, when the object is first active (for a scene being built: after the
/// whole scene exists); <see cref="OnEnable"/> / <see cref="OnDisable"/> with the object and the
/// <see cref="Enabled"/> flag; <see cref="Start"/> once before the first update;
/// then per frame <see cref="FixedUpdate"/> (each physics step), <see cref="Update"/>, routines,
/// <see cref="LateUpdate"/>; <see cref="OnDestroy"/> at the end of the frame it is destroyed in.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    internal bool _awoken;
    internal bool _started;
    /// <summary>Waiting in the engine's list of starts to run (a flag, so a scene of thousands wakes without searching that list).</summary>
    internal bool _startQueued;
    internal bool _enabledCalled;
    internal bool _destroyed;
    internal ComponentCaps _caps;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public Engine Engine => SceneObject.Engine;
    public GameClock Time => SceneObject.Engine.Time;
    public InputState Input => SceneObject.Engine.Input;
    public DebugLog Log => SceneObject.Engine.Log;
    public GameRandom Random => SceneObject.Engine.Random;
    public string Name => SceneObject.Name;
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public bool IsDestroyed => _destroyed;

    /// <summary>Enabled flag of the component itself; it runs only when also active in hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _sceneObject?.Engine.Lifecycle.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _sceneObject != null && _sceneObject.ActiveInHierarchy && !_destroyed;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    // Routines ---------------------------------------------------------------------------

    /// <summary>Starts a routine; its first step runs at once, before this call returns.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);
    /// <summary>
    /// Starts a routine nothing will wait for or stop by its handle (it still stops with its owner
    /// and with <see cref="StopAllRoutines"/>); the scheduler reuses its record afterwards, so
    /// per-shot routines cost no fresh object beyond their own steps.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => Engine.Routines.Run(this, routine);
    public Routine StartRoutine(string methodName, object? arg = null)
    {
        var m = MessageDispatcher.FindMethod(GetType(), methodName);
        if (m == null) { Log.LogWarning($"no routine {methodName} on {GetType().Name}"); return Routine.Finished; }
        var e = m.Invoke(this, m.GetParameters().Length == 0 ? null : new[] { arg }) as IEnumerator;
        return e == null ? Routine.Finished : StartRoutine(e);
    }
    public void StopRoutine(Routine? routine) { if (routine != null) Engine.Routines.Stop(routine); }
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls the named method after <paramref name="seconds"/> of scaled game time.</summary>
    public void Invoke(string methodName, float seconds) => Engine.Routines.Invoke(this, methodName, seconds, -1f);
    public void InvokeRepeating(string methodName, float seconds, float repeatRate) => Engine.Routines.Invoke(this, methodName, seconds, repeatRate);
    public void CancelInvoke() => Engine.Routines.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => Engine.Routines.CancelInvoke(this, methodName);
    public bool IsInvoking(string methodName) => Engine.Routines.IsInvoking(this, methodName);

    // Messages ---------------------------------------------------------------------------

    public void SendMessage(string message, object? arg = null) => SceneObject.SendMessage(message, arg);
    public void SendMessage<T>(string message, T arg) => SceneObject.SendMessage(message, arg);
    public void BroadcastMessage(string message, object? arg = null) => SceneObject.BroadcastMessage(message, arg);
    public void BroadcastMessage<T>(string message, T arg) => SceneObject.BroadcastMessage(message, arg);
    public void SendMessageUpwards(string message, object? arg = null) => SceneObject.SendMessageUpwards(message, arg);
    public void SendMessageUpwards<T>(string message, T arg) => SceneObject.SendMessageUpwards(message, arg);

    /// <summary>Per-field copy used by <see cref="SceneObject.Instantiate"/>; override to deep-copy private state.</summary>
    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c._sceneObject = null; c._awoken = false; c._started = false; c._startQueued = false; c._enabledCalled = false; c._destroyed = false;
        return c;
    }

    public override string ToString() => $"{GetType().Name} on {_sceneObject?.Name ?? "(detached)"}";
}

[Flags]
internal enum ComponentCaps { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, Trigger = 8, Collision = 16 }
