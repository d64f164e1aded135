using System.Numerics;
using Hoskra.Platform;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Hoskra.Desktop;

/// <summary>
/// The contrast outline round the renderers marked <see cref="MeshRenderer.Outlined"/>: each is
/// drawn again twice, its far side only, pushed out on the screen from its middle by a few
/// pixels, first near black and then near white, so a ring of both shows round it whatever lies
/// behind (one of the two always stands out). The rings are drawn after the world and the sky,
/// test the depth but write none, and never reach past <see cref="MaxDistance"/>.
/// </summary>
internal sealed class OutlinePass : IDisposable
{
    public const float MaxDistance = 20f;
    public const float OuterPixels = 4.5f, InnerPixels = 2f;
    public static readonly Vector4 OuterColour = new(0.02f, 0.02f, 0.02f, 1f), InnerColour = new(1f, 0.95f, 0.7f, 1f);

    private const string Vertex = @"#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
uniform vec3 centre;
uniform vec3 widthScreen;
void main()
{
    vec4 clip = mvp * vec4(vertexPosition, 1.0);
    vec4 mid = mvp * vec4(centre, 1.0);
    if (clip.w > 0.0 && mid.w > 0.0)
    {
        vec2 screen = widthScreen.yz;
        vec2 d = (clip.xy / clip.w - mid.xy / mid.w) * screen * 0.5;
        float len = length(d);
        if (len > 0.0001) clip.xy += d / len * widthScreen.x * 2.0 / screen * clip.w;
    }
    gl_Position = clip;
}";

    private const string Fragment = @"#version 330
uniform vec4 colour;
out vec4 finalColor;
void main() { finalColor = colour; }";

    private readonly Shader _shader;
    private RMaterial _material;
    private readonly int _centre, _width, _colour;
    public bool Ready { get; }

    public OutlinePass()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        Ready = SceneShaders.Compiled(_shader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _centre = Raylib.GetShaderLocation(_shader, "centre");
        _width = Raylib.GetShaderLocation(_shader, "widthScreen");
        _colour = Raylib.GetShaderLocation(_shader, "colour");
    }

    /// <summary>Draws the rings of <paramref name="marked"/> seen by the view (inside 3D mode, depth of the world drawn).</summary>
    public int Draw(List<MeshRenderer> marked, GpuMeshCache gpu, in ViewFrustum frustum, int layerMask, int w, int h)
    {
        if (!Ready || marked.Count == 0) return 0;
        int drawn = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // Our front faces are GL's back faces in the mirrored view: cull GL's front to keep our far side.
        Rlgl.SetCullFace(1);
        try
        {
            for (int pass = 0; pass < 2; pass++)
            {
                Raylib.SetShaderValue(_shader, _width, new Vector3(pass == 0 ? OuterPixels : InnerPixels, w, h), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(_shader, _colour, pass == 0 ? OuterColour : InnerColour, ShaderUniformDataType.Vec4);
                for (int i = 0; i < marked.Count; i++)
                {
                    var r = marked[i];
                    if (r.Mesh is not { } mesh || !r.IsActiveAndEnabled || !LayerMask.Contains(layerMask, r.SceneObject.Layer)) continue;
                    var world = r.Transform.LocalToWorld;
                    var b = mesh.Bounds.Transformed(world);
                    float radius = b.Extents.Length();
                    if (!frustum.IsVisible(b.Center, radius) || Vector3.Distance(b.Center, frustum.Position) - radius > MaxDistance) continue;
                    var g = gpu.Get(mesh);
                    if (g == null) continue;
                    Raylib.SetShaderValue(_shader, _centre, mesh.Bounds.Center, ShaderUniformDataType.Vec3);
                    bool mirrored = world.GetDeterminant() < 0;
                    if (mirrored) Rlgl.SetCullFace(0);
                    Raylib.DrawMesh(g.Mesh, _material, ViewMath.ForRaylib(world));
                    if (mirrored) Rlgl.SetCullFace(1);
                    drawn++;
                }
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(0);
            Rlgl.EnableDepthMask();
        }
        return drawn;
    }

    public void Dispose()
    {
        if (Ready) Raylib.UnloadShader(_shader);
    }
}
