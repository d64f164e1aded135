namespace Hoskra.Platform;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> _roots = new();
    public string Name { get; }
    public int BuildIndex { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    internal Scene(string name, int buildIndex) { Name = name; BuildIndex = buildIndex; }
    public override string ToString() => Name;
}

/// <summary>Progress of a scene loaded in the background.</summary>
public sealed class SceneLoadOperation
{
    internal string SceneName = "";
    internal Scene? Staging;
    internal IEnumerator<float>? Steps;
    /// <summary>The builder has run its last step; the ground's physics goes in next.</summary>
    internal bool StepsDone;
    internal List<TerrainCollider>? Terrains;
    internal List<Collider>? Statics;
    internal int StaticsDone;
    internal bool TreeBalanced, WarmedUp;
    internal int WarmUpSteps;
    internal bool BuildFinished;
    /// <summary>0 to 0.9 while the scene is built, 1 once it is active.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the load stops at 0.9 and waits.</summary>
    public bool AllowSceneActivation { get; set; } = true;
}
