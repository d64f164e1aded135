using System.Collections;

namespace Hoskra.Game;

/// <summary>
/// The long single-shot rifle: its visible cartridge goes at each shot and comes back halfway
/// through the reload clip; one case flies out per shot. Its kick is light in the sights (1) and
/// heavy from the hip (5), and it shows the crosshair as soon as it is raised.
/// </summary>
#pragma warning disable CS8981 // the authored scene names the class in lower case
public sealed class sharpsShooter : Firearm
{
    public AudioSource? fireAudioSource;
    public AudioClip? reloadSound;
    public string fireAnim = "fire";
    public float fireAnimSpeed = 1.1f;
    public string reloadAnim = "reload";
    public SceneObject? bullet;
    public Transform? muzzle, muzzlesmoke;

    public sharpsShooter()
    {
        // Set by the pose every frame.
        recoil = 0f;
    }

    protected override void fire()
    {
        if (myanimation.IsPlaying()) return;
        Kick();
        flashthemuzzle();
        CastShot();
        WeaponMotion.PlayShot(fireAudioSource, fireSound, Random);
        PlayAnim(fireAnim, fireAnimSpeed);
        currentammo -= 1;
        RunRoutine(ejectshell(shellejectdelay));
        RunRoutine(deactivatebullet());
        if (currentammo <= 0) reload();
    }

    protected override void StartReload()
    {
        RunRoutine(setreload(Length(reloadAnim)));
        WeaponMotion.PlayOn(myAudioSource, reloadSound);
        PlayAnim(reloadAnim);
    }

    private IEnumerator setreload(float T)
    {
        Lock();
        yield return WaitForSeconds.Of(0.5f * T);
        AmmoMath.SwapMagazine(ref currentammo, ref ammo, clipSize);
        StoreReserve();
        yield return WaitForSeconds.Of(0.5f * T);
        Unlock();
    }

    private IEnumerator deactivatebullet()
    {
        bullet?.SetActive(false);
        yield return WaitForSeconds.Of(0.5f * Length(reloadAnim));
        bullet?.SetActive(true);
    }

    private IEnumerator ejectshell(float waitTime) => EjectOneCase(waitTime);

    protected override void OnRaised() => inventory?.ShowCrosshair(true);

    protected override void OnPose(bool aiming) => recoil = aiming ? 1f : 5f;

    protected override (Transform? Flash, Transform? Smoke) MuzzleOfShot() => (muzzle, muzzlesmoke);

    protected override void StopFireSources() => fireAudioSource?.Stop();

    protected override void PutAwayEffects()
    {
        WeaponMotion.PutAway(muzzle);
        // A cartridge hidden by a cut-off shot comes back when the magazine holds one.
        if (bullet != null && SceneObject.IsAlive(bullet)) bullet.SetActive(currentammo > 0);
    }
}
