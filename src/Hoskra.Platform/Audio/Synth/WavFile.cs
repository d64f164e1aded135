namespace Hoskra.Platform;

/// <summary>
/// Mono clips as 16-bit PCM WAV: to listen to synthesised sounds outside the game, or to hand a
/// clip to a player that streams from memory (seamless looping without restarting a sound).
/// </summary>
public static class WavFile
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        using var ms = new MemoryStream(44 + samples.Length * 2);
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            int dataBytes = samples.Length * 2;
            w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
            w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(dataBytes);
            foreach (var s in samples)
            {
                float v = float.IsFinite(s) ? s : 0f;
                w.Write((short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f));
            }
        }
        return ms.ToArray();
    }

    public static byte[] Encode(AudioClip clip) => Encode(clip.Samples, clip.SampleRate);

    public static void Write(string path, float[] samples, int sampleRate) => File.WriteAllBytes(path, Encode(samples, sampleRate));

    public static void Write(string path, AudioClip clip) => Write(path, clip.Samples, clip.SampleRate);
}
