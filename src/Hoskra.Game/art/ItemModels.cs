/*
 * Builds item geometry from primitive shapes, and can also draw a shop sprite from the result.
 * Each public method without arguments makes a fresh Model, fills its mesh builders in metres from
 * the base upwards, adds a blocking box, and sets the lamp fields if the item burns. Picture then
 * takes a finished Model, turns its body and glow into meshes, and passes their triangles through
 * ToPixel to Fill, a small depth-buffered rasteriser. The palette is the only state the methods
 * share, but a builder's Placement stays in force until changed, so code that sets it must put the
 * old value back.
 */
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The placeable items, made in code: a low-poly body in vertex colours (its material stays white,
/// so the placement tint shows), an untinted glowing part where something burns, a lamp where it
/// gives light, and boxes that block walkers. The origin is the middle of the base. Each has a
/// coarse body of a few boxes too, drawn instead from a few metres on, where its small parts are a
/// pixel or two: on a software rasteriser every triangle costs, and two hundred placed items in
/// view drew more triangles than the whole forest.
/// </summary>
public static class ItemModels
{
    /// <summary>What one model is made of.</summary>
    public sealed class Model
    {
        public readonly MeshBuilder Body = new();
        /// <summary>The coarse body seen from afar: the main shapes in their colours, no small parts.</summary>
        public readonly MeshBuilder Far = new();
        public readonly MeshBuilder Glow = new();
        /// <summary>
        /// Centre and full size, not half size: the lantern's centre height 0.24 with size 0.48
        /// covers 0 to 0.48. The builders give one box per item, fitted to the full body and not to
        /// the coarse one.
        /// </summary>
        public readonly List<(Vector3 Center, Vector3 Size)> Boxes = new();
        /// <summary>
        /// Null means the item gives no light, and the three values below then have no lamp to
        /// describe. The position is in the model's own space, measured from the middle of the
        /// base.
        /// </summary>
        public Vector3? LightAt;
        public Color LightColor = new(1f, 0.7f, 0.35f);
        public float LightRange = 6f, LightIntensity = 1.2f;
    }

    /// <summary>
    /// Shared base tones. The builders scale them for variety, with factors below 1 to darken and
    /// above 1 to lighten, so changing one here recolours several items and both of their bodies.
    /// </summary>
    private static readonly Color Wood = new(0.42f, 0.3f, 0.19f), DarkWood = new(0.27f, 0.19f, 0.12f), Pale = new(0.6f, 0.5f, 0.36f);
    private static readonly Color Iron = new(0.2f, 0.2f, 0.22f), Rust = new(0.38f, 0.22f, 0.14f), Stone = new(0.45f, 0.45f, 0.43f);
    private static readonly Color Straw = new(0.72f, 0.6f, 0.3f), Sack = new(0.55f, 0.47f, 0.34f), Bone = new(0.85f, 0.82f, 0.72f), Wax = new(0.9f, 0.86f, 0.74f);
    private static readonly Color Flame = new(1f, 0.72f, 0.3f), Ember = new(1f, 0.45f, 0.15f);

    public static Model Lantern()
    {
        var m = new Model();
        var b = m.Body;
        b.Box(new(0, 0.02f, 0), new(0.24f, 0.04f, 0.24f), Iron);
        b.Box(new(0, 0.32f, 0), new(0.26f, 0.04f, 0.26f), Iron);
        // Steps of 2 visit only -1 and 1, which gives the four corners. The posts run from 0.03 to
        // 0.31, a centimetre into each plate, so no gap shows at the joints.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                b.Box(new(sx * 0.11f, 0.17f, sz * 0.11f), new(0.025f, 0.28f, 0.025f), Iron);
        b.Cone(new(0, 0.34f, 0), 0.1f, 0.14f, 6, Iron);
        b.Box(new(0, 0.47f, 0), new(0.1f, 0.02f, 0.02f), Iron);
        // Spans 0.05 to 0.27, clear of the plates at 0.04 and 0.30, and is narrow enough to stay
        // inside the posts. Making it larger would push the glow through the iron.
        m.Glow.Box(new(0, 0.16f, 0), new(0.15f, 0.22f, 0.15f), Flame);
        // Open between its plates, so the flame shows.
        m.Far.Box(new(0, 0.02f, 0), new(0.24f, 0.04f, 0.24f), Iron);
        // One block stands in for the top plate, the cone and the handle.
        m.Far.Box(new(0, 0.36f, 0), new(0.24f, 0.1f, 0.24f), Iron);
        m.Boxes.Add((new(0, 0.24f, 0), new(0.26f, 0.48f, 0.26f)));
        m.LightAt = new(0, 0.2f, 0);
        return m;
    }

    public static Model Candles()
    {
        var m = new Model();
        m.Body.Prism(Vector3.Zero, 0.02f, 0.17f, 0.17f, 10, Iron);
        (float X, float Z, float H)[] sticks = { (-0.07f, 0.03f, 0.2f), (0.06f, 0.05f, 0.14f), (0.01f, -0.07f, 0.1f) };
        foreach (var (x, z, h) in sticks)
        {
            // Stood in the dish: no face underneath.
            m.Body.Prism(new(x, 0.02f, z), h, 0.025f, 0.025f, 8, Wax, caps: false);
            // The open prism leaves its top uncovered, so the visible end is added by itself. The
            // tallest stick starts on the dish at 0.02 and gets its cap at 0.22.
            Cap(m.Body, new(x, 0.02f + h, z), 0.025f, 8, Wax, up: true);
            FlameCone(m.Glow, new(x, 0.03f + h, z), 0.05f, 0.014f, 5, Flame);
        }
        m.Far.Box(new(0, 0.01f, 0), new(0.3f, 0.02f, 0.3f), Iron);
        // A single block replaces the three sticks. Its top at 0.18 lies between the shortest
        // stick's 0.12 and the tallest one's 0.22.
        m.Far.Box(new(-0.01f, 0.1f, 0), new(0.16f, 0.16f, 0.1f), Wax);
        m.Boxes.Add((new(0, 0.13f, 0), new(0.34f, 0.26f, 0.34f)));
        // This height falls within the tallest flame, which runs from 0.23 to 0.28. Range and
        // strength are then set below the Model defaults that the lantern keeps.
        m.LightAt = new(0, 0.26f, 0);
        m.LightRange = 4f;
        m.LightIntensity = 0.9f;
        return m;
    }

    public static Model Scarecrow()
    {
        var m = new Model();
        var b = m.Body;
        b.Box(new(0, 1.0f, 0), new(0.1f, 2.0f, 0.1f), DarkWood);
        b.Box(new(0, 1.45f, 0), new(1.3f, 0.08f, 0.08f), DarkWood);
        b.Box(new(0, 1.25f, 0), new(0.5f, 0.6f, 0.28f), Sack);
        b.Box(new(0, 1.45f, 0), new(1.1f, 0.16f, 0.18f), Sack * 0.9f);
        for (int s = -1; s <= 1; s += 2) b.Cone(new(s * 0.62f, 1.38f, 0), 0.14f, 0.07f, 5, Straw);
        b.Prism(new(0, 1.62f, 0), 0.3f, 0.15f, 0.13f, 8, Sack * 1.1f);
        b.Prism(new(0, 1.9f, 0), 0.03f, 0.28f, 0.28f, 10, DarkWood * 0.8f);
        b.Cone(new(0, 1.93f, 0), 0.24f, 0.14f, 8, DarkWood * 0.8f);
        // The head tapers to a radius of about 0.139 at this height, and the eyes reach out to
        // 0.15. Any further back and they would sink into the sack.
        b.Box(new(-0.05f, 1.78f, 0.14f), new(0.04f, 0.04f, 0.02f), Iron);
        b.Box(new(0.05f, 1.78f, 0.14f), new(0.04f, 0.04f, 0.02f), Iron);
        // Stops at 0.96, just inside the torso that begins at 0.95. The rest of the post would be
        // hidden, and the small overlap keeps the two from parting.
        m.Far.Box(new(0, 0.48f, 0), new(0.1f, 0.96f, 0.1f), DarkWood);
        m.Far.Box(new(0, 1.45f, 0), new(1.3f, 0.16f, 0.16f), Sack * 0.9f);
        m.Far.Box(new(0, 1.25f, 0), new(0.5f, 0.6f, 0.28f), Sack);
        m.Far.Box(new(0, 1.77f, 0), new(0.28f, 0.3f, 0.26f), Sack * 1.1f);
        m.Far.Box(new(0, 1.98f, 0), new(0.4f, 0.12f, 0.4f), DarkWood * 0.8f);
        // Covers the trunk only. The arms reach 0.65 to each side but the box just 0.25, so the
        // arms don't block walkers.
        m.Boxes.Add((new(0, 1.05f, 0), new(0.5f, 2.1f, 0.3f)));
        return m;
    }

    public static Model WoodenCross()
    {
        var m = new Model();
        m.Body.Box(new(0, 0.6f, 0), new(0.1f, 1.2f, 0.08f), Wood);
        m.Body.Box(new(0, 0.88f, 0), new(0.6f, 0.09f, 0.08f), Wood);
        m.Body.Box(new(0, 0.03f, 0), new(0.3f, 0.06f, 0.3f), DarkWood * 0.8f);
        m.Far.Box(new(0, 0.6f, 0), new(0.1f, 1.2f, 0.08f), Wood);
        m.Far.Box(new(0, 0.88f, 0), new(0.6f, 0.09f, 0.08f), Wood);
        m.Boxes.Add((new(0, 0.6f, 0), new(0.3f, 1.2f, 0.3f)));
        return m;
    }

    public static Model StoneCross()
    {
        var m = new Model();
        m.Body.Box(new(0, 0.1f, 0), new(0.55f, 0.2f, 0.32f), Stone * 0.85f);
        m.Body.Box(new(0, 0.6f, 0), new(0.16f, 0.8f, 0.14f), Stone);
        m.Body.Box(new(0, 0.75f, 0), new(0.5f, 0.14f, 0.14f), Stone);
        // The base block is left out of the coarse body, so this shaft runs from the ground to
        // 1.0, where the detailed one starts on the base at 0.2.
        m.Far.Box(new(0, 0.5f, 0), new(0.16f, 1.0f, 0.14f), Stone);
        m.Far.Box(new(0, 0.75f, 0), new(0.5f, 0.14f, 0.14f), Stone);
        m.Boxes.Add((new(0, 0.5f, 0), new(0.55f, 1.0f, 0.32f)));
        return m;
    }

    public static Model Bench()
    {
        var m = new Model();
        var b = m.Body;
        b.Box(new(0, 0.44f, 0), new(1.4f, 0.05f, 0.42f), Wood);
        b.Box(new(0, 0.75f, -0.2f), new(1.4f, 0.18f, 0.04f), Wood);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(new(s * 0.6f, 0.21f, 0.15f), new(0.06f, 0.42f, 0.06f), DarkWood);
            // The rear legs carry on past the seat to 0.84, the top edge of the backrest, and so
            // hold it up. The front pair ends at 0.42, just inside the seat.
            b.Box(new(s * 0.6f, 0.42f, -0.19f), new(0.06f, 0.84f, 0.06f), DarkWood);
        }
        m.Far.Box(new(0, 0.44f, 0), new(1.4f, 0.05f, 0.42f), Wood);
        m.Far.Box(new(0, 0.75f, -0.2f), new(1.4f, 0.18f, 0.04f), Wood);
        // A single panel on each side replaces the front and rear legs, which halves the boxes
        // used for them.
        for (int s = -1; s <= 1; s += 2) m.Far.Box(new(s * 0.6f, 0.21f, -0.02f), new(0.06f, 0.42f, 0.4f), DarkWood);
        m.Boxes.Add((new(0, 0.43f, 0), new(1.4f, 0.86f, 0.44f)));
        return m;
    }

    public static Model Fence()
    {
        var m = new Model();
        for (int i = 0; i < 5; i++)
        {
            float x = -0.9f + i * 0.45f;
            m.Body.Box(new(x, 0.45f, 0), new(0.09f, 0.9f, 0.06f), i % 2 == 0 ? Wood : Wood * 0.9f);
            m.Body.Cone(new(x, 0.9f, 0), 0.08f, 0.05f, 4, Wood);
        }
        // The rails lie from -0.07 to -0.03 in depth, so they meet the back face of the pickets at
        // -0.03 without cutting through to the front.
        m.Body.Box(new(0, 0.3f, -0.05f), new(2.0f, 0.08f, 0.04f), DarkWood);
        m.Body.Box(new(0, 0.68f, -0.05f), new(2.0f, 0.08f, 0.04f), DarkWood);
        // Takes pickets 0, 2 and 4, at -0.9, 0 and 0.9. The ends stay where they were, so the
        // fence keeps its length when the coarse body takes over.
        for (int i = 0; i < 5; i += 2) m.Far.Box(new(-0.9f + i * 0.45f, 0.47f, 0), new(0.09f, 0.94f, 0.06f), Wood);
        m.Far.Box(new(0, 0.3f, -0.05f), new(2.0f, 0.08f, 0.04f), DarkWood);
        m.Far.Box(new(0, 0.68f, -0.05f), new(2.0f, 0.08f, 0.04f), DarkWood);
        m.Boxes.Add((new(0, 0.47f, 0), new(2.0f, 0.94f, 0.14f)));
        return m;
    }

    public static Model Barrel()
    {
        var m = new Model();
        // Two halves meeting at the belly, with no faces between them.
        m.Body.Prism(Vector3.Zero, 0.42f, 0.26f, 0.3f, 12, Wood, caps: false);
        Cap(m.Body, Vector3.Zero, 0.26f, 12, Wood, up: false);
        m.Body.Prism(new(0, 0.42f, 0), 0.42f, 0.3f, 0.26f, 12, Wood, caps: false);
        Cap(m.Body, new(0, 0.84f, 0), 0.26f, 12, Wood, up: true);
        foreach (float y in new[] { 0.1f, 0.42f, 0.74f }) m.Body.Prism(new(0, y, 0), 0.04f, 0.3f, 0.3f, 12, Rust, caps: false);
        // The radius is halfway between the rim's 0.26 and the belly's 0.3, so a straight
        // six-sided drum keeps roughly the same outline.
        m.Far.Prism(Vector3.Zero, 0.84f, 0.28f, 0.28f, 6, Wood);
        m.Boxes.Add((new(0, 0.42f, 0), new(0.6f, 0.84f, 0.6f)));
        return m;
    }

    public static Model RockingChair()
    {
        var m = new Model();
        var b = m.Body;
        b.Box(new(0, 0.45f, 0), new(0.5f, 0.05f, 0.5f), Wood);
        b.Box(new(0, 0.85f, -0.26f), new(0.5f, 0.75f, 0.05f), Wood);
        for (int s = -1; s <= 1; s += 2)
        {
            for (int k = 0; k < 5; k++)
            {
                // Runs from -0.5 to 0.5, and its square bends the runner: the middle piece sits at
                // 0.05 and the end pieces at 0.1125. The pieces are 0.2 apart but 0.22 long, so
                // they overlap and leave no gaps. The division must stay in floats, or the steps
                // between would be lost.
                float t = k / 4f - 0.5f;
                b.Box(new(s * 0.22f, 0.05f + t * t * 0.25f, t * 0.8f), new(0.05f, 0.05f, 0.22f), DarkWood);
            }
            b.Box(new(s * 0.22f, 0.25f, 0.18f), new(0.05f, 0.4f, 0.05f), DarkWood);
            b.Box(new(s * 0.22f, 0.25f, -0.2f), new(0.05f, 0.4f, 0.05f), DarkWood);
            b.Box(new(s * 0.26f, 0.68f, 0), new(0.05f, 0.05f, 0.5f), DarkWood);
        }
        m.Far.Box(new(0, 0.45f, 0), new(0.5f, 0.05f, 0.5f), Wood);
        m.Far.Box(new(0, 0.85f, -0.26f), new(0.5f, 0.75f, 0.05f), Wood);
        for (int s = -1; s <= 1; s += 2)
        {
            m.Far.Box(new(s * 0.22f, 0.25f, 0), new(0.05f, 0.4f, 0.4f), DarkWood);
            m.Far.Box(new(s * 0.22f, 0.05f, 0), new(0.05f, 0.05f, 0.8f), DarkWood);
        }
        m.Boxes.Add((new(0, 0.62f, 0), new(0.56f, 1.24f, 0.8f)));
        return m;
    }

    public static Model Campfire()
    {
        var m = new Model();
        for (int i = 0; i < 9; i++)
        {
            // Nine stones, 40 degrees apart on a circle of radius 0.4. The stones themselves
            // aren't turned, and their shade cycles through 0.8, 0.85 and 0.9.
            float a = i * MathF.Tau / 9;
            m.Body.Box(new(MathF.Sin(a) * 0.4f, 0.06f, MathF.Cos(a) * 0.4f), new(0.16f, 0.12f, 0.13f), Stone * (0.8f + 0.05f * (i % 3)));
        }
        var old = m.Body.Placement;
        for (int i = 0; i < 3; i++)
        {
            // The order matters: tilt the log, turn it by a third of a circle, then lift it. The
            // tilt drops the outer end, 0.37 out, to about ground level and raises the inner end
            // to about 0.165, so the three logs lean together in the middle. Lifting first would
            // make the turns swing the lifted position too.
            m.Body.Placement = Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateRotationY(i * MathF.Tau / 3) * Matrix4x4.CreateTranslation(0, 0.12f, 0);
            m.Body.Box(new(0, 0, 0.12f), new(0.09f, 0.09f, 0.5f), DarkWood * 0.7f);
        }
        m.Body.Placement = old;
        FlameCone(m.Glow, new(0, 0.08f, 0), 0.45f, 0.16f, 6, Flame);
        FlameCone(m.Glow, new(0.08f, 0.06f, 0.05f), 0.3f, 0.09f, 5, Ember);
        // Left open at the top so that the log block inside can be seen from above.
        m.Far.Prism(Vector3.Zero, 0.12f, 0.48f, 0.44f, 6, Stone * 0.85f, caps: false);
        m.Far.Box(new(0, 0.1f, 0), new(0.5f, 0.09f, 0.3f), DarkWood * 0.7f);
        m.Boxes.Add((new(0, 0.15f, 0), new(0.96f, 0.3f, 0.96f)));
        // Just under the tip of the taller flame, which starts at 0.08 and is 0.45 high.
        m.LightAt = new(0, 0.5f, 0);
        m.LightColor = new Color(1f, 0.55f, 0.25f);
        m.LightRange = 9f;
        m.LightIntensity = 1.6f;
        return m;
    }

    public static Model Bones()
    {
        var m = new Model();
        var b = m.Body;
        b.Box(new(0, 0.08f, 0), new(0.16f, 0.15f, 0.18f), Bone);
        b.Box(new(0, 0.04f, 0.1f), new(0.11f, 0.07f, 0.06f), Bone * 0.9f);
        b.Box(new(-0.04f, 0.1f, 0.09f), new(0.035f, 0.035f, 0.02f), Iron);
        b.Box(new(0.04f, 0.1f, 0.09f), new(0.035f, 0.035f, 0.02f), Iron);
        var old = b.Placement;
        float[] turns = { 0.4f, -0.9f, 1.6f };
        for (int i = 0; i < turns.Length; i++)
        {
            // Each bone is built around its own middle, turned, then moved, so the knobs at 0.18
            // on either side follow the turn. The 0.025 lift is half a knob's height, which rests
            // the knobs on the ground. The middles step through -0.12, 0 and 0.12 in x.
            b.Placement = Matrix4x4.CreateRotationY(turns[i]) * Matrix4x4.CreateTranslation(0.12f * (i - 1), 0.025f, -0.12f + 0.05f * i);
            b.Box(Vector3.Zero, new(0.36f, 0.035f, 0.035f), Bone * 0.95f);
            b.Box(new(0.18f, 0, 0), new(0.05f, 0.05f, 0.06f), Bone);
            b.Box(new(-0.18f, 0, 0), new(0.05f, 0.05f, 0.06f), Bone);
        }
        b.Placement = old;
        m.Far.Box(new(0, 0.08f, 0), new(0.16f, 0.15f, 0.2f), Bone);
        m.Far.Box(new(0, 0.025f, -0.07f), new(0.4f, 0.04f, 0.14f), Bone * 0.95f);
        m.Boxes.Add((new(0, 0.08f, 0), new(0.6f, 0.16f, 0.46f)));
        return m;
    }

    public static Model Birdhouse()
    {
        var m = new Model();
        var b = m.Body;
        b.Box(new(0, 0.7f, 0), new(0.07f, 1.4f, 0.07f), DarkWood);
        b.Box(new(0, 1.55f, 0), new(0.26f, 0.3f, 0.24f), Pale);
        var old = b.Placement;
        for (int s = -1; s <= 1; s += 2)
        {
            // The sign of s mirrors the slope, so each board falls away from the centre. Their
            // inner ends rise to about 1.84 and pass the middle by about a centimetre, which
            // closes the ridge.
            b.Placement = Matrix4x4.CreateRotationZ(s * -0.7f) * Matrix4x4.CreateTranslation(s * 0.08f, 1.76f, 0);
            b.Box(Vector3.Zero, new(0.24f, 0.025f, 0.3f), Rust);
        }
        b.Placement = old;
        // Reaches from 0.116 to 0.126, so its face stands slightly proud of the front wall at
        // 0.12. Flush with the wall, the two surfaces would compete for the same pixels.
        b.Box(new(0, 1.58f, 0.121f), new(0.07f, 0.07f, 0.01f), Iron * 0.3f);
        b.Box(new(0, 1.5f, 0.15f), new(0.015f, 0.015f, 0.06f), DarkWood);
        m.Far.Box(new(0, 0.7f, 0), new(0.07f, 1.4f, 0.07f), DarkWood);
        m.Far.Box(new(0, 1.55f, 0), new(0.26f, 0.3f, 0.24f), Pale);
        m.Far.Box(new(0, 1.76f, 0), new(0.34f, 0.1f, 0.3f), Rust);
        m.Boxes.Add((new(0, 0.92f, 0), new(0.3f, 1.84f, 0.3f)));
        return m;
    }

    public static Model WindChime()
    {
        var m = new Model();
        var b = m.Body;
        b.Box(new(0, 0.03f, 0), new(0.3f, 0.06f, 0.3f), DarkWood);
        b.Box(new(0, 0.9f, 0), new(0.05f, 1.8f, 0.05f), DarkWood);
        b.Box(new(0.18f, 1.78f, 0), new(0.4f, 0.04f, 0.04f), DarkWood);
        b.Prism(new(0.34f, 1.7f, 0), 0.02f, 0.1f, 0.1f, 8, Wood);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            // Lengths go from 0.22 to 0.46. A prism is placed by its lower end, so subtracting the
            // length from 1.68 lines up the tops and lets the lower ends differ.
            float len = 0.22f + 0.06f * i;
            // A centimetre across: the ends of a tube are never a pixel.
            b.Prism(new(0.34f + MathF.Sin(a) * 0.07f, 1.68f - len, MathF.Cos(a) * 0.07f), len, 0.01f, 0.01f, 5, Iron * 1.8f, caps: false);
        }
        m.Far.Box(new(0, 0.9f, 0), new(0.05f, 1.8f, 0.05f), DarkWood);
        m.Far.Box(new(0.18f, 1.78f, 0), new(0.4f, 0.04f, 0.04f), DarkWood);
        // One three-sided tube for the whole cluster. Its height of 0.34 is the average of the
        // five lengths.
        m.Far.Prism(new(0.34f, 1.36f, 0), 0.34f, 0.05f, 0.05f, 3, Iron * 1.8f, caps: false);
        // Shifted towards the arm, so it covers -0.16 to 0.36 and blocks the space under the
        // chimes as well as the post.
        m.Boxes.Add((new(0.1f, 0.9f, 0), new(0.52f, 1.8f, 0.3f)));
        return m;
    }

    /// <summary>A flame: a cone with no base, which stands in the wax or the embers.</summary>
    private static void FlameCone(MeshBuilder b, Vector3 baseCenter, float height, float radius, int sides, Color color)
        => b.Prism(baseCenter, height, radius, 0, sides, color, caps: false);

    /// <summary>The end of a prism of <paramref name="sides"/> sides at <paramref name="center"/>, facing up or down, shaded as a prism's own caps are.</summary>
    private static void Cap(MeshBuilder b, Vector3 center, float radius, int sides, Color color, bool up)
    {
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var p0 = center + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius;
            var p1 = center + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius;
            // Going from p0 to p1 gives a face whose normal points up, so the underside swaps
            // them. The darkening by 0.6 is baked into the vertex colours.
            if (up) b.Triangle(center, p0, p1, color);
            else b.Triangle(center, p1, p0, color * 0.6f);
        }
    }

    /// <summary>
    /// The shop's picture of a model: its body and glow seen from the front and a little above,
    /// drawn flat-shaded into a small sprite on a clear background.
    /// </summary>
    public static Sprite Picture(string name, Model model, int size = 64)
    {
        var sprite = new Sprite("item_" + name, size, size);
        var meshes = new[] { model.Body.ToMesh(name), model.Glow.ToMesh(name + "_glow") };
        // Turns the model about its upright axis first and then tips it towards the viewer. After
        // this, a larger z is nearer to the eye.
        var view = Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateRotationX(0.35f);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var mesh in meshes)
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v, view);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
        // With no vertices the bounds keep their starting values, low above high, and the blank
        // sprite is returned before the sizes below can turn into nonsense.
        if (lo.X > hi.X) return sprite;
        // The larger of width and height scales both axes, so proportions are kept. The factor 1.1
        // leaves a margin: the longer side fills about 91 percent of the picture.
        float extent = MathF.Max(hi.X - lo.X, hi.Y - lo.Y) * 1.1f;
        var mid = (lo + hi) * 0.5f;
        var depth = new float[size * size];
        Array.Fill(depth, float.MaxValue);
        // Compared with normals of already turned vertices, so the light is fixed to the viewer
        // and not to the model.
        var light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, 0.6f));
        for (int mi = 0; mi < meshes.Length; mi++)
        {
            var mesh = meshes[mi];
            var idx = mesh.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var a = Vector3.Transform(mesh.Vertices[idx[t]], view);
                var b = Vector3.Transform(mesh.Vertices[idx[t + 1]], view);
                var c = Vector3.Transform(mesh.Vertices[idx[t + 2]], view);
                var n = Vector3.Cross(b - a, c - a);
                // A triangle collapsed to a line or point has no direction, and normalising its
                // zero normal would give NaN in the shade.
                if (n.LengthSquared() < 1e-12f) continue;
                n = Vector3.Normalize(n);
                // The second mesh is the glow and keeps its full colour. Body faces range from
                // 0.45, when turned away from the light, to 1 when facing it.
                float shade = mi == 1 ? 1f : 0.45f + 0.55f * MathF.Max(0, Vector3.Dot(n, light));
                // The first corner colours the whole triangle. The lowest byte is passed first,
                // and the top byte is ignored.
                uint rgba = mesh.Colors[idx[t]];
                var col = Color.FromBytes((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16)) * shade;
                Fill(sprite, depth, ToPixel(a, mid, extent, size), ToPixel(b, mid, extent, size), ToPixel(c, mid, extent, size), col);
            }
        }
        sprite.Changed();
        return sprite;
    }

    /// <summary>
    /// Maps the middle of the bounds to the middle of the picture and flips y, since rows count
    /// downwards. With size 64 and extent 2, a point 0.5 right of and above the middle lands at 48,
    /// 16. Negating z makes smaller depths nearer, as Fill expects.
    /// </summary>
    private static Vector3 ToPixel(Vector3 p, Vector3 mid, float extent, int size)
        => new((p.X - mid.X) / extent * size + size * 0.5f, size * 0.5f - (p.Y - mid.Y) / extent * size, -p.Z);

    /// <summary>
    /// Tests the pixels in the triangle's bounding box, cut to the sprite. The depth array must
    /// hold one entry per pixel in rows of the sprite's width, and is updated along with the
    /// picture.
    /// </summary>
    private static void Fill(Sprite s, float[] depth, Vector3 a, Vector3 b, Vector3 c, Color col)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(s.Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(s.Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // Seen edge-on, the triangle covers nothing, and the weights below would divide by nearly
        // zero.
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Each weight is the share of the area opposite its corner, sampled at the pixel's
                // centre. For corners (0,0), (4,0) and (0,4) the area is 16, and pixel 0,0 gets
                // 0.75, 0.125 and 0.125. Dividing by the signed area makes inside weights positive
                // for either winding, so back faces are drawn too and depth decides what shows.
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int k = y * s.Width + x;
                // On equal depth the earlier triangle stays, so the body, drawn first, wins over
                // the glow.
                if (z >= depth[k]) continue;
                depth[k] = z;
                s.SetPixel(x, y, col);
            }
    }
}
