namespace Hoskra.Packages;

/// <summary>Cartridges for the weapon in slot <see cref="weaponNumber"/> of the player's weapon set.</summary>
public sealed class AmmoPickUp : PickUp
{
    public int weaponNumber;
    public int amount = 6;
    protected override void Apply(SceneObject user)
    {
        var set = user.GetComponentInChildren<WeaponSwitcher>(true) ?? Engine.FindObjectOfType<WeaponSwitcher>();
        set?.GiveAmmo(weaponNumber, amount);
    }
}
