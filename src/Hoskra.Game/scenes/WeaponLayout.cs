using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// Tuning of the weapon set, kept in one place: what each firearm carries and does, its clips'
/// lengths (which set its cadence and reload timings) and the hand-held poses.
/// </summary>
public static class WeaponLayout
{
    /// <summary>One firearm's authored values.</summary>
    public sealed record Gun(
        string Name, int Magazine, int Reserve, int Pellets, float Damage, float Range, float Force,
        float SpreadHip, float SpreadAim, float Recoil, float ShellEjectDelay,
        float Fire, float Reload, float Reload2, float Ready = 0.6f, float Hide = 0.35f);

    public static readonly Gun DoubleBarrel = new("DBshotgun", 2, 24, 8, 14f, 40f, 700f, 0.08f, 0.05f, 9f, 0.35f, Fire: 0.55f, Reload: 2.0f, Reload2: 1.4f);
    public static readonly Gun SawnOffs = new("Sawnoffs", 4, 24, 7, 12f, 28f, 600f, 0.11f, 0.08f, 10f, 0.35f, Fire: 0.36f, Reload: 2.3f, Reload2: 1.9f);
    public static readonly Gun Revolvers = new("DualRevolvers", 12, 60, 1, 34f, 80f, 300f, 0.035f, 0.015f, 5f, 0.4f, Fire: 0.28f, Reload: 2.4f, Reload2: 2.2f);
    /// <summary>The pump rifle: Fire is the shot clip; the single-cartridge clip and the closing clips follow.</summary>
    public static readonly Gun PumpRifle = new("longRifle", 6, 48, 1, 45f, 100f, 500f, 0.03f, 0.008f, 6f, 0.15f, Fire: 0.3f, Reload: 0.5f, Reload2: 0.8f);
    public static readonly Gun LongRifle = new("sharpsShooter", 1, 30, 1, 120f, 150f, 900f, 0.02f, 0.002f, 0f, 0.45f, Fire: 0.5f, Reload: 1.6f, Reload2: 1.6f);

    public const float PumpClip = 0.45f, ToReloadClip = 0.4f, ReloadLastClip = 0.45f;
    public const float HatchetReady = 0.5f, HatchetHide = 0.3f;
    public static readonly float[] HatchetSwings = { 0.55f, 0.62f };
    public const float MeleeClip = 0.6f, MeleeHitDelay = 0.22f;
    public const float ThrowClip = 1.1f, ThrowDelay = 0.45f, ThrowForce = 200f;
    public const float DynamiteMass = 0.45f, DynamiteFuse = 2f;
    public const int StartGrenades = 3;

    /// <summary>Weapon poses in the view (local to the weapon rig).</summary>
    public static readonly Vector3 Rest = new(0.2f, -0.2f, 0.42f);
    public static readonly Vector3 Aim = new(0f, -0.115f, 0.34f);
    public static readonly Vector3 Retracted = new(0.22f, -0.6f, 0.3f);
    public static readonly Vector3 Running = new(0.16f, -0.26f, 0.38f);
    /// <summary>The pairs ride higher and nearer, so the left hand's gun is in sight beside the right's.</summary>
    public static readonly Vector3 PairRest = new(0.17f, -0.14f, 0.4f);
    public static readonly Vector3 PairAim = new(0.16f, -0.12f, 0.37f);
    public static readonly Vector3 PairLeft = new(-0.34f, 0f, 0f);
    /// <summary>The long rifle sits a little higher, its breech and the cartridge over it in sight.</summary>
    public static readonly Vector3 LongRifleRest = new(0.18f, -0.165f, 0.4f);
    public static readonly Vector3 HatchetRest = new(0.26f, -0.34f, 0.5f);

    /// <summary>Fields of view of the view camera while a weapon is in hand.</summary>
    public const float NormalFov = 60f, AimFov = 45f, WeaponNormalFov = PlayerRig.WeaponFieldOfView, WeaponAimFov = 40f;

    /// <summary>
    /// Which impact a shot leaves on the level's surfaces: an untagged collider takes the tag of
    /// the first name on the way up its parents found here.
    /// </summary>
    public static readonly (string Name, string Tag)[] Surfaces =
    {
        ("Tree", "wood"), ("Log", "wood"), ("Bush", "nodecal"), ("Rock", "concrete"),
        ("Stove", "metal"), ("HuntersTower", "wood"), ("HouseExterior", "wood"), ("HouseInterior", "wood"), ("Boundary", "nodecal"),
    };

    /// <summary>Caps of the effect pools.</summary>
    public const int ShellPool = 24, ImpactPool = 12;
    /// <summary>Sticks and blasts out at once: a throw a second at most, a 2 s fuse and a blast of <see cref="BlastLifetime"/>.</summary>
    public const int BlastPool = 5;
    /// <summary>Seconds a blast shows (its smoke thins out by then).</summary>
    public const float BlastLifetime = 4.5f;
    /// <summary>The scorch a blast leaves: its size, how long it stays and how many at once.</summary>
    public const float ScorchRadius = 1.3f, ScorchLifetime = 30f;
    public const int ScorchPool = 8;
    public const float ShellLifetime = 8f, ImpactLifetime = 1.2f;
    /// <summary>Shot marks on the level: this many at once, each for this long.</summary>
    public const int MarkPool = 40;
    public const float MarkLifetime = 25f;
}
