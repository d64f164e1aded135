using System.Collections.Concurrent;
using System.Reflection;

namespace Hoskra.Platform;

/// <summary>
/// Keeps the engine's per-phase component lists and makes the lifecycle calls. Lists change only
/// through pending sets, so a phase walks a stable snapshot even when components add, enable or
/// destroy others while it runs.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly PhaseList _update = new(), _late = new(), _fixed = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    internal int _buildDepth;
    private readonly List<SceneObject> _deferredWake = new();
    // Roots moved to the whole-run scene while a build ran: no scene's roots list holds them, so
    // they wake when the build lets go rather than with the scene.
    private readonly List<SceneObject> _keptDuringBuild = new();

    private static readonly ConcurrentDictionary<Type, ComponentCaps> CapsCache = new();

    public Lifecycle(Engine engine) => _engine = engine;

    public int UpdateCount => _update.Count;

    private static ComponentCaps CapsOf(Type t) => CapsCache.GetOrAdd(t, static type =>
    {
        ComponentCaps caps = ComponentCaps.None;
        bool Overrides(string name, params Type[] args)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, null, args, null);
            return m != null && m.DeclaringType != typeof(Component);
        }
        if (Overrides(nameof(Component.Update))) caps |= ComponentCaps.Update;
        if (Overrides(nameof(Component.LateUpdate))) caps |= ComponentCaps.LateUpdate;
        if (Overrides(nameof(Component.FixedUpdate))) caps |= ComponentCaps.FixedUpdate;
        return caps;
    });

    public void OnComponentAdded(Component c)
    {
        c._caps = CapsOf(c.GetType());
        var o = c.SceneObject;
        if (o.IsTemplate || o.Scene == null || !o._activeInHierarchy || _buildDepth > 0) return;
        Wake(c);
    }

    /// <summary>Recomputes active-in-hierarchy for an object subtree and makes the enable/disable calls.</summary>
    public void RefreshActive(SceneObject root)
    {
        bool now = root.ComputeActiveInHierarchy();
        bool was = root._activeInHierarchy;
        root._activeInHierarchy = now;
        if (now != was)
        {
            if (now) { if (_buildDepth == 0) WakeObject(root); }
            else SleepObject(root);
        }
        var children = root.Transform._children;
        for (int i = 0; i < children.Count; i++) RefreshActive(children[i].SceneObject);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        if (c.SceneObject.IsTemplate || _buildDepth > 0 && !c._awoken) return;
        if (c.Enabled && c.SceneObject._activeInHierarchy) Wake(c);
        else if (!c.Enabled && c._enabledCalled) Sleep(c, stopRoutines: false);
    }

    private void WakeObject(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!o._activeInHierarchy) return; // an Awake may deactivate its own object
            Wake(comps[i]);
        }
    }

    private void SleepObject(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) Sleep(comps[i], stopRoutines: true);
    }

    private void Wake(Component c)
    {
        if (c._destroyed) return;
        if (!c._awoken)
        {
            c._awoken = true;
            Call(c, static x => x.Awake(), "Awake");
        }
        if (!c.Enabled || c._enabledCalled || !c.SceneObject._activeInHierarchy || c._destroyed) return;
        c._enabledCalled = true;
        if ((c._caps & ComponentCaps.Update) != 0) _update.Add(c);
        if ((c._caps & ComponentCaps.LateUpdate) != 0) _late.Add(c);
        if ((c._caps & ComponentCaps.FixedUpdate) != 0) _fixed.Add(c);
        if (!c._started && !c._startQueued)
        {
            c._startQueued = true;
            _pendingStart.Add(c);
        }
        Call(c, static x => x.OnEnable(), "OnEnable");
    }

    private void Sleep(Component c, bool stopRoutines)
    {
        if (stopRoutines) _engine.Routines.StopAll(c, includeInvokes: false);
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        _update.Remove(c); _late.Remove(c); _fixed.Remove(c);
        Call(c, static x => x.OnDisable(), "OnDisable");
    }

    public void BeginBuild() => _buildDepth++;

    /// <summary>Ends one step of a background build: its objects stay unwoken until the scene is activated.</summary>
    public void EndStagedStep()
    {
        _buildDepth--;
        if (_buildDepth == 0) WakeKeptDuringBuild();
    }

    /// <summary>An object tree now in the whole-run scene: it wakes at once, or when the running build ends.</summary>
    public void KeptAcrossScenes(SceneObject root)
    {
        if (_buildDepth > 0 && !_keptDuringBuild.Contains(root)) _keptDuringBuild.Add(root);
        RefreshActive(root);
    }

    private void WakeKeptDuringBuild()
    {
        if (_keptDuringBuild.Count == 0) return;
        // An Awake here may start another build; it must not walk these roots a second time.
        var kept = _keptDuringBuild.ToArray();
        _keptDuringBuild.Clear();
        foreach (var root in kept)
        {
            if (root.IsDestroyed || !root.KeepAcrossScenes) continue;
            _deferredWake.Clear();
            Collect(root, _deferredWake);
            foreach (var o in _deferredWake) o._activeInHierarchy = false;
            RefreshActive(root);
        }
    }

    /// <summary>Ends a scene build: wakes every object of the new scene in tree order.</summary>
    public void EndBuild(IReadOnlyList<SceneObject> roots)
    {
        _buildDepth--;
        if (_buildDepth > 0) return;
        _deferredWake.Clear();
        foreach (var r in roots) Collect(r, _deferredWake);
        foreach (var o in _deferredWake) o._activeInHierarchy = false;
        // Awake may create root objects (they wake at once); walk the roots the build made.
        var built = new List<SceneObject>(roots);
        foreach (var r in built) RefreshActive(r);
        WakeKeptDuringBuild();
    }

    /// <summary>Ends the build of one copied tree: wakes it unless a scene build is still running.</summary>
    public void EndBuild(SceneObject root)
    {
        _buildDepth--;
        if (_buildDepth > 0) return;
        _deferredWake.Clear();
        Collect(root, _deferredWake);
        foreach (var o in _deferredWake) o._activeInHierarchy = false;
        RefreshActive(root);
        WakeKeptDuringBuild();
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform._children) Collect(c.SceneObject, into);
    }

    public void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                c._startQueued = false;
                if (c._started || !c.IsActiveAndEnabled)
                {
                    if (!c._started && !c._destroyed && c._enabledCalled && !c._startQueued)
                    {
                        c._startQueued = true;
                        _pendingStart.Add(c);
                    }
                    continue;
                }
                c._started = true;
                Call(c, static x => x.Start(), "Start");
            }
            // Starts of components enabled by another Start run in the same pass.
            bool anyRunnable = false;
            foreach (var c in _pendingStart) if (c.IsActiveAndEnabled && !c._started) { anyRunnable = true; break; }
            if (!anyRunnable) break;
        }
    }

    public void RunUpdate() => _update.Run(this, ComponentCaps.Update);
    public void RunLateUpdate() => _late.Run(this, ComponentCaps.LateUpdate);
    public void RunFixedUpdate() => _fixed.Run(this, ComponentCaps.FixedUpdate);

    public void Destroyed(Component c)
    {
        Sleep(c, stopRoutines: true);
        _engine.Routines.StopAll(c, includeInvokes: true);
        if (c._startQueued) _pendingStart.Remove(c);
        c._startQueued = false;
        if (c._awoken) Call(c, static x => x.OnDestroy(), "OnDestroy");
        c._destroyed = true;
    }

    public void Call(Component c, Action<Component> action, string what)
    {
        try { action(c); }
        catch (Exception e) { _engine.Log.LogFault($"{what} of {c}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
    }

    private sealed class PhaseList
    {
        private readonly List<Component> _items = new();
        private Component[] _snapshot = new Component[64];
        private bool _dirty = true;
        private int _snapCount;

        public int Count => _items.Count;
        public void Add(Component c) { _items.Add(c); _dirty = true; }
        public void Remove(Component c) { if (_items.Remove(c)) _dirty = true; }

        public void Run(Lifecycle owner, ComponentCaps phase)
        {
            if (_dirty)
            {
                if (_snapshot.Length < _items.Count) _snapshot = new Component[_items.Count * 2];
                _items.CopyTo(_snapshot);
                for (int i = _items.Count; i < _snapCount; i++) _snapshot[i] = null!;
                _snapCount = _items.Count;
                _dirty = false;
            }
            int n = _snapCount;
            for (int i = 0; i < n; i++)
            {
                var c = _snapshot[i];
                if (!c._enabledCalled || !c._started || c._destroyed) continue;
                try
                {
                    switch (phase)
                    {
                        case ComponentCaps.Update: c.Update(); break;
                        case ComponentCaps.LateUpdate: c.LateUpdate(); break;
                        default: c.FixedUpdate(); break;
                    }
                }
                catch (Exception e) { owner._engine.Log.LogFault($"{phase} of {c}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
            }
        }
    }
}
