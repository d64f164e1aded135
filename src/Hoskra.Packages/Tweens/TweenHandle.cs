using System.Numerics;

namespace Hoskra.Packages;

/// <summary>
/// One started tween, for setting it up (chained calls) and for cancelling it later. A handle of
/// a tween that has ended, or a default handle, ignores every call.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenRunner? _runner;
    private readonly int _generation;

    internal TweenHandle(TweenRunner runner, int index, int generation)
    {
        _runner = runner;
        Index = index;
        _generation = generation;
    }

    internal int Index { get; }

    /// <summary>True while the tween runs or waits out its delay.</summary>
    public bool IsRunning => _runner != null && _runner.IsLive(Index, _generation);

    public TweenHandle SetEase(EaseType ease) { _runner?.SetEase(Index, _generation, ease); return this; }

    /// <summary>Seconds (of the tween's own clock) before it starts; the start value is read when it ends.</summary>
    public TweenHandle SetDelay(float seconds) { _runner?.SetDelay(Index, _generation, seconds); return this; }

    /// <summary>Repeats the tween; <paramref name="cycles"/> below 0 repeats it without end (no completion call).</summary>
    public TweenHandle SetLoop(TweenLoop loop, int cycles = -1) { _runner?.SetLoop(Index, _generation, loop, cycles); return this; }

    /// <summary>Runs in unscaled time, so it plays on while the game is paused.</summary>
    public TweenHandle SetUnscaled(bool unscaled = true) { _runner?.SetUnscaled(Index, _generation, unscaled); return this; }

    /// <summary>The start value of an opacity, a turn (degrees) or a number tween; shown at once.</summary>
    public TweenHandle SetFrom(float from) { _runner?.SetFrom(Index, _generation, new Vector4(from, 0, 0, 0)); return this; }

    /// <summary>The start value of an on-screen move or resize; shown at once.</summary>
    public TweenHandle SetFrom(Vector2 from) { _runner?.SetFrom(Index, _generation, new Vector4(from, 0, 0)); return this; }

    /// <summary>The start value of a move or scale; shown at once.</summary>
    public TweenHandle SetFrom(Vector3 from) { _runner?.SetFrom(Index, _generation, new Vector4(from, 0)); return this; }

    /// <summary>The start colour of a tint; shown at once.</summary>
    public TweenHandle SetFrom(Color from) { _runner?.SetFrom(Index, _generation, from.ToVector4()); return this; }

    /// <summary>Called once when the tween has played all its cycles (not when cancelled).</summary>
    public TweenHandle OnComplete(Action onComplete) { _runner?.SetOnComplete(Index, _generation, onComplete); return this; }

    /// <summary>Stops the tween where it is, without its completion call.</summary>
    public void Cancel() => _runner?.Cancel(Index, _generation);

    /// <summary>Jumps to the tween's end value and runs its completion call.</summary>
    public void Complete() => _runner?.Complete(Index, _generation);
}
