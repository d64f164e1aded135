namespace Hoskra.Platform;

/// <summary>First four formant frequencies of a vowel (adult male averages, Hz).</summary>
public readonly record struct Vowel(float F1, float F2, float F3, float F4)
{
    public static readonly Vowel A = new(730, 1090, 2440, 3400);   // "father"
    public static readonly Vowel E = new(530, 1840, 2480, 3500);   // "bed"
    public static readonly Vowel I = new(270, 2290, 3010, 3700);   // "see"
    public static readonly Vowel O = new(570, 840, 2410, 3300);    // "law"
    public static readonly Vowel U = new(300, 870, 2240, 3300);    // "boot"
    public static readonly Vowel Uh = new(640, 1190, 2390, 3400);  // "but"
    public static readonly Vowel Ae = new(660, 1720, 2410, 3400);  // "cat"
    public static readonly Vowel Er = new(490, 1350, 1690, 3300);  // "bird"

    public static Vowel Lerp(Vowel a, Vowel b, float k) => new(
        a.F1 + (b.F1 - a.F1) * k, a.F2 + (b.F2 - a.F2) * k, a.F3 + (b.F3 - a.F3) * k, a.F4 + (b.F4 - a.F4) * k);
}
