namespace Hoskra.Platform;

/// <summary>A named clip of a legacy animation player: a procedural pose sampled by time.</summary>
public sealed class AnimationClipState
{
    public string Name { get; }
    public float Length { get; set; }
    public float Speed { get; set; } = 1f;
    public bool Loop { get; set; }
    public float Time { get; set; }
    public float Weight { get; internal set; }
    internal bool Playing;
    /// <summary>Sets the transforms for (root, seconds into the clip, weight 0-1).</summary>
    public Action<Transform, float, float>? Sample { get; set; }
    public AnimationClipState(string name, float length) { Name = name; Length = length; }
}

/// <summary>
/// Legacy clip player: play, cross-fade, is-playing, per-clip speed and length. The weapons use
/// "is any clip playing" as their busy lock.
/// </summary>
public sealed class LegacyAnimation : Component
{
    private readonly Dictionary<string, AnimationClipState> _clips = new(StringComparer.Ordinal);
    private readonly List<AnimationClipState> _list = new();
    private float _fadeSpeed;

    /// <summary>The clips played and faded to, oldest first: the last <see cref="PlayLogLimit"/> of them.</summary>
    public List<string> PlayLog { get; } = new(PlayLogLimit);
    public const int PlayLogLimit = 64;

    private void Logged(string name)
    {
        if (PlayLog.Count >= PlayLogLimit) PlayLog.RemoveAt(0);
        PlayLog.Add(name);
    }

    public AnimationClipState AddClip(string name, float length, Action<Transform, float, float>? sample = null, bool loop = false)
    {
        var c = new AnimationClipState(name, length) { Sample = sample, Loop = loop };
        _clips[name] = c;
        _list.Add(c);
        return c;
    }

    public AnimationClipState? this[string name] => _clips.TryGetValue(name, out var c) ? c : null;
    public bool HasClip(string name) => _clips.ContainsKey(name);

    private string? _defaultClip;
    /// <summary>The clip <see cref="Play()"/> plays: set explicitly, else the first clip added.</summary>
    public string? DefaultClip
    {
        get => _defaultClip ?? (_list.Count > 0 ? _list[0].Name : null);
        set => _defaultClip = value;
    }

    /// <summary>Length of a clip at normal speed; 0 for a clip this player does not have.</summary>
    public float LengthOf(string? name) => name != null && _clips.TryGetValue(name, out var c) ? c.Length : 0f;

    /// <summary>Plays the default clip.</summary>
    public bool Play() => DefaultClip is { } d && Play(d);

    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var c)) return false;
        foreach (var o in _list) { o.Playing = false; o.Weight = 0; }
        c.Playing = true; c.Time = 0; c.Weight = 1;
        Logged(name);
        return true;
    }

    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!_clips.TryGetValue(name, out var c)) return;
        foreach (var o in _list) if (o != c) o.Playing = false;
        c.Playing = true; c.Time = 0;
        _fadeSpeed = fadeLength > 0 ? 1f / fadeLength : 1000f;
        Logged(name);
    }

    public bool IsPlaying(string name) => _clips.TryGetValue(name, out var c) && c.Playing;
    public bool IsPlaying() { foreach (var c in _list) if (c.Playing) return true; return false; }
    public void Stop() { foreach (var c in _list) { c.Playing = false; c.Time = 0; } }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        foreach (var c in _list)
        {
            if (c.Playing)
            {
                c.Time += dt * c.Speed;
                c.Weight = MathF.Min(1f, c.Weight + dt * (_fadeSpeed > 0 ? _fadeSpeed : 1000f));
                if (!c.Loop && c.Time >= c.Length) { c.Time = c.Length; c.Sample?.Invoke(Transform, c.Time, c.Weight); c.Playing = false; continue; }
                if (c.Loop && c.Length > 0) c.Time %= c.Length;
                c.Sample?.Invoke(Transform, c.Time, c.Weight);
            }
            else if (c.Weight > 0) c.Weight = MathF.Max(0f, c.Weight - dt * (_fadeSpeed > 0 ? _fadeSpeed : 1000f));
        }
    }
}
