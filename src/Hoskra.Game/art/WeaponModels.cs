using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The hand-held weapons made in code, each told apart at a glance: the long double barrel, the
/// two stubby sawn-offs, the two revolvers with their drums, the pump rifle with its fore-end,
/// the long single-shot rifle with its brass cartridge on show, the hatchet and the dynamite
/// stick; sleeves and hands hold them. Wood, steel, sleeves and hands carry the world's surface
/// textures (grain, rust, weave, skin). Origins sit at the grip, +Z points down the barrel.
/// </summary>
public static class WeaponModels
{
    private static void Wood(MeshBuilder mb) => mb.Surface = (int)SurfaceKind.Planks;
    private static void Steel(MeshBuilder mb) => mb.Surface = (int)SurfaceKind.Rust;
    private static void Bare(MeshBuilder mb) => mb.Surface = (int)SurfaceKind.Plain;

    /// <summary>The surface a part of this colour is made of: grained wood, worn steel, or plain.</summary>
    private static SurfaceKind SurfaceOf(Color c)
        => c == Walnut || c == LightWood || c == Haft ? SurfaceKind.Planks
         : c == Blued || c == DarkSteel || c == HatchetHead ? SurfaceKind.Rust
         : SurfaceKind.Plain;

    /// <summary>A box of the surface its colour calls for, lit a little on top.</summary>
    private static void Block(MeshBuilder mb, Vector3 center, Vector3 size, Color color)
    {
        mb.Surface = (int)SurfaceOf(color);
        mb.Box(center, size, color, color * 1.3f);
        mb.Surface = (int)SurfaceKind.Plain;
    }

    public static readonly Color Blued = new(0.07f, 0.075f, 0.085f);
    public static readonly Color DarkSteel = new(0.045f, 0.045f, 0.05f);
    public static readonly Color Walnut = new(0.17f, 0.09f, 0.045f);
    public static readonly Color LightWood = new(0.26f, 0.16f, 0.08f);
    public static readonly Color Haft = new(0.2f, 0.12f, 0.065f);
    public static readonly Color GripWrap = new(0.09f, 0.075f, 0.06f);
    public static readonly Color Brass = new(0.5f, 0.38f, 0.15f);
    public static readonly Color Sleeve = new(0.08f, 0.1f, 0.075f);
    public static readonly Color Skin = new(0.36f, 0.25f, 0.2f);
    public static readonly Color HatchetHead = new(0.2f, 0.21f, 0.22f);
    public static readonly Color DynamiteRed = new(0.62f, 0.09f, 0.06f);
    public static readonly Color ShellRed = new(0.6f, 0.1f, 0.08f);
    /// <summary>Steel worn bright where hands and holsters rub it.</summary>
    public static readonly Color BarrelShine = new(0.26f, 0.27f, 0.29f);
    /// <summary>Half the distance between the double barrel's bores.</summary>
    public const float BarrelApart = 0.021f;

    /// <summary>A round tube along +Z from <paramref name="z0"/> to <paramref name="z1"/>, centred at (x, y).</summary>
    public static void Tube(MeshBuilder mb, float x, float y, float z0, float z1, float radius, Color color, int sides = 8)
    {
        var keep = mb.Placement;
        mb.Placement = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, y, z0) * keep;
        int keepSurface = mb.Surface;
        mb.Surface = (int)SurfaceOf(color);
        mb.Prism(Vector3.Zero, z1 - z0, radius, radius, sides, color);
        mb.Surface = keepSurface;
        mb.Placement = keep;
    }

    /// <summary>A forearm in a sleeve reaching back from a hand at <paramref name="hand"/>.</summary>
    public static void Arm(MeshBuilder mb, Vector3 hand, float sideways)
    {
        int keepSurface = mb.Surface;
        mb.Surface = (int)SurfaceKind.Skin;
        mb.Box(hand, new Vector3(0.05f, 0.06f, 0.09f), Skin, Skin * 1.12f);
        // Knuckles round the grip.
        mb.Box(hand + new Vector3(0, 0.026f, 0.03f), new Vector3(0.054f, 0.016f, 0.03f), Skin * 0.9f, Skin * 1.05f);
        mb.Surface = (int)SurfaceKind.Cloth;
        var elbow = hand + new Vector3(sideways, -0.12f, -0.32f);
        var keep = mb.Placement;
        var dir = Vector3.Normalize(elbow - hand);
        var rot = Matrix4x4.CreateFromQuaternion(GameMath.LookRotation(dir, Vector3.UnitY));
        mb.Placement = Matrix4x4.CreateTranslation(0, 0, 0.19f) * rot * Matrix4x4.CreateTranslation(hand) * keep;
        mb.Box(Vector3.Zero, new Vector3(0.085f, 0.085f, 0.34f), Sleeve, Sleeve * 1.25f);
        // The cuff at the wrist.
        mb.Box(new Vector3(0, 0, -0.16f), new Vector3(0.092f, 0.092f, 0.04f), Sleeve * 0.8f, Sleeve);
        mb.Placement = keep;
        mb.Surface = keepSurface;
    }

    public static Mesh DoubleBarrel()
    {
        var mb = new MeshBuilder();
        // Two barrels side by side with a dark valley between them, each with a worn bright line
        // along its top and a bright ring at its muzzle: two lines and two rings read as two barrels
        // from behind, where a single dark shape would read as one thick barrel.
        foreach (float x in new[] { -BarrelApart, BarrelApart })
        {
            Tube(mb, x, 0.05f, 0.02f, 0.72f, 0.0165f, Blued, 10);
            Block(mb, new Vector3(x, 0.0655f, 0.37f), new Vector3(0.0065f, 0.003f, 0.68f), BarrelShine);
            Tube(mb, x, 0.05f, 0.708f, 0.724f, 0.0172f, BarrelShine, 10);
        }
        Block(mb, new Vector3(0, 0.05f, 0.37f), new Vector3(0.012f, 0.02f, 0.7f), DarkSteel);       // the valley's web, below the tops
        Block(mb, new Vector3(0, 0.03f, 0.02f), new Vector3(0.06f, 0.06f, 0.12f), DarkSteel);       // breech
        Block(mb, new Vector3(0, 0.015f, 0.2f), new Vector3(0.05f, 0.035f, 0.22f), Walnut);         // fore-end
        Block(mb, new Vector3(0, -0.02f, -0.12f), new Vector3(0.045f, 0.07f, 0.2f), Walnut);        // wrist
        Block(mb, new Vector3(0, -0.05f, -0.3f), new Vector3(0.05f, 0.11f, 0.2f), Walnut);          // stock
        Arm(mb, new Vector3(0, -0.04f, -0.05f), 0.12f);
        Arm(mb, new Vector3(-0.02f, -0.005f, 0.22f), -0.16f);
        return mb.ToMesh("double barrel");
    }

    /// <summary>One stubby sawn-off with a pistol grip: two short barrels side by side.</summary>
    public static Mesh SawnOff(float sideways)
    {
        var mb = new MeshBuilder();
        Tube(mb, -0.017f, 0.04f, 0.0f, 0.3f, 0.017f, Blued);
        Tube(mb, 0.017f, 0.04f, 0.0f, 0.3f, 0.017f, Blued);
        Block(mb, new Vector3(0, 0.025f, 0.0f), new Vector3(0.058f, 0.055f, 0.1f), DarkSteel);
        Block(mb, new Vector3(0, 0.01f, 0.14f), new Vector3(0.05f, 0.03f, 0.12f), Walnut);
        var keep = mb.Placement;
        mb.Placement = Matrix4x4.CreateRotationX(0.45f) * Matrix4x4.CreateTranslation(0, -0.05f, -0.06f) * keep;
        Block(mb, Vector3.Zero, new Vector3(0.04f, 0.11f, 0.05f), Walnut);
        mb.Placement = keep;
        Arm(mb, new Vector3(0, -0.06f, -0.07f), sideways);
        return mb.ToMesh("sawn-off");
    }

    /// <summary>A revolver: drum, long barrel, bent grip.</summary>
    public static Mesh Revolver(float sideways)
    {
        var mb = new MeshBuilder();
        Tube(mb, 0, 0.045f, 0.03f, 0.24f, 0.011f, Blued, 6);
        Tube(mb, 0, 0.03f, -0.02f, 0.035f, 0.026f, DarkSteel, 6);                                // drum
        Block(mb, new Vector3(0, 0.035f, -0.03f), new Vector3(0.03f, 0.05f, 0.06f), Blued);         // frame
        Block(mb, new Vector3(0, 0.06f, 0.23f), new Vector3(0.004f, 0.012f, 0.006f), DarkSteel);    // sight
        var keep = mb.Placement;
        mb.Placement = Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(0, -0.025f, -0.06f) * keep;
        Block(mb, Vector3.Zero, new Vector3(0.028f, 0.09f, 0.035f), LightWood);
        mb.Placement = keep;
        Arm(mb, new Vector3(0, -0.05f, -0.07f), sideways);
        return mb.ToMesh("revolver");
    }

    public static Mesh PumpRifle()
    {
        var mb = new MeshBuilder();
        Tube(mb, 0, 0.05f, 0.0f, 0.78f, 0.012f, Blued);                                          // barrel
        Tube(mb, 0, 0.025f, 0.05f, 0.66f, 0.01f, DarkSteel);                                     // tube magazine
        Block(mb, new Vector3(0, 0.04f, -0.02f), new Vector3(0.045f, 0.065f, 0.2f), Blued);         // receiver
        Block(mb, new Vector3(0, 0.0f, -0.2f), new Vector3(0.04f, 0.06f, 0.16f), LightWood);        // wrist
        Block(mb, new Vector3(0, -0.03f, -0.36f), new Vector3(0.045f, 0.1f, 0.18f), LightWood);     // stock
        Arm(mb, new Vector3(0, -0.03f, -0.1f), 0.12f);
        return mb.ToMesh("pump rifle");
    }

    /// <summary>The sliding fore-end of the pump rifle, with the hand on it.</summary>
    public static Mesh PumpGrip()
    {
        var mb = new MeshBuilder();
        Block(mb, new Vector3(0, 0.025f, 0f), new Vector3(0.05f, 0.045f, 0.2f), LightWood);
        for (int i = 0; i < 5; i++) Block(mb, new Vector3(0, 0.049f, -0.08f + i * 0.04f), new Vector3(0.052f, 0.004f, 0.012f), Walnut);
        Arm(mb, new Vector3(-0.02f, -0.01f, 0f), -0.16f);
        return mb.ToMesh("pump grip");
    }

    public static Mesh LongRifle()
    {
        var mb = new MeshBuilder();
        Tube(mb, 0, 0.05f, 0.05f, 1.0f, 0.014f, Blued, 8);                                        // long octagonal barrel
        Block(mb, new Vector3(0, 0.04f, 0.0f), new Vector3(0.042f, 0.06f, 0.12f), DarkSteel);        // falling block
        Block(mb, new Vector3(0, 0.02f, 0.3f), new Vector3(0.04f, 0.035f, 0.42f), Walnut);           // long fore-end
        Block(mb, new Vector3(0, -0.005f, -0.16f), new Vector3(0.038f, 0.06f, 0.2f), Walnut);
        Block(mb, new Vector3(0, -0.04f, -0.36f), new Vector3(0.045f, 0.1f, 0.22f), Walnut);
        Block(mb, new Vector3(0, 0.075f, -0.01f), new Vector3(0.006f, 0.03f, 0.01f), Brass);         // tang sight
        Block(mb, new Vector3(0, 0.016f, 0.02f), new Vector3(0.01f, 0.04f, 0.01f), DarkSteel);        // lever
        Arm(mb, new Vector3(0, -0.035f, -0.1f), 0.12f);
        Arm(mb, new Vector3(-0.02f, 0.0f, 0.32f), -0.18f);
        return mb.ToMesh("long rifle");
    }

    /// <summary>The cartridge seen sitting over the open breech of the long rifle.</summary>
    public static Mesh Cartridge()
    {
        var mb = new MeshBuilder();
        Tube(mb, 0, 0, 0, 0.07f, 0.007f, Brass, 6);
        Tube(mb, 0, 0, 0.07f, 0.095f, 0.0055f, new Color(0.55f, 0.5f, 0.45f), 6);
        return mb.ToMesh("cartridge");
    }

    public static Mesh Hatchet()
    {
        var mb = new MeshBuilder();
        // Held upright, leaning forward and in toward the middle of the view.
        mb.Placement = Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateRotationZ(0.22f);
        Wood(mb);
        mb.Prism(new Vector3(0, -0.07f, 0.02f), 0.38f, 0.017f, 0.013f, 8, Haft);               // tapered haft
        mb.Prism(new Vector3(0, -0.075f, 0.02f), 0.02f, 0.019f, 0.019f, 8, Haft * 0.8f);      // knob at the end
        Bare(mb);
        mb.Prism(new Vector3(0, -0.03f, 0.02f), 0.1f, 0.0185f, 0.0185f, 8, GripWrap);          // leather wrap
        Steel(mb);
        mb.Box(new Vector3(0, 0.3f, 0.07f), new Vector3(0.016f, 0.075f, 0.12f), HatchetHead, HatchetHead * 1.3f);     // blade
        mb.Box(new Vector3(0, 0.3f, 0.135f), new Vector3(0.01f, 0.13f, 0.025f), new Color(0.42f, 0.43f, 0.45f), new Color(0.6f, 0.61f, 0.63f)); // edge
        mb.Box(new Vector3(0, 0.31f, -0.005f), new Vector3(0.03f, 0.05f, 0.04f), HatchetHead * 0.85f, HatchetHead); // poll
        Bare(mb);
        mb.Box(new Vector3(0, 0.3f, 0.02f), new Vector3(0.034f, 0.04f, 0.018f), Haft * 0.7f);  // wedge through the eye
        mb.Placement = Matrix4x4.Identity;
        Arm(mb, new Vector3(0, -0.02f, 0.02f), 0.14f);
        return mb.ToMesh("hatchet");
    }

    public static Mesh Dynamite()
    {
        var mb = new MeshBuilder();
        Tube(mb, 0, 0, -0.09f, 0.09f, 0.022f, DynamiteRed);
        mb.Box(new Vector3(0, 0, 0.0f), new Vector3(0.046f, 0.046f, 0.03f), new Color(0.85f, 0.8f, 0.6f)); // label
        Tube(mb, 0, 0, 0.09f, 0.14f, 0.003f, new Color(0.25f, 0.22f, 0.18f), 4);                  // fuse
        return mb.ToMesh("dynamite");
    }

    /// <summary>The thrower's hand with a stick ready.</summary>
    public static Mesh ThrowingHand()
    {
        var mb = new MeshBuilder();
        mb.Append(Dynamite(), Matrix4x4.CreateRotationX(-1.2f) * Matrix4x4.CreateTranslation(0, 0.04f, 0.02f));
        Arm(mb, Vector3.Zero, -0.12f);
        return mb.ToMesh("throwing hand");
    }

    /// <summary>A fist for the melee blow.</summary>
    public static Mesh Fist()
    {
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, new Vector3(0.07f, 0.07f, 0.08f), Skin);
        Arm(mb, Vector3.Zero, 0.1f);
        return mb.ToMesh("fist");
    }

    public static Mesh ShotgunShell()
    {
        var mb = new MeshBuilder();
        Tube(mb, 0, 0, 0, 0.05f, 0.01f, ShellRed, 6);
        Tube(mb, 0, 0, -0.012f, 0.0f, 0.0105f, Brass, 6);
        return mb.ToMesh("shotgun shell");
    }

    public static Mesh BrassCase()
    {
        var mb = new MeshBuilder();
        Tube(mb, 0, 0, 0, 0.045f, 0.0065f, Brass, 6);
        return mb.ToMesh("brass case");
    }

    /// <summary>The four-pointed star of a muzzle flash, facing down the barrel.</summary>
    public static Mesh MuzzleFlash(float size)
    {
        var mb = new MeshBuilder();
        var hot = new Color(1f, 0.85f, 0.45f);
        for (int k = 0; k < 4; k++)
        {
            float a = k * MathF.PI / 2f;
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * size;
            var side = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0) * size * 0.25f;
            mb.Triangle(side, d, -side, hot);
            mb.Triangle(-side, d, side, hot);
        }
        mb.Triangle(new Vector3(-size * 0.3f, 0, 0), new Vector3(0, 0, size * 2f), new Vector3(size * 0.3f, 0, 0), hot);
        mb.Triangle(new Vector3(size * 0.3f, 0, 0), new Vector3(0, 0, size * 2f), new Vector3(-size * 0.3f, 0, 0), hot);
        return mb.ToMesh("muzzle flash");
    }
}
