/*
 * Turns a SynthRandom's successive bipolar draws into noise samples, one draw per call.
 */
using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>White noise in [-1, 1).</summary>
public sealed class WhiteNoise
{
    /// <summary>
    /// Shared with the caller, not copied: each sample also advances the caller's sequence.
    /// </summary>
    private readonly SynthRandom _rng;
    public WhiteNoise(SynthRandom rng) => _rng = rng;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Next() => _rng.Bipolar();
}
