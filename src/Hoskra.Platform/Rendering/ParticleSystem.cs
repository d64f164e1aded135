using System.Numerics;

namespace Hoskra.Platform;

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position, Velocity;
    public float Age, Lifetime, Size;
    public Color Color;
}

/// <summary>
/// Simple particles (sparks, bees, glitter, smoke): emitted at a rate or in bursts, moved by their
/// velocity, gravity and a little noise, simulated headless too so tests can count them.
/// </summary>
public sealed class ParticleSystem : Component
{
    public float EmissionRate = 10f;
    public float Lifetime = 1.5f;
    public float StartSpeed = 1f;
    public float StartSize = 0.05f;
    /// <summary>Size at the end of a particle's life, grown to evenly (negative: it keeps its start size). Smoke billows out.</summary>
    public float EndSize = -1f;
    /// <summary>The share of their speed the particles lose each second (a blast's fireball stops short; 0: none).</summary>
    public float Drag;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0);
    public float GravityModifier;
    public float Spread = 1f;
    /// <summary>Random wander added to the velocity each second (bees).</summary>
    public float Noise;
    public int MaxParticles = 256;
    public bool PlayOnAwake = true;
    public bool Looping = true;
    public bool WorldSpace = true;
    /// <summary>How the particles mix with what is behind them; by default bright ones glow (glitter, sparks, embers) and dark ones cover (smoke, bees).</summary>
    public ParticleBlend Blend = ParticleBlend.Auto;
    /// <summary>
    /// Non-zero: the particles draw their random numbers from a source of their own with this
    /// seed, so scenery effects (dust, mist) never shift the game's seeded draws.
    /// </summary>
    public int OwnRandomSeed;
    /// <summary>Particles are born anywhere within this distance of the emitter (0: at it).</summary>
    public float SpawnRadius;
    private GameRandom? _ownRandom;
    private GameRandom Rand => OwnRandomSeed == 0 ? Random : _ownRandom ??= new GameRandom(OwnRandomSeed);

    /// <summary>Whether the particles are drawn adding their light rather than covering.</summary>
    public bool IsAdditive => Blend == ParticleBlend.Additive
        || Blend == ParticleBlend.Auto && 0.3f * StartColor.R + 0.55f * StartColor.G + 0.15f * StartColor.B >= 0.45f;

    private Particle[] _particles = Array.Empty<Particle>();
    private float _emitDebt;
    public int Count { get; private set; }
    public bool IsPlaying { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, Count);

    public override void Awake()
    {
        _particles = new Particle[MaxParticles];
        IsPlaying = PlayOnAwake;
    }

    public override void OnEnable() => Engine.Render.Registry.Add(this);
    public override void OnDisable() => Engine.Render.Registry.Remove(this);

    public void Play() => IsPlaying = true;
    public void Stop(bool clear = false) { IsPlaying = false; if (clear) Count = 0; }

    public void Emit(int n)
    {
        if (_particles.Length != MaxParticles) Array.Resize(ref _particles, MaxParticles);
        var origin = Transform.Position;
        var fwd = Transform.Up;
        for (int i = 0; i < n && Count < _particles.Length; i++)
        {
            var dir = GameMath.Normalized(fwd + Rand.InsideUnitSphere * Spread);
            _particles[Count++] = new Particle
            {
                Position = SpawnRadius > 0 ? origin + Rand.InsideUnitSphere * SpawnRadius : origin,
                Velocity = dir * StartSpeed,
                Lifetime = Lifetime * Rand.Range(0.7f, 1f),
                Size = StartSize,
                Color = StartColor,
            };
        }
    }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (IsPlaying && EmissionRate > 0)
        {
            _emitDebt += EmissionRate * dt;
            int n = (int)_emitDebt;
            if (n > 0) { _emitDebt -= n; Emit(n); }
        }
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        for (int i = 0; i < Count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles[i] = _particles[--Count]; i--; continue; }
            if (Noise > 0) p.Velocity += Rand.InsideUnitSphere * (Noise * dt);
            p.Velocity += g * dt;
            if (Drag > 0) p.Velocity *= MathF.Max(0f, 1f - Drag * dt);
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            if (EndSize >= 0) p.Size = StartSize + (EndSize - StartSize) * t;
        }
    }
}
