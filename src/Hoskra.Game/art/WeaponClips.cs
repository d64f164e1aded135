using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The weapons' legacy clips as procedural poses of a part (the model under the weapon object, a
/// pump grip, a fist): each clip is an offset and a turn over its normalised time, back at rest
/// when it ends (the hide clip stays down).
/// </summary>
public static class WeaponClips
{
    public delegate void Curve(float u, out Vector3 offset, out Vector3 euler);

    /// <summary>Adds a clip that poses <paramref name="part"/> from its rest pose along <paramref name="curve"/>.</summary>
    public static AnimationClipState Add(LegacyAnimation player, string name, float length, Transform part, Curve curve)
    {
        var restPos = part.LocalPosition;
        var restRot = part.LocalRotation;
        return player.AddClip(name, length, (root, time, weight) =>
        {
            float u = length > 0f ? Math.Clamp(time / length, 0f, 1f) : 1f;
            curve(u, out var off, out var euler);
            part.LocalPosition = restPos + off * weight;
            part.LocalRotation = restRot * GameMath.Euler(euler * weight);
        });
    }

    private static float Bump(float u) => MathF.Sin(MathF.PI * u);
    private static float Ease(float u) => u * u * (3f - 2f * u);

    public static readonly Curve Ready = (float u, out Vector3 o, out Vector3 e) =>
    {
        float k = 1f - Ease(u);
        o = new Vector3(0, -0.25f * k, -0.05f * k);
        e = new Vector3(35f * k, 0, 10f * k);
    };

    public static readonly Curve Hide = (float u, out Vector3 o, out Vector3 e) =>
    {
        float k = Ease(u);
        o = new Vector3(0, -0.3f * k, -0.05f * k);
        e = new Vector3(40f * k, 0, 10f * k);
    };

    /// <summary>A shot: a sharp jump back and up, settling over the clip.</summary>
    public static Curve Fire(float strength) => (float u, out Vector3 o, out Vector3 e) =>
    {
        float k = MathF.Exp(-6f * u) * (1f - u);
        o = new Vector3(0, 0.01f * k, -0.06f * strength * k);
        e = new Vector3(-14f * strength * k, 0, 0);
    };

    /// <summary>A reload: the gun tips down and rolls in toward the chest, then back up.</summary>
    public static Curve Reload(float depth) => (float u, out Vector3 o, out Vector3 e) =>
    {
        float k = Bump(u);
        k = MathF.Min(1f, k * 1.6f);
        // Brought up and rolled toward the player, so the open breech and the hands at it stay in sight.
        o = new Vector3(-0.07f * k, 0.035f * depth * k, -0.05f * k);
        e = new Vector3(-10f * depth * k, -16f * k, 34f * k);
    };

    /// <summary>The pump's stroke: back and forward along the barrel.</summary>
    public static readonly Curve Pump = (float u, out Vector3 o, out Vector3 e) =>
    {
        o = new Vector3(0, 0, -0.09f * Bump(u));
        e = Vector3.Zero;
    };

    /// <summary>A hatchet chop: raised back, then down through the target line.</summary>
    public static Curve Chop(float side) => (float u, out Vector3 o, out Vector3 e) =>
    {
        float pitch = u < 0.3f ? -45f * Ease(u / 0.3f) : u < 0.55f ? -45f + 135f * Ease((u - 0.3f) / 0.25f) : 90f * (1f - Ease((u - 0.55f) / 0.45f));
        o = new Vector3(-0.08f * side * Bump(u), 0.05f * Bump(u), 0.1f * Bump(u));
        e = new Vector3(pitch, 15f * side * Bump(u), -20f * side * Bump(u));
    };

    /// <summary>A punch or a throw: drawn back, then driven forward, then back to rest.</summary>
    public static Curve Thrust(float reach, float lift) => (float u, out Vector3 o, out Vector3 e) =>
    {
        float z = u < 0.35f ? -0.12f * Ease(u / 0.35f) : u < 0.55f ? -0.12f + (0.12f + reach) * Ease((u - 0.35f) / 0.2f) : reach * (1f - Ease((u - 0.55f) / 0.45f));
        o = new Vector3(0, lift * Bump(u), z);
        e = new Vector3(-20f * lift * 10f * Bump(u), 0, 0);
    };
}
