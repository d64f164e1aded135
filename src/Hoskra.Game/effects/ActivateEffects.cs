namespace Hoskra.Game;

/// <summary>Plays a particle effect and its object's sound while the player is in its trigger volume.</summary>
public sealed class ActivateEffects : Component
{
    public ParticleSystem? particleEffect;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != Tags.player) return;
        particleEffect?.Play();
        GetComponent<AudioSource>()?.Play();
    }

    public override void OnTriggerExit(Collider other)
    {
        particleEffect?.Stop();
        GetComponent<AudioSource>()?.Stop();
    }
}
