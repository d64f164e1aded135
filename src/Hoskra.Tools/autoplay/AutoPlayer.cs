using System.Numerics;

namespace Hoskra.Tools;

/// <summary>
/// The built-in player for --autoplay: plays the objective chain with the same input a person
/// uses, through a scripted input source. It reads the scene to choose where to go, walks there
/// along navigation paths with the movement axes, turns the view with look input, and taps use
/// (under 0.4 s) while the target is under the use ray. It never moves objects or calls game code.
/// The host calls <see cref="Attach"/> once the gameplay scene has loaded.
/// </summary>
public sealed class AutoPlayer : Component
{
    public ScriptedInput Input_ = null!;
    /// <summary>The run ends once this stage is stored (6: play to the end, until the game-complete panel).</summary>
    public int goalStage = 6;
    /// <summary>The run ends after this much game time without progress.</summary>
    public float noProgressSeconds = 120f;
    /// <summary>Hunger, thirst (at or above) and health (at or below) that send it to a supply.</summary>
    public float needThreshold = 45f;
    public float healthThreshold = 55f;

    private enum Mode { Choose, Walk, Aim, Tap }

    private Mode _mode = Mode.Choose;
    private Scene? _scene;
    private FPSPlayer? _fp;
    private PlayerPilot _pilot = null!;
    private FightPilot _fight = null!;
    private SceneObject? _target;
    private readonly List<Vector3> _path = new();
    private readonly Dictionary<SceneObject, float> _avoidUntil = new();
    private readonly List<Vector3> _candidates = new();
    private int _approachTry;

    private float _lastProgress;
    private int _lastStage = -1;
    private int _lastScore = -1;
    private float _modeStart;
    private int _taps;
    private float _lastPanelKey;
    private bool _stopped;
    /// <summary>The house half (windows, the last door), from stage 3 on.</summary>
    private HouseAutoPlay? _house;
    /// <summary>Buys and places one item once the coins allow, early in the forest.</summary>
    private ShopAutoPlay? _shop;
    private WindowManager? _windowManager;

    /// <summary>Lines of what it decided, for tests and the log.</summary>
    public int TargetsDone { get; private set; }

    public static AutoPlayer Attach(Engine engine, ScriptedInput input)
    {
        var o = engine.CreateObject("AutoPlayer");
        // It plays on across reloads (a retry after death restarts the scene).
        engine.KeepAcrossScenes(o);
        return o.AddComponent(new AutoPlayer { Input_ = input });
    }

    public override void Awake()
    {
        _pilot = new PlayerPilot(Engine, Input_);
        _fight = new FightPilot(Engine, Input_, _pilot);
    }

    /// <summary>Zombies near and in sight are shot before the walk goes on; a tap of "use" is finished first.</summary>
    private bool Fight(float now)
    {
        if (_pilot.Tapping) { _fight.Idle(); return false; }
        if (!_fight.Step(now)) return false;
        _pilot.Pause(now);
        return true;
    }

    public override void Update()
    {
        if (_stopped) return;
        var now = Time.TimeF;
        if (!ReferenceEquals(Engine.ActiveScene, _scene)) Reset(now);
        if (!_pilot.Bind()) { Idle(); return; }
        var fp = _fp = _pilot.Player!;

        int stage = ObjectiveStage.Get(Engine);
        int score = Score(stage);
        if (stage != _lastStage || score != _lastScore)
        {
            _lastStage = stage;
            _lastScore = score;
            _lastProgress = now;
        }
        if (stage >= goalStage)
        {
            Stop("autoplay: reached stage " + stage);
            return;
        }
        // Once inside, it stays on the house half: the last door erases the store (stage 0 again).
        if (stage >= 3 || _house != null)
        {
            if (HandlePanels()) return;
            if (_house == null) { Idle(); _house = new HouseAutoPlay(Engine, _pilot); }
            if (Fight(now)) { _lastProgress = now; return; }
            if (fp.GameCompletePanel != null && fp.GameCompletePanel.ActiveInHierarchy)
            {
                Stop("autoplay: game complete");
                return;
            }
            _house.Drive();
            // The ending plays by itself; the watchdog only guards the windows.
            if (_house.Finished) _lastProgress = now;
            else if (now - _lastProgress > noProgressSeconds) Stop("autoplay: no progress for " + noProgressSeconds + " s at stage " + stage);
            return;
        }
        if (now - _lastProgress > noProgressSeconds)
        {
            Stop("autoplay: no progress for " + noProgressSeconds + " s at stage " + stage);
            return;
        }

        if (HandlePanels()) return;
        _shop ??= new ShopAutoPlay(Engine, Input_, _pilot);
        if (_mode == Mode.Choose && _shop.Drive()) return;
        if (Fight(now))
        {
            // A fight is progress of its own; the watchdog waits for it.
            _lastProgress = now;
            _modeStart = now;
            return;
        }

        switch (_mode)
        {
            case Mode.Choose: Choose(now, stage); break;
            case Mode.Walk: Walk(now); break;
            case Mode.Aim: Aim(now); break;
            case Mode.Tap: Tap(now); break;
        }
    }

    private void Reset(float now)
    {
        _scene = Engine.ActiveScene;
        _pilot.Bind();
        _fp = _pilot.Player;
        _target = null;
        _mode = Mode.Choose;
        _lastProgress = now;
        _avoidUntil.Clear();
        _house = null;
        _windowManager = null;
        Idle();
    }

    private void Stop(string why)
    {
        Idle();
        Log.Log(why);
        _stopped = true;
        Engine.StopRequested = true;
    }

    /// <summary>Progress within a stage: what is left to do there.</summary>
    private int Score(int stage)
    {
        int n = 0;
        if (stage == 0) n = 100 - paper.paperCount;
        else if (stage == 1)
            foreach (var c in Chests()) if (c.Tag == "Usable") n++;
        else if (stage is 3 or 4)
        {
            // Each window shut (or thrown open again) is a step.
            _windowManager ??= Engine.FindObjectOfType<WindowManager>();
            var wm = _windowManager;
            if (wm != null)
            {
                n = wm.WindowCounter * 16;
                foreach (var w in wm.Windows)
                    if (w != null && w.GetComponent<Animator>() is { } a && !a.GetBool("Close")) n++;
            }
        }
        return n;
    }

    private static readonly List<Chest> ChestBuffer = new();

    private List<Chest> Chests()
    {
        ChestBuffer.Clear();
        var gm = GameManager.instance;
        if (gm == null) return ChestBuffer;
        foreach (var o in gm.Chests)
        {
            var c = o?.GetComponent<Chest>();
            if (c != null) ChestBuffer.Add(c);
        }
        return ChestBuffer;
    }

    // Input ------------------------------------------------------------------------------------

    private void Idle()
    {
        _pilot.Idle();
        _fight.Idle();
        Input_.Release(Key.Enter);
        Input_.Release(Key.Escape);
    }

    /// <summary>Dialogues that stop the game: a person would press a key on them.</summary>
    private bool HandlePanels()
    {
        var fp = _fp!;
        var gm = GameManager.instance;
        bool gameOver = fp.GameoverPanel != null && fp.GameoverPanel.ActiveInHierarchy;
        bool paused = gm?.GamePaused != null && gm.GamePaused.ActiveInHierarchy;
        bool help = gm?.HelpDialogue != null && gm.HelpDialogue.ActiveInHierarchy;
        if (!gameOver && !paused && !help) { Input_.Release(Key.Enter); Input_.Release(Key.Escape); return false; }
        _pilot.Stop();
        float real = (float)Time.UnscaledTime;
        if (Input_.IsKeyDown(Key.Enter) || Input_.IsKeyDown(Key.Escape))
        {
            Input_.Release(Key.Enter);
            Input_.Release(Key.Escape);
        }
        else if (real - _lastPanelKey > 0.3f)
        {
            _lastPanelKey = real;
            // Game over: try again. Help: take what it offers. Pause: resume.
            Input_.Hold(paused && !gameOver && !help ? Key.Escape : Key.Enter);
            _mode = Mode.Choose;
        }
        return true;
    }

    // Choosing ---------------------------------------------------------------------------------

    private bool Usable(SceneObject? o, float now)
        => o != null && SceneObject.IsAlive(o) && o.ActiveInHierarchy && o.Tag == "Usable"
           && !(_avoidUntil.TryGetValue(o, out var until) && now < until);

    private void Choose(float now, int stage)
    {
        Idle();
        var fp = _fp!;
        var me = fp.Transform.Position;
        SceneObject? best = SupplyTarget(now, me);
        if (best == null)
        {
            float bestD = float.MaxValue;
            void Consider(SceneObject? o)
            {
                if (!Usable(o, now)) return;
                float d = Vector3.DistanceSquared(o!.Transform.Position, me);
                if (d < bestD) { bestD = d; best = o; }
            }
            if (stage == 0)
            {
                var gm = GameManager.instance;
                if (gm?.papers != null)
                    for (int i = 0; i < gm.papers.Transform.ChildCount; i++) Consider(gm.papers.Transform.GetChild(i).SceneObject);
            }
            else if (stage == 1)
            {
                // The key once its chest is open, else the nearest closed chest.
                var gm = GameManager.instance;
                foreach (var c in Chests())
                    if (c.KeyParticles != null && c.KeyParticles.ActiveInHierarchy && gm != null)
                        foreach (var k in gm.KeySpawnPositions)
                            if (k != null && Vector3.Distance(k.Transform.Position, c.Transform.Position) < 1.5f) Consider(k);
                if (best == null) foreach (var c in Chests()) Consider(c.SceneObject);
            }
            else if (stage == 2) Consider(fp.Door);
        }
        if (best == null)
        {
            // Everything is out of reach for now: forget the failures and try again shortly.
            if (_avoidUntil.Count > 0 && now - _modeStart > 2f) { _avoidUntil.Clear(); _modeStart = now; }
            return;
        }
        _target = best;
        _approachTry = 0;
        PlanApproach(now);
    }

    /// <summary>Food, drink or a first-aid kit nearby when the player needs one.</summary>
    private SceneObject? SupplyTarget(float now, Vector3 me)
    {
        var fp = _fp!;
        bool hungry = fp.usePlayerHunger && fp.hungerPoints >= needThreshold;
        bool thirsty = fp.usePlayerThirst && fp.thirstPoints >= needThreshold;
        bool hurt = fp.hitPoints <= healthThreshold;
        if (!hungry && !thirsty && !hurt) return null;
        SceneObject? best = null;
        float bestD = 45f * 45f;
        foreach (var p in Engine.FindObjectsOfType<PickUp>())
        {
            bool wanted = (hungry && p is FoodPickUp) || (thirsty && p is DrinkPickUp) || (hurt && p is HealthPickUp);
            if (!wanted || !Usable(p.SceneObject, now)) continue;
            float d = Vector3.DistanceSquared(p.Transform.Position, me);
            if (d < bestD) { bestD = d; best = p.SceneObject; }
        }
        return best;
    }

    /// <summary>A standing point beside the target from which it can be seen, and a path there.</summary>
    private void PlanApproach(float now)
    {
        var t = _target!;
        var tp = t.Transform.Position;
        var fwd = Flat(t.Transform.Forward);
        var right = new Vector3(fwd.Z, 0, -fwd.X);
        bool low = tp.Y - Engine.Navigation.Ground?.SampleHeight(tp.X, tp.Z) < 0.8f;
        float d = low ? 0.95f : 1.15f;
        _candidates.Clear();
        // Papers hang on the face of their posts; doors are used from outside.
        if (t.Name == "Paper") { _candidates.Add(tp + fwd * d); _candidates.Add(tp + fwd * (d + 0.3f) + right * 0.3f); _candidates.Add(tp + fwd * (d + 0.3f) - right * 0.3f); }
        else if (t.Name == "Door") { _candidates.Add(tp - fwd * 1.3f); _candidates.Add(tp - fwd * 1.6f); }
        else { _candidates.Add(tp - fwd * d); _candidates.Add(tp + fwd * d); _candidates.Add(tp + right * d); _candidates.Add(tp - right * d); }

        var me = _fp!.Transform.Position;
        int start = _approachTry;
        int noNav = 0, blind = 0;
        for (int k = 0; k < _candidates.Count; k++)
        {
            var c = _candidates[(start + k) % _candidates.Count];
            var ground = Engine.Navigation.Ground;
            if (ground != null) c.Y = ground.SampleHeight(c.X, c.Z);
            else c.Y = me.Y;
            if (!Engine.Navigation.SamplePosition(c, out var onNav, 0.8f)) { noNav++; continue; }
            if (!Sees(onNav, t)) { blind++; continue; }
            if (Engine.Navigation.CalculatePath(me, onNav, _path) && _path.Count > 0)
            {
                _pilot.SetGoal(onNav, now);
                _mode = Mode.Walk;
                _modeStart = now;
                return;
            }
        }
        // Nothing reachable from here: leave this target alone for a while.
        Log.Log(string.Concat("autoplay: no way to ", t.Name, " (", noNav.ToString(System.Globalization.CultureInfo.InvariantCulture), " off the walk grid, ",
            blind.ToString(System.Globalization.CultureInfo.InvariantCulture), " without sight)"));
        _avoidUntil[t] = now + 25f;
        _target = null;
        _mode = Mode.Choose;
    }

    /// <summary>The use ray from a standing point would find the target first.</summary>
    private bool Sees(Vector3 feet, SceneObject target)
    {
        var eye = feet + new Vector3(0, PlayerRig.EyeHeight, 0);
        var aim = PlayerPilot.AimPoint(target);
        var dir = aim - eye;
        float len = dir.Length();
        if (len < 1e-3f || len > _fp!.reachDistance - 0.05f) return false;
        if (!Engine.Physics.Raycast(eye, dir / len, out var hit, len + 0.3f, _fp.rayMask)) return false;
        return hit.Collider.SceneObject == target;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    // Walking, aiming and tapping ----------------------------------------------------------------

    private void Walk(float now)
    {
        if (!Usable(_target, now)) { _mode = Mode.Choose; Idle(); return; }
        var state = _pilot.Walk(now);
        if (state == PlayerPilot.WalkState.Arrived) EnterAim(now);
        else if (state == PlayerPilot.WalkState.Unsticking && _pilot.Unsticks > 5)
        {
            _avoidUntil[_target!] = now + 20f;
            _target = null;
            _mode = Mode.Choose;
        }
    }

    private void EnterAim(float now)
    {
        Idle();
        _mode = Mode.Aim;
        _modeStart = now;
        _taps = 0;
    }

    private void Aim(float now)
    {
        _pilot.Stop();
        if (!Usable(_target, now)) { _mode = Mode.Choose; return; }
        float err = _pilot.Aim(PlayerPilot.AimPoint(_target!));
        if (_pilot.UseRayOn(_target!) && err < 6f)
        {
            _mode = Mode.Tap;
            _pilot.BeginTap();
            return;
        }
        if (now - _modeStart > 3f)
        {
            // Cannot get it under the ray from here: try another standing point.
            _approachTry++;
            if (_approachTry > 4) { _avoidUntil[_target!] = now + 20f; _mode = Mode.Choose; return; }
            PlanApproach(now);
        }
    }

    private void Tap(float now)
    {
        if (!_pilot.TapStep()) return;
        if (!Usable(_target, now))
        {
            TargetsDone++;
            _target = null;
            _mode = Mode.Choose;
            return;
        }
        _taps++;
        if (_taps >= 3)
        {
            _approachTry++;
            PlanApproach(now);
            return;
        }
        _mode = Mode.Aim;
        _modeStart = now;
    }
}
