namespace Hoskra.Game;

/// <summary>
/// The player's preferences: one table of every setting (name, page, range, default), read from
/// the preferences store before the first frame and written back the moment one changes. The
/// settings screen, --set and the status all go through this table. The values live in an array,
/// so reading one per frame costs nothing.
/// </summary>
public sealed class GameSettings
{
    public const string Controls = "Controls", Display = "Display", Audio = "Audio", Comfort = "Comfort", Accessibility = "Accessibility", Difficulty = "Difficulty";
    public static readonly string[] Pages = { Controls, Display, Audio, Comfort, Accessibility, Difficulty };

    public static readonly string[] WindowModes = { "windowed", "borderless", "fullscreen" };
    public static readonly string[] Resolutions = { "1280x720", "1600x900", "1920x1080", "2560x1440", "3840x2160" };
    public static readonly string[] FrameCaps = { "30", "60", "120", "144", "240", "unlimited" };
    public static readonly string[] Levels = { "low", "normal", "high" };

    public static readonly Setting SensX = Setting.Range("sensx", Controls, "Mouse sensitivity X", 0.1f, 5f, 0.05f, 1f);
    public static readonly Setting SensY = Setting.Range("sensy", Controls, "Mouse sensitivity Y", 0.1f, 5f, 0.05f, 1f);
    public static readonly Setting InvertY = Setting.Toggle("inverty", Controls, "Invert Y", false);
    public static readonly Setting RawMouse = Setting.Toggle("rawmouse", Controls, "Raw mouse input", true);
    public static readonly Setting PadSens = Setting.Range("padsens", Controls, "Gamepad look sensitivity", 0.1f, 5f, 0.05f, 1f);
    public static readonly Setting DeadZone = Setting.Range("deadzone", Controls, "Gamepad dead zone", 0f, 0.5f, 0.01f, 0.15f);

    public static readonly Setting WindowMode = Setting.Choice("window", Display, "Window mode", 0, WindowModes);
    public static readonly Setting Resolution = Setting.Choice("resolution", Display, "Resolution", 0, Resolutions);
    public static readonly Setting VSync = Setting.Toggle("vsync", Display, "Vertical sync", true);
    public static readonly Setting FrameCap = Setting.Choice("fpscap", Display, "Frame cap", 1, FrameCaps);
    /// <summary>The horizontal angle at 16:9, in degrees.</summary>
    public static readonly Setting Fov = Setting.Range("fov", Display, "Field of view", 60f, 110f, 1f, 90f);
    public static readonly Setting Brightness = Setting.Range("brightness", Display, "Brightness", 0.5f, 1.5f, 0.05f, 1f);
    public static readonly Setting FpsCounter = Setting.Toggle("fpscounter", Display, "Frame counter", false);

    public static readonly Setting Master = Setting.Range("master", Audio, "Master volume", 0f, 1f, 0.05f, 1f);
    public static readonly Setting Music = Setting.Range("music", Audio, "Music volume", 0f, 1f, 0.05f, 1f);
    public static readonly Setting Effects = Setting.Range("effects", Audio, "Effects volume", 0f, 1f, 0.05f, 1f);
    public static readonly Setting Voices = Setting.Range("voices", Audio, "Voices volume", 0f, 1f, 0.05f, 1f);
    public static readonly Setting Interface = Setting.Range("interface", Audio, "Interface volume", 0f, 1f, 0.05f, 1f);
    public static readonly Setting FocusMute = Setting.Toggle("focusmute", Audio, "Mute when the window loses focus", true);

    public static readonly Setting HeadBob = Setting.Toggle("headbob", Comfort, "Head bob", true);
    public static readonly Setting WeaponSway = Setting.Toggle("sway", Comfort, "Weapon sway", true);
    public static readonly Setting CameraShake = Setting.Toggle("shake", Comfort, "Camera shake", true);
    public static readonly Setting ReducedFlashes = Setting.Toggle("flashes", Comfort, "Reduce screen flashes", false);
    public static readonly Setting StartleSafe = Setting.Toggle("startlesafe", Comfort, "Startle-safe sounds", false);

    public static readonly Setting Subtitles = Setting.Toggle("subtitles", Accessibility, "Subtitles", false);
    public static readonly Setting Captions = Setting.Toggle("captions", Accessibility, "Closed captions", false);
    public static readonly Setting CaptionSize = Setting.Choice("captionsize", Accessibility, "Caption size", 1, "small", "medium", "large");
    public static readonly Setting CaptionBox = Setting.Toggle("captionbox", Accessibility, "Caption background", true);
    public static readonly Setting Outline = Setting.Toggle("outline", Accessibility, "Outline usable things", false);

    public static readonly Setting WitchReturn = Setting.Choice("witchreturn", Difficulty, "Witch returns", 1, "slow", "normal", "fast");
    public static readonly Setting WitchDamage = Setting.Choice("witchdamage", Difficulty, "Witch damage", 1, Levels);
    public static readonly Setting ZombieCount = Setting.Choice("zombies", Difficulty, "Zombie numbers", 1, Levels);
    public static readonly Setting ZombieDamage = Setting.Choice("zombiedamage", Difficulty, "Zombie damage", 1, Levels);
    public static readonly Setting HungerRate = Setting.Choice("hunger", Difficulty, "Hunger rate", 1, Levels);
    public static readonly Setting ThirstRate = Setting.Choice("thirst", Difficulty, "Thirst rate", 1, Levels);

    /// <summary>Every setting, in page order (the picture-quality ones are listed where they are made).</summary>
    public static readonly Setting[] All = Join(new[]
    {
        SensX, SensY, InvertY, RawMouse, PadSens, DeadZone,
        WindowMode, Resolution, VSync, FrameCap, Fov, Brightness, FpsCounter,
    }, QualityPreferences.All, new[]
    {
        Master, Music, Effects, Voices, Interface, FocusMute,
        HeadBob, WeaponSway, CameraShake, ReducedFlashes, StartleSafe,
        Subtitles, Captions, CaptionSize, CaptionBox, Outline,
        WitchReturn, WitchDamage, ZombieCount, ZombieDamage, HungerRate, ThirstRate,
    });

    private static Setting[] Join(params Setting[][] parts)
    {
        var all = new List<Setting>();
        foreach (var p in parts) all.AddRange(p);
        return all.ToArray();
    }

    static GameSettings()
    {
        for (int i = 0; i < All.Length; i++) All[i].Index = i;
    }

    public static Setting? Find(string name)
    {
        foreach (var s in All) if (s.Name == name) return s;
        return null;
    }

    private readonly SettingsStore _store;
    private readonly float[] _values = new float[All.Length];

    /// <summary>Bumped on every change; hosts compare it to see whether to apply the window settings.</summary>
    public int Version { get; private set; }
    /// <summary>Called after a setting changed, with the setting.</summary>
    public event Action<Setting>? Changed;
    /// <summary>Set once the engine applies these settings on every change.</summary>
    internal bool Installed { get; set; }

    public GameSettings(SettingsStore preferences)
    {
        _store = preferences;
        Reload();
    }

    /// <summary>The engine's settings, read from its preferences store the first time they are asked for.</summary>
    public static GameSettings Of(Engine engine)
    {
        var s = engine.GetService<GameSettings>();
        if (s == null || !ReferenceEquals(s._store, engine.Preferences))
        {
            s = new GameSettings(engine.Preferences);
            engine.SetService(s);
        }
        return s;
    }

    /// <summary>Reads every value from the store; values out of range are used mended.</summary>
    public void Reload()
    {
        foreach (var s in All) _values[s.Index] = s.Clamp(_store.HasKey(s.Key) ? _store.GetFloat(s.Key, s.Default) : s.Default);
        Version++;
    }

    public float this[Setting s] => _values[s.Index];
    public bool On(Setting s) => _values[s.Index] >= 0.5f;
    public int Choice(Setting s) => (int)MathF.Round(_values[s.Index]);

    /// <summary>Changes one setting (brought into range) and keeps it. Answers the value taken.</summary>
    public float Set(Setting s, float value)
    {
        float v = s.Clamp(value);
        if (_values[s.Index] == v && _store.HasKey(s.Key)) return v;
        _values[s.Index] = v;
        _store.SetFloat(s.Key, v);
        Version++;
        Changed?.Invoke(s);
        return v;
    }

    /// <summary>Puts one page back to its defaults.</summary>
    public void ResetPage(string page)
    {
        foreach (var s in All) if (s.Page == page) Set(s, s.Default);
    }

    /// <summary>The motion-sickness friendly set: no head bob, sway or shake, a 90 degree view.</summary>
    public void ApplyComfortPreset()
    {
        Set(HeadBob, 0);
        Set(WeaponSway, 0);
        Set(CameraShake, 0);
        Set(Fov, 90);
    }

    /// <summary>Every preference's name and value, for the status.</summary>
    public Dictionary<string, object> Snapshot()
    {
        var d = new Dictionary<string, object>(All.Length);
        foreach (var s in All) d[s.Name] = s.Display(_values[s.Index]);
        return d;
    }

    /// <summary>The vertical field of view of the main view for the chosen horizontal angle at 16:9.</summary>
    public static float VerticalFov(float horizontal16x9)
        => 2f * MathF.Atan(MathF.Tan(horizontal16x9 * MathF.PI / 360f) * 9f / 16f) * 180f / MathF.PI;

    /// <summary>The world view's vertical angle now.</summary>
    public float ViewFov => VerticalFov(this[Fov]);

    /// <summary>How much wider or narrower than the scene's authored 60 degree view the player's choice is.</summary>
    public float FovScale => ViewFov / AuthoredFov;

    public const float AuthoredFov = 60f;
}
