namespace Hoskra.Game;

/// <summary>
/// Keys of the weapon set: "NextWeapon" and "PreviousWeapon" (the pad's D-pad right and left) and
/// the wheel step through the cycle both ways, the number keys pick an entry, "Flashlight"
/// switches the torch. All go through the cycle's own handlers, like the HUD's weapon button.
/// Nothing while time stands still.
/// </summary>
public sealed class WeaponKeys : Component
{
    public SpawnManager? cycle;

    private static readonly Key[] Numbers = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9 };

    public override void Update()
    {
        var c = cycle;
        if (c == null || Time.TimeScale <= 0f) return;
        if (Input.GetButtonDown("Flashlight")) c.ToggleFlashLight();
        if (Input.GetButtonDown("NextWeapon")) { c.OnWeaponsChangeButton(); return; }
        if (Input.GetButtonDown("PreviousWeapon")) { c.OnWeaponsPreviousButton(); return; }
        float wheel = Input.Enabled ? Input.Source.MouseWheel : 0f;
        if (wheel > 0.01f) { c.OnWeaponsPreviousButton(); return; }
        if (wheel < -0.01f) { c.OnWeaponsChangeButton(); return; }
        for (int k = 0; k < Numbers.Length && k < c.Weapons.Length; k++)
            if (Input.GetKeyDown(Numbers[k])) { c.OnWeaponSelect(k); return; }
    }
}
