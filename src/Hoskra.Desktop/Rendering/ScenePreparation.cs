using Hoskra.Platform;
using PMesh = Hoskra.Platform.Mesh;

namespace Hoskra.Desktop;

/// <summary>
/// The renderer's share of a scene loaded in the background, done a little a frame behind the
/// loading screen: while the builder runs, the shader variants every scene draws with; after it,
/// the scene's static meshes merged into batches of their own, every mesh it will draw uploaded,
/// and the variants its first frames will need built. When the scene wakes the batches take the
/// place of the old scene's (what is left of the merging is finished then), so its first frame
/// merges, uploads and builds next to nothing. A scene given up before it wakes takes what was
/// made for it away with it.
/// </summary>
internal sealed class ScenePreparation : IStagedScenePreparer
{
    /// <summary>Triangles of merging a frame (placing, writing into chunks, finishing a chunk each count).</summary>
    public const int TrianglesPerFrame = 60000;
    /// <summary>Vertices uploaded a frame.</summary>
    public const int VerticesPerFrame = 80000;
    /// <summary>Shader variants built (and drawn once) a frame.</summary>
    public const int VariantsPerFrame = 1;

    private enum Stage { Early, Collect, Merge, Upload, Variants, Done }

    private readonly GpuMeshCache _gpu;
    private readonly StaticBatches _live;
    private readonly IVariantMaker? _variants;
    private Scene? _scene;
    private Stage _stage;
    private readonly List<MeshRenderer> _found = new();
    private readonly List<MeshRenderer> _moving = new();
    private readonly List<PMesh> _uploads = new();
    private int _uploaded, _textured;
    // Meshes this preparation put on the GPU (they were not there before): freed when it is given up.
    private readonly List<PMesh> _ownUploads = new();
    private readonly List<PMesh> _ownParts = new();
    private readonly List<(LitKind Kind, LitFeatures Features, Sprite? Texture)> _wanted = new();
    private int _built;

    /// <summary>The static batches made for the scene being prepared (empty between scenes).</summary>
    public StaticBatches Batches { get; }

    /// <summary>The variants asked for the scene being prepared, in the order they are built.</summary>
    public IReadOnlyList<(LitKind Kind, LitFeatures Features, Sprite? Texture)> Wanted => _wanted;

    /// <summary>Whether the scene being prepared is prepared to the end.</summary>
    public bool Done => _scene != null && _stage == Stage.Done;

    /// <param name="upload">False where there is no GPU (tests): meshes are listed, not uploaded.</param>
    public ScenePreparation(GpuMeshCache gpu, StaticBatches live, IVariantMaker? variants, bool upload = true)
    {
        _gpu = gpu;
        _live = live;
        _variants = variants;
        _upload = upload;
        Batches = new StaticBatches(gpu);
    }

    private readonly bool _upload;

    public void Prepare(Scene staged, bool built)
    {
        if (!ReferenceEquals(staged, _scene))
        {
            if (_scene != null) Abandon(_scene);
            _scene = staged;
            _stage = Stage.Early;
            _early = 0;
        }
        if (_stage == Stage.Early)
        {
            // While the builder still runs, the variants every scene draws with.
            if (!built)
            {
                WarmEarly();
                return;
            }
            _stage = Stage.Collect;
        }
        // A stage that ends early hands the rest of the frame to the next; the scene's own shaders start a frame later.
        if (_stage == Stage.Collect)
        {
            Collect(staged);
            _stage = Stage.Merge;
        }
        if (_stage == Stage.Merge)
        {
            if (!Batches.Settle(TrianglesPerFrame)) return;
            ListUploads();
            _stage = Stage.Upload;
        }
        if (_stage == Stage.Upload)
        {
            if (!UploadSome()) return;
            ListVariants();
            _stage = Stage.Variants;
            return;
        }
        if (_stage == Stage.Variants && BuildSome()) _stage = Stage.Done;
    }

    private static readonly (LitKind, LitFeatures)[] Common =
    {
        (LitKind.World, LitFeatures.None), (LitKind.Instanced, LitFeatures.None), (LitKind.Object, LitFeatures.None),
        (LitKind.World, LitFeatures.Far), (LitKind.Instanced, LitFeatures.Far), (LitKind.Object, LitFeatures.Far),
    };
    private int _early;

    private void WarmEarly()
    {
        if (_variants == null) return;
        while (_early < Common.Length)
        {
            var (kind, f) = Common[_early++];
            if (f != LitFeatures.None && !_variants.DetailReady) continue;
            if (_variants.Prepare(kind, f, null)) return;
        }
    }

    public void Woken(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene)) return;
        // The merging left is finished now; what is not uploaded or built yet is done on first use.
        _live.TakeOver(Batches);
        Reset();
    }

    public void Abandon(Scene staged)
    {
        if (!ReferenceEquals(staged, _scene)) return;
        Batches.Clear();
        foreach (var m in _ownUploads) _gpu.Release(m);
        foreach (var m in _ownParts) _gpu.ReleaseParts(m);
        Reset();
    }

    private void Reset()
    {
        _scene = null;
        _stage = Stage.Done;
        _found.Clear();
        _moving.Clear();
        _uploads.Clear();
        _ownUploads.Clear();
        _ownParts.Clear();
        _wanted.Clear();
        _uploaded = _built = _textured = 0;
        _shadowPassWanted = false;
    }

    // The renderers that will draw once the scene wakes, the static ones touched into the batches.
    private void Collect(Scene staged)
    {
        _found.Clear();
        _moving.Clear();
        _hasSpot = false;
        foreach (var root in staged.Roots) Walk(root, true);
        Batches.BeginFrame();
        foreach (var r in _found)
        {
            if (StaticBatches.CanBatch(r) && Batches.Touch(r)) continue;
            _moving.Add(r);
        }
    }

    // Lights are looked for in hidden objects too: a torch waits switched off until it is wanted.
    private void Walk(SceneObject o, bool active)
    {
        active &= o.ActiveSelf;
        foreach (var c in o.Components)
        {
            if (active && c is MeshRenderer r && r.Enabled && r.Mesh != null) _found.Add(r);
            else if (c is Light { Type: LightType.Spot }) _hasSpot = true;
        }
        foreach (var child in o.Transform.Children) Walk(child.SceneObject, active);
    }

    private bool _hasSpot, _shadowPassWanted;

    private void ListUploads()
    {
        _uploads.Clear();
        _uploads.AddRange(Batches.Fresh);
        Batches.Fresh.Clear();
        foreach (var r in _moving)
        {
            var mesh = r.Mesh!;
            if (mesh.SubMeshCount > 1) continue;
            _uploads.Add(mesh);
            if (r.LodMesh != null) _uploads.Add(r.LodMesh);
        }
        _uploaded = _textured = 0;
    }

    private bool UploadSome()
    {
        int budget = VerticesPerFrame;
        while (_uploaded < _uploads.Count)
        {
            if (budget <= 0) return false;
            var m = _uploads[_uploaded++];
            budget -= m.Vertices.Length;
            if (!_upload || _gpu.IsUploaded(m)) continue;
            _gpu.Get(m);
            _ownUploads.Add(m);
        }
        // The pictures on moving things (signs, papers, the menu's moon) go up with them.
        for (; _textured < _moving.Count; _textured++)
        {
            if (budget <= 0) return false;
            var r = _moving[_textured];
            for (int i = 0; i < r.MaterialCount; i++)
            {
                var tex = r.GetSharedMaterial(i).Texture;
                if (tex == null || !_upload) continue;
                budget -= tex.Width * tex.Height / 4;
                SpriteTextures.Get(tex);
            }
        }
        // Meshes cut into one part per material slot are cut and uploaded whole, a renderer a step.
        foreach (var r in _moving)
        {
            var mesh = r.Mesh!;
            if (mesh.SubMeshCount <= 1 || !_upload) continue;
            if (_gpu.HasParts(mesh)) continue;
            for (int slot = 0; slot < StaticBatches.DrawnSlots(r); slot++) _gpu.GetPart(mesh, slot);
            _ownParts.Add(mesh);
            return false;
        }
        return true;
    }

    // What the scene's first frames will ask of the lit shader: for each kind of draw, the
    // surfaces its meshes carry, lit by the torch or not (when the scene has one), in its shadow
    // or not, and far in the fog.
    private void ListVariants()
    {
        _wanted.Clear();
        _built = 0;
        if (_variants == null) return;
        _shadowPassWanted = _hasSpot && _variants.ShadowsReady;
        foreach (var g in Batches.GroupList) Want(LitKind.Instanced, g.Mesh, g.Look is { Unlit: true }, null);
        foreach (var c in Batches.ChunkList)
        {
            if (c.Mesh != null) Want(LitKind.World, c.Mesh, false, null);
            if (c.FarMesh != null) Want(LitKind.World, c.FarMesh, false, null);
        }
        foreach (var r in _moving)
        {
            bool unlit = true;
            Sprite? texture = null;
            for (int i = 0; i < r.MaterialCount; i++)
            {
                var m = r.GetSharedMaterial(i);
                unlit &= m.Unlit;
                if (!m.Transparent) texture ??= m.Texture;
            }
            Want(LitKind.Object, r.Mesh!, unlit, null);
            // A picture sampled in the shader makes the driver build the program again for it.
            if (texture != null) Want(LitKind.Object, r.Mesh!, unlit, texture);
        }
    }

    private void Want(LitKind kind, PMesh mesh, bool unlit, Sprite? texture)
    {
        if (unlit) { Add(kind, LitFeatures.None, texture); return; }
        var (ground, worn, glass) = mesh.GpuHandle is GpuMesh g && g.Valid ? (g.HasGround, g.HasWorn, g.HasGlass) : GpuMeshCache.SurfacesOf(mesh);
        bool detail = _variants!.DetailReady, shadows = _variants.ShadowsReady;
        var f = LitFeatures.None;
        if (detail)
        {
            if (ground) f |= LitFeatures.Ground;
            if (worn) f |= LitFeatures.Worn;
        }
        Add(kind, f, texture);
        if (detail) Add(kind, f | (ground ? LitFeatures.Far | LitFeatures.Worn : LitFeatures.Far), texture);
        // Only a scene with a torch lights anything with one.
        if (!_hasSpot) return;
        var lit = f | LitFeatures.Spot;
        if (glass && kind == LitKind.Object) lit |= LitFeatures.Glass;
        Add(kind, lit, texture);
        if (shadows) Add(kind, lit | LitFeatures.Shadow, texture);
    }

    // One picture per variant is enough: every picture is sampled alike.
    private void Add(LitKind kind, LitFeatures f, Sprite? texture)
    {
        foreach (var w in _wanted)
            if (w.Kind == kind && w.Features == f && (w.Texture != null) == (texture != null)) return;
        _wanted.Add((kind, f, texture));
    }

    private bool BuildSome()
    {
        int made = 0;
        if (_shadowPassWanted)
        {
            _shadowPassWanted = false;
            if (_variants!.PrepareShadowPass()) return false;
        }
        while (_built < _wanted.Count)
        {
            if (made >= VariantsPerFrame) return false;
            var (kind, f, texture) = _wanted[_built++];
            if (_variants!.Prepare(kind, f, texture)) made++;
        }
        return true;
    }
}
