namespace Hoskra.Packages;

/// <summary>
/// On an effect template: the copy puts itself away after <see cref="lifetime"/> seconds of game
/// time (its pool reuses it), and its particle systems emit <see cref="burst"/> particles each
/// time it comes out.
/// </summary>
public sealed class PooledEffect : Component
{
    public float lifetime = 2f;
    /// <summary>This template's own pool cap; 0 uses the pools' default.</summary>
    public int poolSize;
    public int burst;

    private float _age;
    private bool _burstDue;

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
            foreach (var ps in SceneObject.GetComponentsInChildren<ParticleSystem>())
            {
                ps.Stop(clear: true);
                ps.Emit(burst);
            }
        }
        _age += Time.DeltaTime;
        if (_age >= lifetime) SceneObject.SetActive(false);
    }
}
