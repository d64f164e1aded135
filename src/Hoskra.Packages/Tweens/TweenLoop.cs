namespace Hoskra.Packages;

/// <summary>What a tween does when it reaches its end.</summary>
public enum TweenLoop
{
    /// <summary>Plays once.</summary>
    None,
    /// <summary>Jumps back to the start and plays again.</summary>
    Restart,
    /// <summary>Plays back to the start, then forward again: one cycle is there and back.</summary>
    PingPong,
}
