using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The shared meshes of the forest: a few variants of each tree kind, rocks, bushes, ferns, grass,
/// fallen branches, logs and stumps. Every instance of a variant points at the same mesh; instances
/// differ only by rotation and scale. A tree (and a bush) comes in two parts: its body (trunk and a
/// spiky silhouette of its crown, a few dozen triangles, drawn as far as the fog) and its crown of
/// needle or leaf sprays, drawn over the body only near the player. Meshes are built once per
/// process (they never change).
/// </summary>
public static class TreeMeshes
{
    public enum Kind { Pine, Fir, Dead, Birch }

    /// <summary>Trunk radius at the ground of each kind (for the colliders), before instance scale.</summary>
    public static float TrunkRadius(Kind k) => k switch { Kind.Pine => 0.2f, Kind.Fir => 0.22f, Kind.Dead => 0.22f, _ => 0.15f };

    private static Mesh[][]? _trees;
    private static Mesh?[][]? _crowns;
    private static Mesh[]? _rocks, _bushes, _bushLeaves, _ferns, _grass, _branches;
    private static Mesh? _log, _stump;

    /// <summary>The bodies of a kind's variants.</summary>
    public static Mesh[] Variants(Kind k) { EnsureTrees(); return _trees![(int)k]; }
    /// <summary>The crowns that go with <see cref="Variants"/>, index for index; null where the tree is bare.</summary>
    public static Mesh?[] Crowns(Kind k) { EnsureTrees(); return _crowns![(int)k]; }
    public static Mesh[] Rocks => _rocks ??= BuildRocks();
    public static Mesh[] Bushes => _bushes ??= BuildBushes();
    /// <summary>The loose leaf sprays round bush variant v, drawn over its mound near the player so it reads as leaves, not a lump.</summary>
    public static Mesh[] BushLeaves => _bushLeaves ??= BuildBushLeaves();
    public static Mesh Log => _log ??= BuildLog();
    /// <summary>Ferns: a shuttlecock of arching fronds, knee high; nothing to bump into.</summary>
    public static Mesh[] Ferns => _ferns ??= BuildFerns();
    /// <summary>Clumps of a few tufts of dry grass, a hand high, within <see cref="GrassClumpRadius"/> of their middle.</summary>
    public static Mesh[] GrassClumps => _grass ??= BuildGrass();
    public const float GrassClumpRadius = 0.7f;
    public const int TuftsPerClump = 5;
    /// <summary>Fallen branches lying along x, a forked stick about 1.8 m long.</summary>
    public static Mesh[] Branches => _branches ??= BuildBranches();
    /// <summary>The stump of a felled tree, cut flat; see <see cref="StumpRadius"/>.</summary>
    public static Mesh Stump => _stump ??= BuildStump();
    public const float StumpRadius = 0.32f, StumpHeight = 0.55f;

    /// <summary>How far the wind bends a tree and a bush (metres per square metre of height at full wind).</summary>
    public const float TreeSway = 0.0022f, BushSway = 0.05f, FernSway = 0.25f, GrassSway = 0.6f;

    private static Mesh Swaying(Mesh m, float sway)
    {
        m.Sway = sway;
        return m;
    }

    /// <summary>Log length and radius (before scale), for its collider.</summary>
    public const float LogLength = 4f, LogRadius = 0.28f;

    private static readonly object Gate = new();

    private static void EnsureTrees()
    {
        if (_crowns != null) return;
        lock (Gate)
        {
            if (_crowns != null) return;
            var parts = new[]
            {
                new[] { Pine(0, new(0.05f, 0.12f, 0.06f)), Pine(1, new(0.07f, 0.13f, 0.05f)), Pine(2, new(0.04f, 0.10f, 0.06f)) },
                new[] { Fir(0, new(0.04f, 0.09f, 0.06f)), Fir(1, new(0.05f, 0.11f, 0.07f)) },
                new[] { (Dead(0), (Mesh?)null), (Dead(1), null), (Dead(2), null) },
                new[] { Birch(0, new(0.20f, 0.27f, 0.09f)), Birch(1, new(0.16f, 0.24f, 0.08f)) },
            };
            _trees = Array.ConvertAll(parts, kind => Array.ConvertAll(kind, p => p.Item1));
            _crowns = Array.ConvertAll(parts, kind => Array.ConvertAll(kind, p => p.Item2));
        }
    }

    private static readonly Color Bark = new(0.20f, 0.13f, 0.08f);
    private static readonly Color DeadBark = new(0.24f, 0.21f, 0.18f);
    private static readonly Color BirchBark = new(0.78f, 0.76f, 0.70f);
    private static readonly Color CutWood = new(0.42f, 0.32f, 0.20f);

    /// <summary>The most triangles a tree's body may have: it is drawn in the hundreds every frame.</summary>
    public const int BodyTriangleBudget = 48;
    /// <summary>The most triangles a crown may have: drawn only for the few trees near the player.</summary>
    public const int CrownTriangleBudget = 240;

    /// <summary>
    /// A spiky tier of a conifer's silhouette: a cone whose rim runs out to points and back in, the
    /// points hanging a little, so at a distance it reads as drooping boughs. 2 triangles a point.
    /// </summary>
    private static void StarTier(MeshBuilder mb, float y, float height, float radius, int points, float turn, Color color)
    {
        var apex = new Vector3(0, y + height, 0);
        int n = points * 2;
        Vector3 Rim(int i)
        {
            float a = turn + i * MathF.Tau / n;
            bool point = (i & 1) == 0;
            float r = point ? radius : radius * 0.5f;
            return new Vector3(MathF.Sin(a) * r, y - (point ? 0.25f * radius : 0f), MathF.Cos(a) * r);
        }
        for (int i = 0; i < n; i++)
            mb.Triangle(Rim(i), Rim((i + 1) % n), apex, color * (0.85f + 0.15f * MathF.Cos(turn + i * MathF.Tau / n - 0.8f)));
    }

    /// <summary>
    /// Sprays of needles or leaves gathered into one mesh. Each is a flat card from its root along
    /// a heading, drooping towards its tip, its edge a saw of leaflets swept forward and folded
    /// down a little. The leaflets of a face share the corners on the spine, so the vertex stage
    /// shades about half the corners flat faces would need. Both faces are built unless asked
    /// otherwise (the underside darker), so a spray reads from below as well as from above.
    /// </summary>
    private sealed class SprayBuilder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<uint> _c = new();
        private readonly List<int> _i = new();
        private readonly int _surface;
        private readonly Vector3[] _spine = new Vector3[16];
        private readonly Vector3[] _apex = new Vector3[32];

        public SprayBuilder(SurfaceKind surface) => _surface = (int)surface;

        public void Spray(Vector3 root, Vector3 along, float length, float width, float droop, int segments, Color top,
            float widest = 0.35f, float rise = 0f, bool underside = true, float roll = 0f)
        {
            segments = Math.Clamp(segments, 1, _spine.Length - 1);
            along = GameMath.Normalized(new Vector3(along.X, 0, along.Z));
            var side = new Vector3(-along.Z, 0, along.X);
            Vector3 Spine(float t) => root + along * (length * t) + Vector3.UnitY * (rise * t - droop * t * t);
            var up = Vector3.Zero;
            for (int i = 0; i <= segments; i++) _spine[i] = Spine(i / (float)segments);
            for (int i = 0; i < segments; i++)
            {
                float tm = (i + 0.5f) / segments;
                // Widest a third of the way out, narrowing to the tip.
                float w = width * (tm < widest ? 0.55f + 0.45f * tm / widest : 1f - 0.8f * (tm - widest) / (1f - widest));
                var forward = along * (length / segments * 0.8f);
                for (int k = 0; k < 2; k++)
                {
                    float sgn = k == 0 ? -1f : 1f;
                    var apex = Spine(tm) + side * (sgn * w) + forward - Vector3.UnitY * (w * (0.3f + 0.15f * sgn * roll));
                    _apex[2 * i + k] = apex;
                    var n = Vector3.Cross(_spine[i + 1] - _spine[i], apex - _spine[i]) * -sgn;
                    up += GameMath.Normalized(n);
                }
            }
            up = GameMath.Normalized(up);
            if (up.Y < 0) up = -up;
            Face(segments, up, top, false);
            if (underside) Face(segments, -up, top * 0.55f, true);
        }

        private void Face(int segments, Vector3 normal, Color color, bool under)
        {
            uint code = SurfaceAtlas.Code(color.ToRgba32(), _surface);
            int spine = _v.Count;
            for (int i = 0; i <= segments; i++) Add(_spine[i], normal, code);
            int apexes = _v.Count;
            for (int i = 0; i < 2 * segments; i++) Add(_apex[i], normal, code);
            for (int i = 0; i < segments; i++)
            {
                int a = spine + i, b = spine + i + 1, left = apexes + 2 * i, right = apexes + 2 * i + 1;
                // Seen from above: a-b-left and a-right-b turn the same way; the underside is the other way round.
                Tri(a, b, left, under);
                Tri(a, right, b, under);
            }
        }

        private void Add(Vector3 p, Vector3 n, uint code) { _v.Add(p); _n.Add(n); _c.Add(code); }

        private void Tri(int a, int b, int c, bool flip)
        {
            _i.Add(a);
            if (flip) { _i.Add(c); _i.Add(b); } else { _i.Add(b); _i.Add(c); }
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh { Name = name, Vertices = _v.ToArray(), Normals = _n.ToArray(), Colors = _c.ToArray(), UVs = new Vector2[_v.Count], Indices = _i.ToArray() };
            m.RecalculateBounds();
            return m;
        }
    }

    /// <summary>Pine: a tapering 5-sided trunk and three spiky tiers; its crown five whorls of drooping needle sprays.</summary>
    private static (Mesh, Mesh?) Pine(int v, Color needles)
    {
        var rnd = new LayoutRandom(ForestLayout.LayoutSeed + 11 + (uint)v);
        var mb = new MeshBuilder { Surface = (int)SurfaceKind.Bark };
        float s = 1f + 0.12f * v, top = 6.2f * s;
        mb.Prism(Vector3.Zero, top * 0.92f, 0.21f, 0.04f, 5, Bark, caps: false);
        mb.Surface = (int)SurfaceKind.Needles;
        StarTier(mb, 1.6f, 2.6f * s, 1.55f * s, 5, 0.3f * v, needles * 0.6f);
        StarTier(mb, 2.9f * s, 2.3f * s, 1.15f * s, 5, 0.9f + 0.3f * v, needles * 0.7f);
        StarTier(mb, 4.2f * s, top - 4.2f * s, 0.75f * s, 5, 0.2f, needles * 0.8f);
        var body = Swaying(mb.ToMesh("pine " + v), TreeSway);

        var cb = new SprayBuilder(SurfaceKind.Needles);
        int[] perWhorl = { 5, 5, 4, 3, 3 };
        for (int k = 0; k < perWhorl.Length; k++)
        {
            float f = k / (float)(perWhorl.Length - 1);
            float y = 1.7f + (top - 2.4f) * (0.06f + 0.88f * f);
            float len = (2.1f - 1.4f * f) * s;
            float yaw0 = rnd.Range(0f, MathF.Tau);
            for (int b = 0; b < perWhorl[k]; b++)
            {
                float yaw = yaw0 + b * MathF.Tau / perWhorl[k] + rnd.Range(-0.3f, 0.3f);
                var dir = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
                float l = len * rnd.Range(0.85f, 1.1f);
                cb.Spray(new Vector3(0, y + rnd.Range(-0.2f, 0.2f), 0) + dir * 0.1f, dir, l, 0.32f * l, l * rnd.Range(0.4f, 0.7f), 3,
                    needles * rnd.Range(0.9f, 1.25f), roll: rnd.Range(-1f, 1f));
            }
        }
        return (body, Swaying(cb.ToMesh("pine crown " + v), TreeSway));
    }

    /// <summary>Fir: tall and narrow, a dark spiky spire; its crown six whorls of short level sprays.</summary>
    private static (Mesh, Mesh?) Fir(int v, Color needles)
    {
        var rnd = new LayoutRandom(ForestLayout.LayoutSeed + 23 + (uint)v);
        var mb = new MeshBuilder { Surface = (int)SurfaceKind.Bark };
        float s = 1f + 0.15f * v, top = 7.6f * s;
        mb.Prism(Vector3.Zero, top * 0.6f, 0.23f, 0.08f, 5, Bark * 0.9f, caps: false);
        mb.Surface = (int)SurfaceKind.Needles;
        StarTier(mb, 1.3f, 4.0f * s, 1.3f * s, 6, 0.4f * v, needles * 0.6f);
        StarTier(mb, 3.9f * s, top - 3.9f * s, 0.85f * s, 6, 0.5f, needles * 0.75f);
        var body = Swaying(mb.ToMesh("fir " + v), TreeSway);

        var cb = new SprayBuilder(SurfaceKind.Needles);
        int[] perWhorl = { 4, 4, 3, 3, 3, 2 };
        for (int k = 0; k < perWhorl.Length; k++)
        {
            float f = k / (float)(perWhorl.Length - 1);
            float y = 1.3f + (top - 2.2f) * 0.92f * f;
            float len = (1.9f - 1.35f * f) * s;
            float yaw0 = rnd.Range(0f, MathF.Tau);
            for (int b = 0; b < perWhorl[k]; b++)
            {
                float yaw = yaw0 + b * MathF.Tau / perWhorl[k] + rnd.Range(-0.25f, 0.25f);
                var dir = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
                cb.Spray(new Vector3(0, y + rnd.Range(-0.15f, 0.15f), 0), dir, len, 0.3f * len, 0.3f * len, 3, needles * rnd.Range(0.85f, 1.2f), roll: rnd.Range(-1f, 1f));
            }
        }
        return (body, Swaying(cb.ToMesh("fir crown " + v), TreeSway));
    }

    /// <summary>Dead tree: a leaning, tapering trunk, bare branches and their forked twigs, a snapped top.</summary>
    private static Mesh Dead(int v)
    {
        var rnd = new LayoutRandom(ForestLayout.LayoutSeed + 37 + (uint)v);
        var mb = new MeshBuilder { Surface = (int)SurfaceKind.Bark };
        float height = 4.6f + 0.6f * v;
        mb.Prism(Vector3.Zero, height, 0.24f, 0.07f, 5, DeadBark, caps: false);
        // The jagged break where the top snapped off.
        var tip = new Vector3(0, height, 0);
        mb.Triangle(tip + new Vector3(0.07f, 0, 0), tip + new Vector3(-0.05f, 0, 0.05f), tip + new Vector3(0.01f, 0.35f, -0.02f), DeadBark * 1.2f);
        int count = 5 + v % 2;
        for (int b = 0; b < count; b++)
        {
            float y = height * (0.3f + 0.6f * b / count);
            float yaw = b * 2.4f + v * 0.7f;
            float tilt = rnd.Range(40f, 70f) * GameMath.Deg2Rad;
            float len = (1.9f - 0.22f * b) * rnd.Range(0.8f, 1.15f);
            float r = 0.085f - 0.01f * b;
            var place = Matrix4x4.CreateRotationZ(-tilt) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(0, y, 0);
            mb.Placement = place;
            mb.Prism(Vector3.Zero, len, r, 0f, 3, DeadBark * 0.9f, caps: false);
            // A twig forking off two thirds along, bent further up.
            mb.Placement = Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(0, len * 0.65f, 0) * place;
            mb.Prism(Vector3.Zero, len * 0.45f, r * 0.5f, 0f, 3, DeadBark * 0.85f, caps: false);
        }
        mb.Placement = Matrix4x4.Identity;
        return Swaying(mb.ToMesh("dead " + v), TreeSway * 0.5f);
    }

    /// <summary>Birch: a pale slender trunk with a couple of limbs under a lumpy crown; near, a loose crown of leaf sprays.</summary>
    private static (Mesh, Mesh?) Birch(int v, Color leaves)
    {
        var rnd = new LayoutRandom(ForestLayout.LayoutSeed + 51 + (uint)v);
        var mb = new MeshBuilder { Surface = (int)SurfaceKind.Bark };
        float height = 6.2f + 0.5f * v;
        mb.Prism(Vector3.Zero, height, 0.15f, 0.05f, 5, BirchBark, caps: false);
        for (int b = 0; b < 2; b++)
        {
            float yaw = b * 2.6f + v;
            mb.Placement = Matrix4x4.CreateRotationZ(-0.75f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(0, height * (0.55f + 0.12f * b), 0);
            mb.Prism(Vector3.Zero, 1.5f, 0.06f, 0.02f, 3, BirchBark * 0.9f, caps: false);
        }
        mb.Placement = Matrix4x4.Identity;
        mb.Surface = (int)SurfaceKind.Needles;
        float crownBase = height * 0.5f, crownMid = height * 0.72f, r = 1.5f + 0.2f * v;
        // Upper tier from the widest ring to the top, and the same turned over hanging below it.
        StarTier(mb, crownMid, height + 0.8f - crownMid, r * 0.8f, 4, 0.3f * v, leaves * 0.7f);
        mb.Placement = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 2 * crownMid, 0);
        StarTier(mb, crownMid, crownMid - crownBase, r * 0.8f, 4, 0.3f * v + 0.4f, leaves * 0.5f);
        mb.Placement = Matrix4x4.Identity;
        var body = Swaying(mb.ToMesh("birch " + v), TreeSway * 1.3f);

        var cb = new SprayBuilder(SurfaceKind.Needles);
        for (int k = 0; k < 13; k++)
        {
            float f = rnd.Next();
            float y = crownBase + (height + 0.6f - crownBase) * f;
            float yaw = k * 2.39996f + rnd.Range(-0.3f, 0.3f);
            var dir = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
            // Widest a little below the middle of the crown, as a birch's is.
            float reach = r * (0.55f + 0.55f * MathF.Sin(MathF.PI * MathF.Min(1f, f * 1.15f)));
            cb.Spray(new Vector3(0, y, 0) + dir * 0.1f, dir, reach, 0.6f * reach, 0.4f * reach, 2, leaves * rnd.Range(0.75f, 1.15f), 0.5f);
        }
        return (body, Swaying(cb.ToMesh("birch crown " + v), TreeSway * 1.3f));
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

    /// <summary>Bushes: a leafy mound of spiky tiers, the lower one turned over beneath it (about 40 triangles, one layer deep).</summary>
    private static Mesh[] BuildBushes()
    {
        var bushes = new Mesh[2];
        for (int v = 0; v < bushes.Length; v++)
        {
            var leaves = v == 0 ? new Color(0.08f, 0.15f, 0.06f) : new Color(0.12f, 0.14f, 0.05f);
            var mb = new MeshBuilder { Surface = (int)SurfaceKind.Needles };
            float r = BushRadius(v), mid = BushMid, h = BushHeight(v);
            StarTier(mb, mid, h - mid, r, 6, 0.4f * v, leaves);
            StarTier(mb, mid + (h - mid) * 0.45f, (h - mid) * 0.6f, r * 0.7f, 4, 0.9f + 0.4f * v, leaves * 1.15f);
            mb.Placement = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 2 * mid, 0);
            StarTier(mb, mid, mid + 0.05f, r, 6, 0.4f * v, leaves * 0.6f);
            mb.Placement = Matrix4x4.Identity;
            bushes[v] = Swaying(mb.ToMesh("bush " + v), BushSway);
        }
        return bushes;
    }

    private static Mesh[] BuildBushLeaves()
    {
        var leaves = new Mesh[2];
        for (int v = 0; v < leaves.Length; v++)
        {
            var rnd = new LayoutRandom(ForestLayout.LayoutSeed + 71 + (uint)v);
            var colour = v == 0 ? new Color(0.09f, 0.17f, 0.06f) : new Color(0.13f, 0.16f, 0.05f);
            var cb = new SprayBuilder(SurfaceKind.Needles);
            float r = BushRadius(v), mid = BushMid, h = BushHeight(v);
            for (int k = 0; k < 14; k++)
            {
                float f = rnd.Next();
                float yaw = k * 2.39996f + rnd.Range(-0.3f, 0.3f);
                var dir = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
                // Low sprays reach past the mound's rim and droop over it; high ones stay short and rise.
                float y = mid + (h - mid) * (0.1f + 0.75f * f);
                float len = r * (1.05f - 0.55f * f) * rnd.Range(0.85f, 1.1f);
                cb.Spray(new Vector3(0, y, 0) + dir * (r * 0.2f), dir, len, 0.45f * len, 0.4f * len * (1f - f), 2,
                    colour * rnd.Range(0.8f, 1.25f), 0.4f, 0.3f * len * f, roll: rnd.Range(-1f, 1f));
            }
            leaves[v] = Swaying(cb.ToMesh("bush leaves " + v), BushSway);
        }
        return leaves;
    }

    private static Mesh[] BuildFerns()
    {
        var ferns = new Mesh[2];
        for (int v = 0; v < ferns.Length; v++)
        {
            var rnd = new LayoutRandom(ForestLayout.LayoutSeed + 83 + (uint)v);
            var green = v == 0 ? new Color(0.10f, 0.17f, 0.06f) : new Color(0.16f, 0.15f, 0.05f);
            var mb = new SprayBuilder(SurfaceKind.Needles);
            int fronds = 6 + v;
            for (int k = 0; k < fronds; k++)
            {
                float yaw = k * MathF.Tau / fronds + rnd.Range(-0.25f, 0.25f);
                var dir = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
                float len = rnd.Range(0.75f, 1.0f);
                // Up from the crown and over, the tip back near the ground; seen from above, so one face.
                mb.Spray(dir * 0.05f, dir, len, 0.22f, 0.95f, 3, green * rnd.Range(0.85f, 1.25f), 0.3f, rise: 0.9f, underside: false);
            }
            ferns[v] = Swaying(mb.ToMesh("fern " + v), FernSway);
        }
        return ferns;
    }

    // A clump is one mesh of several tufts, so the renderer handles a fifth as many copies.
    private static Mesh[] BuildGrass()
    {
        var clumps = new Mesh[3];
        for (int v = 0; v < clumps.Length; v++)
        {
            var rnd = new LayoutRandom(ForestLayout.LayoutSeed + 97 + (uint)v);
            var mb = new MeshBuilder { Surface = (int)SurfaceKind.Litter };
            for (int t = 0; t < TuftsPerClump; t++)
            {
                var straw = (t + v) % 2 == 0 ? new Color(0.21f, 0.20f, 0.10f) : new Color(0.13f, 0.17f, 0.07f);
                float a = t * 2.39996f + v, d = GrassClumpRadius * MathF.Sqrt((t + 0.5f) / TuftsPerClump);
                var centre = new Vector3(MathF.Sin(a) * d, 0, MathF.Cos(a) * d);
                float size = rnd.Range(0.7f, 1.3f);
                for (int k = 0; k < 6; k++)
                {
                    float yaw = k * 2.39996f + t;
                    var dir = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
                    var side = new Vector3(-dir.Z, 0, dir.X) * 0.025f;
                    var foot = centre + dir * rnd.Range(0.02f, 0.1f);
                    var tip = foot + dir * rnd.Range(0.1f, 0.25f) * size + Vector3.UnitY * rnd.Range(0.18f, 0.34f) * size;
                    var c = straw * rnd.Range(0.8f, 1.2f);
                    mb.Triangle(foot - side, foot + side, tip, c);
                    mb.Triangle(foot + side, foot - side, tip, c * 0.8f);
                }
            }
            clumps[v] = Swaying(mb.ToMesh("grass " + v), GrassSway);
        }
        return clumps;
    }

    private static Mesh[] BuildBranches()
    {
        var branches = new Mesh[2];
        for (int v = 0; v < branches.Length; v++)
        {
            var mb = new MeshBuilder { Surface = (int)SurfaceKind.Bark };
            float len = 1.6f + 0.5f * v, r = 0.05f + 0.01f * v;
            var along = Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(-len / 2, r, 0);
            mb.Placement = along;
            mb.Prism(Vector3.Zero, len, r, r * 0.4f, 3, DeadBark * 0.8f, caps: false);
            // A fork and a snapped twig, lying flat on the ground.
            mb.Placement = Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateRotationY(0.5f - v) * Matrix4x4.CreateTranslation(-len * 0.1f, r * 0.7f, 0);
            mb.Prism(Vector3.Zero, len * 0.45f, r * 0.6f, 0f, 3, DeadBark * 0.75f, caps: false);
            mb.Placement = Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateRotationY(-0.7f) * Matrix4x4.CreateTranslation(len * 0.25f, r * 0.6f, 0);
            mb.Prism(Vector3.Zero, len * 0.25f, r * 0.45f, 0f, 3, DeadBark * 0.7f, caps: false);
            mb.Placement = Matrix4x4.Identity;
            branches[v] = mb.ToMesh("branch " + v);
        }
        return branches;
    }

    /// <summary>A fallen log along x: a 7-sided barked trunk with pale cut ends and the stub of a limb.</summary>
    private static Mesh BuildLog()
    {
        var mb = new MeshBuilder { Surface = (int)SurfaceKind.Bark };
        var along = Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(-LogLength / 2, LogRadius, 0);
        mb.Placement = along;
        const int sides = 7;
        float rEnd = LogRadius * 0.85f;
        mb.Prism(Vector3.Zero, LogLength, LogRadius, rEnd, sides, Bark * 1.1f, caps: false);
        mb.Surface = (int)SurfaceKind.Planks;
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)); var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            mb.Triangle(Vector3.Zero, d1 * LogRadius, d0 * LogRadius, CutWood * 0.8f);
            var top = Vector3.UnitY * LogLength;
            mb.Triangle(top, top + d0 * rEnd, top + d1 * rEnd, CutWood);
        }
        mb.Surface = (int)SurfaceKind.Bark;
        mb.Placement = Matrix4x4.CreateRotationX(-0.9f) * Matrix4x4.CreateTranslation(LogLength * 0.15f, LogRadius * 1.6f, 0);
        mb.Prism(Vector3.Zero, 0.45f, 0.08f, 0.05f, 3, Bark, caps: true);
        mb.Placement = Matrix4x4.Identity;
        return mb.ToMesh("log");
    }

    /// <summary>A stump: a short barked 7-sided trunk flaring at the foot, its top sawn flat.</summary>
    private static Mesh BuildStump()
    {
        var mb = new MeshBuilder { Surface = (int)SurfaceKind.Bark };
        const int sides = 7;
        mb.Prism(new(0, -0.1f, 0), 0.25f, StumpRadius * 1.35f, StumpRadius, sides, Bark, caps: false);
        mb.Prism(new(0, 0.15f, 0), StumpHeight - 0.15f, StumpRadius, StumpRadius * 0.95f, sides, Bark * 1.05f, caps: false);
        mb.Surface = (int)SurfaceKind.Planks;
        var top = new Vector3(0, StumpHeight, 0);
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            float r = StumpRadius * 0.95f;
            mb.Triangle(top, top + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * r, top + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * r, CutWood);
        }
        return mb.ToMesh("stump");
    }
}
