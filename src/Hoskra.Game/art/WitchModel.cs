using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>
/// The witch Hoskra as a low-poly model made in code: a tall, gaunt, hooded figure in dark ragged
/// cloth with long pale arms and faintly glowing eyes, and an animation state machine whose
/// procedural poses swing her arms, legs and robe ("walk") or let her stand and sway ("stop").
/// The root sits at her feet; the body renderer is the one whose visibility counts.
/// </summary>
public static class WitchModel
{
    public const string StandState = "Stand";
    public const string WalkState = "Walk";
    /// <summary>One stride of her slow, dragging walk, in seconds.</summary>
    public const float WalkCycle = 1.5f;

    private static readonly Color Cloth = new(0.075f, 0.065f, 0.075f);
    private static readonly Color ClothDark = new(0.045f, 0.04f, 0.05f);
    private static readonly Color ClothTatter = new(0.10f, 0.085f, 0.08f);
    private static readonly Color Skin = new(0.62f, 0.62f, 0.58f);
    private static readonly Color SkinShadow = new(0.42f, 0.43f, 0.41f);
    private static readonly Color EyeGlow = new(1f, 0.78f, 0.38f);
    private static readonly Color FaceShadow = new(0.2f, 0.2f, 0.19f);
    private static readonly Color FaceLit = new(0.3f, 0.3f, 0.28f);
    private static readonly Color HoodInside = new(0.02f, 0.018f, 0.022f);

    /// <summary>Builds the witch under a new root object named <paramref name="name"/>.</summary>
    public static SceneObject Build(Engine engine, string name = "Hoskra", Transform? parent = null)
    {
        var root = engine.CreateObject(name, parent);
        var cloth = new Material { Name = "witch cloth" };
        var skin = new Material { Name = "witch skin" };

        // Body: skirt, tatters, torso, shoulders and cape; it pivots at the hips to sway.
        var body = engine.CreateObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        var mb = new MeshBuilder();
        mb.Prism(new Vector3(0, -1.02f, 0), 1.06f, 0.42f, 0.21f, 9, Cloth);
        for (int s = 0; s < 12; s++)
        {
            float a0 = s * MathF.Tau / 12f, a1 = (s + 1) * MathF.Tau / 12f, am = (a0 + a1) / 2;
            float len = 0.10f + 0.09f * ((s * 7) % 5) / 4f;
            var p0 = new Vector3(MathF.Sin(a0) * 0.42f, -0.98f, MathF.Cos(a0) * 0.42f);
            var p1 = new Vector3(MathF.Sin(a1) * 0.42f, -0.98f, MathF.Cos(a1) * 0.42f);
            var tip = new Vector3(MathF.Sin(am) * 0.46f, -0.98f - len, MathF.Cos(am) * 0.46f);
            mb.Triangle(p0, tip, p1, s % 2 == 0 ? ClothTatter : ClothDark);
            mb.Triangle(p1, tip, p0, ClothDark);
        }
        mb.Placement = Matrix4x4.CreateRotationX(-0.16f);
        mb.Prism(new Vector3(0, 0, 0), 0.78f, 0.2f, 0.25f, 7, Cloth);
        mb.Box(new Vector3(0, 0.76f, 0.02f), new Vector3(0.58f, 0.1f, 0.24f), ClothDark);
        mb.Prism(new Vector3(0, 0.05f, -0.1f), 0.7f, 0.3f, 0.26f, 6, ClothDark, caps: false);
        mb.Placement = Matrix4x4.Identity;
        body.AddComponent(new MeshRenderer { Mesh = mb.ToMesh("witch body"), Material = cloth });

        // Head: neck, pointed hood, a pale gaunt face deep inside it, and the eyes.
        var head = engine.CreateObject("Head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.84f, 0.13f);
        mb.Clear();
        mb.Prism(Vector3.Zero, 0.12f, 0.055f, 0.05f, 6, SkinShadow);
        Hood(mb);
        // The face sits deep in the hood's shadow: only a pale, hollow-cheeked shape shows.
        mb.Box(new Vector3(0, 0.17f, 0.04f), new Vector3(0.11f, 0.17f, 0.06f), FaceShadow, FaceLit);
        mb.Box(new Vector3(0, 0.09f, 0.07f), new Vector3(0.06f, 0.04f, 0.02f), ClothDark);
        head.AddComponent(new MeshRenderer { Mesh = mb.ToMesh("witch head"), Material = skin });
        var eyes = engine.CreateObject("Eyes", head.Transform);
        mb.Clear();
        mb.Box(new Vector3(-0.03f, 0.2f, 0.073f), new Vector3(0.026f, 0.012f, 0.008f), EyeGlow);
        mb.Box(new Vector3(0.03f, 0.2f, 0.073f), new Vector3(0.026f, 0.012f, 0.008f), EyeGlow);
        eyes.AddComponent(new MeshRenderer
        {
            Mesh = mb.ToMesh("witch eyes"),
            Material = new Material { Name = "witch eyes", Emission = new Color(0.9f, 0.55f, 0.2f), Unlit = true },
            CastShadows = false,
        });

        // Arms: far too long, hanging from the shoulders along -Y; sleeves end in tatters at the elbow.
        var armMesh = ArmMesh(mb);
        var armL = Limb(engine, "ArmL", body.Transform, new Vector3(-0.31f, 0.74f, 0.03f), armMesh, skin);
        var armR = Limb(engine, "ArmR", body.Transform, new Vector3(0.31f, 0.74f, 0.03f), armMesh, skin);

        // Legs: thin and dark under the robe, only the bare feet show.
        mb.Clear();
        mb.Prism(new Vector3(0, -1.0f, 0), 1.0f, 0.05f, 0.07f, 5, ClothDark);
        mb.Box(new Vector3(0, -1.03f, 0.05f), new Vector3(0.08f, 0.05f, 0.22f), SkinShadow);
        var legMesh = mb.ToMesh("witch leg");
        var legL = Limb(engine, "LegL", root.Transform, new Vector3(-0.11f, 1.06f, 0), legMesh, cloth);
        var legR = Limb(engine, "LegR", root.Transform, new Vector3(0.11f, 1.06f, 0), legMesh, cloth);

        var animator = root.AddComponent<Animator>();
        var rig = new Rig(body.Transform, head.Transform, armL, armR, legL, legR);
        animator.AddState(StandState, rig.Stand, 6f);
        animator.AddState(WalkState, rig.Walk, WalkCycle);
        animator.AddTriggerTransition(null, WalkState, "walk", 0.35f);
        animator.AddTriggerTransition(null, StandState, "stop", 0.35f);
        return root;
    }

    /// <summary>The renderer whose visibility decides whether she is seen (her body).</summary>
    public static MeshRenderer BodyRenderer(SceneObject witch)
        => witch.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>()!;

    /// <summary>A deep, pointed cowl open at the front, its inside black.</summary>
    private static void Hood(MeshBuilder mb)
    {
        const int sides = 10;
        var baseC = new Vector3(0, 0.0f, -0.02f);
        var tip = new Vector3(0, 0.52f, -0.12f);
        for (int s = 0; s < sides; s++)
        {
            // Leave the three front panels open (the face looks out of there).
            if (s == 0 || s == 1 || s == sides - 1) continue;
            float a0 = s * MathF.Tau / sides - MathF.PI / sides, a1 = a0 + MathF.Tau / sides;
            var b0 = baseC + new Vector3(MathF.Sin(a0) * 0.2f, 0, MathF.Cos(a0) * 0.21f);
            var b1 = baseC + new Vector3(MathF.Sin(a1) * 0.2f, 0, MathF.Cos(a1) * 0.21f);
            var m0 = baseC + new Vector3(MathF.Sin(a0) * 0.17f, 0.3f, MathF.Cos(a0) * 0.18f);
            var m1 = baseC + new Vector3(MathF.Sin(a1) * 0.17f, 0.3f, MathF.Cos(a1) * 0.18f);
            var shade = Cloth * (0.85f + 0.15f * MathF.Cos(a0));
            mb.Quad(b0, b1, m1, m0, shade);
            mb.Triangle(m0, m1, tip, shade);
            mb.Quad(b1, b0, m0, m1, HoodInside);
            mb.Triangle(m1, m0, tip, HoodInside);
        }
        // The brim over the opening, so the face stays in shadow from above.
        float f0 = -1.5f * MathF.Tau / sides, f1 = 1.5f * MathF.Tau / sides;
        var l = baseC + new Vector3(MathF.Sin(f0) * 0.17f, 0.3f, MathF.Cos(f0) * 0.18f);
        var r = baseC + new Vector3(MathF.Sin(f1) * 0.17f, 0.3f, MathF.Cos(f1) * 0.18f);
        var front = baseC + new Vector3(0, 0.32f, 0.22f);
        mb.Triangle(l, front, tip, Cloth); mb.Triangle(front, r, tip, Cloth);
        mb.Triangle(front, l, tip, HoodInside); mb.Triangle(r, front, tip, HoodInside);
        mb.Triangle(l, r, front, ClothDark); mb.Triangle(r, l, front, HoodInside);
    }

    private static Mesh ArmMesh(MeshBuilder mb)
    {
        mb.Clear();
        mb.Prism(new Vector3(0, -0.56f, 0), 0.58f, 0.1f, 0.075f, 6, Cloth);
        for (int s = 0; s < 5; s++)
        {
            float a = s * MathF.Tau / 5f;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            mb.Triangle(new Vector3(0, -0.5f, 0) + d * 0.1f, new Vector3(0, -0.72f - 0.04f * (s % 3), 0) + d * 0.11f, new Vector3(0, -0.5f, 0) + d * 0.06f, ClothTatter);
        }
        mb.Prism(new Vector3(0, -1.08f, 0), 0.54f, 0.032f, 0.042f, 5, Skin);
        mb.Box(new Vector3(0, -1.16f, 0.01f), new Vector3(0.075f, 0.15f, 0.035f), Skin);
        for (int f = 0; f < 4; f++)
            mb.Box(new Vector3(-0.027f + f * 0.018f, -1.33f + (f == 0 || f == 3 ? 0.03f : 0), 0.015f), new Vector3(0.011f, 0.2f, 0.011f), SkinShadow);
        return mb.ToMesh("witch arm");
    }

    private static Transform Limb(Engine engine, string name, Transform parent, Vector3 pivot, Mesh mesh, Material material)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.LocalPosition = pivot;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return o.Transform;
    }

    /// <summary>The procedural poses; each blends from the current pose by its weight.</summary>
    private sealed class Rig(Transform body, Transform head, Transform armL, Transform armR, Transform legL, Transform legR)
    {
        private static readonly Vector3 BodyRest = new(0, 1.1f, 0);

        public void Walk(Animator a, float t, float w)
        {
            float p = t / WalkCycle * MathF.Tau;
            float s = MathF.Sin(p);
            // She reaches for the player as she comes: arms raised forward, swinging a little.
            Set(armL, -0.75f - 0.18f * s, 0, -0.08f, w);
            Set(armR, -0.75f + 0.18f * s, 0, 0.08f, w);
            Set(legL, 0.42f * s, 0, 0, w);
            Set(legR, -0.42f * s, 0, 0, w);
            Set(body, 0.14f, 0.05f * s, 0.06f * s, w);
            body.LocalPosition = Vector3.Lerp(body.LocalPosition, BodyRest + new Vector3(0, 0.035f * MathF.Abs(MathF.Cos(p)), 0), w);
            Set(head, 0.1f, -0.12f * s, 0.05f * s, w);
        }

        public void Stand(Animator a, float t, float w)
        {
            float breath = MathF.Sin(t * MathF.Tau / 3f);
            float tilt = MathF.Sin(t * MathF.Tau / 6f);
            Set(armL, -0.12f + 0.03f * breath, 0, -0.05f, w);
            Set(armR, -0.12f - 0.03f * breath, 0, 0.05f, w);
            Set(legL, 0, 0, -0.03f, w);
            Set(legR, 0, 0, 0.03f, w);
            Set(body, 0.08f + 0.02f * breath, 0, 0.02f * tilt, w);
            body.LocalPosition = Vector3.Lerp(body.LocalPosition, BodyRest + new Vector3(0, 0.01f * breath, 0), w);
            // The slow, crooked tilt of the head is what makes her standing still unsettling.
            Set(head, 0.05f, 0.2f * tilt, 0.32f * tilt, w);
        }

        private static void Set(Transform t, float x, float y, float z, float w)
        {
            var target = Quaternion.CreateFromYawPitchRoll(y, x, z);
            t.LocalRotation = w >= 0.999f ? target : Quaternion.Slerp(t.LocalRotation, target, w);
        }
    }
}
