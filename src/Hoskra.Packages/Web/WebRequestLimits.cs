namespace Hoskra.Packages;

/// <summary>How long a web request may take and how large its body may be.</summary>
public sealed record WebRequestLimits
{
    public static readonly WebRequestLimits Default = new();

    /// <summary>Real seconds from the start of the request to the end of its body.</summary>
    public float TimeoutSeconds { get; init; } = 10f;
    /// <summary>A longer body fails the request.</summary>
    public int MaxBodyBytes { get; init; } = 1 << 20;

    internal float Timeout => float.IsFinite(TimeoutSeconds) && TimeoutSeconds > 0 ? TimeoutSeconds : Default.TimeoutSeconds;
    internal int MaxBody => MaxBodyBytes > 0 ? MaxBodyBytes : Default.MaxBodyBytes;
}
