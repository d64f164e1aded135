using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>Feedback delay with a darkening filter in the loop: distant slap-back from hills and tree lines.</summary>
public static class Echo
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Apply(float[] input, int sampleRate, float delaySeconds, float feedback, float mix,
        float lowpassHz, float tailSeconds)
    {
        int delay = Math.Max(1, (int)(delaySeconds * sampleRate));
        var output = new float[input.Length + (int)(tailSeconds * sampleRate)];
        var line = new float[delay];
        var lp = OnePole.LowPass(lowpassHz, sampleRate);
        int idx = 0;
        for (int i = 0; i < output.Length; i++)
        {
            float x = i < input.Length ? input[i] : 0f;
            // Filtered on the way out too, so even the first echo comes back dulled, as from far trees.
            float delayed = lp.Process(line[idx]);
            line[idx] = x + delayed * feedback;
            if (++idx >= delay) idx = 0;
            output[i] = x + delayed * mix;
        }
        return output;
    }
}
