namespace Hoskra.Game;

/// <summary>
/// The comfort preferences as the game's effects read them: head bob, weapon sway and camera
/// shake on or off, screen flashes reduced, and the startle-safe set that softens the sudden
/// sounds (the shriek, a window thrown open) and removes the pain flash.
/// </summary>
public static class Comfort
{
    /// <summary>Volume factor of a sudden sound with startle-safe on.</summary>
    public const float SoftStartle = 0.35f;
    /// <summary>Factor on a flash's strength with reduced flashes.</summary>
    public const float ReducedFlash = 0.4f;

    public static bool HeadBob(Engine e) => GameSettings.Of(e).On(GameSettings.HeadBob);
    public static bool WeaponSway(Engine e) => GameSettings.Of(e).On(GameSettings.WeaponSway);
    public static bool CameraShake(Engine e) => GameSettings.Of(e).On(GameSettings.CameraShake);

    /// <summary>What a sudden sound's volume is multiplied by.</summary>
    public static float Startle(Engine e) => GameSettings.Of(e).On(GameSettings.StartleSafe) ? SoftStartle : 1f;

    /// <summary>What a screen flash's strength is multiplied by: 0 with startle-safe, less with reduced flashes.</summary>
    public static float Flash(Engine e)
    {
        var s = GameSettings.Of(e);
        if (s.On(GameSettings.StartleSafe)) return 0f;
        return s.On(GameSettings.ReducedFlashes) ? ReducedFlash : 1f;
    }
}
