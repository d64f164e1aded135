namespace Hoskra.Platform;

/// <summary>A state of an animation state machine: a procedural pose sampled by state time.</summary>
public sealed class AnimatorState
{
    public string Name { get; }
    /// <summary>Seconds of one cycle; used for normalised time and non-looping ends.</summary>
    public float Length { get; set; } = 1f;
    public bool Loop { get; set; } = true;
    /// <summary>Sets the transforms for (animator, seconds into the state, blend weight 0-1).</summary>
    public Action<Animator, float, float>? Pose { get; set; }
    public AnimatorState(string name) => Name = name;
}

/// <summary>A transition: from a state (null = any state) to another when its condition holds.</summary>
public sealed class AnimatorTransition
{
    public string? From;
    public string To = "";
    public Func<Animator, bool> Condition = _ => false;
    /// <summary>Trigger consumed when this transition is taken.</summary>
    public string? Trigger;
    public float BlendSeconds = 0.2f;
    /// <summary>Only after the source state finished one cycle (non-looping states).</summary>
    public bool AfterEnd;
}

/// <summary>
/// Animation state machine with named bool, trigger and float parameters. Each frame it takes the
/// first transition whose condition holds, advances the state time and poses the transforms.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floatVelocity = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = new();

    public string CurrentState { get; private set; } = "";
    public float StateTime { get; private set; }
    public string? PreviousState { get; private set; }
    private float _blend = 1f, _blendSpeed = 5f, _previousTime;
    public float Speed = 1f;
    /// <summary>Every trigger and bool ever set, in order; tests read it.</summary>
    public List<string> ParameterLog { get; } = new();
    public bool LogParameters;

    public AnimatorState AddState(string name, Action<Animator, float, float>? pose = null, float length = 1f, bool loop = true)
    {
        var s = new AnimatorState(name) { Pose = pose, Length = length, Loop = loop };
        _states[name] = s;
        if (CurrentState == "") CurrentState = name;
        return s;
    }

    public AnimatorTransition AddTransition(string? from, string to, Func<Animator, bool> condition, string? trigger = null, float blend = 0.2f)
    {
        var t = new AnimatorTransition { From = from, To = to, Condition = condition, Trigger = trigger, BlendSeconds = blend };
        _transitions.Add(t);
        return t;
    }

    /// <summary>Shorthand: go to <paramref name="to"/> when the trigger fires.</summary>
    public void AddTriggerTransition(string? from, string to, string trigger, float blend = 0.2f)
        => AddTransition(from, to, a => a._triggers.Contains(trigger), trigger, blend);

    public void SetBool(string name, bool value)
    {
        if (LogParameters && (!_bools.TryGetValue(name, out var old) || old != value)) ParameterLog.Add(name + "=" + value);
        _bools[name] = value;
    }
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name)
    {
        if (LogParameters) ParameterLog.Add(name);
        _triggers.Add(name);
    }
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    public void SetFloat(string name, float value) => _floats[name] = value;
    /// <summary>Eases the float towards value with the given damping time.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        _floats.TryGetValue(name, out var cur);
        _floatVelocity.TryGetValue(name, out var vel);
        _floats[name] = GameMath.SmoothDamp(cur, value, ref vel, dampTime, deltaTime);
        _floatVelocity[name] = vel;
    }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void Play(string state)
    {
        if (!_states.ContainsKey(state)) return;
        PreviousState = CurrentState; _previousTime = StateTime;
        CurrentState = state; StateTime = 0; _blend = 1f;
    }

    public bool IsInState(string state) => CurrentState == state;

    public override void Update()
    {
        float dt = Time.DeltaTime * Speed;
        foreach (var t in _transitions)
        {
            if (t.From != null && t.From != CurrentState) continue;
            if (t.To == CurrentState && t.From == null) { if (t.Trigger != null && t.Condition(this)) _triggers.Remove(t.Trigger); continue; }
            if (t.AfterEnd && _states.TryGetValue(CurrentState, out var cs) && StateTime < cs.Length) continue;
            if (!t.Condition(this)) continue;
            if (t.Trigger != null) _triggers.Remove(t.Trigger);
            PreviousState = CurrentState; _previousTime = StateTime;
            CurrentState = t.To; StateTime = 0;
            _blend = t.BlendSeconds > 0 ? 0f : 1f;
            _blendSpeed = t.BlendSeconds > 0 ? 1f / t.BlendSeconds : 1f;
            break;
        }
        StateTime += dt;
        _previousTime += dt;
        if (_blend < 1f) _blend = MathF.Min(1f, _blend + dt * _blendSpeed);
        if (_blend < 1f && PreviousState != null && _states.TryGetValue(PreviousState, out var prev)) prev.Pose?.Invoke(this, Sample(prev, _previousTime), 1f - _blend);
        if (_states.TryGetValue(CurrentState, out var state)) state.Pose?.Invoke(this, Sample(state, StateTime), _blend);
    }

    private static float Sample(AnimatorState s, float t) => s.Loop || t < s.Length ? t : s.Length;
}
