using System.Numerics;

namespace Hoskra.Tools;

/// <summary>
/// The autoplay's house half (stages 3 to 5): walks the rooms on the navigation grid to the nearest
/// open window, looks at it and taps "use" until it is shut; at stage 4 waits in the hall for the
/// windows that open again and shuts each; at stage 5 goes to the last door and uses it. It drives
/// the player only through the pilot's input (stick, mouse, "use"), like a person at the controls.
/// </summary>
public sealed class HouseAutoPlay
{
    private const float StandOff = 0.95f;
    /// <summary>Seconds between taps on the same thing, so the shutters can swing.</summary>
    private const double RetrySeconds = 0.6;

    private readonly Engine _engine;
    private readonly PlayerPilot _pilot;
    private Window[] _windows = Array.Empty<Window>();
    private SceneObject?[] _hits = Array.Empty<SceneObject?>();
    private SceneObject? _lastDoor;
    private FPSPlayer? _bound;
    private int _target = -2;
    private double _retryAt;

    /// <summary>What it is doing, for the log and the status file.</summary>
    public string State { get; private set; } = "start";
    /// <summary>The last door has been used; nothing is left to do but watch the dawn.</summary>
    public bool Finished { get; private set; }
    private bool _sawStageFive;

    public HouseAutoPlay(Engine engine, ScriptedInput input) : this(engine, new PlayerPilot(engine, input)) { }

    public HouseAutoPlay(Engine engine, PlayerPilot pilot)
    {
        _engine = engine;
        _pilot = pilot;
    }

    /// <summary>One frame of play; call before the frame runs.</summary>
    public void Drive()
    {
        if (!_pilot.Bind()) return;
        if (!ReferenceEquals(_bound, _pilot.Player)) Bind();
        // Rooms are tight: follow the path closely and keep it fresh while the witch pushes.
        _pilot.CornerRadius = 0.3f;
        _pilot.ArriveRadius = 0.35f;
        _pilot.NearEnough = 1.3f;
        _pilot.ReplanSeconds = 0.5f;
        double now = _engine.Time.Time;
        if (_pilot.Tapping) { _pilot.TapStep(); return; }

        int stage = ObjectiveStage.Get(_engine);
        // The last door erases the store (stage reads 0 again): from then on the ending plays by itself.
        if (_sawStageFive && stage != 5) { Finished = true; }
        if (stage == 5) _sawStageFive = true;
        if (Finished) { _pilot.Stop(); State = "ending"; return; }
        int target = stage == 5 ? -1 : NearestOpenWindow();

        Vector3 stand, look;
        SceneObject? use = null;
        if (target >= 0)
        {
            use = _hits[target]!;
            var outward = _windows[target].Transform.Forward;
            look = use.Transform.Position;
            stand = look - outward * StandOff;
        }
        else if (target == -1 && _lastDoor != null)
        {
            // The last door is in the back (+z) wall; stand in the room in front of it.
            use = _lastDoor;
            look = _lastDoor.Transform.Position;
            stand = look - new Vector3(0, 0, 1.1f);
        }
        else
        {
            // Nothing to shut yet: wait in the middle of the hall, looking about.
            stand = HallPoint();
            look = stand + new Vector3(MathF.Sin((float)now * 0.4f), 1.5f, MathF.Cos((float)now * 0.4f));
        }
        if (target != _target || !_pilot.HasGoal)
        {
            _target = target;
            State = target == -1 ? "last door" : target >= 0 ? "window " + target : "waiting";
            _pilot.SetGoal(stand, now);
        }

        if (_pilot.Walk(now) != PlayerPilot.WalkState.Arrived) return;
        float err = _pilot.Aim(look);
        if (use == null || err > 2f || now < _retryAt) return;
        // Tap "use" on what is in view; the use step acts on the frame after the release.
        _pilot.BeginTap();
        _pilot.TapStep();
        _retryAt = now + RetrySeconds;
    }

    private void Bind()
    {
        _bound = _pilot.Player;
        _target = -2;
        var all = _engine.FindObjectsOfType<Window>(includeInactive: true);
        _windows = all.ToArray();
        _hits = new SceneObject?[_windows.Length];
        for (int i = 0; i < _windows.Length; i++) _hits[i] = _windows[i].Transform.Find("Window")?.SceneObject;
        foreach (var o in _engine.AllObjects(includeInactive: true))
            if (o.Name == "Last Door") { _lastDoor = o; break; }
    }

    private int NearestOpenWindow()
    {
        int best = -2;
        float bestD = float.MaxValue;
        var p = _bound!.Transform.Position;
        for (int i = 0; i < _windows.Length; i++)
        {
            var w = _windows[i];
            if (!w.SceneObject.ActiveInHierarchy || _hits[i] == null) continue;
            var a = w.GetComponent<Animator>();
            if (a == null || a.GetBool("Close")) continue;
            float d = Vector3.DistanceSquared(w.Transform.Position, p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    private Vector3 HallPoint()
    {
        var c = _engine.Find("HouseInteriorCube");
        return c != null ? c.Transform.Position + new Vector3(0.7f, 0, -1.2f) : _bound!.Transform.Position;
    }
}
