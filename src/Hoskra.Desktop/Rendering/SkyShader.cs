/*
 * Feeds the sky shader its uniforms. The constructor looks up each location by name once, and Set
 * then turns settings, frame lighting and the camera basis into vectors sent through V2, V3 and
 * V4. Uniforms keep their last value, so Set has to run before the sky is drawn whenever one of
 * its inputs changes.
 */
using System.Numerics;
using Hoskra.Platform;
using Raylib_cs;

namespace Hoskra.Desktop;

/// <summary>The sky shader: a full-screen gradient with stars and a moon (or a dawn sun), drawn first.</summary>
internal sealed class SkyShader
{
    public readonly Shader Shader;
    private readonly int _res, _right, _up, _fwd, _tan, _zenith, _horizon, _fog, _light, _sun, _params, _spotDir, _spotColor, _spotShape;

    public SkyShader(Shader shader)
    {
        Shader = shader;
        _res = Raylib.GetShaderLocation(shader, "resolution");
        _right = Raylib.GetShaderLocation(shader, "camRight");
        _up = Raylib.GetShaderLocation(shader, "camUp");
        _fwd = Raylib.GetShaderLocation(shader, "camFwd");
        _tan = Raylib.GetShaderLocation(shader, "tanHalf");
        _zenith = Raylib.GetShaderLocation(shader, "zenith");
        _horizon = Raylib.GetShaderLocation(shader, "horizon");
        _fog = Raylib.GetShaderLocation(shader, "fogColor");
        _light = Raylib.GetShaderLocation(shader, "lightDir");
        _sun = Raylib.GetShaderLocation(shader, "sunColor");
        _params = Raylib.GetShaderLocation(shader, "skyParams");
        _spotDir = Raylib.GetShaderLocation(shader, "spotDir");
        _spotColor = Raylib.GetShaderLocation(shader, "spotColor");
        _spotShape = Raylib.GetShaderLocation(shader, "spotShape");
    }

    /// <summary>
    /// Raylib gives -1 for a name the linked shader doesn't have, so a uniform the GLSL compiler
    /// dropped is skipped.
    /// </summary>
    private void V2(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2); }
    private void V3(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
    private void V4(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4); }

    public void Set(RenderSettings s, in FrameLighting l, int w, int h, Vector3 right, Vector3 up, Vector3 fwd, float tanHalf, float aspect, float time)
    {
        var sky = s.Sky;
        V2(_res, new Vector2(w, h));
        V3(_right, right); V3(_up, up); V3(_fwd, fwd);
        // Half extents of the view plane at distance 1: tanHalf 0.5 with aspect 2 gives (1, 0.5).
        V2(_tan, new Vector2(tanHalf * aspect, tanHalf));
        V3(_zenith, FrameLighting.Rgb(sky.Zenith));
        V3(_horizon, FrameLighting.Rgb(sky.Horizon));
        // With fog off the horizon colour goes in, replacing any fog colour set on an earlier
        // frame.
        V3(_fog, s.Fog ? l.FogColor : FrameLighting.Rgb(sky.Horizon));
        V3(_light, GameMath.Normalized(sky.LightDirection));
        V3(_sun, FrameLighting.Rgb(sky.SunColor));
        // A negative density becomes 0. Time wraps at 10000 (10003 gives 3), so the float keeps
        // fine steps in a long session.
        V4(_params, new Vector4(MathF.Max(0, sky.StarDensity), sky.Moon ? 1f : 0f, time % 10000f, 0));
        V3(_spotDir, l.SpotDir);
        V3(_spotColor, l.SpotColor);
        V4(_spotShape, l.SpotShape);
    }
}
