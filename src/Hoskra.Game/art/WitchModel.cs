using System.Numerics;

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
        // The robe below the waist is its own piece, so it swings behind her as she walks.
        var robe = engine.CreateObject("Robe", body.Transform);
        robe.AddComponent(new MeshRenderer { Mesh = RobeMesh(), Material = cloth });
        var mb = new MeshBuilder { Surface = (int)SurfaceKind.Cloth };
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
        mb.Surface = (int)SurfaceKind.Skin;
        // A thin, sinewy neck, set back under the jaw and in the hood's shadow.
        mb.Append(SmoothShapes.Tube("witch neck", new[] { new Vector3(0, -0.02f, -0.02f), new Vector3(0, 0.06f, -0.015f), new Vector3(0, 0.14f, 0f) },
            new[] { new Vector2(0.045f, 0.04f), new Vector2(0.032f, 0.03f), new Vector2(0.035f, 0.035f) }, 8, (u, a) => (SkinShadow * 0.7f, (int)SurfaceKind.Skin)), Matrix4x4.Identity);
        mb.Surface = (int)SurfaceKind.Cloth;
        Hood(mb);
        mb.Surface = 0;
        head.AddComponent(new MeshRenderer { Mesh = mb.ToMesh("witch hood"), Material = cloth });
        // The face deep in the hood: a gaunt skull and a jaw that drops when she shrieks.
        var faceObj = engine.CreateObject("Face", head.Transform);
        faceObj.AddComponent(new MeshRenderer { Mesh = FaceMesh(), Material = skin });
        var jaw = engine.CreateObject("Jaw", head.Transform);
        jaw.Transform.LocalPosition = JawPivot;
        jaw.AddComponent(new MeshRenderer { Mesh = JawMesh(), Material = skin });
        head.AddComponent(new WitchFace { jaw = jaw.Transform });
        var eyes = engine.CreateObject("Eyes", head.Transform);
        mb.Clear();
        mb.Box(new Vector3(-EyeX, EyeY, EyeZ), new Vector3(0.024f, 0.012f, 0.006f), EyeGlow);
        mb.Box(new Vector3(EyeX, EyeY, EyeZ), new Vector3(0.024f, 0.012f, 0.006f), EyeGlow);
        eyes.AddComponent(new MeshRenderer
        {
            Mesh = mb.ToMesh("witch eyes"),
            Material = new Material { Name = "witch eyes", Emission = new Color(0.9f, 0.55f, 0.2f), Unlit = true },
            CastShadows = false,
        });

        // Arms: far too long, hanging from the shoulders along -Y; sleeves end in tatters at the elbow.
        var armMesh = ArmMesh();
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
        var rig = new Rig(body.Transform, robe.Transform, head.Transform, armL, armR, legL, legR);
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

    // Face geometry, in the head's space: the skull's centre and size, the eyes deep in their
    // sockets, and the jaw's hinge below the ears.
    private static readonly Vector3 FaceCentre = new(0, 0.19f, 0.03f);
    private const float FaceRx = 0.066f, FaceRy = 0.108f, FaceRz = 0.074f, LipV = 0.36f;
    private const float EyeX = 0.028f, EyeY = 0.203f, EyeZ = 0.083f;
    private static readonly Vector3 JawPivot = new(0, 0.165f, 0.0f);
    private static readonly Color MouthDark = new(0.05f, 0.012f, 0.015f);
    private static readonly Color Teeth = new(0.42f, 0.38f, 0.28f);

    private static float Bump(float du, float dv, float w) => MathF.Exp(-(du * du + dv * dv) / (w * w));

    // The skull's surface at (angle round from the front, v up), with the hollows pressed in.
    private static (Vector3 P, float Eyes, float Cheeks) FacePoint(float ang, float v, float narrow)
    {
        float a = ang > MathF.PI ? ang - MathF.Tau : ang;
        float phi = v * MathF.PI;
        float sp = MathF.Sin(phi), cp = MathF.Cos(phi);
        float front = MathF.Max(0, MathF.Cos(a));
        float eyes = Bump((MathF.Abs(a) - 0.42f) * 1.4f, (v - 0.54f) * 3.2f, 0.2f);
        float cheeks = Bump(MathF.Abs(a) - 0.85f, (v - 0.4f) * 2.4f, 0.28f);
        float bones = Bump(MathF.Abs(a) - 0.7f, (v - 0.49f) * 4f, 0.18f);
        float temples = Bump(MathF.Abs(a) - 1.3f, (v - 0.62f) * 3f, 0.3f);
        float nose = Bump(a * 2.2f, (v - 0.45f) * 2.6f, 0.2f) * (v < 0.56f ? 1f : 0.5f);
        float brow = Bump(MathF.Abs(a) - 0.4f, (v - 0.625f) * 4f, 0.3f);
        float r = 1f - 0.3f * eyes - 0.24f * cheeks + 0.07f * bones - 0.1f * temples + 0.22f * nose + 0.06f * brow;
        // A long, pointed chin and a narrow jaw.
        float chin = v < 0.3f ? 1f + 0.35f * front * (0.3f - v) / 0.3f : 1f;
        var p = FaceCentre + new Vector3(sp * MathF.Sin(ang) * FaceRx * narrow * r, -cp * FaceRy * r * (v < 0.3f ? 1.12f : 1f), sp * MathF.Cos(ang) * FaceRz * r * chin);
        return (p, eyes, cheeks);
    }

    private static Color FaceColor(float eyes, float cheeks)
    {
        var c = Color.Lerp(Skin, SkinShadow, Math.Clamp(cheeks * 1.4f, 0f, 1f));
        if (eyes > 0.25f) c = Color.Lerp(c * 0.45f, HoodInside, Math.Clamp((eyes - 0.4f) * 3f, 0, 1));
        // Grey-blue veins and liver spots come from the skin texture; the lips are thin and dark.
        return c;
    }

    /// <summary>The skull down to the upper lip; under the lip, the dark roof of the mouth and the upper teeth.</summary>
    private static Mesh FaceMesh() => SmoothShapes.Sculpt("witch face", 20, 22, (u, v) =>
    {
        float ang = u * MathF.Tau;
        if (v < LipV)
        {
            // Fold everything below the lip into the mouth's roof, rim first.
            var (rim, _, _) = FacePoint(ang, LipV, 1f);
            float k = v / LipV;
            var inner = FaceCentre + new Vector3(0, -MathF.Cos(LipV * MathF.PI) * FaceRy, -0.01f);
            var p = Vector3.Lerp(inner, rim, k);
            bool front = MathF.Cos(ang) > 0.55f;
            var c = k > 0.8f && front ? Teeth : MouthDark;
            return new SmoothShapes.Point(p, c, k > 0.8f && front ? 0 : (int)SurfaceKind.Plain);
        }
        var (pt, eyes, cheeks) = FacePoint(ang, v, 1f);
        return new SmoothShapes.Point(pt, FaceColor(eyes, cheeks), (int)SurfaceKind.Skin);
    });

    /// <summary>The jaw from the lip line to the long chin, in the hinge's space; its top is the mouth's dark floor.</summary>
    private static Mesh JawMesh() => SmoothShapes.Sculpt("witch jaw", 10, 22, (u, v) =>
    {
        float ang = u * MathF.Tau;
        const float Floor = 0.82f;
        if (v > Floor)
        {
            var (rim, _, _) = FacePoint(ang, LipV * 0.98f, 0.94f);
            float k = (1f - v) / (1f - Floor);
            var inner = FaceCentre + new Vector3(0, -MathF.Cos(LipV * MathF.PI) * FaceRy - 0.01f, -0.01f);
            bool front = MathF.Cos(ang) > 0.55f;
            var c = k > 0.8f && front ? Teeth * 0.9f : MouthDark;
            return new SmoothShapes.Point(Vector3.Lerp(inner, rim, k) - JawPivot, c, 0);
        }
        var (p, _, cheeks) = FacePoint(ang, v / Floor * LipV * 0.98f, 0.94f);
        var lip = v > Floor - 0.1f && MathF.Cos(ang) > 0.3f ? new Color(0.3f, 0.22f, 0.22f) : Color.Lerp(Skin, SkinShadow, Math.Clamp(cheeks * 1.4f + 0.2f, 0f, 1f));
        return new SmoothShapes.Point(p - JawPivot, lip, (int)SurfaceKind.Skin);
    });

    /// <summary>The robe from the waist to a hem torn into hanging strips.</summary>
    private static Mesh RobeMesh() => SmoothShapes.Sculpt("witch robe", 8, 24, (u, v) =>
    {
        float ang = u * MathF.Tau;
        // v = 0 is the hem, v = 1 the waist (closed inside the body).
        float strip = MathF.Abs(MathF.Sin(ang * 6f));
        float hem = -1.0f - 0.1f * strip - 0.04f * MathF.Sin(ang * 17f);
        float y = hem + v * (0.06f - hem);
        float r = (0.44f - 0.24f * v) * (v >= 1f ? 0.3f : 1f) * (1f + 0.05f * MathF.Sin(ang * 9f + v * 4f));
        var c = Color.Lerp(ClothTatter, Cloth, v) * (0.8f + 0.2f * MathF.Sin(ang * 9f + v * 4f));
        return new SmoothShapes.Point(new Vector3(MathF.Sin(ang) * r, y, MathF.Cos(ang) * r * 0.9f), c, (int)SurfaceKind.Cloth);
    });

    /// <summary>A long arm: a ragged sleeve to the elbow, then a bare bony forearm and a long-fingered hand.</summary>
    private static Mesh ArmMesh()
    {
        var mb = new MeshBuilder();
        var sleeve = new[] { new Vector3(0, 0.02f, 0), new Vector3(0, -0.2f, 0.01f), new Vector3(0, -0.45f, 0.02f), new Vector3(0, -0.62f, 0.03f) };
        var sleeveR = new[] { new Vector2(0.1f, 0.1f), new Vector2(0.085f, 0.09f), new Vector2(0.095f, 0.1f), new Vector2(0.12f, 0.12f) };
        mb.Append(SmoothShapes.Tube("witch sleeve", sleeve, sleeveR, 9, (u, a) => (Cloth * (0.8f + 0.2f * MathF.Sin(u * 40f)), (int)SurfaceKind.Cloth),
            (u, a) => a > 0.9f ? 0.25f * MathF.Abs(MathF.Sin(u * MathF.Tau * 4f)) : 0f), Matrix4x4.Identity);
        var fore = new[] { new Vector3(0, -0.5f, 0.02f), new Vector3(0, -0.75f, 0.04f), new Vector3(0, -1.02f, 0.05f), new Vector3(0, -1.08f, 0.055f), new Vector3(0, -1.2f, 0.06f) };
        var foreR = new[] { new Vector2(0.042f, 0.04f), new Vector2(0.036f, 0.032f), new Vector2(0.026f, 0.022f), new Vector2(0.04f, 0.016f), new Vector2(0.042f, 0.014f) };
        mb.Append(SmoothShapes.Tube("witch forearm", fore, foreR, 7, (u, a) => (Color.Lerp(Skin, SkinShadow, a), (int)SurfaceKind.Skin)), Matrix4x4.Identity);
        for (int f = 0; f < 4; f++)
        {
            float x = -0.027f + f * 0.018f, len = f == 0 || f == 3 ? 0.16f : 0.2f;
            var finger = new[] { new Vector3(x, -1.19f, 0.06f), new Vector3(x * 1.1f, -1.19f - len * 0.5f, 0.075f), new Vector3(x * 1.15f, -1.19f - len, 0.1f) };
            var fr = new[] { new Vector2(0.008f, 0.008f), new Vector2(0.006f, 0.006f), new Vector2(0.003f, 0.003f) };
            mb.Append(SmoothShapes.Tube("witch finger", finger, fr, 5, (u, a) => (a > 0.8f ? new Color(0.12f, 0.1f, 0.08f) : SkinShadow, (int)SurfaceKind.Skin)), Matrix4x4.Identity);
        }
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
    private sealed class Rig(Transform body, Transform robe, Transform head, Transform armL, Transform armR, Transform legL, Transform legR)
    {
        private static readonly Vector3 BodyRest = new(0, 1.1f, 0);

        public void Walk(Animator _, float t, float w)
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
            // The robe lags behind the body and swings with each stride.
            Set(robe, -0.1f + 0.07f * MathF.Sin(2f * p - 0.6f), -0.08f * MathF.Sin(p - 0.5f), 0.07f * MathF.Sin(p - 0.8f), w);
        }

        public void Stand(Animator _, float t, float w)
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
            Set(robe, -0.06f, 0.02f * tilt, 0.015f * breath, w);
        }

        private static void Set(Transform t, float x, float y, float z, float w)
        {
            var target = Quaternion.CreateFromYawPitchRoll(y, x, z);
            t.LocalRotation = w >= 0.999f ? target : Quaternion.Slerp(t.LocalRotation, target, w);
        }
    }
}
