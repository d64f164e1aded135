namespace Hoskra.Platform;

/// <summary>
/// Screen captures asked for by the game, taken by the host after the frame is drawn. A capture
/// never replaces a file that exists; headless there is no screen and nothing is captured.
/// </summary>
public sealed class ScreenCaptures
{
    private readonly Queue<string> _requests = new();

    /// <summary>The folder captures go to (set by the host); null when there is none.</summary>
    public string? Folder { get; set; }
    /// <summary>Whether a screen exists to capture (a window run).</summary>
    public bool Available { get; set; }
    public int PendingCount => _requests.Count;

    /// <summary>Asks for the next drawn frame to be saved as a PNG at the full path.</summary>
    public void Request(string fullPath) => _requests.Enqueue(fullPath);

    /// <summary>For the host: the next capture to take.</summary>
    public bool TryTake(out string fullPath) => _requests.TryDequeue(out fullPath!);
}
