using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The night forest around the player: a breathing wind loop and crickets, both heard the same
/// everywhere, and now and then a call from somewhere out in the dark (an owl, a branch giving
/// way, something moving through the undergrowth) placed at a random bearing and distance from
/// the listener. Timing and placement come from the engine's seeded random, so a seeded run hears
/// the same night. Inside the house (<see cref="Indoors"/>, or while <see cref="IndoorMarker"/> is
/// active) everything fades down behind the walls; at <see cref="Dawn"/> (or once <see cref="DawnMarker"/>
/// is active) the crickets and the calls give way to birdsong.
/// </summary>
public sealed class ForestAmbience : Component
{
    public float WindVolume = 0.35f;
    public float CricketsVolume = 0.45f;
    public float CallVolume = 0.45f;
    public float BirdsVolume = 0.5f;
    /// <summary>Seconds between calls, drawn uniformly (both ends included).</summary>
    public float MinCallInterval = 8f;
    public float MaxCallInterval = 24f;
    /// <summary>Metres from the listener at which a call is placed.</summary>
    public float MinCallDistance = 18f;
    public float MaxCallDistance = 45f;
    /// <summary>Behind walls: level of the outdoors relative to outside.</summary>
    public float IndoorLevel = 0.3f;
    /// <summary>Seconds to fade between outside and inside, and from night to dawn.</summary>
    public float FadeSeconds = 1.5f;
    public bool Indoors;
    /// <summary>Optional: while this object is active the player counts as indoors (the house interior).</summary>
    public SceneObject? IndoorMarker;
    /// <summary>Morning: crickets and night calls fade out, birds fade in, the wind settles.</summary>
    public bool Dawn;
    /// <summary>Optional: once this object is active it is morning (the daylight of the way out).</summary>
    public SceneObject? DawnMarker;
    /// <summary>Optional: the wind that bends the trees; its gusts swell the wind's sound.</summary>
    public ForestWind? Wind;

    private AudioSource? _wind;
    private AudioSource? _crickets;
    private AudioSource? _birds;
    private AudioSource? _call;
    private SceneObject? _callPoint;
    private AudioClip?[] _calls = Array.Empty<AudioClip?>();
    private float _nextCall;
    private float _indoorMix;
    private float _dawnMix;
    private float _breath;

    public AudioSource? WindSource => _wind;
    public AudioSource? CricketsSource => _crickets;
    public AudioSource? BirdsSource => _birds;
    public AudioSource? CallSource => _call;
    /// <summary>Seconds of game time until the next call.</summary>
    public float NextCallIn => _nextCall;
    public bool IsIndoors => Indoors || (IndoorMarker != null && SceneObject.IsAlive(IndoorMarker) && IndoorMarker.ActiveInHierarchy);
    public bool IsDawn => Dawn || (DawnMarker != null && SceneObject.IsAlive(DawnMarker) && DawnMarker.ActiveInHierarchy);

    public override void Awake()
    {
        _wind = SceneObject.AddComponent<AudioSource>(s => { s.Loop = true; s.SpatialBlend = 0f; });
        _crickets = SceneObject.AddComponent<AudioSource>(s => { s.Loop = true; s.SpatialBlend = 0f; });
        _birds = SceneObject.AddComponent<AudioSource>(s => { s.Loop = true; s.SpatialBlend = 0f; });
        _callPoint = Engine.CreateObject("AmbienceCall", Transform);
        _call = _callPoint.AddComponent<AudioSource>(s => { s.SpatialBlend = 1f; s.MinDistance = 12f; s.MaxDistance = 120f; });
        _wind.Clip = SoundBank.Get(Engine, SoundBank.Wind);
        _crickets.Clip = SoundBank.Get(Engine, SoundBank.Crickets);
        _birds.Clip = SoundBank.Get(Engine, SoundBank.DawnBirds);
        _calls = new[] { SoundBank.Get(Engine, SoundBank.Owl), SoundBank.Get(Engine, SoundBank.BranchCrack), SoundBank.Get(Engine, SoundBank.BushRustle) };
        _indoorMix = IsIndoors ? 1f : 0f;
        _dawnMix = IsDawn ? 1f : 0f;
        ScheduleNextCall();
    }

    public override void OnEnable()
    {
        ApplyVolumes();
        if (_wind != null && !_wind.IsPlaying) _wind.Play();
        if (_crickets != null && !_crickets.IsPlaying && _dawnMix < 1f) _crickets.Play();
        if (_birds != null && !_birds.IsPlaying && _dawnMix > 0f) _birds.Play();
    }

    public override void OnDisable()
    {
        _wind?.Stop();
        _crickets?.Stop();
        _birds?.Stop();
    }

    public override void Update()
    {
        // Fades run on real time, so a pause does not leave the walls half open.
        float step = FadeSeconds > 0f ? Time.UnscaledDeltaTime / FadeSeconds : 1f;
        _indoorMix = GameMath.MoveTowards(_indoorMix, IsIndoors ? 1f : 0f, step);
        _dawnMix = GameMath.MoveTowards(_dawnMix, IsDawn ? 1f : 0f, step);
        if (_birds != null && _dawnMix > 0f && !_birds.IsPlaying) _birds.Play();
        if (_crickets != null && _dawnMix >= 1f && _crickets.IsPlaying) _crickets.Stop();
        if (_crickets != null && _dawnMix < 1f && !_crickets.IsPlaying) _crickets.Play();
        // A slow swell on top of the gusts already in the loop, so the loop's length is never heard.
        _breath += Time.UnscaledDeltaTime;
        ApplyVolumes();

        _nextCall -= Time.DeltaTime;
        if (_nextCall <= 0f)
        {
            // The things of the night keep quiet once the sun is up.
            if (_dawnMix <= 0f) PlayCall();
            ScheduleNextCall();
        }
    }

    private void ApplyVolumes()
    {
        float level = 1f + (IndoorLevel - 1f) * _indoorMix;
        float swell = Wind != null && SceneObject.IsAlive(Wind.SceneObject)
            ? 0.55f + 0.6f * Wind.Gustiness
            : 0.85f + 0.15f * MathF.Sin(_breath * 0.23f) * MathF.Sin(_breath * 0.071f + 1f);
        if (_wind != null) _wind.Volume = WindVolume * level * swell * (1f - 0.5f * _dawnMix);
        // Crickets go quieter when the wind rises, as they would be masked by it.
        if (_crickets != null) _crickets.Volume = CricketsVolume * level * (1.15f - 0.3f * swell) * (1f - _dawnMix);
        if (_birds != null) _birds.Volume = BirdsVolume * level * _dawnMix;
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
