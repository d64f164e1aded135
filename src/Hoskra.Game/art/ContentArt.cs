/*
 * Builds the props a level's objectives need and hands each one back to the caller as a scene
 * object, mesh or sprite. The post, chest, key and supply builders share one pattern: create an
 * object, place it, fill a MeshBuilder with boxes or prisms, then attach renderer, collider and
 * behaviour components. The builders do not call each other, and the cached paper mesh is the one
 * piece of state kept between calls. The chest's particle children and the ending camera are
 * returned switched off, so they do nothing until other code activates them.
 */
using System.Numerics;

namespace Hoskra.Game;

/// <summary>Models and pictures of the objective content, made in code: papers, chests, the key, supplies, the cut-scene camera.</summary>
public static class ContentArt
{
    private static Mesh? _paperMesh;

    /// <summary>A sheet of 0.42 x 0.56, drawn on both faces, slightly off the tree it is pinned to.</summary>
    public static Mesh PaperMesh()
    {
        // The first call builds the sheet and later calls return the same instance, so a change
        // made to the returned mesh shows on all papers using it.
        if (_paperMesh != null) return _paperMesh;
        var mb = new MeshBuilder();
        float w = 0.21f, h = 0.28f;
        var white = Color.White;
        mb.Quad(new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0), white);
        // The corners run the opposite way round from the first quad, so this one faces the other
        // side. The 0.002 offset keeps the two faces from lying in the same plane and flickering.
        mb.Quad(new(w, -h, 0.002f), new(-w, -h, 0.002f), new(-w, h, 0.002f), new(w, h, 0.002f), white);
        return _paperMesh = mb.ToMesh("paper");
    }

    /// <summary>Half the thickness of a paper's post.</summary>
    public const float PostHalf = 0.07f;

    /// <summary>A weathered post at a paper spot; the paper hangs on its face along the spot's forward.</summary>
    public static SceneObject BuildPost(Engine engine, Transform spot)
    {
        var o = engine.CreateObject("PaperPost");
        o.Transform.Position = spot.Position;
        o.Transform.Rotation = spot.Rotation;
        var mb = new MeshBuilder();
        var wood = new Color(0.3f, 0.24f, 0.18f);
        // A height of 1.9 centred at 0.85 spans y from -0.1 to 1.8, so the foot is sunk 0.1 below
        // the spot and still meets slightly uneven ground.
        mb.Box(new(0, 0.85f, 0), new(PostHalf * 2, 1.9f, PostHalf * 2), wood, wood * 1.1f);
        // The crossbar is 0.1 deep against the post's 0.14, so it stays behind the post's face and
        // does not cut through the paper hanging there.
        mb.Box(new(0, 1.72f, 0), new(0.5f, 0.08f, 0.1f), wood * 0.9f);
        o.AddComponent(new MeshRenderer { Mesh = mb.ToMesh("post"), Static = true });
        // Repeats the size and centre of the upright from the mesh above; change both together.
        // The crossbar's ends, 0.25 to each side, have no collision.
        o.AddComponent(new BoxCollider { Center = new(0, 0.85f, 0), Size = new(PostHalf * 2, 1.9f, PostHalf * 2) });
        return o;
    }

    /// <summary>An aged sheet with a scrawled drawing; each number has its own.</summary>
    public static Sprite PaperDrawing(int number)
    {
        const int w = 48, h = 64;
        var s = Sprite.Generate("paper" + number, w, h, (x, y) =>
        {
            // The stain stays within 0.06 either way, so red runs from 0.80 to 0.92. It depends
            // only on the pixel and the number, which makes the same paper look the same each
            // time.
            float stain = 0.06f * MathF.Sin(x * 0.31f + number) * MathF.Cos(y * 0.23f - number);
            return new Color(0.86f + stain, 0.82f + stain, 0.7f + stain);
        });
        var ink = new Color(0.12f, 0.04f, 0.04f);
        void Line(float x0, float y0, float x1, float y1)
        {
            int n = (int)(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)) * 1.5f) + 1;
            for (int k = 0; k <= n; k++)
            {
                float t = k / (float)n;
                // The wobble is at most 0.6 of a pixel, added to x and taken from y. Its phase
                // shifts with the number, so two papers with the same motif are not drawn with
                // identical strokes.
                float jitter = MathF.Sin((k + number * 7) * 1.7f) * 0.6f;
                int px = (int)MathF.Round(x0 + (x1 - x0) * t + jitter), py = (int)MathF.Round(y0 + (y1 - y0) * t - jitter);
                s.SetPixel(px, py, ink);
                s.SetPixel(px + 1, py, ink);
            }
        }
        void Circle(float cx, float cy, float r)
        {
            // The circle is 24 chords sent through Line, so it gets the same shaky hand as the
            // straight strokes.
            for (int k = 0; k < 24; k++)
            {
                float a0 = k * MathF.Tau / 24, a1 = (k + 1) * MathF.Tau / 24;
                Line(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r, cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r);
            }
        }
        // The motif repeats every eight numbers: 1 and 9 both give the stick figure, differing in
        // stain and wobble. Number 8 gives 7 and lands in the default case, as does 0, whose
        // remainder is -1. In the coordinates below y grows downwards.
        switch ((number - 1) % 8)
        {
            case 0: // a stick figure among trees
                Line(24, 20, 24, 40); Line(24, 40, 18, 52); Line(24, 40, 30, 52); Line(24, 26, 16, 34); Line(24, 26, 32, 34); Circle(24, 15, 5);
                Line(6, 58, 10, 20); Line(42, 58, 38, 18); break;
            case 1: // eyes
                Circle(15, 28, 7); Circle(33, 28, 7); Line(14, 28, 16, 28); Line(32, 28, 34, 28); Line(10, 46, 38, 46); break;
            case 2: // a house with a cross
                Line(8, 40, 40, 40); Line(8, 40, 8, 24); Line(40, 40, 40, 24); Line(6, 26, 24, 10); Line(42, 26, 24, 10);
                Line(18, 50, 30, 60); Line(30, 50, 18, 60); break;
            case 3: // a tall hooded figure
                Line(24, 8, 14, 58); Line(24, 8, 34, 58); Line(14, 58, 34, 58); Line(20, 18, 22, 18); Line(26, 18, 28, 18);
                Line(14, 30, 4, 50); Line(34, 30, 44, 50); break;
            case 4: // "LEAVE"
                Line(4, 24, 4, 40); Line(4, 40, 10, 40); Line(13, 24, 13, 40); Line(13, 24, 19, 24); Line(13, 32, 18, 32); Line(13, 40, 19, 40);
                Line(22, 40, 25, 24); Line(25, 24, 28, 40); Line(23, 34, 27, 34); Line(30, 24, 33, 40); Line(33, 40, 36, 24);
                Line(39, 24, 39, 40); Line(39, 24, 45, 24); Line(39, 32, 44, 32); Line(39, 40, 45, 40); break;
            case 5: // a spiral
                for (int k = 0; k < 60; k++)
                {
                    // The radius grows by 0.3 a step while the angle grows by 0.35 radians. After
                    // 60 steps that is 18 pixels and about 3.3 turns, which fits the half width of
                    // 24 around the centre (24, 32).
                    float a0 = k * 0.35f, a1 = (k + 1) * 0.35f;
                    Line(24 + MathF.Cos(a0) * k * 0.3f, 32 + MathF.Sin(a0) * k * 0.3f, 24 + MathF.Cos(a1) * (k + 1) * 0.3f, 32 + MathF.Sin(a1) * (k + 1) * 0.3f);
                }
                break;
            case 6: // windows, one open
                for (int k = 0; k < 3; k++) { float x = 6 + k * 14; Line(x, 20, x + 10, 20); Line(x, 20, x, 32); Line(x + 10, 20, x + 10, 32); Line(x, 32, x + 10, 32); }
                Line(34, 20, 44, 16); Line(34, 32, 44, 36); Line(10, 48, 38, 48); Line(10, 54, 30, 54); break;
            default: // tally marks
                for (int k = 0; k < 7; k++) Line(6 + k * 5, 18, 8 + k * 5, 44);
                Line(2, 40, 42, 22); Line(8, 54, 40, 54); break;
        }
        // Called once after all the strokes; anything that sets further pixels belongs above this
        // line.
        s.Changed();
        return s;
    }

    /// <summary>A wooden chest: body, a lid that swings open on "Open", bees and glitter inside.</summary>
    public static SceneObject BuildChest(Engine engine, int id, Vector3 position, float yaw)
    {
        var wood = new Color(0.42f, 0.27f, 0.14f);
        var band = new Color(0.2f, 0.19f, 0.18f);
        var o = engine.CreateObject("Chest");
        o.Layer = Layers.Interactable;
        o.Transform.Position = position;
        o.Transform.Rotation = GameMath.Euler(0, yaw, 0);
        var mb = new MeshBuilder();
        mb.Box(new(0, 0.22f, 0), new(0.9f, 0.44f, 0.56f), wood);
        mb.Box(new(-0.3f, 0.22f, 0), new(0.05f, 0.46f, 0.58f), band);
        mb.Box(new(0.3f, 0.22f, 0), new(0.05f, 0.46f, 0.58f), band);
        o.AddComponent(new MeshRenderer { Mesh = mb.ToMesh("chest"), Static = true });
        // The box the chest fills with its lid up: a player standing in front and looking at the
        // lid reaches it with the use ray, not only when close and looking steeply down.
        o.AddComponent(new BoxCollider { Center = new(0, 0.5f, 0), Size = new(0.92f, 1.0f, 0.6f) });

        var hinge = engine.CreateObject("Lid", o.Transform);
        // The hinge sits on the top back edge of the body, which is 0.44 high and reaches 0.28
        // back. The lid's boxes are therefore offset towards -z from it, so that turning this
        // object swings the lid about that edge instead of its middle.
        hinge.Transform.LocalPosition = new Vector3(0, 0.44f, 0.28f);
        var lm = new MeshBuilder();
        lm.Box(new(0, 0.07f, -0.28f), new(0.92f, 0.14f, 0.58f), wood * 1.1f);
        lm.Box(new(0, 0.07f, -0.57f), new(0.12f, 0.1f, 0.03f), new Color(0.8f, 0.65f, 0.25f));
        // Not marked Static like the body, because the animator turns this object.
        hinge.AddComponent(new MeshRenderer { Mesh = lm.ToMesh("lid") });

        var anim = o.AddComponent<Animator>();
        var lid = hinge.Transform;
        // Both states turn the lid from its present rotation towards their target by w, so a
        // change of state half way carries on from where the lid is instead of jumping.
        anim.AddState("Closed", (a, t, w) => lid.LocalRotation = Quaternion.Slerp(lid.LocalRotation, Quaternion.Identity, w));
        anim.AddState("Opened", (a, t, w) =>
        {
            float k = GameMath.Clamp01(t / 0.7f);
            // Fast at first and slowing to the end: at t = 0.35, k is 0.5 and ease is 0.75, so the
            // lid already stands at 78.75 of its 105 degrees. Clamping k holds it fully open after
            // 0.7 seconds.
            float ease = 1f - (1f - k) * (1f - k);
            lid.LocalRotation = Quaternion.Slerp(lid.LocalRotation, GameMath.Euler(-105f * ease, 0, 0), w);
        }, length: 0.7f, loop: false);
        // The "Open" flag alone drives the lid, in both directions. Nothing in this method sets
        // it, so the name must match what the code opening the chest uses.
        anim.AddTransition("Closed", "Opened", a => a.GetBool("Open"));
        anim.AddTransition("Opened", "Closed", a => !a.GetBool("Open"));
        o.AddComponent(new AudioSource { Clip = SoundBank.Get(engine, SoundBank.ChestOpen), SpatialBlend = 1f });

        var bees = engine.CreateObject("BeesParticles", o.Transform);
        bees.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // At 30 particles a second living 2.4 seconds, about 72 are alive at once, below the cap
        // of 96. Raising rate or lifetime needs a matching MaxParticles.
        bees.AddComponent(new ParticleSystem
        {
            EmissionRate = 30f, Lifetime = 2.4f, StartSpeed = 0.7f, StartSize = 0.035f, Spread = 1.2f, Noise = 1.5f,
            StartColor = new Color(0.25f, 0.2f, 0.05f), EndColor = new Color(0.15f, 0.12f, 0.02f, 0f), MaxParticles = 96,
        });
        bees.AddComponent(new AudioSource { Clip = SoundBank.Get(engine, SoundBank.BeeBuzz), Loop = true, PlayOnAwake = true, SpatialBlend = 1f, Volume = 0.6f, MaxDistance = 25f });
        // Switched off so that neither the swarm nor its looping buzz runs in a closed chest.
        bees.SetActive(false);

        var glitter = engine.CreateObject("KeyParticles", o.Transform);
        glitter.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        glitter.AddComponent(new ParticleSystem
        {
            EmissionRate = 22f, Lifetime = 1.2f, StartSpeed = 0.35f, StartSize = 0.025f, Spread = 0.6f, GravityModifier = -0.02f,
            StartColor = new Color(1f, 0.9f, 0.5f), EndColor = new Color(1f, 0.8f, 0.3f, 0f), MaxParticles = 64,
        });
        glitter.AddComponent(new AudioSource { SpatialBlend = 1f, MaxDistance = 20f });
        glitter.SetActive(false);

        // Added last because it takes references to both effect objects, which have to exist by
        // now.
        o.AddComponent(new Chest { id = id, BeesParticles = bees, KeyParticles = glitter });
        return o;
    }

    /// <summary>An old iron key lying in a chest, tagged "Usable".</summary>
    public static SceneObject BuildKey(Engine engine, Vector3 position, float yaw)
    {
        var o = engine.CreateObject("Key");
        o.Tag = "Usable";
        o.Layer = Layers.Interactable;
        o.Transform.Position = position;
        // The extra 30 degrees make the key lie askew when it is given the same yaw as its chest.
        o.Transform.Rotation = GameMath.Euler(0, yaw + 30f, 0);
        var iron = new Color(0.75f, 0.62f, 0.3f);
        var mb = new MeshBuilder();
        mb.Box(new(0, 0, 0), new(0.24f, 0.025f, 0.03f), iron);
        mb.Box(new(-0.15f, 0, 0), new(0.07f, 0.025f, 0.08f), iron);
        mb.Box(new(0.1f, 0, 0.03f), new(0.025f, 0.025f, 0.05f), iron);
        mb.Box(new(0.06f, 0, 0.03f), new(0.025f, 0.025f, 0.04f), iron);
        o.AddComponent(new MeshRenderer { Mesh = mb.ToMesh("key"), Material = new Material { Name = "key", Emission = new Color(0.25f, 0.2f, 0.05f) } });
        // The key is only 0.025 thick, so the collider is made 0.12 high and a little wider than
        // the model, giving a ray something to hit.
        o.AddComponent(new BoxCollider { Size = new(0.36f, 0.12f, 0.22f) });
        return o;
    }

    /// <summary>Food, a drink or a first-aid kit, tagged "Usable" so the use step picks it up.</summary>
    public static SceneObject BuildSupply(Engine engine, ObjectiveLayout.Supply kind, Transform parent, Vector3 position, bool local = false)
    {
        var o = engine.CreateObject(kind switch { ObjectiveLayout.Supply.Food => "Food", ObjectiveLayout.Supply.Drink => "Drink", _ => "First Aid" }, parent);
        o.Tag = "Usable";
        o.Layer = Layers.Interactable;
        // The flag decides how the position is read: relative to the parent, or in world space
        // even when there is a parent.
        if (local) o.Transform.LocalPosition = position; else o.Transform.Position = position;
        var mb = new MeshBuilder();
        switch (kind)
        {
            case ObjectiveLayout.Supply.Food:
                mb.Prism(Vector3.Zero, 0.14f, 0.07f, 0.07f, 8, new Color(0.6f, 0.62f, 0.64f));
                // The label's radius of 0.072 is just over the can's 0.07, so it wraps the metal
                // without sharing its surface; it needs no caps because the can fills it.
                mb.Prism(new(0, 0.03f, 0), 0.08f, 0.072f, 0.072f, 8, new Color(0.75f, 0.2f, 0.12f), caps: false);
                o.AddComponent(new FoodPickUp { pickupSound = SoundBank.Get(engine, SoundBank.Eat) });
                break;
            case ObjectiveLayout.Supply.Drink:
                mb.Prism(Vector3.Zero, 0.2f, 0.05f, 0.05f, 8, new Color(0.25f, 0.45f, 0.3f));
                mb.Prism(new(0, 0.2f, 0), 0.08f, 0.05f, 0.018f, 8, new Color(0.25f, 0.45f, 0.3f));
                o.AddComponent(new DrinkPickUp { pickupSound = SoundBank.Get(engine, SoundBank.Drink) });
                break;
            default:
                mb.Box(new(0, 0.07f, 0), new(0.3f, 0.14f, 0.2f), new Color(0.9f, 0.9f, 0.88f));
                // The kit's front face is at z = -0.1 and these bars reach from -0.1 to -0.102, so
                // the cross lies on the face instead of inside it.
                mb.Box(new(0, 0.1f, -0.101f), new(0.16f, 0.04f, 0.002f), new Color(0.8f, 0.1f, 0.1f));
                mb.Box(new(0, 0.1f, -0.101f), new(0.04f, 0.12f, 0.002f), new Color(0.8f, 0.1f, 0.1f));
                o.AddComponent(new HealthPickUp { healAmt = 35f, pickupSound = SoundBank.Get(engine, SoundBank.Heal) });
                break;
        }
        o.AddComponent(new MeshRenderer { Mesh = mb.ToMesh(o.Name), Material = new Material { Name = o.Name, Emission = new Color(0.05f, 0.05f, 0.04f) } });
        // One box serves all three kinds and is wider than each model, which makes small items
        // easier to aim at.
        o.AddComponent(new BoxCollider { Center = new(0, 0.12f, 0), Size = new(0.42f, 0.3f, 0.42f) });
        return o;
    }

    /// <summary>The camera of the ending: inactive until dawn, then it slowly circles the house.</summary>
    public static SceneObject BuildCutSceneCamera(Engine engine, Vector3 center)
    {
        var o = engine.CreateObject("CutSceneCamera");
        var cam = o.AddComponent(new Camera { Depth = 10, FieldOfView = 50f });
        var look = center + new Vector3(0, 2f, 0);
        void Pose(float t)
        {
            // One full turn takes OrbitSeconds. The added half turn makes t = 0 give sine 0 and
            // cosine -1, so the camera starts on the -z side of the house; a quarter of the way
            // through it is on the -x side.
            float a = t / ObjectiveLayout.OrbitSeconds * MathF.Tau + MathF.PI;
            o.Transform.Position = center + new Vector3(MathF.Sin(a) * ObjectiveLayout.OrbitRadius, ObjectiveLayout.OrbitHeight, MathF.Cos(a) * ObjectiveLayout.OrbitRadius);
            o.Transform.LookAt(look);
        }
        // Places the camera at the start of its path now, so its transform is valid before the
        // animator first runs.
        Pose(0);
        var anim = o.AddComponent<Animator>();
        anim.AddState("Orbit", (a, t, w) => Pose(t), length: ObjectiveLayout.OrbitSeconds);
        // The animator and the object are switched off separately, so starting the ending takes
        // both: activating the object and enabling the animator.
        anim.Enabled = false;
        o.SetActive(false);
        return o;
    }
}
