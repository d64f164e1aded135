using System.Numerics;
using Hoskra.Platform;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Hoskra.Desktop;

/// <summary>
/// The torch's shadow map: one depth texture seen from the lens, drawn each frame before the
/// world, and what the lit shader needs to read it (the torch's view and projection, how far to
/// push a lookup off its surface, the spread of the soft edge). The map covers a cone a little
/// wider than the beam; the shadows fade out towards its rim, where only the faint halo falls.
/// When the context lacks a feature (depth textures, a complete framebuffer, the shaders), the
/// torch casts no shadows and one line says why; the next change of level tries again.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texels a side for each level: small enough for a software rasteriser to fill every frame.</summary>
    public static int SizeFor(QualityLevel level) => level == QualityLevel.High ? 1024 : 512;

    /// <summary>How much wider than the beam's edge the map's cone reaches.</summary>
    public const float ConeWidening = 1.35f;
    public const float Near = 0.1f;
    /// <summary>How far along the beam things cast: past this the beam is too faint for a shadow to read.</summary>
    public const float ReachOfRange = 0.7f;

    private readonly DebugLog _log;
    private uint _fbo;
    private uint _depth;
    private Shader _plain, _instanced;
    private RMaterial _plainMaterial, _instancedMaterial;
    private bool _materials, _attached;
    private int _windLoc = -1;

    public QualityLevel Level { get; private set; } = QualityLevel.Off;
    public int Size { get; private set; }
    /// <summary>Built and usable.</summary>
    public bool Ready { get; private set; }
    /// <summary>The last level asked for could not be built; nothing is tried again until the level changes.</summary>
    public bool Failed { get; private set; }
    /// <summary>Stands in for a missing feature (the drawing check's way to see the fallback).</summary>
    public ShadowFault Fault { get; set; }

    public Matrix4x4 ViewProjection { get; private set; }
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public ViewFrustum Frustum { get; private set; }
    /// <summary>Metres a lookup moves along the surface normal per metre from the lens, and at the lens.</summary>
    public Vector2 NormalOffset { get; private set; }
    /// <summary>Tap spread, cos where shadows are gone, 1 / the fade's width in cos, depth bias.</summary>
    public Vector4 LookupParams { get; private set; }
    public uint DepthTexture => _depth;

    public ShadowMap(DebugLog log) => _log = log;

    /// <summary>Builds, rebuilds or frees the map for <paramref name="level"/>; answers whether it is ready.</summary>
    public bool Follow(QualityLevel level)
    {
        if (level == Level) return Ready;
        Release();
        Level = level;
        Failed = false;
        if (level == QualityLevel.Off) return false;
        string? why = Build(SizeFor(level));
        if (why != null)
        {
            Release();
            Fail(why);
            return false;
        }
        Ready = true;
        return true;
    }

    /// <summary>Gives the shadows up for this level with one line saying why.</summary>
    public void Fail(string why)
    {
        if (Failed) return;
        Release();
        Failed = true;
        _log.LogWarning("torch shadows off: " + why);
    }

    private unsafe string? Build(int size)
    {
        if (!GlExtras.Available) return "the OpenGL library gives no depth comparison calls";
        _depth = Fault == ShadowFault.NoDepthTexture ? 0 : Rlgl.LoadTextureDepth(size, size, false);
        if (_depth == 0) return "no depth textures in this OpenGL context";
        // Linear filtering of the comparison blends four texels: the edge of every tap comes out soft.
        Rlgl.TextureParameters(_depth, 0x2800, 0x2601);
        Rlgl.TextureParameters(_depth, 0x2801, 0x2601);
        Rlgl.EnableTexture(_depth);
        GlExtras.CompareDepth();
        Rlgl.DisableTexture();

        _fbo = Rlgl.LoadFramebuffer();
        if (_fbo == 0) return "no framebuffers in this OpenGL context";
        Rlgl.EnableFramebuffer(_fbo);
        GlExtras.NoColourBuffer();
        if (Fault != ShadowFault.IncompleteFramebuffer)
        {
            Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            _attached = true;
        }
        bool complete = Rlgl.FramebufferComplete(_fbo);
        Rlgl.DisableFramebuffer();
        if (!complete) return "its framebuffer is incomplete";

        _plain = Raylib.LoadShaderFromMemory(SceneShaders.ShadowVertexFor(false), SceneShaders.ShadowFragment);
        _instanced = Raylib.LoadShaderFromMemory(SceneShaders.ShadowVertexFor(true), SceneShaders.ShadowFragment);
        if (!SceneShaders.Compiled(_plain) || !SceneShaders.Compiled(_instanced)) return "its shaders did not compile";
        _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instanced, "instanceTransform");
        _windLoc = Raylib.GetShaderLocation(_instanced, "wind");
        _plainMaterial = Raylib.LoadMaterialDefault();
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _materials = true;
        _plainMaterial.Shader = _plain;
        _instancedMaterial.Shader = _instanced;
        Size = size;
        return null;
    }

    /// <summary>Aims the map down the torch's beam for this frame.</summary>
    public void Aim(in FrameLighting l)
    {
        float beamHalf = MathF.Acos(Math.Clamp(l.SpotShape.X, -1f, 1f));
        float half = MathF.Min(beamHalf * ConeWidening, 70f * GameMath.Deg2Rad);
        float far = MathF.Max(l.SpotShape.W * ReachOfRange, Near * 2);
        float fovDeg = 2f * half * GameMath.Rad2Deg;
        View = ViewMath.View(l.SpotPos, l.SpotRotation);
        Projection = ViewMath.Perspective(fovDeg, 1f, Near, far);
        ViewProjection = View * Projection;
        Frustum = new ViewFrustum(l.SpotPos, l.SpotRotation, fovDeg, 1f, Near, far);
        // One texel spans this many metres per metre from the lens.
        float texel = 2f * MathF.Tan(half) / Size;
        NormalOffset = new Vector2(texel * 1.5f, 0.01f);
        // Shadows stay whole out to 85 % of the map's cone and are gone at 97 %.
        float cosGone = MathF.Cos(half * 0.97f), cosWhole = MathF.Cos(half * 0.85f);
        float spread = Level == QualityLevel.High ? 1.6f / Size : 0f;
        LookupParams = new Vector4(spread, cosGone, 1f / MathF.Max(cosWhole - cosGone, 1e-4f), 0.00002f);
    }

    /// <summary>Starts drawing depth into the map (inside the world's 3D mode); the trees bend in the same wind as in the view.</summary>
    public void BeginPass(RenderSettings settings)
    {
        if (_windLoc >= 0) Raylib.SetShaderValue(_instanced, _windLoc, LitShader.WindOf(settings), ShaderUniformDataType.Vec4);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(ViewMath.ForRaylib(Projection));
        Rlgl.SetMatrixModelView(ViewMath.ForRaylib(View));
        Rlgl.EnableDepthTest();
        // Both sides: thin cards and the ground's single skin cast as well as closed shapes.
        Rlgl.DisableBackfaceCulling();
    }

    public void Draw(in Raylib_cs.Mesh mesh, in Matrix4x4 world) => Raylib.DrawMesh(mesh, _plainMaterial, ViewMath.ForRaylib(world));

    public unsafe void DrawInstanced(in Raylib_cs.Mesh mesh, Matrix4x4* transforms, int count) => Raylib.DrawMeshInstanced(mesh, _instancedMaterial, transforms, count);

    public void EndPass(int screenW, int screenH)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenW, screenH);
        Rlgl.EnableBackfaceCulling();
    }

    private void Release()
    {
        if (SceneShaders.Compiled(_plain)) Raylib.UnloadShader(_plain);
        if (SceneShaders.Compiled(_instanced)) Raylib.UnloadShader(_instanced);
        _plain = default;
        _instanced = default;
        if (_materials)
        {
            // The materials' own default texture is shared by raylib; only the maps array is theirs.
            unsafe
            {
                Raylib.MemFree(_plainMaterial.Maps);
                Raylib.MemFree(_instancedMaterial.Maps);
            }
            _materials = false;
        }
        // Unloading the framebuffer deletes the depth texture attached to it.
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_depth != 0 && !_attached) Rlgl.UnloadTexture(_depth);
        _attached = false;
        _fbo = 0;
        _depth = 0;
        Ready = false;
        Size = 0;
    }

    public void Dispose() => Release();
}
