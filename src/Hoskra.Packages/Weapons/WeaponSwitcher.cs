namespace Hoskra.Packages;

/// <summary>
/// The weapon package's weapon-switching component on the player. Here: the hide-weapon flag that
/// lowers the weapon rig out of view (while climbing) and raises it again.
/// </summary>
public sealed class WeaponSwitcher : Component
{
    /// <summary>True while the weapons are put away (climbing).</summary>
    public bool hideWeapon;
    /// <summary>The rig lowered while hidden; optional.</summary>
    public Transform? weaponHolder;
    /// <summary>How far the rig drops when hidden, and how fast it moves (units per second).</summary>
    public float hideDrop = 0.6f;
    public float hideSpeed = 3f;

    private float _drop;
    private System.Numerics.Vector3 _rest;
    private bool _haveRest;

    public override void Start()
    {
        if (weaponHolder != null) { _rest = weaponHolder.LocalPosition; _haveRest = true; }
    }

    public override void LateUpdate()
    {
        if (weaponHolder == null || !_haveRest) return;
        float target = hideWeapon ? hideDrop : 0f;
        if (_drop == target) return;
        _drop = GameMath.MoveTowards(_drop, target, hideSpeed * Time.DeltaTime);
        // The walk bob writes the rig's position each frame; the drop is applied on top of it.
        var p = weaponHolder.LocalPosition;
        weaponHolder.LocalPosition = new System.Numerics.Vector3(p.X, _rest.Y - _drop, p.Z);
    }
}
