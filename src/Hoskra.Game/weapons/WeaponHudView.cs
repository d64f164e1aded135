namespace Hoskra.Game;

/// <summary>
/// The weapon panel of the HUD: the magazine and reserve of the weapon in hand ("-" for the
/// hatchet and with nothing in hand), the grenades, and the weapon's name. Texts change only when
/// the numbers do. The panel goes with the player's view (the end cut-scene).
/// </summary>
public sealed class WeaponHudView : Component
{
    public WeaponSwitcher? set;
    public SpawnManager? cycle;
    /// <summary>The magazine, the "/" between, and the reserve (three texts, so a count changes without building a line).</summary>
    public UIText? ammoText;
    public UIText? ammoSlash;
    public UIText? reserveText;
    public UIText? grenadeText;
    public UIText? weaponText;
    public SceneObject? panel;
    public SceneObject? playerView;

    private int _mag = int.MinValue, _reserve = int.MinValue, _grenades = int.MinValue;
    private SceneObject? _shown;
    private bool _first = true;

    public override void LateUpdate()
    {
        if (panel != null && playerView != null)
        {
            bool show = SceneObject.IsAlive(playerView) && playerView.ActiveInHierarchy;
            if (panel.ActiveSelf != show) panel.SetActive(show);
            if (!show) return;
        }
        if (set == null) return;
        var active = cycle?.ActiveWeapon;
        var firearm = active?.GetComponent<Firearm>();
        int mag = firearm != null ? firearm.currentammo : -1;
        int reserve = firearm != null ? firearm.ammo : -1;
        if (_first || mag != _mag || reserve != _reserve)
        {
            _mag = mag;
            _reserve = reserve;
            if (firearm == null)
            {
                if (ammoText != null) ammoText.Text = "-";
                if (ammoSlash != null) ammoSlash.Text = "";
                if (reserveText != null) reserveText.Text = "";
            }
            else
            {
                ammoText?.SetNumber(mag);
                if (ammoSlash != null) ammoSlash.Text = "/";
                reserveText?.SetNumber(reserve);
            }
        }
        if (_first || set.grenades != _grenades)
        {
            _grenades = set.grenades;
            grenadeText?.SetNumber(_grenades, "Dynamite ");
        }
        if (_first || active != _shown)
        {
            _shown = active;
            if (weaponText != null) weaponText.Text = WeaponsContent.DisplayName(active);
        }
        _first = false;
    }
}
