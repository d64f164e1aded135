/*
 * Runs the use button once a frame: UseStep times the press, casts a ray from the camera and acts
 * on what it meets. A thing tagged Usable goes to the actions kept by name, then to the generic
 * pick-up messages and the choice of reticle. An NPC of faction 1 that follows on use is
 * commanded, and a press with nothing in reach sends the followers to a far point. The ray result
 * hit is shared with Update, UpdateReticle and LateUpdate, which can overwrite it between steps.
 * Update sets pickUpBtnState after UseStep, so inside the step it still tells whether the button
 * was up a frame ago.
 */
using System.Collections;

namespace Hoskra.Game;

/// <summary>The use step: a tap of the use button acts on the usable thing under the use ray.</summary>
public sealed partial class FPSPlayer
{
    public float reachDistance = 2.1f;
    public int rayMask = LayerMask.Everything & ~(1 << Layers.Player) & ~(1 << Layers.IgnoreRaycast) & ~(1 << Layers.Triggers);
    public RaycastHit hit;
    public RaycastHit hit2;
    /// <summary>
    /// UseFires compares these two times. With the target still under the ray, a press at 10.0
    /// released at 10.1 fires on the following frame, since 10.0 - 10.1 is below 0.4 and the clock
    /// is short of 10.4. A first press held until 10.5 fires nothing. A new press within 0.4 s of
    /// the last release fires at once.
    /// </summary>
    public float usePressTime;
    public float useReleaseTime = -8f;
    public bool useState;
    public Collider? objToPickup;
    public bool pickUpBtnState = true;
    public SceneObject? HandIcon;
    public SceneObject? reddot;
    public Sprite? pickupTex;
    public Sprite? pickupReticle, swapReticle, noPickupReticle, WindowReticle, DoorReticle;
    public bool useSwapReticle = true;
    public bool canBackstab;
    public NpcCharacter? AIComponent;
    public float moveCommandedTime;
    public SceneObject? Door;
    public SceneObject? HouseInterior;
    public SceneObject? HouseArrow;
    public Transform? HouseInteriorPosition;
    public UIText? TaskToDo;
    public AudioClip? KeySound, BeesSound, WindowSound, HouseEnteringSound;
    public SceneObject?[] SoundCorners = Array.Empty<SceneObject?>();
    public SceneObject? Environment;

    public const string DoorTask = "Close All Windows before Hoskra Comes in";
    private static readonly WaitForSeconds BeeDelay = new(0.1f), BeeSwarm = new(15f);

    /// <summary>A tap on the thing that was under the ray when the button went down, and still is.</summary>
    private bool UseFires(float now)
        => pickUpBtnState && usePressTime - useReleaseTime < 0.4f && now < usePressTime + 0.4f
           && objToPickup != null && objToPickup == hit.Collider;

    private void UseStep(FPSInput input, float now)
    {
        bool useHeld = input.useHold;
        if (!useHeld)
        {
            if (useState) { useReleaseTime = now; useState = false; }
        }
        else if (!useState)
        {
            usePressTime = now;
            // This frame's ray is cast further down, so the collider noted here is the one from
            // the latest earlier ray; UseFires then asks that the new ray still meets it.
            objToPickup = hit.Collider;
            useState = true;
        }

        var w = Weapon;
        var motor = MotorComponent;
        bool busy = (SightsComponent != null && SightsComponent.reloading) || w.lastReload
            || (WeaponSetComponent != null && WeaponSetComponent.switching)
            || (motor != null && (motor.holdingObject || (motor.canRun && input.moveY != 0) || now - motor.sprintStopTime < 0.4f));
        if (busy)
        {
            // No ray is cast while busy, so hit keeps its last value. The press was already timed
            // above, so its start is not lost.
            canBackstab = false;
            if (crosshairTextureState) UpdateReticle(true);
            return;
        }

        var view = mainCamTransform;
        if (view == null) return;
        var dir = w.LookDirection(view);
        float reach = reachDistance + (motor?.heightModifier ?? 0f);
        if (!Engine.Physics.Raycast(view.Position, dir, out hit, reach, rayMask))
        {
            hit = default;
            canBackstab = false;
            if (crosshairTextureState) UpdateReticle(true);
            // Orders to followers come at least half a second apart. pickUpBtnState together with
            // useHeld is true only on the first frame of a press, so holding the button down does
            // not repeat the order.
            if (now - moveCommandedTime > 0.5f)
            {
                if (Engine.Physics.Raycast(view.Position, dir, out hit2, 500f, rayMask))
                {
                    if (hit2.SceneObject.Layer == Layers.Default && pickUpBtnState && useHeld)
                    {
                        NPCRegistryComponent?.MoveFollowers(hit2.Point);
                        moveCommandedTime = now;
                        pickUpBtnState = false;
                    }
                }
                else hit2 = default;
            }
            return;
        }

        var target = hit.SceneObject;
        // Backstab test, read by melee weapons.
        canBackstab = false;
        if (w.meleeSwingDelay > 0 && target.Layer == Layers.NPC)
        {
            var npc = target.GetComponentInParent<NpcCharacter>();
            if (npc != null)
            {
                // Stays set after the view moves on; canBackstab is what gets cleared, so read
                // that first.
                AIComponent = npc;
                canBackstab = npc.PlayerIsBehind && npc.hitPoints > 0;
            }
        }

        if (target.Tag == "Usable")
        {
            HandIcon?.SetActive(true);
            reddot?.SetActive(false);
            // UseFires is worked out before the named action runs. GenericPickUp asks it again,
            // and so sees any change the action made to the press or its target.
            if (!NamedActions(target, now)) return;
            GenericPickUp(target, now);
            ChooseReticle(target);
            return;
        }

        HandIcon?.SetActive(false);
        // Meeting something that is not usable ends the tap: if the ray swings back in time,
        // UseFires has no target left. A ray that meets nothing leaves the target in place.
        objToPickup = null;
        if (target.Layer == Layers.NPC)
        {
            var npc = target.GetComponentInParent<NpcCharacter>();
            if (npc != null && npc.factionNum == 1 && npc.followOnUse && npc.Enabled)
            {
                // Set before UpdateReticle(false), which reads pickupTex for its sprite.
                pickupTex = pickupReticle;
                UpdateReticle(false);
                if (pickUpBtnState && useHeld)
                {
                    npc.CommandNPC();
                    pickUpBtnState = false;
                    MotorComponent?.CancelSprint();
                }
            }
            else UpdateReticle(true);
        }
        else if (crosshairTextureState) UpdateReticle(true);
    }

    /// <summary>The use actions by object name; the owners of usable things add their rows.</summary>
    public UseActions UseActions { get; } = new();

    /// <summary>The actions of the things the game itself knows by name; false ends the step.</summary>
    private bool NamedActions(SceneObject target, float now) => UseActions.Run(this, target, UseFires(now));

    /// <summary>The swarm of an empty chest starts to drift a moment after it is released.</summary>
    public IEnumerator Bees(SceneObject a)
    {
        yield return BeeDelay;
        // The object may have been destroyed during the wait, so it is checked before its
        // particles are touched.
        var ps = SceneObject.IsAlive(a) ? a.GetComponentInChildren<ParticleSystem>() : null;
        if (ps != null)
        {
            ps.Noise = 4f;
            ps.GravityModifier = -0.05f;
        }
        yield return BeeSwarm;
    }

    private void GenericPickUp(SceneObject target, float now)
    {
        if (!pickUpBtnState || !UseFires(now)) return;
        target.SendMessageUpwards("PickUpItem", SceneObject);
        target.SendMessageUpwards("ActivateObject");
        pickUpBtnState = false;
        MotorComponent?.CancelSprint();
        // Update sets pickUpBtnState back to true while the button is up, so the flag alone would
        // let the same tap fire again; a press time of -8 is long past its 0.4 s.
        usePressTime = -8f;
        objToPickup = null;
    }

    private void ChooseReticle(SceneObject target)
    {
        // The reticle stays as it is while the button is held, and in the step that has just
        // picked something up.
        if (!pickUpBtnState) return;
        var weaponPick = target.GetComponent<WeaponPickUp>();
        if (weaponPick != null)
        {
            var set = WeaponSetComponent;
            var weapon = set?.Find(weaponPick.weaponNumber);
            bool has = set != null && set.HasWeapon(weaponPick.weaponNumber);
            var own = weaponPick.pickupReticle ?? pickupReticle;
            // The swap case: the hands are full (say 2 carried of 2 allowed), the weapon counts
            // towards that limit, and it is not carried yet. Without a weapon set this falls
            // through to the pick-up's own reticle.
            if (set != null && weapon != null && set.CarriedCount >= set.maxWeapons && weapon.addsToTotalWeaps && !has)
            {
                if (useSwapReticle)
                {
                    pickupTex = swapReticle;
                    UpdateReticle(false);
                    return;
                }
                pickupTex = own;
            }
            else if (!has) pickupTex = own;
            else pickupTex = weaponPick.removeOnUse ? own : noPickupReticle;
        }
        else
        {
            var pick = target.GetComponent<PickUp>();
            pickupTex = pick != null ? pick.pickupReticle ?? pickupReticle : pickupReticle;
        }
        UpdateReticle(false);
    }
}
