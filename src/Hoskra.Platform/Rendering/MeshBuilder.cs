using System.Numerics;

namespace Hoskra.Platform;

/// <summary>
/// Builds low-poly meshes from primitives: boxes, prisms, cones, quads and other meshes, each placed
/// by a matrix and coloured per face. Flat shading: every face has its own vertices.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<uint> _c = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _i = new();
    // Index counts where a new sub-mesh starts.
    private readonly List<int> _splits = new();

    public int VertexCount => _v.Count;
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;
    /// <summary>Surface layer of the faces added from now on (0: plain), see <see cref="SurfaceAtlas"/>.</summary>
    public int Surface { get; set; }

    public void Clear() { _v.Clear(); _n.Clear(); _c.Clear(); _uv.Clear(); _i.Clear(); _splits.Clear(); }

    /// <summary>Starts a new sub-mesh: the triangles added from now on are drawn with the next material slot.</summary>
    public void BeginSubMesh()
    {
        if (_i.Count > 0 && (_splits.Count == 0 || _splits[^1] != _i.Count)) _splits.Add(_i.Count);
    }

    private int AddVertex(Vector3 p, Vector3 n, Color c, Vector2 uv = default)
    {
        _v.Add(Vector3.Transform(p, Placement));
        _n.Add(GameMath.Normalized(Vector3.TransformNormal(n, Placement)));
        _c.Add(Surface == 0 ? c.ToRgba32() : SurfaceAtlas.Code(c.ToRgba32(), Surface));
        _uv.Add(uv);
        return _v.Count - 1;
    }

    /// <summary>A triangle with its own flat normal: the front face is the side of cross(b - a, c - a).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = GameMath.Normalized(Vector3.Cross(b - a, c - a));
        int i0 = AddVertex(a, n, color), i1 = AddVertex(b, n, color), i2 = AddVertex(c, n, color);
        _i.Add(i0); _i.Add(i1); _i.Add(i2);
    }

    /// <summary>A quad a-b-c-d; two triangles a-b-c and a-c-d.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = GameMath.Normalized(Vector3.Cross(b - a, c - a));
        int i0 = AddVertex(a, n, color, new(0, 0)), i1 = AddVertex(b, n, color, new(1, 0)), i2 = AddVertex(c, n, color, new(1, 1)), i3 = AddVertex(d, n, color, new(0, 1));
        _i.Add(i0); _i.Add(i1); _i.Add(i2);
        _i.Add(i0); _i.Add(i2); _i.Add(i3);
    }

    /// <summary>An axis-aligned box centred at <paramref name="center"/> (before <see cref="Placement"/>).</summary>
    public void Box(Vector3 center, Vector3 size, Color color, Color? top = null)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        var t = top ?? color;
        var shade = color * 0.85f;
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), t);          // top
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color * 0.6f); // bottom
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);      // +z
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color);  // -z
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), shade);      // +x
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), shade);  // -x
    }

    /// <summary>A prism (or frustum when the radii differ) along +Y with the given number of sides.</summary>
    public void Prism(Vector3 baseCenter, float height, float radiusBottom, float radiusTop, int sides, Color color, bool caps = true)
    {
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var b0 = baseCenter + d0 * radiusBottom; var b1 = baseCenter + d1 * radiusBottom;
            var t0 = baseCenter + d0 * radiusTop + Vector3.UnitY * height; var t1 = baseCenter + d1 * radiusTop + Vector3.UnitY * height;
            var shade = color * (0.8f + 0.2f * MathF.Cos(a0 - 0.8f));
            if (radiusTop > 0.0001f) Quad(b0, b1, t1, t0, shade);
            else Triangle(b0, b1, t0, shade);
            if (caps)
            {
                if (radiusTop > 0.0001f) Triangle(baseCenter + Vector3.UnitY * height, t0, t1, color);
                Triangle(baseCenter, b1, b0, color * 0.6f);
            }
        }
    }

    /// <summary>A cone along +Y.</summary>
    public void Cone(Vector3 baseCenter, float height, float radius, int sides, Color color)
        => Prism(baseCenter, height, radius, 0, sides, color, caps: true);

    /// <summary>Appends another mesh placed by <paramref name="placement"/> and tinted.</summary>
    public void Append(Mesh mesh, Matrix4x4 placement)
    {
        int start = _v.Count;
        for (int k = 0; k < mesh.Vertices.Length; k++)
        {
            _v.Add(Vector3.Transform(mesh.Vertices[k], placement));
            _n.Add(GameMath.Normalized(Vector3.TransformNormal(k < mesh.Normals.Length ? mesh.Normals[k] : Vector3.UnitY, placement)));
            _c.Add(k < mesh.Colors.Length ? mesh.Colors[k] : 0xFFFFFFFFu);
            _uv.Add(mesh.UVs != null && k < mesh.UVs.Length ? mesh.UVs[k] : default);
        }
        foreach (var i in mesh.Indices) _i.Add(start + i);
    }

    public Mesh ToMesh(string name = "mesh")
    {
        var m = new Mesh { Name = name, Vertices = _v.ToArray(), Normals = _n.ToArray(), Colors = _c.ToArray(), UVs = _uv.ToArray(), Indices = _i.ToArray() };
        m.RecalculateBounds();
        // A sub-mesh begun with nothing added after it is no sub-mesh.
        int splits = _splits.Count > 0 && _splits[^1] >= _i.Count ? _splits.Count - 1 : _splits.Count;
        if (splits > 0)
        {
            var counts = new int[splits + 1];
            int at = 0;
            for (int k = 0; k < splits; k++) { counts[k] = (_splits[k] - at) / 3; at = _splits[k]; }
            counts[^1] = (_i.Count - at) / 3;
            m.SetSubMeshes(counts);
        }
        return m;
    }
}
