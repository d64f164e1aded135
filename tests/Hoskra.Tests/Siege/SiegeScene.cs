/*
 * Gives the siege tests a scene they control completely, without loading the real gameplay scene.
 * Build creates the engine and fills the public fields from inside the LoadScene callback, so it
 * has to run before anything else. Tests then advance time with Step or Frames, script contacts
 * through Enter, Stay and Exit, and read results from the objects or the engine log. Those three
 * contact methods go through Spawn, so they need a scene built with spawnEnemy true.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Siege;

/// <summary>
/// A small siege scene built in code: flat walkable ground, the player (camera looking +z) with
/// its spawning component, the witch, nine windows with their manager, the zombie templates and
/// twelve spawn points, the house-interior cube. Trigger contacts are scripted through
/// <see cref="Enter"/>, <see cref="Stay"/> and <see cref="Exit"/>.
/// </summary>
internal sealed class SiegeScene
{
    public Hoskra.Platform.Engine Engine = null!;
    public SceneObject Player = null!;
    public FPSPlayer Vitals = null!;
    public SpawnManager Spawn = null!;
    public Camera Camera = null!;
    public SceneObject Witch = null!;
    public ForestHoskraAI Ai = null!;
    public WindowManager Manager = null!;
    public Hoskra.Game.Window[] Windows = new Hoskra.Game.Window[9];
    public SceneObject Cube = null!;
    public SceneObject LastDoor = null!;
    public UIText Task = null!;
    public SceneObject[] SpawnPoints = new SceneObject[12];
    /// <summary>
    /// Keeps one collider per tag, so Enter, Stay and Exit for the same tag pass the same object.
    /// </summary>
    private readonly Dictionary<string, Collider> _volumes = new();

    /// <summary>
    /// Reads and writes the store directly with no copy kept here, so a test can change the stage
    /// in the middle of a run.
    /// </summary>
    public int Stage
    {
        get => Engine.Store.GetInt(PrefKeys.ObjectivesCompleted);
        set => Engine.Store.SetInt(PrefKeys.ObjectivesCompleted, value);
    }

    /// <param name="spawnEnemy">False: the spawning component is left out (witch tests place her by hand).</param>
    public static SiegeScene Build(int seed = 1, int stage = 0, bool spawnEnemy = true, float health = 100000f)
    {
        var s = new SiegeScene();
        var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = seed });
        s.Engine = engine;
        // Stored before the scene loads, so components that read the stage as they start find the
        // requested one.
        engine.Store.SetInt(PrefKeys.ObjectivesCompleted, stage);
        // The count is static and outlives an engine, so a value left by an earlier test would
        // leak into this scene.
        paper.paperCount = 0;
        engine.LoadScene("SiegeTest", e =>
        {
            // The height function returns 0 everywhere, so positions on the ground can be written
            // with y = 0.
            e.Navigation.SetGround(new HeightField(new Vector2(-60, -60), 1f, 120, (_, _) => 0f));
            s.Player = e.CreateObject("Player");
            s.Player.Tag = "Player";
            // The camera is a child of the player, so turning the player turns the view as well.
            var cam = e.CreateObject("Main Camera", s.Player.Transform);
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
            s.Camera = cam.AddComponent<Camera>();
            // Only its vitals are used here: its frame update (look, bullet time, use) stays off.
            s.Vitals = s.Player.AddComponent(new FPSPlayer { hitPoints = health, maximumHitPoints = health * 2, Enabled = false });

            s.Witch = WitchModel.Build(e);
            var agent = s.Witch.AddComponent(new NavMeshAgent { Speed = SiegeLayout.WitchSpeed, StoppingDistance = SiegeLayout.WitchStoppingDistance });
            s.Ai = s.Witch.AddComponent(new ForestHoskraAI
            {
                player = s.Player, agent = agent, _renderer = WitchModel.BodyRenderer(s.Witch),
                _animator = s.Witch.GetComponent<Animator>()!,
            });
            s.Ai._animator.LogParameters = true;
            var breath = s.Witch.AddComponent(new AudioSource { Clip = Clip("witchbreath"), Loop = true });
            s.Witch.AddComponent(new WitchPresence
            {
                ai = s.Ai, breath = breath, voice = s.Witch.AddComponent<AudioSource>(),
                whisperClip = Clip("witchwhisper"), shriekClip = Clip("witchshriek"), stepClip = Clip("witchstep"),
            });
            // She starts hidden; the spawning component or PlaceWitch brings her in.
            s.Witch.SetActive(false);

            // The cube gets its tag but no collider here; Volume adds a trigger when that tag is
            // first used.
            s.Cube = e.CreateObject("HouseInteriorCube");
            s.Cube.Tag = SpawnManager.HouseInteriorTag;
            s.LastDoor = e.CreateObject("Last Door");
            s.Task = e.CreateObject("Task").AddComponent<UIText>();

            var frames = new SceneObject[9];
            var hits = new SceneObject[9];
            var witchPoints = new Transform[9];
            for (int i = 0; i < 9; i++)
            {
                frames[i] = e.CreateObject("Window " + i);
                // Window i stands at x = -8 + 2i, so window 0 is at -8, window 5 at 2 and window 8
                // at 8. Its witch point has the same x, on the ground one unit nearer the player,
                // which lets tests name the window from her position.
                frames[i].Transform.Position = new Vector3(-8 + 2 * i, 1.5f, 30);
                frames[i].AddComponent<Animator>().AddState("Open");
                // The collider and the sound sit on a child, while the Animator and the Window
                // component sit on the frame. CloseWindow depends on this split when it looks for
                // the collider below the frame.
                hits[i] = e.CreateObject("Window", frames[i].Transform);
                hits[i].Tag = "Usable";
                hits[i].AddComponent(new BoxCollider { IsTrigger = false });
                hits[i].AddComponent<AudioSource>();
                var marker = e.CreateObject("Indicator", frames[i].Transform);
                s.Windows[i] = frames[i].AddComponent(new Hoskra.Game.Window { WindowId = i, Indicator = marker });
                var wp = e.CreateObject("WitchPoint " + i);
                wp.Transform.Position = new Vector3(-8 + 2 * i, 0, 29);
                witchPoints[i] = wp.Transform;
            }
            // The manager and the spawning component receive the same frames array, so an index
            // means the same window in both.
            s.Manager = e.CreateObject("WindowManager").AddComponent(new WindowManager
            {
                Windows = frames, WindowsCollider = hits, HouseInteriorCube = s.Cube, LastDoor = s.LastDoor, Task = s.Task,
                WindowOpenSound = new AudioClip("windowopen", new float[10], 22050),
            });

            for (int i = 0; i < 12; i++)
            {
                s.SpawnPoints[i] = e.CreateObject("ZombieSpawn " + i);
                // The points run along x from -22 to 22 in steps of 4, far enough apart to tell
                // from a zombie's position which one it came from.
                s.SpawnPoints[i].Transform.Position = new Vector3(-22 + 4 * i, 0, 20);
            }
            if (spawnEnemy)
            {
                // Added last because it takes the witch, cube, windows and points made above. The
                // wait is spawnTime divided by the factor, here 1000 / 1 = 1000 s, which keeps the
                // witch out of short tests unless they change these values.
                s.Spawn = s.Player.AddComponent(new SpawnManager
                {
                    enemy = s.Witch, Zombies = Voiced(ZombieModels.BuildAll(e)), ZombieSpawnPositions = s.SpawnPoints,
                    HouseInteriorCube = s.Cube, Windows = frames, WindowsSpawnPositions = witchPoints,
                    spawnTime = 1000f, factoreOfDecreaseSpawnTime = 1f,
                });
            }
        });
        return s;
    }

    /// <summary>A short silent clip with a name, so plays can be counted.</summary>
    public static AudioClip Clip(string name) => new(name, new float[64], 22050);

    /// <summary>
    /// Fills in the clips on the templates themselves and returns the same array. Every template
    /// must already carry an NpcAI.
    /// </summary>
    private static SceneObject[] Voiced(SceneObject[] templates)
    {
        foreach (var t in templates)
        {
            var ai = t.GetComponent<NpcAI>()!;
            ai.groanClips = new[] { Clip("zombiegroan1") };
            ai.attackClip = Clip("zombieattack");
            ai.stepClip = Clip("zombiestep");
            ai.dieClip = Clip("zombiedie");
        }
        return templates;
    }

    public void Step(float seconds) => Engine.StepSeconds(seconds);
    public void Frames(int n) => Engine.StepFrames(n);

    /// <summary>A trigger volume with this tag (made on first use).</summary>
    public Collider Volume(string tag)
    {
        if (_volumes.TryGetValue(tag, out var c)) return c;
        // The house-interior tag maps to the existing cube, which the spawning component switches
        // off when the grace ends. Other tags get a new object of their own.
        var o = tag == SpawnManager.HouseInteriorTag ? Cube : Engine.CreateObject(tag + " volume");
        o.Tag = tag;
        c = o.GetComponent<Collider>() ?? o.AddComponent(new BoxCollider { IsTrigger = true });
        _volumes[tag] = c;
        return c;
    }

    /// <summary>
    /// These call the handlers directly, so the player's position does not matter, and one Stay
    /// stands for one physics step of contact.
    /// </summary>
    public void Enter(string tag) => Spawn.OnTriggerEnter(Volume(tag));
    public void Stay(string tag) => Spawn.OnTriggerStay(Volume(tag));
    public void Exit(string tag) => Spawn.OnTriggerExit(Volume(tag));

    /// <summary>Activates the witch at a point, facing the player, as a placement would.</summary>
    public void PlaceWitch(Vector3 at)
    {
        // The position is set first, so whatever runs on activation already sees her at the new
        // place.
        Witch.Transform.Position = at;
        Witch.SetActive(true);
    }

    /// <summary>What the use step does to a window on a close tap.</summary>
    public void CloseWindow(int i)
    {
        var frame = Windows[i].SceneObject;
        // The flag is set before OnWindowClose runs, so code that reads the window from there
        // finds it closed.
        frame.GetComponent<Animator>()!.SetBool("Close", true);
        var col = frame.GetComponentInChildren<Collider>();
        if (col != null) col.Enabled = false;
        Windows[i].OnWindowClose();
    }

    /// <summary>
    /// Reads the Animator flag, not the collider, so a window closed by setting the flag alone
    /// counts as closed too.
    /// </summary>
    public bool IsClosed(int i) => Windows[i].GetComponent<Animator>()!.GetBool("Close");

    public int LogCount(string text) => Engine.Log.Count(text);
    public int LogCountStartingWith(string prefix)
    {
        int n = 0;
        foreach (var e in Engine.Log.Entries) if (e.Text.StartsWith(prefix, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Lists the window numbers in log order, repeats included. The space at the end of the prefix
    /// matters: the spawning component logs lines such as "WindowNumber5for witch", which would
    /// fail int.Parse if they were let through.
    /// </summary>
    public List<int> ReopenedWindows()
    {
        var l = new List<int>();
        foreach (var e in Engine.Log.Entries)
            if (e.Text.StartsWith("WindowNumber ", StringComparison.Ordinal)) l.Add(int.Parse(e.Text.AsSpan("WindowNumber ".Length)));
        return l;
    }
}
