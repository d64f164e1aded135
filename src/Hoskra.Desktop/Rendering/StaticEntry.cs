using Hoskra.Platform;
using PMesh = Hoskra.Platform.Mesh;

namespace Hoskra.Desktop;

/// <summary>What the static batches know of one static renderer, kept in <see cref="MeshRenderer.RenderTag"/>.</summary>
internal sealed class StaticEntry
{
    public MeshRenderer Renderer = null!;
    public PMesh Mesh = null!;
    public int MeshVersion, TransformVersion, Layer;
    /// <summary>Whether the renderer casts the torch's shadow: casters and the rest are batched apart.</summary>
    public bool Casts;
    /// <summary>The renderer's materials and their colours when it was last placed, one per slot.</summary>
    public Material[] Materials = System.Array.Empty<Material>();
    public Color[] Tints = System.Array.Empty<Color>();
    public bool InBatch;
    public int Seen;
    public int ListIndex = -1;
    // Instanced: the group and the slot in it.
    public InstanceGroup? Group;
    public int GroupSlot = -1;
    // Merged: the chunk cell of each triangle, and the chunks touched.
    public long[]? TriCells;
    public readonly List<Chunk> Chunks = new();
    public int Stamp;
    /// <summary>How often this "static" renderer has moved or changed; a door that swings is drawn as a moving one.</summary>
    public int Changes;
    public bool Restless;
}
