using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The player: object "Player" (tag "Player", layer Player) with its capsule, the weapon set's
/// <see cref="playercontroller"/>, mouse look, weapon switching and the framework motor; the view
/// camera "Main Camera" with the flashlight, the recoil object, the weapon rig and the head rig;
/// the two audio sources; the HUD's health label and pain flash; and the <c>Deadplayer</c> template.
/// </summary>
public sealed class PlayerRig
{
    /// <summary>The world the player was built into (null for a bare test rig).</summary>
    public ForestWorld? World { get; private set; }
    public SceneObject Player { get; private set; } = null!;
    public playercontroller Controller { get; private set; } = null!;
    public CharacterController Capsule { get; private set; } = null!;
    public PlayerTurner Turner { get; private set; } = null!;
    public WeaponSwitcher Weapons { get; private set; } = null!;
    public CharacterMotor Motor { get; private set; } = null!;

    public SceneObject CameraObject { get; private set; } = null!;
    /// <summary>The world view; it leaves the weapon layer to <see cref="WeaponCamera"/>.</summary>
    public Camera Camera { get; private set; } = null!;
    /// <summary>
    /// "WeaponCamera", a child of the view: draws only the weapon layer, after the world and over
    /// it (depth cleared), with its own field of view, so a gun held against a wall never sinks into it.
    /// </summary>
    public Camera WeaponCamera { get; private set; } = null!;
    public Light Flashlight { get; private set; } = null!;
    /// <summary>"recoilCamera": holds the camera-look component that answers "dorecoil".</summary>
    public SceneObject RecoilCamera { get; private set; } = null!;
    public CameraLook CameraLook { get; private set; } = null!;
    /// <summary>"weaponroot": parent for the weapon models; its animator bobs them.</summary>
    public SceneObject WeaponRoot { get; private set; } = null!;
    public Animator WeaponAnimator { get; private set; } = null!;
    public SceneObject Head { get; private set; } = null!;
    public Animator HeadAnimator { get; private set; } = null!;
    /// <summary>"myAudioSource" (movement loops, jump) and "myAudioSource2" (take-off, landing, pain).</summary>
    public AudioSource AudioMain { get; private set; } = null!;
    public AudioSource AudioSecond { get; private set; } = null!;

    /// <summary>The HUD canvas "PlayerHUD" (other HUD parts may go under it).</summary>
    public SceneObject Hud { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;
    public UIText HealthText { get; private set; } = null!;
    public UIImage PainFlash { get; private set; } = null!;
    /// <summary>Template put in the player's place at death: a fallen camera rig.</summary>
    public SceneObject Deadplayer { get; private set; } = null!;

    // Pass-throughs of the world's spots, for set-up code that only holds the rig.
    public SceneObject[] StartPoints => World?.StartPoints ?? Array.Empty<SceneObject>();
    public SceneObject? Door => World?.Door;
    public SceneObject[] WindowSpawnPositions => World?.WindowSpawnPositions ?? Array.Empty<SceneObject>();

    public const float Height = 2f;
    public const float Radius = 0.4f;
    public const float EyeHeight = 1.75f;
    /// <summary>Damage per second of air time (times 2) for falls longer than the threshold.</summary>
    public const float FallDamage = 50f;

    /// <summary>The layers the world view draws: all but the weapon layer.</summary>
    public static readonly int WorldMask = LayerMask.Everything & ~LayerMask.Of(Layers.Weapons);
    public const float WeaponFieldOfView = 50f;

    /// <summary>What the capsule collides with, and what blocks crouching and standing up.</summary>
    public static readonly int BlockingMask = ~LayerMask.Of(Layers.Player, Layers.Triggers, Layers.Weapons, Layers.Debris, Layers.IgnoreRaycast, Layers.UI);

    /// <summary>The player at start point 0 of the forest (the set-up moves it to its real start).</summary>
    public static PlayerRig Build(Engine engine, ForestWorld world)
    {
        var start = world.StartPoints.Length > 0 ? world.StartPoints[0].Transform : null;
        var rig = Build(engine, start?.Position ?? Vector3.Zero, start?.Rotation ?? Quaternion.Identity, world.NightSky.Horizon);
        rig.World = world;
        if (world.HouseExterior != null) rig.Player.AddComponent(new FogByDistance { house = world.HouseExterior.Transform.Position });
        return rig;
    }

    /// <summary>The player alone, standing at <paramref name="position"/> (small scenes and tests).</summary>
    public static PlayerRig Build(Engine engine, Vector3 position, Quaternion rotation, Color? background = null)
    {
        var rig = new PlayerRig();
        var sky = background ?? engine.Render.Sky.Horizon;

        var p = engine.CreateObject("Player");
        p.Tag = "Player";
        p.Layer = Layers.Player;
        p.Transform.Position = position;
        p.Transform.Rotation = rotation;
        rig.Player = p;
        rig.Capsule = p.AddComponent(new CharacterController { Height = Height, Radius = Radius, Center = new Vector3(0, Height / 2, 0), CollisionMask = BlockingMask });

        // The view.
        var cam = engine.CreateObject("Main Camera", p.Transform);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
        rig.CameraObject = cam;
        rig.Camera = cam.AddComponent(new Camera { FieldOfView = GameSettings.Of(engine).ViewFov, NearClip = 0.05f, FarClip = 120f, BackgroundColor = sky, CullingMask = WorldMask });
        engine.Audio.Listener = cam.Transform;
        var weaponView = engine.CreateObject("WeaponCamera", cam.Transform);
        rig.WeaponCamera = weaponView.AddComponent(new Camera
        {
            FieldOfView = WeaponFieldOfView, NearClip = 0.01f, FarClip = 10f, Depth = 1f,
            ClearFlags = CameraClearFlags.DepthOnly, CullingMask = LayerMask.Of(Layers.Weapons),
        });

        var torch = engine.CreateObject("Flashlight", cam.Transform);
        torch.Transform.LocalPosition = new Vector3(0.12f, -0.08f, 0.05f);
        rig.Flashlight = torch.AddComponent(new Light { Type = LightType.Spot, Color = new Color(1f, 0.93f, 0.8f), Intensity = 1.8f, Range = 30f, SpotAngle = 55f });

        var head = engine.CreateObject("head", cam.Transform);
        rig.Head = head;
        rig.HeadAnimator = head.AddComponent(BuildHeadAnimator());

        var recoil = engine.CreateObject("recoilCamera", cam.Transform);
        rig.RecoilCamera = recoil;
        rig.CameraLook = recoil.AddComponent(new CameraLook { view = cam.Transform, headBob = head.Transform });

        var weapons = engine.CreateObject("weaponroot", cam.Transform);
        weapons.Transform.LocalPosition = Vector3.Zero;
        rig.WeaponRoot = weapons;
        rig.WeaponAnimator = weapons.AddComponent(BuildWeaponAnimator());

        rig.AudioMain = p.AddComponent(new AudioSource { SpatialBlend = 0f, Volume = 0.8f });
        rig.AudioSecond = p.AddComponent(new AudioSource { SpatialBlend = 0f });

        rig.Turner = p.AddComponent(new PlayerTurner { cameraTransform = cam.Transform });
        rig.Weapons = p.AddComponent(new WeaponSwitcher { weaponHolder = weapons.Transform });
        rig.Motor = p.AddComponent(new CharacterMotor());

        rig.BuildHud(engine);
        rig.Deadplayer = BuildDeadPlayer(engine, sky);

        rig.Controller = p.AddComponent(new playercontroller
        {
            mycamera = cam.Transform,
            recoilCamera = recoil.Transform,
            weaponroot = weapons.Transform,
            head = head.Transform,
            healthtext = rig.HealthText,
            painflashtexture = rig.PainFlash,
            myAudioSource = rig.AudioMain,
            myAudioSource2 = rig.AudioSecond,
            walkloop = SoundBank.Get(engine, SoundBank.WalkLoop),
            runloop = SoundBank.Get(engine, SoundBank.RunLoop),
            crouchloop = SoundBank.Get(engine, SoundBank.CrouchLoop),
            climbloop = SoundBank.Get(engine, SoundBank.ClimbLoop),
            jumpclip = SoundBank.Get(engine, SoundBank.JumpClip),
            landclip = SoundBank.Get(engine, SoundBank.LandClip),
            hurtsounds = SoundBank.HurtSounds(),
            Deadplayer = rig.Deadplayer.Transform,
            falldamage = FallDamage,
            mask = BlockingMask,
        });
        AirEffects.TorchMotes(engine, torch.Transform);
        p.AddComponent(new ColdBreath { controller = rig.Controller, puffs = AirEffects.Breath(engine, cam.Transform) });
        p.AddComponent(new FootstepSurface
        {
            loops = new[]
            {
                new[] { rig.Controller.walkloop, rig.Controller.runloop, rig.Controller.crouchloop },
                new[] { SoundBank.Get(engine, SoundBank.WalkLoopDirt), SoundBank.Get(engine, SoundBank.RunLoopDirt), SoundBank.Get(engine, SoundBank.CrouchLoopDirt) },
                new[] { SoundBank.Get(engine, SoundBank.WalkLoopWood), SoundBank.Get(engine, SoundBank.RunLoopWood), SoundBank.Get(engine, SoundBank.CrouchLoopWood) },
            },
        });
        return rig;
    }

    private void BuildHud(Engine engine)
    {
        Hud = engine.CreateObject("PlayerHUD");
        Canvas = Hud.AddComponent(new Canvas { SortOrder = 0 });

        var flash = engine.CreateObject("PainFlash", Hud.Transform);
        PainFlash = flash.AddComponent(new UIImage { Color = new Color(0.7f, 0f, 0f, 0f), RaycastTarget = false });
        PainFlash.Stretch();

        var label = engine.CreateObject("HealthText", Hud.Transform);
        HealthText = label.AddComponent(new UIText
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero,
            AnchoredPosition = new Vector2(28f, 22f), SizeDelta = new Vector2(160f, 48f),
            FontSize = 38f, Color = new Color(0.86f, 0.9f, 0.84f), Align = TextAlign.Left, RaycastTarget = false,
        });
        HealthText.Text = "100";
    }

    /// <summary>A view lying on the ground, still holding the dropped flashlight's glow.</summary>
    private static SceneObject BuildDeadPlayer(Engine engine, Color sky)
    {
        var dead = engine.CreateTemplate("Deadplayer");
        var cam = engine.CreateObject("DeadCamera", dead.Transform);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        cam.Transform.LocalRotation = GameMath.Euler(-8f, 20f, 78f);
        cam.AddComponent(new Camera { FieldOfView = 60f, NearClip = 0.05f, FarClip = 120f, BackgroundColor = sky });
        var torch = engine.CreateObject("DroppedFlashlight", dead.Transform);
        torch.Transform.LocalPosition = new Vector3(0.4f, 0.1f, 0.3f);
        torch.Transform.LocalRotation = GameMath.Euler(5f, 60f, 0f);
        torch.AddComponent(new Light { Type = LightType.Spot, Color = new Color(1f, 0.9f, 0.75f), Intensity = 1.2f, Range = 18f, SpotAngle = 50f });
        return dead;
    }

    /// <summary>Weapon rig bob: sways with "speed" while grounded, dips while airborne or jumping.</summary>
    private static Animator BuildWeaponAnimator()
    {
        var a = new Animator();
        a.AddState("ground", static (an, t, w) =>
        {
            float sp = MathF.Min(an.GetFloat("speed"), 8f);
            float amp = (Comfort.WeaponSway(an.Engine) ? 0.03f : 0f) * sp / 8f, phase = t * (5f + sp);
            var target = new Vector3(MathF.Sin(phase) * amp * 0.6f, -MathF.Abs(MathF.Cos(phase)) * amp, 0f);
            an.Transform.LocalPosition = Vector3.Lerp(an.Transform.LocalPosition, target, w);
        });
        a.AddState("air", static (an, t, w) =>
            an.Transform.LocalPosition = Vector3.Lerp(an.Transform.LocalPosition, new Vector3(0f, -0.05f, 0f), w));
        a.AddTransition("ground", "air", static an => !an.GetBool("grounded") || an.GetBool("jump"), blend: 0.15f);
        a.AddTransition("air", "ground", static an => an.GetBool("grounded") && !an.GetBool("jump"), blend: 0.2f);
        return a;
    }

    /// <summary>Head bob: a small roll and nod in step with the walk; level in the air.</summary>
    private static Animator BuildHeadAnimator()
    {
        var a = new Animator();
        a.AddState("ground", static (an, t, w) =>
        {
            float sp = MathF.Min(an.GetFloat("speed"), 8f);
            float amp = (Comfort.HeadBob(an.Engine) ? 1.1f : 0f) * sp / 8f, phase = t * (5f + sp);
            var target = GameMath.Euler(MathF.Sin(2f * phase) * amp * 0.5f, 0f, MathF.Sin(phase) * amp);
            an.Transform.LocalRotation = Quaternion.Slerp(an.Transform.LocalRotation, target, w);
        });
        a.AddState("air", static (an, t, w) =>
            an.Transform.LocalRotation = Quaternion.Slerp(an.Transform.LocalRotation, Quaternion.Identity, w));
        a.AddTransition("ground", "air", static an => !an.GetBool("grounded") || an.GetBool("jump"), blend: 0.15f);
        a.AddTransition("air", "ground", static an => an.GetBool("grounded") && !an.GetBool("jump"), blend: 0.2f);
        return a;
    }
}
