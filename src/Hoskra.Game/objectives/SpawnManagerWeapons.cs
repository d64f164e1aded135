using System.Globalization;

namespace Hoskra.Game;

/// <summary>
/// The weapon cycle: the HUD's weapon button, the wheel and the number keys show one entry of
/// <see cref="Weapons"/> at a time and keep its index under "WeaponLoaded"; closing all puts every
/// entry away; the weapons button switches the flashlight off.
/// </summary>
public sealed partial class SpawnManager
{
    /// <summary>Zombies that died the rag-doll way in this scene.</summary>
    public int ZombiesKilled { get; private set; }

    /// <summary>Shows the next entry; after the last comes the first again.</summary>
    public void OnWeaponsChangeButton()
    {
        int i = StoredWeaponIndex();
        Log.Log(IndexText(i));
        if (!ValidEntry(i)) { FallBackToFirst(i); return; }
        if (i + 1 < Weapons.Length) ShowWeapon(i, i + 1);
        else if (Weapons[0] != null) ShowWeapon(Weapons.Length - 1, 0);
        else ShowWeapon(-1, i);
    }

    /// <summary>Shows the entry before the stored one; before the first comes the last.</summary>
    public void OnWeaponsPreviousButton()
    {
        int i = StoredWeaponIndex();
        if (!ValidEntry(i)) { FallBackToFirst(i); return; }
        int prev = i > 0 ? i - 1 : Weapons.Length - 1;
        if (!ValidEntry(prev)) return;
        ShowWeapon(i, prev);
    }

    /// <summary>Shows entry <paramref name="index"/> (a number key); an index with no entry changes nothing.</summary>
    public void OnWeaponSelect(int index)
    {
        if (!ValidEntry(index))
        {
            Log.LogWarning("no weapon in slot " + index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        int i = StoredWeaponIndex();
        if (!ValidEntry(i)) { FallBackToFirst(i); i = 0; }
        ShowWeapon(i, index);
    }

    /// <summary>Puts every entry away; the stored index stays, so the next press shows the entry after it.</summary>
    public void OnAllWeaponsClose()
    {
        foreach (var w in Weapons)
        {
            Log.Log("Here");
            if (w != null) w.SetActive(false);
        }
    }

    public void OnWeaponsButton()
    {
        if (FlashLight != null) FlashLight.SetActive(false);
    }

    /// <summary>The flashlight key: on and off.</summary>
    public void ToggleFlashLight()
    {
        if (FlashLight != null) FlashLight.SetActive(!FlashLight.ActiveSelf);
    }

    /// <summary>The entry in hand, or null when all are put away.</summary>
    public SceneObject? ActiveWeapon
    {
        get
        {
            foreach (var w in Weapons) if (w != null && w.ActiveSelf) return w;
            return null;
        }
    }

    // The index's line in the log, written at each press: texts made once, so a press leaves no garbage.
    private static readonly string[] IndexTexts = Enumerable.Range(0, 16).Select(k => k.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string IndexText(int i) => (uint)i < (uint)IndexTexts.Length ? IndexTexts[i] : i.ToString(CultureInfo.InvariantCulture);

    private int StoredWeaponIndex() => Engine.Store.GetInt(PrefKeys.WeaponLoaded, 0);

    private bool ValidEntry(int i) => i >= 0 && i < Weapons.Length && Weapons[i] != null;

    /// <summary>A stored index with no entry behind it (an older scene, a hand-edited store): the first weapon.</summary>
    private void FallBackToFirst(int stored)
    {
        Log.LogWarning("stored weapon index " + stored.ToString(CultureInfo.InvariantCulture) + " has no weapon; showing the first");
        if (!ValidEntry(0)) return;
        for (int k = 1; k < Weapons.Length; k++) if (Weapons[k] != null) Weapons[k].SetActive(false);
        ShowWeapon(-1, 0);
    }

    /// <summary>The one path of every handler: put away <paramref name="from"/>, show <paramref name="to"/>, store it.</summary>
    private void ShowWeapon(int from, int to)
    {
        if (from != to && ValidEntry(from)) Weapons[from].SetActive(false);
        if (ValidEntry(to))
        {
            Weapons[to].SetActive(true);
            var set = GetComponent<WeaponSwitcher>();
            if (set != null) { int slot = set.SlotOf(Weapons[to]); if (slot >= 0) set.currentWeapon = slot; }
        }
        Engine.Store.SetInt(PrefKeys.WeaponLoaded, to);
    }
}
