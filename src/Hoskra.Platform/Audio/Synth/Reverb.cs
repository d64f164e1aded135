using System.Runtime.CompilerServices;

namespace Hoskra.Platform;

/// <summary>
/// Small Schroeder/Moorer reverb (eight damped combs into four all-passes). Enough to put a
/// sound in a room or far away in the trees; the tail is added to the clip's end.
/// </summary>
public static class Reverb
{
    private static readonly int[] CombTuning = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllPassTuning = { 556, 441, 341, 225 };

    /// <param name="room">0..1: longer decay.</param>
    /// <param name="damp">0..1: darker tail.</param>
    /// <param name="wet">Level of the reverberant part.</param>
    /// <param name="dry">Level of the direct sound.</param>
    /// <param name="tailSeconds">Extra length appended for the tail.</param>
    /// <param name="predelay">Seconds before the tail begins (distance cue).</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Apply(float[] input, int sampleRate, float room, float damp, float wet, float dry,
        float tailSeconds, float predelay = 0f, float size = 1f)
    {
        int tail = (int)(tailSeconds * sampleRate);
        int pre = (int)(predelay * sampleRate);
        var output = new float[input.Length + tail];
        float scale = sampleRate / 44100f * size;
        float feedback = 0.7f + 0.28f * Math.Clamp(room, 0f, 1f);
        float d = Math.Clamp(damp, 0f, 1f) * 0.9f;

        var combs = new float[CombTuning.Length][];
        var combIdx = new int[CombTuning.Length];
        var combLp = new float[CombTuning.Length];
        for (int c = 0; c < combs.Length; c++) combs[c] = new float[Math.Max(8, (int)(CombTuning[c] * scale))];
        var aps = new float[AllPassTuning.Length][];
        var apIdx = new int[AllPassTuning.Length];
        for (int a = 0; a < aps.Length; a++) aps[a] = new float[Math.Max(4, (int)(AllPassTuning[a] * scale))];

        const float inputGain = 0.015f;
        for (int i = 0; i < output.Length; i++)
        {
            int src = i - pre;
            float x = src >= 0 && src < input.Length ? input[src] * inputGain : 0f;
            float acc = 0f;
            for (int c = 0; c < combs.Length; c++)
            {
                var buf = combs[c];
                int k = combIdx[c];
                float y = buf[k];
                combLp[c] = y * (1f - d) + combLp[c] * d;
                buf[k] = x + combLp[c] * feedback;
                if (++k >= buf.Length) k = 0;
                combIdx[c] = k;
                acc += y;
            }
            for (int a = 0; a < aps.Length; a++)
            {
                var buf = aps[a];
                int k = apIdx[a];
                float b = buf[k];
                buf[k] = acc + b * 0.5f;
                acc = b - acc;
                if (++k >= buf.Length) k = 0;
                apIdx[a] = k;
            }
            float direct = i < input.Length ? input[i] : 0f;
            output[i] = direct * dry + acc * wet;
        }
        return output;
    }
}
