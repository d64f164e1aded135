using System.Collections;
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// What the five firearms have in common: poses (rest, aim, run, retracted), the two fields of
/// view, the per-frame order of reload, grenade, melee, pose, dry and fire, the reload lock, the
/// side actions, the muzzle flash and the spent shells. Each firearm says how it fires, how it
/// reloads, which muzzle flashes and what it ejects.
/// A firearm put away in the middle of a reload or a side action lets go of every lock it held
/// and hides what it showed; raised again, it comes up with its ready clip.
/// </summary>
public abstract class Firearm : Component
{
    public Vector3 normalposition;
    public Vector3 aimposition;
    public Vector3 retractPos;
    public float aimFOV = 45f;
    public float normalFOV = 65f;
    public float weaponnormalFOV = 32f;
    public float weaponaimFOV = 20f;
    public float speed = 1f;
    public AudioSource? myAudioSource;
    public AudioClip? emptySound, fireSound, readySound;
    public int projectilecount = 1;
    public float inaccuracy = 0.02f;
    public float spreadNormal = 0.08f;
    public float spreadAim = 0.02f;
    public float force = 500f;
    public float damage = 50f;
    public float range = 100f;
    public float recoil = 5f;
    public string readyAnim = "ready", hideAnim = "hide";
    public SceneObject? shell;
    public Transform? shellPos;
    public float shellejectdelay;
    public int ammo = 200;
    public int currentammo = 20;
    public int clipSize = 20;
    public Camera? weaponcamera;
    public Transform? recoilCamera;
    public float runXrotation = 20f;
    public float runYrotation;
    public Vector3 runposition;
    protected float nextField;
    protected float weaponnextfield;
    protected Vector3 wantedrotation;
    protected bool canaim = true;
    protected bool canfire = true;
    protected bool canreload = true;
    protected bool retract;
    protected bool isreloading;
    public Transform? grenadethrower;
    public Transform? rayfirer;
    public Transform? player;
    public Transform? meleeweapon;
    protected ShotCaster? weaponfirer;
    protected playercontroller? playercontrol;
    protected WeaponSwitcher? inventory;
    protected CameraLook? cameracontroller;
    protected LegacyAnimation myanimation = null!;

    private Camera? _mainCamera;
    private int _slot = -1;
    private bool _started;
    private bool _holdsView;

    public bool IsReloading => isreloading;
    public bool CanFire => canfire;
    public bool CanAim => canaim;
    public bool CanReload => canreload;
    public bool Retracted => retract;
    public float NextField => nextField;
    public float WeaponNextField => weaponnextfield;
    /// <summary>This weapon's reserve slot in the set (-1 before its first raise).</summary>
    public int Slot => _slot;

    public override void Awake()
    {
        weaponfirer = rayfirer?.SceneObject.GetComponent<ShotCaster>();
        playercontrol = player?.SceneObject.GetComponent<playercontroller>();
        myanimation = GetComponent<LegacyAnimation>() ?? SceneObject.AddComponent<LegacyAnimation>();
        cameracontroller = recoilCamera?.SceneObject.GetComponent<CameraLook>();
    }

    public override void OnEnable()
    {
        var set = inventory ?? player?.SceneObject.GetComponent<WeaponSwitcher>();
        if (set != null && !_holdsView) { set.HoldView(true); _holdsView = true; }
        if (!_started) return;
        // Back in hand after being put away: the reserve may have grown meanwhile.
        if (inventory != null && _slot >= 0) ammo = inventory.Reserve(_slot);
        onstart();
    }

    public override void Start()
    {
        _started = true;
        clipSize = currentammo;
        nextField = normalFOV;
        weaponnextfield = weaponnormalFOV;
        myanimation.Stop();
        onstart();
    }

    public override void OnDisable()
    {
        var set = inventory ?? player?.SceneObject.GetComponent<WeaponSwitcher>();
        if (set != null && _holdsView) { set.HoldView(false); _holdsView = false; }
        if (isreloading) Unlock();
        retract = false;
        canaim = true;
        canfire = true;
        WeaponMotion.PutAway(meleeweapon);
        WeaponMotion.PutAway(grenadethrower);
        PutOutFlash(now: true);
        PutAwayEffects();
        inventory?.ShowCrosshair(false);
        if (myanimation != null) myanimation.Stop();
    }

    /// <summary>The weapon raised.</summary>
    protected void onstart()
    {
        myAudioSource?.Stop();
        StopFireSources();
        weaponfirer ??= rayfirer?.SceneObject.GetComponent<ShotCaster>();
        HandValues();
        if (inventory == null && player != null)
        {
            inventory = player.SceneObject.GetComponent<WeaponSwitcher>();
            if (inventory != null)
            {
                _slot = inventory.Claim(SceneObject, ammo);
                ammo = inventory.Reserve(_slot);
            }
        }
        inventory?.ShowCrosshair(false);
        myanimation.Stop();
        if (isreloading) { reload(); return; }
        WeaponMotion.PlayOn(myAudioSource, readySound);
        myanimation.Play(readyAnim);
        canaim = canfire = true;
        OnRaised();
    }

    private void HandValues()
    {
        if (weaponfirer == null) return;
        weaponfirer.inaccuracy = inaccuracy;
        weaponfirer.damage = damage;
        weaponfirer.range = range;
        weaponfirer.force = force;
        weaponfirer.projectilecount = projectilecount;
    }

    public override void Update()
    {
        // Paused or in a dialogue: the buttons belong to the panels.
        if (Time.TimeScale <= 0f) return;
        PutOutFlash(now: false);
        float dt = Time.DeltaTime;
        float step = speed * dt;

        if (Input.GetButton("Reload") && currentammo != clipSize && ammo > 0) reload();
        if (weaponfirer != null) weaponfirer.inaccuracy = inaccuracy;
        _mainCamera ??= Camera.FindMain(Engine);
        WeaponMotion.EaseFov(_mainCamera, nextField, weaponcamera, weaponnextfield, dt);
        if (inventory != null) inventory.hudAmmo = currentammo;

        float levelTime = (float)Time.TimeSinceLevelLoad;
        if (Input.GetButton("ThrowGrenade") && !myanimation.IsPlaying() && canfire && WeaponMotion.GrenadeReady(inventory, levelTime))
        {
            inventory!.lastThrowTime = levelTime;
            RunRoutine(setThrowGrenade());
        }
        if (Input.GetButton("Melee") && !myanimation.IsPlaying() && canfire) RunRoutine(setMelee());

        bool running = playercontrol != null && playercontrol.running;
        var t = Transform;
        if (retract)
        {
            canaim = canfire = false;
            t.LocalPosition = GameMath.MoveTowards(t.LocalPosition, retractPos, 2f * step);
            NormalFields();
        }
        else if (running)
        {
            canfire = false;
            t.LocalPosition = GameMath.MoveTowards(t.LocalPosition, runposition, step);
            wantedrotation = new Vector3(runXrotation, runYrotation, 0f);
            NormalFields();
        }
        else
        {
            canfire = true;
            wantedrotation = Vector3.Zero;
            if (AimHeld && canaim && !running)
            {
                inaccuracy = spreadAim;
                t.LocalPosition = GameMath.MoveTowards(t.LocalPosition, aimposition, step);
                nextField = aimFOV;
                weaponnextfield = weaponaimFOV;
                OnPose(aiming: true);
            }
            else
            {
                inaccuracy = spreadNormal;
                t.LocalPosition = GameMath.MoveTowards(t.LocalPosition, normalposition, step);
                NormalFields();
                OnPose(aiming: false);
            }
        }
        t.LocalRotation = WeaponMotion.TurnToward(t.LocalRotation, wantedrotation, 3f * step);

        if (currentammo <= 0)
        {
            if (ammo > 0) reload();
            else
            {
                canfire = canreload = false;
                if (FireHeld && myAudioSource != null && !myAudioSource.IsPlaying) myAudioSource.PlayOneShot(emptySound);
                else canreload = true;
            }
        }

        if (!isreloading && canfire)
        {
            inventory?.ShowCrosshair(CrosshairShown);
            if (FireHeld) fire();
        }
        else inventory?.ShowCrosshair(false);
    }

    private bool FireHeld => Input.GetButton("Fire1") || Input.GetAxisRaw("Fire1") > 0.1f;
    private bool AimHeld => Input.GetButton("Aim") || Input.GetAxisRaw("Aim") > 0.1f;

    private void NormalFields()
    {
        nextField = normalFOV;
        weaponnextfield = weaponnormalFOV;
    }

    /// <summary>The reload, unless an animation plays, reloading is off or one already runs.</summary>
    protected void reload()
    {
        if (myanimation.IsPlaying() || !canreload || isreloading) return;
        StartReload();
    }

    // What each firearm does its own way.
    protected abstract void fire();
    protected abstract void StartReload();
    /// <summary>The flash object and the smoke emitter of the coming shot.</summary>
    protected abstract (Transform? Flash, Transform? Smoke) MuzzleOfShot();
    protected abstract void StopFireSources();
    /// <summary>Flash objects (and anything else a shot shows) put away when the weapon leaves the hand.</summary>
    protected abstract void PutAwayEffects();
    /// <summary>Crosshair while able to fire: by default only until aiming is asked for.</summary>
    protected virtual bool CrosshairShown => weaponnextfield != weaponaimFOV;
    protected virtual void OnRaised() { }
    protected virtual void OnPose(bool aiming) { }

    // Messages from the weapon-switching component.
    public virtual void doRetract() => myanimation.Play(hideAnim);
    public void doNormal() => onstart();
    public void pickAmmo(int inventoryAmmo) => ammo = Math.Max(0, inventoryAmmo);

    // The reload lock.
    protected void Lock()
    {
        if (playercontrol != null) playercontrol.canclimb = false;
        if (inventory != null) inventory.canSwitch = false;
        canaim = false;
        isreloading = true;
    }

    protected void Unlock()
    {
        isreloading = false;
        canaim = true;
        if (inventory != null) inventory.canSwitch = true;
        if (playercontrol != null) playercontrol.canclimb = true;
    }

    /// <summary>The set's slot follows every change of the reserve.</summary>
    protected void StoreReserve() => inventory?.SetReserve(_slot, ammo);

    protected float Length(string clip) => myanimation.LengthOf(clip);

    protected void PlayAnim(string clip, float playbackSpeed = 1f)
    {
        if (myanimation[clip] is { } state) state.Speed = playbackSpeed;
        myanimation.Play(clip);
    }

    /// <summary>Shot steps 2 and 3: the weapon jumps back and the view kicks up.</summary>
    protected void Kick()
    {
        var p = Transform.LocalPosition;
        p.Z += Random.Range(-0.05f, -0.01f);
        Transform.LocalPosition = p;
        cameracontroller?.dorecoil(recoil);
    }

    protected void CastShot() => weaponfirer?.fire();

    /// <summary>
    /// The shot's muzzle: a puff of smoke and the flash with its brief light, which goes out
    /// <see cref="FlashSeconds"/> of game time later (the weapon's own update puts it out, so a
    /// shot starts no routine for it).
    /// </summary>
    protected void flashthemuzzle()
    {
        var (flash, smoke) = MuzzleOfShot();
        smoke?.SceneObject.GetComponent<ParticleSystem>()?.Emit(1);
        if (flash == null) return;
        if (_flash != null && _flash != flash) _flash.SceneObject.SetActive(false);
        flash.LocalEulerAngles = new Vector3(0f, 0f, Random.Range(0f, 360f));
        flash.SceneObject.SetActive(true);
        _flash = flash;
        _flashOutAt = Time.Time + FlashSeconds;
    }

    private const float FlashSeconds = 0.05f;
    private Transform? _flash;
    private double _flashOutAt;

    private void PutOutFlash(bool now)
    {
        if (_flash == null || !now && Time.Time < _flashOutAt - 1e-7) return;
        _flash.SceneObject.SetActive(false);
        _flash = null;
    }

    /// <summary>The spent cases of a break-open gun or a revolver: one per cartridge missing from the magazine.</summary>
    protected IEnumerator EjectSpentCases(float waitTime)
    {
        yield return WaitForSeconds.Of(waitTime);
        SpawnShells(clipSize - currentammo, push: false);
    }

    /// <summary>One case thrown out by the action of a rifle.</summary>
    protected IEnumerator EjectOneCase(float waitTime)
    {
        yield return WaitForSeconds.Of(waitTime);
        SpawnShells(1, push: true);
    }

    private void SpawnShells(int count, bool push)
    {
        if (shell == null || shellPos == null || count <= 0) return;
        var pools = EffectPools.Of(Engine);
        var rotation = shellPos.Rotation;
        for (int i = 0; i < count; i++)
        {
            var copy = pools.Spawn(shell, shellPos.Position, rotation);
            if (copy?.GetComponent<ThrownBody>() is not { } spent) continue;
            // A rifle's action flicks its case up and to the right; a break-open gun lets its cases drop.
            var kick = push ? new Vector3(0.6f + 0.2f * Random.Value, 1.6f + 0.3f * Random.Value, 0f) : new Vector3(0.1f * (i - 0.5f), -0.2f, -0.3f);
            spent.Launch(Vector3.Transform(kick, rotation), push ? new Vector3(10f, 0.4f, 16f) : new Vector3(2f + i, 0f, 1f));
        }
    }

    protected IEnumerator setMelee() => WeaponMotion.SideAction(meleeweapon, "melee", skipIfActive: true,
        _sideBegin ??= () => { retract = true; canfire = false; }, _sideEnd ??= () => { retract = false; canaim = true; canfire = true; });

    protected IEnumerator setThrowGrenade() => WeaponMotion.SideAction(grenadethrower, "throwstuff", skipIfActive: false,
        _sideBegin ??= () => { retract = true; canfire = false; }, _sideEnd ??= () => { retract = false; canaim = true; canfire = true; });

    // Made once: a side action is asked for often, and fresh ones would be garbage each time.
    private Action? _sideBegin, _sideEnd;
}
