namespace Hoskra.Packages;

/// <summary>
/// The framework's input state for the player: the named buttons and axes it reads, as this
/// frame's presses and holds.
/// </summary>
public sealed class FPSInput : Component
{
    public bool useHold => Input.GetButton("Use");
    public bool menuPress => Input.GetButtonDown("Menu");
    public bool pausePress => Input.GetButtonDown("Pause");
    public bool bulletTimePress => Input.GetButtonDown("BulletTime");
    public bool zoomHold => Input.GetButton("Zoom");
    public bool sprintHold => Input.GetButton("Fire2");
    public bool helpPress => Input.GetButtonDown("Help");
    public float moveX => Input.GetAxisRaw("Horizontal");
    public float moveY => Input.GetAxisRaw("Vertical");
}
