using Hoskra.Platform;
using PMesh = Hoskra.Platform.Mesh;

namespace Hoskra.Desktop;

/// <summary>
/// Uploads the meshes of the played scene's moving renderers, shown or hidden, a little each frame
/// before they are first drawn: a weapon first taken up, a zombie risen, a muzzle flash or a spent
/// shell would otherwise go up to the GPU in the frame it first shows, a hitch and garbage in the
/// middle of a fight. The walk starts again whenever the played scene changes. Static renderers are
/// left to the static batches, and what a scene built in the background shows at its wake to the
/// scene's preparation.
/// </summary>
internal sealed class MeshPrewarm
{
    /// <summary>Objects looked at per frame, so a big scene spreads its walk over frames.</summary>
    public const int NodesPerFrame = 300;
    /// <summary>Vertices put on the GPU per frame (a frame's first mesh always goes, however big).</summary>
    public const int VerticesPerFrame = 20000;

    private readonly Func<PMesh, bool> _ready;
    private readonly Action<PMesh, int> _upload;
    private readonly Stack<Transform> _pending = new(256);
    private Scene? _active;
    private int _budget;

    /// <param name="ready">Whether a mesh is on the GPU already (cut into its parts, for one of several sub-meshes).</param>
    /// <param name="upload">Puts a mesh on the GPU: the whole mesh for slot -1, else that sub-mesh.</param>
    public MeshPrewarm(Func<PMesh, bool> ready, Action<PMesh, int> upload)
    {
        _ready = ready;
        _upload = upload;
    }

    /// <summary>True when the walk of the played scene has finished.</summary>
    public bool Done => _pending.Count == 0;

    public void Step(SceneManager scenes)
    {
        if (!ReferenceEquals(scenes.ActiveScene, _active))
        {
            _active = scenes.ActiveScene;
            _pending.Clear();
            Push(scenes.Persistent);
            Push(_active);
        }
        int nodes = 0;
        _budget = VerticesPerFrame;
        while (_pending.Count > 0 && nodes < NodesPerFrame && _budget > 0)
        {
            var t = _pending.Pop();
            nodes++;
            for (int i = t.ChildCount - 1; i >= 0; i--) _pending.Push(t.GetChild(i));
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not MeshRenderer r || StaticBatches.CanBatch(r)) continue;
                Warm(r, r.Mesh);
                Warm(r, r.LodMesh);
            }
        }
    }

    private void Push(Scene? scene)
    {
        if (scene == null) return;
        var roots = scene.Roots;
        for (int i = roots.Count - 1; i >= 0; i--) _pending.Push(roots[i].Transform);
    }

    // As the renderer draws it: one mesh under one material, else a part per material slot.
    private void Warm(MeshRenderer r, PMesh? mesh)
    {
        if (mesh == null || mesh.Vertices.Length == 0 || _ready(mesh)) return;
        if (mesh.SubMeshCount == 1) _upload(mesh, -1);
        else
        {
            int slots = Math.Min(r.MaterialCount, mesh.SubMeshCount);
            for (int slot = 0; slot < slots; slot++) _upload(mesh, slot);
        }
        _budget -= mesh.Vertices.Length;
    }
}
