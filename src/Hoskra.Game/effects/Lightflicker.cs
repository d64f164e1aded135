namespace Hoskra.Game;

/// <summary>A light whose intensity wanders between two values on smooth noise over game time.</summary>
public sealed class Lightflicker : Component
{
    private static readonly PerlinNoise Noise = new(0);

    public float minFlickerIntensity = 0.5f;
    public float maxFlickerIntensity = 2.5f;

    private float _seed;
    private Light? _light;

    public override void Start()
    {
        _seed = Random.Range(0f, 6f);
        _light = GetComponent<Light>();
    }

    public override void Update()
    {
        if (_light == null) return;
        float n = Noise.Sample(_seed, Time.TimeF);
        _light.Intensity = minFlickerIntensity + (maxFlickerIntensity - minFlickerIntensity) * n;
    }
}
