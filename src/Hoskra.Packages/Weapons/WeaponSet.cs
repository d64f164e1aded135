namespace Hoskra.Packages;

/// <summary>
/// The framework's weapon set: the ordered weapons the player can carry, which are carried, the
/// current one and whether a switch is under way. Until firearms arrive it holds the bare hand.
/// </summary>
public sealed class WeaponSet : Component
{
    public List<WeaponState> weaponOrder = new();
    public WeaponState? currentWeapon;
    public int maxWeapons = 4;
    /// <summary>Switching weapons (no switching without firearms).</summary>
    public bool switching;
    public readonly HashSet<int> carried = new();

    public int CarriedCount
    {
        get
        {
            int n = 0;
            foreach (var w in weaponOrder) if (w.addsToTotalWeaps && carried.Contains(w.weaponNumber)) n++;
            return n;
        }
    }

    public WeaponState? Find(int weaponNumber)
    {
        foreach (var w in weaponOrder) if (w.weaponNumber == weaponNumber) return w;
        return null;
    }

    public bool HasWeapon(int weaponNumber) => carried.Contains(weaponNumber);
}
