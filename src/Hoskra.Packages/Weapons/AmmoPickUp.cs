namespace Hoskra.Packages;

/// <summary>Ammunition for weapon <see cref="weaponNumber"/>; kept for the weapons to come.</summary>
public sealed class AmmoPickUp : PickUp
{
    public int weaponNumber;
    public int amount = 6;
    protected override void Apply(SceneObject user) { }
}
