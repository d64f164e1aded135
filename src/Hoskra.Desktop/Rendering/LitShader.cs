/*
 * Holds one compiled lit shader variant and keeps its uniforms current while sending as little as
 * possible. The constructor resolves the uniform locations, then values go up at three rates:
 * Prepare once per camera, SetPoints when the set of lamps changes, SetMaterial when a material
 * value changes. Each compares with what this variant last sent, which works because a program
 * keeps its uniforms between draws. Prepare must come before SetPoints for a camera, since it
 * forgets the lamp mask.
 */
using System.Numerics;
using Hoskra.Platform;
using Raylib_cs;

namespace Hoskra.Desktop;

/// <summary>
/// One variant of the lit surface shader with its uniform locations, and the last values sent to
/// it. The frame's values go up once per camera the first time the variant is used.
/// </summary>
internal sealed unsafe class LitShader
{
    public readonly Shader Shader;
    public readonly LitKind Kind;
    public readonly LitFeatures Features;
    /// <summary>
    /// A location is -1 when the linked program has no such active uniform, as when a variant
    /// leaves a feature out; sends are skipped for those.
    /// </summary>
    private readonly int _camPos, _ambSky, _ambGround, _dir, _dirColor, _spotPos, _spotDir, _spotColor, _spotShape, _pointPos, _pointColor, _fogColor, _fogParams, _emission, _unlit, _uvOffset, _useTexture, _pointCount, _surfaceGrid, _surfaceScale, _groundLayers, _lightVP, _shadowOffset, _shadowParams, _wind, _additive, _surfaceMean;
    /// <summary>
    /// Starting values that no real flag (0 or 1) equals, so the first SetMaterial sends them.
    /// </summary>
    private float _lastUseTexture = -1;
    private Vector3 _lastEmission = new(-1);
    private float _lastUnlit = -1, _lastAdditive = -1;
    /// <summary>
    /// NaN equals nothing, itself included, so the first offset goes up even when it is zero.
    /// </summary>
    private Vector2 _lastUv = new(float.NaN);
    /// <summary>
    /// Here -1 means nothing sent yet, so it cannot serve as a camera stamp or a lamp mask.
    /// </summary>
    private int _stamp = -1, _points = -1;

    public LitShader(Shader shader, LitKind kind, LitFeatures features)
    {
        Shader = shader;
        Kind = kind;
        Features = features;
        // raylib's instanced draw feeds the per-copy matrices to the attribute found in the model
        // matrix slot. Locs is a pointer, so writing through the parameter also reaches the copy
        // already stored in the field.
        if (kind == LitKind.Instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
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
        _lightVP = Raylib.GetShaderLocation(shader, "lightVP");
        _shadowOffset = Raylib.GetShaderLocation(shader, "shadowOffset");
        _shadowParams = Raylib.GetShaderLocation(shader, "shadowParams");
        _wind = Raylib.GetShaderLocation(shader, "wind");
        _additive = Raylib.GetShaderLocation(shader, "additive");
        _surfaceMean = Raylib.GetShaderLocation(shader, "surfaceMean");
        // The surface atlas rides in the material's normal-map slot, the shadow map in the occlusion slot.
        shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(shader, "surfaceAtlas");
        shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib.GetShaderLocation(shader, "shadowMap");
    }

    private void V2(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2); }
    private void V3(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
    private void V4(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4); }

    /// <summary>Sends the values of the camera being drawn (<paramref name="stamp"/> names it), once.</summary>
    public void Prepare(int stamp, in FrameLighting l, RenderSettings s, SurfaceAtlas? atlas, bool atlasLoaded, ShadowMap? shadow)
    {
        // Lighting or settings changed under the same stamp are not seen by this variant until a
        // new stamp comes.
        if (stamp == _stamp) return;
        _stamp = stamp;
        // Mask bits are indices into the frame's lamp list, so an equal mask may mean other lamps
        // now; this forces a resend.
        _points = -1;
        V3(_camPos, l.CamPos);
        V3(_ambSky, l.AmbientSky);
        V3(_ambGround, l.AmbientGround);
        V3(_dir, l.DirToLight);
        V3(_dirColor, l.DirColor);
        V3(_spotPos, l.SpotPos);
        V3(_spotDir, l.SpotDir);
        V3(_spotColor, l.SpotColor);
        V4(_spotShape, l.SpotShape);
        V3(_fogColor, l.FogColor);
        // Start, one over the range, and an on switch. Fog from 20 to 70 gives 1/50 = 0.02; an end
        // at or before the start is held to a range of 0.01, giving 100 instead of a division by
        // zero.
        V3(_fogParams, new Vector3(s.FogStart, 1f / MathF.Max(s.FogEnd - s.FogStart, 0.01f), s.Fog ? 1f : 0f));
        V4(_wind, WindOf(s));
        SetSurfaces(atlas, atlasLoaded);
        if (shadow != null && _lightVP >= 0)
        {
            Raylib.SetShaderValueMatrix(Shader, _lightVP, ViewMath.ForRaylib(shadow.ViewProjection));
            V2(_shadowOffset, shadow.NormalOffset);
            V4(_shadowParams, shadow.LookupParams);
        }
    }

    /// <summary>The wind as the instanced shaders take it: time, strength (held to 0..2), direction.</summary>
    public static Vector4 WindOf(RenderSettings s)
    {
        var w = s.WindDirection;
        // Clamp would let NaN through, so a strength that is not finite becomes 0; 3 becomes 2.
        return new Vector4(s.WindTime, float.IsFinite(s.WindStrength) ? Math.Clamp(s.WindStrength, 0f, 2f) : 0f, w.X, w.Y);
    }

    // Where the atlas's cells lie, and whether it is loaded (until then faces draw plain).
    private void SetSurfaces(SurfaceAtlas? atlas, bool loaded)
    {
        if (_surfaceGrid < 0) return;
        // The zero in the last component marks the atlas as absent; the other surface uniforms can
        // stay as they are.
        if (atlas == null || !loaded) { V4(_surfaceGrid, Vector4.Zero); return; }
        float size = atlas.Size;
        // Tile, border and cell as fractions of the atlas's width: a 256 pixel tile in a 1024
        // pixel atlas gives 0.25.
        V4(_surfaceGrid, new Vector4(atlas.TileSize / size, atlas.Border / size, atlas.CellSize / size, 1f));
        Span<float> k = stackalloc float[SurfaceAtlas.MaxLayers];
        // Repeats per world unit: a layer 2 units wide gives 0.5. WorldSize needs an entry for
        // each of the MaxLayers layers.
        for (int i = 0; i < k.Length; i++) k[i] = 1f / MathF.Max(atlas.WorldSize[i], 0.01f);
        fixed (float* p = k) if (_surfaceScale >= 0) Raylib.SetShaderValueV(Shader, _surfaceScale, p, ShaderUniformDataType.Float, k.Length);
        V2(_groundLayers, new Vector2(atlas.GroundLayer, atlas.GroundWornLayer));
        if (_surfaceMean >= 0)
            fixed (Vector3* m = atlas.Means) Raylib.SetShaderValueV(Shader, _surfaceMean, m, ShaderUniformDataType.Vec3, atlas.Means.Length);
    }

    /// <summary>The lamps of the frame (bits by index) that reach the next draw; the rest are left out of its loop.</summary>
    public void SetPoints(in FrameLighting l, int mask)
    {
        if (mask == _points) return;
        _points = mask;
        // Stack buffers, so a change of lamps makes no garbage; PointCount must not exceed
        // MaxPoints.
        Span<Vector4> pos = stackalloc Vector4[FrameLighting.MaxPoints];
        Span<Vector3> col = stackalloc Vector3[FrameLighting.MaxPoints];
        int n = 0;
        for (int i = 0; i < l.PointCount; i++)
        {
            // Chosen lamps are packed to the front: mask 5 (binary 101) with three lamps puts
            // lamps 0 and 2 in slots 0 and 1, count 2.
            if ((mask & (1 << i)) == 0) continue;
            pos[n] = l.Points[i];
            col[n] = l.PointColor[i];
            n++;
        }
        if (n > 0)
        {
            fixed (Vector4* pp = pos) if (_pointPos >= 0) Raylib.SetShaderValueV(Shader, _pointPos, pp, ShaderUniformDataType.Vec4, n);
            fixed (Vector3* pc = col) if (_pointColor >= 0) Raylib.SetShaderValueV(Shader, _pointColor, pc, ShaderUniformDataType.Vec3, n);
        }
        // Sent even for no lamps: the arrays then keep old values, and only a count of 0 keeps
        // them out of the loop.
        if (_pointCount >= 0) Raylib.SetShaderValue(Shader, _pointCount, n, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// These values outlast a change of camera, as Prepare does not reset them. Setting the same
    /// uniforms on this shader elsewhere would leave the remembered values wrong and a needed send
    /// skipped.
    /// </summary>
    public void SetMaterial(Hoskra.Platform.Color emission, bool unlit, Vector2 uvOffset, bool textured, bool additive)
    {
        float ad = additive ? 1f : 0f;
        if (ad != _lastAdditive) { _lastAdditive = ad; if (_additive >= 0) Raylib.SetShaderValue(Shader, _additive, ad, ShaderUniformDataType.Float); }
        float tx = textured ? 1f : 0f;
        if (tx != _lastUseTexture) { _lastUseTexture = tx; if (_useTexture >= 0) Raylib.SetShaderValue(Shader, _useTexture, tx, ShaderUniformDataType.Float); }
        var e = new Vector3(emission.R, emission.G, emission.B);
        if (e != _lastEmission) { _lastEmission = e; V3(_emission, e); }
        float u = unlit ? 1f : 0f;
        if (u != _lastUnlit) { _lastUnlit = u; if (_unlit >= 0) Raylib.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Float); }
        if (uvOffset != _lastUv) { _lastUv = uvOffset; if (_uvOffset >= 0) Raylib.SetShaderValue(Shader, _uvOffset, uvOffset, ShaderUniformDataType.Vec2); }
    }
}
