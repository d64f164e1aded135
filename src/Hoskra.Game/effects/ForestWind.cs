using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The night's wind: a breeze that never quite dies, with gusts that build over a few seconds and
/// ease off, blowing from a way that veers slowly. It bends the trees and the undergrowth (through
/// the render settings) and the wind's sound follows the same strength, so a gust is seen and heard
/// together. It runs on game time: a paused game stills the trees. The strength is a fixed function
/// of that time, so every run of a seed sees the same gusts.
/// </summary>
public sealed class ForestWind : Component
{
    /// <summary>The breeze between gusts (0 calm, 1 a stiff breeze).</summary>
    public float Breeze = 0.35f;
    /// <summary>What the strongest gusts add to the breeze.</summary>
    public float Gusts = 0.65f;
    /// <summary>The way the wind comes from at the start, in degrees of yaw, and how far it veers either side.</summary>
    public float Heading = 60f;
    public float Veer = 25f;

    private float _time;

    /// <summary>Seconds the wind has blown.</summary>
    public float Clock => _time;
    /// <summary>The strength now, from <see cref="Breeze"/> to <see cref="Breeze"/> + <see cref="Gusts"/>.</summary>
    public float Strength { get; private set; }
    /// <summary>The strength as a share of the strongest gust (0 to 1), for the sound.</summary>
    public float Gustiness => Gusts > 0f ? Math.Clamp((Strength - Breeze) / Gusts, 0f, 1f) : 0f;
    /// <summary>The way the wind blows on the ground (unit x, z).</summary>
    public Vector2 Direction { get; private set; } = Vector2.UnitX;

    /// <summary>Gust share (0 to 1) at <paramref name="t"/> seconds: two slow swells that now and then line up into a gust.</summary>
    public static float GustAt(float t)
    {
        float slow = 0.5f + 0.5f * MathF.Sin(t * 0.19f) * MathF.Sin(t * 0.071f + 1.3f);
        float quick = 0.5f + 0.5f * MathF.Sin(t * 0.83f + 2f * MathF.Sin(t * 0.31f));
        float g = slow * (0.7f + 0.3f * quick);
        // Smoothstep, so gusts come on and ease off rather than rock steadily.
        return g * g * (3f - 2f * g);
    }

    public override void Awake() => Apply();

    public override void Update()
    {
        if (float.IsFinite(Time.DeltaTime) && Time.DeltaTime > 0f) _time += Time.DeltaTime;
        Apply();
    }

    public override void OnDisable()
    {
        Engine.Render.WindStrength = 0f;
    }

    private void Apply()
    {
        Strength = MathF.Max(0f, Breeze + Gusts * GustAt(_time));
        float yaw = (Heading + Veer * MathF.Sin(_time * 0.013f)) * GameMath.Deg2Rad;
        Direction = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var r = Engine.Render;
        r.WindStrength = Strength;
        r.WindDirection = Direction;
        r.WindTime = _time;
    }
}
