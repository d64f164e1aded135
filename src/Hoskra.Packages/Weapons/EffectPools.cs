using System.Numerics;

namespace Hoskra.Packages;

/// <summary>
/// Capped pools of short-lived effect copies (impacts, spent shells, smoke puffs, blasts, thrown
/// sticks): each template gets at most <see cref="capacity"/> copies (or its
/// <see cref="PooledEffect.poolSize"/>), made at the scene's build by <see cref="Prewarm"/> or on
/// first need, and reused oldest first, so no amount of shooting grows the scene or makes a fresh
/// object in play. A copy with a <see cref="PooledEffect"/> puts itself away when its time is up.
/// </summary>
public sealed class EffectPools : Component
{
    /// <summary>Copies per template unless the template asks for its own cap.</summary>
    public int capacity = 16;

    private sealed class Pool
    {
        public readonly List<SceneObject> Copies = new();
        public int Next;
        public int Spawned;
    }

    private readonly Dictionary<SceneObject, Pool> _pools = new();
    private readonly List<SceneObject> _unaired = new();
    private SceneObject? _root;

    /// <summary>Copies alive for this template (active or resting).</summary>
    public int CountOf(SceneObject template) => _pools.TryGetValue(template, out var p) ? p.Copies.Count : 0;

    /// <summary>Times a copy of this template has been brought out.</summary>
    public int SpawnedOf(SceneObject template) => _pools.TryGetValue(template, out var p) ? p.Spawned : 0;

    /// <summary>All copies of every pool.</summary>
    public int Total { get { int n = 0; foreach (var p in _pools.Values) n += p.Copies.Count; return n; } }

    private int CapOf(SceneObject template)
        => template.GetComponent<PooledEffect>()?.poolSize is int own && own > 0 ? own : capacity;

    private Pool PoolOf(SceneObject template)
    {
        if (!_pools.TryGetValue(template, out var pool))
        {
            _pools[template] = pool = new Pool();
            _root ??= Engine.CreateObject("Effects");
        }
        pool.Copies.RemoveAll(static c => !SceneObject.IsAlive(c));
        return pool;
    }

    private SceneObject Copy(SceneObject template, Pool pool, Vector3 position, Quaternion rotation)
    {
        var copy = Engine.Instantiate(template, position, rotation, _root!.Transform);
        if (copy.GetComponent<PooledEffect>() is { } pooled) pooled.InPool = true;
        pool.Copies.Add(copy);
        return copy;
    }

    /// <summary>
    /// Makes every copy of <paramref name="template"/>'s pool now, resting (inactive, not yet
    /// awake), so the first shots of a fight find them ready instead of building them mid-frame.
    /// </summary>
    public void Prewarm(SceneObject? template)
    {
        if (template == null) return;
        var pool = PoolOf(template);
        int cap = CapOf(template);
        if (pool.Copies.Count >= cap) return;
        bool wasActive = template.ActiveSelf;
        // Copies take the template's own flag: made from a switched-off template they come out resting.
        template.SetActive(false);
        try
        {
            while (pool.Copies.Count < cap) _unaired.Add(Copy(template, pool, Vector3.Zero, Quaternion.Identity));
        }
        finally { template.SetActive(wasActive); }
        pool.Next = 0;
    }

    /// <summary>Resting copies let out and put back per frame: all of them in the first frame of play cost it some 10 ms.</summary>
    public const int AiredPerFrame = 8;

    /// <summary>
    /// Once the scene plays, each resting copy is let out and put straight back, before any of its
    /// updates, a few a frame: its components wake now (buffers made, bodies and lights registered
    /// once) rather than in the frame of the shot that first needs it.
    /// </summary>
    public override void Update()
    {
        for (int aired = 0; aired < AiredPerFrame && _unaired.Count > 0;)
        {
            var copy = _unaired[^1];
            _unaired.RemoveAt(_unaired.Count - 1);
            if (!SceneObject.IsAlive(copy) || copy.ActiveSelf) continue;
            copy.SetActive(true);
            copy.SetActive(false);
            aired++;
        }
    }

    /// <summary>
    /// Lets a resting object out and straight back with the pools' copies, at the start of play:
    /// its components wake then (a weapon in the rack, before it is first raised) instead of in
    /// the frame that first needs them.
    /// </summary>
    public void AirOnce(SceneObject? resting)
    {
        if (resting != null && !_unaired.Contains(resting)) _unaired.Add(resting);
    }

    /// <summary>Shows one copy of <paramref name="template"/> at a pose, reusing the oldest resting one when the pool is full.</summary>
    public SceneObject? Spawn(SceneObject? template, Vector3 position, Quaternion rotation)
    {
        if (template == null) return null;
        var pool = PoolOf(template);
        int cap = CapOf(template);
        pool.Spawned++;
        SceneObject copy;
        if (pool.Copies.Count < cap)
        {
            copy = Copy(template, pool, position, rotation);
            pool.Next = pool.Copies.Count % cap;
        }
        else
        {
            // The oldest resting copy; the oldest of all when every one is out.
            int n = pool.Copies.Count, at = pool.Next >= n ? 0 : pool.Next;
            for (int i = 0; i < n; i++)
                if (!pool.Copies[(pool.Next + i) % n].ActiveSelf) { at = (pool.Next + i) % n; break; }
            copy = pool.Copies[at];
            pool.Next = (at + 1) % n;
            // Off and on again: its components start over (timers, particles, bodies at the new pose).
            copy.SetActive(false);
            copy.Transform.SetPositionAndRotation(position, rotation);
            if (copy.GetComponent<Rigidbody>() is { } body)
            {
                // A copy taken back in mid-flight would carry its old motion into the new pose.
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        // A copy a shot woke needs no airing.
        if (_unaired.Count > 0) _unaired.Remove(copy);
        copy.SetActive(true);
        return copy;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, EffectPools> Known = new();

    /// <summary>The scene's pools, made on first use.</summary>
    public static EffectPools Of(Engine engine)
    {
        if (Known.TryGetValue(engine, out var known) && SceneObject.IsAlive(known.SceneObject) && known.SceneObject.ActiveInHierarchy) return known;
        var pools = engine.FindObjectOfType<EffectPools>() ?? engine.CreateObject("EffectPools").AddComponent<EffectPools>();
        Known.AddOrUpdate(engine, pools);
        return pools;
    }
}
