using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// The engine: owns the clocks, input, physics, navigation, audio, scenes, settings store, log and
/// random source, and runs one frame at a time in <see cref="Step"/>.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>The engine running now, for the game's static facades and singletons.</summary>
    public static Engine Current { get; private set; } = null!;

    public const int MaxPhysicsStepsPerFrame = 8;

    public GameClock Time { get; } = new();
    public InputState Input { get; }
    /// <summary>The UI phase: pointer on controls, the modal panel stack, keyboard and pad focus.</summary>
    public UiSystem UI { get; }
    public DebugLog Log { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public AudioSystem Audio { get; }
    public RenderSettings Render { get; } = new();
    public ScreenInfo Screen { get; } = new();
    /// <summary>Screenshots the game asked for; the host takes them after drawing.</summary>
    public ScreenCaptures Captures { get; } = new();
    public DeviceServices Device { get; }
    public StatusBoard Status { get; } = new();
    /// <summary>Work posted from other threads; runs on the main loop right after input.</summary>
    public MainLoopQueue MainLoop { get; }
    public LaunchOptions Launch { get; set; } = new();
    /// <summary>Set by the game (or the autoplay player) to end the run; the host quits after this frame.</summary>
    public bool StopRequested { get; set; }
    public SettingsStore Store { get; set; }
    /// <summary>The player's preferences (controls, display, audio) and the stand-ins' settings; the game's erase-all never touches it.</summary>
    public SettingsStore Preferences { get; set; }
    internal Lifecycle Lifecycle { get; }
    /// <summary>Enabled cameras and lights, kept by the components themselves.</summary>
    public List<Camera> Cameras { get; } = new();
    public List<Light> Lights { get; } = new();

    /// <summary>Named services the game treats as given (ads, indicators, HTTP...), looked up by type.</summary>
    private readonly Dictionary<Type, object> _services = new();

    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<Component> _pendingDestroyComponents = new();
    private readonly List<(SceneObject Obj, double Due)> _timedDestroy = new();
    private double _accumulator;

    public Scene? ActiveScene => Scenes.ActiveScene;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new DebugLog(() => Time.RealtimeSinceStartup, echoToConsole: options.EchoLog);
        Random = new GameRandom(options.Seed);
        MainLoop = new MainLoopQueue(Log);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Input = new InputState(options.InputSource ?? new ScriptedInput());
        if (options.InputMap != null) Input.Map = options.InputMap;
        UI = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Audio = new AudioSystem(this);
        Device = new DeviceServices(this);
        Store = options.Store ?? SettingsStore.InMemory(Log);
        Preferences = options.Preferences ?? SettingsStore.InMemory(Log);
        Current = this;
    }

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T? service) where T : class
    {
        if (service == null) _services.Remove(typeof(T)); else _services[typeof(T)] = service;
    }

    /// <summary>Makes this the engine that static facades reach.</summary>
    public void MakeCurrent() => Current = this;

    // Objects -------------------------------------------------------------------------------

    /// <summary>Creates an active object in the active scene, optionally under a parent.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, template: parent?.SceneObject.IsTemplate ?? false);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        else
        {
            var scene = Scenes.ActiveScene ?? throw new InvalidOperationException("no active scene");
            o.Scene = scene;
            Scenes.AddRoot(o);
            Lifecycle.RefreshActive(o);
        }
        return o;
    }

    /// <summary>Creates a template: never part of a scene; copy it with <see cref="Instantiate"/>.</summary>
    public SceneObject CreateTemplate(string name) => new(this, name, template: true);

    /// <summary>Marks a root object to survive scene changes.</summary>
    public void KeepAcrossScenes(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        Scenes.RemoveRoot(root);
        root.KeepAcrossScenes = true;
        root.SetSceneRecursive(Scenes.Persistent);
        Scenes.Persistent._roots.Add(root);
        Lifecycle.KeptAcrossScenes(root);
    }

    public SceneObject Instantiate(SceneObject source, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        Lifecycle.BeginBuild();
        SceneObject copy = null!;
        try
        {
            copy = ObjectCopier.Copy(this, source);
            if (parent != null) copy.Transform.SetParent(parent, keepWorld: false);
            else
            {
                copy.SetSceneRecursive(Scenes.ActiveScene ?? throw new InvalidOperationException("no active scene"));
                Scenes.AddRoot(copy);
            }
            if (position.HasValue) copy.Transform.Position = position.Value;
            if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
        }
        finally
        {
            Lifecycle.EndBuild(copy);
        }
        return copy;
    }

    /// <summary>
    /// Does the one-off work of a template's first copy now, in a loading screen's time: the
    /// runtime reads a component type's fields and builds their accessors the first time they are
    /// copied, about 2 ms for a zombie. The copy made here is in no scene, never wakes and is
    /// dropped.
    /// </summary>
    public void PrepareCopies(SceneObject template)
    {
        if (!template.IsTemplate) { Log.LogWarning($"PrepareCopies: {template.Name} is not a template"); return; }
        ObjectCopier.Copy(this, template);
    }

    /// <summary>Destroys an object and its children at the end of the frame (or after a delay).</summary>
    public void Destroy(SceneObject? o, float delay = 0)
    {
        if (o == null || o.IsDestroyed) return;
        if (delay > 0) { _timedDestroy.Add((o, Time.Time + delay)); return; }
        if (o._pendingDestroy) return;
        o._pendingDestroy = true;
        _pendingDestroy.Add(o);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        _pendingDestroyComponents.Add(c);
    }

    /// <summary>Destroys at once; only for loaders and tests.</summary>
    public void DestroyImmediate(SceneObject o) => DestroyTree(o);

    private void DestroyTree(SceneObject o)
    {
        if (o.IsDestroyed) return;
        if (o._activeInHierarchy)
        {
            o.SetActive(false);
        }
        for (int i = o.Transform._children.Count - 1; i >= 0; i--) DestroyTree(o.Transform._children[i].SceneObject);
        var comps = o.Components;
        for (int i = comps.Count - 1; i >= 0; i--) Lifecycle.Destroyed(comps[i]);
        o.IsDestroyed = true;
        if (o.Transform.Parent != null) o.Transform.Parent._children.Remove(o.Transform);
        Scenes.RemoveRoot(o);
    }

    internal void UnloadScene(Scene scene)
    {
        // The static bodies of the scene leave the physics world over the next frames.
        Physics.RetireStatics = true;
        try
        {
            foreach (var r in scene._roots.ToArray()) DestroyTree(r);
        }
        finally { Physics.RetireStatics = false; }
        scene._roots.Clear();
    }

    // Search --------------------------------------------------------------------------------

    /// <summary>Finds an active object by name ("a/b" walks a path from a root).</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in ScenesToSearch())
            foreach (var root in scene._roots)
            {
                if (!root._activeInHierarchy) continue;
                if (name.Contains('/'))
                {
                    int slash = name.IndexOf('/');
                    if (root.Name == name[..slash]) { var t = root.Transform.Find(name[(slash + 1)..]); if (t != null && t.SceneObject._activeInHierarchy) return t.SceneObject; }
                    continue;
                }
                var r = FindActive(root, name);
                if (r != null) return r;
            }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o._activeInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform._children) { var r = FindActive(c.SceneObject, name); if (r != null) return r; }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects(false)) if (o.Tag == tag) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var l = new List<SceneObject>();
        foreach (var o in AllObjects(false)) if (o.Tag == tag) l.Add(o);
        return l;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // A plain walk, not AllObjects: this runs in play and must not allocate per object.
        if (Scenes.ActiveScene is { } active && FindIn<T>(active, includeInactive) is { } found) return found;
        return FindIn<T>(Scenes.Persistent, includeInactive);
    }

    private static T? FindIn<T>(Scene scene, bool includeInactive) where T : class
    {
        for (int i = 0; i < scene._roots.Count; i++)
            if (FindIn<T>(scene._roots[i], includeInactive) is { } c) return c;
        return null;
    }

    private static T? FindIn<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (o.IsDestroyed || (!includeInactive && !o._activeInHierarchy)) return null;
        if (o.GetComponent<T>() is { } c) return c;
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++)
            if (FindIn<T>(children[i].SceneObject, includeInactive) is { } found) return found;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        foreach (var o in AllObjects(includeInactive)) o.GetComponents(l);
        return l;
    }

    /// <summary>Every object of the loaded scenes, in tree order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in ScenesToSearch())
            for (int i = 0; i < scene._roots.Count; i++)
                foreach (var o in Walk(scene._roots[i], includeInactive)) yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o, bool includeInactive)
    {
        if (o.IsDestroyed || (!includeInactive && !o._activeInHierarchy)) yield break;
        yield return o;
        for (int i = 0; i < o.Transform._children.Count; i++)
            foreach (var c in Walk(o.Transform._children[i].SceneObject, includeInactive)) yield return c;
    }

    private IEnumerable<Scene> ScenesToSearch()
    {
        if (Scenes.ActiveScene != null) yield return Scenes.ActiveScene;
        yield return Scenes.Persistent;
    }

    // The frame -----------------------------------------------------------------------------

    /// <summary>
    /// One frame, in this order: clocks; input (the device read once); the UI phase (pointer on
    /// controls, the modal panel on top, focus keys), then the game's view of input without what the
    /// UI took; work posted to the main loop; pending starts; physics steps (fixed updates, then the physics world with its trigger
    /// and collision calls) as many as the accumulated scaled time allows; pending starts; updates;
    /// routines and delayed calls; late updates; audio; destroys; scene loads.
    /// </summary>
    public void Step(float realDelta)
    {
        Current = this;
        Time.BeginFrame(realDelta);
        Input.BeginFrame(Time.UnscaledDeltaTime);
        bool uiTookFrame = UI.RunFrame();
        Input.ResolveForGame(uiTookFrame);
        MainLoop.RunPending();
        Lifecycle.RunPendingStarts();

        float fixedDt = Time.FixedDeltaTime;
        _accumulator += Time.FrameDeltaTime;
        int steps = 0;
        while (_accumulator >= fixedDt - 1e-6 && steps < MaxPhysicsStepsPerFrame)
        {
            Time.InFixedStep = true;
            Lifecycle.RunFixedUpdate();
            Physics.Step(fixedDt);
            Time.InFixedStep = false;
            _accumulator -= fixedDt;
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame) _accumulator = 0;

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Routines.RunFrame();
        Lifecycle.RunLateUpdate();
        Audio.Update(Time.UnscaledDeltaTime);
        // Writes queued behind another process's lock on a store land once it is released.
        Store.Pump();
        Preferences.Pump();
        EndOfFrame();
    }

    private void EndOfFrame()
    {
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
            if (Time.Time >= _timedDestroy[i].Due) { Destroy(_timedDestroy[i].Obj); _timedDestroy.RemoveAt(i); }
        if (_pendingDestroyComponents.Count > 0)
        {
            foreach (var c in _pendingDestroyComponents)
            {
                if (c.IsDestroyed) continue;
                Lifecycle.Destroyed(c);
                c.SceneObject.RemoveComponent(c);
            }
            _pendingDestroyComponents.Clear();
        }
        if (_pendingDestroy.Count > 0)
        {
            for (int i = 0; i < _pendingDestroy.Count; i++) DestroyTree(_pendingDestroy[i]);
            _pendingDestroy.Clear();
        }
        Scenes.ProcessPending();
    }

    public void Dispose()
    {
        Audio.Dispose();
        Store.Dispose();
        Preferences.Dispose();
        Log.Dispose();
    }
}

public sealed class EngineOptions
{
    public int Seed { get; set; } = 1;
    public IInputSource? InputSource { get; set; }
    /// <summary>The game's named buttons and axes; empty when not given.</summary>
    public InputMap? InputMap { get; set; }
    public SettingsStore? Store { get; set; }
    public SettingsStore? Preferences { get; set; }
    public DebugLog? Log { get; set; }
    public bool EchoLog { get; set; }
}

/// <summary>Size of the window (or of the virtual screen when headless).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool CursorLocked { get; set; }
    /// <summary>Set by the host for a player's own run: a click on the world (no control under it) captures the pointer.</summary>
    public bool CaptureOnClick { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>Whether the window has the input focus (the host says; headless runs always have it).</summary>
    public bool HasFocus { get; set; } = true;
}
