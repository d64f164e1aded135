using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The blast of a thrown explosive: a flash of light, its sound, a fireball that swells and stops
/// short, earth and embers thrown out, smoke that follows a moment later and rises and thins, a
/// scorch on the ground under it, a push on the rigid bodies around it and "Damage" to everything
/// within <see cref="radius"/> that answers it (zombies, the player, other explosives), falling off
/// linearly with the distance to the nearest point of each body. Each body is hurt once, however
/// many colliders it has. Everything it shows is its own or comes from the pools, so a blast builds
/// nothing. After <see cref="lifetime"/> the object goes back to its pool (a copy made outside the
/// pools removes itself).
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
    /// <summary>The fireball.</summary>
    public ParticleSystem? burst;
    public int burstCount = 40;
    public ParticleSystem? debris, embers, smoke;
    public int debrisCount = 26, emberCount = 20, smokeCount = 24;
    /// <summary>Seconds after the flash when the smoke rolls out of the fireball, and when a second, lower puff follows.</summary>
    public float smokeDelay = 0.08f, secondSmokeAt = 0.5f;
    /// <summary>The mark left on the ground under the blast (a pooled template), and how far down the ground may be.</summary>
    public SceneObject? scorch;
    public float scorchReach = 2.5f;
    public int groundMask = LayerMask.Everything;

    // Sized on waking for a crowd at the blast: sets that grow in play leave garbage.
    private readonly List<Collider> _hits = new();
    private readonly HashSet<SceneObject> _hurt = new();

    /// <summary>Bodies hurt by this blast.</summary>
    public int Hurt => _hurt.Count;

    /// <summary>Damage at a distance from the centre: full at the centre, none at the radius and beyond.</summary>
    public static float DamageAt(float distance, float maxDamage, float radius)
        => radius <= 0f || distance >= radius ? 0f : maxDamage * (1f - MathF.Max(0f, distance) / radius);

    private float _age;
    private bool _due, _smoked, _smokedAgain;

    public override void Awake()
    {
        _hits.Capacity = Math.Max(_hits.Capacity, 64);
        _hurt.EnsureCapacity(64);
    }

    public override void OnEnable()
    {
        _age = 0f;
        _due = true;
        _smoked = _smokedAgain = false;
        // Upright whatever the stick's roll: the earth flies up and the smoke rises from the ground.
        Transform.Rotation = Quaternion.Identity;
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
            debris?.Emit(debrisCount);
            embers?.Emit(emberCount);
            Blast();
            Scorch();
        }
        if (!_smoked && _age >= smokeDelay)
        {
            _smoked = true;
            smoke?.Emit(smokeCount);
        }
        if (!_smokedAgain && _age >= secondSmokeAt)
        {
            _smokedAgain = true;
            smoke?.Emit(smokeCount / 2);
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

    /// <summary>The blackened ground under the blast; none over water, a moving body or nothing in reach.</summary>
    private void Scorch()
    {
        if (scorch == null) return;
        if (!Engine.Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit, scorchReach, groundMask)) return;
        if (hit.Rigidbody != null || hit.SceneObject.Tag == ShotCaster.WaterTag) return;
        var normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
        var facing = GameMath.LookRotation(normal, MathF.Abs(normal.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
        EffectPools.Of(Engine).Spawn(scorch, hit.Point + normal * 0.03f, facing);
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
