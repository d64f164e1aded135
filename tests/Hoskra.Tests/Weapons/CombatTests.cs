/*
 * Plays combat through a WeaponScene: shots, blows, blasts and thrown dynamite, and what they do
 * to zombies, surfaces and the effect pools. The usual path is to set up a target, take a weapon
 * by slot, shoot or hold input, let time run, then read the counters on the caster, the zombie or
 * the spawn manager. Spawned effects are looked up through EffectPools.Of with the scene's engine,
 * keyed by their template. Because results arrive over frames, the waits between action and
 * assertion are part of what is tested.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Armoury;

public sealed class CombatTests
{
    /// <summary>A zombie copy standing <paramref name="distance"/> ahead of the player, not yet walking.</summary>
    private static NpcAI Zombie(WeaponScene s, float distance)
    {
        var template = ZombieModels.BuildAll(s.Engine)[0];
        var z = s.Engine.Instantiate(template, new Vector3(0, 0.02f, distance), GameMath.LookRotation(-Vector3.UnitZ));
        // The caster picks its impact effect by the target's tag, so without this a hit would not
        // count as flesh.
        z.Tag = ShotCaster.FleshTag;
        var ai = z.GetComponent<NpcAI>()!;
        // Deaths are reported to this handler, which is how a kill reaches ZombiesKilled. The zero
        // walk speed keeps the zombie at the distance the look angles were chosen for.
        ai.deathHandler = s.Spawn;
        ai.walkSpeed = 0f;
        return ai;
    }

    [Fact]
    public void Revolver_hits_make_a_zombie_flinch_and_the_second_kills_it()
    {
        using var s = new WeaponScene();
        var ai = Zombie(s, 5f);
        s.Rig.Turner.SetLook(0f, 9f);
        var guns = s.Take<DualRevolvers>(3);
        float full = ai.hitPoints;

        s.Shoot(guns);
        Assert.Equal(1, ai.Hits);
        Assert.Equal(full - guns.damage, ai.hitPoints, 3);
        Assert.False(ai.IsDead);
        var pools = EffectPools.Of(s.Engine);
        Assert.Equal(1, pools.SpawnedOf(s.Weapons.Caster.impactEffects[ShotCaster.FleshTag]));
        // The flesh effect must replace the default one, not come on top of it.
        Assert.Equal(0, pools.SpawnedOf(s.Weapons.Caster.impactEffects[SceneObject.Untagged]));

        s.Seconds(0.5f);
        s.Shoot(guns);
        Assert.True(ai.IsDead);
        Assert.Equal(1, s.Spawn.ZombiesKilled);
        Assert.Equal(1, (int)CyclingTests.StatusOf(s.Engine, "zombiesKilled")!);
        Assert.Equal(2, (int)CyclingTests.StatusOf(s.Engine, "shotsFired")!);
    }

    [Theory]
    [InlineData("Tree", "wood", "ImpactSplinters")]
    [InlineData("Stove", "metal", "ImpactSparks")]
    [InlineData("Rock", "concrete", "ImpactDust")]
    [InlineData("Bush", "nodecal", null)]
    [InlineData("Crate", SceneObject.Untagged, "ImpactDust")]
    public void A_shot_leaves_the_impact_of_the_surface_it_hits(string kind, string tag, string? effect)
    {
        SceneObject target = null!;
        using var s = new WeaponScene(e =>
        {
            // The name is on the parent and the collider on a child called "part", so tagging has
            // to take the surface from the parent's name and put the tag on the object the ray
            // will hit.
            var group = e.CreateObject(kind);
            target = e.CreateObject("part", group.Transform);
            target.Transform.Position = new Vector3(0, 1.5f, 6f);
            target.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 1) });
        });
        WeaponsContent.TagSurfaces(s.Engine);
        Assert.Equal(tag, target.Tag);
        var gun = s.Take<sharpsShooter>(5);
        s.Shoot(gun);
        // Confirms that the ray struck the target, so for the bush the missing effect is due to
        // its tag and not to a shot that went past.
        Assert.Equal(1, s.Weapons.Caster.raysHit);
        var pools = EffectPools.Of(s.Engine);
        // Several tags may map to one template, so duplicates are dropped before asking which
        // templates were spawned.
        var spawned = s.Weapons.Caster.impactEffects.Values.Distinct().Where(t => pools.SpawnedOf(t) > 0).Select(t => t.Name).ToList();
        if (effect == null) Assert.DoesNotContain(spawned, n => n.StartsWith("Impact"));
        else Assert.Contains(spawned, n => n.StartsWith(effect));
        // A mark stays where the shot struck, except where nothing may be marked.
        Assert.Equal(effect == null ? 0 : 1, pools.SpawnedOf(s.Weapons.Caster.mark!));
    }

    [Fact]
    public void Nothing_fires_while_time_stands_still()
    {
        using var s = new WeaponScene();
        var gun = s.Take<Firearm>(3);
        s.Engine.Time.TimeScale = 0f;
        s.Input.Hold(MouseButton.Left);
        // The trigger is held for 30 frames with time scale 0. Neither the shot counter nor the
        // magazine of 12 may move, so no round is used up without a shot.
        s.Frames(30);
        s.Input.Release(MouseButton.Left);
        Assert.Equal(0, s.Weapons.Caster.shotsFired);
        Assert.Equal(12, gun.currentammo);
    }

    [Fact]
    public void A_non_lethal_hit_holds_the_zombie_back_for_its_flinch()
    {
        using var s = new WeaponScene();
        var ai = Zombie(s, 3f);
        ai.walkSpeed = 1.1f;
        s.Frames(2);
        ai.Damage(5f);
        Assert.True(ai.IsFlinching);
        var at = ai.Transform.Position;
        s.Seconds(0.25f);
        // At 1.1 units per second a walking zombie would cover about 0.27 in this quarter second,
        // far beyond the 0.02 allowed. By 0.55 seconds the flinch has to be over.
        Assert.True(Vector3.Distance(at, ai.Transform.Position) < 0.02f, "walked on through the flinch");
        s.Seconds(0.3f);
        Assert.False(ai.IsFlinching);
    }

    [Fact]
    public void The_hatchet_kills_a_zombie_in_two_blows_landing_after_the_swing_starts()
    {
        using var s = new WeaponScene();
        var ai = Zombie(s, 1.5f);
        // No weapon is taken, so the blows come from what the scene starts with in hand.
        s.Rig.Turner.SetLook(0f, 20f);
        s.Seconds(1f);
        s.Input.Hold(MouseButton.Left);
        s.Frames(10);
        // Ten frames into the swing nothing has landed yet: damage belongs to a later moment of
        // the swing, not to the button press. The button then stays down, and holding it is enough
        // for the second blow.
        Assert.Equal(0, ai.Hits);
        s.Seconds(0.3f);
        Assert.Equal(1, ai.Hits);
        s.Seconds(1f);
        s.Input.Release(MouseButton.Left);
        Assert.True(ai.IsDead);
    }

    [Fact]
    public void The_witch_takes_no_harm_from_a_shot()
    {
        SceneObject witch = null!;
        using var s = new WeaponScene(e =>
        {
            witch = WitchModel.Build(e);
            witch.Transform.Position = new Vector3(0, 0.02f, 5f);
            witch.SetActive(true);
        });
        s.Rig.Turner.SetLook(0f, 9f);
        var gun = s.Take<sharpsShooter>(5);
        s.Shoot(gun);
        // The shot has to connect for the test to mean anything. The witch then stays active, and
        // hitting her logs no error.
        Assert.Equal(1, s.Weapons.Caster.raysHit);
        Assert.True(witch.ActiveSelf);
        Assert.Equal(0, s.Engine.Log.ErrorCount);
    }

    /// <summary>
    /// The fall-off is linear to zero at the radius of 7: 320 * (1 - 3.5 / 7) = 160 and 320 * (1 -
    /// 6.3 / 7) = 32. Beyond the radius the result stays at 0 instead of turning negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 320f)]
    [InlineData(3.5f, 160f)]
    [InlineData(6.3f, 32f)]
    [InlineData(7f, 0f)]
    [InlineData(20f, 0f)]
    public void Blast_damage_falls_off_with_distance(float distance, float expected)
        => Assert.Equal(expected, Explosion.DamageAt(distance, 320f, 7f), 2);

    [Fact]
    public void A_blast_hurts_a_near_zombie_more_than_a_far_one_and_the_player_once()
    {
        using var s = new WeaponScene();
        var near = Zombie(s, 3f);
        var far = Zombie(s, 7f);
        // Enough hit points for both to survive, so the loss can be read as a difference. The
        // blast at z 4.5 is 1.5 from the near zombie along z and 2.5 from the far one.
        near.hitPoints = far.hitPoints = 1000f;
        s.Frames(2);
        var blast = s.Engine.Instantiate(s.Weapons.ExplosionTemplate, new Vector3(0, 1f, 4.5f), Quaternion.Identity);
        s.Frames(2);
        float nearLost = 1000f - near.hitPoints, farLost = 1000f - far.hitPoints;
        Assert.True(nearLost > farLost && farLost > 0f, $"near {nearLost}, far {farLost}");
        Assert.Equal(1, near.Hits);
        Assert.True(s.Rig.Controller.Hitpoints < 1000f, "the player was not hurt");
        s.Seconds(WeaponLayout.BlastLifetime + 0.5f);
        // This blast was instantiated directly, so at the end of its life it is destroyed. One
        // spawned from a pool is merely switched off.
        Assert.False(SceneObject.IsAlive(blast));
    }

    /// <summary>
    /// A blast reads as one: fireball, earth and embers at once, smoke rolling out a moment later and
    /// still rising and spreading seconds after, and a scorch left on the ground under it that
    /// outlasts the smoke. All of it from the pools: a warm blast allocates next to nothing.
    /// </summary>
    [Fact]
    public void A_blast_shows_fire_earth_and_smoke_and_leaves_a_scorch_from_the_pools()
    {
        using var s = new WeaponScene();
        var pools = EffectPools.Of(s.Engine);
        s.Frames(2);
        // The blast is tilted and a unit above the ground on purpose: the scorch has to find the
        // floor below it and lie flat, whatever the rotation.
        var blast = pools.Spawn(s.Weapons.ExplosionTemplate, new Vector3(0.5f, 1f, 6f), GameMath.Euler(70f, 20f, 0f))!;
        var parts = blast.GetComponent<Explosion>()!;
        s.Frames(1);
        Assert.True(parts.burst!.Count > 0 && parts.debris!.Count > 0 && parts.embers!.Count > 0);
        // Smoke must still be absent on the first frame, while the other three systems already
        // have particles.
        Assert.Equal(0, parts.smoke!.Count);
        var scorch = s.Engine.FindObjectsOfType<PooledEffect>().Single(p => p.SceneObject.Name.StartsWith("Scorch") && p.SceneObject.ActiveSelf);
        Assert.InRange(scorch.Transform.Position.Y, 0f, 0.1f);
        Assert.InRange(Vector3.Distance(scorch.Transform.Position, new Vector3(0.5f, 0f, 6f)), 0f, 0.15f);
        // Facing up off the floor, whatever way the stick lay.
        Assert.True(scorch.Transform.Forward.Y > 0.99f, "scorch faces " + scorch.Transform.Forward);

        s.Seconds(0.3f);
        Assert.True(parts.smoke.Count > 0, "no smoke after the flash");
        // Taken as the baseline shortly after the smoke appears. The top of the cloud must be more
        // than one unit higher 1.5 seconds later.
        float low = Highest(parts.smoke);
        s.Seconds(1.5f);
        Assert.Equal(0, parts.burst.Count);
        Assert.True(Highest(parts.smoke) > low + 1f, "the smoke does not rise");
        Assert.True(parts.smoke.Particles[0].Size > parts.smoke.StartSize, "the smoke does not spread");
        Assert.True(parts.smoke.Particles[0].Color.A < parts.smoke.StartColor.A, "the smoke does not thin");
        s.Seconds(WeaponLayout.BlastLifetime);
        Assert.False(blast.ActiveSelf);
        Assert.True(scorch.SceneObject.ActiveSelf, "the scorch went with the smoke");
        s.Seconds(WeaponLayout.ScorchLifetime);
        Assert.False(scorch.SceneObject.ActiveSelf);

        // The blast and scorch above have already gone through their pools and been switched off,
        // so the probe measures reuse and not first creation.
        long bytes = AllocationProbe.LeastPerRound(() =>
        {
            pools.Spawn(s.Weapons.ExplosionTemplate, new Vector3(0.5f, 1f, 6f), Quaternion.Identity);
            s.Seconds(1f);
        });
        Assert.True(bytes <= 64, bytes + " bytes for a blast and a second of its smoke");
    }

    private static float Highest(ParticleSystem ps)
    {
        // An empty system returns this lowest value, so smoke that had vanished would fail the
        // "rises" check instead of passing it.
        float y = float.MinValue;
        foreach (var p in ps.Particles) y = MathF.Max(y, p.Position.Y);
        return y;
    }

    [Fact]
    public void Dynamite_blows_up_once_when_shot_past_its_hit_points_and_keeps_ticking_otherwise()
    {
        using var s = new WeaponScene();
        var a = s.Engine.Instantiate(s.Weapons.DynamiteTemplate, new Vector3(2, 0.3f, 2), Quaternion.Identity).GetComponent<dynamite>()!;
        // Placed 32 units from the first stick, so that stick's blast cannot reach it. Its hit
        // points at exactly 20 after the blast show that just the direct 30 damage counted.
        var b = s.Engine.Instantiate(s.Weapons.DynamiteTemplate, new Vector3(-30, 0.3f, 2), Quaternion.Identity).GetComponent<dynamite>()!;
        s.Frames(1);
        b.Damage(30f);
        a.Damage(60f);
        // The first 60 already exceeds the 50 hit points. The second arrives before any frame runs
        // and must not set off another explosion.
        a.Damage(60f);
        s.Frames(2);
        Assert.Single(s.Engine.FindObjectsOfType<Explosion>());
        Assert.Equal(20f, b.hitpoints);
        // The surviving stick goes off by its own timer.
        s.Seconds(2.2f);
        Assert.True(b.Exploded);
        Assert.Empty(s.Engine.FindObjectsOfType<dynamite>());
    }

    [Fact]
    public void Grenades_are_throttled_across_the_set_and_spent_when_they_leave_the_hand()
    {
        using var s = new WeaponScene();
        s.Take<Firearm>(1);
        int start = s.Switcher.grenades;
        s.Tap(Key.G);
        Assert.True(s.Weapons.Thrower.ActiveSelf);
        // The throttle clock starts when the throw is asked for, not when the stick leaves the
        // hand, so even a throw that gets cancelled holds back the next one.
        Assert.InRange((float)s.Engine.Time.TimeSinceLevelLoad - s.Switcher.lastThrowTime, 0f, 0.05f);
        // Put away before the stick leaves the hand: nothing thrown, nothing spent.
        s.Seconds(0.05f);
        s.Spawn.OnWeaponSelect(0);
        s.Seconds(0.55f);
        Assert.False(s.Weapons.Thrower.ActiveSelf);
        Assert.Equal(start, s.Switcher.grenades);

        // The hatchet under a second after the double barrel's request: refused.
        s.Tap(Key.G);
        Assert.False(s.Weapons.Thrower.ActiveSelf);
        s.Seconds(0.5f);
        s.Tap(Key.G);
        Assert.True(s.Weapons.Thrower.ActiveSelf);
        // The grenade is still counted while the throw is under way. It is deducted after
        // ThrowDelay, when the dynamite appears in the scene.
        Assert.Equal(start, s.Switcher.grenades);
        s.Seconds(WeaponLayout.ThrowDelay + 0.05f);
        Assert.Equal(start - 1, s.Switcher.grenades);
        Assert.Single(s.Engine.FindObjectsOfType<dynamite>());
        Assert.Equal(start - 1, (int)CyclingTests.StatusOf(s.Engine, "grenades")!);
    }

    [Fact]
    public void Effects_stay_capped_after_thousands_of_shots()
    {
        using var s = new WeaponScene(e =>
        {
            var wall = e.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 1.5f, 6f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(20, 6, 1) });
        });
        var caster = s.Weapons.Caster;
        caster.projectilecount = 8;
        caster.range = 50f;
        var pools = EffectPools.Of(s.Engine);
        int objectsBefore = s.Engine.AllObjects(true).Count();
        for (int i = 0; i < 3000; i++)
        {
            // Firing the caster directly bypasses ammunition and rate of fire. 3000 shots of 8
            // projectiles are 24000 rays, hence the threshold of 20000 hits on the wall.
            caster.fire();
            if (i % 10 == 0) s.Frames(1);
        }
        var shotgun = s.Weapons.Shotgun;
        for (int i = 0; i < 400; i++) pools.Spawn(shotgun.shell, new Vector3(0, 1, 1), Quaternion.Identity);
        s.Frames(5);
        Assert.Equal(3000, caster.shotsFired);
        Assert.True(caster.raysHit > 20000, $"{caster.raysHit} rays hit");
        // The pool sits exactly at its cap: it has filled up, and further impacts reuse its
        // objects. Shells and marks are checked in the same way.
        Assert.Equal(WeaponLayout.ImpactPool, pools.CountOf(caster.impactEffects[SceneObject.Untagged]));
        Assert.Equal(WeaponLayout.ShellPool, pools.CountOf(shotgun.shell!));
        // Inactive objects are included in both counts, so pooled effects that are switched off
        // still count towards the growth.
        int grown = s.Engine.AllObjects(true).Count() - objectsBefore;
        Assert.True(grown <= WeaponLayout.ImpactPool + WeaponLayout.ShellPool + WeaponLayout.MarkPool + 2, $"{grown} objects added");
        Assert.Equal(WeaponLayout.MarkPool, pools.CountOf(caster.mark!));
        s.Seconds(MathF.Max(WeaponLayout.ShellLifetime, WeaponLayout.MarkLifetime) + 0.5f);
        // Just active objects are listed here, so this says that every pooled effect has switched
        // itself off once the longer of the two lifetimes is over.
        foreach (var o in s.Engine.AllObjects(false)) Assert.Null(o.GetComponent<PooledEffect>());
    }
}
