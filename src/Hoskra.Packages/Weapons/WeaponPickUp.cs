namespace Hoskra.Packages;

/// <summary>A weapon lying in the world: gives weapon <see cref="weaponNumber"/> of the weapon set.</summary>
public sealed class WeaponPickUp : PickUp
{
    public int weaponNumber;
    protected override void Apply(SceneObject user)
    {
        var set = user.GetComponentInChildren<WeaponSet>(true) ?? Engine.FindObjectOfType<WeaponSet>();
        set?.carried.Add(weaponNumber);
    }
}
