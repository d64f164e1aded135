namespace Hoskra.Packages;

/// <summary>The largest image the game takes from the network, and how long its download may take.</summary>
public sealed record ImageLimits
{
    public static readonly ImageLimits Default = new();

    public int MaxWidth { get; init; } = 2048;
    public int MaxHeight { get; init; } = 2048;
    /// <summary>Size cap of the encoded file.</summary>
    public int MaxBytes { get; init; } = 4 << 20;
    public float TimeoutSeconds { get; init; } = 10f;

    internal WebRequestLimits Download => new() { TimeoutSeconds = TimeoutSeconds, MaxBodyBytes = MaxBytes };
}
