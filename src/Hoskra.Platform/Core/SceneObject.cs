/*
 * Ties a set of components to a node in the transform tree and answers searches and messages over
 * that tree. The hierarchy itself is kept by the transforms, so searches and broadcasts recurse
 * through their children, while upward walks follow the parent links. Changes to the active flag,
 * parent or components are recorded here first and then handed to the engine's lifecycle, which
 * works from the new state. Messages pass through the dispatcher, and only for objects whose
 * cached hierarchy flag is set.
 */
using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// An object of the loaded scene: a name, tag, layer (0-31), active flag, a transform and its
/// components. Objects made with <see cref="Engine.CreateTemplate"/> are templates: never part of a
/// scene, never awake, only copied by <see cref="Instantiate"/>.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;
    /// <summary>
    /// Cached result, read by searches, messages and the children's own computation. Changing
    /// _activeSelf does not update it; that takes a lifecycle refresh.
    /// </summary>
    internal bool _activeInHierarchy;
    /// <summary>
    /// Makes IsAlive false while IsDestroyed is still false; ComputeActiveInHierarchy does not look
    /// at it.
    /// </summary>
    internal bool _pendingDestroy;

    public Engine Engine { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Scene? Scene { get; internal set; }
    public bool IsTemplate { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public bool KeepAcrossScenes { get; internal set; }

    public int Layer
    {
        get => _layer;
        // The check comes before the assignment, so a rejected value such as 32 leaves the old
        // layer in place.
        set { if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0-31"); _layer = value; }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public IReadOnlyList<Component> Components => _components;

    internal SceneObject(Engine engine, string name, bool template)
    {
        Engine = engine;
        Name = name;
        IsTemplate = template;
        Transform = new Transform(this);
    }

    /// <summary>True for a live object (not null and not destroyed); the usual "is it still there" test.</summary>
    public static bool IsAlive(SceneObject? o) => o != null && !o.IsDestroyed && !o._pendingDestroy;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Setting the value it already has does nothing. Under an inactive parent the flag still
    /// changes, but the object stays inactive in the hierarchy until the parent is active too.
    /// </summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        Engine.Lifecycle.RefreshActive(this);
    }

    /// <summary>
    /// Skips the lifecycle refresh, so _activeInHierarchy keeps its old value until something else
    /// refreshes this object.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>
    /// Only computes; the caller must store the result. It reads the parent's cached flag rather
    /// than walking up, so a parent has to be refreshed before its children. An object without a
    /// scene is never active.
    /// </summary>
    internal bool ComputeActiveInHierarchy()
        => _activeSelf && !IsTemplate && !IsDestroyed && Scene != null && (Transform.Parent == null || Transform.Parent.SceneObject._activeInHierarchy);

    /// <summary>
    /// A new child takes its parent's template flag and scene and stops being a root; a detached
    /// object keeps its scene and becomes a root unless it is a template. The refresh comes last
    /// because the active state depends on parent, scene and template flag.
    /// </summary>
    internal void OnParentChanged()
    {
        var parent = Transform.Parent?.SceneObject;
        if (parent != null)
        {
            IsTemplate = parent.IsTemplate;
            SetSceneRecursive(parent.Scene);
            Engine.Scenes.RemoveRoot(this);
        }
        else if (!IsTemplate && Scene != null) Engine.Scenes.AddRoot(this);
        Engine.Lifecycle.RefreshActive(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform._children) c.SceneObject.SetSceneRecursive(scene);
    }

    // Components --------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component and lets <paramref name="init"/> set its fields before it wakes.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        // The component is not yet attached while init runs, so init cannot rely on its owner, and
        // an exception there leaves this object unchanged.
        var c = new T();
        init(c);
        return AddComponent(c);
    }

    /// <summary>
    /// The lifecycle is told last, when the component is attached and already found by
    /// GetComponent.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        MessageDispatcher.IndexType(component.GetType());
        component.Attach(this);
        _components.Add(component);
        Engine.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Takes the first match in the order of adding; destroyed components may still be listed
        // and are passed over.
        foreach (var c in _components) if (c is T t && !c._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets CollectInChildren gather a whole tree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t && !c._destroyed) into.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>(); GetComponents(l); return l.ToArray();
    }

    /// <summary>
    /// Searches depth first: a match in the first child's grandchildren is returned before one on
    /// the second child itself. Templates pass the activity test because they are never active.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform._children)
        {
            var r = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>(); CollectInChildren(l, includeInactive); return l.ToArray();
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !IsTemplate) return;
        GetComponents(into);
        foreach (var child in Transform._children) child.SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    // Messages ------------------------------------------------------------------------------

    /// <summary>Calls the named method on every component of this object; a missing receiver is fine.</summary>
    public void SendMessage(string message, object? arg = null) => SendMessage<object?>(message, arg);

    /// <summary>As <see cref="SendMessage(string, object)"/>, with an argument that is not boxed on its way.</summary>
    public void SendMessage<T>(string message, T arg)
    {
        // A message to an inactive object is dropped, not kept for later.
        if (!_activeInHierarchy) return;
        MessageDispatcher.Deliver(this, message, arg);
    }

    /// <summary>Sends to this object and all its active children.</summary>
    public void BroadcastMessage(string message, object? arg = null) => BroadcastMessage<object?>(message, arg);

    public void BroadcastMessage<T>(string message, T arg)
    {
        if (!_activeInHierarchy) return;
        MessageDispatcher.Deliver(this, message, arg);
        // Indexing rereads the count on each pass, so a receiver that changes the children does
        // not invalidate an enumerator. Inactive children return at their own check, which cuts
        // off their subtree.
        for (int i = 0; i < Transform._children.Count; i++) Transform._children[i].SceneObject.BroadcastMessage(message, arg);
    }

    /// <summary>Sends to this object and each of its parents, nearest first.</summary>
    public void SendMessageUpwards(string message, object? arg = null) => SendMessageUpwards<object?>(message, arg);

    public void SendMessageUpwards<T>(string message, T arg)
    {
        // An inactive object is skipped without ending the walk, so an active parent still
        // receives a message sent from its inactive child.
        for (var t = Transform; t != null; t = t.Parent)
            if (t.SceneObject._activeInHierarchy) MessageDispatcher.Deliver(t.SceneObject, message, arg);
    }

    // Copies ------------------------------------------------------------------------------

    /// <summary>Copies this object tree (usually a template) into the active scene.</summary>
    public SceneObject Instantiate(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
        => Engine.Instantiate(this, position, rotation, parent);

    public override string ToString() => Name;
}
