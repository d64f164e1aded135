using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// A zombie's procedural poses: idle sway, the shambling walk (hunched, limping, arms reaching),
/// the swipe and the limp sprawl of the dead. It builds the zombie's animation state machine when
/// it wakes, so every copy of a template gets its own parameters; the character AI drives it
/// through "Walking", "Attack" and "Die".
/// </summary>
public sealed class ZombieBody : Component
{
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string AttackState = "Attack";
    public const string DeadState = "Dead";
    public const string HitState = "Hit";

    public Transform torso = null!, head = null!, armL = null!, armR = null!, legL = null!, legR = null!;
    /// <summary>Forward bend of the back, radians.</summary>
    public float hunch;
    /// <summary>0: walks evenly; 1: drags the left leg.</summary>
    public float limp;
    /// <summary>Seconds of one stride.</summary>
    public float cycle = 1.3f;
    public Vector3 torsoRest;

    public Animator Animator { get; private set; } = null!;

    public override void Awake()
    {
        Animator = GetComponent<Animator>() ?? SceneObject.AddComponent<Animator>();
        Animator.AddState(IdleState, Idle, 4f);
        Animator.AddState(WalkState, Walk, cycle);
        Animator.AddState(AttackState, Attack, 0.7f, loop: false);
        Animator.AddState(DeadState, Dead, 0.6f, loop: false);
        Animator.AddState(HitState, Flinch, 0.35f, loop: false);
        Animator.AddTransition(IdleState, WalkState, static a => a.GetBool(NpcAI.WalkingParam), blend: 0.25f);
        Animator.AddTransition(WalkState, IdleState, static a => !a.GetBool(NpcAI.WalkingParam), blend: 0.3f);
        Animator.AddTransition(AttackState, IdleState, static _ => true, blend: 0.25f).AfterEnd = true;
        Animator.AddTriggerTransition(IdleState, AttackState, NpcAI.AttackTrigger, 0.12f);
        Animator.AddTriggerTransition(WalkState, AttackState, NpcAI.AttackTrigger, 0.12f);
        Animator.AddTransition(HitState, IdleState, static _ => true, blend: 0.2f).AfterEnd = true;
        Animator.AddTriggerTransition(IdleState, HitState, NpcAI.HitTrigger, 0.05f);
        Animator.AddTriggerTransition(WalkState, HitState, NpcAI.HitTrigger, 0.05f);
        Animator.AddTriggerTransition(AttackState, HitState, NpcAI.HitTrigger, 0.05f);
        Animator.AddTriggerTransition(null, DeadState, NpcAI.DieTrigger, 0.15f);
    }

    private void Idle(Animator a, float t, float w)
    {
        float s = MathF.Sin(t * MathF.Tau / 4f);
        Set(torso, hunch + 0.04f * s, 0, 0.05f * s + limp * 0.08f, w);
        Set(head, -hunch * 0.4f + 0.15f, 0.2f * s, 0.25f + 0.1f * s, w);
        Set(armL, -0.35f + 0.05f * s, 0, -0.1f, w);
        Set(armR, -0.45f - 0.05f * s, 0, 0.12f, w);
        Set(legL, 0.05f, 0, -0.04f - limp * 0.1f, w);
        Set(legR, -0.03f, 0, 0.04f, w);
        Bob(0, w);
    }

    private void Walk(Animator a, float t, float w)
    {
        float p = t / cycle * MathF.Tau;
        float s = MathF.Sin(p);
        // The limping leg barely swings and is dragged a little out to the side.
        float swingL = 0.38f * s * (1f - 0.7f * limp);
        float swingR = -0.38f * s;
        Set(legL, swingL, 0, -0.12f * limp, w);
        Set(legR, swingR, 0, 0, w);
        Set(torso, hunch + 0.05f * MathF.Abs(s), 0.08f * s, 0.05f * s + limp * (0.08f + 0.1f * MathF.Max(0, s)), w);
        Set(head, -hunch * 0.6f, -0.1f * s, 0.12f * s + limp * 0.1f, w);
        Set(armL, -1.3f + 0.12f * s, 0.1f, -0.06f, w);
        Set(armR, -1.2f - 0.12f * s, -0.1f, 0.06f, w);
        Bob(0.03f * MathF.Abs(MathF.Cos(p)) - limp * 0.04f * MathF.Max(0, -s), w);
    }

    private void Attack(Animator a, float t, float w)
    {
        // Raise both arms, then claw down at the player while lunging forward.
        float k = t / 0.7f;
        float arms = k < 0.45f ? GameMath.Lerp(-1.2f, -2.3f, k / 0.45f) : GameMath.Lerp(-2.3f, -0.5f, (k - 0.45f) / 0.55f);
        float lunge = k < 0.45f ? -0.1f * k / 0.45f : GameMath.Lerp(-0.1f, 0.35f, (k - 0.45f) / 0.55f);
        Set(torso, hunch + lunge, 0, 0, w);
        Set(head, -hunch * 0.5f - lunge * 0.5f, 0, 0, w);
        Set(armL, arms, 0.15f, -0.1f, w);
        Set(armR, arms + 0.1f, -0.15f, 0.1f, w);
        Set(legL, -0.2f, 0, 0, w);
        Set(legR, 0.25f, 0, 0, w);
        Bob(0, w);
    }

    /// <summary>Struck: thrown back from the hips, head snapping back, arms flung up, then recovering.</summary>
    private void Flinch(Animator a, float t, float w)
    {
        float k = MathF.Sin(MathF.Min(1f, t / 0.35f) * MathF.PI);
        Set(torso, hunch - 0.45f * k, 0, 0.1f * k, w);
        Set(head, -hunch * 0.5f - 0.5f * k, 0, 0.15f * k, w);
        Set(armL, -0.6f - 0.9f * k, 0.2f, -0.3f * k, w);
        Set(armR, -0.6f - 0.7f * k, -0.2f, 0.35f * k, w);
        Set(legL, 0.1f * k, 0, 0, w);
        Set(legR, -0.15f * k, 0, 0, w);
        Bob(-0.03f * k, w);
    }

    private void Dead(Animator a, float t, float w)
    {
        Set(torso, -0.1f, 0, 0.15f, w);
        Set(head, -0.4f, 0.6f, 0.3f, w);
        Set(armL, -2.6f, 0.3f, -0.5f, w);
        Set(armR, -0.6f, 0, 0.9f, w);
        Set(legL, -0.25f, 0, -0.2f, w);
        Set(legR, 0.1f, 0, 0.25f, w);
        Bob(0, w);
    }

    private void Bob(float y, float w) => torso.LocalPosition = Vector3.Lerp(torso.LocalPosition, torsoRest + new Vector3(0, y, 0), w);

    private static void Set(Transform t, float x, float y, float z, float w)
    {
        var target = Quaternion.CreateFromYawPitchRoll(y, x, z);
        t.LocalRotation = w >= 0.999f ? target : Quaternion.Slerp(t.LocalRotation, target, w);
    }
}
