using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Tests.PlayerControl;

/// <summary>
/// The real player as the game builds it: the weapon set's controller beside FPSPlayer and the
/// HUD, on a flat floor. Hits and falls must reach FPSPlayer's vitals, and the controller's speed
/// must follow the framework motor's factor.
/// </summary>
public sealed class PlayerVitalsRoutingTests
{
    [Theory]
    // falldamage, drop height (about 3 s of air), whether the landing kills
    [InlineData(50f, 90f, false)]
    [InlineData(600f, 90f, true)]
    public void A_hard_landing_hurts_the_players_vitals_and_a_fatal_one_ends_in_the_game_over_screen(float falldamage, float height, bool fatal)
    {
        using var s = new RigScene(new Vector3(0, 0.02f, 0));
        s.Engine.StepFrames(5);
        // Lift the player high above wherever the level set-up put it.
        var at = s.Rig.Player.Transform.Position;
        s.Rig.Player.Transform.Position = new Vector3(at.X, at.Y + height, at.Z);
        s.Engine.StepFrames(1);
        var c = s.Rig.Controller;
        c.falldamage = falldamage;
        float maxAir = 0f;
        for (int i = 0; i < 400 && !s.Rig.Capsule.IsGrounded; i++) { s.Engine.StepFrames(1); maxAir = MathF.Max(maxAir, c.AirTime); }
        s.Engine.StepFrames(2);
        Assert.InRange(maxAir, 2.9f, 3.1f);

        // The controller's own hit points are never spent, and it never swaps in its dead rig.
        Assert.Equal(1000f, c.Hitpoints);
        Assert.True(SceneObject.IsAlive(s.Rig.Player));
        Assert.Null(s.Engine.Find("Deadplayer"));

        float expectedLoss = maxAir * falldamage * 2f * 0.1f; // hit points 0-1000 against health 0-100
        if (!fatal)
        {
            Assert.Equal(100f - expectedLoss, s.R.Player.hitPoints, 0.6f);
            s.Engine.StepSeconds(2.5f);
            Assert.False(s.R.Hud.GameoverPanel.ActiveSelf);
        }
        else
        {
            Assert.True(s.R.Player.hitPoints < 1f);
            s.Engine.StepSeconds(2.5f);
            Assert.True(s.R.Hud.GameoverPanel.ActiveSelf, "the game-over screen must follow a fatal fall");
            Assert.Equal(0f, s.Engine.Time.TimeScale);
        }
    }

    [Fact]
    public void A_shot_answered_by_the_controller_reaches_the_vitals_once()
    {
        using var s = new RigScene(new Vector3(0, 0.02f, 0));
        s.Engine.StepFrames(5);
        s.Rig.Player.SendMessage("Damage", 300f);
        s.Engine.StepFrames(1);
        Assert.Equal(70f, s.R.Player.hitPoints, 0.01f);
        Assert.Equal(1000f, s.Rig.Controller.Hitpoints);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Walking_speed_follows_the_motors_speed_factor(float factor)
    {
        using var s = new RigScene(new Vector3(0, 0.02f, 0));
        s.Engine.StepFrames(10);
        s.Rig.Motor.speedMult = factor;
        var before = s.Rig.Player.Transform.Position;
        s.Input.Hold(Key.W);
        s.Engine.StepSeconds(1f);
        s.Input.Release(Key.W);
        float moved = Vector3.Distance(before, s.Rig.Player.Transform.Position);
        // Walking speed is 4 units a second; the first frame starts from rest.
        Assert.InRange(moved, 4f * factor * 0.9f, 4f * factor * 1.03f);
    }

    [Fact]
    public void Bullet_time_lets_the_player_keep_pace_in_slowed_time()
    {
        using var s = new RigScene(new Vector3(0, 0.02f, 0));
        s.Engine.StepFrames(10);
        s.Input.Hold(Key.T);
        s.Engine.StepFrames(1);
        s.Input.Release(Key.T);
        s.Engine.StepSeconds(1f); // settle at the slowed time scale
        Assert.Equal(2f, s.Rig.Motor.speedMult);
        float scale = s.Engine.Time.TimeScale;
        Assert.Equal(0.35f, scale, 0.01f);
        var before = s.Rig.Player.Transform.Position;
        s.Input.Hold(Key.W);
        s.Engine.StepFrames(60);
        float moved = Vector3.Distance(before, s.Rig.Player.Transform.Position);
        // One real second at 0.35 scale and factor 2: 4 × 2 × 0.35 = 2.8 units, not 1.4.
        Assert.InRange(moved, 2.5f, 2.9f);
    }

    [Fact]
    public void Only_one_health_readout_shows_in_the_bottom_left_corner()
    {
        using var s = new RigScene(new Vector3(0, 0.02f, 0));
        s.Engine.StepFrames(3);
        Assert.False(s.Rig.HealthText.SceneObject.ActiveInHierarchy);
        Assert.True(s.R.Hud.HealthText.ActiveInHierarchy);
        // The controller keeps writing its own label while hidden; the HUD keeps the player's number.
        s.Rig.Player.SendMessage("Damage", 250f);
        s.Engine.StepFrames(2);
        Assert.Equal("Health : 75", s.R.Hud.HealthText.GetComponent<UIText>()!.Text);
        Assert.Equal(0f, s.Rig.PainFlash.Color.A, 0.001f);
    }
}
