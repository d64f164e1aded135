/*
 * Checks the player controller as a whole, from falls, crouching and sprinting to sounds, health
 * and death, by playing it in a small scene. Each test makes its own PlayerScene, lets some frames
 * pass, drives the player with scripted keys, mouse movement or direct damage, and then reads the
 * controller, the rig or the audio history. Input and damage show their effect after further
 * frames, so the order of acting, stepping and reading matters. Tests that need exact hit points
 * set regen to 0 first.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.PlayerControl;

public sealed class PlayerControllerTests
{
    /// <summary>
    /// A little above height 0, so the player settles onto the floor in the first frames; tests
    /// step some before they act.
    /// </summary>
    private static readonly Vector3 OnFloor = new(0, 0.02f, 0);

    [Theory]
    // Drop heights for about 1.95 s and about 3 s of air time with gravity 20 at 60 frames a second.
    [InlineData(38f, false)]
    [InlineData(90f, true)]
    public void Falls_hurt_only_beyond_the_threshold_and_by_air_time(float height, bool hurts)
    {
        // The air time follows from t = sqrt(2h / g): 38 gives sqrt(3.8), about 1.95 s, and 90
        // gives sqrt(9) = 3 s.
        using var s = new PlayerScene(new Vector3(0, height, 0));
        s.Controller.regen = 0f;
        float maxAir = 0f;
        // The air time is sampled after each frame and its peak kept, because the damage is
        // compared with the longest value seen. The cap of 400 frames, over six seconds, ends the
        // loop if the player does not land.
        for (int i = 0; i < 400 && !s.Rig.Capsule.IsGrounded; i++) { s.Frames(1); maxAir = MathF.Max(maxAir, s.Controller.AirTime); }
        s.Frames(2);
        Assert.True(s.Rig.Capsule.IsGrounded, "never landed");
        float lost = 1000f - s.Controller.Hitpoints;
        if (!hurts)
        {
            Assert.InRange(maxAir, 1.85f, 2.0f);
            Assert.Equal(0f, lost);
        }
        else
        {
            Assert.InRange(maxAir, 2.9f, 3.1f);
            // airTime × falldamage × 2: six times the fall damage for three seconds.
            Assert.Equal(maxAir * s.Controller.falldamage * 2f, lost, 0.5f);
            // The bounds are twice the allowed air times of 2.9 and 3.1 s, so this holds the loss
            // to a range that does not depend on the measured peak.
            Assert.InRange(lost, 5.8f * s.Controller.falldamage, 6.2f * s.Controller.falldamage);
        }
    }

    [Theory]
    [InlineData(false, 2.1f, false)] // a low ceiling: crouching is refused
    [InlineData(true, 2.1f, true)]   // ...and so is standing up under it
    [InlineData(false, 2.6f, true)]  // room above: crouch
    [InlineData(true, 2.6f, false)]  // room above: stand up
    public void Crouch_toggles_only_with_room_above(bool startCrouched, float ceilingBottom, bool expected)
    {
        SceneObject? ceiling = null;
        using var s = new PlayerScene(OnFloor, e =>
        {
            // The box is one unit high, so a centre half a unit up puts its underside at
            // ceilingBottom.
            ceiling = PlayerScene.Box(e, "Ceiling", new Vector3(0, ceilingBottom + 0.5f, 0), new Vector3(6, 1, 6));
            ceiling.SetActive(false);
        });
        s.Frames(10);
        // The ceiling is still inactive here, because under the low one the crouch needed as a
        // starting state would itself be refused.
        if (startCrouched) { s.Tap(Key.C); s.Frames(2); Assert.True(s.Controller.Crouching); }
        ceiling!.SetActive(true);
        s.Frames(2);
        s.Tap(Key.C);
        s.Frames(2);
        Assert.Equal(expected, s.Controller.Crouching);
    }

    [Theory]
    [InlineData(Key.W, true)]
    [InlineData(Key.A, false)]
    [InlineData(Key.D, false)]
    [InlineData(Key.S, false)]
    public void Sprint_needs_forward_motion(Key direction, bool sprints)
    {
        using var s = new PlayerScene(OnFloor);
        s.Frames(10);
        s.Input.Hold(Key.LeftShift);
        s.Input.Hold(direction);
        var before = s.Position;
        s.Seconds(1f);
        var p = s.Position;
        Assert.Equal(sprints, s.Controller.running);
        Assert.Equal(sprints ? s.Controller.runspeed : s.Controller.normalspeed, s.Controller.Speed);
        // The distance is measured on the ground plane without regard to direction, so one pair of
        // ranges serves forward, sideways and backward movement.
        float horizontal = new Vector2(p.X - before.X, p.Z - before.Z).Length();
        Assert.InRange(horizontal, sprints ? 6.5f : 3.4f, sprints ? 8.2f : 4.1f);
    }

    [Theory]
    [InlineData(0f, "100")]
    [InlineData(5f, "100")]  // 99.5 goes to the even 100
    [InlineData(15f, "98")]  // 98.5 goes to the even 98
    [InlineData(14f, "99")]
    public void The_health_label_shows_a_tenth_rounded_halves_to_even(float damage, string expected)
    {
        using var s = new PlayerScene(OnFloor);
        // Regeneration would lift a value such as 98.5 off the exact half, and the rounding cases
        // would no longer test ties.
        s.Controller.regen = 0f;
        s.Frames(3);
        if (damage > 0) s.Controller.Damage(damage);
        s.Frames(1);
        Assert.Equal(expected, s.Rig.HealthText.Text);
    }

    [Fact]
    public void A_jump_plays_the_jump_sound_twice_and_a_walk_off_a_ledge_once()
    {
        using var s = new PlayerScene(new Vector3(0, 0.02f, -2f), floor: false, extra: e =>
        {
            // The ledge ends at z = 0 with its top at height 0, two units ahead of the player, and
            // the ground below has its top at -4.
            PlayerScene.Box(e, "Ledge", new Vector3(0, -0.5f, -5f), new Vector3(10, 1, 10), Layers.Ground);
            PlayerScene.Box(e, "Below", new Vector3(0, -4.5f, 0f), new Vector3(60, 1, 60), Layers.Ground);
        });
        s.Seconds(1.5f); // the first jump is allowed after 1.2 s of game time
        Assert.True(s.Rig.Capsule.IsGrounded);
        s.Input.Hold(Key.Space);
        s.Frames(2);
        s.Input.Release(Key.Space);
        s.Seconds(1.5f);
        // One of the two plays belongs to the jump and the other to leaving the ground; landing
        // must add none.
        Assert.Equal(2, s.Plays("jumpclip"));

        // Now walk forward off the ledge: only the take-off sound.
        s.Seconds(2f);
        s.Input.Hold(Key.W);
        s.Seconds(2f);
        s.Input.Release(Key.W);
        s.Seconds(1f);
        Assert.True(s.Position.Y < -3f, "did not walk off the ledge");
        // The count runs over the whole test: two from the jump and one from walking off.
        Assert.Equal(3, s.Plays("jumpclip"));
    }

    [Fact]
    public void Hits_never_repeat_a_pain_sound_and_each_one_lowers_the_hit_points()
    {
        using var s = new PlayerScene(OnFloor);
        s.Controller.regen = 0f;
        s.Frames(5);
        for (int i = 0; i < 12; i++) { s.Controller.Damage(10f); s.Frames(1); }
        var pains = s.Engine.Audio.History.Where(r => r.Clip.StartsWith("hurt", StringComparison.Ordinal)).Select(r => r.Clip).ToList();
        Assert.Equal(12, pains.Count);
        // Neighbouring clips must differ, and the check for three distinct ones rules out a plain
        // alternation between two.
        for (int i = 1; i < pains.Count; i++) Assert.NotEqual(pains[i - 1], pains[i]);
        Assert.True(pains.Distinct().Count() >= 3);
        Assert.Equal(880f, s.Controller.Hitpoints, 0.01f);
    }

    [Fact]
    public void A_hit_while_a_movement_loop_plays_is_silent_but_still_hurts_and_kicks_the_view()
    {
        using var s = new PlayerScene(OnFloor);
        s.Controller.regen = 0f;
        s.Frames(5);
        s.Input.Hold(Key.W);
        s.Seconds(0.5f);
        // These two checks make sure the movement loop really plays at the moment of the hit,
        // since otherwise the silence would prove nothing.
        Assert.True(s.Rig.AudioMain.IsPlaying);
        Assert.Equal("walkloop", s.Rig.AudioMain.Clip!.Name);
        s.Controller.Damage(30f);
        s.Frames(1);
        Assert.DoesNotContain(s.Engine.Audio.History, r => r.Clip.StartsWith("hurt", StringComparison.Ordinal));
        Assert.Equal(970f, s.Controller.Hitpoints, 0.01f);
        Assert.True(s.Rig.CameraLook.Kick > 0f);
    }

    [Fact]
    public void Regeneration_brings_500_back_to_1000_in_five_seconds()
    {
        using var s = new PlayerScene(OnFloor);
        s.Frames(5);
        s.Controller.Damage(500f);
        s.Seconds(4.9f);
        Assert.True(s.Controller.Hitpoints < 1000f);
        s.Seconds(0.1f);
        // Going from 500 to 1000 in five seconds takes 100 points a second. The last frame may
        // carry the value past 1000, so the upper bound allows one frame of regeneration and a
        // little rounding.
        Assert.InRange(s.Controller.Hitpoints, 1000f, 1000f + s.Controller.regen / 60f + 0.01f);
        Assert.Equal("100", s.Rig.HealthText.Text);
    }

    [Theory]
    [InlineData(1000f, true)]  // at 0 the death test wins over the regeneration of the same frame
    [InlineData(998f, false)]
    public void Death_comes_before_regeneration_and_leaves_the_dead_rig(float damage, bool dies)
    {
        using var s = new PlayerScene(OnFloor);
        s.Frames(5);
        // A hit of 1000 leaves exactly 0 and 998 leaves 2. Were regeneration applied before the
        // death test, the first case would be above 0 again and the player would live.
        s.Controller.Damage(damage);
        s.Frames(2);
        Assert.Equal(dies, !SceneObject.IsAlive(s.Rig.Player));
        Assert.Equal(dies, s.Engine.Find("Deadplayer") != null);
        if (dies)
        {
            var main = Camera.FindMain(s.Engine);
            Assert.NotNull(main);
            // With the player's object gone, the main camera and the audio listener must both have
            // passed to the dead rig.
            Assert.Equal("DeadCamera", main!.SceneObject.Name);
            Assert.Same(main.Transform, s.Engine.Audio.Listener);
            Assert.Null(s.Engine.Find("playercontroller reference"));
            var status = s.Engine.Status.Read().ToDictionary(kv => kv.Key, kv => kv.Value);
            Assert.Null(status["playerPosition"]);
            // The frame of death still ran its regeneration step: at most one frame of it.
            Assert.InRange((float)status["hitpoints"]!, 0f, s.Controller.regen / 60f + 0.01f);
        }
    }

    [Fact]
    public void Walking_follows_the_view_yaw_and_mouse_look_turns_the_player()
    {
        using var s = new PlayerScene(OnFloor);
        s.Frames(5);
        // 450 pixels right at sensitivity 1: 45 units of "Mouse X", 2 degrees each.
        s.Input.MoveMouse(new Vector2(450, 0));
        s.Frames(1);
        Assert.Equal(90f, s.Rig.Player.Transform.EulerAngles.Y, 0.5f);
        var before = s.Position;
        s.Input.Hold(Key.W);
        s.Seconds(1f);
        var d = s.Position - before;
        // At a yaw of 90 degrees forward has turned from +Z to +X, so a second of walking shows up
        // in X and leaves Z almost unchanged.
        Assert.True(d.X > 3.3f && MathF.Abs(d.Z) < 0.2f, $"moved {d}");
    }
}
