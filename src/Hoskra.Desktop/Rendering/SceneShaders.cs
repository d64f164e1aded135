using Hoskra.Platform;

namespace Hoskra.Desktop;

/// <summary>GLSL 330 sources of the scene pass: the lit surface shader in its variants, the torch's shadow pass and the sky.</summary>
internal static class SceneShaders
{
    /// <summary>
    /// Whether a shader from LoadShaderFromMemory compiled: one that did not comes back with no
    /// program at all (id 0, no locations) or, when both stages were left out, as raylib's default.
    /// </summary>
    public static bool Compiled(Raylib_cs.Shader shader) => shader.Id != 0 && shader.Id != Raylib_cs.Rlgl.GetShaderIdDefault();

    /// <summary>The vertex alpha of glass faces (the glass layer's code, see SurfaceAtlas.Code).</summary>
    public const int GlassAlpha = 242;

    // Ambient and moonlight are the same across a flat-shaded face, so they are worked out per
    // vertex; only the torch, the lamps and the fog need every pixel.
    private const string BaseLight = @"
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec3 dirToLight;
uniform vec3 dirColor;
uniform float unlit;
out vec3 fragBase;
vec3 baseLight(vec3 n)
{
    if (unlit > 0.5) return vec3(1.0);
    // Hemisphere ambient, and the moon with wrapped diffuse so its dark side is not pitch black.
    return mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) + dirColor * max(dot(n, dirToLight) * 0.714 + 0.286, 0.0);
}
";

    // What every lit vertex shader hands on, and the torch's shadow-map position when the variant
    // takes shadows: pushed out along the normal by a little more than a shadow texel, so a surface
    // never shadows itself.
    private const string VertexCommon = @"
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
out vec3 fragPos;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
// The surface a face names, taken whole from one corner so a face never reads a layer between two.
flat out float fragCode;
#ifdef SHADOW
uniform mat4 lightVP;
uniform vec3 spotPos;
uniform vec2 shadowOffset;   // metres per metre from the torch, and at the lens
out vec4 fragShadow;
void shadowPosition(vec3 wp, vec3 n)
{
    fragShadow = lightVP * vec4(wp + n * (shadowOffset.x * length(wp - spotPos) + shadowOffset.y), 1.0);
}
#else
void shadowPosition(vec3 wp, vec3 n) { }
#endif
";

    private const string ObjectVertex = @"
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragObjPos;
out vec3 fragObjNormal;
void main()
{
    fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
    fragObjPos = vertexPosition;
    fragObjNormal = vertexNormal;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragCode = floor(vertexColor.a * 255.0 + 0.5);
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragBase = baseLight(fragNormal);
    shadowPosition(fragPos, fragNormal);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    // Merged chunks are already in world space: no model matrix to apply.
    private const string WorldVertex = @"
void main()
{
    fragPos = vertexPosition;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    fragCode = floor(vertexColor.a * 255.0 + 0.5);
    fragNormal = vertexNormal;
    fragBase = baseLight(vertexNormal);
    shadowPosition(fragPos, fragNormal);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

    // The instance matrix carries the renderer's tint in its otherwise unused projective row,
    // so one draw call can hold trees of several colours; the row's corner, above one, is how
    // much the wind bends the mesh. The matrix sits at a fixed attribute location in every
    // instanced shader: the per-copy step raylib sets on a location stays with the mesh, and on
    // any other attribute it would hand each copy one vertex's colour or normal.
    private const string InstanceAttribute = @"layout(location = 12) in mat4 instanceTransform;
uniform vec4 wind;   // time, strength, direction on the ground (x, z)
// The copy's matrix without its tint and bend, and the world position of a vertex bent by the wind.
vec4 instancePosition(out mat4 m, out vec3 tint)
{
    m = instanceTransform;
    tint = vec3(m[0][3], m[1][3], m[2][3]);
    float bend = m[3][3] - 1.0;
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    vec4 wp = m * vec4(vertexPosition, 1.0);
    if (bend > 0.0 && wind.y > 0.0)
    {
        // The plant leans with the gusts and rocks back about its foot, more the higher the
        // vertex; each stands a little out of step with its neighbours, and the tips flutter.
        float h = max(wp.y - m[3][1], 0.0);
        float phase = dot(m[3].xz, vec2(0.37, 0.23));
        float rock = 0.6 + 0.4 * sin(wind.x * 1.3 + phase) * sin(wind.x * 0.47 + phase * 0.5);
        float flutter = sin(wind.x * 4.7 + phase + dot(vertexPosition, vec3(2.3, 1.1, 1.9))) * 0.15;
        vec2 give = (wind.zw * rock + vec2(flutter, -flutter) * 0.7) * (wind.y * bend * h * h);
        wp.xz += give;
    }
    return wp;
}
";

    private const string InstancedVertex = @"
" + InstanceAttribute + @"
void main()
{
    mat4 m;
    vec3 tint;
    vec4 wp = instancePosition(m, tint);
    fragPos = wp.xyz;
    fragTexCoord = vertexTexCoord;
    fragColor = vec4(vertexColor.rgb * tint, vertexColor.a);
    fragCode = floor(vertexColor.a * 255.0 + 0.5);
    fragNormal = normalize(mat3(m) * vertexNormal);
    fragBase = baseLight(fragNormal);
    shadowPosition(fragPos, fragNormal);
    gl_Position = mvp * wp;
}
";

    /// <summary>The lit vertex shader of a kind of draw, with or without the torch's shadow position.</summary>
    public static string LitVertexFor(LitKind kind, bool shadow)
    {
        string head = "#version 330" + (shadow ? "\n#define SHADOW" : "") + "\n";
        string body = kind switch { LitKind.Instanced => InstancedVertex, LitKind.World => WorldVertex, _ => ObjectVertex };
        return head + BaseLight + VertexCommon + body;
    }

    private static byte[]? _litBody;
    private static readonly byte[]?[] _litVertex = new byte[6][];

    /// <summary>Room for any variant of the lit fragment shader, its defines and the closing zero.</summary>
    public static int LitFragmentBytes => LitBody.Length + 256;

    private static byte[] LitBody => _litBody ??= System.Text.Encoding.UTF8.GetBytes(LitFragment[(LitFragment.IndexOf('\n') + 1)..]);

    /// <summary>The lit vertex shader of a kind as zero-ended UTF-8, made once.</summary>
    public static byte[] LitVertexUtf8(LitKind kind, bool shadow)
        => _litVertex[(int)kind * 2 + (shadow ? 1 : 0)] ??= System.Text.Encoding.UTF8.GetBytes(LitVertexFor(kind, shadow) + "\0");

    /// <summary>Makes the UTF-8 sources of every lit variant's parts, so building a variant in play allocates nothing.</summary>
    public static void PrepareSources()
    {
        _ = LitBody;
        for (int k = 0; k < 3; k++) { LitVertexUtf8((LitKind)k, false); LitVertexUtf8((LitKind)k, true); }
    }

    /// <summary>
    /// The lit fragment shader of a kind of draw with the features it needs, written into
    /// <paramref name="dst"/> as zero-ended UTF-8 (<paramref name="broken"/> adds a line no compiler
    /// takes); answers the bytes written, zero included. The software rasteriser runs both sides of
    /// every branch, so what a draw cannot use is left out of its shader instead of skipped at run
    /// time: the torch for things it cannot reach, the ground blend for meshes without ground, the
    /// glint for meshes without glass. Merged and instanced surfaces are never textured (a glow of
    /// the whole call's material comes through its uniform) and lay surface detail in world space; the others in the renderer's own space, so detail
    /// moves with the things that move.
    /// </summary>
    public static int WriteLitFragment(Span<byte> dst, LitKind kind, LitFeatures features, QualityLevel detail, QualityLevel shadows, bool broken)
    {
        int n = 0;
        void Put(ReadOnlySpan<byte> text, Span<byte> to) { text.CopyTo(to[n..]); n += text.Length; }
        Put("#version 330\n"u8, dst);
        if (kind != LitKind.Object) Put("#define PLAIN\n"u8, dst);
        if (detail != QualityLevel.Off) Put("#define SURFACES\n"u8, dst);
        if (detail == QualityLevel.High) Put("#define SURFACES_HIGH\n"u8, dst);
        if ((features & LitFeatures.Ground) != 0) Put("#define GROUND\n"u8, dst);
        if ((features & LitFeatures.Worn) != 0) Put("#define WORN\n"u8, dst);
        if ((features & LitFeatures.Far) != 0) Put("#define FAR\n"u8, dst);
        if ((features & (LitFeatures.Spot | LitFeatures.Shadow)) != 0) Put("#define SPOT\n"u8, dst);
        if ((features & LitFeatures.Shadow) != 0 && shadows != QualityLevel.Off)
        {
            Put("#define SHADOW\n"u8, dst);
            if (shadows == QualityLevel.High) Put("#define SHADOW_SOFT\n"u8, dst);
        }
        if ((features & LitFeatures.Glass) != 0 && kind == LitKind.Object) Put("#define GLASS\n"u8, dst);
        Put(LitBody, dst);
        if (broken) Put("\nnot glsl\n"u8, dst);
        dst[n++] = 0;
        return n;
    }

    /// <summary>Depth only, from the torch: the shadow map's pass (instanced or not).</summary>
    public static string ShadowVertexFor(bool instanced) => instanced
        ? @"#version 330
in vec3 vertexPosition;
" + InstanceAttribute + @"
uniform mat4 mvp;
void main()
{
    mat4 m;
    vec3 tint;
    gl_Position = mvp * instancePosition(m, tint);
}
"
        : @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
";

    public const string ShadowFragment = @"#version 330
void main() { }
";

    private const string LitFragment = @"#version 330
#define EXPOSURE 1.3
in vec3 fragPos;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
in vec3 fragBase;
flat in float fragCode;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec2 uvOffset;
uniform vec3 emission;
uniform float unlit;
uniform float useTexture;
uniform float additive;   // 1 for added light, which fog fades to nothing instead of to its colour

uniform vec3 camPos;
uniform vec3 spotPos;
uniform vec3 spotDir;
uniform vec3 spotColor;
uniform vec4 spotShape;   // cos outer, cos inner, cos halo, range
uniform vec4 pointPos[4]; // xyz, range
uniform vec3 pointColor[4];
uniform int pointCount;
uniform vec3 fogColor;
uniform vec3 fogParams;   // start, 1 / (end - start), on
out vec4 finalColor;
// Vertex alpha of glass faces (SurfaceAtlas.Code of the glass layer): no texture, a glint.
#define GLASS_CODE 242.0

#ifdef SURFACES
#ifdef PLAIN
#define SURF_P fragPos
#define SURF_N fragNormal
#else
in vec3 fragObjPos;
in vec3 fragObjNormal;
#define SURF_P fragObjPos
#define SURF_N fragObjNormal
#endif
uniform sampler2D surfaceAtlas;
uniform vec4 surfaceGrid;        // tile, border and cell as fractions of the atlas; on
uniform float surfaceScale[16];  // 1 / metres per tile
uniform vec2 groundLayers;       // untrodden, worn

#ifdef FAR
uniform vec3 surfaceMean[16];    // each layer's average colour
// Deep in the fog the detail shows only as its average.
vec3 surfaceAt(float layer, vec2 uv, vec2 gx, vec2 gy) { return surfaceMean[int(layer)] * 2.0; }
#else
// One layer's detail at world coordinates uv (in tiles), as a factor on the face colour. The
// gradients come from the unwrapped coordinates, so the wrap inside the cell leaves no seam.
vec3 surfaceAt(float layer, vec2 uv, vec2 gx, vec2 gy)
{
    vec2 cell = vec2(mod(layer, 4.0), floor(layer * 0.25));
    vec2 at = (cell * surfaceGrid.z + surfaceGrid.y) + fract(uv) * surfaceGrid.x;
    return textureGrad(surfaceAtlas, at, gx * surfaceGrid.x, gy * surfaceGrid.x).rgb * 2.0;
}
#endif
#endif

#ifdef SHADOW
in vec4 fragShadow;
uniform sampler2DShadow shadowMap;
uniform vec4 shadowParams;  // tap spread (map fraction), cos where shadows begin to fade in, 1 / fade width, depth bias

// How much of the torch reaches this point (1 all of it). Shadows fade out towards the edge of the
// map's cone, where only the faint halo of the beam falls.
float torchShadow(float c)
{
    vec3 s = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
    s.z -= shadowParams.w;
#ifdef SHADOW_SOFT
    float t = shadowParams.x;
    float v = (texture(shadowMap, s + vec3(-t, -0.35 * t, 0.0)) + texture(shadowMap, s + vec3(t, 0.35 * t, 0.0))
             + texture(shadowMap, s + vec3(0.35 * t, -t, 0.0)) + texture(shadowMap, s + vec3(-0.35 * t, t, 0.0))) * 0.25;
#else
    float v = texture(shadowMap, s);
#endif
    // Past the map's far end nothing was drawn to cast: lit.
    return mix(1.0, v, clamp((c - shadowParams.y) * shadowParams.z, 0.0, 1.0) * step(s.z, 1.0));
}
#endif

// Kept lean: on a software rasteriser every instruction here is paid a million times a frame.
void main()
{
    vec4 albedo = fragColor * colDiffuse;
#ifndef PLAIN
    if (useTexture > 0.5) albedo *= texture(texture0, fragTexCoord + uvOffset);
#endif
    // A vertex alpha under 255 names the surface (see SurfaceAtlas); such faces are opaque.
    float code = fragCode;
    bool surfaced = code < 254.5;
    if (surfaced) albedo.a = colDiffuse.a;
    vec3 toCam = camPos - fragPos;
    float dist = length(toCam);
    // Fog thickens quickly past its start and swallows everything at its end.
    float t = clamp((dist - fogParams.x) * fogParams.y, 0.0, 1.0) * fogParams.z;
    float fog = 1.0 - (1.0 - t) * (1.0 - t);
    vec3 glow = emission * (1.0 - 0.6 * fog);
    // Flat faces hand over unit normals already; smooth ones come out a shade darker, no more.
    vec3 n = fragNormal;
#ifdef SURFACES
    if (surfaced && code != GLASS_CODE && surfaceGrid.w > 0.5)
    {
        // Projected along the face's main axis: floors take x-z, walls x-y or z-y.
        vec3 an = abs(SURF_N);
        vec2 p = an.y > max(an.x, an.z) ? SURF_P.xz : (an.x > an.z ? SURF_P.zy : SURF_P.xy);
        vec2 gx = dFdx(p), gy = dFdy(p);
#ifdef GROUND
        // Ground is litter and bare earth blended by how worn it is; other faces name one layer.
        // The reads are shared: the layer is chosen first, then read once.
        bool ground = code < 239.5;
        float layer = ground ? groundLayers.x : 255.0 - code;
        float k = surfaceScale[int(layer)];
        vec3 d = surfaceAt(layer, p * k, gx * k, gy * k);
#ifdef WORN
        float worn = ground ? clamp((fragColor.a * 255.0 - 128.0) / 96.0, 0.0, 1.0) : 0.0;
        float kb = surfaceScale[int(groundLayers.y)];
        d = mix(d, surfaceAt(groundLayers.y, p * kb, gx * kb, gy * kb), worn);
#endif
#ifdef SURFACES_HIGH
        // A second, larger and turned scale breaks up the repeat.
        const mat2 turn = mat2(0.8, 0.6, -0.6, 0.8);
        float kc = surfaceScale[int(groundLayers.x)] * 0.23;
        vec3 big = surfaceAt(groundLayers.x, turn * p * kc, turn * gx * kc, turn * gy * kc);
        d *= mix(vec3(1.0), big, ground ? 0.55 : 0.0);
#endif
#else
        float layer = min(255.0 - code, 15.0);
        float k = surfaceScale[int(layer)];
        vec3 d = surfaceAt(layer, p * k, gx * k, gy * k);
#endif
        albedo.rgb *= d;
    }
#endif

    vec3 light = fragBase;
    vec3 sheen = vec3(0.0);
    if (unlit < 0.5)
    {
#ifdef SPOT
        // Flashlight: a soft-edged warm cone with a faint wider halo, fading with distance.
        vec3 ls = spotPos - fragPos;
        float ld2 = dot(ls, ls);
        vec3 l = ls * inversesqrt(max(ld2, 1e-6));
        float c = -dot(l, spotDir);
        float cone = smoothstep(spotShape.x, spotShape.y, c) + 0.12 * smoothstep(spotShape.z, spotShape.x, c);
        float fall = max(1.0 - ld2 / (spotShape.w * spotShape.w), 0.0);
        // Softer right in front of the lens, so a wall or floor at arm's length does not burn white.
        float att = fall * fall / (1.0 + 0.015 * ld2) * (0.45 + 0.55 * min(ld2 * 0.083, 1.0));
        float beam = cone * att * max(dot(n, l) * 0.667 + 0.333, 0.0);
#ifdef SHADOW
        beam *= torchShadow(c);
#endif
        light += spotColor * beam;
#ifdef GLASS
        // Glass throws the torch back: a hard glint where the pane faces the lens.
        vec3 hv = normalize(l + toCam / max(dist, 1e-4));
        float glint = code == GLASS_CODE ? cone * fall * pow(max(dot(n, hv), 0.0), 90.0) * 2.5 : 0.0;
        sheen = spotColor * glint;
#endif
#endif
        for (int i = 0; i < pointCount; i++)
        {
            vec3 lp = pointPos[i].xyz - fragPos;
            float d2 = dot(lp, lp);
            float r2 = pointPos[i].w * pointPos[i].w;
            float pf = max(1.0 - d2 / r2, 0.0);
            float pd = max(dot(n, lp * inversesqrt(max(d2, 1e-6))) * 0.77 + 0.23, 0.0);
            light += pointColor[i] * (pf * pf / (1.0 + 0.6 * d2) * pd);
        }
    }
    vec3 col = albedo.rgb * light;
#ifdef PLAIN
    col = mix(col, fogColor, fog) + glow;
#else
    col = mix(col + sheen, fogColor * (1.0 - additive), fog) + glow;
#endif
    // A gentle lift of the darks so the night reads without washing out the lit parts.
    col *= EXPOSURE;
    col *= 1.6 - 0.6 * min(col, vec3(1.0));
    finalColor = vec4(col, albedo.a);
}
";

    public const string SkyVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
// The quad arrives in clip space and sits on the far plane, so the depth test leaves only the
// pixels no geometry covered.
void main() { gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
";

    /// <summary>The sky of a night (with the moon when it is ahead of the eye) or of a dawn.</summary>
    public static string SkyFragmentFor(bool night, bool moonAhead)
        => SkyFragment.Replace("#version 330", "#version 330" + (night ? "\n#define NIGHT" : "") + (night && moonAhead ? "\n#define MOON" : ""));

    private const string SkyFragment = @"#version 330
#define EXPOSURE 1.3
uniform vec2 resolution;
uniform vec3 camRight;
uniform vec3 camUp;
uniform vec3 camFwd;
uniform vec2 tanHalf;
uniform vec3 zenith;
uniform vec3 horizon;
uniform vec3 fogColor;
uniform vec3 lightDir;
uniform vec3 sunColor;
uniform vec4 skyParams;   // star density, moon (1) or sun (0), time, unused
uniform vec3 spotDir;
uniform vec3 spotColor;
uniform vec4 spotShape;
out vec4 finalColor;

float hash13(vec3 p)
{
    p = fract(p * 0.1031);
    p += dot(p, p.zyx + 31.32);
    return fract((p.x + p.y) * p.z);
}

void main()
{
    vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
    vec3 dir = normalize(camFwd + ndc.x * tanHalf.x * camRight + ndc.y * tanHalf.y * camUp);
    float h = dir.y;
    vec3 col = mix(horizon, zenith, sqrt(clamp(h, 0.0, 1.0)));
    float md = dot(dir, lightDir);
#ifdef NIGHT
    {
        // Stars: one candidate per cell of a grid around the eye, most cells empty.
        float density = skyParams.x;
        vec3 p = dir * 85.0;
        vec3 cell = floor(p);
        float r = hash13(cell);
        float keep = 0.035 * density;
        // One draw per cell: where it falls under keep, its fraction of keep is spread into the
        // star's place, size, tint and twinkle (cheap multiples of it, not five more hashes).
        float q = r / max(keep, 1e-6);
        vec3 centre = cell + 0.5 + (fract(q * vec3(97.31, 61.17, 43.73)) - 0.5) * 0.5;
        float d = length(p - centre);
        float size = 0.11 + 0.17 * q;
        float star = smoothstep(size, size * 0.25, d) * step(r, keep) * step(0.0, h);
        float tw = 0.65 + 0.35 * sin(skyParams.z * (1.5 + 3.0 * fract(q * 71.9)) + r * 400.0);
        vec3 tint = mix(vec3(0.75, 0.82, 1.0), vec3(1.0, 0.92, 0.8), fract(q * 29.3));
        col += tint * star * tw * (0.5 + 0.9 * q) * smoothstep(0.02, 0.25, h);
    }
#ifdef MOON
    {
        // The moon: a crisp disc with faint maria and a soft halo, measured on the screen around the
        // point the moon projects to, so it stays round anywhere in the view (the perspective
        // stretches a disc measured by angle into an oval towards the edges). Drawn only while the
        // moon is ahead of the eye.
        float lf = dot(lightDir, camFwd);
        vec2 moonNdc = vec2(dot(lightDir, camRight) / (lf * tanHalf.x), dot(lightDir, camUp) / (lf * tanHalf.y));
        vec2 moonPx = (moonNdc * 0.5 + 0.5) * resolution;
        // A radius of 1.6 degrees as it looks at the centre of a view of this field of view.
        float radiusPx = 0.028 / tanHalf.y * resolution.y * 0.5;
        vec2 off = (gl_FragCoord.xy - moonPx) / radiusPx;
        float r = length(off);
        float disc = smoothstep(1.0, 0.84, r);
        float maria = 0.82 + 0.18 * sin(off.x * 4.3 + sin(off.y * 5.9)) * sin(off.y * 4.9 + off.x * 2.1);
        col = mix(col, sunColor * 1.05 * maria, disc);
        // The same angle as the disc's edge, in radians, for a halo that fades smoothly.
        float a = min(r, 80.0) * 0.028;
        float glow = exp(-450.0 * a * a) * 0.35 + exp(-30.0 * a * a) * 0.07;
        col += sunColor * glow;
    }
#endif
#else
    {
        // Dawn: a warm glow around the low sun and along the horizon.
        float band = exp(-abs(h) * 7.0);
        float side = pow(max(md, 0.0), 3.0);
        col += sunColor * band * (0.12 + 0.45 * side);
        col += sunColor * (pow(max(md, 0.0), 400.0) * 1.2 + pow(max(md, 0.0), 24.0) * 0.25);
        col = mix(col, sunColor * 1.2, smoothstep(0.9993, 0.9996, md));
    }
#endif

    // Below the horizon and at it the sky melts into the haze, so the ground's far edge never shows.
    col = mix(fogColor, col, smoothstep(-0.03, 0.10, h));
    float c = dot(dir, spotDir);
    float cone = smoothstep(spotShape.x, spotShape.y, c) + 0.12 * smoothstep(spotShape.z, spotShape.x, c);
    col += spotColor * (0.035 * cone);
    col *= EXPOSURE;
    col *= 1.6 - 0.6 * min(col, vec3(1.0));
    finalColor = vec4(col, 1.0);
}
";
}
