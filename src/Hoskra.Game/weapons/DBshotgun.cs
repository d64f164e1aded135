/*
 * Adds a two-shot gun to the frame loop of Firearm, whose Update calls fire while the trigger is
 * held and reload when the magazine is empty or the button asks. The magazine count picks the
 * barrel, the reload clip and the number of cases ejected. Reloads run as routines between Lock
 * and Unlock, which hold off firing meanwhile.
 */
using System.Collections;

namespace Hoskra.Game;

/// <summary>
/// The double-barrelled shotgun: two barrels fired right then left, loaded shell by shell. From
/// empty it pushes two shells (at half and seven tenths of the reload clip), with one left it
/// pushes one; the spent cases fall out when the breech opens.
/// </summary>
#pragma warning disable CS8981 // the authored scene names the class in lower case
public sealed class DBshotgun : Firearm
{
    public AudioSource? fireAudioSource;
    public AudioClip? reloadSound, reload2Sound;
    public string fireAnim = "fire";
    public float fireAnimSpeed = 1.1f;
    public string reloadAnim = "reload", reload2Anim = "reload2";
    public Transform? muzzleLeft, muzzleRight;
    public Transform? muzzlesmokeleft, muzzlesmokeright;

    /// <summary>
    /// Firearm.Start copies currentammo into clipSize, so the starting load also sets the capacity.
    /// </summary>
    public DBshotgun()
    {
        currentammo = 2;
        clipSize = 2;
    }

    protected override void fire()
    {
        if (myanimation.IsPlaying()) return;
        Kick();
        // Must precede the decrement: MuzzleOfShot reads the shells still loaded, 2 for right, 1
        // for left.
        flashthemuzzle();
        CastShot();
        WeaponMotion.PlayShot(fireAudioSource, fireSound, Random);
        PlayAnim(fireAnim, fireAnimSpeed);
        currentammo -= 1;
        // Does nothing while the fire clip plays; Update asks again each frame while reserve
        // remains.
        if (currentammo <= 0) reload();
    }

    protected override void StartReload()
    {
        // Cases are counted after the delay, as clipSize - currentammo, so it must end before the
        // first Insert.
        RunRoutine(ejectshell(shellejectdelay));
        if (currentammo <= 0)
        {
            RunRoutine(setreload(Length(reloadAnim)));
            WeaponMotion.PlayOn(myAudioSource, reloadSound);
            PlayAnim(reloadAnim);
        }
        else
        {
            RunRoutine(setreload2(Length(reload2Anim)));
            WeaponMotion.PlayOn(myAudioSource, reload2Sound);
            PlayAnim(reload2Anim);
        }
    }

    /// <summary>
    /// The waits add up to T: a 2 s clip pushes at 1 s and 1.4 s, then unlocks at 2 s.
    /// </summary>
    private IEnumerator setreload(float T)
    {
        Lock();
        yield return WaitForSeconds.Of(0.5f * T);
        Insert();
        yield return WaitForSeconds.Of(0.2f * T);
        Insert();
        yield return WaitForSeconds.Of(0.3f * T);
        Unlock();
    }

    private IEnumerator setreload2(float T)
    {
        Lock();
        yield return WaitForSeconds.Of(0.5f * T);
        Insert();
        yield return WaitForSeconds.Of(0.5f * T);
        Unlock();
    }

    private void Insert()
    {
        AmmoMath.ShellInsert(ref currentammo, ref ammo, clipSize);
        // OnEnable reads the reserve back from this slot; unsaved, spent shells would return.
        StoreReserve();
    }

    private IEnumerator ejectshell(float waitTime) => EjectSpentCases(waitTime);

    protected override (Transform? Flash, Transform? Smoke) MuzzleOfShot()
        => currentammo == 1 ? (muzzleLeft, muzzlesmokeleft) : (muzzleRight, muzzlesmokeright);

    protected override void StopFireSources() => fireAudioSource?.Stop();

    protected override void PutAwayEffects()
    {
        WeaponMotion.PutAway(muzzleLeft);
        WeaponMotion.PutAway(muzzleRight);
    }
}
