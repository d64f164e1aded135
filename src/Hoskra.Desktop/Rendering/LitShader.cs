using System.Numerics;
using Hoskra.Platform;
using Raylib_cs;

namespace Hoskra.Desktop;

/// <summary>The lit surface shader with its uniform locations, and the last values sent to it.</summary>
internal sealed unsafe class LitShader
{
    public readonly Shader Shader;
    private readonly int _camPos, _ambSky, _ambGround, _dir, _dirColor, _spotPos, _spotDir, _spotColor, _spotShape, _pointPos, _pointColor, _fogColor, _fogParams, _emission, _unlit, _uvOffset, _useTexture, _pointCount, _surfaceGrid, _surfaceScale, _groundLayers, _wind;
    private float _lastUseTexture = -1;
    private Vector3 _lastEmission = new(-1);
    private float _lastUnlit = -1;
    private Vector2 _lastUv = new(float.NaN);

    public LitShader(Shader shader, bool instanced)
    {
        Shader = shader;
        if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _camPos = Raylib.GetShaderLocation(shader, "camPos");
        _ambSky = Raylib.GetShaderLocation(shader, "ambientSky");
        _ambGround = Raylib.GetShaderLocation(shader, "ambientGround");
        _dir = Raylib.GetShaderLocation(shader, "dirToLight");
        _dirColor = Raylib.GetShaderLocation(shader, "dirColor");
        _spotPos = Raylib.GetShaderLocation(shader, "spotPos");
        _spotDir = Raylib.GetShaderLocation(shader, "spotDir");
        _spotColor = Raylib.GetShaderLocation(shader, "spotColor");
        _spotShape = Raylib.GetShaderLocation(shader, "spotShape");
        _pointPos = Raylib.GetShaderLocation(shader, "pointPos");
        _pointColor = Raylib.GetShaderLocation(shader, "pointColor");
        _fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _fogParams = Raylib.GetShaderLocation(shader, "fogParams");
        _emission = Raylib.GetShaderLocation(shader, "emission");
        _unlit = Raylib.GetShaderLocation(shader, "unlit");
        _uvOffset = Raylib.GetShaderLocation(shader, "uvOffset");
        _useTexture = Raylib.GetShaderLocation(shader, "useTexture");
        _pointCount = Raylib.GetShaderLocation(shader, "pointCount");
        _surfaceGrid = Raylib.GetShaderLocation(shader, "surfaceGrid");
        _surfaceScale = Raylib.GetShaderLocation(shader, "surfaceScale");
        _groundLayers = Raylib.GetShaderLocation(shader, "groundLayers");
        _wind = Raylib.GetShaderLocation(shader, "wind");
        // The surface atlas rides in the material's normal-map slot.
        shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(shader, "surfaceAtlas");
    }

    /// <summary>Where the atlas's cells lie, and whether it is loaded (until then faces draw plain).</summary>
    public void SetSurfaces(SurfaceAtlas? atlas, bool loaded)
    {
        if (_surfaceGrid < 0) return;
        if (atlas == null || !loaded) { V4(_surfaceGrid, Vector4.Zero); return; }
        float size = atlas.Size;
        V4(_surfaceGrid, new Vector4(atlas.TileSize / size, atlas.Border / size, atlas.CellSize / size, 1f));
        Span<float> k = stackalloc float[SurfaceAtlas.MaxLayers];
        for (int i = 0; i < k.Length; i++) k[i] = 1f / MathF.Max(atlas.WorldSize[i], 0.01f);
        fixed (float* p = k) if (_surfaceScale >= 0) Raylib.SetShaderValueV(Shader, _surfaceScale, p, ShaderUniformDataType.Float, k.Length);
        if (_groundLayers >= 0) Raylib.SetShaderValue(Shader, _groundLayers, new Vector2(atlas.GroundLayer, atlas.GroundWornLayer), ShaderUniformDataType.Vec2);
    }

    private void V3(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
    private void V4(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4); }

    public void SetFrame(in FrameLighting l, RenderSettings s)
    {
        V3(_camPos, l.CamPos);
        V3(_ambSky, l.AmbientSky);
        V3(_ambGround, l.AmbientGround);
        V3(_dir, l.DirToLight);
        V3(_dirColor, l.DirColor);
        V3(_spotPos, l.SpotPos);
        V3(_spotDir, l.SpotDir);
        V3(_spotColor, l.SpotColor);
        V4(_spotShape, l.SpotShape);
        Span<Vector4> pos = stackalloc Vector4[FrameLighting.MaxPoints];
        Span<Vector3> col = stackalloc Vector3[FrameLighting.MaxPoints];
        for (int i = 0; i < FrameLighting.MaxPoints; i++)
        {
            pos[i] = i < l.PointCount ? l.Points[i] : Vector4.Zero;
            col[i] = i < l.PointCount ? l.PointColor[i] : Vector3.Zero;
        }
        fixed (Vector4* pp = pos) if (_pointPos >= 0) Raylib.SetShaderValueV(Shader, _pointPos, pp, ShaderUniformDataType.Vec4, FrameLighting.MaxPoints);
        fixed (Vector3* pc = col) if (_pointColor >= 0) Raylib.SetShaderValueV(Shader, _pointColor, pc, ShaderUniformDataType.Vec3, FrameLighting.MaxPoints);
        V3(_fogColor, l.FogColor);
        if (_pointCount >= 0) Raylib.SetShaderValue(Shader, _pointCount, l.PointCount, ShaderUniformDataType.Int);
        V3(_fogParams, new Vector3(s.FogStart, 1f / MathF.Max(s.FogEnd - s.FogStart, 0.01f), s.Fog ? 1f : 0f));
        var w = s.WindDirection;
        V4(_wind, new Vector4(s.WindTime, float.IsFinite(s.WindStrength) ? Math.Clamp(s.WindStrength, 0f, 2f) : 0f, w.X, w.Y));
    }

    public void SetMaterial(Hoskra.Platform.Color emission, bool unlit, Vector2 uvOffset, bool textured = false)
    {
        float tx = textured ? 1f : 0f;
        if (tx != _lastUseTexture) { _lastUseTexture = tx; if (_useTexture >= 0) Raylib.SetShaderValue(Shader, _useTexture, tx, ShaderUniformDataType.Float); }
        var e = new Vector3(emission.R, emission.G, emission.B);
        if (e != _lastEmission) { _lastEmission = e; V3(_emission, e); }
        float u = unlit ? 1f : 0f;
        if (u != _lastUnlit) { _lastUnlit = u; if (_unlit >= 0) Raylib.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Float); }
        if (uvOffset != _lastUv) { _lastUv = uvOffset; if (_uvOffset >= 0) Raylib.SetShaderValue(Shader, _uvOffset, uvOffset, ShaderUniformDataType.Vec2); }
    }
}
