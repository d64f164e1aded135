namespace Hoskra.Game;

/// <summary>Breath in the cold: a pale puff from the mouth every few strides while the player runs.</summary>
public sealed class ColdBreath : Component
{
    public playercontroller controller = null!;
    public ParticleSystem puffs = null!;
    /// <summary>Seconds between breaths while running.</summary>
    public float interval = 0.85f;
    public int particlesPerPuff = 5;

    private float _next;

    public override void Update()
    {
        if (controller == null || puffs == null) return;
        bool running = controller.running && controller.localvelocity.LengthSquared() > 4f;
        if (!running || Time.TimeF < _next) return;
        _next = Time.TimeF + interval;
        puffs.Emit(particlesPerPuff);
    }
}
