namespace Hoskra.Game;

/// <summary>
/// What the difficulty settings do, low / normal / high (normal is the game as designed). Each
/// is read at the moment it matters (the next wait of the witch, the next spawn step, the next
/// hit, the next hunger or thirst tick), so a change in the pause panel holds from then on.
/// </summary>
public static class Difficulty
{
    /// <summary>Factor on the witch's random wait before she comes back: slow, normal, fast.</summary>
    public static readonly float[] WitchReturnWait = { 1.5f, 1f, 0.6f };
    /// <summary>Factor on every hit the witch deals.</summary>
    public static readonly float[] WitchDamage = { 0.5f, 1f, 1.5f };
    /// <summary>The most zombies listed at a time.</summary>
    public static readonly int[] ZombiesAtOnce = { 2, 4, 6 };
    /// <summary>Factor on every zombie blow.</summary>
    public static readonly float[] ZombieDamage = { 0.5f, 1f, 1.5f };
    /// <summary>Factor on the seconds between two rises of hunger or thirst (a higher rate waits less).</summary>
    public static readonly float[] NeedInterval = { 1.5f, 1f, 0.7f };

    private static T Pick<T>(T[] table, GameSettings s, Setting which) => table[Math.Clamp(s.Choice(which), 0, table.Length - 1)];

    public static float WitchReturnFactor(GameSettings s) => Pick(WitchReturnWait, s, GameSettings.WitchReturn);
    public static float WitchDamageFactor(GameSettings s) => Pick(WitchDamage, s, GameSettings.WitchDamage);
    public static int MaxZombies(GameSettings s) => Pick(ZombiesAtOnce, s, GameSettings.ZombieCount);
    public static float ZombieDamageFactor(GameSettings s) => Pick(ZombieDamage, s, GameSettings.ZombieDamage);
    public static float HungerIntervalFactor(GameSettings s) => Pick(NeedInterval, s, GameSettings.HungerRate);
    public static float ThirstIntervalFactor(GameSettings s) => Pick(NeedInterval, s, GameSettings.ThirstRate);
}
