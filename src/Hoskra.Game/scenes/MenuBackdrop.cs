using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The night behind the main menu: the forest edge, the lone house with one lit window whose lamp
/// flickers, and a bank of mist drifting over the ground. Positions and tuning in one table.
/// </summary>
public static class MenuBackdrop
{
    public static readonly Vector3 HousePosition = new(-19f, -4f, 36f);
    public static readonly Vector3 HouseSize = new(8f, 5f, 6f);
    public static readonly Vector3 WindowOffset = new(-1.6f, 2.6f, -3.02f);
    public static readonly Vector2 WindowSize = new(1.3f, 1.1f);
    public static readonly Color WindowGlow = new(1f, 0.62f, 0.25f);
    public const float LampMin = 1.2f, LampMax = 2.6f, LampRange = 14f;
    public const float MistHeight = -3.2f, MistScrollU = 0.012f, MistScrollV = 0.004f;

    public static readonly Color MoonlightColor = new(0.55f, 0.65f, 0.92f);
    public const float MoonlightIntensity = 0.35f;
    /// <summary>The ground reaches from under the eye to past the last trees, so no edge shows at the bottom of the window.</summary>
    public const float GroundNear = -20f, GroundFar = 170f, GroundWidth = 420f;
    public const float MistNear = 1.5f, MistFar = 90f;
    /// <summary>Frames the trees' meshes are given on a worker before the rows are planted.</summary>
    public const int TreeFrames = 2;

    /// <summary>Builds the backdrop a piece at a time: yields the share done after each piece.</summary>
    public static IEnumerable<float> BuildSteps(Engine engine)
    {
        // The trees' meshes are pure numbers: a worker makes them over a fixed count of frames (the
        // same in every run), and is waited for if it is still busy after them.
        var trees = Task.Run(() => TreeMeshes.Variants(TreeMeshes.Kind.Pine));
        for (int i = 1; i <= TreeFrames; i++) yield return 0.05f * i / TreeFrames;
        trees.Wait();
        var moon = engine.CreateObject("MenuMoonlight");
        moon.Transform.Rotation = GameMath.LookRotation(-MainMenuScene.MenuSky.LightDirection);
        moon.AddComponent(new Light { Type = LightType.Directional, Color = MoonlightColor, Intensity = MoonlightIntensity });
        foreach (float f in BuildTreeLine(engine)) yield return 0.05f + 0.55f * f;
        BuildHouse(engine);
        yield return 0.8f;
        BuildMist(engine);
        yield return 1f;
    }

    /// <summary>A few rows of trees on a low ground, always the same: yields the share done after each row.</summary>
    private static IEnumerable<float> BuildTreeLine(Engine engine)
    {
        var root = engine.CreateObject("MenuTreeLine");
        var ground = new MeshBuilder();
        ground.Box(new Vector3(0, -4.5f, (GroundNear + GroundFar) / 2), new Vector3(GroundWidth, 1f, GroundFar - GroundNear), new Color(0.09f, 0.1f, 0.1f));
        root.AddComponent(new MeshRenderer { Mesh = ground.ToMesh("menu ground"), Static = true, CastShadows = false });
        var rnd = new LayoutRandom(ForestLayout.LayoutSeed + 7u);
        var kinds = new[] { TreeMeshes.Kind.Pine, TreeMeshes.Kind.Fir, TreeMeshes.Kind.Pine, TreeMeshes.Kind.Dead };
        for (int row = 0; row < 3; row++)
        {
            float z = 22f + row * 14f;
            float half = 18f + row * 14f;
            for (float x = -half; x <= half; x += 3.2f + row * 1.5f)
            {
                float px = x + rnd.Range(-1f, 1f), pz = z + rnd.Range(-3f, 3f);
                var variants = TreeMeshes.Variants(kinds[rnd.Range(0, kinds.Length)]);
                float s = rnd.Range(1.1f, 1.9f) + row * 0.3f;
                float sy = s * rnd.Range(0.9f, 1.2f);
                float turn = rnd.Range(0f, 360f);
                int variant = rnd.Range(0, variants.Length);
                // The clearing the house stands in, and a clear view of it from the menu's eye.
                if (HidesHouse(px, pz)) continue;
                var t = engine.CreateObject("TreeMesh", root.Transform);
                t.Transform.Position = new Vector3(px, -4f, pz);
                t.Transform.LocalRotation = GameMath.Euler(0, turn, 0);
                t.Transform.LocalScale = new Vector3(s, sy, s);
                t.AddComponent(new MeshRenderer { Mesh = variants[variant], Static = true, CastShadows = false });
            }
            yield return (row + 1) / 3f;
        }
    }

    private static bool HidesHouse(float x, float z)
    {
        var h = HousePosition;
        if (z > h.Z + HouseSize.Z + 3f) return false;
        float seen = (HouseSize.X / 2 + 2.5f) / h.Z;
        return MathF.Abs(x / z - h.X / h.Z) < seen + 1.5f / z;
    }

    private static void BuildHouse(Engine engine)
    {
        var house = engine.CreateObject("MenuHouse");
        house.Transform.Position = HousePosition;
        var b = new MeshBuilder();
        var wall = new Color(0.12f, 0.1f, 0.09f);
        var roof = new Color(0.07f, 0.06f, 0.06f);
        var h = HouseSize;
        b.Box(new Vector3(0, h.Y / 2, 0), h, wall);
        // A steep gable roof over the long side, and a chimney.
        var l = new Vector3(-h.X / 2 - 0.3f, h.Y, -h.Z / 2 - 0.4f);
        var r = new Vector3(h.X / 2 + 0.3f, h.Y, -h.Z / 2 - 0.4f);
        var lb = l with { Z = h.Z / 2 + 0.4f };
        var rb = r with { Z = h.Z / 2 + 0.4f };
        var ridgeL = new Vector3(l.X, h.Y + 2.6f, 0);
        var ridgeR = new Vector3(r.X, h.Y + 2.6f, 0);
        b.Quad(l, ridgeL, ridgeR, r, roof);
        b.Quad(rb, ridgeR, ridgeL, lb, roof);
        b.Triangle(l, lb, ridgeL, wall * 0.8f);
        b.Triangle(r, ridgeR, rb, wall * 0.8f);
        b.Box(new Vector3(2.2f, h.Y + 2.2f, 1f), new Vector3(0.7f, 2.2f, 0.7f), roof);
        b.Box(new Vector3(1.6f, 1.1f, -h.Z / 2 - 0.02f), new Vector3(1.1f, 2.2f, 0.05f), new Color(0.08f, 0.06f, 0.05f));
        house.AddComponent(new MeshRenderer { Mesh = b.ToMesh("menu house"), Static = true, CastShadows = false });

        var window = engine.CreateObject("LitWindow", house.Transform);
        window.Transform.LocalPosition = WindowOffset;
        var w = new MeshBuilder();
        float hw = WindowSize.X / 2, hh = WindowSize.Y / 2;
        w.Quad(new(-hw, -hh, 0), new(-hw, hh, 0), new(hw, hh, 0), new(hw, -hh, 0), WindowGlow);
        // The cross of the frame.
        w.Box(new Vector3(0, 0, -0.01f), new Vector3(0.07f, WindowSize.Y, 0.02f), new Color(0.05f, 0.04f, 0.03f));
        w.Box(new Vector3(0, 0, -0.01f), new Vector3(WindowSize.X, 0.07f, 0.02f), new Color(0.05f, 0.04f, 0.03f));
        var glow = new MeshRenderer { Mesh = w.ToMesh("lit window"), Static = false, CastShadows = false };
        window.AddComponent(glow);
        glow.Material.Emission = WindowGlow * 0.9f;

        var lamp = engine.CreateObject("WindowLamp", house.Transform);
        lamp.Transform.LocalPosition = WindowOffset + new Vector3(0, 0, -1.2f);
        lamp.AddComponent(new Light { Type = LightType.Point, Color = WindowGlow, Intensity = LampMin, Range = LampRange });
        lamp.AddComponent(new Lightflicker { minFlickerIntensity = LampMin, maxFlickerIntensity = LampMax });
    }

    private static void BuildMist(Engine engine)
    {
        var mist = engine.CreateObject("MenuMist");
        var m = new MeshBuilder();
        float y = MistHeight;
        m.Quad(new(-110, y, MistNear), new(-110, y, MistFar), new(110, y, MistFar), new(110, y, MistNear), Color.White);
        var r = new MeshRenderer { Mesh = m.ToMesh("menu mist"), CastShadows = false };
        mist.AddComponent(r);
        var mat = r.Material;
        mat.Transparent = true;
        mat.Unlit = true;
        mat.Color = new Color(0.55f, 0.6f, 0.7f, 0.35f);
        mat.Texture = MistSprite();
        mist.AddComponent(new UvScroll { scrollSpeed_u = MistScrollU, scrollSpeed_v = MistScrollV });
    }

    /// <summary>Soft wisps that tile: fractal noise on a torus of two circles, so the edges meet.</summary>
    private static Sprite MistSprite()
    {
        const int size = 64;
        var noise = new PerlinNoise(11);
        return Sprite.Generate("menu mist", size, size, (x, y) =>
        {
            float a = x / (float)size * MathF.Tau, c = y / (float)size * MathF.Tau;
            float n = noise.Fractal(MathF.Cos(a) * 1.3f + MathF.Sin(c) * 0.7f + 4f, MathF.Sin(a) * 1.3f + MathF.Cos(c) * 0.7f + 4f, 3);
            float alpha = Math.Clamp((n - 0.35f) * 2.2f, 0f, 1f);
            return new Color(1f, 1f, 1f, alpha);
        });
    }
}
