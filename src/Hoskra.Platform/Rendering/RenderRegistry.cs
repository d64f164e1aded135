namespace Hoskra.Platform;

/// <summary>
/// What is there to draw: the enabled mesh renderers, particle systems and canvases, kept by the
/// components themselves as they are enabled and disabled, so the desktop program never has to
/// walk the scene tree (which allocates) to find them.
/// </summary>
public sealed class RenderRegistry
{
    /// <summary>Enabled mesh renderers, in no particular order.</summary>
    public List<MeshRenderer> Renderers { get; } = new();
    public List<ParticleSystem> ParticleSystems { get; } = new();
    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    public List<Canvas> Canvases { get; } = new();
    /// <summary>Bumped whenever a canvas is enabled or disabled.</summary>
    public int CanvasVersion { get; private set; }

    internal void Add(MeshRenderer r)
    {
        // A copied renderer arrives with its source's index: trust it only if it really is ours.
        int i = r._registryIndex;
        if (i >= 0 && i < Renderers.Count && ReferenceEquals(Renderers[i], r)) return;
        r._registryIndex = Renderers.Count;
        Renderers.Add(r);
    }

    // Swap-remove keeps this O(1): unloading a scene of a thousand trees must not be quadratic.
    internal void Remove(MeshRenderer r)
    {
        int i = r._registryIndex;
        if (i < 0 || i >= Renderers.Count || !ReferenceEquals(Renderers[i], r)) { r._registryIndex = -1; return; }
        int last = Renderers.Count - 1;
        if (i != last)
        {
            var moved = Renderers[last];
            Renderers[i] = moved;
            moved._registryIndex = i;
        }
        Renderers.RemoveAt(last);
        r._registryIndex = -1;
    }

    internal void Add(ParticleSystem p) { if (!ParticleSystems.Contains(p)) ParticleSystems.Add(p); }
    internal void Remove(ParticleSystem p) => ParticleSystems.Remove(p);

    internal void Add(Canvas c)
    {
        if (Canvases.Contains(c)) return;
        Canvases.Add(c);
        CanvasVersion++;
    }

    internal void Remove(Canvas c)
    {
        if (Canvases.Remove(c)) CanvasVersion++;
    }
}
