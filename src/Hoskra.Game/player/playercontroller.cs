using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The character controller of the weapon set: walking relative to the view's yaw, sprint, crouch,
/// jump, gravity, ladders, footstep / jump / landing sounds, the rigs' walk animation, and its own
/// hit points with regeneration, fall damage, a pain flash and death. Answers "Damage".
/// </summary>
#pragma warning disable CS8981 // the authored scene names the class in lower case
public sealed class playercontroller : Component, ILadderClimber
{
    public bool respondstoInput = true;
    public Transform? mycamera;
    private Transform reference = null!;
    public float jumpHeight = 2f;
    public float jumpinterval = 1.5f;
    private float nextjump = 1.2f;
    private readonly float maxhitpoints = 1000f;
    private float hitpoints = 1000f;
    public float regen = 100f;
    public UIText? healthtext;
    public AudioClip?[] hurtsounds = Array.Empty<AudioClip?>();
    public UIImage? painflashtexture;
    public Transform? recoilCamera;
    public float gravity = 20f;
    private float speed;
    public float normalspeed = 4f;
    public float runspeed = 8f;
    public float crouchspeed = 1f;
    public float crouchHeight = 1f;
    private bool crouching;
    public float normalHeight = 2f;
    public float camerahighposition = 1.75f;
    public float cameralowposition = 0.9f;
    private float cameranewpositionY;
    private Vector3 cameranewposition;
    private float cameranextposition;
    public float dampTime = 2f;
    private Vector3 forward = new(0, 0, 1);
    private Vector3 moveDirection = Vector3.Zero;
    private Vector3 right;
    public Vector3 localvelocity;
    public bool climbladder;
    public Vector3 ladderposition;
    public Vector3 ladderforward;
    public Vector3 climbdirection;
    public float climbspeed = 2f;
    public bool canclimb = true;
    private Vector3 addVector = Vector3.Zero;
    public bool running;
    public bool canrun = true;
    public AudioSource? myAudioSource;
    public AudioSource? myAudioSource2;
    public AudioClip? walkloop, runloop, crouchloop, climbloop;
    public AudioClip? jumpclip, landclip;
    private Vector3 targetDirection = Vector3.Zero;
    private bool canrun2 = true;
    private Vector3 targetVelocity;
    public float falldamage;
    private float airTime;
    public float falltreshold = 2f;
    private bool prevGrounded;
    public Transform? Deadplayer;
    public Transform? weaponroot;
    private Animator? weaponanimator;
    public Transform? head;
    private Animator? headanimator;
    public int mask = LayerMask.Everything;
    private CharacterController controller = null!;
    private PlayerTurner? rotatescript;
    private WeaponSwitcher? inventory;
    private float nextcheck;

    // Not part of the authored set: the framework motor this controller keeps informed, and a
    // guard so a death replaces the player once.
    private CharacterMotor? _motor;
    private bool _dead;
    // When the game keeps the player's vitals (FPSPlayer), hits and falls go there, so death always
    // ends in the game's own game-over screen; this controller's hit points are then never spent.
    private IPlayerVitals? _vitals;

    /// <summary>This controller's hit points are a tenth-scale of the HUD's 0-100 health.</summary>
    public const float VitalsScale = 0.1f;

    /// <summary>Hit points (the label shows a tenth of them).</summary>
    public float Hitpoints => hitpoints;
    public float MaxHitpoints => maxhitpoints;
    public bool Crouching => crouching;
    public float Speed => speed;
    public float AirTime => airTime;
    public Vector3 MoveDirection => moveDirection;
    public bool IsDead => _dead;

    bool ILadderClimber.OnLadder { get => climbladder; set => climbladder = value; }
    Vector3 ILadderClimber.LadderPosition { get => ladderposition; set => ladderposition = value; }
    Vector3 ILadderClimber.LadderForward { get => ladderforward; set => ladderforward = value; }
    Vector3 ILadderClimber.ClimbDirection { get => climbdirection; set => climbdirection = value; }

    public override void Awake()
    {
        reference = Engine.CreateObject("playercontroller reference").Transform;
        weaponanimator = weaponroot?.SceneObject.GetComponent<Animator>();
        headanimator = head?.SceneObject.GetComponent<Animator>();
        controller = SceneObject.GetComponent<CharacterController>() ?? SceneObject.AddComponent<CharacterController>();
        rotatescript = SceneObject.GetComponent<PlayerTurner>();
        inventory = SceneObject.GetComponent<WeaponSwitcher>();
        _motor = SceneObject.GetComponent<CharacterMotor>();
        _vitals = SceneObject.GetComponent<FPSPlayer>();

        // Read by --status; a dead player reports its last values until the scene reloads.
        Engine.Status.Set("hitpoints", () => hitpoints);
        Engine.Status.Set("grounded", () => controller.IsGrounded);
        Engine.Status.Set("playerPosition", () => IsDestroyed ? null : Transform.Position);
    }

    /// <summary>The framework motor's speed factor (bullet time raises it so the player keeps pace).</summary>
    private float SpeedFactor => _motor != null && _motor.speedMult > 0f ? _motor.speedMult : 1f;

    public override void Start()
    {
        _vitals ??= SceneObject.GetComponent<FPSPlayer>();
        speed = normalspeed;
        painflashtexture?.CrossFadeAlpha(0f, 0f);
        cameranextposition = camerahighposition;
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        float now = Time.TimeF;

        // 1. The view's yaw alone.
        reference.EulerAngles = new Vector3(0f, mycamera != null ? mycamera.EulerAngles.Y : Transform.EulerAngles.Y, 0f);
        forward = reference.Forward;
        right = new Vector3(forward.Z, 0f, -forward.X);

        // 2. Input and the capsule's own-axes velocity.
        float h = Input.GetAxisRaw("Horizontal");
        float v = Input.GetAxisRaw("Vertical");
        localvelocity = Transform.InverseTransformDirection(controller.Velocity);
        float moveRatio = speed > 0f ? localvelocity.Length() / speed : 0f;

        if (climbladder && !controller.IsGrounded && canclimb)
        {
            // 3. On a ladder.
            if (inventory != null) inventory.hideWeapon = true;
            airTime = 0f;
            crouching = false;
            if (myAudioSource != null)
            {
                if (moveRatio >= 0.1f)
                {
                    myAudioSource.Clip = climbloop;
                    if (!myAudioSource.IsPlaying) { myAudioSource.Loop = true; myAudioSource.Play(); }
                }
                else myAudioSource.Stop();
            }
            var d = ladderposition - Transform.Position;
            addVector = d.Length() > 0.05f ? Vector3.Normalize(d) : Vector3.Zero;
            if (rotatescript != null) { rotatescript.climbing = true; rotatescript.ladderForward = ladderforward; }
            targetDirection = GameMath.Normalized(v * climbdirection);
            moveDirection = (targetDirection + addVector) * (climbspeed * SpeedFactor);
        }
        else
        {
            // 4. Walking or airborne.
            if (inventory != null) inventory.hideWeapon = false;
            if (rotatescript != null) rotatescript.climbing = false;
            targetDirection = GameMath.Normalized(h * right + v * forward);
            targetVelocity = targetDirection;

            if (controller.IsGrounded)
            {
                airTime = 0f;
                if (Input.GetButtonDown("Crouch")) crouchcheck();
                float H = crouching ? crouchHeight : normalHeight;
                controller.Center = new Vector3(0f, H / 2f, 0f);
                controller.Height = H;
                canrun = canrun2 = canclimb = !crouching;
                cameranextposition = crouching ? cameralowposition : camerahighposition;

                if (Input.GetButton("Jump") && now > nextjump)
                {
                    nextjump = now + jumpinterval;
                    moveDirection.Y = jumpHeight;
                    myAudioSource?.PlayOneShot(jumpclip);
                    weaponanimator?.SetBool("jump", true);
                    headanimator?.SetBool("jump", true);
                    if (crouching) crouchcheck();
                }
                else
                {
                    weaponanimator?.SetBool("jump", false);
                    headanimator?.SetBool("jump", false);
                }

                if (myAudioSource != null)
                {
                    if (moveRatio >= 0.1f)
                    {
                        var clip = myAudioSource.Clip;
                        if (speed == runspeed)
                        {
                            if (clip == walkloop || clip == crouchloop) myAudioSource.Clip = runloop;
                        }
                        else if (speed == crouchspeed)
                        {
                            if (clip == walkloop || clip == runloop) myAudioSource.Clip = crouchloop;
                        }
                        else myAudioSource.Clip = walkloop;
                        if (!myAudioSource.IsPlaying) { myAudioSource.Loop = true; myAudioSource.Play(); }
                    }
                    else myAudioSource.Pause();
                }
            }
            else
            {
                airTime += dt;
                moveDirection.Y -= gravity * dt;
                nextjump = now + jumpinterval;
                myAudioSource?.Pause();
            }

            // A sprint the framework cancelled (a pick-up, a command) waits for the button to be pressed again.
            running = Input.GetButton("Fire2") && canrun && canrun2 && localvelocity.Z > 0.5f && !(_motor?.cancelSprint ?? false);
            speed = running ? runspeed : crouching ? crouchspeed : normalspeed;

            if (respondstoInput)
            {
                targetVelocity *= speed * SpeedFactor;
                moveDirection.X = targetVelocity.X;
                moveDirection.Z = targetVelocity.Z;
            }
            else
            {
                moveDirection.X = 0f;
                moveDirection.Z = 0f;
            }
        }

        // 5. Death, before this frame's regeneration.
        if (hitpoints <= 0f && !_dead)
        {
            _dead = true;
            if (Deadplayer != null)
            {
                var dead = Engine.Instantiate(Deadplayer.SceneObject, Transform.Position, Transform.Rotation);
                // The ears go with the eyes: the fallen view hears the forest from now on.
                var deadCamera = dead.GetComponentInChildren<Camera>();
                if (deadCamera != null) Engine.Audio.Listener = deadCamera.Transform;
            }
            Engine.Destroy(SceneObject);
        }

        // 6-8. Camera height and the rigs' animation.
        var cam = mycamera;
        if (cam != null) cameranewpositionY = GameMath.Lerp(cam.LocalPosition.Y, cameranextposition, 4f * dt);
        bool groundedNow = controller.IsGrounded;
        float speedValue = localvelocity.Length();
        if (weaponanimator != null) { weaponanimator.SetBool("grounded", groundedNow); weaponanimator.SetFloat("speed", speedValue, dampTime, 0.1f); }
        if (headanimator != null) { headanimator.SetBool("grounded", groundedNow); headanimator.SetFloat("speed", speedValue, dampTime, 0.1f); }
        if (cam != null)
        {
            cameranewposition = cam.LocalPosition;
            cameranewposition.Y = cameranewpositionY;
            cam.LocalPosition = cameranewposition;
        }

        // 9. Move.
        controller.Move(moveDirection * dt);

        // 10-11. Leaving and touching the ground.
        bool grounded = controller.IsGrounded;
        if (prevGrounded && !grounded) myAudioSource2?.PlayOneShot(jumpclip);
        if (!prevGrounded && grounded)
        {
            if (airTime > falltreshold)
            {
                SceneObject.GetComponent<FPSPlayer>()?.NextDamageFrom(DamageKind.Fall, Transform.Position);
                Damage(airTime * falldamage * 2f);
            }
            bool loopPlaying = myAudioSource != null && myAudioSource.IsPlaying;
            if (!loopPlaying && now > nextcheck) myAudioSource2?.PlayOneShot(landclip);
            nextcheck = now + 0.8f;
        }
        prevGrounded = grounded;

        // 12-14. Regeneration, label, pain flash.
        if (hitpoints < maxhitpoints) hitpoints += regen * dt;
        healthtext?.SetNumber(GameMath.RoundToInt(hitpoints / 10f));
        painflashtexture?.CrossFadeAlpha(1f - hitpoints / 1000f, 0.5f);

        if (_motor != null)
        {
            _motor.inputX = h;
            _motor.inputY = v;
            _motor.crouched = crouching;
        }
    }

    public override void OnDestroy()
    {
        if (reference != null) Engine.Destroy(reference.SceneObject);
    }

    /// <summary>Stands up from a crouch when nothing within 2.2 units above blocks it (a ladder asks for it).</summary>
    public void StandUp()
    {
        if (crouching) crouchcheck();
    }

    /// <summary>Toggles crouching when nothing within 2.2 units above blocks it.</summary>
    public void crouchcheck()
    {
        if (!Engine.Physics.Raycast(Transform.Position, Vector3.UnitY, out _, 2.2f, mask))
            crouching = !crouching;
    }

    /// <summary>Answers "Damage" (shots, explosions) and takes fall damage.</summary>
    public void Damage(float damage)
    {
        // Rare (a hit or a hard landing), so a late-added FPSPlayer is looked for here too.
        var vitals = _vitals ??= SceneObject.GetComponent<FPSPlayer>();
        if (vitals != null)
        {
            // The player's vitals make the pain sound, the kick and the game over.
            vitals.ApplyDamage(damage * VitalsScale);
            return;
        }
        recoilCamera?.SceneObject.SendMessage("dorecoil", damage / 3f);
        bool loopPlaying = myAudioSource != null && myAudioSource.IsPlaying;
        if (!loopPlaying && hitpoints >= 0f && hurtsounds.Length >= 2)
        {
            int a = Random.Range(1, hurtsounds.Length);
            var clip = hurtsounds[a];
            if (myAudioSource2 != null)
            {
                myAudioSource2.Pitch = 0.9f + 0.1f * Random.Value;
                myAudioSource2.PlayOneShot(clip);
            }
            // The clip just played goes to slot 0, which is never drawn: no sound twice in a row.
            hurtsounds[a] = hurtsounds[0];
            hurtsounds[0] = clip;
        }
        hitpoints -= damage;
    }
}
