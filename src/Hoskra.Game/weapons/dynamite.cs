using System.Collections;
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// A thrown stick of dynamite: blows up when its fuse ends, or earlier once hits ("Damage") have
/// used up its hit points; the blast object appears one unit above it. It blows up once.
/// </summary>
#pragma warning disable CS8981 // the authored scene names the class in lower case
public sealed class dynamite : Component
{
    public Transform? explosion;
    public float waitTime = 2f;
    public float hitpoints = 50f;

    private bool _exploded;

    public bool Exploded => _exploded;

    public override void Start() => StartRoutine(waitanddestroy());

    private IEnumerator waitanddestroy()
    {
        yield return new WaitForSeconds(waitTime);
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
            Engine.Instantiate(explosion.SceneObject, Transform.Position + Vector3.UnitY, Transform.Rotation);
        Engine.Destroy(SceneObject);
    }
}
