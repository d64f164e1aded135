using System.Numerics;
using Hoskra.Platform;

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

    private enum Mode { Choose, Walk, Aim, Tap, Unstick }

    private Mode _mode = Mode.Choose;
    private Scene? _scene;
    private FPSPlayer? _fp;
    private Transform? _view;
    private SceneObject? _target;
    private Vector3 _approach;
    private readonly List<Vector3> _path = new();
    private int _corner;
    private readonly Dictionary<SceneObject, float> _avoidUntil = new();
    private readonly List<Vector3> _candidates = new();
    private int _approachTry;

    private float _lastProgress;
    private int _lastStage = -1;
    private int _lastScore = -1;
    private float _modeStart;
    private float _stuckCheckTime;
    private Vector3 _stuckCheckPos;
    private int _unsticks;
    private int _unstickDir = 1;
    private int _tapFrame;
    private int _taps;
    private float _lastPanelKey;
    private bool _stopped;
    /// <summary>The house half (windows, the last door), from stage 3 on.</summary>
    private HouseAutoPlay? _house;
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

    public override void Update()
    {
        if (_stopped) return;
        var now = Time.TimeF;
        if (!ReferenceEquals(Engine.ActiveScene, _scene)) Reset(now);
        if (_fp == null || !SceneObject.IsAlive(_fp.SceneObject)) { Idle(); return; }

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
            if (_house == null) { Idle(); _house = new HouseAutoPlay(Engine, Input_); }
            if (_fp.GameCompletePanel != null && _fp.GameCompletePanel.ActiveInHierarchy)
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

        switch (_mode)
        {
            case Mode.Choose: Choose(now, stage); break;
            case Mode.Walk: Walk(now); break;
            case Mode.Aim: Aim(now); break;
            case Mode.Tap: Tap(now); break;
            case Mode.Unstick: Unstick(now); break;
        }
    }

    private void Reset(float now)
    {
        _scene = Engine.ActiveScene;
        _fp = Engine.FindObjectOfType<FPSPlayer>();
        _view = null;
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
        Input_.SetAxis(GamepadAxis.LeftX, 0);
        Input_.SetAxis(GamepadAxis.LeftY, 0);
        Input_.Release(Key.E);
        Input_.Release(Key.Space);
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
        Input_.SetAxis(GamepadAxis.LeftY, 0);
        Input_.SetAxis(GamepadAxis.LeftX, 0);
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
        _unsticks = 0;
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
                _approach = onNav;
                _corner = 0;
                EnterWalk(now);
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
        var aim = AimPoint(target);
        var dir = aim - eye;
        float len = dir.Length();
        if (len < 1e-3f || len > _fp!.reachDistance - 0.05f) return false;
        if (!Engine.Physics.Raycast(eye, dir / len, out var hit, len + 0.3f, _fp.rayMask)) return false;
        return hit.Collider.SceneObject == target;
    }

    private static Vector3 AimPoint(SceneObject target)
    {
        var box = target.GetComponent<BoxCollider>();
        return box != null ? target.Transform.TransformPoint(box.Center) : target.Transform.Position;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(v);
    }

    // Walking ----------------------------------------------------------------------------------

    private void EnterWalk(float now)
    {
        _mode = Mode.Walk;
        _modeStart = now;
        _stuckCheckTime = now;
        _stuckCheckPos = _fp!.Transform.Position;
    }

    private void Walk(float now)
    {
        var fp = _fp!;
        if (!Usable(_target, now)) { _mode = Mode.Choose; Idle(); return; }
        var me = fp.Transform.Position;
        while (_corner < _path.Count - 1 && FlatDistance(me, _path[_corner]) < 0.6f) _corner++;
        var goal = _corner < _path.Count ? _path[_corner] : _approach;
        bool last = _corner >= _path.Count - 1;
        float dist = FlatDistance(me, _approach);
        if (last && FlatDistance(me, goal) < 0.3f || dist < 0.25f)
        {
            EnterAim(now);
            return;
        }
        float err = Steer(goal - me, 0f);
        float a = MathF.Abs(err);
        float speed = a < 35f ? 1f : a < 80f ? 0.35f : 0f;
        // Ease in over the last metre so the player stops on the spot.
        if (last) speed = MathF.Min(speed, 0.25f + dist * 0.8f);
        Input_.SetAxis(GamepadAxis.LeftY, speed);
        Input_.SetAxis(GamepadAxis.LeftX, 0);

        if (now - _stuckCheckTime > 2f)
        {
            if (Vector3.Distance(me, _stuckCheckPos) < 0.5f && speed > 0.2f) { BeginUnstick(now); return; }
            _stuckCheckTime = now;
            _stuckCheckPos = me;
        }
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Turns the view towards a direction with look input; answers the yaw error in degrees.</summary>
    private float Steer(Vector3 towards, float pitchDown)
    {
        var fp = _fp!;
        float desired = MathF.Atan2(towards.X, towards.Z) * GameMath.Rad2Deg;
        float current = fp.Transform.EulerAngles.Y;
        float err = GameMath.DeltaAngle(current, desired);
        _view ??= fp.mainCamTransform;
        float pitchErr = 0;
        if (_view != null)
        {
            float fy = Math.Clamp(_view.Forward.Y, -1f, 1f);
            float currentDown = -MathF.Asin(fy) * GameMath.Rad2Deg;
            pitchErr = pitchDown - currentDown;
        }
        // About 0.2 degrees of turn per pixel at the default sensitivity; half the error each frame.
        Input_.MoveMouse(new Vector2(Math.Clamp(err * 2.5f, -250f, 250f), Math.Clamp(pitchErr * 2.5f, -150f, 150f)));
        return err;
    }

    // Aiming and tapping -----------------------------------------------------------------------

    private void EnterAim(float now)
    {
        Idle();
        _mode = Mode.Aim;
        _modeStart = now;
        _taps = 0;
    }

    private void Aim(float now)
    {
        var fp = _fp!;
        Input_.SetAxis(GamepadAxis.LeftY, 0);
        if (!Usable(_target, now)) { _mode = Mode.Choose; return; }
        var eye = _view?.Position ?? fp.Transform.Position + new Vector3(0, PlayerRig.EyeHeight, 0);
        var aim = AimPoint(_target!);
        var d = aim - eye;
        float horiz = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float down = MathF.Atan2(-d.Y, MathF.Max(horiz, 0.01f)) * GameMath.Rad2Deg;
        float err = Steer(d, down);
        bool onTarget = fp.hit.Collider != null && fp.hit.Collider.SceneObject == _target;
        if (onTarget && MathF.Abs(err) < 6f)
        {
            _mode = Mode.Tap;
            _tapFrame = 0;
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
        var fp = _fp!;
        Input_.SetAxis(GamepadAxis.LeftY, 0);
        _tapFrame++;
        if (_tapFrame <= 4) { Input_.Hold(Key.E); return; }
        Input_.Release(Key.E);
        if (_tapFrame < 10) return;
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

    // Getting unstuck --------------------------------------------------------------------------

    private void BeginUnstick(float now)
    {
        _unsticks++;
        _mode = Mode.Unstick;
        _modeStart = now;
        _unstickDir = -_unstickDir;
        if (_unsticks > 5 && _target != null)
        {
            _avoidUntil[_target] = now + 20f;
            _target = null;
        }
    }

    private void Unstick(float now)
    {
        float t = now - _modeStart;
        if (t < 0.1f) Input_.Hold(Key.Space);
        else Input_.Release(Key.Space);
        if (t < 0.7f)
        {
            Input_.SetAxis(GamepadAxis.LeftY, -1f);
            Input_.SetAxis(GamepadAxis.LeftX, 0.6f * _unstickDir);
            return;
        }
        if (t < 1.3f)
        {
            Input_.SetAxis(GamepadAxis.LeftY, 0.6f);
            Input_.SetAxis(GamepadAxis.LeftX, _unstickDir);
            return;
        }
        Idle();
        if (_target == null) { _mode = Mode.Choose; return; }
        PlanApproach(now);
    }
}
