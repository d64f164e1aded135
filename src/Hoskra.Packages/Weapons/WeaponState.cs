using System.Numerics;

namespace Hoskra.Packages;

/// <summary>
/// State of one weapon of the framework's weapon set, as the player component reads it: zoom and
/// block, melee, reloads, crosshair. The bare hand is the weapon with <see cref="unarmed"/> set.
/// </summary>
public sealed class WeaponState : Component
{
    public int weaponNumber;
    public bool unarmed;
    public bool canZoom = true;
    /// <summary>The zoom button raises a block instead of the sights.</summary>
    public bool zoomIsBlock;
    /// <summary>Part of the damage a block stops (0 to 1).</summary>
    public float blockDefense;
    /// <summary>Least dot product between the attacker's direction and the view for a block.</summary>
    public float blockCoverage = 0.5f;
    /// <summary>The block stops only melee attacks.</summary>
    public bool onlyBlockMelee;
    /// <summary>A hit ends the block.</summary>
    public bool hitCancelsBlock;
    public AudioClip? blockSound;
    public float fireRate = 0.25f;
    public float shootStartTime = -16f;
    public float meleeSwingDelay;
    public bool swinging;
    public bool lastReload;
    public float reloadStartTime = -16f;
    public float reloadDuration;
    public int bulletsPerClip;
    public int bulletsToReload;
    public bool showAimingCrosshair = true;
    public bool showZoomedCrosshair;
    public bool hidden;
    /// <summary>Counts towards the weapon set's limit of carried weapons.</summary>
    public bool addsToTotalWeaps = true;
    public bool shooting;

    /// <summary>Where shots and the use ray point: the view's forward.</summary>
    public Vector3 LookDirection(Transform view) => view.Forward;

    public void StopShooting() => shooting = false;
}
