using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>Counts closed windows in the house.</summary>
public sealed class WindowManager : Component
{
    public void OnWindowClose(int i) { }
}
