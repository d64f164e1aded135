namespace Hoskra.Packages;

/// <summary>
/// The framework's camera control: which view is used and the weapon object it holds. This game
/// is first-person only, so the third-person view and its distances are fixed; so are the mouse
/// look's dead-zone aiming, dead-zone looking and sway-leading modes (all off).
/// </summary>
public sealed class CameraControl : Component
{
    /// <summary>The weapon object in the view (the bare hand until weapons arrive).</summary>
    public SceneObject? weaponObj;
    /// <summary>The view camera's object.</summary>
    public Transform? view;

    // Fixed: no third-person view.
    public bool thirdPersonActive => false;
    public float zoomDistance => 0f;
    public float currentDistance => 0f;
    // Fixed: no dead-zone or sway-leading look.
    public bool deadzoneZooming => false;
    public bool deadzoneLooking => false;
    public bool swayLeading => false;
}
