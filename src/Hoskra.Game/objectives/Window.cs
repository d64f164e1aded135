using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>A window of the house. The use step closes it and reports here.</summary>
public sealed class Window : Component
{
    public int WindowId;
    public WindowManager? WindowManager;
    /// <summary>The window's objective marker, destroyed when the window is closed.</summary>
    public SceneObject? Indicator;

    public void OnWindowClose() { }
}
