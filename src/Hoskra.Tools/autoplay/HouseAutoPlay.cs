using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Tools;

/// <summary>
/// The autoplay's house half (stages 3 to 5): walks the rooms on the navigation grid to the nearest
/// open window, looks at it and taps "use" until it is shut; at stage 4 waits in the hall for the
/// windows that open again and shuts each; at stage 5 goes to the last door and uses it. It drives
/// the player only through the scripted input (keys and mouse), like a person at the keyboard.
/// </summary>
public sealed class HouseAutoPlay
{
    /// <summary>Degrees the view turns per pixel of mouse movement at sensitivity 1.</summary>
    private const float DegreesPerPixel = 0.2f;
    private const float ArriveDistance = 0.35f;
    private const float StandOff = 0.95f;

    private readonly Engine _engine;
    private readonly ScriptedInput _input;
    private readonly List<Vector3> _path = new(32);
    private Window[] _windows = Array.Empty<Window>();
    private SceneObject?[] _hits = Array.Empty<SceneObject?>();
    private SceneObject? _lastDoor;
    private Transform? _player;
    private PlayerTurner? _turner;
    private int _target = -2;
    private Vector3 _pathGoal;
    private double _nextPlan, _tapReleaseAt = -1, _retryAt;
    private bool _moving;
    private float _bestDistance = float.MaxValue;
    private double _progressAt;
    private double _unstickUntil, _stallCheckAt;
    private Vector3 _stallFrom;
    private int _unstickCount, _blocks;
    private Vector3 _lastDir;
    private const int MaxBlocks = 16;
    private int _pathIndex;

    /// <summary>What it is doing, for the log and the status file.</summary>
    public string State { get; private set; } = "start";
    /// <summary>The last door has been used; nothing is left to do but watch the dawn.</summary>
    public bool Finished { get; private set; }
    private bool _sawStageFive;

    public HouseAutoPlay(Engine engine, ScriptedInput input)
    {
        _engine = engine;
        _input = input;
    }

    /// <summary>One frame of play; call before the frame runs.</summary>
    public void Drive()
    {
        if (_player == null || !SceneObject.IsAlive(_player.SceneObject)) Bind();
        if (_player == null) return;
        double now = _engine.Time.Time;

        // Finish a tap: release "use" on the next frame, so the press lasts one frame.
        if (_tapReleaseAt >= 0)
        {
            if (now >= _tapReleaseAt) { _input.Release(Key.E); _tapReleaseAt = -1; }
            return;
        }

        int stage = ObjectiveStage.Get(_engine);
        // The last door erases the store (stage reads 0 again): from then on the ending plays by itself.
        if (_sawStageFive && stage != 5) { Finished = true; }
        if (stage == 5) _sawStageFive = true;
        if (Finished) { StopWalking(); State = "ending"; return; }
        int target = stage == 5 ? -1 : NearestOpenWindow();
        if (target != _target) { _target = target; _nextPlan = 0; _bestDistance = float.MaxValue; _progressAt = now; State = target == -1 ? "last door" : target >= 0 ? "window " + target : "waiting"; }

        Vector3 stand, look;
        if (target >= 0)
        {
            var hit = _hits[target]!;
            var outward = _windows[target].Transform.Forward;
            look = hit.Transform.Position;
            stand = look - outward * StandOff;
        }
        else if (target == -1 && _lastDoor != null)
        {
            // The last door is in the back (+z) wall; stand in the room in front of it.
            look = _lastDoor.Transform.Position;
            stand = look - new Vector3(0, 0, 1.1f);
        }
        else
        {
            // Nothing to shut yet: wait in the middle of the hall, looking about.
            stand = HallPoint();
            look = stand + new Vector3(MathF.Sin((float)now * 0.4f), 1.5f, MathF.Cos((float)now * 0.4f));
        }

        var feet = _player.Position;
        float dist = FlatDistance(stand, feet);
        // Furniture may keep the player off the exact spot: close enough and no longer getting closer will do.
        if (dist < _bestDistance - 0.05f) { _bestDistance = dist; _progressAt = now; }
        bool stuck = dist < 1.3f && now - _progressAt > 2.0;
        if (dist > ArriveDistance && !stuck)
        {
            WalkTowards(stand, now);
            return;
        }
        StopWalking();
        bool aimed = Aim(look);
        if (target == -2 || !aimed || now < _retryAt) return;
        // Tap "use" on what is in view; the use step acts on the frame after the release.
        _input.Hold(Key.E);
        _tapReleaseAt = now + 0.01;
        _retryAt = now + 0.6;
    }

    private void Bind()
    {
        var fps = _engine.FindObjectOfType<FPSPlayer>();
        _player = fps?.Transform;
        _turner = _engine.FindObjectOfType<PlayerTurner>();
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
        var p = _player!.Position;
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
        return c != null ? c.Transform.Position + new Vector3(0.7f, 0, -1.2f) : _player!.Position;
    }

    private void WalkTowards(Vector3 goal, double now)
    {
        var at = _player!.Position;
        if (_unstickUntil > now) return;
        if (_unstickUntil > 0)
        {
            _input.Release(Key.S); _input.Release(Key.A); _input.Release(Key.D);
            _unstickUntil = 0;
            _nextPlan = 0;
        }
        // Walking but not getting anywhere (a loose box the grid does not know): back off sideways and retry.
        if (_moving && now - _stallCheckAt > 0.8)
        {
            bool stalled = FlatDistance(at, _stallFrom) < 0.1f;
            _stallCheckAt = now;
            _stallFrom = at;
            if (stalled)
            {
                // The grid let a path through a gap narrower than the body (or past a loose object):
                // mark the spot just ahead as closed, so the next plan goes round it.
                if (_blocks < MaxBlocks && _lastDir.LengthSquared() > 1e-6f)
                {
                    var ahead = at + Vector3.Normalize(_lastDir) * 0.45f;
                    _engine.Navigation.AddBlockedArea(new Bounds(ahead - new Vector3(0.3f, 2f, 0.3f), ahead + new Vector3(0.3f, 2f, 0.3f)));
                    _blocks++;
                }
                _input.Release(Key.W); _moving = false;
                _input.Hold(Key.S);
                _input.Hold((_unstickCount++ & 1) == 0 ? Key.A : Key.D);
                _unstickUntil = now + 0.4;
                return;
            }
        }
        if (now >= _nextPlan || Vector3.DistanceSquared(goal, _pathGoal) > 0.01f)
        {
            _nextPlan = now + 0.5;
            _pathGoal = goal;
            if (!_engine.Navigation.CalculatePath(_player!.Position, goal, _path)) { _path.Clear(); _path.Add(goal); }
            _pathIndex = _path.Count > 1 ? 1 : 0;
        }
        var feet = _player!.Position;
        while (_pathIndex < _path.Count - 1 && FlatDistance(_path[_pathIndex], feet) < 0.3f) _pathIndex++;
        var next = _path.Count > 0 ? _path[_pathIndex] : goal;
        _lastDir = new Vector3(next.X - feet.X, 0, next.Z - feet.Z);
        float err = TurnTowards(next - feet);
        SetPitch(0f);
        bool go = MathF.Abs(err) < 35f;
        if (go && !_moving) { _input.Hold(Key.W); _moving = true; _stallCheckAt = now; _stallFrom = feet; }
        else if (!go && _moving) { _input.Release(Key.W); _moving = false; }
    }

    private void StopWalking()
    {
        if (_moving) { _input.Release(Key.W); _moving = false; }
    }

    /// <summary>Turns the view onto a point; true once it is within a couple of degrees.</summary>
    private bool Aim(Vector3 point)
    {
        var cam = Camera.FindMain(_engine);
        if (cam == null) return false;
        var eye = cam.Transform.Position;
        var d = point - eye;
        float yawErr = TurnTowards(d);
        float horizontal = new Vector2(d.X, d.Z).Length();
        float wantPitch = -MathF.Atan2(d.Y, horizontal) * GameMath.Rad2Deg;
        float pitchErr = SetPitch(wantPitch);
        return MathF.Abs(yawErr) < 2f && MathF.Abs(pitchErr) < 2f;
    }

    /// <summary>Moves the mouse to turn towards a direction; returns the yaw error before the move.</summary>
    private float TurnTowards(Vector3 dir)
    {
        if (new Vector2(dir.X, dir.Z).LengthSquared() < 1e-6f) return 0f;
        float want = MathF.Atan2(dir.X, dir.Z) * GameMath.Rad2Deg;
        float have = _player!.EulerAngles.Y;
        float err = GameMath.DeltaAngle(have, want);
        float step = Math.Clamp(err * 0.5f, -12f, 12f);
        _input.MoveMouse(new Vector2(step / DegreesPerPixel, 0));
        return err;
    }

    private float SetPitch(float want)
    {
        if (_turner == null) return 0f;
        float err = want - _turner.pitch;
        float step = Math.Clamp(err * 0.5f, -8f, 8f);
        _input.MoveMouse(new Vector2(0, step / DegreesPerPixel));
        return err;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
