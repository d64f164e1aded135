using System.Collections;
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The player component. Its frame update runs, in order: the hand icon, the in-game menu and
/// pause toggles, bullet time, the vitals step, zoom and block input, the hit marker, the
/// crosshair, and the use step. The use step is in FPSPlayerUse.cs, vitals and damage in
/// FPSPlayerVitals.cs.
/// </summary>
public sealed partial class FPSPlayer : Component, IPlayerVitals
{
    // Framework components, looked up at start unless set in the scene.
    public Sights? SightsComponent;
    public FPSInput? InputComponent;
    public CharacterMotor? MotorComponent;
    public WeaponSet? WeaponSetComponent;
    public CameraControl? CameraControlComponent;
    public NpcRegistry? NPCRegistryComponent;
    public InGameMenu? MenuComponent;
    public PainFade? PainFadeComponent;
    public ScreenFade? ScreenFadeComponent;
    public Transform? mainCamTransform;
    public SceneObject? weaponObj;

    public bool removePrefabRoot = true;
    public SceneObject? canvasObj;
    public SceneObject? painFadeObj;
    public SceneObject? crosshairUiObj, hitmarkerUiObj;
    public SceneObject? waveUiObj, waveUiObjShadow, warmupUiObj, warmupUiObjShadow;
    public float hitTime = -10f;
    public bool hitMarkerState;
    public bool allowBulletTime = true;
    public float bulletTimeSpeed = 0.35f;
    public float sloMoMoveSpeed = 2f;
    public bool bulletTimeActive;
    public bool bullettimefxstate;
    public AudioClip? enterBulletTimeFx, exitBulletTimeFx, hitMarker;
    public float initialFixedTime;
    public bool restarting;
    public bool menuDisplayed;
    public float menuTime = 1f;
    public bool paused;
    public float pauseTime = 1f;
    public SceneObject? PausePanel;
    public bool zoomed;
    public float zoomStart = -2f, zoomEnd;
    public bool zoomStartState, zoomEndState;
    public float zoomDelay = 0.4f;
    public bool zoomBtnState = true;
    public float zoomStopTime;
    public bool dzAiming;
    public bool crosshairEnabled = true;
    public bool crosshairVisibleState = true;
    public bool crosshairTextureState;
    public Sprite? aimingReticle, hitmarkerReticle;
    public Color pickupReticleColor = Color.White, reticleColor = Color.White, initialReticleColor = Color.White, hitmarkerColor = Color.White;
    public Vector2 camCrosshairPos = new(0.5f, 0.5f);
    public bool raycastCrosshair;
    public AudioSource? otherfx, hitmarkfx;

    private UIImage? _crosshair, _hitmarker;
    /// <summary>The weapon set's controller that moves the player; the motor mirrors its sprint.</summary>
    private playercontroller? _mover;
    private static readonly WaitForSeconds TenthSecond = new(0.1f);

    /// <summary>The weapon in hand: the current one of the weapon set, else the bare hand.</summary>
    private WeaponState Weapon => WeaponSetComponent?.currentWeapon ?? _hand;
    private WeaponState _hand = null!;

    /// <summary>Puts the player at a point with its facing, and tells the look component.</summary>
    public static void Teleport(SceneObject player, Transform point)
    {
        player.Transform.Position = point.Position;
        player.Transform.Rotation = point.Rotation;
        player.GetComponent<PlayerTurner>()?.SetLook(point.EulerAngles.Y, 0f);
    }

    public override void Awake()
    {
        // A stand-in hand for a player built without a weapon set (tests, bare scenes).
        _hand = new WeaponState { unarmed = true };
    }

    public override void Start()
    {
        var parent = Transform.Parent;
        if (removePrefabRoot && parent != null)
        {
            Transform.SetParent(null, keepWorld: true);
            parent.DetachChildren();
            Engine.Destroy(parent.SceneObject);
        }
        mainCamTransform ??= Camera.FindMain(Engine)?.Transform ?? SceneObject.GetComponentInChildren<Camera>(true)?.Transform;
        SightsComponent ??= Find<Sights>();
        InputComponent ??= Find<FPSInput>() ?? SceneObject.AddComponent<FPSInput>();
        MotorComponent ??= Find<CharacterMotor>();
        WeaponSetComponent ??= Find<WeaponSet>();
        CameraControlComponent ??= Find<CameraControl>();
        weaponObj ??= CameraControlComponent?.weaponObj;
        _mover = GetComponent<playercontroller>();

        if (painFadeObj != null)
        {
            painFadeObj.SetActive(true);
            PainFadeComponent ??= painFadeObj.GetComponent<PainFade>();
            var img = painFadeObj.GetComponent<UIImage>();
            if (img != null) PainColor = img.Color;
            painFadeObj.SetActive(false);
        }

        MenuComponent ??= mainCamTransform?.Parent?.SceneObject.GetComponent<InGameMenu>();
        menuDisplayed = false;
        canvasObj?.SetActive(true);

        NPCRegistryComponent ??= Engine.Find("NPC Manager")?.GetComponent<NpcRegistry>();

        if (otherfx == null || hitmarkfx == null)
        {
            var sources = SceneObject.GetComponents<AudioSource>();
            otherfx ??= sources.Length > 0 ? sources[0] : SceneObject.AddComponent<AudioSource>();
            hitmarkfx ??= sources.Length > 1 ? sources[1] : SceneObject.AddComponent<AudioSource>();
        }
        otherfx.SpatialBlend = 0;
        hitmarkfx.SpatialBlend = 0;

        Time.TimeScale = 1;
        initialFixedTime = Time.FixedDeltaTime;
        usePressTime = 0;
        useReleaseTime = -8;

        var physics = Engine.Physics;
        physics.IgnoreLayerCollision(Layers.Ragdoll, Layers.Debris);
        physics.IgnoreLayerCollision(Layers.Debris, Layers.Debris);
        physics.IgnoreLayerCollision(Layers.Player, Layers.IgnoreRaycast);
        physics.IgnoreLayerCollision(Layers.Player, Layers.Weapons);
        physics.IgnoreLayerCollision(Layers.Player, Layers.Debris);
        physics.IgnoreLayerCollision(Layers.Player, Layers.Ragdoll);
        physics.IgnoreLayerCollision(Layers.Player, Layers.NPC);

        _crosshair = crosshairUiObj?.GetComponent<UIImage>();
        _hitmarker = hitmarkerUiObj?.GetComponent<UIImage>();
        if (_crosshair != null) _crosshair.Sprite = aimingReticle;
        if (_hitmarker != null)
        {
            _hitmarker.Sprite = hitmarkerReticle;
            _hitmarker.Enabled = false;
        }
        pickupReticleColor = pickupReticleColor.WithAlpha(0.95f);
        if (_crosshair != null) initialReticleColor = _crosshair.Color;
        if (crosshairEnabled)
        {
            reticleColor = initialReticleColor;
            if (_hitmarker != null) _hitmarker.Color = hitmarkerColor;
        }
        else
        {
            reticleColor = reticleColor.WithAlpha(0);
            if (_crosshair != null) _crosshair.Color = reticleColor;
            if (_hitmarker != null) _hitmarker.Color = reticleColor;
        }

        SetUpVitalsHud();

        bool wave = Engine.Store.GetInt(PrefKeys.GameType) == 2;
        waveUiObj?.SetActive(wave);
        waveUiObjShadow?.SetActive(wave);
        warmupUiObj?.SetActive(wave);
        warmupUiObjShadow?.SetActive(wave);
    }

    private T? Find<T>() where T : class => SceneObject.GetComponentInChildren<T>(true) ?? Engine.FindObjectOfType<T>(true);

    public override void Update()
    {
        float now = Time.TimeF;
        var input = InputComponent!;
        MotorComponent?.SetSprint(input.sprintHold, _mover != null ? _mover.running : input.sprintHold && input.moveY > 0.1f);

        // 1. Hand icon and red dot while nothing is under the use ray.
        if (hit.Collider == null)
        {
            HandIcon?.SetActive(false);
            reddot?.SetActive(true);
        }

        // The pause panel closes through its own buttons too; then the game is no longer paused.
        if (paused && PausePanel != null && !PausePanel.ActiveSelf) paused = false;

        // 2. In-game menu. Once it is up it has the keys, and its own Back button (or the menu key,
        // through the panel) closes it.
        if (input.menuPress) ToggleMenu();

        // 3. Pause. A dead player's pause key must not restart the clock under the game-over screen.
        if (input.pausePress && hitPoints >= 1)
        {
            if (Time.TimeScale > 0) Pause();
            else Unpause();
        }

        // 4. Bullet time.
        if (allowBulletTime) BulletTimeStep(input);

        // 5. Zoom delay from the sights' mode.
        zoomDelay = (SightsComponent?.zoomMode ?? ZoomMode.Both) switch
        {
            ZoomMode.Hold => 0f,
            ZoomMode.Toggle => 999f,
            _ => 0.4f,
        };

        // 6. Vitals.
        VitalsStep();

        // 7. Zoom and block input.
        ZoomStep(input, now);

        // 8-9. Hit marker and crosshair.
        UpdateHitmarker();
        CrosshairStep(now);

        // 10-11. Use.
        UseStep(input, now);
        pickUpBtnState = !input.useHold;
    }

    /// <summary>Stops the clock and shows the pause panel; only the panel's buttons start it again.</summary>
    public void Pause()
    {
        paused = true;
        pauseTime = Time.TimeScale;
        Time.TimeScale = 0;
        PausePanel?.SetActive(true);
        Log.Log("Here");
    }

    /// <summary>
    /// The window lost the focus: a live player in play is paused through the pause panel. Under
    /// a dialogue that already stopped the clock (or after death) nothing changes.
    /// </summary>
    public void PauseForFocusLoss()
    {
        if (hitPoints < 1 || paused || Time.TimeScale <= 0 || Engine.UI.Top != null) return;
        Pause();
    }

    /// <summary>Leaves the pause: the time scale from before it (bullet time stays slowed) and the panel hidden.</summary>
    public void Unpause()
    {
        paused = false;
        Time.TimeScale = pauseTime;
        PausePanel?.SetActive(false);
    }

    /// <summary>Shows or hides the framework's in-game menu; time stands still while it shows.</summary>
    public void ToggleMenu()
    {
        if (MenuComponent == null || !MenuComponent.useMenu) return;
        // The scale before the menu's panel opens (which stops the clock at once).
        float scale = Time.TimeScale;
        bool show = !MenuComponent.Enabled;
        if (show && scale > 0 && !paused) menuTime = scale;
        MenuComponent.Enabled = show;
        menuDisplayed = show;
        if (!show) paused = false;
        if (show) Time.TimeScale = 0;
        else Time.TimeScale = paused ? 0 : menuTime;
    }

    private void BulletTimeStep(FPSInput input)
    {
        var motor = MotorComponent;
        if (input.bulletTimePress)
        {
            if (!bulletTimeActive)
            {
                if (motor != null) motor.speedMult = MathF.Max(sloMoMoveSpeed, 1f);
                bulletTimeActive = true;
            }
            else
            {
                if (motor != null) motor.speedMult = 1f;
                bulletTimeActive = false;
            }
        }
        float scale = Time.TimeScale;
        if (otherfx != null) otherfx.Pitch = scale;
        if (hitmarkfx != null) hitmarkfx.Pitch = scale;
        if (scale <= 0 || restarting) return;
        Time.FixedDeltaTime = initialFixedTime * scale;
        float step = 3f * Time.FrameDeltaTime;
        if (bulletTimeActive)
        {
            if (!bullettimefxstate)
            {
                otherfx?.PlayOneShot(enterBulletTimeFx, 1f);
                bullettimefxstate = true;
            }
            Time.TimeScale = GameMath.MoveTowards(scale, bulletTimeSpeed, step);
        }
        else
        {
            if (bullettimefxstate)
            {
                otherfx?.PlayOneShot(exitBulletTimeFx, 1f);
                bullettimefxstate = false;
                if (motor != null) motor.speedMult = 1f;
            }
            if (1f - MathF.Abs(scale) > 0.05f) Time.TimeScale = GameMath.MoveTowards(scale, 1f, step);
            else Time.TimeScale = 1f;
        }
    }

    /// <summary>Bullet time for a while (kills, wave mode); does nothing while it is already on.</summary>
    public IEnumerator ActivateBulletTime(float duration)
    {
        if (bulletTimeActive) yield break;
        bulletTimeActive = true;
        float start = Time.TimeF;
        while (true)
        {
            yield return TenthSecond;
            if (Time.TimeF - start > duration)
            {
                bulletTimeActive = false;
                yield break;
            }
        }
    }

    private void ZoomStep(FPSInput input, float now)
    {
        var w = Weapon;
        var motor = MotorComponent;
        bool proneMoving = motor != null && motor.proneMoving;
        bool reloading = SightsComponent != null && SightsComponent.reloading;
        // With a weapon in hand the same button aims it instead.
        if (!input.zoomHold || (SightsComponent != null && SightsComponent.HeldByWeapon))
        {
            blockState = false;
            ZoomRelease(now);
        }
        else if (w.canZoom && !blockState && !reloading && !proneMoving && !w.hidden) ZoomPress(now);
        else ZoomRelease(now);

        if (proneMoving)
        {
            zoomEndState = true;
            zoomStartState = false;
            zoomed = false;
            if (!zoomBtnState) { zoomStopTime = now; zoomBtnState = true; }
        }
        else if (zoomed) zoomBtnState = false;
        else if (!zoomBtnState) { zoomStopTime = now; zoomBtnState = true; }

        if (SightsComponent != null) SightsComponent.zoomed = zoomed;
    }

    private void ZoomPress(float now)
    {
        if (zoomStartState) return;
        zoomStart = now;
        zoomStartState = true;
        zoomEndState = false;
        if (zoomEnd - zoomStart < zoomDelay * Time.TimeScale) zoomed = !zoomed;
    }

    private void ZoomRelease(float now)
    {
        if (zoomEndState) return;
        zoomEnd = now;
        zoomEndState = true;
        zoomStartState = false;
        if (zoomEnd - zoomStart > zoomDelay * Time.TimeScale) zoomed = false;
    }

    private void CrosshairStep(float now)
    {
        if (_crosshair == null) return;
        var w = Weapon;
        var cc = CameraControlComponent;
        bool third = cc != null && cc.thirdPersonActive;
        bool dzZoom = cc != null && cc.deadzoneZooming;
        bool reloading = SightsComponent != null && SightsComponent.reloading;
        bool zoomOk = !zoomed || (dzAiming && !w.zoomIsBlock) || w.showZoomedCrosshair;
        if ((!reloading && zoomOk) || third)
        {
            bool loaded = w.bulletsPerClip == w.bulletsToReload || w.reloadStartTime + w.reloadDuration < now;
            if (loaded && now - zoomStopTime > 0.2f && !crosshairVisibleState)
            {
                _crosshair.Enabled = true;
                crosshairVisibleState = true;
            }
        }
        else if ((w.meleeSwingDelay == 0 || w.zoomIsBlock) && !w.unarmed && crosshairVisibleState)
        {
            _crosshair.Enabled = false;
            crosshairVisibleState = false;
        }

        float a;
        if (crosshairEnabled && w.showAimingCrosshair)
        {
            if (dzZoom) a = third ? initialReticleColor.A : zoomed ? 1f : cc!.swayLeading ? initialReticleColor.A : 0f;
            else a = cc != null && cc.deadzoneLooking ? 1f : initialReticleColor.A;
        }
        else a = 0f;
        reticleColor = reticleColor.WithAlpha(a);
        _crosshair.Color = reticleColor;
    }

    /// <summary>true: the aiming reticle; false: the pick-up reticle for what is under the use ray.</summary>
    public void UpdateReticle(bool reticleType)
    {
        if (_crosshair == null) return;
        if (reticleType)
        {
            _crosshair.Sprite = aimingReticle;
            _crosshair.Color = reticleColor;
            crosshairTextureState = false;
            return;
        }
        string? name = hit.Collider?.SceneObject.Name;
        _crosshair.Sprite = name == "Window" ? WindowReticle : name is "Door" or "Last Door" ? DoorReticle : pickupTex;
        _crosshair.Color = pickupReticleColor;
        crosshairTextureState = true;
    }

    public void UpdateHitmarker()
    {
        var w = Weapon;
        if (Time.TimeF - hitTime < 0.3f)
        {
            if (!hitMarkerState && w.meleeSwingDelay == 0 && !w.swinging)
            {
                if (_hitmarker != null) _hitmarker.Enabled = true;
                hitmarkfx?.PlayOneShot(hitMarker, 1f);
                hitMarkerState = true;
            }
        }
        else
        {
            hitMarkerState = false;
            if (_hitmarker != null && _hitmarker.Enabled) _hitmarker.Enabled = false;
        }
    }

    /// <summary>A weapon's shot or blow hit something.</summary>
    public void UpdateHitTime()
    {
        hitTime = Time.TimeF;
        hitMarkerState = false;
    }

    public override void LateUpdate()
    {
        var cc = CameraControlComponent;
        bool dz = cc != null && cc.deadzoneZooming;
        Vector2 pos = new(0.5f, 0.5f);
        if ((dz || raycastCrosshair) && !Weapon.unarmed && mainCamTransform != null)
        {
            var cam = mainCamTransform.SceneObject.GetComponent<Camera>();
            var dir = Weapon.LookDirection(mainCamTransform);
            if (Engine.Physics.Raycast(mainCamTransform.Position, dir, out hit, 100f, rayMask))
            {
                if (cam != null) { var v = cam.WorldToViewportPoint(hit.Point); pos = new Vector2(v.X, v.Y); }
            }
            else
            {
                hit = default;
                var origin = (weaponObj?.Transform ?? mainCamTransform);
                var fwd = origin.ChildCount > 0 ? origin.GetChild(0).Forward : origin.Forward;
                if (cam != null) { var v = cam.WorldToViewportPoint(origin.Position + fwd * 200f); pos = new Vector2(v.X, v.Y); }
            }
        }
        camCrosshairPos = pos;
        if (_crosshair != null) _crosshair.SetAnchors(pos, pos);
        hitmarkerColor = hitmarkerColor.WithAlpha(0.7f);
        if (_hitmarker != null)
        {
            _hitmarker.SetAnchors(pos, pos);
            _hitmarker.Color = hitmarkerColor;
        }
    }
}
