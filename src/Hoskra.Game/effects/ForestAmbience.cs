using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Game;

/// <summary>
/// The night forest around the player: a breathing wind loop and crickets, both heard the same
/// everywhere, and now and then a call from somewhere out in the dark (an owl, a branch giving
/// way, something moving through the undergrowth) placed at a random bearing and distance from the listener. Timing and placement come from
/// the engine's seeded random, so a seeded run hears the same night. Set <see cref="Indoors"/>
/// inside the house: everything fades down behind the walls.
/// </summary>
public sealed class ForestAmbience : Component
{
    public float WindVolume = 0.35f;
    public float CricketsVolume = 0.45f;
    public float CallVolume = 0.8f;
    /// <summary>Seconds between calls, drawn uniformly (both ends included).</summary>
    public float MinCallInterval = 8f;
    public float MaxCallInterval = 24f;
    /// <summary>Metres from the listener at which a call is placed.</summary>
    public float MinCallDistance = 18f;
    public float MaxCallDistance = 45f;
    /// <summary>Behind walls: level of the outdoors relative to outside.</summary>
    public float IndoorLevel = 0.3f;
    /// <summary>Seconds to fade between outside and inside levels.</summary>
    public float IndoorFadeSeconds = 1.5f;
    public bool Indoors;

    private AudioSource? _wind;
    private AudioSource? _crickets;
    private AudioSource? _call;
    private SceneObject? _callPoint;
    private AudioClip?[] _calls = Array.Empty<AudioClip?>();
    private float _nextCall;
    private float _indoorMix;
    private float _breath;

    public AudioSource? WindSource => _wind;
    public AudioSource? CricketsSource => _crickets;
    public AudioSource? CallSource => _call;
    /// <summary>Seconds of game time until the next call.</summary>
    public float NextCallIn => _nextCall;

    public override void Awake()
    {
        _wind = SceneObject.AddComponent<AudioSource>(s => { s.Loop = true; s.SpatialBlend = 0f; });
        _crickets = SceneObject.AddComponent<AudioSource>(s => { s.Loop = true; s.SpatialBlend = 0f; });
        _callPoint = Engine.CreateObject("AmbienceCall", Transform);
        _call = _callPoint.AddComponent<AudioSource>(s => { s.SpatialBlend = 1f; s.MinDistance = 12f; s.MaxDistance = 120f; });
        _wind.Clip = SoundBank.Get(Engine, SoundBank.Wind);
        _crickets.Clip = SoundBank.Get(Engine, SoundBank.Crickets);
        _calls = new[] { SoundBank.Get(Engine, SoundBank.Owl), SoundBank.Get(Engine, SoundBank.BranchCrack), SoundBank.Get(Engine, SoundBank.BushRustle) };
        _indoorMix = Indoors ? 1f : 0f;
        ScheduleNextCall();
    }

    public override void OnEnable()
    {
        ApplyVolumes();
        if (_wind != null && !_wind.IsPlaying) _wind.Play();
        if (_crickets != null && !_crickets.IsPlaying) _crickets.Play();
    }

    public override void OnDisable()
    {
        _wind?.Stop();
        _crickets?.Stop();
    }

    public override void Update()
    {
        // The outdoors fades smoothly when the player steps through a door; real time, so a pause does not freeze the fade.
        float target = Indoors ? 1f : 0f;
        float step = IndoorFadeSeconds > 0f ? Time.UnscaledDeltaTime / IndoorFadeSeconds : 1f;
        _indoorMix = GameMath.MoveTowards(_indoorMix, target, step);
        // A slow swell on top of the gusts already in the loop, so the loop's length is never heard.
        _breath += Time.UnscaledDeltaTime;
        ApplyVolumes();

        _nextCall -= Time.DeltaTime;
        if (_nextCall <= 0f)
        {
            PlayCall();
            ScheduleNextCall();
        }
    }

    private void ApplyVolumes()
    {
        float level = 1f + (IndoorLevel - 1f) * _indoorMix;
        float swell = 0.85f + 0.15f * MathF.Sin(_breath * 0.23f) * MathF.Sin(_breath * 0.071f + 1f);
        if (_wind != null) _wind.Volume = WindVolume * level * swell;
        // Crickets go quieter when the wind rises, as they would be masked by it.
        if (_crickets != null) _crickets.Volume = CricketsVolume * level * (1.15f - 0.3f * swell);
    }

    private void ScheduleNextCall() => _nextCall = Random.Range(MinCallInterval, MaxCallInterval);

    private void PlayCall()
    {
        if (_call == null || _callPoint == null || _calls.Length == 0) return;
        var clip = _calls[Random.Range(0, _calls.Length)];
        if (clip == null) return;
        float bearing = Random.Range(0f, MathF.Tau);
        float distance = Random.Range(MinCallDistance, MaxCallDistance);
        var cam = Camera.FindMain(Engine);
        Vector3 centre = cam != null ? cam.Transform.Position : Transform.Position;
        _callPoint.Transform.Position = centre + new Vector3(MathF.Sin(bearing) * distance, Random.Range(1f, 8f), MathF.Cos(bearing) * distance);
        _call.Pitch = Random.Range(0.9f, 1.08f);
        float level = 1f + (IndoorLevel - 1f) * _indoorMix;
        _call.PlayOneShot(clip, CallVolume * level);
    }
}
