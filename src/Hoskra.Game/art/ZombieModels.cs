using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The zombie templates, built in code from <see cref="SiegeLayout.Zombies"/>: smooth, starved or
/// heavy bodies of pale bruised skin in torn clothes, sunken dark eyes and a slack bloody mouth,
/// each with the framework's character AI, its pose rig (torso, head, arms and legs pivoting at
/// the joints), a capsule on the character layer and a voice.
/// </summary>
public static class ZombieModels
{
    private static readonly Color Shoe = new(0.09f, 0.07f, 0.06f);
    private static readonly Color Socket = new(0.035f, 0.02f, 0.02f);
    private static readonly Color Blood = new(0.28f, 0.035f, 0.03f);
    private static readonly Color Lips = new(0.2f, 0.08f, 0.08f);

    private const int Cloth = (int)SurfaceKind.Cloth, Skin = (int)SurfaceKind.Skin;

    /// <summary>One template per look, in table order.</summary>
    public static SceneObject[] BuildAll(Engine engine)
    {
        var all = new SceneObject[SiegeLayout.Zombies.Length];
        for (int i = 0; i < all.Length; i++) all[i] = Build(engine, SiegeLayout.Zombies[i], (uint)i);
        return all;
    }

    public static SceneObject Build(Engine engine, SiegeLayout.ZombieLook look, uint seed = 0)
    {
        float s = look.Height / 1.8f;
        var root = engine.CreateTemplate(look.Name);
        root.Layer = Layers.NPC;
        // Grime over everything: the torch at arm's length must not burn the pale skin white.
        var mat = new Material { Name = "zombie", Color = new Color(0.48f, 0.48f, 0.48f) };

        var torso = engine.CreateObject("Torso", root.Transform);
        var torsoRest = new Vector3(0, 0.92f * s, 0);
        torso.Transform.LocalPosition = torsoRest;
        var bodyRenderer = torso.AddComponent(Part(TorsoMesh(look, s, seed), TorsoMesh(look, s, seed, far: true), mat));
        if (look.Skirt)
        {
            var skirt = engine.CreateObject("Skirt", torso.Transform);
            skirt.AddComponent(Part(SkirtMesh(look, s, seed), SkirtMesh(look, s, seed, far: true), mat));
        }

        var head = engine.CreateObject("Head", torso.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.6f * s, 0.02f * s);
        head.AddComponent(Part(HeadMesh(look, s, seed), HeadMesh(look, s, seed, far: true), mat));

        var armL = Limb(engine, "ArmL", torso.Transform, new Vector3(-0.24f * s * Wide(look), 0.53f * s, 0), ArmMesh(look, s, seed, -1), ArmMesh(look, s, seed, -1, far: true), mat);
        var armR = Limb(engine, "ArmR", torso.Transform, new Vector3(0.24f * s * Wide(look), 0.53f * s, 0), ArmMesh(look, s, seed + 17, 1), ArmMesh(look, s, seed + 17, 1, far: true), mat);
        var legL = Limb(engine, "LegL", root.Transform, new Vector3(-0.1f * s * Wide(look), 0.92f * s, 0), LegMesh(look, s, seed), LegMesh(look, s, seed, far: true), mat);
        var legR = Limb(engine, "LegR", root.Transform, new Vector3(0.1f * s * Wide(look), 0.92f * s, 0), LegMesh(look, s, seed + 5), LegMesh(look, s, seed + 5, far: true), mat);

        root.AddComponent(new CapsuleCollider { Center = new Vector3(0, look.Height / 2, 0), Radius = 0.3f, Height = look.Height });
        root.AddComponent(new NavMeshAgent { Speed = look.Speed, StoppingDistance = SiegeLayout.ZombieAttackRange * 0.8f });
        root.AddComponent(new AudioSource { SpatialBlend = 1f, MinDistance = 2f, MaxDistance = 30f });
        root.AddComponent(new ZombieBody
        {
            torso = torso.Transform, head = head.Transform, armL = armL, armR = armR, legL = legL, legR = legR,
            hunch = look.Hunch, limp = look.Limp, cycle = 1.2f / look.Speed * (1f + 0.3f * look.Limp), torsoRest = torsoRest,
        });
        root.AddComponent(new NpcAI
        {
            bodyRenderer = bodyRenderer,
            hitPoints = look.HitPoints,
            walkSpeed = look.Speed,
            attackDamage = look.Damage,
            attackRange = SiegeLayout.ZombieAttackRange,
            attackInterval = SiegeLayout.ZombieAttackInterval,
            stepInterval = 0.55f / look.Speed * (1f + 0.3f * look.Limp),
        });
        return root;
    }

    // Heavy bodies are broader at the shoulders and hips, starved ones narrower.
    private static float Wide(SiegeLayout.ZombieLook look) => 0.8f + 0.2f * look.Bulk;

    private static float Bump(float du, float dv, float w) => MathF.Exp(-(du * du + dv * dv) / (w * w));

    // Around-the-body noise that wraps at u = 1.
    private static float Ragged(float u, float v, int period, uint seed) => TileNoise.Gradient(u * period, v * 6f, period, seed);

    private static Color Bruised(Color skin, float u, float v, uint seed)
    {
        float b = Math.Clamp(TileNoise.Gradient(u * 5f, v * 4f, 5, seed + 91) * 1.6f, 0f, 1f);
        return Color.Lerp(skin, new Color(skin.R * 0.62f, skin.G * 0.55f, skin.B * 0.72f), b);
    }

    /// <summary>Hips to neck in the torso's space (pivot at the hips); ribs show where the shirt is torn away.</summary>
    private static Mesh TorsoMesh(SiegeLayout.ZombieLook look, float s, uint seed, bool far = false)
    {
        float bulk = look.Bulk;
        // Half-widths (x, z) from the hips up to the neck.
        (float Y, float X, float Z)[] profile =
        {
            (-0.08f, 0.05f, 0.04f), (-0.05f, 0.16f, 0.11f), (0.05f, 0.17f, 0.115f), (0.16f, 0.15f, 0.105f), (0.26f, 0.15f, 0.11f),
            (0.36f, 0.18f, 0.125f), (0.45f, 0.205f, 0.125f), (0.52f, 0.22f, 0.11f), (0.56f, 0.16f, 0.085f), (0.6f, 0.055f, 0.05f),
            (0.66f, 0.05f, 0.05f), (0.68f, 0.02f, 0.02f),
        };
        int rings = profile.Length - 1;
        return SmoothShapes.Sculpt(look.Name + " torso" + (far ? " far" : ""), far ? (rings + 1) / 2 : rings, far ? 7 : 14, (u, v) =>
        {
            float f = v * rings;
            int j = Math.Clamp((int)f, 0, rings - 1);
            float t = f - j;
            var a = profile[j]; var b = profile[j + 1];
            float y = (a.Y + (b.Y - a.Y) * t) * s;
            float wide = j >= 1 && j <= 7 ? bulk : 1f;
            float rx = (a.X + (b.X - a.X) * t) * s * wide, rz = (a.Z + (b.Z - a.Z) * t) * s * (0.6f + 0.4f * wide);
            float ang = u * MathF.Tau;
            float front = MathF.Cos(ang);
            // A heavy belly hangs forward; a starved chest sinks between the ribs.
            if (bulk > 1f) rz *= 1f + (bulk - 1f) * 0.9f * Bump(0, (y / s - 0.2f) / 0.14f, 1f) * MathF.Max(front, 0f);
            float ribs = bulk < 1f || look.Rags > 0.6f ? 0.06f * MathF.Max(0, MathF.Sin((y / s) * 95f)) * Bump(0, (y / s - 0.38f) / 0.1f, 1f) : 0f;
            float r = 1f + ribs * MathF.Abs(front);
            var p = new Vector3(MathF.Sin(ang) * rx * r, y, front * rz * r);
            // Clothes: trousers to the waist, the shirt above with a torn hem and holes.
            float yy = y / s;
            float hem = 0.1f + 0.12f * look.Rags + 0.06f * Ragged(u, 0, 9, seed);
            bool hole = Ragged(u, yy * 2f, 7, seed + 3) > 0.42f - 0.5f * look.Rags;
            bool collar = yy > 0.555f;
            if (yy < 0.06f) return new SmoothShapes.Point(p, look.Trousers, Cloth);
            if (!collar && yy > hem && !hole && look.Rags < 0.8f)
            {
                var shirt = look.Shirt * (0.8f + 0.25f * MathF.Max(0, Ragged(u, yy * 3, 5, seed + 7)));
                // Old blood soaked into the cloth: a few dark spots, darkest at their middles.
                float stain = Math.Clamp(Ragged(u, yy * 1.5f, 6, seed + 13) * 2.5f - 0.6f, 0f, 0.8f);
                return new SmoothShapes.Point(p, Color.Lerp(shirt, Blood * 0.6f, stain), Cloth);
            }
            var skin = Bruised(look.Skin, u, yy, seed) * (ribs > 0 ? 0.85f + 6f * ribs : 1f);
            return new SmoothShapes.Point(p, collar ? skin * 0.9f : skin, Skin);
        });
    }

    private static Mesh SkirtMesh(SiegeLayout.ZombieLook look, float s, uint seed, bool far = false)
        => SmoothShapes.Sculpt(look.Name + " skirt" + (far ? " far" : ""), far ? 2 : 4, far ? 7 : 14, (u, v) =>
        {
            float ang = u * MathF.Tau;
            // From the ragged hem (v = 0) up to the waist; the last ring closes inside the body.
            float hemDrop = 0.08f * (Ragged(u, 0, 8, seed + 11) + 0.5f);
            float y = (-0.52f - hemDrop + v * 0.56f) * s;
            float r = (0.27f - 0.13f * v) * s * (v >= 1f ? 0.2f : 1f);
            var c = look.Shirt * (0.75f + 0.15f * MathF.Sin(ang * 7f)) * (v < 0.3f ? 0.8f : 1f);
            return new SmoothShapes.Point(new Vector3(MathF.Sin(ang) * r, y, MathF.Cos(ang) * r * 0.8f), c, Cloth);
        });

    /// <summary>
    /// The head, chin at the bottom: a long skull with sunken dark eye sockets, hollow cheeks, a
    /// thin nose and a slack, bloodied open mouth; hair or a cap on top.
    /// </summary>
    private static Mesh HeadMesh(SiegeLayout.ZombieLook look, float s, uint seed, bool far = false)
    {
        const float rx = 0.092f, ry = 0.125f, rz = 0.105f;
        return SmoothShapes.Sculpt(look.Name + " head" + (far ? " far" : ""), far ? 10 : 18, far ? 12 : 20, (u, v) =>
        {
            float ang = u * MathF.Tau;
            // Around from the face (u = 0): signed angle in [-pi, pi].
            float a = ang > MathF.PI ? ang - MathF.Tau : ang;
            float phi = v * MathF.PI;
            float sp = MathF.Sin(phi), cp = MathF.Cos(phi);
            var dir = new Vector3(sp * MathF.Sin(ang), -cp, sp * MathF.Cos(ang));
            float r = 1f;
            float front = MathF.Max(0, MathF.Cos(a));
            // The jaw hangs long and narrow; the skull is widest above the ears.
            float jaw = v < 0.4f ? 1f - 0.25f * (0.4f - v) / 0.4f : 1f;
            float dv = v - 0.5f;
            float eyes = Bump((MathF.Abs(a) - 0.36f) * 1.3f, (v - 0.585f) * 3f, 0.2f);
            float cheeks = Bump(MathF.Abs(a) - 0.75f, (v - 0.4f) * 2f, 0.25f);
            float nose = Bump(a * 1.6f, (v - 0.49f) * 3.2f, 0.2f);
            float brow = Bump(MathF.Abs(a) - 0.35f, (v - 0.655f) * 3f, 0.25f);
            float mouth = Bump(a * 1.1f, (v - 0.3f) * 5f, 0.22f);
            r += -0.16f * eyes - 0.12f * cheeks + 0.16f * nose + 0.08f * brow - 0.08f * mouth;
            var p = new Vector3(dir.X * rx * jaw * r, dir.Y * ry * r, dir.Z * rz * (dv < 0 ? 1f + 0.15f * front * -dv : 1f) * r) * s;
            p.Y += 0.165f * s;
            var skin = Bruised(look.Skin, u, v, seed + 40) * (0.78f + 0.22f * MathF.Min(1f, 1.6f * (1f - cheeks)));
            var c = skin;
            // Bruised rings round the sockets, the eyes themselves dark and wet.
            if (eyes > 0.2f) c = Color.Lerp(skin * 0.55f, Socket, Math.Clamp((eyes - 0.45f) * 3f, 0, 1));
            if (mouth > 0.5f) c = Color.Lerp(Lips, Socket, Math.Clamp((mouth - 0.6f) * 4f, 0, 1));
            float drip = Bump(a * 3f - 0.4f, (v - 0.2f) * 4f, 0.5f);
            if (mouth <= 0.45f && drip > 0.3f) c = Color.Lerp(c, Blood, drip);
            bool hair = look.Cap ? v > 0.78f : v > 0.72f + 0.1f * front + 0.06f * Ragged(u, 0, 10, seed + 2) || (v > 0.45f && MathF.Abs(a) > 2.3f && !look.Cap);
            if (hair)
            {
                if (look.Cap) p *= 1.06f;
                return new SmoothShapes.Point(p, look.Hair * (0.8f + 0.3f * MathF.Max(0, Ragged(u, v, 12, seed + 9))), Cloth);
            }
            return new SmoothShapes.Point(p, c, Skin);
        });
    }

    /// <summary>An arm hanging from the shoulder, elbow a little bent, sleeve torn off at a ragged line, bony hand.</summary>
    private static Mesh ArmMesh(SiegeLayout.ZombieLook look, float s, uint seed, int side, bool far = false)
    {
        float b = (0.75f + 0.25f * look.Bulk) * 1.15f;
        var spine = new[]
        {
            new Vector3(0, 0.02f, 0), new Vector3(0, -0.12f, 0), new Vector3(0, -0.28f, 0.005f), new Vector3(0, -0.33f, 0.02f),
            new Vector3(0, -0.45f, 0.045f), new Vector3(0, -0.57f, 0.06f), new Vector3(0, -0.62f, 0.065f), new Vector3(0, -0.7f, 0.07f), new Vector3(0, -0.77f, 0.075f),
        };
        for (int i = 0; i < spine.Length; i++) spine[i] *= s;
        var radii = new[]
        {
            new Vector2(0.055f * b, 0.055f * b), new Vector2(0.05f * b, 0.052f * b), new Vector2(0.04f * b, 0.042f * b), new Vector2(0.037f, 0.038f),
            new Vector2(0.036f * b, 0.034f * b), new Vector2(0.027f, 0.024f), new Vector2(0.04f, 0.017f), new Vector2(0.038f, 0.014f), new Vector2(0.018f, 0.01f),
        };
        for (int i = 0; i < radii.Length; i++) radii[i] *= s;
        float tear = 0.22f + 0.25f * look.Rags;
        return SmoothShapes.Tube(look.Name + (side < 0 ? " arm left" : " arm right") + (far ? " far" : ""), spine, radii, far ? 5 : 8, (u, along) =>
        {
            if (along < tear + 0.08f * Ragged(u, 0, 5, seed) && look.Rags < 0.8f) return (look.Shirt * 0.9f, Cloth);
            var skin = Bruised(look.Skin, u, along, seed + 60);
            return (along > 0.72f ? skin * 0.8f : skin, Skin);
        });
    }

    /// <summary>A leg from the hip to a shoe (or a bare foot), trousers ragged at the bottom.</summary>
    private static Mesh LegMesh(SiegeLayout.ZombieLook look, float s, uint seed, bool far = false)
    {
        float b = (0.7f + 0.3f * look.Bulk) * 1.12f;
        var spine = new[]
        {
            new Vector3(0, 0.03f, 0), new Vector3(0, -0.1f, 0.005f), new Vector3(0, -0.3f, 0.015f), new Vector3(0, -0.44f, 0.025f), new Vector3(0, -0.52f, 0.015f),
            new Vector3(0, -0.72f, -0.01f), new Vector3(0, -0.84f, -0.01f), new Vector3(0, -0.9f, 0.04f), new Vector3(0, -0.91f, 0.15f),
        };
        for (int i = 0; i < spine.Length; i++) spine[i] *= s;
        var radii = new[]
        {
            new Vector2(0.08f * b, 0.08f * b), new Vector2(0.085f * b, 0.085f * b), new Vector2(0.068f * b, 0.07f * b), new Vector2(0.052f, 0.055f), new Vector2(0.056f * b, 0.058f * b),
            new Vector2(0.045f, 0.047f), new Vector2(0.04f, 0.04f), new Vector2(0.05f, 0.04f), new Vector2(0.042f, 0.02f),
        };
        for (int i = 0; i < radii.Length; i++) radii[i] *= s;
        bool barefoot = look.Rags > 0.6f;
        return SmoothShapes.Tube(look.Name + " leg" + (far ? " far" : ""), spine, radii, far ? 5 : 8, (u, along) =>
        {
            float cuff = 0.72f - 0.12f * look.Rags + 0.06f * Ragged(u, 0, 6, seed);
            if (along > 0.8f) return barefoot ? (Bruised(look.Skin, u, along, seed) * 0.7f, Skin) : (Shoe, (int)SurfaceKind.Plain);
            if (along < cuff) return (look.Trousers * (0.85f + 0.2f * MathF.Max(0, Ragged(u, along * 2, 5, seed + 1))), Cloth);
            return (Bruised(look.Skin, u, along, seed + 80), Skin);
        });
    }

    private static Transform Limb(Engine engine, string name, Transform parent, Vector3 pivot, Mesh mesh, Mesh far, Material material)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.LocalPosition = pivot;
        o.AddComponent(Part(mesh, far, material));
        return o.Transform;
    }

    /// <summary>Beyond this distance a body part is drawn with its coarse mesh (about a quarter of the triangles).</summary>
    public const float CoarseFrom = 10f;

    private static MeshRenderer Part(Mesh mesh, Mesh far, Material material)
        => new() { Mesh = mesh, LodMesh = far, LodDistance = CoarseFrom, Material = material };
}
