namespace Hoskra.Platform;

/// <summary>How the program was started (command line); the game reads the switches it honours.</summary>
public sealed class LaunchOptions
{
    public bool Headless { get; set; }
    public int Seed { get; set; } = 1;
    /// <summary>Quit after this many seconds of game time (0: run until closed).</summary>
    public float Seconds { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>The player takes no damage (checks and autoplay runs).</summary>
    public bool Invulnerable { get; set; }
    public bool Bench { get; set; }
    public string? StoreDirectory { get; set; }
    public string? StatusPath { get; set; }
    public string? ScreenshotPath { get; set; }
    public float ScreenshotAt { get; set; }
    /// <summary>The scene to start in (null: the game's first scene).</summary>
    public string? Scene { get; set; }
    /// <summary>A named view for a screenshot (--view): camera and characters placed, progress kept in memory only.</summary>
    public string? View { get; set; }
    /// <summary>Where the run's seed, flags, input and time steps are written (--record).</summary>
    public string? RecordPath { get; set; }
    /// <summary>A recording to play back instead of live input (--replay).</summary>
    public string? ReplayPath { get; set; }
    /// <summary>The remote table's web service address for this run (--remote-config); null: the stored setting.</summary>
    public string? RemoteConfigUrl { get; set; }
    /// <summary>Preferences given with --set NAME=VALUE, checked, in the order given; kept as if changed on the settings screen.</summary>
    public List<KeyValuePair<string, string>> PreferenceChanges { get; } = new();
}
