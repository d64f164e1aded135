namespace Hoskra.Platform;

/// <summary>Stateless envelope shapes, all taking the time in seconds since the note began.</summary>
public static class Envelope
{
    /// <summary>Linear attack, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static float AttackDecay(float t, float attack, float tau)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>Attack, decay to sustain, hold until <paramref name="release"/> starts at length − release.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float release, float length)
    {
        if (t < 0f || t >= length) return 0f;
        float v;
        if (t < attack) v = t / attack;
        else if (t < attack + decay) v = 1f - (1f - sustain) * ((t - attack) / decay);
        else v = sustain;
        float relStart = length - release;
        if (t > relStart) v *= (length - t) / release;
        return v;
    }

    /// <summary>Smooth bell (raised cosine) from 0 to <paramref name="length"/>.</summary>
    public static float Bell(float t, float length)
    {
        if (t <= 0f || t >= length) return 0f;
        return 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / length);
    }

    /// <summary>Smoothstep from 0 at <paramref name="a"/> to 1 at <paramref name="b"/>.</summary>
    public static float Smooth(float t, float a, float b)
    {
        if (t <= a) return 0f;
        if (t >= b) return 1f;
        float k = (t - a) / (b - a);
        return k * k * (3f - 2f * k);
    }
}
