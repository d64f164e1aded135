namespace Hoskra.Desktop;

/// <summary>What the last frame drew; the host reads it for the debug overlay and the bench.</summary>
public sealed class RenderStats
{
    public int Triangles { get; internal set; }
    public int DrawCalls { get; internal set; }
    /// <summary>Renderers (and instanced copies) that passed culling.</summary>
    public int VisibleRenderers { get; internal set; }
    /// <summary>Renderers considered this frame (static ones count once each).</summary>
    public int TotalRenderers { get; internal set; }
    public int Particles { get; internal set; }
    /// <summary>Triangles drawn into the torch's shadow map (their draw calls count in <see cref="DrawCalls"/>).</summary>
    public int ShadowTriangles { get; internal set; }

    internal void Reset() { Triangles = 0; DrawCalls = 0; VisibleRenderers = 0; TotalRenderers = 0; Particles = 0; ShadowTriangles = 0; }
}
