using System.Collections;

namespace Hoskra.Game;

/// <summary>
/// The pump rifle: a pump stroke after each shot but the last, loaded one cartridge at a time.
/// From empty the last push closes the action with its own clip and throws out the case of the
/// cartridge fired last.
/// </summary>
#pragma warning disable CS8981 // the authored scene names the class in lower case
public sealed class longRifle : Firearm
{
    public AudioSource? fireAudioSource;
    public AudioClip? pumpSound, reloadonceSound, reloadlastSound, reloadlast2Sound;
    public string fireAnim = "fire", toreloadAnim = "toreload", reloadonceAnim = "reloadonce";
    public string reloadlastAnim = "reloadlast", reloadlast2Anim = "reloadlast2", pumpAnim = "pump";
    public Transform? muzzle, muzzlesmoke;

    // The shot-and-pump routine is running: there is no clip playing for a moment between the two.
    private bool _cycling;

    protected override void fire()
    {
        if (myanimation.IsPlaying() || _cycling) return;
        Kick();
        RunRoutine(setfire());
        if (currentammo <= 0) reload();
    }

    private IEnumerator setfire()
    {
        _cycling = true;
        int before = currentammo;
        flashthemuzzle();
        CastShot();
        WeaponMotion.PlayShot(fireAudioSource, fireSound, Random);
        myanimation.Play(fireAnim);
        currentammo -= 1;
        yield return WaitForSeconds.Of(Length(fireAnim));
        if (before >= 2)
        {
            WeaponMotion.PlayOn(myAudioSource, pumpSound);
            myanimation.Play(pumpAnim);
            RunRoutine(ejectshell(shellejectdelay));
            yield return WaitForSeconds.Of(Length(pumpAnim));
        }
        _cycling = false;
    }

    protected override void StartReload()
    {
        if (currentammo <= 0) RunRoutine(setreload2());
        else RunRoutine(setreload());
    }

    /// <summary>Topping up a magazine that still holds cartridges.</summary>
    private IEnumerator setreload()
    {
        Lock();
        myanimation.Play(toreloadAnim);
        yield return WaitForSeconds.Of(Length(toreloadAnim));
        while (true)
        {
            if (currentammo == clipSize || ammo <= 0)
            {
                WeaponMotion.PlayOn(myAudioSource, reloadlastSound);
                myanimation.Play(reloadlastAnim);
                yield return WaitForSeconds.Of(Length(reloadlastAnim));
                Unlock();
                yield break;
            }
            yield return PushOne();
        }
    }

    /// <summary>From empty: the last push closes the action and throws out the old case.</summary>
    private IEnumerator setreload2()
    {
        Lock();
        myanimation.Play(toreloadAnim);
        yield return WaitForSeconds.Of(Length(toreloadAnim));
        while (true)
        {
            if (currentammo == clipSize - 1 || ammo <= 0)
            {
                float L2 = Length(reloadlast2Anim);
                WeaponMotion.PlayOn(myAudioSource, reloadlast2Sound);
                myanimation.CrossFade(reloadlast2Anim);
                RunRoutine(ejectshell(shellejectdelay + 0.85f));
                yield return WaitForSeconds.Of(0.4f * L2);
                Push();
                yield return WaitForSeconds.Of(0.6f * L2);
                Unlock();
                yield break;
            }
            yield return PushOne();
        }
    }

    private IEnumerator PushOne()
    {
        float L = Length(reloadonceAnim);
        myanimation.Play(reloadonceAnim);
        WeaponMotion.PlayOn(myAudioSource, reloadonceSound);
        yield return WaitForSeconds.Of(0.4f * L);
        Push();
        yield return WaitForSeconds.Of(0.6f * L);
    }

    private void Push()
    {
        AmmoMath.SingleCartridge(ref currentammo, ref ammo, clipSize);
        StoreReserve();
    }

    private IEnumerator ejectshell(float waitTime) => EjectOneCase(waitTime);

    protected override (Transform? Flash, Transform? Smoke) MuzzleOfShot() => (muzzle, muzzlesmoke);

    protected override void StopFireSources() => fireAudioSource?.Stop();

    public override void OnDisable()
    {
        _cycling = false;
        base.OnDisable();
    }

    protected override void PutAwayEffects() => WeaponMotion.PutAway(muzzle);
}
