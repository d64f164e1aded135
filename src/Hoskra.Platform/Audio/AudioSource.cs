namespace Hoskra.Platform;

/// <summary>
/// Plays clips at its object's position. State is kept headless (playing, time) and every play is
/// recorded in <see cref="AudioSystem.History"/>; the desktop backend makes it heard.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;
    public float Volume = 1f;
    public float Pitch = 1f;
    /// <summary>0: heard the same everywhere; 1: fully placed in 3D.</summary>
    public float SpatialBlend;
    public float MinDistance = 1f;
    public float MaxDistance = 40f;
    public bool Mute;
    /// <summary>The mixer group whose volume applies to this source.</summary>
    public SoundCategory Category;

    internal bool _playing;
    internal bool _paused;
    internal float _time;

    public bool IsPlaying => _playing && !_paused;
    /// <summary>Seconds into the current clip.</summary>
    public float PlaybackTime { get => _time; set => _time = Math.Max(0, value); }

    public override void OnEnable()
    {
        Engine.Audio.Register(this);
        if (PlayOnAwake && Clip != null && !_playing) Play();
    }

    public override void OnDisable()
    {
        if (_playing) Stop();
        Engine.Audio.Unregister(this);
    }

    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        _playing = true; _paused = false; _time = 0;
        Engine.Audio.OnPlay(this, Clip, oneShot: false, 1f);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        Engine.Audio.OnPlay(this, clip, oneShot: true, volumeScale);
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false; _paused = false; _time = 0;
        Engine.Audio.OnStop(this);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        Engine.Audio.OnPause(this, true);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        Engine.Audio.OnPause(this, false);
    }
}
