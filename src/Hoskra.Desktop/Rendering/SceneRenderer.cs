using System.Numerics;
using Hoskra.Platform;
using Raylib_cs;
using PColor = Hoskra.Platform.Color;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Hoskra.Desktop;

/// <summary>
/// Draws the active scene from its rendering camera into the window: the static world (merged
/// chunks and instanced trees) near to far, the moving renderers, the sky in the pixels left
/// empty, transparent renderers far to near, then particles. Everything is lit by one shader: ambient, the moon, the flashlight, a few point lamps,
/// emission and fog. Steady-state frames allocate nothing.
/// </summary>
public sealed class SceneRenderer : IDisposable, IVariantMaker
{
    private const int MaxParticles = 8192;

    private readonly Engine _engine;
    private readonly GpuMeshCache _gpu = new();
    private readonly StaticBatches _static;
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly DynamicBuckets _buckets = new();
    private readonly MeshPrewarm _prewarm;
    private readonly List<MeshRenderer> _outlined = new();
    private OutlinePass? _outline;
    private DepthKey[] _chunkKeys = new DepthKey[64];
    private DepthKey[] _groupKeys = new DepthKey[32];
    private TransparentItem[] _transparent = new TransparentItem[64];
    private int _transparentCount;

    private bool _ready, _failed, _disposed;
    // Lit shader variants by kind and features, compiled the first time a draw needs one.
    private readonly LitShader?[] _variants = new LitShader?[3 * ((int)LitFeatures.All + 1)];
    private readonly List<LitShader> _compiled = new();
    private readonly SkyShader?[] _skies = new SkyShader?[3];
    private RMaterial _material, _instancedMaterial, _worldMaterial;
    private Texture2D _whiteTexture, _particleTexture, _surfaceTexture;
    private QualityLevel _builtDetail, _builtShadows;
    private Sprite? _surfaceImage;
    private bool _surfacesLoaded;
    private AtlasUpload? _atlasUpload;
    private ShadowMap _shadow = null!;
    private readonly ShadowCasters _casters = new();
    private readonly Action<GpuMesh, Matrix4x4> _castOne;
    private readonly ShadowCasters.ManyDraw _castMany;
    // Whether this frame's world view reads the shadow map, and which camera is being drawn.
    private bool _shadowsOn;
    private int _stamp;
    private float _farDetail = float.MaxValue;
    // The fog's linear measure at which it covers 85 % of a colour (its curve is 1 - (1 - t) squared).
    private const float FarDetailFog = 0.613f;

    private readonly List<Camera> _cameras = new();
    private FrameLighting _light;
    private ViewFrustum _frustum;
    // The layers the camera being drawn takes, and the layers that hold anything this frame.
    private int _mask, _layersPresent;
    private readonly sbyte[] _overlayText = new sbyte[160];
    private int _errorsLogged;

    /// <summary>What the last frame drew.</summary>
    public RenderStats Stats { get; } = new();
    /// <summary>Shows the fps and triangle counts in the corner (the host toggles it with F3).</summary>
    public bool ShowDebugOverlay { get; set; }
    /// <summary>Top-left corner of the overlay's line, in window pixels (the host keeps it clear of the HUD).</summary>
    public System.Numerics.Vector2 OverlayOrigin { get; set; } = new(6, 6);
    /// <summary>The cameras the last frame drew, in drawing order.</summary>
    public IReadOnlyList<Camera> DrawnCameras => _cameras;

    public SceneRenderer(Engine engine)
    {
        _engine = engine;
        _castOne = (g, world) => _shadow.Draw(g.Mesh, world);
        _castMany = CastMany;
        _static = new StaticBatches(_gpu);
        _gpu.Refused = message => _engine.Log.LogWarning(message);
        _preparation = new ScenePreparation(_gpu, _static, this);
        engine.Scenes.Preparers.Add(_preparation);
        _prewarm = new MeshPrewarm(IsReady, Upload);
    }

    private bool IsReady(Hoskra.Platform.Mesh mesh) => mesh.SubMeshCount > 1 ? _gpu.HasParts(mesh) : _gpu.IsUploaded(mesh);

    private void Upload(Hoskra.Platform.Mesh mesh, int slot)
    {
        if (slot < 0) _gpu.Get(mesh);
        else _gpu.GetPart(mesh, slot);
    }

    // A scene loaded in the background is merged, uploaded and its shaders built behind the loading screen.
    private readonly ScenePreparation _preparation;
    private Hoskra.Platform.Mesh? _warmMesh;

    bool IVariantMaker.DetailReady => _ready && _builtDetail != QualityLevel.Off;
    bool IVariantMaker.ShadowsReady => _ready && _shadow.Ready;

    // The variants given their first draw ahead of play (the plain ones are built at start but not drawn).
    private readonly bool[] _warmed = new bool[3 * ((int)LitFeatures.All + 1)], _warmedTextured = new bool[3 * ((int)LitFeatures.All + 1)];

    bool IVariantMaker.Prepare(LitKind kind, LitFeatures features, Sprite? texture)
    {
        int slot = Slot(kind, features);
        var warmed = texture != null ? _warmedTextured : _warmed;
        if (!_ready || _disposed || warmed[slot]) return false;
        warmed[slot] = true;
        var v = Variant(kind, features);
        // The driver finishes a program on its first draw: one whose three corners meet draws no pixel.
        _warmMesh ??= new Hoskra.Platform.Mesh { Name = "warm-up", Vertices = new Vector3[3], Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY }, Colors = new uint[] { 0xFFFFFFFFu, 0xFFFFFFFFu, 0xFFFFFFFFu }, Indices = new[] { 0, 1, 2 } };
        var g = _gpu.Get(_warmMesh);
        if (g == null) return true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        WarmDraw(v, g, texture != null ? SpriteTextures.Get(texture) : null);
        Rlgl.DisableDepthTest();
        return true;
    }

    private QualityLevel _shadowPassWarm;

    unsafe bool IVariantMaker.PrepareShadowPass()
    {
        if (!_ready || _disposed || !_shadow.Ready || _shadowPassWarm == _shadow.Level) return false;
        _shadowPassWarm = _shadow.Level;
        var g = _warmMesh != null ? _gpu.Get(_warmMesh) : null;
        if (g == null) return false;
        // The pass sets its own matrices; what was set before is put back for the rest of the frame.
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        _shadow.BeginPass(_engine.Render);
        _shadow.Draw(g.Mesh, Matrix4x4.Identity);
        var one = Matrix4x4.Identity;
        _shadow.DrawInstanced(g.Mesh, &one, 1);
        _shadow.EndPass(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        return true;
    }

    private unsafe void WarmDraw(LitShader v, GpuMesh g, Texture2D? texture)
    {
        switch (v.Kind)
        {
            case LitKind.Instanced:
                _instancedMaterial.Shader = v.Shader;
                var one = Matrix4x4.Identity;
                Raylib.DrawMeshInstanced(g.Mesh, _instancedMaterial, &one, 1);
                break;
            case LitKind.World:
                _worldMaterial.Shader = v.Shader;
                Raylib.DrawMesh(g.Mesh, _worldMaterial, Matrix4x4.Identity);
                break;
            default:
                // As a draw of it in play has it: the driver builds a program anew for each kind of texture it samples.
                _material.Shader = v.Shader;
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture ?? _whiteTexture;
                Raylib.DrawMesh(g.Mesh, _material, Matrix4x4.Identity);
                break;
        }
    }

    // Set-up ------------------------------------------------------------------------------------

    private unsafe void EnsureReady()
    {
        if (_ready || _failed) return;
        try
        {
            _material = Raylib.LoadMaterialDefault();
            _instancedMaterial = Raylib.LoadMaterialDefault();
            _worldMaterial = Raylib.LoadMaterialDefault();
            _shadow = new ShadowMap(_engine.Log) { Fault = InjectedShadowFault };
            SceneShaders.PrepareSources();
            if (!LoadBaseShaders(_engine.Render.TextureDetail))
            {
                // A context that cannot take the surface detail still draws the plain world.
                _engine.Log.LogWarning("surface detail shaders did not compile; drawing plain surfaces");
                if (!LoadBaseShaders(QualityLevel.Off)) throw new InvalidOperationException("scene shaders did not compile");
            }
            if (Sky(night: true, moonAhead: false) == null) throw new InvalidOperationException("sky shader did not compile");
            // The moon comes into view in play; its sky is built now, not on that frame.
            Sky(night: true, moonAhead: true);
            _whiteTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
            _particleTexture = MakeParticleTexture();
            SpriteTextures.Acquire();
            _outline = new OutlinePass();
            if (!_outline.Ready) _engine.Log.LogWarning("outline shader did not compile; the contrast outline is not drawn");
            _ready = true;
        }
        catch (Exception e)
        {
            _failed = true;
            _engine.Log.LogFault("renderer set-up failed: " + e.Message);
        }
    }

    /// <summary>Stands in for a missing GL feature of the shadow map from its next build (the drawing check's fallback runs).</summary>
    internal ShadowFault InjectedShadowFault
    {
        get => _fault;
        set { _fault = value; if (_shadow != null) _shadow.Fault = value; }
    }
    private ShadowFault _fault;

    /// <summary>Whether the torch's shadow map is built and drawn.</summary>
    public bool ShadowsReady => _ready && _shadow.Ready;

    // Compiles the plain variant of each kind for a surface-detail level; false (and the old
    // variants kept) when one fails. On success every variant of the old level goes.
    private bool LoadBaseShaders(QualityLevel detail)
    {
        var fresh = new LitShader?[3];
        for (int k = 0; k < 3; k++)
        {
            fresh[k] = Compile((LitKind)k, LitFeatures.None, detail, QualityLevel.Off);
            if (fresh[k] != null) continue;
            foreach (var f in fresh) if (f != null) Raylib.UnloadShader(f.Shader);
            return false;
        }
        ForgetVariants();
        for (int k = 0; k < 3; k++)
        {
            _variants[Slot((LitKind)k, LitFeatures.None)] = fresh[k];
            _compiled.Add(fresh[k]!);
        }
        _builtDetail = detail;
        return true;
    }

    private static int Slot(LitKind kind, LitFeatures f) => (int)kind * ((int)LitFeatures.All + 1) + (int)f;

    // The fragment source of the variant being built goes here: building one in play allocates nothing.
    private byte[]? _fragmentSource;

    private unsafe LitShader? Compile(LitKind kind, LitFeatures f, QualityLevel detail, QualityLevel shadows)
    {
        bool shadowed = (f & LitFeatures.Shadow) != 0;
        _fragmentSource ??= new byte[SceneShaders.LitFragmentBytes];
        SceneShaders.WriteLitFragment(_fragmentSource, kind, f, detail, shadows, broken: shadowed && InjectedShadowFault == ShadowFault.ShaderDoesNotCompile);
        Shader sh;
        fixed (byte* vs = SceneShaders.LitVertexUtf8(kind, shadowed))
        fixed (byte* fs = _fragmentSource)
            sh = Raylib.LoadShaderFromMemory((sbyte*)vs, (sbyte*)fs);
        if (!SceneShaders.Compiled(sh)) return null;
        return new LitShader(sh, kind, f);
    }

    private void ForgetVariants()
    {
        foreach (var v in _compiled) Raylib.UnloadShader(v.Shader);
        _compiled.Clear();
        Array.Clear(_variants);
        Array.Clear(_warmed);
        Array.Clear(_warmedTextured);
    }

    // The variant for a draw, compiled on first use. A variant that will not compile falls back
    // to the kind's plain one (and, when it was the shadowed one, the shadows go off).
    private LitShader Variant(LitKind kind, LitFeatures f)
    {
        int slot = Slot(kind, f);
        var v = _variants[slot];
        if (v != null) return v;
        v = Compile(kind, f, _builtDetail, _builtShadows);
        if (v == null)
        {
            if ((f & LitFeatures.Shadow) != 0)
            {
                _shadow.Fail("the shadowed surface shader did not compile");
                _shadowsOn = false;
                return Variant(kind, f & ~LitFeatures.Shadow);
            }
            _engine.Log.LogWarning("surface shader " + kind + " " + f + " did not compile; those surfaces draw without it");
            v = _variants[Slot(kind, LitFeatures.None)]!;
        }
        else _compiled.Add(v);
        _variants[slot] = v;
        return v;
    }

    // Sets the variant a draw needs on its kind's material, with this camera's values and the lamps that reach it.
    private LitShader Use(LitKind kind, LitFeatures f, int points)
    {
        if (kind != LitKind.Object) f &= ~LitFeatures.Glass;
        var v = Variant(kind, f);
        v.Prepare(_stamp, _light, _engine.Render, _engine.Render.Surfaces, _surfacesLoaded, _shadowsOn ? _shadow : null);
        v.SetPoints(_light, points);
        switch (kind)
        {
            case LitKind.Instanced: _instancedMaterial.Shader = v.Shader; break;
            case LitKind.World: _worldMaterial.Shader = v.Shader; break;
            default: _material.Shader = v.Shader; _lastObject = v; break;
        }
        return v;
    }

    private LitShader _lastObject = null!;

    // What a draw at this sphere needs: only what can show on it goes into its shader.
    private LitFeatures FeaturesFor(GpuMesh g, Vector3 center, float radius, out int points)
    {
        var f = LitFeatures.None;
        if (_builtDetail != QualityLevel.Off && _surfacesLoaded)
        {
            if (g.HasGround) f |= LitFeatures.Ground;
            if (g.HasWorn) f |= LitFeatures.Worn;
            // Far off the wear blends averages, which costs no read: one variant fewer to build.
            if (Vector3.Distance(center, _frustum.Position) - radius > _farDetail) f |= g.HasGround ? LitFeatures.Far | LitFeatures.Worn : LitFeatures.Far;
        }
        if (_light.SpotReaches(center, radius))
        {
            f |= LitFeatures.Spot;
            if (g.HasGlass) f |= LitFeatures.Glass;
            if (_shadowsOn && _shadow.Frustum.IsVisible(center, radius)) f |= LitFeatures.Shadow;
        }
        points = _light.PointsTouching(center, radius);
        return f;
    }

    private SkyShader? Sky(bool night, bool moonAhead)
    {
        int i = night ? (moonAhead ? 2 : 1) : 0;
        if (_skies[i] != null) return _skies[i];
        var sh = Raylib.LoadShaderFromMemory(SceneShaders.SkyVertex, SceneShaders.SkyFragmentFor(night, moonAhead));
        if (!SceneShaders.Compiled(sh)) return null;
        return _skies[i] = new SkyShader(sh);
    }

    // Follows the detail and shadow preferences and uploads the surface atlas once it has been made.
    private unsafe void UpdateSurfaces()
    {
        var settings = _engine.Render;
        if (settings.TextureDetail != _builtDetail && !LoadBaseShaders(settings.TextureDetail))
            _engine.Log.LogWarning("surface detail " + settings.TextureDetail + " is not available here; keeping " + _builtDetail);
        if (settings.Shadows != _builtShadows)
        {
            // The shadowed variants differ by level; the others stay.
            for (int i = 0; i < _variants.Length; i++)
            {
                var v = _variants[i];
                if (v == null || (v.Features & LitFeatures.Shadow) == 0) continue;
                Raylib.UnloadShader(v.Shader);
                _compiled.Remove(v);
                _variants[i] = null;
                _warmed[i] = _warmedTextured[i] = false;
            }
            _builtShadows = settings.Shadows;
        }
        if (_shadow.Follow(settings.Shadows))
        {
            var map = new Texture2D { Id = _shadow.DepthTexture, Width = _shadow.Size, Height = _shadow.Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            _material.Maps[(int)MaterialMapIndex.Occlusion].Texture = map;
            _instancedMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = map;
            _worldMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = map;
        }
        else
        {
            _material.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
            _instancedMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
            _worldMaterial.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
        }
        var image = settings.Surfaces?.Image;
        if (image != null && !ReferenceEquals(image, _surfaceImage))
        {
            // A new atlas goes up a band a frame; surfaces draw plain until it is whole.
            if (_surfaceTexture.Id != 0) Raylib.UnloadTexture(_surfaceTexture);
            _surfaceTexture = default;
            _atlasUpload?.Dispose();
            _atlasUpload = new AtlasUpload(image);
            _surfaceImage = image;
        }
        if (_atlasUpload != null && _atlasUpload.Step())
        {
            _surfaceTexture = _atlasUpload.Texture;
            _atlasUpload = null;
            _material.Maps[(int)MaterialMapIndex.Normal].Texture = _surfaceTexture;
            _instancedMaterial.Maps[(int)MaterialMapIndex.Normal].Texture = _surfaceTexture;
            _worldMaterial.Maps[(int)MaterialMapIndex.Normal].Texture = _surfaceTexture;
        }
        _surfacesLoaded = _surfaceTexture.Id != 0 && _builtDetail != QualityLevel.Off;
    }

    private static unsafe Texture2D MakeParticleTexture()
    {
        const int size = 32;
        var px = new uint[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (0.6f + 0.4f * a);
                px[y * size + x] = 0x00FFFFFFu | (uint)(a * 255) << 24;
            }
        Texture2D tex;
        fixed (uint* p = px)
        {
            var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    // The frame ---------------------------------------------------------------------------------

    /// <summary>Draws the 3D scene (call between BeginDrawing and EndDrawing).</summary>
    public void Draw()
    {
        Stats.Reset();
        if (_disposed) return;
        EnsureReady();
        Camera.GetDrawOrder(_engine, _cameras);
        if (_cameras.Count == 0 || !_ready)
        {
            Raylib.ClearBackground(RColor.Black);
            if (ShowDebugOverlay) DrawOverlay();
            return;
        }
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        float aspect = w / (float)h;
        var first = _cameras[0];
        Raylib.ClearBackground(first.ClearsColor ? ToRaylib(first.BackgroundColor) : RColor.Black);
        try
        {
            Classify();
            UpdateSurfaces();
            _prewarm.Step(_engine.Scenes);
            for (int i = 0; i < _cameras.Count; i++)
            {
                var cam = _cameras[i];
                if (i > 0)
                {
                    // A camera with nothing on its layers costs nothing, not even its clear.
                    if ((cam.CullingMask & _layersPresent) == 0) continue;
                    if (cam.ClearsColor) Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));
                    else if (cam.ClearFlags == CameraClearFlags.DepthOnly) ClearDepth();
                }
                DrawCamera(cam, i == 0, w, h, aspect);
            }
        }
        catch (Exception e)
        {
            // A bad renderer costs its frame, never the game; said once, not sixty times a second.
            if (_errorsLogged++ < 5) _engine.Log.LogFault("scene drawing failed: " + e.GetType().Name + ": " + e.Message);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
        if (ShowDebugOverlay) DrawOverlay();
    }

    // glClear honours the colour mask, so with colour writes off it clears the depth alone.
    private static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private void DrawCamera(Camera cam, bool world, int w, int h, float aspect)
    {
        var settings = _engine.Render;
        _mask = cam.CullingMask;
        _frustum = ViewFrustum.For(cam, settings, aspect);
        _stamp++;
        // Where the fog leaves less than a seventh of a surface's own colour, its detail is only its average.
        _farDetail = settings.Fog ? settings.FogStart + FarDetailFog * (settings.FogEnd - settings.FogStart) : float.MaxValue;
        // The world's view picks the lights; cameras drawn over it (the weapon view) share them.
        if (world)
        {
            _light = FrameLighting.Gather(_engine, cam, _frustum);
            _shadowsOn = _shadow.Ready && _light.HasSpot;
            if (_shadowsOn) _shadow.Aim(_light);
        }
        else _light.CamPos = _frustum.Position;

        var t = cam.Transform;
        var view = ViewMath.View(t.Position, t.Rotation);
        float far = MathF.Max(_frustum.DrawDistance + 5f, cam.NearClip * 2 + 1f);
        var proj = ViewMath.Perspective(cam.FieldOfView, aspect, MathF.Max(cam.NearClip, 0.01f), far);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective));
        try
        {
            if (world && _shadowsOn) DrawShadowPass(w, h);
            Rlgl.SetMatrixProjection(ViewMath.ForRaylib(proj));
            Rlgl.SetMatrixModelView(ViewMath.ForRaylib(view));
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0); // the mirrored view turns our front faces into GL's back faces
            // Moving things first: they are mostly near (the zombies in front, what is carried), and
            // drawn first they keep the ground and trees behind them from being shaded at all.
            DrawDynamic();
            DrawStatic();
            if (settings.Sky != null && cam.ClearFlags == CameraClearFlags.Skybox) DrawSky(cam, settings, w, h, aspect);
            if (_outline != null && _outlined.Count > 0) Stats.DrawCalls += _outline.Draw(_outlined, _gpu, _frustum, _mask, w, h);
            DrawTransparent();
            DrawParticles();
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
        }
    }

    // Depth from the torch: everything opaque of the world's layers inside the map's cone.
    private unsafe void DrawShadowPass(int w, int h)
    {
        var frustum = _shadow.Frustum;
        _casters.Clear();
        _shadow.BeginPass(_engine.Render);
        try
        {
            var groups = _static.GroupList;
            for (int gi = 0; gi < groups.Count; gi++)
            {
                var grp = groups[gi];
                int n = grp.Members.Count, count = 0;
                if (n == 0 || !grp.Casts || !LayerMask.Contains(_mask, grp.Layer)) continue;
                var gm = _gpu.Get(grp.Mesh);
                if (gm == null) continue;
                if (grp.Casters.Length < n) { grp.Casters = new Matrix4x4[grp.Matrices.Length]; grp.FarCasters = new Matrix4x4[grp.Matrices.Length]; }
                float reach = grp.DrawDistance, shade = grp.ShadowDistance;
                // The far copies cast with the mesh they are drawn with, so none shadows itself.
                var far = grp.FarMesh != null ? _gpu.Get(grp.FarMesh) : null;
                float lod2 = grp.LodDistance * grp.LodDistance;
                int farCount = 0;
                for (int k = 0; k < n; k++)
                {
                    var sp = grp.Spheres[k];
                    var c = new Vector3(sp.X, sp.Y, sp.Z);
                    if (!frustum.IsVisible(c, sp.W)) continue;
                    // What the view does not draw casts no shadow either.
                    float d2 = Vector3.DistanceSquared(c, _frustum.Position);
                    if (reach > 0f && d2 > (reach + sp.W) * (reach + sp.W)) continue;
                    if (shade > 0f && d2 > (shade + sp.W) * (shade + sp.W)) continue;
                    if (far != null && d2 > lod2) grp.FarCasters[farCount++] = grp.Matrices[k];
                    else grp.Casters[count++] = grp.Matrices[k];
                }
                if (count > 0)
                {
                    fixed (Matrix4x4* m = grp.Casters) _shadow.DrawInstanced(gm.Mesh, m, count);
                    Stats.DrawCalls++;
                    Stats.ShadowTriangles += gm.Triangles * count;
                }
                if (farCount > 0)
                {
                    fixed (Matrix4x4* m = grp.FarCasters) _shadow.DrawInstanced(far!.Mesh, m, farCount);
                    Stats.DrawCalls++;
                    Stats.ShadowTriangles += far.Triangles * farCount;
                }
            }
            var chunks = _static.ChunkList;
            for (int i = 0; i < chunks.Count; i++)
            {
                var c = chunks[i];
                if (c.Mesh == null || !c.Casts || !LayerMask.Contains(_mask, c.Layer) || !frustum.IsVisible(c.Center, c.Radius)) continue;
                if (c.Alone?.Renderer.ShadowDistance is > 0f and var alone && Vector3.Distance(c.Center, _frustum.Position) - c.Radius > alone) continue;
                var g = _gpu.Get(c.MeshAt(Vector3.DistanceSquared(c.Center, _frustum.Position))!);
                if (g == null) continue;
                _shadow.Draw(g.Mesh, Matrix4x4.Identity);
                Stats.DrawCalls++;
                Stats.ShadowTriangles += g.Triangles;
            }
            for (int i = 0; i < _dynamic.Count; i++)
            {
                var r = _dynamic[i];
                if (!LayerMask.Contains(_mask, r.SceneObject.Layer) || !r.CastShadows) continue;
                var mesh = r.Mesh!;
                var world = r.Transform.LocalToWorld;
                var b = mesh.Bounds.Transformed(world);
                if (!frustum.IsVisible(b.Center, b.Extents.Length())) continue;
                if (r.ShadowDistance > 0f && Vector3.Distance(b.Center, _frustum.Position) - b.Extents.Length() > r.ShadowDistance) continue;
                mesh = MeshAtDistance(r, mesh, b.Center);
                bool whole = mesh.SubMeshCount == 1;
                int slots = StaticBatches.DrawnSlots(r);
                for (int slot = 0; slot < slots; slot++)
                {
                    if (r.GetSharedMaterial(slot).Transparent) continue;
                    var g = whole ? _gpu.Get(mesh) : _gpu.GetPart(mesh, slot);
                    if (g == null) continue;
                    _casters.Add(g, world);
                    Stats.ShadowTriangles += g.Triangles;
                    if (whole) break;
                }
            }
            Stats.DrawCalls += _casters.Draw(_castOne, _castMany);
        }
        finally { _shadow.EndPass(w, h); }
    }

    private unsafe void CastMany(GpuMesh g, Matrix4x4[] transforms, int count)
    {
        fixed (Matrix4x4* m = transforms) _shadow.DrawInstanced(g.Mesh, m, count);
    }

    // Sorts this frame's renderers into the static batches and the list drawn one by one.
    private void Classify()
    {
        var renderers = _engine.Render.Registry.Renderers;
        _dynamic.Clear();
        _outlined.Clear();
        _static.BeginFrame();
        int layers = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null) continue;
            if (r.Outlined) _outlined.Add(r);
            if (StaticBatches.CanBatch(r))
            {
                if (_static.Touch(r)) continue;
            }
            else if (r.RenderTag is StaticEntry) _static.Forget(r);
            _dynamic.Add(r);
            layers |= 1 << r.SceneObject.Layer;
        }
        _static.EndFrame();
        var fresh = _static.Fresh;
        for (int i = 0; i < fresh.Count; i++) _gpu.Get(fresh[i]);
        fresh.Clear();
        var groups = _static.GroupList;
        for (int i = 0; i < groups.Count; i++) if (groups[i].Members.Count > 0) layers |= 1 << groups[i].Layer;
        var chunks = _static.ChunkList;
        for (int i = 0; i < chunks.Count; i++) if (chunks[i].Mesh != null) layers |= 1 << chunks[i].Layer;
        var systems = _engine.Render.Registry.ParticleSystems;
        for (int i = 0; i < systems.Count; i++) if (systems[i].Count > 0) layers |= 1 << systems[i].SceneObject.Layer;
        _layersPresent = layers;
        Stats.TotalRenderers = renderers.Count;
    }

    // Near things first everywhere, so the depth test spares the fragment shader behind them.
    private unsafe void DrawStatic()
    {
        _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
        var groups = _static.GroupList;
        if (_groupKeys.Length < groups.Count) _groupKeys = new DepthKey[groups.Count * 2];
        int drawGroups = 0;
        for (int gi = 0; gi < groups.Count; gi++)
        {
            var grp = groups[gi];
            int n = grp.Members.Count, visible = 0;
            grp.VisibleCount = 0;
            if (n == 0 || !LayerMask.Contains(_mask, grp.Layer)) continue;
            var spheres = grp.Spheres;
            var keys = grp.Keys;
            float reach = grp.DrawDistance;
            for (int k = 0; k < n; k++)
            {
                var s = spheres[k];
                var c = new Vector3(s.X, s.Y, s.Z);
                if (!_frustum.IsVisible(c, s.W)) continue;
                if (reach > 0f && Vector3.DistanceSquared(c, _frustum.Position) > (reach + s.W) * (reach + s.W)) continue;
                keys[visible++] = new DepthKey { Depth = _frustum.Depth(c), Index = k };
            }
            if (visible == 0) continue;
            DepthKey.SortNearFirst(keys, visible);
            for (int k = 0; k < visible; k++) grp.Visible[k] = grp.Matrices[keys[k].Index];
            grp.VisibleCount = visible;
            _groupKeys[drawGroups++] = new DepthKey { Depth = keys[0].Depth, Index = gi };
        }
        // Groups whose nearest tree is nearest go first, for the same reason.
        DepthKey.SortNearFirst(_groupKeys, drawGroups);
        for (int i = 0; i < drawGroups; i++)
        {
            var grp = groups[_groupKeys[i].Index];
            var gm = _gpu.Get(grp.Mesh);
            if (gm == null) continue;
            DrawGroup(grp, gm);
        }

        _worldMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
        var chunks = _static.ChunkList;
        if (_chunkKeys.Length < chunks.Count) _chunkKeys = new DepthKey[chunks.Count * 2];
        int count = 0;
        for (int i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (c.Mesh == null || !LayerMask.Contains(_mask, c.Layer) || !_frustum.IsVisible(c.Center, c.Radius)) continue;
            _chunkKeys[count++] = new DepthKey { Depth = Vector3.DistanceSquared(c.Center, _frustum.Position), Index = i };
        }
        DepthKey.SortNearFirst(_chunkKeys, count);
        for (int i = 0; i < count; i++)
        {
            var c = chunks[_chunkKeys[i].Index];
            var g = _gpu.Get(c.MeshAt(_chunkKeys[i].Depth)!);
            if (g == null) continue;
            Use(LitKind.World, FeaturesFor(g, c.Center, c.Radius, out int points), points);
            Raylib.DrawMesh(g.Mesh, _worldMaterial, Matrix4x4.Identity);
            Stats.DrawCalls++;
            Stats.Triangles += g.Triangles;
            Stats.VisibleRenderers++;
        }
    }

    // One group's visible copies, in runs of copies that need the same shader (trees the torch
    // cannot reach skip its light), each run still near to far.
    private unsafe void DrawGroup(InstanceGroup grp, GpuMesh gm)
    {
        int n = grp.VisibleCount;
        if (grp.Runs.Length < n) grp.Runs = new Matrix4x4[grp.Visible.Length];
        if (grp.RunFeatures.Length < n)
        {
            grp.RunFeatures = new LitFeatures[grp.Visible.Length];
            grp.RunPoints = new int[grp.Visible.Length];
            grp.RunFar = new bool[grp.Visible.Length];
        }
        var keys = grp.Keys;
        var farMesh = grp.FarMesh != null ? _gpu.Get(grp.FarMesh) : null;
        float lod2 = grp.LodDistance * grp.LodDistance;
        var look = grp.Look;
        bool unlit = look != null && look.Unlit;
        for (int k = 0; k < n; k++)
        {
            var s = grp.Spheres[keys[k].Index];
            var c = new Vector3(s.X, s.Y, s.Z);
            grp.RunFar[k] = farMesh != null && Vector3.DistanceSquared(c, _frustum.Position) > lod2;
            // Unlit things take no light at all.
            if (unlit) { grp.RunFeatures[k] = LitFeatures.None; grp.RunPoints[k] = 0; }
            else grp.RunFeatures[k] = FeaturesFor(grp.RunFar[k] ? farMesh! : gm, c, s.W, out grp.RunPoints[k]);
        }
        int done = 0;
        while (done < n)
        {
            // The first copy not yet drawn names the run; every later copy like it joins.
            var f = grp.RunFeatures[done];
            int points = grp.RunPoints[done], m = 0;
            bool isFar = grp.RunFar[done];
            for (int k = done; k < n; k++)
            {
                if (grp.RunFeatures[k] != f || grp.RunPoints[k] != points || grp.RunFar[k] != isFar) continue;
                grp.Runs[m++] = grp.Visible[k];
            }
            // Close up what is left, in order.
            int w = done;
            for (int k = done; k < n; k++)
            {
                if (grp.RunFeatures[k] == f && grp.RunPoints[k] == points && grp.RunFar[k] == isFar) continue;
                grp.Visible[w] = grp.Visible[k];
                grp.RunFeatures[w] = grp.RunFeatures[k];
                grp.RunPoints[w] = grp.RunPoints[k];
                grp.RunFar[w] = grp.RunFar[k];
                w++;
            }
            n = w;
            var drawn = isFar ? farMesh! : gm;
            // A run's shader may have drawn a glowing bucket before: its glow and light are set every time.
            Use(LitKind.Instanced, f, points).SetMaterial(look?.Emission ?? default, unlit, Vector2.Zero, false, false);
            fixed (Matrix4x4* p = grp.Runs) Raylib.DrawMeshInstanced(drawn.Mesh, _instancedMaterial, p, m);
            Stats.DrawCalls++;
            Stats.Triangles += drawn.Triangles * m;
            Stats.VisibleRenderers += m;
        }
    }

    // A moving renderer's coarser mesh stands in for its own beyond its distance from the eye
    // (only when it splits into the same sub-meshes, so every slot keeps its material).
    private Hoskra.Platform.Mesh MeshAtDistance(MeshRenderer r, Hoskra.Platform.Mesh mesh, Vector3 centre)
    {
        var lod = r.LodMesh;
        if (lod == null || lod.SubMeshCount != mesh.SubMeshCount) return mesh;
        return Vector3.DistanceSquared(centre, _frustum.Position) > r.LodDistance * r.LodDistance ? lod : mesh;
    }

    private void DrawDynamic()
    {
        _transparentCount = 0;
        _buckets.BeginFrame();
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var r = _dynamic[i];
            if (!LayerMask.Contains(_mask, r.SceneObject.Layer)) continue;
            var mesh = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            var b = mesh.Bounds.Transformed(world);
            float radius = b.Extents.Length();
            if (!_frustum.IsVisible(b.Center, radius)) continue;
            if (r.DrawDistance > 0 && Vector3.Distance(b.Center, _frustum.Position) - radius > r.DrawDistance) continue;
            mesh = MeshAtDistance(r, mesh, b.Center);
            if (DynamicBuckets.CanJoin(r, mesh, world))
            {
                _buckets.Add(r, mesh, world, b.Center, radius, _frustum.Depth(b.Center));
                continue;
            }
            // One material over the whole mesh, or one per sub-mesh.
            bool whole = mesh.SubMeshCount == 1;
            int slots = StaticBatches.DrawnSlots(r);
            for (int slot = 0; slot < slots; slot++)
            {
                var m = r.GetSharedMaterial(slot);
                if (m.Transparent)
                {
                    if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                    _transparent[_transparentCount++] = new TransparentItem(r, whole ? -1 : slot, _frustum.Depth(b.Center));
                    continue;
                }
                DrawOne(whole ? _gpu.Get(mesh) : _gpu.GetPart(mesh, slot), m, world, b.Center, radius);
            }
        }
        DrawBuckets();
    }

    // Copies of one mesh and material gathered by the loop above: one instanced call when there are
    // enough of them, else one by one.
    private unsafe void DrawBuckets()
    {
        var used = _buckets.Used;
        bool instancedReady = false;
        for (int i = 0; i < used.Count; i++)
        {
            var g = used[i];
            var gm = _gpu.Get(g.Mesh);
            if (gm == null) continue;
            if (g.VisibleCount < DynamicBuckets.MinCopies)
            {
                var list = _buckets.RenderersAt(i);
                for (int k = 0; k < list.Count; k++)
                {
                    var r = list[k];
                    var world = r.Transform.LocalToWorld;
                    var s = g.Spheres[k];
                    DrawOne(gm, r.GetSharedMaterial(0), world, new Vector3(s.X, s.Y, s.Z), s.W);
                }
                continue;
            }
            if (!instancedReady)
            {
                _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
                instancedReady = true;
            }
            DynamicBuckets.Prepare(g);
            DrawGroup(g, gm);
        }
    }

    private unsafe void DrawOne(GpuMesh? g, Hoskra.Platform.Material m, in Matrix4x4 world, Vector3 center, float radius)
    {
        if (g == null) return;
        var tex = m.Texture != null ? SpriteTextures.Get(m.Texture) : null;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? _whiteTexture;
        // Unlit things take no light at all.
        int points = 0;
        var f = m.Unlit ? LitFeatures.None : FeaturesFor(g, center, radius, out points);
        Use(LitKind.Object, f, points);
        _lastObject.SetMaterial(m.Emission, m.Unlit, m.TextureOffset, tex != null, m.Additive && m.Transparent);
        bool mirrored = world.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(1);
        Raylib.DrawMesh(g.Mesh, _material, ViewMath.ForRaylib(world));
        if (mirrored) Rlgl.SetCullFace(0);
        Stats.DrawCalls++;
        Stats.Triangles += g.Triangles;
        Stats.VisibleRenderers++;
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        // Insertion sort, far to near: few items, and it allocates nothing.
        for (int i = 1; i < _transparentCount; i++)
        {
            var x = _transparent[i];
            int j = i - 1;
            while (j >= 0 && _transparent[j].Depth < x.Depth) { _transparent[j + 1] = _transparent[j]; j--; }
            _transparent[j + 1] = x;
        }
        Rlgl.DisableDepthMask();
        bool adding = false;
        for (int i = 0; i < _transparentCount; i++)
        {
            var item = _transparent[i];
            var r = item.Renderer;
            var mesh = r.Mesh!;
            var g = item.Slot < 0 ? _gpu.Get(mesh) : _gpu.GetPart(mesh, item.Slot);
            var world = r.Transform.LocalToWorld;
            var b = mesh.Bounds.Transformed(world);
            var m = r.GetSharedMaterial(Math.Max(item.Slot, 0));
            if (m.Additive != adding)
            {
                adding = m.Additive;
                if (adding) Raylib.BeginBlendMode(BlendMode.Additive); else Raylib.EndBlendMode();
            }
            DrawOne(g, m, world, b.Center, b.Extents.Length());
            _transparent[i] = default;
        }
        if (adding) Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles()
    {
        var systems = _engine.Render.Registry.ParticleSystems;
        if (systems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        int budget = MaxParticles;
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            bool begun = false;
            for (int s = 0; s < systems.Count && budget > 0; s++)
            {
                var ps = systems[s];
                if (ps.IsAdditive != additive || ps.Count == 0 || !LayerMask.Contains(_mask, ps.SceneObject.Layer)) continue;
                if (!begun)
                {
                    Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
                    Rlgl.SetTexture(_particleTexture.Id);
                    Rlgl.Begin(0x0007);
                    begun = true;
                }
                budget -= DrawParticleSystem(ps, additive, budget);
            }
            if (begun)
            {
                Rlgl.End();
                Rlgl.SetTexture(0);
                Raylib.EndBlendMode();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private int DrawParticleSystem(ParticleSystem ps, bool additive, int budget)
    {
        var right = _frustum.Right;
        var up = _frustum.Up;
        var settings = _engine.Render;
        float fogStart = settings.FogStart, fogEnd = MathF.Max(settings.FogEnd, settings.FogStart + 0.01f);
        bool fog = settings.Fog;
        int drawn = 0;
        var particles = ps.Particles;
        for (int i = 0; i < particles.Length && drawn < budget; i++)
        {
            ref readonly var p = ref particles[i];
            float size = MathF.Max(p.Size, 0.001f);
            if (!_frustum.IsVisible(p.Position, size)) continue;
            float k = 1f;
            if (fog)
            {
                float d = Vector3.Distance(p.Position, _frustum.Position);
                k = 1f - Math.Clamp((d - fogStart) / (fogEnd - fogStart), 0f, 1f);
            }
            var c = p.Color;
            byte r, g, b, a;
            if (additive) { r = B(c.R * c.A * k); g = B(c.G * c.A * k); b = B(c.B * c.A * k); a = 255; }
            else { r = B(c.R); g = B(c.G); b = B(c.B); a = B(c.A * k); }
            var rx = right * size; var uy = up * size;
            var p0 = p.Position - rx - uy; var p1 = p.Position + rx - uy; var p2 = p.Position + rx + uy; var p3 = p.Position - rx + uy;
            Rlgl.Color4ub(r, g, b, a);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
            drawn++;
        }
        Stats.Particles += drawn;
        Stats.Triangles += drawn * 2;
        return drawn;
    }

    // After the opaque world, on the far plane: only the pixels still empty run the sky shader.
    private void DrawSky(Camera cam, RenderSettings settings, int w, int h, float aspect)
    {
        var t = cam.Transform;
        var sky = settings.Sky!;
        // The moon's code runs only while the moon can be in view (the test the shader made per pixel).
        bool moonAhead = Vector3.Dot(GameMath.Normalized(sky.LightDirection), t.Forward) > 0.05f;
        var shader = Sky(sky.Moon, moonAhead);
        if (shader == null) return;
        shader.Set(settings, _light, w, h, t.Right, t.Up, t.Forward, MathF.Tan(cam.FieldOfView * MathF.PI / 360f), aspect, (float)_engine.Time.RealtimeSinceStartup);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(shader.Shader);
        Rlgl.Begin(0x0007);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1, -1, 0); Rlgl.Vertex3f(1, -1, 0); Rlgl.Vertex3f(1, 1, 0); Rlgl.Vertex3f(-1, 1, 0);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
        Stats.Triangles += 2;
    }

    // The overlay -------------------------------------------------------------------------------

    private unsafe void DrawOverlay()
    {
        int n = 0;
        n = Put(_overlayText, n, "fps ");
        n = PutInt(_overlayText, n, Raylib.GetFPS());
        n = Put(_overlayText, n, "  ms ");
        n = PutInt(_overlayText, n, (int)MathF.Round(Raylib.GetFrameTime() * 1000f));
        n = Put(_overlayText, n, "  tris ");
        n = PutInt(_overlayText, n, Stats.Triangles);
        n = Put(_overlayText, n, "  draws ");
        n = PutInt(_overlayText, n, Stats.DrawCalls);
        n = Put(_overlayText, n, "  visible ");
        n = PutInt(_overlayText, n, Stats.VisibleRenderers);
        n = Put(_overlayText, n, "/");
        n = PutInt(_overlayText, n, Stats.TotalRenderers);
        _overlayText[n] = 0;
        int x = (int)OverlayOrigin.X, y = (int)OverlayOrigin.Y;
        Raylib.DrawRectangle(x, y, 560, 26, new RColor(0, 0, 0, 150));
        fixed (sbyte* p = _overlayText) Raylib.DrawText(p, x + 6, y + 4, 20, new RColor(180, 255, 160, 255));
    }

    private static int Put(sbyte[] buf, int at, string s)
    {
        for (int i = 0; i < s.Length && at < buf.Length - 1; i++) buf[at++] = (sbyte)s[i];
        return at;
    }

    private static int PutInt(sbyte[] buf, int at, int value)
    {
        if (value < 0) { if (at < buf.Length - 1) buf[at++] = (sbyte)'-'; value = -value; }
        int start = at;
        do { if (at < buf.Length - 1) buf[at++] = (sbyte)('0' + value % 10); value /= 10; } while (value > 0);
        for (int i = start, j = at - 1; i < j; i++, j--) (buf[i], buf[j]) = (buf[j], buf[i]);
        return at;
    }

    // Screenshots -------------------------------------------------------------------------------

    /// <summary>
    /// Saves what has been drawn so far this frame as a PNG at <paramref name="fullPath"/> (call after
    /// the on-screen controls are drawn and before EndDrawing). Answers whether the file was written.
    /// </summary>
    public bool CaptureScreenshot(string fullPath, bool overwrite = true) => ScreenCapture.Save(fullPath, _engine.Log, overwrite);

    // Helpers -----------------------------------------------------------------------------------

    internal static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    internal static RColor ToRaylib(PColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    // Slot -1: the whole mesh with the material of slot 0.
    private readonly record struct TransparentItem(MeshRenderer Renderer, int Slot, float Depth);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _engine.Scenes.Preparers.Remove(_preparation);
        if (!_ready) return;
        _static.Clear();
        _gpu.Dispose();
        _outline?.Dispose();
        ForgetVariants();
        foreach (var sky in _skies) if (sky != null) Raylib.UnloadShader(sky.Shader);
        _shadow.Dispose();
        Raylib.UnloadTexture(_particleTexture);
        if (_surfaceTexture.Id != 0) Raylib.UnloadTexture(_surfaceTexture);
        _atlasUpload?.Dispose();
        SpriteTextures.Release();
        _ready = false;
    }
}
