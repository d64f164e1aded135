namespace Hoskra.Platform;

/// <summary>
/// Scenes registered by name and build index. Loads happen at the end of the frame that asked for
/// them; names match without regard to case. Objects kept across scenes live in a scene of their own.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<(string Name, Action<Engine> Build)> _registry = new();
    private readonly Scene _persistent = new("KeepAcrossScenes", -1);
    private string? _pendingLoad;
    private SceneLoadOperation? _async;

    public Scene? ActiveScene { get; private set; }
    public Scene Persistent => _persistent;
    /// <summary>Real seconds a background load takes before it reaches 0.9.</summary>
    public float SimulatedLoadSeconds { get; set; } = 0.6f;
    public int Count => _registry.Count;
    public event Action<Scene>? SceneLoaded;

    internal SceneManager(Engine engine) => _engine = engine;

    /// <summary>Registers a scene; its build index is its registration order.</summary>
    public int Register(string name, Action<Engine> build)
    {
        _registry.Add((name, build));
        return _registry.Count - 1;
    }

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
        _async = new SceneLoadOperation { SceneName = name, StartedAt = _engine.Time.RealtimeSinceStartup, LoadSeconds = SimulatedLoadSeconds };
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
        if (_async != null && !_async.IsDone)
        {
            double t = _engine.Time.RealtimeSinceStartup - _async.StartedAt;
            _async.Progress = _async.LoadSeconds <= 0 ? 0.9f : (float)Math.Min(0.9, 0.9 * t / _async.LoadSeconds);
            if (_async.Progress >= 0.9f && _async.AllowSceneActivation && _pendingLoad == null)
            {
                var op = _async;
                _async = null;
                _pendingLoad = op.SceneName;
                DoLoad();
                op.Progress = 1f;
                op.IsDone = true;
                return;
            }
        }
        if (_pendingLoad != null) DoLoad();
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
        try { _registry[index].Build(_engine); }
        catch (Exception e) { _engine.Log.LogFault($"building scene {name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        finally { _engine.Lifecycle.EndBuild(scene._roots); }
        // Balance the collision tree now rather than in the first physics step of play.
        _engine.Physics.OptimizeBroadPhase();
        _engine.Log.Log($"scene loaded: {scene.Name}");
        SceneLoaded?.Invoke(scene);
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
