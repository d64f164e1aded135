using Hoskra.Platform;

namespace Hoskra.Desktop;

/// <summary>
/// Hands out a clip's samples buffer by buffer for a streamed voice, going straight from the last
/// sample back to the first while looping, so the loop point costs no silence at all. When the
/// loop is switched off it plays to the clip's end and fills the rest with silence.
/// Knows nothing of raylib, so the wrap-around can be checked headless.
/// </summary>
public sealed class LoopStreamFeeder
{
    private float[] _samples = Array.Empty<float>();
    private int _position;

    public AudioClip? Clip { get; private set; }
    /// <summary>Wrap at the clip's end; off: stop there.</summary>
    public bool Loop { get; set; } = true;
    /// <summary>Next sample to be handed out.</summary>
    public int Position => _position;
    /// <summary>No more of the clip to come (only when not looping).</summary>
    public bool Ended => _position >= _samples.Length && (!Loop || _samples.Length == 0);

    /// <summary>Starts at <paramref name="startSample"/> (wrapped into the clip), so a source can change clip and keep its place.</summary>
    public void Start(AudioClip clip, bool loop, int startSample = 0)
    {
        Clip = clip;
        _samples = clip.Samples;
        _position = _samples.Length == 0 ? 0 : (int)((uint)Math.Max(0, startSample) % (uint)_samples.Length);
        Loop = loop;
    }

    public void Clear()
    {
        Clip = null;
        _samples = Array.Empty<float>();
        _position = 0;
    }

    /// <summary>Fills <paramref name="pcm"/> wholly; returns how many of its samples came from the clip.</summary>
    public int Fill(Span<short> pcm)
    {
        int written = 0;
        int n = _samples.Length;
        while (written < pcm.Length && n > 0)
        {
            if (_position >= n)
            {
                if (!Loop) break;
                _position = 0;
            }
            int take = Math.Min(n - _position, pcm.Length - written);
            RaylibAudioBackend.ToPcm16(new ReadOnlySpan<float>(_samples, _position, take), pcm.Slice(written, take));
            _position += take;
            written += take;
            if (_position >= n && Loop) _position = 0;
        }
        if (written < pcm.Length) pcm.Slice(written).Clear();
        return written;
    }
}
