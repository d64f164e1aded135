using Hoskra.Platform;

namespace Hoskra.Desktop;

/// <summary>Draws the active scene from its rendering camera into the window.</summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly Engine _engine;
    public SceneRenderer(Engine engine) => _engine = engine;
    /// <summary>Draws the 3D scene (call between BeginDrawing and EndDrawing).</summary>
    public void Draw() { }
    public void Dispose() { }
}
