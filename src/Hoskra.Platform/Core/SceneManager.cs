namespace Hoskra.Platform;

/// <summary>
/// Scenes registered by name and build index. Loads happen at the end of the frame that asked for
/// them; names match without regard to case. Objects kept across scenes live in a scene of their own.
/// <para>
/// A background load builds the new scene one step a frame, at the end of the frame, into a scene
/// that is not yet active: its objects are made but not woken, so the current scene goes on running
/// and drawing. After the builder's last step its ground goes into the physics world a share a
/// frame (see <see cref="PhysicsWorld.PrepareTerrains"/>), then its static colliders' bodies a batch
/// a frame (see <see cref="PhysicsWorld.PrepareStatics"/>). When that is done (and activation is allowed) the current scene is
/// unloaded and the new one is woken, as an immediate load would. A scene registered with steps
/// reports real progress; one registered with a single build runs it in one step.
/// </para>
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<(string Name, Func<Engine, IEnumerable<float>> Steps)> _registry = new();
    private readonly Scene _persistent = new("KeepAcrossScenes", -1);
    private string? _pendingLoad;
    private SceneLoadOperation? _async;
    /// <summary>A scene was woken since the last end of frame: this frame is its first.</summary>
    private bool _wokeThisFrame;

    public Scene? ActiveScene { get; private set; }
    /// <summary>The host's work for each scene built in the background (see <see cref="IStagedScenePreparer"/>).</summary>
    public List<IStagedScenePreparer> Preparers { get; } = new();
    public Scene Persistent => _persistent;
    public int Count => _registry.Count;
    public event Action<Scene>? SceneLoaded;

    internal SceneManager(Engine engine) => _engine = engine;

    /// <summary>Registers a scene; its build index is its registration order.</summary>
    public int Register(string name, Action<Engine> build) => RegisterSteps(name, e => OneStep(e, build));

    /// <summary>
    /// Registers a scene built in steps: the builder yields its progress (0 to 1) after each step. A
    /// background load runs one step a frame; an immediate load runs them all at once.
    /// </summary>
    public int RegisterSteps(string name, Func<Engine, IEnumerable<float>> steps)
    {
        _registry.Add((name, steps));
        return _registry.Count - 1;
    }

    private static IEnumerable<float> OneStep(Engine e, Action<Engine> build)
    {
        build(e);
        yield return 1f;
    }

    /// <summary>The scene a background load is building now (not active, not searched), or null.</summary>
    public Scene? Staging => _async?.Staging;

    public int IndexOf(string name)
    {
        for (int i = 0; i < _registry.Count; i++)
            if (string.Equals(_registry[i].Name, name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    public string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _registry.Count ? _registry[buildIndex].Name : null;

    /// <summary>Asks for a scene by name; it replaces the current one at the end of this frame.</summary>
    public bool LoadScene(string name)
    {
        if (IndexOf(name) < 0) { _engine.Log.LogFault($"scene not found: {name}"); return false; }
        _pendingLoad = name;
        return true;
    }

    public bool LoadScene(int buildIndex)
    {
        var n = NameOf(buildIndex);
        if (n == null) { _engine.Log.LogFault($"scene index out of range: {buildIndex}"); return false; }
        return LoadScene(n);
    }

    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        if (IndexOf(name) < 0) { _engine.Log.LogFault($"scene not found: {name}"); return null; }
        CancelBackgroundLoad();
        _async = new SceneLoadOperation { SceneName = name };
        return _async;
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        var n = NameOf(buildIndex);
        if (n == null) { _engine.Log.LogFault($"scene index out of range: {buildIndex}"); return null; }
        return LoadSceneAsync(n);
    }

    /// <summary>Builds a scene at once (used at start-up and by tests).</summary>
    public void LoadNow(string name)
    {
        _pendingLoad = name;
        ProcessPending();
    }

    internal void ProcessPending()
    {
        // The ground and the static bodies of a scene that was left go out of the physics world a share a frame.
        _engine.Physics.PumpRetiring(PhysicsWorld.TerrainTrianglesPerFrame);
        bool firstFrame = _wokeThisFrame;
        _wokeThisFrame = false;
        if (_pendingLoad != null)
        {
            // An immediate load wins over a background one still building.
            CancelBackgroundLoad();
            DoLoad();
            return;
        }
        if (_async == null || _async.IsDone) return;
        // The first frame of a scene is heavy enough (its starts, its first drawing): the next
        // scene's build waits a frame.
        if (firstFrame) return;
        var op = _async;
        // The host prepares beside the build from the frame after its first step, and never holds
        // it: a load takes the same frames with a window or without one, so a run recorded in the
        // window replays headless.
        bool started = op.Staging != null, built = op.StepsDone;
        if (!op.BuildFinished)
        {
            BuildStep(op);
            if (started) RunPreparers(op, built);
            return;
        }
        if (!op.AllowSceneActivation)
        {
            RunPreparers(op, true);
            return;
        }
        _async = null;
        Activate(op.Staging!, op.WarmedUp);
        op.Progress = 1f;
        op.IsDone = true;
    }

    private void RunPreparers(SceneLoadOperation op, bool built)
    {
        if (op.Staging == null) return;
        foreach (var p in Preparers)
        {
            try { p.Prepare(op.Staging, built); }
            catch (Exception e)
            {
                // What is not prepared is done when the scene is first drawn.
                _engine.Log.LogFault($"preparing scene {op.SceneName} for the host: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>Share of a background load's progress that the builder's steps report; the rest is the ground's physics.</summary>
    public const float BuilderShare = 0.85f;

    /// <summary>
    /// Runs one step of a background build into its staging scene, with the staging scene as the
    /// active one; once the builder is done, a share of the new ground's physics a frame.
    /// </summary>
    private void BuildStep(SceneLoadOperation op)
    {
        if (op.StepsDone)
        {
            PrepareStep(op);
            return;
        }
        int index = IndexOf(op.SceneName);
        if (op.Staging == null)
        {
            op.Staging = new Scene(_registry[index].Name, index);
            op.Steps = _registry[index].Steps(_engine).GetEnumerator();
        }
        var current = ActiveScene;
        ActiveScene = op.Staging;
        _engine.Lifecycle.BeginBuild();
        try
        {
            if (!op.Steps!.MoveNext()) op.StepsDone = true;
            else
            {
                op.Progress = 0.9f * BuilderShare * Math.Clamp(op.Steps.Current, 0f, 1f);
                // A builder that says it is complete is run to its end now, not a frame later.
                if (op.Steps.Current >= 1f) op.StepsDone = !op.Steps.MoveNext();
            }
        }
        catch (Exception e)
        {
            _engine.Log.LogFault($"building scene {op.SceneName}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            op.StepsDone = true;
        }
        finally
        {
            _engine.Lifecycle.EndStagedStep();
            ActiveScene = current;
        }
        if (op.StepsDone)
        {
            op.Steps!.Dispose();
            op.Progress = 0.9f * BuilderShare;
            // A scene with nothing for the physics world is finished in this frame.
            if (CollectPhysics(op)) PrepareStep(op);
        }
    }

    /// <summary>Finds the staged scene's terrains and the colliders that will wake; true when there are none.</summary>
    private static bool CollectPhysics(SceneLoadOperation op)
    {
        if (op.Terrains == null)
        {
            op.Terrains = new List<TerrainCollider>();
            op.Statics = new List<Collider>();
            foreach (var root in op.Staging!._roots)
            {
                op.Terrains.AddRange(root.GetComponentsInChildren<TerrainCollider>(true));
                CollectWaking(root, op.Statics);
            }
        }
        return op.Terrains.Count == 0 && op.Statics!.Count == 0;
    }

    /// <summary>
    /// Puts a share of the staged scene's terrain triangles into the physics world, and after them a
    /// batch of its static colliders' bodies; the build is finished when all are in and the collision
    /// tree is balanced, so the frame that wakes the scene does none of it.
    /// </summary>
    private void PrepareStep(SceneLoadOperation op)
    {
        float share = 1f;
        try
        {
            CollectPhysics(op);
            share = _engine.Physics.PrepareTerrains(op.Terrains!, PhysicsWorld.TerrainTrianglesPerFrame);
            if (share >= 1f) PrepareAfterGround(op);
        }
        catch (Exception e)
        {
            // What is not in yet goes in when the scene wakes.
            _engine.Log.LogFault($"preparing the physics of scene {op.SceneName}: {e.GetType().Name}: {e.Message}");
            op.StaticsDone = op.Statics?.Count ?? 0;
            op.TreeBalanced = op.WarmedUp = true;
            share = 1f;
        }
        float statics = op.Statics is { Count: > 0 } list ? (float)op.StaticsDone / list.Count : 1f;
        op.Progress = 0.9f * (BuilderShare + (1f - BuilderShare) * (TerrainShare * share + (1f - TerrainShare) * statics));
        if (op.WarmedUp) op.BuildFinished = true;
    }

    /// <summary>After the ground: the static bodies a batch a frame, then balancing the tree in a frame, then the warm-ups a kind of shape a frame.</summary>
    private void PrepareAfterGround(SceneLoadOperation op)
    {
        var physics = _engine.Physics;
        if (op.Statics!.Count == 0 && op.Terrains!.Count == 0)
        {
            // Nothing went in: the rest is small enough for this frame.
            physics.OptimizeBroadPhase();
            WarmUp();
            op.TreeBalanced = op.WarmedUp = true;
        }
        else if (op.StaticsDone < op.Statics.Count)
            op.StaticsDone = physics.PrepareStatics(op.Statics, op.StaticsDone, PhysicsWorld.StaticBodiesPerFrame);
        else if (!op.TreeBalanced)
        {
            physics.OptimizeBroadPhase();
            op.TreeBalanced = true;
        }
        else if (physics.WarmUpQueriesStep(op.WarmUpSteps++))
        {
            MessageDispatcher.WarmUp();
            op.WarmedUp = true;
        }
    }

    /// <summary>Share of the physics part of a background load that is the ground; the rest is the static colliders.</summary>
    private const float TerrainShare = 0.7f;

    /// <summary>The enabled colliders of the objects that will be active when the staged scene wakes.</summary>
    private static void CollectWaking(SceneObject o, List<Collider> into)
    {
        if (!o.ActiveSelf) return;
        foreach (var c in o.Components)
            if (c is Collider col && col.Enabled) into.Add(col);
        foreach (var child in o.Transform._children) CollectWaking(child.SceneObject, into);
    }

    private void CancelBackgroundLoad()
    {
        var op = _async;
        if (op == null) return;
        _async = null;
        op.Steps?.Dispose();
        if (op.Staging != null)
        {
            foreach (var p in Preparers)
            {
                try { p.Abandon(op.Staging); }
                catch (Exception e) { _engine.Log.LogFault($"giving up the host's preparation of scene {op.SceneName}: {e.GetType().Name}: {e.Message}"); }
            }
            _engine.UnloadScene(op.Staging);
        }
        _engine.Physics.DropPrepared();
        _engine.Log.LogWarning("scene load of " + op.SceneName + " given up for another load");
    }

    private void DoLoad()
    {
        string name = _pendingLoad!;
        _pendingLoad = null;
        int index = IndexOf(name);
        if (index < 0) return;
        if (ActiveScene != null) _engine.UnloadScene(ActiveScene);
        var scene = new Scene(_registry[index].Name, index);
        ActiveScene = scene;
        _engine.Time.LevelLoadTime = _engine.Time.Time;
        _engine.Lifecycle.BeginBuild();
        try
        {
            foreach (var _ in _registry[index].Steps(_engine)) { }
        }
        catch (Exception e) { _engine.Log.LogFault($"building scene {name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        finally { _engine.Lifecycle.EndBuild(scene._roots); }
        Loaded(scene);
    }

    /// <summary>Replaces the current scene by a staged one that has been built, and wakes it.</summary>
    private void Activate(Scene staged, bool warmedUp)
    {
        if (ActiveScene != null) _engine.UnloadScene(ActiveScene);
        ActiveScene = staged;
        _engine.Time.LevelLoadTime = _engine.Time.Time;
        _engine.Lifecycle.BeginBuild();
        _engine.Lifecycle.EndBuild(staged._roots);
        _engine.Physics.DropPrepared();
        foreach (var p in Preparers)
        {
            try { p.Woken(staged); }
            catch (Exception e) { _engine.Log.LogFault($"waking scene {staged.Name} in the host: {e.GetType().Name}: {e.Message}"); }
        }
        Loaded(staged, warmedUp);
    }

    /// <param name="warmedUp">The warm-ups ran while the scene was staged (the tree was balanced then too).</param>
    private void Loaded(Scene scene, bool warmedUp = false)
    {
        if (!warmedUp)
        {
            // Balance the collision tree now rather than in the first physics step of play.
            _engine.Physics.OptimizeBroadPhase();
            WarmUp();
        }
        _wokeThisFrame = true;
        _engine.Log.Log($"scene loaded: {scene.Name}");
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Compiles what the first queries, contacts and messages of a level would otherwise compile in play.</summary>
    private void WarmUp()
    {
        _engine.Physics.WarmUpQueries();
        MessageDispatcher.WarmUp();
    }

    internal void AddRoot(SceneObject o)
    {
        var s = o.KeepAcrossScenes ? _persistent : o.Scene;
        if (s != null && !s._roots.Contains(o)) s._roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        o.Scene?._roots.Remove(o);
        _persistent._roots.Remove(o);
    }
}
