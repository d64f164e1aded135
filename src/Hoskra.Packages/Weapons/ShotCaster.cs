using System.Numerics;

namespace Hoskra.Packages;

/// <summary>
/// The weapon package's shot caster, on an object at the view that looks where the player looks.
/// A shot casts <see cref="projectilecount"/> rays, each along the forward direction offset by the
/// up and right directions scaled by independent draws in [-spread, +spread], up to
/// <see cref="range"/> against <see cref="layerMask"/>. A hit pushes a rigid body with
/// <see cref="force"/> along the ray, sends "Damage" with <see cref="damage"/> to the hit object
/// and each of its parents, and shows the impact effect of the hit object's tag ("flesh" also
/// gets "hitvector", the ray's direction). The melee hit is one short ray with fixed values.
/// </summary>
public sealed class ShotCaster : Component
{
    /// <summary>Tags that choose an impact effect.</summary>
    public static readonly string[] SurfaceTags = { "Untagged", "concrete", "nodecal", "metal", "wood", "water", "glass", "flesh" };
    public const string FleshTag = "flesh";
    public const string NoDecalTag = "nodecal";
    public const string WaterTag = "water";

    public float inaccuracy = 0.02f;
    public float damage = 50f;
    public float range = 100f;
    public float force = 500f;
    public int projectilecount = 1;
    public int layerMask = LayerMask.Everything;

    /// <summary>Impact effect template per surface tag; tags without one use "Untagged"'s.</summary>
    public readonly Dictionary<string, SceneObject> impactEffects = new(StringComparer.Ordinal);
    /// <summary>The melee hit's effect on anything but flesh.</summary>
    public SceneObject? meleeImpact;
    /// <summary>The mark a shot leaves where it struck a still surface (not flesh, water or a "nodecal" one, nor a moving body).</summary>
    public SceneObject? mark;

    public float meleeReach = 3f;
    public float meleeDamage = 50f;
    public float meleeForce = 500f;
    public float meleeSpread = 0.1f;

    /// <summary>Shots cast (each may be several rays), and rays that hit something.</summary>
    public int shotsFired;
    public int raysHit;

    private EffectPools? _pools;

    /// <summary>Casts one shot: <see cref="projectilecount"/> rays with the current values.</summary>
    public void fire()
    {
        shotsFired++;
        int n = Math.Max(1, projectilecount);
        for (int i = 0; i < n; i++) Cast(inaccuracy, range, damage, force, melee: false);
    }

    /// <summary>The melee hit: a short ray with the fixed melee values.</summary>
    public void melee() => Cast(meleeSpread, meleeReach, meleeDamage, meleeForce, melee: true);

    private void Cast(float spread, float reach, float amount, float push, bool melee)
    {
        var t = Transform;
        float u = Random.Range(-spread, spread);
        float r = Random.Range(-spread, spread);
        var dir = GameMath.Normalized(t.Forward + t.Up * u + t.Right * r);
        if (!Engine.Physics.Raycast(t.Position, dir, out var hit, reach, layerMask)) return;
        raysHit++;
        hit.Rigidbody?.AddForceAtPosition(dir * push, hit.Point);
        var target = hit.SceneObject;
        string tag = target.Tag;
        bool flesh = tag == FleshTag;
        // The impact first: "Damage" may destroy what was hit.
        var effect = flesh
            ? impactEffects.GetValueOrDefault(FleshTag)
            : melee ? meleeImpact ?? Surface(tag) : Surface(tag);
        if (effect != null)
        {
            var normal = hit.Normal.LengthSquared() > 1e-6f ? hit.Normal : -dir;
            var facing = GameMath.LookRotation(normal, MathF.Abs(normal.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
            var pools = _pools ??= EffectPools.Of(Engine);
            pools.Spawn(effect, hit.Point + normal * 0.01f, facing);
            if (mark != null && !melee && !flesh && tag != WaterTag && hit.Rigidbody == null)
                pools.Spawn(mark, hit.Point + normal * 0.004f, facing);
        }
        target.SendMessageUpwards("Damage", amount);
        if (flesh) target.SendMessageUpwards("hitvector", dir);
    }

    private SceneObject? Surface(string tag)
    {
        if (tag == NoDecalTag) return null;
        return impactEffects.TryGetValue(tag, out var e) ? e : impactEffects.GetValueOrDefault(SceneObject.Untagged);
    }
}
