using System.Numerics;

namespace Hoskra.Tools;

/// <summary>
/// The hands of the built-in player, shared by its forest and house halves: it turns the view
/// with mouse movement, walks navigation paths with the left stick, taps "use", and backs out of
/// places the body cannot pass. It reads the scene and the navigation grid but never changes
/// them: it plays the game a player gets, through the same input.
/// </summary>
public sealed class PlayerPilot
{
    /// <summary>Degrees the view turns per pixel of mouse movement at the default sensitivity.</summary>
    public const float DegreesPerPixel = 0.2f;
    /// <summary>Frames "use" is held for a tap, and frames until the tap's result can be read.</summary>
    public const int TapHoldFrames = 4, TapFrames = 10;

    public enum WalkState { Walking, Arrived, Unsticking, NoGoal }

    private readonly Engine _engine;
    private readonly ScriptedInput _input;
    private readonly List<Vector3> _path = new(64);
    private int _corner;
    private Vector3 _goal;
    private bool _hasGoal;
    private double _plannedAt;
    private float _bestDistance;
    private double _closerAt;
    private double _stuckCheckAt;
    private Vector3 _stuckCheckFrom;
    private double _unstickFrom = -1;
    private int _unstickDir = 1;
    private int _tapFrame = -1;

    /// <summary>How close a path corner must come before the next one is steered for.</summary>
    public float CornerRadius = 0.6f;
    /// <summary>How close to the goal counts as there.</summary>
    public float ArriveRadius = 0.3f;
    /// <summary>Within this distance, no longer getting closer for two seconds counts as there (furniture in the way); 0 turns it off.</summary>
    public float NearEnough;
    /// <summary>The path is worked out again this often (the player is pushed about); 0: only when the goal changes.</summary>
    public float ReplanSeconds;

    public PlayerPilot(Engine engine, ScriptedInput input)
    {
        _engine = engine;
        _input = input;
    }

    public FPSPlayer? Player { get; private set; }
    /// <summary>Times it had to back out since the goal was last set.</summary>
    public int Unsticks { get; private set; }

    /// <summary>Finds the player again after a load or a death; false while there is none.</summary>
    public bool Bind()
    {
        if (Player != null && SceneObject.IsAlive(Player.SceneObject)) return true;
        Player = _engine.FindObjectOfType<FPSPlayer>();
        _hasGoal = false;
        _tapFrame = -1;
        _unstickFrom = -1;
        return Player != null;
    }

    private Vector3 Feet => Player!.Transform.Position;

    /// <summary>Lets go of every key and stick it uses.</summary>
    public void Idle()
    {
        _input.SetAxis(GamepadAxis.LeftX, 0);
        _input.SetAxis(GamepadAxis.LeftY, 0);
        _input.Release(Key.E);
        _input.Release(Key.Space);
    }

    /// <summary>Stands still where it is.</summary>
    public void Stop()
    {
        _input.SetAxis(GamepadAxis.LeftX, 0);
        _input.SetAxis(GamepadAxis.LeftY, 0);
        _input.Release(Key.Space);
    }

    /// <summary>The walk waits (a fight): standing still meanwhile counts neither as stuck nor as giving up on the goal.</summary>
    public void Pause(double now)
    {
        _stuckCheckAt = now;
        _stuckCheckFrom = Feet;
        _closerAt = now;
    }

    // Looking ----------------------------------------------------------------------------------

    /// <summary>Turns the view towards a direction; answers the yaw error in degrees before the turn.</summary>
    public float TurnTowards(Vector3 towards)
    {
        if (towards.X * towards.X + towards.Z * towards.Z < 1e-8f) return 0f;
        float desired = MathF.Atan2(towards.X, towards.Z) * GameMath.Rad2Deg;
        float err = GameMath.DeltaAngle(Player!.Transform.EulerAngles.Y, desired);
        // Half the error each frame.
        _input.MoveMouse(new Vector2(Math.Clamp(err * 0.5f / DegreesPerPixel, -250f, 250f), 0));
        return err;
    }

    /// <summary>Tilts the view to look down by the given degrees (negative: up); answers the error before the tilt.</summary>
    public float PitchTo(float down)
    {
        var view = Player!.mainCamTransform;
        if (view == null) return 0f;
        float current = -MathF.Asin(Math.Clamp(view.Forward.Y, -1f, 1f)) * GameMath.Rad2Deg;
        float err = down - current;
        _input.MoveMouse(new Vector2(0, Math.Clamp(err * 0.5f / DegreesPerPixel, -150f, 150f)));
        return err;
    }

    /// <summary>Turns the eye onto a point; answers the larger of the yaw and pitch errors.</summary>
    public float Aim(Vector3 point)
    {
        var eye = Player!.mainCamTransform?.Position ?? Feet + new Vector3(0, PlayerRig.EyeHeight, 0);
        var d = point - eye;
        float horiz = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float yaw = TurnTowards(d);
        float pitch = PitchTo(MathF.Atan2(-d.Y, MathF.Max(horiz, 0.01f)) * GameMath.Rad2Deg);
        return MathF.Max(MathF.Abs(yaw), MathF.Abs(pitch));
    }

    /// <summary>The use ray of the last frame rests on this object.</summary>
    public bool UseRayOn(SceneObject target) => Player!.hit.Collider is { } c && c.SceneObject == target;

    /// <summary>The point to look at on a usable thing: the middle of its box, else its origin.</summary>
    public static Vector3 AimPoint(SceneObject target)
    {
        var box = target.GetComponent<BoxCollider>();
        return box != null ? target.Transform.TransformPoint(box.Center) : target.Transform.Position;
    }

    // Tapping ----------------------------------------------------------------------------------

    /// <summary>Starts a tap of "use": pressed for a few frames while the target is under the ray, then let go.</summary>
    public void BeginTap() => _tapFrame = 0;

    public bool Tapping => _tapFrame >= 0;

    /// <summary>One frame of the tap; true once it is over and its result can be seen.</summary>
    public bool TapStep()
    {
        if (_tapFrame < 0) return true;
        Stop();
        _tapFrame++;
        if (_tapFrame <= TapHoldFrames) { _input.Hold(Key.E); return false; }
        _input.Release(Key.E);
        if (_tapFrame < TapFrames) return false;
        _tapFrame = -1;
        return true;
    }

    // Walking ----------------------------------------------------------------------------------

    /// <summary>Sets where to walk and plans the way there; false when the grid has no way (it then heads straight for it).</summary>
    public bool SetGoal(Vector3 goal, double now)
    {
        _goal = goal;
        _hasGoal = true;
        Unsticks = 0;
        _bestDistance = float.MaxValue;
        _closerAt = now;
        _stuckCheckAt = now;
        _stuckCheckFrom = Feet;
        _unstickFrom = -1;
        return Plan(now);
    }

    public Vector3 Goal => _goal;
    public bool HasGoal => _hasGoal;

    private bool Plan(double now)
    {
        _plannedAt = now;
        _corner = 0;
        bool found = _engine.Navigation.CalculatePath(Feet, _goal, _path) && _path.Count > 0;
        if (!found) { _path.Clear(); _path.Add(_goal); }
        return found;
    }

    /// <summary>One frame of walking to the goal: steers for the next path corner, slows on turns and for the last metre, and backs out when stuck.</summary>
    public WalkState Walk(double now)
    {
        if (!_hasGoal) return WalkState.NoGoal;
        if (_unstickFrom >= 0)
        {
            if (UnstickStep(now)) return WalkState.Unsticking;
            Plan(now);
        }
        else if (ReplanSeconds > 0 && now - _plannedAt > ReplanSeconds) Plan(now);

        var me = Feet;
        while (_corner < _path.Count - 1 && FlatDistance(me, _path[_corner]) < CornerRadius) _corner++;
        var next = _path[_corner];
        bool last = _corner >= _path.Count - 1;
        float dist = FlatDistance(me, _goal);
        if (dist < _bestDistance - 0.05f) { _bestDistance = dist; _closerAt = now; }
        if ((last && FlatDistance(me, next) < ArriveRadius) || dist < ArriveRadius
            || (NearEnough > 0 && dist < NearEnough && now - _closerAt > 2.0))
        {
            Stop();
            return WalkState.Arrived;
        }

        float err = MathF.Abs(TurnTowards(next - me));
        PitchTo(0f);
        float speed = err < 35f ? 1f : err < 80f ? 0.35f : 0f;
        if (last) speed = MathF.Min(speed, 0.25f + dist * 0.8f);
        _input.SetAxis(GamepadAxis.LeftY, speed);
        _input.SetAxis(GamepadAxis.LeftX, 0);

        if (speed < 0.2f) { _stuckCheckAt = now; _stuckCheckFrom = me; }
        else if (now - _stuckCheckAt > 1.0)
        {
            if (FlatDistance(me, _stuckCheckFrom) < 0.3f)
            {
                BeginUnstick(now);
                return WalkState.Unsticking;
            }
            _stuckCheckAt = now;
            _stuckCheckFrom = me;
        }
        return WalkState.Walking;
    }

    private void BeginUnstick(double now)
    {
        Unsticks++;
        _unstickFrom = now;
        _unstickDir = -_unstickDir;
    }

    /// <summary>A hop, a step back to one side, then forward to that side; true while it lasts.</summary>
    private bool UnstickStep(double now)
    {
        double t = now - _unstickFrom;
        if (t < 0.1) _input.Hold(Key.Space);
        else _input.Release(Key.Space);
        if (t < 0.7)
        {
            _input.SetAxis(GamepadAxis.LeftY, -1f);
            _input.SetAxis(GamepadAxis.LeftX, 0.6f * _unstickDir);
            return true;
        }
        if (t < 1.3)
        {
            _input.SetAxis(GamepadAxis.LeftY, 0.6f);
            _input.SetAxis(GamepadAxis.LeftX, _unstickDir);
            return true;
        }
        Stop();
        _unstickFrom = -1;
        _stuckCheckAt = now;
        _stuckCheckFrom = Feet;
        return false;
    }

    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
