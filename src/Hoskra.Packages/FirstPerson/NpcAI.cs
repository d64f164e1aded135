using System.Collections;
using System.Numerics;

namespace Hoskra.Packages;

/// <summary>
/// The framework's hostile non-player character: shambles after its target on the navigation
/// layer, hits it in melee through <see cref="IPlayerVitals.ApplyDamage"/>, takes hits by the
/// message "Damage", and on death falls over (a procedural rag-doll collapse), tells its
/// <see cref="deathHandler"/> and writes "Dead" to the debug log at error level. Its body renderer
/// is what the game asks when it needs to know whether the character is on screen.
/// Animator parameters it drives: bool "Walking", triggers "Attack" and "Die".
/// </summary>
public sealed class NpcAI : Component
{
    public const string WalkingParam = "Walking";
    public const string AttackTrigger = "Attack";
    public const string DieTrigger = "Die";
    public const string HitTrigger = "Hit";

    public Transform? target;
    public string targetTag = "Player";
    public NavMeshAgent? agent;
    public MeshRenderer? bodyRenderer;
    public Animator? animator;
    public Collider? bodyCollider;
    public AudioSource? voice;

    public float hitPoints = 60f;
    public float walkSpeed = 1.1f;
    public float attackRange = 1.4f;
    public float attackDamage = 8f;
    /// <summary>Asked at each blow: a factor on <see cref="attackDamage"/> (the game's difficulty); null is 1.</summary>
    public Func<float>? damageFactor;
    public float attackInterval = 1.8f;
    /// <summary>Seconds from the start of a swing to the moment it lands.</summary>
    public float attackWindup = 0.55f;
    public float repathInterval = 0.5f;
    public float turnSpeed = 220f;

    public AudioClip[] groanClips = Array.Empty<AudioClip>();
    public AudioClip? attackClip;
    public AudioClip? stepClip;
    public AudioClip? dieClip;
    public float groanMin = 4f, groanMax = 10f;
    public float stepInterval = 0.75f;
    /// <summary>Seconds a hit that does not kill holds the character in its flinch (no walking, no swing).</summary>
    public float flinchSeconds = 0.35f;
    /// <summary>Seconds the body lies on the ground before it is removed.</summary>
    public float corpseSeconds = 12f;

    public INpcDeathHandler? deathHandler;

    private float _nextRepath, _nextAttack, _hitAt = -1f, _nextGroan, _nextStep, _flinchUntil = -1f;
    private Vector3 _lastPosition;
    private bool _walking;

    public bool IsDead { get; private set; }
    /// <summary>Hits taken ("Damage" with a positive amount), the killing one included.</summary>
    public int Hits { get; private set; }
    /// <summary>Reeling from a hit.</summary>
    public bool IsFlinching => !IsDead && Time.TimeF < _flinchUntil;
    /// <summary>The body is inside the main camera's view.</summary>
    public bool IsVisible => bodyRenderer != null && bodyRenderer.IsVisible;

    public override void Start()
    {
        if (target == null && targetTag.Length > 0) target = Engine.FindWithTag(targetTag)?.Transform;
        animator ??= GetComponent<Animator>();
        agent ??= GetComponent<NavMeshAgent>();
        voice ??= GetComponent<AudioSource>();
        bodyCollider ??= GetComponent<Collider>();
        if (agent != null) agent.Speed = walkSpeed;
        _lastPosition = Transform.Position;
        float now = Time.TimeF;
        _nextGroan = now + Random.Range(0.5f, groanMax);
        _nextRepath = now;
    }

    public override void Update()
    {
        if (IsDead) return;
        float now = Time.TimeF;
        if (target == null || target.SceneObject.IsDestroyed) { SetWalking(false); return; }
        if (now < _flinchUntil)
        {
            if (agent != null) agent.IsStopped = true;
            _lastPosition = Transform.Position;
            return;
        }

        var me = Transform.Position;
        var to = target.Position - me;
        to.Y = 0;
        float dist = to.Length();

        if (dist <= attackRange)
        {
            if (agent != null) agent.IsStopped = true;
            SetWalking(false);
            if (dist > 1e-3f) TurnTowards(to / dist);
            if (_hitAt < 0 && now >= _nextAttack)
            {
                _hitAt = now + attackWindup;
                _nextAttack = now + attackInterval;
                animator?.SetTrigger(AttackTrigger);
                if (attackClip != null) voice?.PlayOneShot(attackClip);
            }
        }
        else
        {
            if (agent != null)
            {
                if (now >= _nextRepath)
                {
                    _nextRepath = now + repathInterval;
                    agent.SetDestination(target.Position);
                }
                agent.IsStopped = false;
            }
            SetWalking(true);
            var moved = me - _lastPosition;
            moved.Y = 0;
            float m = moved.Length();
            // The agent turns the body along its path; without one, face where it goes.
            if (agent == null && m > 1e-4f) TurnTowards(moved / m);
            if (_walking && m > 1e-4f && now >= _nextStep)
            {
                _nextStep = now + stepInterval;
                if (stepClip != null) voice?.PlayOneShot(stepClip, 0.6f);
            }
        }
        _lastPosition = me;

        // The swing lands only if the target is still within reach.
        if (_hitAt >= 0 && now >= _hitAt)
        {
            _hitAt = -1f;
            if (dist <= attackRange * 1.35f)
                target.SceneObject.GetComponent<IPlayerVitals>()?.ApplyDamage(attackDamage * (damageFactor?.Invoke() ?? 1f), Transform, true);
        }

        if (now >= _nextGroan)
        {
            _nextGroan = now + Random.Range(groanMin, groanMax);
            if (groanClips.Length > 0) voice?.PlayOneShot(groanClips[Random.Range(0, groanClips.Length)]);
        }
    }

    /// <summary>A hit from a weapon (the message "Damage").</summary>
    public void Damage(float damage)
    {
        if (IsDead || !(damage > 0)) return;
        Hits++;
        hitPoints -= damage;
        if (hitPoints <= 0) { Die(); return; }
        // A hit that does not kill: reel back; a swing under way is lost.
        _flinchUntil = Time.TimeF + flinchSeconds;
        _hitAt = -1f;
        SetWalking(false);
        animator?.SetTrigger(HitTrigger);
    }

    /// <summary>Same as <see cref="Damage"/>, for attackers that call the framework's usual name.</summary>
    public void ApplyDamage(float damage) => Damage(damage);

    /// <summary>The rag-doll death: collapse, tell the handler, log "Dead", remove the body later.</summary>
    public void Die()
    {
        if (IsDead) return;
        IsDead = true;
        hitPoints = 0;
        if (agent != null) { agent.IsStopped = true; agent.Enabled = false; }
        if (bodyCollider != null) bodyCollider.Enabled = false;
        animator?.SetBool(WalkingParam, false);
        animator?.SetTrigger(DieTrigger);
        if (dieClip != null) voice?.PlayOneShot(dieClip);
        deathHandler?.OnNpcDeath(this);
        Log.LogError("Dead");
        if (IsActiveAndEnabled) StartRoutine(Collapse());
        if (corpseSeconds > 0) Engine.Destroy(SceneObject, corpseSeconds);
    }

    private IEnumerator Collapse()
    {
        // Fall away from the target, pivoting on the feet, quickening like a falling body,
        // then settle with a small bounce.
        var away = target != null ? Transform.Position - target.Position : -Transform.Forward;
        away.Y = 0;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Transform.Forward;
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, away));
        var start = Transform.Rotation;
        const float fall = 0.75f, angle = 1.5f;
        float t = 0;
        while (t < fall)
        {
            t += Time.DeltaTime;
            float k = MathF.Min(1f, t / fall);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(axis, angle * k * k) * start;
            yield return null;
        }
        float b = 0;
        while (b < 0.3f)
        {
            b += Time.DeltaTime;
            float bounce = 0.12f * MathF.Sin(MathF.Min(1f, b / 0.3f) * MathF.PI);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(axis, angle - bounce) * start;
            yield return null;
        }
        Transform.Rotation = Quaternion.CreateFromAxisAngle(axis, angle) * start;
    }

    private void SetWalking(bool walking)
    {
        if (_walking == walking) return;
        _walking = walking;
        animator?.SetBool(WalkingParam, walking);
    }

    private void TurnTowards(Vector3 dir)
    {
        var want = GameMath.LookRotation(dir);
        Transform.Rotation = GameMath.RotateTowards(Transform.Rotation, want, turnSpeed * Time.DeltaTime);
    }
}
