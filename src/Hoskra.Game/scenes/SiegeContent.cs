/*
 * Assembles the night's threats and the house defence into an already built world and player.
 * Build makes one SiegeContent and lets the private steps fill it: witch, zombie templates,
 * windows, hazards. Only then does it create the SpawnManager and the WindowManager, because both
 * take the finished arrays, and finally it gives the windows their references back to those two.
 * Window data is held in parallel arrays, where one index means the same window throughout. The
 * shutter, bramble and ember meshes are generated here too and shared between the objects that use
 * them.
 */
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The threats and the house defence, placed into the gameplay scene after the world, the player
/// and the objectives: the witch (inactive until the spawning places her), the five zombie
/// templates, the spawning component on the player, the nine windows with their shutters,
/// colliders, sounds, markers and witch points, the window manager, and the hazards of the forest.
/// Tuning and positions live in <see cref="SiegeLayout"/>, <see cref="ForestLayout"/> and
/// <see cref="HouseLayout"/>.
/// </summary>
public sealed class SiegeContent
{
    /// <summary>
    /// Null until Build has run its steps; callers get the instance only after that.
    /// </summary>
    public SceneObject Witch { get; private set; } = null!;
    public ForestHoskraAI WitchAI { get; private set; } = null!;
    public SpawnManager Spawn { get; private set; } = null!;
    public WindowManager WindowManager { get; private set; } = null!;
    public Window[] Windows { get; private set; } = Array.Empty<Window>();
    /// <summary>The child of each window that the use ray hits (named "Window").</summary>
    public SceneObject[] WindowHits { get; private set; } = Array.Empty<SceneObject>();
    /// <summary>
    /// Entry i belongs to Windows[i] and WindowHits[i]; keep the order the same when adding or
    /// removing windows.
    /// </summary>
    public Transform[] WitchPoints { get; private set; } = Array.Empty<Transform>();
    public SceneObject[] ZombieTemplates { get; private set; } = Array.Empty<SceneObject>();
    public List<SceneObject> Hazards { get; } = new();

    private static readonly Color ShutterWood = new(0.19f, 0.12f, 0.08f);
    private static readonly Color ShutterIron = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Bramble = new(0.16f, 0.08f, 0.06f);
    private static readonly Color BrambleLeaf = new(0.07f, 0.11f, 0.05f);
    private static readonly Color Ember = new(1f, 0.35f, 0.08f);
    private static readonly Color Ash = new(0.12f, 0.11f, 0.1f);

    public static SiegeContent Build(Engine engine, ForestWorld world, PlayerRig rig, UIText? taskText = null)
    {
        var c = new SiegeContent();
        // Without a given text, the GameManager's is used, even if that object is inactive. If
        // there is none either, the WindowManager receives null.
        taskText ??= engine.FindObjectOfType<GameManager>(includeInactive: true)?.TaskText;
        c.BuildWitch(engine, rig.Player);
        c.ZombieTemplates = ZombieModels.BuildAll(engine);
        var groans = SoundBank.ZombieGroans();
        // The sounds are set on the templates, before the SpawnManager receives them. Every
        // template must carry an NpcAI, or this loop throws.
        foreach (var t in c.ZombieTemplates)
        {
            var ai = t.GetComponent<NpcAI>()!;
            ai.groanClips = groans;
            ai.attackClip = SoundBank.Get(SoundBank.ZombieAttack);
            ai.stepClip = SoundBank.Get(SoundBank.ZombieStep);
            ai.dieClip = SoundBank.Get(SoundBank.ZombieDie);
        }
        c.BuildWindows(engine, world);
        c.BuildHazards(engine, world);

        // Must come after BuildWitch and BuildWindows: before them the witch is null, and the
        // window and witch point arrays are empty.
        c.Spawn = rig.Player.AddComponent(new SpawnManager
        {
            enemy = c.Witch,
            spawnTime = SiegeLayout.SpawnTime,
            factoreOfDecreaseSpawnTime = SiegeLayout.FactorOfDecrease,
            spawnDistanceRange = SiegeLayout.SpawnDistanceRange,
            Zombies = c.ZombieTemplates,
            ZombieSpawnPositions = world.ZombieSpawnPositions,
            HouseInteriorCube = world.HouseInteriorCube,
            WindowsSpawnPositions = c.WitchPoints,
            Windows = FramesOf(c.Windows),
        });
        // Takes the SpawnManager, so it has to be created after it.
        c.WindowManager = engine.CreateObject("WindowManager").AddComponent(new WindowManager
        {
            Task = taskText,
            HouseInteriorCube = world.HouseInteriorCube,
            LastDoor = world.LastDoor,
            Windows = FramesOf(c.Windows),
            WindowsCollider = c.WindowHits,
            WindowOpenSound = SoundBank.Get(SoundBank.WindowOpen),
            spawnManager = c.Spawn,
        });
        // Windows and managers refer to each other. The windows were made first, so their side of
        // the link can be set only now.
        foreach (var w in c.Windows) { w.WindowManager = c.WindowManager; w.Player = c.Spawn; }
        // The last door switches on the dawn's environment; the night's threats end with it.
        var environment = engine.FindObjectOfType<FPSPlayer>(includeInactive: true)?.Environment;
        // As a child of the environment the object is active only while the environment is.
        // Without an FPSPlayer or its Environment no DawnEnding is made.
        if (environment != null)
            engine.CreateObject("DawnEnding", environment.Transform).AddComponent(new DawnEnding { spawn = c.Spawn, houseExterior = world.HouseExterior });

        // The status values are passed as functions, so each reads the scene when it is called and
        // not the state at build time.
        var status = engine.Status;
        var witch = c.Witch;
        var spawn = c.Spawn;
        var frames = FramesOf(c.Windows);
        status.Set("witchActive", () => witch.ActiveInHierarchy);
        status.Set("zombies", () => spawn.ZombiesList.Count);
        // Goes by the "Close" flag, not by the shutters' angle, so a window counts as shut from
        // the moment it starts closing. With nine windows and two flagged the result is 7. A frame
        // without an Animator is not counted.
        status.Set("windowsOpen", () =>
        {
            int n = 0;
            foreach (var f in frames) if (f.GetComponent<Animator>() is { } a && !a.GetBool("Close")) n++;
            return n;
        });
        return c;
    }

    /// <summary>
    /// Returns a new array on each call, so the two managers and the status count do not share one.
    /// </summary>
    private static SceneObject[] FramesOf(Window[] windows)
    {
        var f = new SceneObject[windows.Length];
        for (int i = 0; i < f.Length; i++) f[i] = windows[i].SceneObject;
        return f;
    }

    // The witch -------------------------------------------------------------------------------------

    private void BuildWitch(Engine engine, SceneObject player)
    {
        // The model comes first because the AI below takes its renderer and Animator. The agent is
        // also added before the AI, which keeps a reference to it.
        Witch = WitchModel.Build(engine);
        var agent = Witch.AddComponent(new NavMeshAgent
        {
            Speed = SiegeLayout.WitchSpeed, StoppingDistance = SiegeLayout.WitchStoppingDistance,
            AngularSpeed = 300f, Acceleration = 4f,
        });
        WitchAI = Witch.AddComponent(new ForestHoskraAI
        {
            player = player,
            agent = agent,
            _renderer = WitchModel.BodyRenderer(Witch),
            _animator = Witch.GetComponent<Animator>()!,
            timeToDeactive = SiegeLayout.WitchTimeToDeactive,
            damagePerSecond = SiegeLayout.WitchDamagePerSecond,
        });
        var breath = Witch.AddComponent(new AudioSource
        {
            Clip = SoundBank.Get(SoundBank.WitchBreath), Loop = true, SpatialBlend = 1f, Volume = 0.7f, MinDistance = 1.5f, MaxDistance = 18f,
        });
        // The voice has its own source 2 above her origin. It reaches 45 where the looping breath
        // reaches 18, so the two need separate distance settings.
        var voiceObj = engine.CreateObject("Voice", Witch.Transform);
        voiceObj.Transform.LocalPosition = new Vector3(0, 2f, 0);
        var voice = voiceObj.AddComponent(new AudioSource { SpatialBlend = 1f, MinDistance = 3f, MaxDistance = 45f });
        Witch.AddComponent(new WitchPresence
        {
            ai = WitchAI, breath = breath, voice = voice,
            whisperClip = SoundBank.Get(SoundBank.WitchWhisper),
            shriekClip = SoundBank.Get(SoundBank.WitchShriek),
            stepClip = SoundBank.Get(SoundBank.WitchStep),
            whisperMin = SiegeLayout.WhisperInterval.X, whisperMax = SiegeLayout.WhisperInterval.Y,
        });
        // Done last, once all the parts are attached and linked. Until something activates her,
        // "witchActive" reports false.
        Witch.SetActive(false);
    }

    // The windows -----------------------------------------------------------------------------------

    private void BuildWindows(Engine engine, ForestWorld world)
    {
        // The number of centres decides how many windows are made; WindowOutward needs at least as
        // many entries, or the loop throws.
        int n = world.WindowCenters.Length;
        Windows = new Window[n];
        WindowHits = new SceneObject[n];
        WitchPoints = new Transform[n];
        var parent = world.HouseInterior.Transform;
        // Clears only this layer's bit and keeps the others. It affects navigation in general, so
        // anything else put on TransparentFX stops being an obstacle as well.
        engine.Navigation.ObstacleLayers &= ~(1 << Layers.TransparentFX);
        // Two mirrored meshes serve all the windows: one extends to +x from the left hinge, the
        // other to -x from the right.
        var shutterLeft = ShutterMesh(1f);
        var shutterRight = ShutterMesh(-1f);
        var shutterMat = new Material { Name = "shutter" };
        // Window markers follow the objective markers' way: hidden until a hint shows them.
        var arrows = engine.FindObjectOfType<OffScreenIndicator>(includeInactive: true);
        var markerTemplate = engine.CreateTemplate("IndicatorMarker");
        var gm = engine.FindObjectOfType<GameManager>(includeInactive: true);
        var markers = new SceneObject?[n];
        var pointsRoot = engine.CreateObject("WitchWindowPoints");
        // The full depth of the wall. Offsets of -inner along a frame's z axis therefore reach the
        // face on the room side.
        float inner = HouseLayout.WallThickness + HouseLayout.InnerWallThickness;
        float half = HouseLayout.WindowWidth / 2f;
        for (int i = 0; i < n; i++)
        {
            var outward = world.WindowOutward[i];
            var frame = engine.CreateObject(WindowMoonlight.WindowName(i), parent);
            frame.Transform.Position = world.WindowCenters[i];
            // Turns the frame's +z out of the house, so negative local z leads into the room. The
            // shutters, collider and marker below rely on this.
            frame.Transform.Rotation = GameMath.LookRotation(outward);

            // Two inside shutters hinged at the sides of the opening; open, they stand into the room.
            var left = Shutter(engine, frame, "ShutterL", new Vector3(-half, 0, -inner - 0.04f), shutterLeft, shutterMat);
            var right = Shutter(engine, frame, "ShutterR", new Vector3(half, 0, -inner - 0.04f), shutterRight, shutterMat);
            var animator = frame.AddComponent<Animator>();
            float swing = SiegeLayout.ShutterSwingSeconds;
            // Each state poses both shutters from its own time t. Halfway through the swing, t /
            // swing is 0.5 and the shutters stand at 50 degrees.
            animator.AddState("Opened", (a, t, w) => SwingShutters(left, right, 0f), 1f);
            // There is no separate closed state: this one does not loop, and the clamp holds the
            // value at 1 once t passes the swing time.
            animator.AddState("Closing", (a, t, w) => SwingShutters(left, right, GameMath.Clamp01(t / swing)), swing, loop: false);
            animator.AddState("Opening", (a, t, w) => SwingShutters(left, right, 1f - GameMath.Clamp01(t / swing)), swing, loop: false);
            animator.AddTransition("Opened", "Closing", static a => a.GetBool("Close"), blend: 0f);
            // Nothing leads back to "Opened", so a reopened window stays in "Opening". Without
            // this transition it could be closed only once.
            animator.AddTransition("Opening", "Closing", static a => a.GetBool("Close"), blend: 0f);
            animator.AddTransition("Closing", "Opening", static a => !a.GetBool("Close"), blend: 0f);
            // Sets the open pose at once, so it does not depend on a first animator update.
            SwingShutters(left, right, 0f);

            // What the use ray hits: the opening itself, with the window's own sound source.
            var hit = engine.CreateObject("Window", frame.Transform);
            hit.Tag = "Usable";
            // Its own layer, left out of the walk grid: it only fills the opening in a wall that
            // already blocks, and switching it on and off would rebake the grid at every close.
            hit.Layer = Layers.TransparentFX;
            hit.Transform.LocalPosition = new Vector3(0, 0, -inner * 0.5f);
            // Centred in the wall's depth and 0.1 deeper than it, so the box sticks out 0.05 on
            // either side.
            hit.AddComponent(new BoxCollider { Size = new Vector3(HouseLayout.WindowWidth, HouseLayout.WindowHeight, inner + 0.1f) });
            hit.AddComponent(new AudioSource { SpatialBlend = 1f, MinDistance = 2f, MaxDistance = 30f });
            WindowHits[i] = hit;

            var marker = engine.CreateObject("Indicator", frame.Transform);
            marker.Transform.LocalPosition = new Vector3(0, 0, -inner - 0.3f);
            // Adding the index gives each window's marker an id of its own: 200, 201, 202 and so
            // on.
            marker.AddComponent(new ArrowIndicat { offScreenArrow = arrows, cube = markerTemplate, playerId = 200 + i, indicatorId = 0, Hight = 1 });
            marker.SetActive(false);
            markers[i] = marker;

            Windows[i] = frame.AddComponent(new Window { WindowId = i, Indicator = marker });

            // Her place for this window: just inside, facing into the room, as if she had climbed in.
            var p = engine.CreateObject("WitchWindowPoint" + i, pointsRoot.Transform);
            // Drops from the window's centre to just above the floor. With a sill of 1 and a
            // height of 1.2, the centre is at 1.6 and the drop is 1.58, leaving 0.02.
            var floor = world.WindowCenters[i] - Vector3.UnitY * (HouseLayout.WindowSill + HouseLayout.WindowHeight / 2f - 0.02f);
            // Subtracting the outward direction moves the point through the whole wall and then
            // further into the room by the inset.
            p.Transform.Position = floor - outward * (inner + SiegeLayout.WindowSpawnInset);
            p.Transform.Rotation = GameMath.LookRotation(-outward);
            WitchPoints[i] = p.Transform;
        }
        // Handed over as a full array in window order. Without a GameManager the markers still
        // exist but stay hidden here.
        if (gm != null) gm.WindowsIndicators = markers;
    }

    /// <summary>
    /// The object's origin is the hinge and the mesh starts there, so a plain rotation about y
    /// swings the shutter around its edge.
    /// </summary>
    private static Transform Shutter(Engine engine, SceneObject frame, string name, Vector3 hinge, Mesh mesh, Material mat)
    {
        var o = engine.CreateObject(name, frame.Transform);
        o.Transform.LocalPosition = hinge;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Material = mat });
        return o.Transform;
    }

    /// <summary>0: both shutters open against the inner wall; 1: shut across the opening.</summary>
    private static void SwingShutters(Transform left, Transform right, float closed)
    {
        // Eases the swing at both ends: 0.25 becomes about 0.16, 0.5 stays 0.5. It expects 0 to 1,
        // which is why the animation states clamp before calling.
        float k = closed * closed * (3f - 2f * closed);
        float open = 100f * (1f - k);
        // Opposite signs make the pair swing as mirror images; at 0 both lie flat across the
        // opening.
        left.LocalRotation = GameMath.Euler(0, open, 0);
        right.LocalRotation = GameMath.Euler(0, -open, 0);
    }

    /// <summary>A shutter of vertical boards reaching from its hinge along +x (side 1) or -x (side -1).</summary>
    private static Mesh ShutterMesh(float side)
    {
        // One shutter covers half the opening, so the pair together fills its width.
        float w = HouseLayout.WindowWidth / 2f, h = HouseLayout.WindowHeight;
        var mb = new MeshBuilder();
        for (int k = 0; k < 4; k++)
        {
            float x0 = k * w / 4f;
            // With w = 0.8 the board centres lie at 0.1, 0.3, 0.5 and 0.7, and each board is 0.19
            // wide, leaving a 0.01 gap. Odd boards are 0.04 shorter and the shade rises from 0.9
            // to 1.05, so the boards do not look identical.
            mb.Box(new Vector3(side * (x0 + w / 8f), 0, 0), new Vector3(w / 4f - 0.01f, h - 0.04f * (k % 2), 0.035f), ShutterWood * (0.9f + 0.05f * k));
        }
        // The iron bands sit at negative z, which is the room side when the shutter is closed.
        mb.Box(new Vector3(side * w / 2f, h * 0.3f, -0.025f), new Vector3(w - 0.04f, 0.06f, 0.02f), ShutterIron);
        mb.Box(new Vector3(side * w / 2f, -h * 0.3f, -0.025f), new Vector3(w - 0.04f, 0.06f, 0.02f), ShutterIron);
        return mb.ToMesh("shutter");
    }

    // Hazards ---------------------------------------------------------------------------------------

    private void BuildHazards(Engine engine, ForestWorld world)
    {
        var root = engine.CreateObject("Hazards");
        var brambles = BrambleMesh();
        var embers = EmberMesh();
        var bramblesMat = new Material { Name = "brambles" };
        var embersMat = new Material { Name = "embers", Emission = new Color(0.9f, 0.3f, 0.05f) };
        for (int i = 0; i < SiegeLayout.Hazards.Length; i++)
        {
            var h = SiegeLayout.Hazards[i];
            var o = engine.CreateObject(h.Embers ? "Embers" : "Brambles", root.Transform);
            // Uses the SpawnManager's own constant, so the tag here and the one it declares cannot
            // drift apart.
            o.Tag = SpawnManager.DamageTriggerTag;
            o.Layer = Layers.Triggers;
            // Center is a point on the ground plane, so its Y is the second horizontal coordinate
            // and not a height.
            o.Transform.Position = world.OnGround(h.Center.X, h.Center.Y);
            // Turns each hazard by another 67 degrees (0, 67, 134), so that copies of the same
            // mesh look different. The collider turns with it.
            o.Transform.Rotation = GameMath.Euler(0, i * 67f, 0);
            // The trigger is a square around the circle of the given radius, from the ground up to
            // 1.5. Its corners reach about 1.41 times the radius.
            o.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 0.75f, 0), Size = new Vector3(2 * h.Radius, 1.5f, 2 * h.Radius) });
            var look = engine.CreateObject("Look", o.Transform);
            // The meshes have a radius of about 1, so the scale is the hazard's radius. A radius
            // of 2 makes brambles 1.6 times as high, while embers keep their height. Scaling this
            // child leaves the collider and the light's range alone.
            look.Transform.LocalScale = new Vector3(h.Radius, h.Embers ? 1f : h.Radius * 0.8f, h.Radius);
            look.AddComponent(new MeshRenderer { Mesh = h.Embers ? embers : brambles, Material = h.Embers ? embersMat : bramblesMat, Static = true, CastShadows = false });
            if (h.Embers)
            {
                var glow = engine.CreateObject("Glow", o.Transform);
                glow.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
                glow.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.45f, 0.15f), Intensity = 1.2f, Range = 5f });
            }
            Hazards.Add(o);
        }
    }

    private static Mesh BrambleMesh()
    {
        // A low tangle of thorny canes, within a unit circle.
        var mb = new MeshBuilder();
        for (int k = 0; k < 14; k++)
        {
            // A fixed turn of about 137.5 degrees per cane spreads them without visible rows, and
            // the remainder varies the distance from 0.25 to 0.85. It is all computed from k, so
            // the mesh is the same on every run.
            float a = k * 2.39996f, r = 0.25f + 0.7f * ((k * 5) % 7) / 7f;
            var at = new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            float lean = 0.5f + 0.4f * (k % 3);
            // The order matters: the cane leans at the origin, is turned to its direction, and
            // only then moves to its place. Moving it first would swing it around the centre.
            mb.Placement = Matrix4x4.CreateRotationZ(lean * (k % 2 == 0 ? 1 : -1)) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(at);
            mb.Prism(Vector3.Zero, 0.7f + 0.1f * (k % 4), 0.035f, 0.012f, 4, Bramble, caps: false);
            for (int t = 1; t <= 3; t++)
                mb.Cone(new Vector3(0.02f, t * 0.18f, 0), 0.06f, 0.015f, 3, Bramble * 1.2f);
            mb.Box(new Vector3(0.05f, 0.45f, 0), new Vector3(0.12f, 0.02f, 0.08f), BrambleLeaf);
        }
        // A placement stays in force until it is replaced, so the last cane's is cleared before
        // the mesh is made.
        mb.Placement = Matrix4x4.Identity;
        return mb.ToMesh("brambles");
    }

    private static Mesh EmberMesh()
    {
        // A bed of ash with glowing coals and a few charred sticks.
        var mb = new MeshBuilder();
        // The bed runs from 0.02 below the origin to 0.04 above it, so its underside is sunk into
        // the ground.
        mb.Prism(new Vector3(0, -0.02f, 0), 0.06f, 1f, 0.85f, 10, Ash);
        for (int k = 0; k < 18; k++)
        {
            // Coals lie between 0.1 and about 0.71 from the centre, inside the bed's upper radius
            // of 0.85. For k = 1 the distance is 0.1 + 0.7 * 3 / 8, about 0.36.
            float a = k * 2.39996f, r = 0.1f + 0.7f * ((k * 3) % 8) / 8f;
            float s = 0.08f + 0.05f * (k % 3);
            // The smallest coal spans heights 0.036 to 0.084, so even that one is set slightly
            // into the ash, whose top is at 0.04.
            mb.Box(new Vector3(MathF.Sin(a) * r, 0.06f, MathF.Cos(a) * r), new Vector3(s, s * 0.6f, s), Ember * (0.7f + 0.1f * (k % 4)));
        }
        for (int k = 0; k < 4; k++)
        {
            // Tips each stick about 77 degrees from upright, so it lies nearly flat, then turns it
            // by a further 1.6 radians per stick and lifts it by 0.05.
            mb.Placement = Matrix4x4.CreateRotationZ(1.35f) * Matrix4x4.CreateRotationY(k * 1.6f) * Matrix4x4.CreateTranslation(0, 0.05f, 0);
            mb.Prism(Vector3.Zero, 0.9f, 0.04f, 0.03f, 5, Ash * 0.6f);
        }
        mb.Placement = Matrix4x4.Identity;
        return mb.ToMesh("embers");
    }
}
