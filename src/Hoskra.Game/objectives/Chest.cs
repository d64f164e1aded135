namespace Hoskra.Game;

/// <summary>
/// A chest in the forest. The one whose <see cref="id"/> equals <see cref="GameManager.keyindex"/>
/// holds the key and glitters when opened; the others release bees.
/// </summary>
public sealed class Chest : Component
{
    public int id;
    public SceneObject? BeesParticles;
    public SceneObject? KeyParticles;
    /// <summary>The chest's objective marker, destroyed when the chest opens.</summary>
    public SceneObject? Indicator;

    public void Open() => GetComponent<Animator>()?.SetBool("Open", true);
    public void Close() => GetComponent<Animator>()?.SetBool("Open", false);

    public override void Start() => UseActions.Register(Engine, "Chest", Use);

    /// <summary>A tap opens a closed chest (the key's glitter or the bees) for good, or shuts an open one.</summary>
    public static bool Use(FPSPlayer player, SceneObject target, bool fires)
    {
        if (!fires) return true;
        var chest = target.GetComponent<Chest>();
        var anim = target.GetComponent<Animator>();
        bool open = anim != null && anim.GetBool("Open");
        if (open)
        {
            anim!.SetBool("Open", false);
            player.HandIcon?.SetActive(false);
            return true;
        }
        if (chest != null)
        {
            if (chest.Indicator != null) player.Engine.Destroy(chest.Indicator);
            if (chest.id == GameManager.keyindex)
            {
                chest.KeyParticles?.SetActive(true);
                chest.BeesParticles?.SetActive(false);
                chest.KeyParticles?.GetComponent<AudioSource>()?.PlayOneShot(player.KeySound);
            }
            else
            {
                chest.BeesParticles?.SetActive(true);
                chest.BeesParticles?.GetComponent<AudioSource>()?.PlayOneShot(player.BeesSound);
                player.StartRoutine(player.Bees(target));
            }
            player.Log.Log("Here");
        }
        target.GetComponentInChildren<ParticleSystem>()?.Play();
        anim?.SetBool("Open", true);
        var col = target.GetComponent<Collider>();
        if (col != null) col.Enabled = false;
        target.Tag = SceneObject.Untagged;
        player.HandIcon?.SetActive(false);
        return true;
    }
}
