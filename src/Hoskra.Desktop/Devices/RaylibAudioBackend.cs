using System.Numerics;
using Hoskra.Platform;
using Raylib_cs;
using Transform = Hoskra.Platform.Transform;

namespace Hoskra.Desktop;

/// <summary>
/// Makes the engine's audio sources heard through raylib. Each clip becomes one raylib sound plus a
/// few aliases (they share the samples), so one-shots of the same clip overlap. A looping source
/// plays through an audio stream of its own instead, refilled every frame from the clip with the
/// end running straight into the start: a sound restarted once it is noticed to have ended would
/// leave up to a frame of silence at every loop point. Every voice follows its source's volume,
/// pitch and 3D placement each frame.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Voices per clip; a further one-shot takes over the voice that started first.</summary>
    public const int VoicesPerClip = 6;
    /// <summary>A fully 3D sound straight to one side is this far from the centre (0.5 = hard pan).</summary>
    private const float MaxPan = 0.4f;
    /// <summary>
    /// A loop stream holds two halves of this many seconds; one is refilled while the other plays,
    /// so a frame may take this long (a scene being built) before the loop runs dry. Volume, pan,
    /// pitch, pause and stop act at once whatever is queued, and a change of clip starts afresh.
    /// </summary>
    public const float StreamHalfSeconds = 0.5f;

    private sealed class ClipSounds
    {
        public RaylibAudioBackend Owner = null!;
        public Sound Base;
        public bool Valid;
        public readonly List<Voice> Voices = new(VoicesPerClip);
    }

    private sealed class Voice
    {
        public Sound Sound;
        public bool IsAlias;
        public ClipSounds Clip = null!;
        public AudioSource? Owner;
        public bool OneShot;
        public bool Paused;
        public float VolumeScale;
        public long Started;
        public float LastVolume = -1, LastPan = -1, LastPitch = -1;
    }

    /// <summary>A looping source's voice: a raylib stream fed from the clip.</summary>
    private sealed class LoopVoice
    {
        public AudioStream Stream;
        public int SampleRate;
        public int HalfFrames;
        public readonly LoopStreamFeeder Feeder = new();
        public AudioSource? Owner;
        public bool Paused;
        public float LastVolume = -1, LastPan = -1, LastPitch = -1;
    }

    private readonly AudioSystem _system;
    private readonly DebugLog _log;
    private readonly List<ClipSounds> _clips = new();
    private readonly List<Voice> _busy = new();
    private readonly Dictionary<AudioSource, Voice> _main = new();
    private readonly List<LoopVoice> _loopPool = new();
    private readonly List<LoopVoice> _loopBusy = new();
    private readonly Dictionary<AudioSource, LoopVoice> _loops = new();
    private short[] _feed = Array.Empty<short>();
    private readonly HashSet<AudioClip> _emptyLoops = new();
    private long _playCounter;
    private bool _hasListener;
    private Vector3 _listenerPos, _listenerRight;
    private bool _disposed;
    private bool _streamFailed;

    /// <summary>Sounds created so far (tests and the log read it).</summary>
    public int LoadedClips => _clips.Count;
    public int BusyVoices => _busy.Count + _loopBusy.Count;
    /// <summary>Looping sources playing through their own stream.</summary>
    public int LoopStreams => _loopBusy.Count;

    private RaylibAudioBackend(AudioSystem system, DebugLog log)
    {
        _system = system;
        _log = log;
        // raylib does not say the device's rate; most run at 48 kHz, and at 44.1 the room is a few per cent larger.
        s_room = new RoomReverb(48000);
        Raylib.AttachAudioMixedProcessor(&MixRoom);
    }

    // The room's echo over the whole mix, run on the sound device's own thread.
    private static RoomReverb? s_room;
    private static volatile bool s_roomFailed;
    private bool _roomFaultLogged;

    /// <summary>The reverb laid over the mix while one is made (tests read it).</summary>
    internal static RoomReverb? Room => s_room;

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void MixRoom(void* buffer, uint frames)
    {
        var room = s_room;
        if (room == null || buffer == null || s_roomFailed) return;
        try { room.Process(new Span<float>(buffer, (int)Math.Min(frames, int.MaxValue / 2) * 2)); }
        catch (Exception) { s_roomFailed = true; }
    }

    /// <summary>What the terminal is told when there is no sound device.</summary>
    public const string NoDeviceLine = "hoskra: no sound device found; playing without sound";

    /// <summary>Opens the sound device; null (and a log line) when there is none, and the game plays silent.</summary>
    public static RaylibAudioBackend? TryCreate(AudioSystem system, DebugLog log)
    {
        try
        {
            // Without a sound card the search for one is noisy; it is said once below instead.
            AlsaMessages.Silence();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { Raylib.InitAudioDevice(); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            if (!Raylib.IsAudioDeviceReady())
            {
                log.LogWarning("sound: no audio device could be opened; playing without sound");
                Console.Error.WriteLine(NoDeviceLine);
                return null;
            }
        }
        catch (Exception e)
        {
            log.LogWarning("sound: audio unavailable (" + e.Message + "); playing without sound");
            Console.Error.WriteLine(NoDeviceLine);
            return null;
        }
        log.Log("sound: audio device ready");
        return new RaylibAudioBackend(system, log);
    }

    public void Play(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (_disposed) return;
        if (!oneShot)
        {
            if (_main.Remove(source, out var previous)) Release(previous, stop: true);
            if (_loops.Remove(source, out var previousLoop)) Release(previousLoop);
            if (source.Loop)
            {
                StartLoop(source, clip);
                return;
            }
        }
        var cs = SoundsFor(clip);
        if (cs == null) return;

        var v = AcquireVoice(cs);
        if (v == null) return;
        v.Owner = source;
        v.OneShot = oneShot;
        v.Paused = false;
        v.VolumeScale = volumeScale;
        v.Started = ++_playCounter;
        v.LastVolume = v.LastPan = v.LastPitch = -1;
        Apply(v, source);
        Raylib.PlaySound(v.Sound);
        _busy.Add(v);
        if (!oneShot) _main[source] = v;
    }

    public void Stop(AudioSource source)
    {
        if (_disposed) return;
        if (_main.Remove(source, out var v)) Release(v, stop: true);
        if (_loops.Remove(source, out var lv)) Release(lv);
    }

    public void Pause(AudioSource source, bool paused)
    {
        if (_disposed) return;
        for (int i = 0; i < _busy.Count; i++)
        {
            var v = _busy[i];
            if (v.Owner != source || v.Paused == paused) continue;
            v.Paused = paused;
            if (paused) Raylib.PauseSound(v.Sound); else Raylib.ResumeSound(v.Sound);
        }
        if (_loops.TryGetValue(source, out var lv) && lv.Paused != paused)
        {
            lv.Paused = paused;
            if (paused) Raylib.PauseAudioStream(lv.Stream); else Raylib.ResumeAudioStream(lv.Stream);
        }
    }

    public void Update(IReadOnlyList<AudioSource> sources, Transform? listener)
    {
        if (_disposed) return;
        if (s_room != null) s_room.Target = _system.RoomReverb;
        // No exception may leave the device's thread; it is said here, once, and the room goes dry.
        if (s_roomFailed && !_roomFaultLogged)
        {
            _roomFaultLogged = true;
            _log.LogFault("sound: the room reverb failed; playing on without it");
        }
        _hasListener = listener != null && !listener.SceneObject.IsDestroyed;
        if (_hasListener)
        {
            _listenerPos = listener!.Position;
            _listenerRight = listener.Right;
        }

        for (int i = _busy.Count - 1; i >= 0; i--)
        {
            var v = _busy[i];
            var s = v.Owner;
            if (s == null || s.IsDestroyed || !s.IsActiveAndEnabled)
            {
                // A disabled or destroyed source takes its sounds with it.
                if (s != null && !v.OneShot) _main.Remove(s);
                Release(v, stop: true);
                continue;
            }
            if (v.Paused) continue;
            if (!Raylib.IsSoundPlaying(v.Sound))
            {
                if (!v.OneShot) _main.Remove(s);
                Release(v, stop: false);
                // A source whose loop was switched on after it started goes on as a stream.
                if (!v.OneShot && s.Loop && s._playing && s.Clip != null) StartLoop(s, s.Clip);
                continue;
            }
            Apply(v, s);
        }

        for (int i = _loopBusy.Count - 1; i >= 0; i--)
        {
            var v = _loopBusy[i];
            var s = v.Owner;
            if (s == null || s.IsDestroyed || !s.IsActiveAndEnabled || !s._playing)
            {
                // Gone, disabled, or (with its loop switched off) played to the end.
                if (s != null) _loops.Remove(s);
                Release(v);
                continue;
            }
            if (v.Paused) continue;
            v.Feeder.Loop = s.Loop;
            var clip = s.Clip;
            if (clip != null && clip != v.Feeder.Clip)
            {
                // Walking turning into running: the new clip from the source's own place in it, at
                // once rather than after what is already queued.
                _loops.Remove(s);
                Release(v);
                StartLoop(s, clip, (int)(s.PlaybackTime * clip.SampleRate));
                continue;
            }
            Feed(v);
            Apply(v, s);
        }
    }

    private void StartLoop(AudioSource source, AudioClip clip, int startSample = 0)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            if (_emptyLoops.Add(clip)) _log.LogWarning("sound: clip " + clip.Name + " has no samples");
            return;
        }
        var v = AcquireLoop(clip.SampleRate);
        if (v == null) return;
        v.Owner = source;
        v.Paused = false;
        v.LastVolume = v.LastPan = v.LastPitch = -1;
        v.Feeder.Start(clip, loop: true, startSample);
        Apply(v, source);
        // A new or stopped stream has both halves free: both are filled at once, so it starts without a wait.
        Raylib.PlayAudioStream(v.Stream);
        Feed(v);
        _loopBusy.Add(v);
        _loops[source] = v;
    }

    /// <summary>Refills whichever halves of the stream raylib has finished with (both after a long frame).</summary>
    private void Feed(LoopVoice v)
    {
        var span = new Span<short>(_feed, 0, v.HalfFrames);
        for (int k = 0; k < 2 && Raylib.IsAudioStreamProcessed(v.Stream); k++)
        {
            v.Feeder.Fill(span);
            fixed (short* p = _feed) Raylib.UpdateAudioStream(v.Stream, p, v.HalfFrames);
        }
    }

    private LoopVoice? AcquireLoop(int sampleRate)
    {
        for (int i = 0; i < _loopPool.Count; i++)
        {
            var free = _loopPool[i];
            if (free.Owner == null && free.SampleRate == sampleRate) return free;
        }
        int half = Math.Max(256, (int)(sampleRate * StreamHalfSeconds));
        // raylib takes the half size from this default when the stream is made; the sounds don't use it.
        Raylib.SetAudioStreamBufferSizeDefault(half);
        var stream = Raylib.LoadAudioStream((uint)sampleRate, 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            // Said once: footsteps ask again every time the player sets off.
            if (!_streamFailed)
                _log.LogWarning("sound: could not open a stream at " + sampleRate.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Hz; looping sounds stay silent");
            _streamFailed = true;
            return null;
        }
        if (_feed.Length < half) _feed = new short[half];
        var v = new LoopVoice { Stream = stream, SampleRate = sampleRate, HalfFrames = half };
        _loopPool.Add(v);
        return v;
    }

    private void Release(LoopVoice v)
    {
        // raylib only stops (and frees the halves of) a stream that is not paused; silenced
        // first, so the instant between resuming and stopping is not heard.
        if (v.Paused)
        {
            Raylib.SetAudioStreamVolume(v.Stream, 0f);
            Raylib.ResumeAudioStream(v.Stream);
        }
        Raylib.StopAudioStream(v.Stream);
        v.Owner = null;
        v.Paused = false;
        v.Feeder.Clear();
        _loopBusy.Remove(v);
    }

    private void Apply(LoopVoice v, AudioSource s)
    {
        Levels(s, 1f, out float volume, out float pan, out float pitch);
        if (MathF.Abs(volume - v.LastVolume) > 0.002f) { Raylib.SetAudioStreamVolume(v.Stream, volume); v.LastVolume = volume; }
        if (MathF.Abs(pan - v.LastPan) > 0.002f) { Raylib.SetAudioStreamPan(v.Stream, pan); v.LastPan = pan; }
        if (MathF.Abs(pitch - v.LastPitch) > 0.001f) { Raylib.SetAudioStreamPitch(v.Stream, pitch); v.LastPitch = pitch; }
    }

    /// <summary>Sets volume, pan and pitch from the source and the listener (only what changed).</summary>
    private void Apply(Voice v, AudioSource s)
    {
        Levels(s, v.VolumeScale, out float volume, out float pan, out float pitch);
        if (MathF.Abs(volume - v.LastVolume) > 0.002f) { Raylib.SetSoundVolume(v.Sound, volume); v.LastVolume = volume; }
        if (MathF.Abs(pan - v.LastPan) > 0.002f) { Raylib.SetSoundPan(v.Sound, pan); v.LastPan = pan; }
        if (MathF.Abs(pitch - v.LastPitch) > 0.001f) { Raylib.SetSoundPitch(v.Sound, pitch); v.LastPitch = pitch; }
    }

    private void Levels(AudioSource s, float volumeScale, out float volume, out float pan, out float pitch)
    {
        float gain = 1f;
        pan = 0.5f;
        if (_hasListener && s.SpatialBlend > 0f)
            Placement(s.Transform.Position, s.SpatialBlend, s.MinDistance, s.MaxDistance, _listenerPos, _listenerRight, out gain, out pan);
        Mix(s.Volume, volumeScale, _system.GainFor(s), gain, s.Mute, s.Pitch, out volume, out pitch);
    }

    /// <summary>
    /// A voice's raylib volume (0..1) and pitch (a rate factor raylib can resample to) from the
    /// source's settings, the one-shot's scale, the master volume and the placement's gain.
    /// </summary>
    public static void Mix(float sourceVolume, float volumeScale, float master, float gain, bool mute, float sourcePitch,
        out float volume, out float pitch)
    {
        volume = mute ? 0f : sourceVolume * volumeScale * master * gain;
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        pitch = float.IsFinite(sourcePitch) ? Math.Clamp(sourcePitch, 0.05f, 4f) : 1f;
    }

    /// <summary>
    /// Gain and raylib pan of a sound at <paramref name="position"/>: full volume inside the minimum
    /// distance, falling linearly to silence at the maximum, and panned by how far to the listener's
    /// right it is; both blended with the unplaced sound by <paramref name="blend"/>.
    /// raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
    /// </summary>
    public static void Placement(Vector3 position, float blend, float minDistance, float maxDistance,
        Vector3 listenerPos, Vector3 listenerRight, out float gain, out float pan)
    {
        blend = Math.Clamp(blend, 0f, 1f);
        Vector3 to = position - listenerPos;
        float d = to.Length();
        float min = MathF.Max(0f, minDistance);
        float max = MathF.Max(min + 0.001f, maxDistance);
        float att = d <= min ? 1f : d >= max ? 0f : 1f - (d - min) / (max - min);
        gain = 1f + (att - 1f) * blend;
        float side = d > 1e-4f ? Math.Clamp(Vector3.Dot(to / d, listenerRight), -1f, 1f) : 0f;
        pan = 0.5f - side * MaxPan * blend;
    }

    private ClipSounds? SoundsFor(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSounds existing && existing.Owner == this) return existing.Valid ? existing : null;
        var cs = new ClipSounds { Owner = this };
        clip.BackendHandle = cs;
        _clips.Add(cs);
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            _log.LogWarning("sound: clip " + clip.Name + " has no samples");
            return null;
        }
        // The 16-bit copy lives in native memory only until raylib has converted it to the
        // device's format, so a clip heard for the first time mid-game costs the collector nothing.
        int n = clip.Samples.Length;
        short* data = (short*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)n, sizeof(short));
        try
        {
            ToPcm16(clip.Samples, new Span<short>(data, n));
            var wave = new Wave
            {
                SampleCount = (uint)n, // frames: the clips are mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            cs.Base = Raylib.LoadSoundFromWave(wave);
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(data); }
        cs.Valid = Raylib.IsSoundValid(cs.Base);
        if (!cs.Valid) { _log.LogWarning("sound: could not create the sound of clip " + clip.Name); return null; }
        return cs;
    }

    /// <summary>Float samples (-1..1) as 16-bit PCM, clamped.</summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        ToPcm16(samples, pcm);
        return pcm;
    }

    public static void ToPcm16(ReadOnlySpan<float> samples, Span<short> pcm)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (!float.IsFinite(s)) s = 0;
            pcm[i] = (short)Math.Clamp((int)MathF.Round(s * 32767f), short.MinValue, short.MaxValue);
        }
    }

    private Voice? AcquireVoice(ClipSounds cs)
    {
        for (int i = 0; i < cs.Voices.Count; i++)
            if (cs.Voices[i].Owner == null) return cs.Voices[i];
        if (cs.Voices.Count < VoicesPerClip)
        {
            var v = new Voice { Clip = cs };
            if (cs.Voices.Count == 0) v.Sound = cs.Base;
            else
            {
                v.Sound = Raylib.LoadSoundAlias(cs.Base);
                v.IsAlias = true;
                if (!Raylib.IsSoundValid(v.Sound)) return null;
            }
            cs.Voices.Add(v);
            return v;
        }
        // All voices busy: take the one that started first, preferring one-shots over sources' own voices.
        Voice? oldest = null;
        for (int pass = 0; pass < 2 && oldest == null; pass++)
            for (int i = 0; i < cs.Voices.Count; i++)
            {
                var v = cs.Voices[i];
                if (pass == 0 && !v.OneShot) continue;
                if (oldest == null || v.Started < oldest.Started) oldest = v;
            }
        if (oldest == null) return null;
        if (!oldest.OneShot && oldest.Owner != null) _main.Remove(oldest.Owner);
        Release(oldest, stop: true);
        return oldest;
    }

    private void Release(Voice v, bool stop)
    {
        if (stop) Raylib.StopSound(v.Sound);
        v.Owner = null;
        v.Paused = false;
        _busy.Remove(v);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var cs in _clips)
        {
            foreach (var v in cs.Voices)
            {
                Raylib.StopSound(v.Sound);
                if (v.IsAlias) Raylib.UnloadSoundAlias(v.Sound);
            }
            if (cs.Valid) Raylib.UnloadSound(cs.Base);
        }
        foreach (var v in _loopPool)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
        }
        _clips.Clear();
        _busy.Clear();
        _main.Clear();
        _loopPool.Clear();
        _loopBusy.Clear();
        _loops.Clear();
        Raylib.DetachAudioMixedProcessor(&MixRoom);
        s_room = null;
        Raylib.CloseAudioDevice();
    }
}
