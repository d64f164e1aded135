namespace Hoskra.Game;

/// <summary>
/// Puts the preferences into the engine: look sensitivities and the dead zone into the input map,
/// volumes into the mixer, the field of view into the player's sights, brightness into the look.
/// Runs once before the first frame and again whenever a setting changes. The window settings
/// (mode, size, sync, frame cap) are the host's to apply; it watches <see cref="GameSettings.Version"/>.
/// </summary>
public static class SettingsApply
{
    /// <summary>The zoomed view of the bare hand's sights at the scene's authored 60 degree view.</summary>
    public const float AuthoredZoomFov = 38f;

    /// <summary>Reads the preferences into the engine and keeps them applied from now on.</summary>
    public static GameSettings Install(Engine engine)
    {
        var s = GameSettings.Of(engine);
        if (!s.Installed)
        {
            s.Installed = true;
            s.Changed += _ => Apply(engine, s);
        }
        engine.Status.Set("preferences", () => s.Snapshot());
        KeyBindings.Load(engine.Preferences, engine.Input.Map, engine.Log);
        engine.Status.Set("bindings", () => KeyBindings.Snapshot(engine.Input.Map));
        Apply(engine, s);
        return s;
    }

    public static void Apply(Engine engine, GameSettings s)
    {
        var map = engine.Input.Map;
        map.MouseSensitivity = s[GameSettings.SensX];
        map.MouseSensitivityY = s[GameSettings.SensY];
        map.InvertY = s.On(GameSettings.InvertY);
        map.PadLookSensitivity = s[GameSettings.PadSens];
        map.PadDeadZone = s[GameSettings.DeadZone];

        var audio = engine.Audio;
        audio.MasterVolume = s[GameSettings.Master];
        audio.SetCategoryVolume(SoundCategory.Music, s[GameSettings.Music]);
        audio.SetCategoryVolume(SoundCategory.Effects, s[GameSettings.Effects]);
        audio.SetCategoryVolume(SoundCategory.Voices, s[GameSettings.Voices]);
        audio.SetCategoryVolume(SoundCategory.Interface, s[GameSettings.Interface]);

        engine.Render.Brightness = s[GameSettings.Brightness];
        QualityPreferences.Apply(engine);
        ApplyFov(engine, s);
    }

    /// <summary>The player's view: the sights' normal and zoomed angles follow the chosen field of view.</summary>
    public static void ApplyFov(Engine engine, GameSettings s)
    {
        if (engine.ActiveScene == null) return;
        foreach (var sights in engine.FindObjectsOfType<Sights>(true))
        {
            float was = sights.normalFov;
            sights.normalFov = s.ViewFov;
            sights.zoomFov = AuthoredZoomFov * s.FovScale;
            // Not zoomed and not under a weapon's own sights: the view takes the new angle at once.
            if (sights.view != null && !sights.zoomed && !sights.HeldByWeapon && MathF.Abs(sights.view.FieldOfView - was) < 0.01f)
                sights.view.FieldOfView = sights.normalFov;
        }
    }
}
