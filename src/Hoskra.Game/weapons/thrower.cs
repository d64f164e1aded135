using System.Collections;
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// On the grenade-throwing object: answers "throwstuff" with the throw sound and clip and, after
/// <see cref="ejectdelay"/>, launches a copy of <see cref="projectile"/> forward with a quarter of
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
        StartRoutine(throwprojectile(ejectdelay));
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
        yield return new WaitForSeconds(waitTime);
        if (projectile == null || inventory == null || inventory.grenades <= 0) yield break;
        inventory.grenades--;
        Launched++;
        var copy = Engine.Instantiate(projectile, Transform.Position, Transform.Rotation);
        copy.GetComponent<Rigidbody>()?.AddRelativeForce(new Vector3(0f, 0.25f * throwforce, throwforce));
    }
}
