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
public sealed class SceneRenderer : IDisposable
{
    private const int MaxParticles = 8192;

    private readonly Engine _engine;
    private readonly GpuMeshCache _gpu = new();
    private readonly StaticBatches _static;
    private readonly List<MeshRenderer> _dynamic = new();
    private readonly List<MeshRenderer> _outlined = new();
    private OutlinePass? _outline;
    private DepthKey[] _chunkKeys = new DepthKey[64];
    private DepthKey[] _groupKeys = new DepthKey[32];
    private TransparentItem[] _transparent = new TransparentItem[64];
    private int _transparentCount;

    private bool _ready, _failed, _disposed;
    private LitShader _lit = null!, _litInstanced = null!, _litWorld = null!;
    private SkyShader _sky = null!;
    private RMaterial _material, _instancedMaterial, _worldMaterial;
    private Texture2D _whiteTexture, _particleTexture, _surfaceTexture;
    private QualityLevel _builtDetail;
    private Sprite? _surfaceImage;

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
        _static = new StaticBatches(_gpu);
        _gpu.Refused = message => _engine.Log.LogWarning(message);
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
            if (!LoadLitShaders(_engine.Render.TextureDetail))
            {
                // A context that cannot take the surface detail still draws the plain world.
                _engine.Log.LogWarning("surface detail shaders did not compile; drawing plain surfaces");
                if (!LoadLitShaders(QualityLevel.Off)) throw new InvalidOperationException("scene shaders did not compile");
            }
            _sky = new SkyShader(Raylib.LoadShaderFromMemory(SceneShaders.SkyVertex, SceneShaders.SkyFragment));
            // A shader that fails to compile comes back as raylib's default one.
            if (_sky.Shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("sky shader did not compile");
            _material.Shader = _lit.Shader;
            _instancedMaterial.Shader = _litInstanced.Shader;
            _worldMaterial.Shader = _litWorld.Shader;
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

    // Compiles the three lit variants for a surface-detail level; false (and nothing kept) when one fails.
    private bool LoadLitShaders(QualityLevel detail)
    {
        uint fallback = Rlgl.GetShaderIdDefault();
        var lit = Raylib.LoadShaderFromMemory(SceneShaders.LitVertex, SceneShaders.LitFragmentFor(false, detail));
        var inst = Raylib.LoadShaderFromMemory(SceneShaders.LitVertexInstanced, SceneShaders.LitFragmentFor(true, detail));
        var world = Raylib.LoadShaderFromMemory(SceneShaders.LitVertexWorld, SceneShaders.LitFragmentFor(true, detail));
        if (lit.Id == fallback || inst.Id == fallback || world.Id == fallback)
        {
            foreach (var sh in new[] { lit, inst, world }) if (sh.Id != fallback) Raylib.UnloadShader(sh);
            return false;
        }
        if (_lit != null)
        {
            Raylib.UnloadShader(_lit.Shader);
            Raylib.UnloadShader(_litInstanced.Shader);
            Raylib.UnloadShader(_litWorld.Shader);
        }
        _lit = new LitShader(lit, instanced: false);
        _litInstanced = new LitShader(inst, instanced: true);
        _litWorld = new LitShader(world, instanced: false);
        _material.Shader = lit;
        _instancedMaterial.Shader = inst;
        _worldMaterial.Shader = world;
        _builtDetail = detail;
        return true;
    }

    // Follows the detail preference and uploads the surface atlas once it has been made.
    private unsafe void UpdateSurfaces()
    {
        var settings = _engine.Render;
        if (settings.TextureDetail != _builtDetail && !LoadLitShaders(settings.TextureDetail))
            _engine.Log.LogWarning("surface detail " + settings.TextureDetail + " is not available here; keeping " + _builtDetail);
        var image = settings.Surfaces?.Image;
        if (image != null && !ReferenceEquals(image, _surfaceImage))
        {
            if (_surfaceTexture.Id != 0) Raylib.UnloadTexture(_surfaceTexture);
            _surfaceTexture = UploadMipmapped(image);
            _surfaceImage = image;
            _material.Maps[(int)MaterialMapIndex.Normal].Texture = _surfaceTexture;
            _instancedMaterial.Maps[(int)MaterialMapIndex.Normal].Texture = _surfaceTexture;
            _worldMaterial.Maps[(int)MaterialMapIndex.Normal].Texture = _surfaceTexture;
        }
        bool loaded = _surfaceTexture.Id != 0 && _builtDetail != QualityLevel.Off;
        _lit.SetSurfaces(settings.Surfaces, loaded);
        _litInstanced.SetSurfaces(settings.Surfaces, loaded);
        _litWorld.SetSurfaces(settings.Surfaces, loaded);
    }

    private static unsafe Texture2D UploadMipmapped(Sprite sprite)
    {
        Texture2D tex;
        fixed (uint* p = sprite.Pixels)
        {
            var img = new Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.GenTextureMipmaps(ref tex);
        // Bilinear within the nearest mip level: half the reads of trilinear, and on detail this
        // fine the step between levels does not show.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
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
        // The world's view picks the lights; cameras drawn over it (the weapon view) share them.
        if (world) _light = FrameLighting.Gather(_engine, cam, _frustum);
        else _light.CamPos = _frustum.Position;

        var t = cam.Transform;
        var view = ViewMath.View(t.Position, t.Rotation);
        float far = MathF.Max(_frustum.DrawDistance + 5f, cam.NearClip * 2 + 1f);
        var proj = ViewMath.Perspective(cam.FieldOfView, aspect, MathF.Max(cam.NearClip, 0.01f), far);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ViewMath.ForRaylib(proj));
        Rlgl.SetMatrixModelView(ViewMath.ForRaylib(view));
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0); // the mirrored view turns our front faces into GL's back faces
        try
        {
            _lit.SetFrame(_light, settings);
            _litInstanced.SetFrame(_light, settings);
            _litWorld.SetFrame(_light, settings);

            DrawStatic();
            DrawDynamic();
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
            Raylib.DrawMeshInstanced(gm.Mesh, _instancedMaterial, grp.Visible, grp.VisibleCount);
            Stats.DrawCalls++;
            Stats.Triangles += gm.Triangles * grp.VisibleCount;
            Stats.VisibleRenderers += grp.VisibleCount;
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
            var g = _gpu.Get(c.Mesh!);
            if (g == null) continue;
            Raylib.DrawMesh(g.Mesh, _worldMaterial, Matrix4x4.Identity);
            Stats.DrawCalls++;
            Stats.Triangles += g.Triangles;
            Stats.VisibleRenderers++;
        }
    }

    private void DrawDynamic()
    {
        _transparentCount = 0;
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
                DrawOne(whole ? _gpu.Get(mesh) : _gpu.GetPart(mesh, slot), m, world);
            }
        }
    }

    private unsafe void DrawOne(GpuMesh? g, Hoskra.Platform.Material m, in Matrix4x4 world)
    {
        if (g == null) return;
        var tex = m.Texture != null ? SpriteTextures.Get(m.Texture) : null;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? _whiteTexture;
        _lit.SetMaterial(m.Emission, m.Unlit, m.TextureOffset, tex != null);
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
        for (int i = 0; i < _transparentCount; i++)
        {
            var item = _transparent[i];
            var r = item.Renderer;
            var mesh = r.Mesh!;
            var g = item.Slot < 0 ? _gpu.Get(mesh) : _gpu.GetPart(mesh, item.Slot);
            DrawOne(g, r.GetSharedMaterial(Math.Max(item.Slot, 0)), r.Transform.LocalToWorld);
            _transparent[i] = default;
        }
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
        _sky.Set(settings, _light, w, h, t.Right, t.Up, t.Forward, MathF.Tan(cam.FieldOfView * MathF.PI / 360f), aspect, (float)_engine.Time.RealtimeSinceStartup);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_sky.Shader);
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
        if (!_ready) return;
        _static.Clear();
        _gpu.Dispose();
        _outline?.Dispose();
        Raylib.UnloadShader(_lit.Shader);
        Raylib.UnloadShader(_litInstanced.Shader);
        Raylib.UnloadShader(_litWorld.Shader);
        Raylib.UnloadShader(_sky.Shader);
        Raylib.UnloadTexture(_particleTexture);
        if (_surfaceTexture.Id != 0) Raylib.UnloadTexture(_surfaceTexture);
        SpriteTextures.Release();
        _ready = false;
    }
}
