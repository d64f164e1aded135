using System.Collections;

namespace Hoskra.Game;

/// <summary>
/// The witch Hoskra while she is out: walks after the player on the navigation mesh, hurts the
/// player each second she is on screen (more the longer she is out) and, in the house, every
/// second whatever she can see; stands still whenever the time scale is not 1; in the forest she
/// leaves by herself once she has been out long enough and is off screen. The spawning component
/// decides when and where she appears by placing and activating her object.
/// </summary>
public sealed class ForestHoskraAI : Component
{
    public SceneObject player = null!;
    public NavMeshAgent agent = null!;
    public MeshRenderer _renderer = null!;
    public Animator _animator = null!;
    public FPSPlayer? player_health;
    public float timeToDeactive = 20f;
    public float damagePerSecond = 2f;
    /// <summary>0 standing, 1 walking.</summary>
    public float currentState;

    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>Seconds since the pursuit started, counted in ticks (for tests and the status).</summary>
    public int Ticks { get; private set; }

    public override void Awake()
    {
        // Her object is inactive when the scene starts, so this runs on her first appearance,
        // before the pursuit's first step.
        if (SceneObject.IsAlive(player)) player_health = player.GetComponent<FPSPlayer>();
    }

    public override void Start()
    {
        if (player_health == null && SceneObject.IsAlive(player)) player_health = player.GetComponent<FPSPlayer>();
    }

    public override void OnEnable() => StartRoutine(FollowPlayer());

    public override void OnDisable() => StopAllRoutines();

    public IEnumerator FollowPlayer()
    {
        Ticks = 0;
        while (true)
        {
            // Chase step.
            if (!SceneObject.IsAlive(player)) { SceneObject.SetActive(false); yield break; }
            FacePlayer();
            if (Time.TimeScale != 1f)
            {
                StandStill();
                yield return OneSecond;
                if (LeaveCheck()) yield break;
                continue;
            }
            agent.SetDestination(player.Transform.Position);
            if (agent.RemainingDistance < agent.StoppingDistance)
            {
                if (currentState != 0) StandStill();
            }
            else if (currentState != 1)
            {
                _animator.SetTrigger("walk");
                FacePlayer();
                currentState = 1;
                agent.IsStopped = false;
            }
            yield return OneSecond;

            // Tick step.
            int t = Ticks;
            if (_renderer.IsVisible && player_health != null)
            {
                Log.Log("Apply damage");
                float k = t < 2 ? 1f : t == 2 ? 2f : 3f;
                player_health.NextDamageFrom(DamageKind.Witch, Transform.Position);
                player_health.ApplyDamage(damagePerSecond * k * Difficulty.WitchDamageFactor(GameSettings.Of(Engine)), null, false);
            }
            if (ObjectiveStage.Get(Engine) > 2)
            {
                var inHouse = player.GetComponent<FPSPlayer>();
                inHouse?.NextDamageFrom(DamageKind.Witch, Transform.Position);
                inHouse?.ApplyDamage(damagePerSecond * Difficulty.WitchDamageFactor(GameSettings.Of(Engine)), null, false);
            }
            Ticks = t + 1;
            if (LeaveCheck()) yield break;
        }
    }

    /// <summary>In the forest, out long enough and unseen: she goes (her object is deactivated).</summary>
    private bool LeaveCheck()
    {
        if (Ticks > timeToDeactive && !_renderer.IsVisible && ObjectiveStage.Get(Engine) < 3)
        {
            SceneObject.SetActive(false);
            return true;
        }
        return false;
    }

    private void StandStill()
    {
        currentState = 0;
        FacePlayer();
        _animator.SetTrigger("stop");
        agent.IsStopped = true;
    }

    private void FacePlayer()
    {
        var d = player.Transform.Position - Transform.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-6f) Transform.Rotation = GameMath.LookRotation(d);
    }
}
