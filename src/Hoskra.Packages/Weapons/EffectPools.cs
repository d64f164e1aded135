using System.Numerics;

namespace Hoskra.Packages;

/// <summary>
/// Capped pools of short-lived effect copies (impacts, spent shells, smoke puffs, blasts): each
/// template gets at most <see cref="capacity"/> copies, made on first need and reused oldest first,
/// so no amount of shooting grows the scene. A copy with a <see cref="PooledEffect"/> puts itself
/// away when its time is up.
/// </summary>
public sealed class EffectPools : Component
{
    /// <summary>Copies per template unless the template asks for its own cap.</summary>
    public int capacity = 16;

    private sealed class Pool
    {
        public readonly List<SceneObject> Copies = new();
        public int Next;
    }

    private readonly Dictionary<SceneObject, Pool> _pools = new();
    private SceneObject? _root;

    /// <summary>Copies alive for this template (active or resting).</summary>
    public int CountOf(SceneObject template) => _pools.TryGetValue(template, out var p) ? p.Copies.Count : 0;

    /// <summary>All copies of every pool.</summary>
    public int Total { get { int n = 0; foreach (var p in _pools.Values) n += p.Copies.Count; return n; } }

    /// <summary>Shows one copy of <paramref name="template"/> at a pose, reusing the oldest when the pool is full.</summary>
    public SceneObject? Spawn(SceneObject? template, Vector3 position, Quaternion rotation)
    {
        if (template == null) return null;
        if (!_pools.TryGetValue(template, out var pool)) _pools[template] = pool = new Pool();
        int cap = template.GetComponent<PooledEffect>()?.poolSize is int own && own > 0 ? own : capacity;
        pool.Copies.RemoveAll(static c => !SceneObject.IsAlive(c));
        SceneObject copy;
        if (pool.Copies.Count < cap)
        {
            _root ??= Engine.CreateObject("Effects");
            copy = Engine.Instantiate(template, position, rotation, _root.Transform);
            pool.Copies.Add(copy);
            pool.Next = pool.Copies.Count % cap;
        }
        else
        {
            if (pool.Next >= pool.Copies.Count) pool.Next = 0;
            copy = pool.Copies[pool.Next];
            pool.Next = (pool.Next + 1) % pool.Copies.Count;
            // Off and on again: its components start over (timers, particles, bodies at the new pose).
            copy.SetActive(false);
            copy.Transform.SetPositionAndRotation(position, rotation);
        }
        copy.SetActive(true);
        return copy;
    }

    /// <summary>The scene's pools, made on first use.</summary>
    public static EffectPools Of(Engine engine)
        => engine.FindObjectOfType<EffectPools>() ?? engine.CreateObject("EffectPools").AddComponent<EffectPools>();
}
