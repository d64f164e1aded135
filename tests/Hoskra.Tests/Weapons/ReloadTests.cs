/*
 * Checks how cartridges move between magazine, reserve and spent cases in a full WeaponScene. A
 * test takes a weapon by its entry, sets its counts with Load, gives input or ammunition, and
 * steps frames until the weapon is idle. The counts on the gun are compared with the reserve that
 * the Switcher keeps per slot. Clip logs, pool counts and muzzle lights show the order of events
 * that the counts alone cannot.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Armoury;

public sealed class ReloadTests
{
    // Cycle entries: 1 double barrel (2), 2 sawn-offs (4), 3 revolvers (12), 4 pump rifle (6), 5 long rifle (1).
    [Theory]
    // Partial and empty reloads shell by shell; the last shell of the reserve leaves it at 0.
    [InlineData(1, 1, 10, true, 2, 9)]
    [InlineData(1, 0, 24, false, 2, 22)]
    [InlineData(1, 0, 1, false, 1, 0)]
    // "Reload" with a full magazine or an empty reserve does nothing.
    [InlineData(1, 2, 10, true, 2, 10)]
    [InlineData(1, 1, 0, true, 1, 0)]
    // Magazine swaps: cartridges still in the old magazine are dropped.
    [InlineData(2, 3, 10, true, 4, 6)]
    [InlineData(2, 0, 2, false, 2, 0)]
    [InlineData(3, 0, 5, false, 5, 0)]
    [InlineData(3, 7, 60, true, 12, 48)]
    // The tube: one cartridge per step, topped up or from empty; never below an empty reserve.
    [InlineData(4, 2, 40, true, 6, 36)]
    [InlineData(4, 0, 40, false, 6, 34)]
    [InlineData(4, 0, 1, false, 1, 0)]
    [InlineData(4, 4, 1, true, 5, 0)]
    [InlineData(5, 0, 30, false, 1, 29)]
    public void Reloads_move_cartridges_from_the_reserve(int entry, int magazine, int reserve, bool pressReload, int expectMag, int expectReserve)
    {
        // Entry 2 with 3 + 10 drops the 3 and takes a full 4, leaving 6. Entry 4 with 2 + 40 keeps
        // its 2 and takes only 4 more, leaving 36.
        using var s = new WeaponScene();
        var gun = s.Take<Firearm>(entry);
        s.Load(gun, magazine, reserve);
        // The rows without a key press all start with an empty magazine, where one frame is enough
        // for the reload to begin by itself.
        if (pressReload) s.Tap(Key.R);
        else s.Frames(1);
        s.UntilIdle(gun);
        s.Frames(2);

        Assert.Equal((expectMag, expectReserve), (gun.currentammo, gun.ammo));
        // The reserve is held in two places, and they must agree after a reload.
        Assert.Equal(gun.ammo, s.Switcher.Reserve(gun.Slot));
        Assert.False(gun.IsReloading);
        Assert.True(s.Switcher.canSwitch);
        Assert.True(gun.CanAim);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_dry_weapon_clicks_and_never_fires_until_ammunition_arrives_then_reloads(int entry)
    {
        using var s = new WeaponScene();
        var gun = s.Take<Firearm>(entry);
        s.Load(gun, 0, 0);
        int shots = s.Weapons.Caster.shotsFired;
        int clicks = s.Engine.Audio.PlayCount(SoundBank.EmptyClick);
        s.Input.Hold(MouseButton.Left);
        s.Seconds(2f);
        Assert.Equal(shots, s.Weapons.Caster.shotsFired);
        Assert.False(s.Weapons.Crosshair.ActiveSelf);
        Assert.True(s.Engine.Audio.PlayCount(SoundBank.EmptyClick) - clicks >= 2, "the click does not repeat");
        // The trigger is let go before ammunition arrives, so the new cartridges are not fired
        // during the count.
        s.Input.Release(MouseButton.Left);
        s.Frames(2);

        s.Switcher.GiveAmmo(gun.Slot, 3);
        s.Frames(1);
        s.UntilIdle(gun);
        Assert.True(gun.currentammo > 0, "no reload after the pick-up");
        // Nothing is lost from an empty magazine, so the sum stays 3 however it is split: 2 + 1
        // for entry 1, 1 + 2 for entry 5.
        Assert.Equal(3, gun.currentammo + gun.ammo);
        s.Shoot(gun);
        Assert.Equal(shots + 1, s.Weapons.Caster.shotsFired);
    }

    [Fact]
    public void Each_weapon_keeps_its_own_reserve_whatever_the_set_counts_as_current_and_the_hatchet_takes_none()
    {
        using var s = new WeaponScene();
        var shotgun = s.Take<DBshotgun>(1);
        var revolvers = s.Take<DualRevolvers>(3);
        s.Spawn.OnWeaponSelect(0);
        s.Seconds(1f);
        // Selecting the hatchet must leave both reserves at their starting values.
        Assert.Equal((24, 60), (s.Switcher.Reserve(shotgun.Slot), s.Switcher.Reserve(revolvers.Slot)));

        // The set believes another weapon is in hand (a switch it did not make): the reload still
        // books the shotgun's own slot.
        s.Take<DBshotgun>(1);
        // Only the Switcher's record changes; the shotgun stays in hand. A reload booked by
        // currentWeapon would take 2 from the revolvers' 60 and not from the shotgun's 24.
        s.Switcher.currentWeapon = revolvers.Slot;
        s.Load(shotgun, 0, 24);
        s.Frames(1);
        s.UntilIdle(shotgun);
        Assert.Equal(22, s.Switcher.Reserve(shotgun.Slot));
        Assert.Equal(60, s.Switcher.Reserve(revolvers.Slot));
        Assert.Equal(60, s.Take<DualRevolvers>(3).ammo);
    }

    [Fact]
    public void The_pump_rifle_pumps_after_every_shot_but_the_last_and_the_reload_from_empty_throws_that_case()
    {
        using var s = new WeaponScene();
        var rifle = s.Take<longRifle>(4);
        // Two cartridges and no reserve: the first shot has a successor and is pumped, while the
        // second is the last and cannot trigger a reload.
        s.Load(rifle, 2, 0);
        var clips = WeaponScene.Clips(rifle);
        var pools = EffectPools.Of(s.Engine);
        var brass = rifle.shell!;

        clips.PlayLog.Clear();
        s.Shoot(rifle);
        s.Seconds(0.5f);
        Assert.Equal(new[] { "fire", "pump" }, clips.PlayLog);
        Assert.Equal(1, pools.SpawnedOf(brass));

        clips.PlayLog.Clear();
        s.Shoot(rifle);
        s.Seconds(0.5f);
        Assert.Equal(new[] { "fire" }, clips.PlayLog);
        // Without a pump the second case stays in the rifle, so the pool count does not move.
        Assert.Equal(1, pools.SpawnedOf(brass));
        Assert.Equal(0, rifle.currentammo);

        s.Switcher.GiveAmmo(rifle.Slot, 3);
        s.Frames(1);
        s.UntilIdle(rifle);
        s.Seconds(1.5f);
        Assert.Equal((3, 0), (rifle.currentammo, rifle.ammo));
        Assert.Equal("reloadlast2", clips.PlayLog[^1]);
        // The second case leaves only now, during the reload from empty.
        Assert.Equal(2, pools.SpawnedOf(brass));
    }

    [Fact]
    public void The_double_barrel_flashes_right_then_left_and_reloads_itself_when_emptied()
    {
        using var s = new WeaponScene();
        var gun = s.Take<DBshotgun>(1);
        var lights = new List<string>();
        s.Input.Hold(MouseButton.Left);
        // The trigger is held for 90 frames. A side is added only when it differs from the last
        // one noted, so a flash lasting several frames counts once.
        for (int i = 0; i < 90; i++)
        {
            s.Frames(1);
            if (gun.muzzleRight!.SceneObject.ActiveSelf && (lights.Count == 0 || lights[^1] != "right")) lights.Add("right");
            if (gun.muzzleLeft!.SceneObject.ActiveSelf && (lights.Count == 0 || lights[^1] != "left")) lights.Add("left");
        }
        s.Input.Release(MouseButton.Left);
        Assert.Equal(new[] { "right", "left" }, lights);
        // The reload must already be running, though R was never pressed.
        Assert.True(gun.IsReloading, "the empty gun did not start its reload");
        s.UntilIdle(gun);
        Assert.Equal((2, 22), (gun.currentammo, gun.ammo));
        // Two shots, two cases.
        Assert.Equal(2, EffectPools.Of(s.Engine).SpawnedOf(gun.shell!));
    }
}
