using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The shared meshes of the forest: a few variants of each tree kind at about 20 triangles, plus
/// rocks, bushes and logs. Every instance of a variant points at the same mesh; instances differ
/// only by rotation and scale. Meshes are built once per process (they never change).
/// </summary>
public static class TreeMeshes
{
    public enum Kind { Pine, Fir, Dead, Birch }

    /// <summary>Trunk radius at the ground of each kind (for the colliders), before instance scale.</summary>
    public static float TrunkRadius(Kind k) => k switch { Kind.Pine => 0.2f, Kind.Fir => 0.22f, Kind.Dead => 0.22f, _ => 0.15f };

    private static Mesh[][]? _trees;
    private static Mesh[]? _rocks, _bushes;
    private static Mesh? _log;

    public static Mesh[] Variants(Kind k) => (_trees ??= BuildTrees())[(int)k];
    public static Mesh[] Rocks => _rocks ??= BuildRocks();
    public static Mesh[] Bushes => _bushes ??= BuildBushes();
    public static Mesh Log => _log ??= BuildLog();

    /// <summary>How far the wind bends a tree and a bush (metres per square metre of height at full wind).</summary>
    public const float TreeSway = 0.0022f, BushSway = 0.05f;

    private static Mesh Swaying(Mesh m, float sway)
    {
        m.Sway = sway;
        return m;
    }

    /// <summary>Log length and radius (before scale), for its collider.</summary>
    public const float LogLength = 4f, LogRadius = 0.28f;

    private static Mesh[][] BuildTrees() => new[]
    {
        new[] { Pine(0, new(0.05f, 0.12f, 0.06f)), Pine(1, new(0.07f, 0.13f, 0.05f)), Pine(2, new(0.04f, 0.10f, 0.06f)) },
        new[] { Fir(0, new(0.04f, 0.09f, 0.06f)), Fir(1, new(0.05f, 0.11f, 0.07f)) },
        new[] { Dead(0), Dead(1), Dead(2) },
        new[] { Birch(0, new(0.20f, 0.27f, 0.09f)), Birch(1, new(0.16f, 0.24f, 0.08f)) },
    };

    private static readonly Color Bark = new(0.20f, 0.13f, 0.08f);
    private static readonly Color DeadBark = new(0.24f, 0.21f, 0.18f);
    private static readonly Color BirchBark = new(0.78f, 0.76f, 0.70f);

    /// <summary>Pine: a 3-sided trunk and three stacked 5-sided cones (21 triangles).</summary>
    private static Mesh Pine(int v, Color needles)
    {
        var mb = new MeshBuilder { Surface = (int)SurfaceKind.Bark };
        float s = 1f + 0.12f * v;
        mb.Prism(Vector3.Zero, 1.4f, 0.2f, 0.13f, 3, Bark, caps: false);
        mb.Surface = (int)SurfaceKind.Needles;
        mb.Prism(new(0, 1.0f, 0), 2.7f * s, 1.55f, 0f, 5, needles, caps: false);
        mb.Prism(new(0, 2.3f * s, 0), 2.4f * s, 1.15f, 0f, 5, needles * 1.1f, caps: false);
        mb.Prism(new(0, 3.5f * s, 0), 2.1f * s, 0.75f, 0f, 5, needles * 1.25f, caps: false);
        return Swaying(mb.ToMesh("pine " + v), TreeSway);
    }

    /// <summary>Fir: tall and narrow, a 3-sided trunk and two 6-sided cones (18 triangles).</summary>
    private static Mesh Fir(int v, Color needles)
    {
        var mb = new MeshBuilder { Surface = (int)SurfaceKind.Bark };
        float s = 1f + 0.15f * v;
        mb.Prism(Vector3.Zero, 1.8f, 0.22f, 0.14f, 3, Bark * 0.9f, caps: false);
        mb.Surface = (int)SurfaceKind.Needles;
        mb.Prism(new(0, 1.3f, 0), 4.2f * s, 1.3f, 0f, 6, needles, caps: false);
        mb.Prism(new(0, 4.0f * s, 0), 3.4f * s, 0.8f, 0f, 6, needles * 1.2f, caps: false);
        return Swaying(mb.ToMesh("fir " + v), TreeSway);
    }

    /// <summary>Dead tree: a 4-sided tapering trunk and four 3-sided bare branches (20 triangles).</summary>
    private static Mesh Dead(int v)
    {
        var mb = new MeshBuilder { Surface = (int)SurfaceKind.Bark };
        float height = 4.6f + 0.6f * v;
        mb.Prism(Vector3.Zero, height, 0.22f, 0.05f, 4, DeadBark, caps: false);
        for (int b = 0; b < 4; b++)
        {
            float y = height * (0.38f + 0.14f * b);
            float yaw = b * 97f + v * 40f;
            float tilt = 50f + 12f * ((b + v) % 3);
            float len = 1.6f - 0.25f * b + 0.2f * v;
            float r = 0.08f - 0.012f * b;
            mb.Placement = Matrix4x4.CreateRotationZ(-tilt * GameMath.Deg2Rad) * Matrix4x4.CreateRotationY(yaw * GameMath.Deg2Rad) * Matrix4x4.CreateTranslation(0, y, 0);
            mb.Prism(Vector3.Zero, len, r, 0f, 3, DeadBark * 0.9f, caps: false);
        }
        mb.Placement = Matrix4x4.Identity;
        return Swaying(mb.ToMesh("dead " + v), TreeSway * 0.5f);
    }

    /// <summary>Birch: a pale 4-sided trunk and a 5-sided double-cone crown (18 triangles).</summary>
    private static Mesh Birch(int v, Color leaves)
    {
        var mb = new MeshBuilder { Surface = (int)SurfaceKind.Bark };
        float height = 5.2f + 0.5f * v;
        mb.Prism(Vector3.Zero, height, 0.15f, 0.08f, 4, BirchBark, caps: false);
        mb.Surface = (int)SurfaceKind.Needles;
        float crownBase = height * 0.55f, crownMid = height * 0.8f, r = 1.5f + 0.2f * v;
        // Upper cone from the crown's widest ring to the top, lower cone hanging from it.
        mb.Prism(new(0, crownMid, 0), height + 1.2f - crownMid, r, 0f, 5, leaves, caps: false);
        mb.Placement = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, crownMid, 0);
        mb.Prism(Vector3.Zero, crownMid - crownBase, r, 0f, 5, leaves * 0.8f, caps: false);
        mb.Placement = Matrix4x4.Identity;
        return Swaying(mb.ToMesh("birch " + v), TreeSway * 1.3f);
    }

    /// <summary>Rocks: irregular 8-cornered blocks (12 triangles), about 1 m across before scale.</summary>
    private static Mesh[] BuildRocks()
    {
        var rocks = new Mesh[3];
        var rnd = new LayoutRandom(ForestLayout.LayoutSeed + 101);
        for (int v = 0; v < rocks.Length; v++)
        {
            var p = new Vector3[8];
            for (int i = 0; i < 8; i++)
            {
                float x = (i & 1) == 0 ? -0.5f : 0.5f, y = (i & 2) == 0 ? -0.15f : 0.55f, z = (i & 4) == 0 ? -0.5f : 0.5f;
                float shrink = y > 0 ? 0.7f : 1f;
                p[i] = new Vector3(x * shrink + rnd.Range(-0.12f, 0.12f), y + rnd.Range(-0.1f, 0.12f), z * shrink + rnd.Range(-0.12f, 0.12f));
            }
            var c = new Color(0.30f, 0.30f, 0.29f) * (0.85f + 0.1f * v);
            var mb = new MeshBuilder { Surface = (int)SurfaceKind.Rock };
            mb.Quad(p[2], p[6], p[7], p[3], c * 1.1f);   // top
            mb.Quad(p[0], p[1], p[5], p[4], c * 0.5f);   // bottom
            mb.Quad(p[4], p[5], p[7], p[6], c);          // +z
            mb.Quad(p[1], p[0], p[2], p[3], c);          // -z
            mb.Quad(p[5], p[1], p[3], p[7], c * 0.85f);  // +x
            mb.Quad(p[0], p[4], p[6], p[2], c * 0.85f);  // -x
            rocks[v] = mb.ToMesh("rock " + v);
        }
        return rocks;
    }

    /// <summary>Widest radius of bush variant v (before scale), at <see cref="BushMid"/> above its foot.</summary>
    public static float BushRadius(int v) => 0.9f + 0.2f * v;
    /// <summary>Height of bush variant v (before scale).</summary>
    public static float BushHeight(int v) => BushMid + 0.7f + 0.15f * v;
    public const float BushMid = 0.35f;

    /// <summary>Bushes: a low 5-sided double cone (10 triangles).</summary>
    private static Mesh[] BuildBushes()
    {
        var bushes = new Mesh[2];
        for (int v = 0; v < bushes.Length; v++)
        {
            var leaves = v == 0 ? new Color(0.08f, 0.15f, 0.06f) : new Color(0.12f, 0.14f, 0.05f);
            var mb = new MeshBuilder { Surface = (int)SurfaceKind.Needles };
            float r = BushRadius(v), mid = BushMid;
            mb.Prism(new(0, mid, 0), BushHeight(v) - mid, r, 0f, 5, leaves, caps: false);
            mb.Placement = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, mid, 0);
            mb.Prism(Vector3.Zero, mid + 0.05f, r, 0f, 5, leaves * 0.7f, caps: false);
            mb.Placement = Matrix4x4.Identity;
            bushes[v] = Swaying(mb.ToMesh("bush " + v), BushSway);
        }
        return bushes;
    }

    /// <summary>A fallen log along x: a 5-sided prism with capped ends (20 triangles).</summary>
    private static Mesh BuildLog()
    {
        var mb = new MeshBuilder { Surface = (int)SurfaceKind.Bark };
        mb.Placement = Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(-LogLength / 2, LogRadius, 0);
        mb.Prism(Vector3.Zero, LogLength, LogRadius, LogRadius * 0.85f, 5, Bark * 1.1f, caps: true);
        mb.Placement = Matrix4x4.Identity;
        return mb.ToMesh("log");
    }
}
