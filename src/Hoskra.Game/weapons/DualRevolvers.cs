namespace Hoskra.Game;

/// <summary>A revolver in each hand, fired in turn: the flash is the hand whose turn it is.</summary>
public sealed class DualRevolvers : PairedFirearm
{
    public Transform? muzzleLeft, muzzleRight;
    public Transform? muzzlesmokeleft, muzzlesmokeright;

    protected override (Transform? Flash, Transform? Smoke) MuzzleOfShot()
        => fireleft ? (muzzleRight, muzzlesmokeright) : (muzzleLeft, muzzlesmokeleft);

    protected override void PutAwayEffects()
    {
        WeaponMotion.PutAway(muzzleLeft);
        WeaponMotion.PutAway(muzzleRight);
    }
}
