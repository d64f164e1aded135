namespace Hoskra.Packages;

/// <summary>
/// The weapon package's weapon-switching component on the player: the weapons of the set with one
/// reserve slot each, the current weapon, the grenades and the time of the last throw (shared by
/// the whole set), the switching permission, the magazine count the HUD shows, the crosshair, and
/// the hide-weapon flag that lowers the weapon rig out of view while climbing.
/// Switching tells the weapons through the messages "doRetract" and "doNormal"; a pick-up tells the
/// weapon whose slot it filled through "pickAmmo".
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

    /// <summary>The weapon objects of the set, one reserve slot each, in slot order.</summary>
    public List<SceneObject> weapons = new();
    /// <summary>Index in <see cref="weapons"/> of the weapon in hand.</summary>
    public int currentWeapon;
    /// <summary>Grenades carried by the whole set.</summary>
    public int grenades = 3;
    /// <summary>Level time of the last grenade throw, shared by every weapon of the set.</summary>
    public float lastThrowTime = -10f;
    /// <summary>False blocks switching (a reload is running).</summary>
    public bool canSwitch = true;
    /// <summary>Magazine count of the weapon in hand, as the HUD shows it.</summary>
    public int hudAmmo;
    /// <summary>Shown while the weapon in hand can fire from the hip.</summary>
    public SceneObject? crosshair;

    private readonly List<int> _reserves = new();
    private readonly List<bool> _claimed = new();
    private int _viewHolders;

    private float _drop;
    private System.Numerics.Vector3 _rest;
    private bool _haveRest;

    /// <summary>A raised weapon drives the view's field of view; the sights' zoom stands down meanwhile.</summary>
    public bool ViewHeld => _viewHolders > 0;
    public void HoldView(bool hold) => _viewHolders = Math.Max(0, _viewHolders + (hold ? 1 : -1));

    public int SlotOf(SceneObject weapon) => weapons.IndexOf(weapon);

    /// <summary>Adds a weapon with its reserve and returns its slot (the slot it already has, if listed).</summary>
    public int AddWeapon(SceneObject weapon, int reserve = 0)
    {
        int slot = SlotOf(weapon);
        if (slot >= 0) return slot;
        weapons.Add(weapon);
        SyncSlots();
        _reserves[^1] = Math.Max(0, reserve);
        return weapons.Count - 1;
    }

    /// <summary>
    /// A weapon raised for the first time takes its slot and brings its authored reserve into it;
    /// what pick-ups put there before is kept. Returns the slot.
    /// </summary>
    public int Claim(SceneObject weapon, int authoredReserve)
    {
        int slot = SlotOf(weapon);
        if (slot < 0) slot = AddWeapon(weapon);
        SyncSlots();
        if (!_claimed[slot])
        {
            _claimed[slot] = true;
            _reserves[slot] = Math.Max(0, _reserves[slot] + authoredReserve);
        }
        return slot;
    }

    public int Reserve(int slot) => slot >= 0 && slot < _reserves.Count ? _reserves[slot] : 0;

    /// <summary>Sets a slot's reserve (never below 0).</summary>
    public void SetReserve(int slot, int value)
    {
        SyncSlots();
        if (slot < 0 || slot >= _reserves.Count) return;
        _reserves[slot] = Math.Max(0, value);
    }

    /// <summary>Adds to a slot's reserve (never below 0).</summary>
    public void AddReserve(int slot, int amount) => SetReserve(slot, Reserve(slot) + amount);

    /// <summary>A pick-up's cartridges for the weapon in <paramref name="slot"/>; the weapon hears "pickAmmo".</summary>
    public void GiveAmmo(int slot, int amount)
    {
        if (slot < 0 || slot >= weapons.Count || amount <= 0) return;
        AddReserve(slot, amount);
        var w = weapons[slot];
        if (SceneObject.IsAlive(w)) w.BroadcastMessage("pickAmmo", Reserve(slot));
    }

    public void ShowCrosshair(bool show)
    {
        if (crosshair != null && crosshair.ActiveSelf != show) crosshair.SetActive(show);
    }

    /// <summary>
    /// The package's own switch: refused while switching is blocked; the weapon in hand hears
    /// "doRetract" and goes away, the new one comes out and hears "doNormal".
    /// </summary>
    public bool SwitchTo(int slot)
    {
        if (!canSwitch || slot < 0 || slot >= weapons.Count) return false;
        var old = currentWeapon >= 0 && currentWeapon < weapons.Count ? weapons[currentWeapon] : null;
        var next = weapons[slot];
        if (!SceneObject.IsAlive(next)) return false;
        if (SceneObject.IsAlive(old) && old != next)
        {
            old!.BroadcastMessage("doRetract");
            old.SetActive(false);
        }
        currentWeapon = slot;
        bool wasActive = next.ActiveSelf;
        next.SetActive(true);
        if (wasActive) next.BroadcastMessage("doNormal");
        return true;
    }

    private void SyncSlots()
    {
        while (_reserves.Count < weapons.Count) { _reserves.Add(0); _claimed.Add(false); }
    }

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
