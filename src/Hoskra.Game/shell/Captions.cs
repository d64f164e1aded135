namespace Hoskra.Game;

/// <summary>
/// Subtitles for the voices (the witch, the zombies) and closed captions for the other sounds that
/// matter to play, each with where it comes from: "[witch breathing, behind you, left, 8 m]". Up
/// to three lines, each shown for a few seconds of real time; size and a background box are the
/// player's choice. A caption's text is made when its sound starts, never per frame.
/// </summary>
public sealed class Captions : Component
{
    public const int Lines = 3;
    public const float ShowSeconds = 3.5f;
    public static readonly float[] FontSizes = { 18f, 22f, 28f };

    /// <summary>Clip name, what it is, and whether it is a voice (subtitles) or another sound (captions).</summary>
    public static readonly (string Clip, string Text, bool Voice)[] Table =
    {
        (SoundBank.WitchBreath, "witch breathing", true),
        (SoundBank.WitchWhisper, "witch whispering", true),
        (SoundBank.WitchShriek, "witch shrieking", true),
        (SoundBank.WitchStep, "dragging steps", false),
        (SoundBank.ZombieGroan1, "zombie groaning", true),
        (SoundBank.ZombieGroan2, "zombie groaning", true),
        (SoundBank.ZombieGroan3, "zombie groaning", true),
        (SoundBank.ZombieAttack, "zombie lunging", true),
        (SoundBank.WindowOpen, "window thrown open", false),
        (SoundBank.WolfHowl, "wolf howling", false),
        (SoundBank.DoorCreak, "door creaking", false),
        (SoundBank.BeeBuzz, "bees buzzing", false),
        (SoundBank.BranchCrack, "branch cracking", false),
    };

    public UIText?[] Texts = new UIText?[Lines];
    public UIImage?[] Boxes = new UIImage?[Lines];
    private readonly float[] _until = new float[Lines];
    private Action<AudioSource, AudioClip>? _onPlayed;
    private GameSettings _settings = null!;
    private int _appliedVersion = -1;

    public override void OnEnable()
    {
        _settings = GameSettings.Of(Engine);
        _onPlayed ??= OnPlayed;
        Engine.Audio.Played += _onPlayed;
    }

    public override void OnDisable()
    {
        if (_onPlayed != null) Engine.Audio.Played -= _onPlayed;
    }

    /// <summary>The caption for a clip heard at a source, or null when it gets none with the current settings.</summary>
    public static string? Caption(GameSettings s, string clip, Transform? listener, AudioSource source)
    {
        bool subs = s.On(GameSettings.Subtitles), caps = s.On(GameSettings.Captions);
        if (!subs && !caps) return null;
        foreach (var (c, text, voice) in Table)
        {
            if (c != clip) continue;
            if (!(caps || (voice && subs))) return null;
            // A sound heard the same everywhere has no place to name.
            if (listener == null || source.SpatialBlend <= 0f) return "[" + text + "]";
            var at = source.Transform.Position;
            return "[" + text + ", " + Bearing.Words(listener, at) + ", " + Bearing.Metres(listener.Position, at) + " m]";
        }
        return null;
    }

    private void OnPlayed(AudioSource source, AudioClip clip)
    {
        var listener = Engine.Audio.Listener ?? Camera.FindMain(Engine)?.Transform;
        string? line = Caption(_settings, clip.Name, listener, source);
        if (line == null) return;
        // Newest at the bottom: move the others up one.
        for (int i = 0; i < Lines - 1; i++)
        {
            if (Texts[i] != null && Texts[i + 1] != null) Texts[i]!.Text = Texts[i + 1]!.Text;
            _until[i] = _until[i + 1];
        }
        if (Texts[Lines - 1] != null) Texts[Lines - 1]!.Text = line;
        _until[Lines - 1] = (float)Time.UnscaledTime + ShowSeconds;
        Show();
    }

    public override void Update()
    {
        if (_settings.Version != _appliedVersion) Style();
        float now = (float)Time.UnscaledTime;
        for (int i = 0; i < Lines; i++)
            if (_until[i] > 0f && now >= _until[i]) { _until[i] = 0f; if (Texts[i] != null) Texts[i]!.Text = ""; Show(); }
    }

    private void Show()
    {
        bool box = _settings.On(GameSettings.CaptionBox);
        for (int i = 0; i < Lines; i++)
            if (Boxes[i] != null) Boxes[i]!.Enabled = box && Texts[i] != null && Texts[i]!.Text.Length > 0;
    }

    private void Style()
    {
        _appliedVersion = _settings.Version;
        float size = FontSizes[Math.Clamp(_settings.Choice(GameSettings.CaptionSize), 0, FontSizes.Length - 1)];
        foreach (var t in Texts) if (t != null) t.FontSize = size;
        Show();
    }

    /// <summary>The lines on screen now, oldest first (empty ones left out).</summary>
    public IEnumerable<string> Showing()
    {
        foreach (var t in Texts) if (t != null && t.Text.Length > 0) yield return t.Text;
    }
}
