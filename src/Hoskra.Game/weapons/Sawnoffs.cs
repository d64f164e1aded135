namespace Hoskra.Game;

/// <summary>
/// A pair of sawn-off shotguns, four barrels in all, fired right 1, left 1, right 2, left 2 by
/// the cartridges left; any other count flashes left 2.
/// </summary>
public sealed class Sawnoffs : PairedFirearm
{
    public Transform? muzzleLeft1, muzzleLeft2, muzzleRight1, muzzleRight2;
    public Transform? muzzlesmokeleft1, muzzlesmokeleft2, muzzlesmokeright1, muzzlesmokeright2;

    protected override (Transform? Flash, Transform? Smoke) MuzzleOfShot() => currentammo switch
    {
        4 => (muzzleRight1, muzzlesmokeright1),
        3 => (muzzleLeft1, muzzlesmokeleft1),
        2 => (muzzleRight2, muzzlesmokeright2),
        _ => (muzzleLeft2, muzzlesmokeleft2),
    };

    protected override void PutAwayEffects()
    {
        WeaponMotion.PutAway(muzzleLeft1);
        WeaponMotion.PutAway(muzzleLeft2);
        WeaponMotion.PutAway(muzzleRight1);
        WeaponMotion.PutAway(muzzleRight2);
    }
}
