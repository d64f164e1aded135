using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>
/// A short, live room reverb laid over the finished stereo mix: a handful of early reflections off
/// near walls and a tail of about half a second from damped combs into all-passes. How much of it
/// is heard (<see cref="Target"/>, 0 outside to 1 in a room) may be changed from any thread; the
/// sound follows it over a few tens of milliseconds, so a change never clicks. At 0 the mix passes
/// through untouched and the delay lines are cleared, so an old echo never comes back later.
/// Allocates nothing once made.
/// </summary>
public sealed class RoomReverb
{
    /// <summary>Seconds for the heard amount to follow a full swing of <see cref="Target"/>.</summary>
    public const float GlideSeconds = 0.06f;
    /// <summary>Seconds for the tail to fall by 60 dB.</summary>
    public const float DecaySeconds = 0.55f;
    /// <summary>Level of the tail and of the early reflections at a full amount.</summary>
    public const float TailLevel = 0.32f, EarlyLevel = 0.45f;

    private static readonly float[] CombMs = { 23.3f, 26.9f, 30.1f, 33.7f };
    private static readonly float[] AllPassMs = { 5.1f, 1.7f };
    // Early reflections: delay in ms, level, and the side it comes from (-1 left, 1 right).
    private static readonly (float Ms, float Gain, float Side)[] Taps =
    {
        (5.3f, 0.55f, -1f), (8.9f, 0.45f, 1f), (13.7f, 0.38f, -0.5f), (19.1f, 0.3f, 0.7f), (27.4f, 0.22f, 0f),
    };
    private const float StereoSpreadMs = 0.6f;
    private const float Damp = 0.35f;

    private readonly int _rate;
    private readonly float[][] _comb = new float[CombMs.Length * 2][];
    private readonly int[] _combAt = new int[CombMs.Length * 2];
    private readonly float[] _combLow = new float[CombMs.Length * 2];
    private readonly float[] _combFeedback = new float[CombMs.Length * 2];
    private readonly float[][] _allPass = new float[AllPassMs.Length * 2][];
    private readonly int[] _allPassAt = new int[AllPassMs.Length * 2];
    private readonly float[] _early;
    private readonly int[] _tapDelay = new int[Taps.Length];
    private int _earlyAt;
    private readonly float _glideStep;
    private float _target, _amount;
    private bool _clear = true;

    public RoomReverb(int sampleRate)
    {
        _rate = Math.Clamp(sampleRate, 8000, 192000);
        for (int side = 0; side < 2; side++)
            for (int c = 0; c < CombMs.Length; c++)
            {
                float ms = CombMs[c] + side * StereoSpreadMs;
                int n = Math.Max(8, (int)(ms * 0.001f * _rate));
                int k = side * CombMs.Length + c;
                _comb[k] = new float[n];
                // Each comb loses 60 dB over the decay time, whatever its length.
                _combFeedback[k] = MathF.Pow(10f, -3f * n / (_rate * DecaySeconds));
            }
        for (int side = 0; side < 2; side++)
            for (int a = 0; a < AllPassMs.Length; a++)
                _allPass[side * AllPassMs.Length + a] = new float[Math.Max(4, (int)((AllPassMs[a] + side * 0.37f) * 0.001f * _rate))];
        int longest = 0;
        for (int t = 0; t < Taps.Length; t++)
        {
            _tapDelay[t] = (int)(Taps[t].Ms * 0.001f * _rate);
            longest = Math.Max(longest, _tapDelay[t]);
        }
        _early = new float[longest + 1];
        _glideStep = 1f / (GlideSeconds * _rate);
    }

    public int SampleRate => _rate;

    /// <summary>How much of the room is wanted, 0 to 1 (anything else is taken as the nearest of those).</summary>
    public float Target
    {
        get => Volatile.Read(ref _target);
        set => Volatile.Write(ref _target, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    /// <summary>How much of the room the last processed sample had (it glides towards <see cref="Target"/>).</summary>
    public float Amount => Volatile.Read(ref _amount);

    /// <summary>Adds the room to interleaved stereo samples in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> stereo)
    {
        float target = Target;
        float amount = _amount;
        int frames = stereo.Length / 2;
        if (amount <= 0f && target <= 0f)
        {
            if (!_clear) Clear();
            return;
        }
        _clear = false;
        int combs = CombMs.Length, passes = AllPassMs.Length;
        for (int f = 0; f < frames; f++)
        {
            amount = amount < target ? MathF.Min(target, amount + _glideStep) : MathF.Max(target, amount - _glideStep);
            float l = stereo[2 * f], r = stereo[2 * f + 1];
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float mono = (l + r) * 0.5f;

            _early[_earlyAt] = mono;
            float el = 0f, er = 0f;
            for (int t = 0; t < Taps.Length; t++)
            {
                int at = _earlyAt - _tapDelay[t];
                if (at < 0) at += _early.Length;
                float v = _early[at] * Taps[t].Gain;
                el += v * (1f - Taps[t].Side) * 0.5f;
                er += v * (1f + Taps[t].Side) * 0.5f;
            }
            if (++_earlyAt >= _early.Length) _earlyAt = 0;

            // The tail is fed from the early reflections, as a room's is.
            float feed = (mono + (el + er) * 0.5f) * 0.25f;
            float tl = 0f, tr = 0f;
            for (int k = 0; k < 2 * combs; k++)
            {
                var buf = _comb[k];
                int at = _combAt[k];
                float y = buf[at];
                _combLow[k] = y * (1f - Damp) + _combLow[k] * Damp;
                buf[at] = feed + _combLow[k] * _combFeedback[k];
                _combAt[k] = at + 1 >= buf.Length ? 0 : at + 1;
                if (k < combs) tl += y; else tr += y;
            }
            for (int a = 0; a < 2 * passes; a++)
            {
                var buf = _allPass[a];
                int at = _allPassAt[a];
                float b = buf[at];
                float x = a < passes ? tl : tr;
                buf[at] = x + b * 0.5f;
                float y = b - x;
                if (a < passes) tl = y; else tr = y;
                _allPassAt[a] = at + 1 >= buf.Length ? 0 : at + 1;
            }
            stereo[2 * f] = l + amount * (EarlyLevel * el + TailLevel * tl);
            stereo[2 * f + 1] = r + amount * (EarlyLevel * er + TailLevel * tr);
        }
        Volatile.Write(ref _amount, amount);
    }

    private void Clear()
    {
        foreach (var b in _comb) Array.Clear(b);
        foreach (var b in _allPass) Array.Clear(b);
        Array.Clear(_combLow);
        Array.Clear(_early);
        _clear = true;
    }
}
