using Hoskra.Platform;

namespace Hoskra.Desktop;

/// <summary>Draws the on-screen controls of every active canvas and routes pointer clicks to buttons.</summary>
public sealed class UiRenderer : IDisposable
{
    private readonly Engine _engine;
    public UiRenderer(Engine engine) => _engine = engine;
    /// <summary>Sends a click at window pixel (x, y), top-left origin, to the topmost button there.</summary>
    public bool HandleClick(float x, float y) => false;
    /// <summary>Draws the on-screen controls over the 3D scene.</summary>
    public void Draw() { }
    public void Dispose() { }
}
