namespace Hoskra.Platform;

/// <summary>What a voice does over its length; every curve runs in seconds from the start. The rendered voice peaks at 1.</summary>
public sealed class VoiceSettings
{
    public float Duration = 0.5f;
    /// <summary>Fundamental in Hz.</summary>
    public Curve Pitch = Curve.Constant(120f);
    /// <summary>Level 0..1.</summary>
    public Curve Loudness = new(0f, 0f, 0.03f, 1f, 0.4f, 1f, 0.5f, 0f);
    /// <summary>Vowels to move between; <see cref="VowelPath"/> picks a fractional index into them.</summary>
    public Vowel[] Vowels = { Vowel.Uh };
    public Curve VowelPath = Curve.Constant(0f);
    /// <summary>Scales every formant: above 1 a smaller throat (the witch), below 1 a bigger one.</summary>
    public float FormantShift = 1f;
    /// <summary>Random change of each glottal period, as a fraction (0.01 natural, 0.05 strained).</summary>
    public float Jitter = 0.01f;
    /// <summary>Optional jitter over time (replaces <see cref="Jitter"/>): a voice breaking into creak as it runs out.</summary>
    public Curve? JitterCurve;
    /// <summary>Random change of each cycle's level.</summary>
    public float Shimmer = 0.05f;
    /// <summary>Aspiration noise mixed with the voicing.</summary>
    public float Breath = 0.08f;
    /// <summary>Optional extra breath over time (adds to <see cref="Breath"/>).</summary>
    public Curve? BreathCurve;
    /// <summary>Slow random wander of pitch and formants (fraction): a held voice is never steady.</summary>
    public float Drift = 0.025f;
    public float VibratoDepth;   // fraction of pitch
    public float VibratoRate = 5f;
    /// <summary>0..1: every other cycle is weakened, the period-doubled growl of a strained or monstrous throat.</summary>
    public float Subharmonic;
    /// <summary>Fast random level modulation: rasp.</summary>
    public float Rasp;
    public float RaspRate = 70f;
    /// <summary>0..1: how abruptly the glottis closes; brighter, harsher voice.</summary>
    public float Brightness = 0.5f;
    /// <summary>Optional brightness over time (replaces <see cref="Brightness"/>): effort that rises and fades.</summary>
    public Curve? BrightnessCurve;
    /// <summary>Formant bandwidth multiplier; wider sounds more muffled and breathy.</summary>
    public float Bandwidth = 1f;
    /// <summary>No voicing at all: a whisper shaped by the same formants.</summary>
    public bool Whisper;
}
