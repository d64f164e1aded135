using System.Collections;
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// A thrown stick of dynamite: blows up when its fuse ends, or earlier once hits ("Damage") have
/// used up its hit points; the blast object appears one unit above it. It blows up once each time
/// it is thrown: a stick from the pools comes out again with a new fuse and its hit points.
/// </summary>
#pragma warning disable CS8981 // the authored scene names the class in lower case
public sealed class dynamite : Component
{
    public Transform? explosion;
    public float waitTime = 2f;
    public float hitpoints = 50f;

    private float _authoredHitpoints = float.NaN;
    private bool _exploded;

    public bool Exploded => _exploded;

    public override void OnEnable()
    {
        if (float.IsNaN(_authoredHitpoints)) _authoredHitpoints = hitpoints;
        hitpoints = _authoredHitpoints;
        _exploded = false;
        RunRoutine(waitanddestroy());
    }

    private IEnumerator waitanddestroy()
    {
        yield return WaitForSeconds.Of(waitTime);
        explode();
    }

    public override void Update()
    {
        if (hitpoints <= 0f) explode();
    }

    public void Damage(float damage)
    {
        if (float.IsFinite(damage)) hitpoints -= damage;
    }

    public void explode()
    {
        if (_exploded) return;
        _exploded = true;
        if (explosion != null)
            EffectPools.Of(Engine).Spawn(explosion.SceneObject, Transform.Position + Vector3.UnitY, Transform.Rotation);
        PooledEffect.PutAway(SceneObject);
    }
}
