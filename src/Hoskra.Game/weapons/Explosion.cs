using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The blast of a thrown explosive: a flash of light, its sound, a push on the rigid bodies around
/// it and "Damage" to everything within <see cref="radius"/> that answers it (zombies, the player,
/// other explosives), falling off linearly with the distance to the nearest point of each body.
/// Each body is hurt once, however many colliders it has. After <see cref="lifetime"/> the
/// object goes back to its pool (a copy made outside the pools removes itself).
/// </summary>
public sealed class Explosion : Component
{
    public float radius = 7f;
    /// <summary>Damage at the centre, in the units of "Damage" (the player's controller counts 1000 as full health).</summary>
    public float maxDamage = 320f;
    public float pushForce = 900f;
    public int layerMask = LayerMask.Everything;
    public Light? flash;
    public float flashIntensity = 6f;
    public float flashSeconds = 0.35f;
    public AudioSource? blastSource;
    public AudioClip? blastSound;
    public float lifetime = 3f;
    public ParticleSystem? burst;
    public int burstCount = 40;

    private readonly List<Collider> _hits = new();
    private readonly HashSet<SceneObject> _hurt = new();

    /// <summary>Bodies hurt by this blast.</summary>
    public int Hurt => _hurt.Count;

    /// <summary>Damage at a distance from the centre: full at the centre, none at the radius and beyond.</summary>
    public static float DamageAt(float distance, float maxDamage, float radius)
        => radius <= 0f || distance >= radius ? 0f : maxDamage * (1f - MathF.Max(0f, distance) / radius);

    private float _age;
    private bool _due;

    public override void OnEnable()
    {
        _age = 0f;
        _due = true;
        if (flash != null)
        {
            flash.Enabled = true;
            flash.Intensity = flashIntensity;
        }
    }

    public override void Update()
    {
        if (_due)
        {
            // On the first frame out, when the stick that set it off is gone.
            _due = false;
            if (blastSource != null) blastSource.PlayOneShot(blastSound);
            burst?.Emit(burstCount);
            Blast();
        }
        if (flash != null && flash.Enabled)
        {
            if (_age < flashSeconds) flash.Intensity = flashIntensity * (1f - _age / flashSeconds);
            else flash.Enabled = false;
        }
        _age += Time.DeltaTime;
        if (_age >= lifetime) PooledEffect.PutAway(SceneObject);
    }

    /// <summary>What one hurt counts for: the whole character or object, or one pooled copy (the pools hold many under one root).</summary>
    private static SceneObject Unit(Transform t)
    {
        for (var x = t; ; x = x.Parent!)
            if (x.Parent == null || x.SceneObject.GetComponent<PooledEffect>() != null) return x.SceneObject;
    }

    private void Blast()
    {
        var centre = Transform.Position;
        _hits.Clear();
        _hurt.Clear();
        Engine.Physics.OverlapSphere(centre, radius, layerMask, _hits);
        foreach (var c in _hits)
        {
            if (c == null || c.IsDestroyed) continue;
            c.AttachedRigidbody?.AddExplosionForce(pushForce, centre, radius);
            var body = c.AttachedRigidbody?.SceneObject ?? c.SceneObject;
            if (!_hurt.Add(Unit(body.Transform))) continue;
            var b = c.Bounds;
            var nearest = Vector3.Clamp(centre, b.Min, b.Max);
            float d = DamageAt(Vector3.Distance(centre, nearest), maxDamage, radius);
            if (d > 0f) c.SceneObject.SendMessageUpwards("Damage", d);
        }
    }
}
