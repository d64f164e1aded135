namespace Hoskra.Packages;

/// <summary>
/// The framework's sights: the zoom mode, and the view's field of view eased towards the zoomed
/// one while <see cref="zoomed"/> is set. Reloading stays false until weapons that reload arrive.
/// </summary>
public sealed class Sights : Component
{
    public ZoomMode zoomMode = ZoomMode.Both;
    /// <summary>Set by the player component each frame.</summary>
    public bool zoomed;
    /// <summary>Fixed false: the bare hand does not reload.</summary>
    public bool reloading;
    public Camera? view;
    public float normalFov = 60f;
    public float zoomFov = 38f;
    /// <summary>Degrees of field of view per second of unscaled time.</summary>
    public float fovSpeed = 140f;

    private WeaponSwitcher? _weapons;

    /// <summary>A weapon in hand drives the field of view (its own sights); the zoom stands down.</summary>
    public bool HeldByWeapon => _weapons != null && _weapons.ViewHeld;

    public override void Start()
    {
        if (view != null) normalFov = view.FieldOfView;
        _weapons = GetComponent<WeaponSwitcher>();
    }

    public override void LateUpdate()
    {
        if (view == null || HeldByWeapon) return;
        float target = zoomed ? zoomFov : normalFov;
        if (view.FieldOfView != target)
            view.FieldOfView = GameMath.MoveTowards(view.FieldOfView, target, fovSpeed * Time.UnscaledDeltaTime);
    }
}
