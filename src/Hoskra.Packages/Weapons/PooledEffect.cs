namespace Hoskra.Packages;

/// <summary>
/// On an effect template: the copy puts itself away after <see cref="lifetime"/> seconds of game
/// time (its pool reuses it; a copy made outside any pool is removed instead), and its particle
/// systems emit <see cref="burst"/> particles each time it comes out. A lifetime of 0 leaves the
/// copy out until its own components put it away (<see cref="PutAway"/>).
/// </summary>
public sealed class PooledEffect : Component
{
    public float lifetime = 2f;
    /// <summary>This template's own pool cap; 0 uses the pools' default.</summary>
    public int poolSize;
    public int burst;

    private float _age;
    private bool _burstDue;
    private ParticleSystem[]? _particles;

    /// <summary>True for a copy an <see cref="EffectPools"/> made and reuses.</summary>
    public bool InPool { get; internal set; }

    public override void Awake() => _particles = SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);

    public override void OnEnable()
    {
        _age = 0f;
        _burstDue = burst > 0;
    }

    public override void Update()
    {
        if (_burstDue)
        {
            // On the first frame out, when every particle system of the copy is awake.
            _burstDue = false;
            foreach (var ps in _particles!)
            {
                ps.Stop(clear: true);
                ps.Emit(burst);
            }
        }
        if (lifetime <= 0f) return;
        _age += Time.DeltaTime;
        if (_age >= lifetime) PutAway(SceneObject);
    }

    /// <summary>Puts an effect copy away: back to its pool when it has one, otherwise removed.</summary>
    public static void PutAway(SceneObject copy)
    {
        if (copy.GetComponent<PooledEffect>() is { InPool: true }) copy.SetActive(false);
        else copy.Engine.Destroy(copy);
    }
}
