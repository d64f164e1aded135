namespace Hoskra.Packages;

/// <summary>The outcome of an image download: a sprite, or an error text safe to log.</summary>
public sealed class WebImageResult
{
    internal WebImageResult(int statusCode, string error, Sprite? sprite)
    {
        StatusCode = statusCode;
        Error = error;
        Sprite = sprite;
    }

    /// <summary>The HTTP status; 0 when no answer came.</summary>
    public int StatusCode { get; }
    /// <summary>Empty on success.</summary>
    public string Error { get; }
    public Sprite? Sprite { get; }
    public bool IsSuccess => Sprite != null;
}
