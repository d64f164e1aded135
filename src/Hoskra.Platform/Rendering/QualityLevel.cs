namespace Hoskra.Platform;

/// <summary>How much of an optional visual effect the renderer draws.</summary>
public enum QualityLevel
{
    Off = 0,
    Low = 1,
    High = 2,
}
