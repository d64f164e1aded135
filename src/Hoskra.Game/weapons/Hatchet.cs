/*
 * Update drives the weapon each unpaused frame: it eases the pose and fields of view, then reads
 * the grenade, melee and fire buttons. The retract flag links the parts: a side action raises it
 * when it begins and lowers it when it ends, and Update derives both the pose and canfire from it.
 * A swing plays a clip and leaves the hit to a delayed routine, which calls the ShotCaster that
 * onstart has set up. Start runs onstart the first time and OnEnable on later enables, while
 * OnDisable clears what a cut-off action would leave behind.
 */
using System.Collections;
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The melee weapon of the set: swings on "Fire1" with a drawn sound and clip, landing its hit
/// 0.3 s into the swing; stays ready while running. Shares the melee blow and the grenade throw
/// of the firearms, which here only hold it retracted. It carries no ammunition and takes none.
/// </summary>
public sealed class Hatchet : Component
{
    public Vector3 normalposition;
    public float speed = 2f;
    public Transform? player;
    public AudioSource? myAudioSource;
    public AudioSource? fireAudioSource;
    public AudioClip[] fireSounds = Array.Empty<AudioClip>();
    public AudioClip? readySound;
    public string[] fireAnims = Array.Empty<string>();
    public float normalFOV = 65f;
    public float weaponnormalFOV = 32f;
    public float inaccuracy = 0.02f;
    public float force = 500f;
    public float damage = 50f;
    public float range = 2f;
    public string readyAnim = "ready", hideAnim = "hide";
    public Vector3 retractPos;
    private bool retract;
    /// <summary>
    /// Recomputed from retract on every unpaused frame, so a value set elsewhere lasts only until
    /// the next Update.
    /// </summary>
    private bool canfire = true;
    public Transform? rayfirer;
    public Transform? grenadethrower;
    public float runXrotation = 20f;
    public float runYrotation;
    public Vector3 runposition;
    public Transform? meleeweapon;
    private Vector3 wantedrotation;
    public Camera? weaponcamera;
    private ShotCaster? weaponfirer;
    private WeaponSwitcher? inventory;
    private playercontroller? playercontrol;
    private LegacyAnimation myanimation = null!;

    private Camera? _mainCamera;
    private bool _started;
    /// <summary>
    /// Pairs each HoldView(true) with a single HoldView(false), however the enable and disable
    /// calls fall.
    /// </summary>
    private bool _holdsView;

    public bool CanFire => canfire;
    public bool Retracted => retract;

    public override void Awake()
    {
        weaponfirer = rayfirer?.SceneObject.GetComponent<ShotCaster>();
        playercontrol = player?.SceneObject.GetComponent<playercontroller>();
        myanimation = GetComponent<LegacyAnimation>() ?? SceneObject.AddComponent<LegacyAnimation>();
    }

    public override void OnEnable()
    {
        // On the first enable onstart has not yet filled inventory, so the set is looked up from
        // the player here.
        var set = inventory ?? player?.SceneObject.GetComponent<WeaponSwitcher>();
        if (set != null && !_holdsView) { set.HoldView(true); _holdsView = true; }
        // Before Start has run this is skipped, otherwise the first enable would run onstart
        // twice.
        if (_started) onstart();
    }

    public override void Start()
    {
        _started = true;
        myanimation.Stop();
        onstart();
    }

    public override void OnDisable()
    {
        var set = inventory ?? player?.SceneObject.GetComponent<WeaponSwitcher>();
        if (set != null && _holdsView) { set.HoldView(false); _holdsView = false; }
        // A side action interrupted here may not reach its end callback, which would leave the
        // weapon retracted when it returns.
        retract = false;
        canfire = true;
        // A melee object left active would make later blows quit at once, since setMelee skips
        // when it is already showing.
        WeaponMotion.PutAway(meleeweapon);
        WeaponMotion.PutAway(grenadethrower);
        if (myanimation != null) myanimation.Stop();
    }

    private void onstart()
    {
        myAudioSource?.Stop();
        fireAudioSource?.Stop();
        retract = false;
        myanimation.Stop();
        weaponfirer ??= rayfirer?.SceneObject.GetComponent<ShotCaster>();
        if (weaponfirer != null)
        {
            // The caster gets this weapon's figures each time onstart runs, so changes to the
            // fields during play wait until then.
            weaponfirer.inaccuracy = inaccuracy;
            weaponfirer.damage = damage;
            weaponfirer.range = range;
            weaponfirer.force = force;
            weaponfirer.projectilecount = 1;
        }
        // No reserve of its own, so it leaves every slot of the set as it is.
        inventory ??= player?.SceneObject.GetComponent<WeaponSwitcher>();
        inventory?.ShowCrosshair(false);
        if (myAudioSource != null)
        {
            myAudioSource.Clip = readySound;
            myAudioSource.Loop = false;
            myAudioSource.Play();
        }
        myanimation.Play(readyAnim);
        canfire = true;
    }

    public override void Update()
    {
        // Paused or in a dialogue: the buttons belong to the panels.
        if (Time.TimeScale <= 0f) return;
        float dt = Time.DeltaTime;
        float step = speed * dt;
        if (inventory != null) inventory.hudAmmo = 0;
        _mainCamera ??= Camera.FindMain(Engine);
        WeaponMotion.EaseFov(_mainCamera, normalFOV, weaponcamera, weaponnormalFOV, dt);

        var t = Transform;
        if (retract)
        {
            canfire = false;
            // Retracting ignores the speed field and moves at 5 units a second; wantedrotation
            // keeps its last value meanwhile.
            t.LocalPosition = GameMath.MoveTowards(t.LocalPosition, retractPos, 5f * dt);
        }
        else
        {
            canfire = true;
            if (playercontrol != null && playercontrol.running)
            {
                t.LocalPosition = GameMath.MoveTowards(t.LocalPosition, runposition, step);
                wantedrotation = new Vector3(runXrotation, runYrotation, 0f);
            }
            else
            {
                wantedrotation = Vector3.Zero;
                t.LocalPosition = GameMath.MoveTowards(t.LocalPosition, normalposition, step);
            }
        }
        // The fraction is of the turn still left: at speed 2 and a frame of 1/60 s, step is 0.033
        // and a tenth of it is covered.
        t.LocalRotation = WeaponMotion.TurnToward(t.LocalRotation, wantedrotation, 3f * step);

        float levelTime = (float)Time.TimeSinceLevelLoad;
        if (Input.GetButton("ThrowGrenade") && !myanimation.IsPlaying() && WeaponMotion.GrenadeReady(inventory, levelTime))
        {
            // GrenadeReady is false for a null set, so inventory exists here. The time is stored
            // on the set, so a throw at 10 s blocks the next until after 11 s, even from another
            // weapon.
            inventory!.lastThrowTime = levelTime;
            RunRoutine(setThrowGrenade());
        }
        if (Input.GetButton("Melee") && !myanimation.IsPlaying()) RunRoutine(setMelee());
        if (canfire && (Input.GetButton("Fire1") || Input.GetAxisRaw("Fire1") > 0.1f)) fire();
    }

    private void fire()
    {
        // The playing clip sets the pace: a held button swings again only once the swing, ready or
        // hide clip has ended.
        if (myanimation.IsPlaying()) return;
        if (fireAudioSource != null && fireSounds.Length > 0)
        {
            fireAudioSource.Clip = fireSounds[Random.Range(0, fireSounds.Length)];
            fireAudioSource.Pitch = 0.98f + 0.1f * Random.Value;
            fireAudioSource.Play();
        }
        // Play without a name uses the default clip, so the draw is stored there first; with an
        // empty list the present default plays.
        if (fireAnims.Length > 0) myanimation.DefaultClip = fireAnims[Random.Range(0, fireAnims.Length)];
        myanimation.Play();
        RunRoutine(firedelayed(0.3f));
    }

    private IEnumerator firedelayed(float waitTime)
    {
        yield return WaitForSeconds.Of(waitTime);
        weaponfirer?.melee();
    }

    /// <summary>
    /// Only plays the clip; retract stays as it was, so the pose easing in Update is unaffected.
    /// </summary>
    public void doRetract() => myanimation.Play(hideAnim);

    public void doNormal()
    {
        retract = false;
        onstart();
    }

    /// <summary>
    /// Held buttons ask again and again, so a blow already showing is skipped; the throw needs no
    /// such check because its time gate spaces it.
    /// </summary>
    private IEnumerator setMelee() => WeaponMotion.SideAction(meleeweapon, "melee", skipIfActive: true,
        _sideBegin ??= () => retract = true, _sideEnd ??= () => retract = false);

    private IEnumerator setThrowGrenade() => WeaponMotion.SideAction(grenadethrower, "throwstuff", skipIfActive: false,
        _sideBegin ??= () => retract = true, _sideEnd ??= () => retract = false);

    // Made once: a side action is asked for often, and fresh ones would be garbage each time.
    private Action? _sideBegin, _sideEnd;
}
