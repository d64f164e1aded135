namespace Hoskra.Packages;

/// <summary>
/// Base of the framework's pick-ups. The player's use step sends "PickUpItem" with the player's
/// object up the hit object's parents; the pick-up acts on it, plays its sound through the player
/// and goes away when <see cref="removeOnUse"/> is set.
/// </summary>
public abstract class PickUp : Component
{
    /// <summary>Reticle shown while the pick-up is under the use ray; null falls back to the default.</summary>
    public Sprite? pickupReticle;
    public bool removeOnUse = true;
    public AudioClip? pickupSound;

    public void PickUpItem(SceneObject user)
    {
        if (user == null) return;
        Apply(user);
        user.GetComponent<AudioSource>()?.PlayOneShot(pickupSound);
        if (removeOnUse) Engine.Destroy(SceneObject);
    }

    protected abstract void Apply(SceneObject user);
}
