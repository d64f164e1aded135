using System.Collections;

namespace Hoskra.Game;

/// <summary>
/// A gun in each hand, fired in turn (first hand's source and clip, then the second's), reloaded
/// by a fresh load for both: from empty with the first reload clip, otherwise with the second.
/// Leaving the sights on the way down: <see cref="doRetract"/> also sets the fields of view back.
/// </summary>
public abstract class PairedFirearm : Firearm
{
    public AudioSource? fireAudioSource1, fireAudioSource2;
    public AudioClip? reload1Sound, reload2Sound;
    public string fireAnim1 = "fire1", fireAnim2 = "fire2";
    public float fireAnimSpeed = 1.1f;
    public string reloadAnim1 = "reload1", reloadAnim2 = "reload2";
    protected bool fireleft;

    protected override void fire()
    {
        if (myanimation.IsPlaying()) return;
        Kick();
        flashthemuzzle();
        CastShot();
        if (!fireleft)
        {
            WeaponMotion.PlayShot(fireAudioSource1, fireSound, Random);
            PlayAnim(fireAnim1, fireAnimSpeed);
            fireleft = true;
        }
        else
        {
            WeaponMotion.PlayShot(fireAudioSource2, fireSound, Random);
            PlayAnim(fireAnim2, fireAnimSpeed);
            fireleft = false;
        }
        currentammo -= 1;
        if (currentammo <= 0) reload();
    }

    protected override void StartReload()
    {
        RunRoutine(EjectSpentCases(shellejectdelay));
        bool empty = currentammo == 0;
        string clip = empty ? reloadAnim1 : reloadAnim2;
        RunRoutine(setreload(Length(clip)));
        WeaponMotion.PlayOn(myAudioSource, empty ? reload1Sound : reload2Sound);
        PlayAnim(clip);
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

    protected override bool CrosshairShown => true;

    protected override void StopFireSources()
    {
        fireAudioSource1?.Stop();
        fireAudioSource2?.Stop();
    }

    public override void doRetract()
    {
        base.doRetract();
        nextField = normalFOV;
        weaponnextfield = weaponnormalFOV;
    }
}
