using System.Collections;

namespace Hoskra.Packages;

/// <summary>
/// The weapon package's melee swing, on the melee object a weapon shows for its blow. Answers
/// "melee": a swing sound, the object's default clip, and <see cref="hitDelay"/> seconds later
/// the shot caster's short melee hit.
/// </summary>
public sealed class MeleeSwing : Component
{
    public ShotCaster? caster;
    public AudioSource? audioSource;
    public AudioClip? swingSound;
    public float hitDelay = 0.25f;

    public IEnumerator melee()
    {
        if (audioSource != null && swingSound != null)
        {
            audioSource.Pitch = 0.95f + 0.1f * Random.Value;
            audioSource.PlayOneShot(swingSound);
        }
        GetComponent<LegacyAnimation>()?.Play();
        yield return WaitForSeconds.Of(hitDelay);
        caster?.melee();
    }
}
