using System.Collections;
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// On the grenade-throwing object: answers "throwstuff" with the throw sound and clip and, after
/// <see cref="ejectdelay"/>, launches a copy of <see cref="projectile"/> from the effect pools forward with a quarter of
/// the force upward. The grenade leaves the set's count when it leaves the hand: a throw cut off
/// before the launch costs nothing.
/// </summary>
#pragma warning disable CS8981 // the authored scene names the class in lower case
public sealed class thrower : Component
{
    public float throwforce = 200f;
    public float ejectdelay = 1f;
    public SceneObject? projectile;
    public AudioClip? throwSound;
    public AudioSource? myAudioSource;
    public string throwAnim = "throw";
    public SceneObject? player;
    private WeaponSwitcher? inventory;
    private LegacyAnimation? myanimation;

    /// <summary>Grenades launched by this thrower.</summary>
    public int Launched { get; private set; }

    public override void Awake() => myanimation = GetComponent<LegacyAnimation>();

    public void throwstuff()
    {
        if (player == null || !SceneObject.IsAlive(player))
            player = Engine.FindObjectOfType<WeaponSwitcher>()?.SceneObject ?? Engine.FindWithTag("Player");
        if (inventory == null && player != null) inventory = player.GetComponent<WeaponSwitcher>();
        if (myanimation != null && myanimation.IsPlaying()) return;
        if (inventory == null || inventory.grenades <= 0) return;
        RunRoutine(throwprojectile(ejectdelay));
        if (myAudioSource != null)
        {
            myAudioSource.Clip = throwSound;
            myAudioSource.Pitch = 0.9f + 0.1f * Random.Value;
            myAudioSource.Play();
        }
        myanimation?.Play(throwAnim);
    }

    private IEnumerator throwprojectile(float waitTime)
    {
        yield return WaitForSeconds.Of(waitTime);
        if (projectile == null || inventory == null || inventory.grenades <= 0) yield break;
        inventory.grenades--;
        Launched++;
        var copy = EffectPools.Of(Engine).Spawn(projectile, Transform.Position, Transform.Rotation);
        var force = new Vector3(0f, 0.25f * throwforce, throwforce);
        if (copy?.GetComponent<ThrownBody>() is { } thrown) thrown.Push(force, new Vector3(7f, 0.5f, 1.5f));
        else copy?.GetComponent<Rigidbody>()?.AddRelativeForce(force);
    }
}
