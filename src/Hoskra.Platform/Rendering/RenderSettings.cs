namespace Hoskra.Platform;

/// <summary>A sky: a gradient from horizon to zenith, optional stars and a moon.</summary>
public sealed class SkyMaterial
{
    public string Name { get; set; } = "sky";
    public Color Zenith { get; set; } = new(0.01f, 0.015f, 0.04f);
    public Color Horizon { get; set; } = new(0.05f, 0.07f, 0.12f);
    public float StarDensity { get; set; } = 1f;
    public bool Moon { get; set; } = true;
    /// <summary>Direction towards the moon (or the sun at dawn).</summary>
    public System.Numerics.Vector3 LightDirection { get; set; } = System.Numerics.Vector3.Normalize(new(-0.4f, 0.5f, 0.6f));
    public Color SunColor { get; set; } = new(0.8f, 0.85f, 1f);
}

/// <summary>Scene-wide look: sky, fog and ambient light.</summary>
public sealed class RenderSettings
{
    public SkyMaterial Sky { get; set; } = new();
    public Color AmbientColor { get; set; } = new(0.08f, 0.09f, 0.14f);
    public Color FogColor { get; set; } = new(0.03f, 0.04f, 0.07f);
    /// <summary>Distance where fog starts and where it hides everything.</summary>
    public float FogStart { get; set; } = 8f;
    public float FogEnd { get; set; } = 55f;
    public bool Fog { get; set; } = true;

    /// <summary>Detail textures of the surfaces, or null for plain colours.</summary>
    public SurfaceAtlas? Surfaces { get; set; }
    /// <summary>Surface detail: off draws plain colours, low one texture read, high blends a second scale on the ground.</summary>
    public QualityLevel TextureDetail { get; set; } = QualityLevel.High;
    public QualityLevel Mist { get; set; } = QualityLevel.High;
    /// <summary>Torch shadows: off, low (a small map, one soft tap) or high (a larger map, a wider soft edge).</summary>
    public QualityLevel Shadows { get; set; } = QualityLevel.Low;
    /// <summary>The player's picture brightness: 1 as made, below darker, above lighter (0.5 to 1.5).</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>The wind the swaying meshes bend in: strength (0 calm, 1 a stiff breeze), the way it blows on the ground, and its clock.</summary>
    public float WindStrength { get; set; }
    public System.Numerics.Vector2 WindDirection { get; set; } = System.Numerics.Vector2.UnitX;
    /// <summary>Seconds the wind has blown; the sway's phase (the game advances it, so a pause stills the trees).</summary>
    public float WindTime { get; set; }

    /// <summary>The enabled renderers, particle systems and canvases the desktop program draws.</summary>
    public RenderRegistry Registry { get; } = new();

    private readonly List<string> _captures = new();

    /// <summary>Asks for the next drawn frame (scene and on-screen controls) to be saved as a PNG file.</summary>
    public void RequestScreenCapture(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return;
        _captures.Add(path);
    }

    /// <summary>Screen captures asked for and not yet taken; the desktop program takes and clears them.</summary>
    public List<string> PendingCaptures => _captures;
}
