namespace Hoskra.Platform;

/// <summary>One play of a clip, as recorded for tests.</summary>
public readonly record struct PlayRecord(string Clip, string Source, bool OneShot, double GameTime, float Volume, float Pitch);

/// <summary>Makes sources heard; the desktop program provides one, headless there is none.</summary>
public interface IAudioBackend : IDisposable
{
    void Play(AudioSource source, AudioClip clip, bool oneShot, float volumeScale);
    void Stop(AudioSource source);
    void Pause(AudioSource source, bool paused);
    /// <summary>Called once per frame with the listener's placement, to update volumes and pans.</summary>
    void Update(IReadOnlyList<AudioSource> sources, Transform? listener);
}

/// <summary>
/// Keeps every audio source's playing state and records what played, so tests can assert on it.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Engine _engine;
    private readonly List<AudioSource> _sources = new();

    // Sized to its limit up front so recording plays never grows the list during play.
    public List<PlayRecord> History { get; } = new(4096);
    public int HistoryLimit { get; set; } = 4096;
    public IAudioBackend? Backend { get; set; }
    /// <summary>The listener, usually the main camera; null means the main camera.</summary>
    public Transform? Listener { get; set; }
    public float MasterVolume { get; set; } = 1f;
    /// <summary>Silences everything without touching the volumes (the window lost focus).</summary>
    public bool Quiet { get; set; }

    private float _room;
    /// <summary>How much of a room's echo the listener hears, 0 (out in the open) to 1 (inside); the sound device lays it over the mix.</summary>
    public float RoomReverb
    {
        get => _room;
        set => _room = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
    private readonly float[] _categoryVolumes = { 1f, 1f, 1f, 1f };

    /// <summary>The volume of one mixer group, 0 to 1.</summary>
    public float GetCategoryVolume(SoundCategory c) => (uint)c < (uint)SoundCategory.Count ? _categoryVolumes[(int)c] : 1f;
    public void SetCategoryVolume(SoundCategory c, float volume)
    {
        if ((uint)c < (uint)SoundCategory.Count && float.IsFinite(volume)) _categoryVolumes[(int)c] = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>What a source's own volume is multiplied by: the master volume times its group's, or 0 while quiet.</summary>
    public float GainFor(AudioSource s) => Quiet ? 0f : MasterVolume * GetCategoryVolume(s.Category);
    public IReadOnlyList<AudioSource> Sources => _sources;

    internal AudioSystem(Engine engine) => _engine = engine;

    internal void Register(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void OnPlay(AudioSource s, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (History.Count >= HistoryLimit) History.RemoveRange(0, HistoryLimit / 4);
        History.Add(new PlayRecord(clip.Name, s.SceneObject.Name, oneShot, _engine.Time.Time, s.Volume * volumeScale, s.Pitch));
        Backend?.Play(s, clip, oneShot, volumeScale);
        Played?.Invoke(s, clip);
    }

    /// <summary>Every start of a clip (a play or a one-shot), after it is recorded; captions listen here.</summary>
    public event Action<AudioSource, AudioClip>? Played;

    internal void OnStop(AudioSource s) => Backend?.Stop(s);
    internal void OnPause(AudioSource s, bool paused) => Backend?.Pause(s, paused);

    /// <summary>How many times a clip has played (any source).</summary>
    public int PlayCount(string clip)
    {
        int n = 0;
        foreach (var r in History) if (r.Clip == clip) n++;
        return n;
    }

    internal void Update(float unscaledDt)
    {
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s._playing || s._paused || s.Clip == null) continue;
            s._time += unscaledDt * MathF.Max(0f, s.Pitch);
            if (s._time >= s.Clip.Length)
            {
                if (s.Loop && s.Clip.Length > 0) s._time %= s.Clip.Length;
                else { s._playing = false; s._time = 0; }
            }
        }
        if (Backend != null)
        {
            var listener = Listener ?? Camera.FindMain(_engine)?.Transform;
            Backend.Update(_sources, listener);
        }
    }

    public void Dispose() { Backend?.Dispose(); Backend = null; }
}
