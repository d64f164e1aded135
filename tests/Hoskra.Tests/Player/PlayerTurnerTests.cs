/*
 * Checks how scripted mouse movement, the time scale, a ladder and an outside rotation reach the
 * player's look. Each test builds its own PlayerScene and runs three frames before it acts. It
 * then changes input or state and steps again, because the result shows once a frame has run.
 */
using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Tests.PlayerControl;

public sealed class PlayerTurnerTests
{
    private static readonly Vector3 OnFloor = new(0, 0.02f, 0);

    [Theory]
    [InlineData(-2000f, 80f)]  // mouse far down: pitch stops at the lower limit
    [InlineData(2000f, -80f)]  // far up
    [InlineData(-100f, 20f)]
    public void Pitch_follows_the_mouse_and_stops_at_the_limits(float mouseDown, float expectedPitch)
    {
        using var s = new PlayerScene(OnFloor);
        s.Frames(3);
        // Screen y grows downward: a positive delta looks down.
        s.Input.MoveMouse(new Vector2(0, -mouseDown));
        // At the default sensitivity 100 units of mouse movement pitch the view 20 degrees, so
        // 2000 would give 400 and the limit cuts it to 80.
        s.Frames(1);
        Assert.Equal(expectedPitch, s.Rig.Turner.pitch, 0.01f);
        Assert.Equal(0f, s.Rig.Player.Transform.EulerAngles.X, 0.01f);
    }

    [Fact]
    public void Sensitivity_scales_the_turn_and_frozen_time_freezes_it()
    {
        using var s = new PlayerScene(OnFloor);
        s.Engine.Input.Map.MouseSensitivity = 0.5f;
        s.Frames(3);
        s.Input.MoveMouse(new Vector2(200, 0));
        s.Frames(1);
        // 200 units at 0.2 degrees each, halved by the sensitivity, make 20; without the freeze
        // the second move would reach 40.
        Assert.Equal(20f, s.Rig.Turner.yaw, 0.01f);
        s.Engine.Time.TimeScale = 0f;
        s.Input.MoveMouse(new Vector2(200, 0));
        s.Frames(1);
        Assert.Equal(20f, s.Rig.Turner.yaw, 0.01f);
    }

    [Fact]
    public void While_climbing_the_view_turns_toward_the_ladder_whatever_the_mouse_does()
    {
        using var s = new PlayerScene(OnFloor);
        s.Frames(3);
        s.Controller.Enabled = false; // it would clear the flag while the player stands on the floor
        s.Rig.Turner.climbing = true;
        s.Rig.Turner.ladderForward = new Vector3(-1, 0, 0);
        for (int i = 0; i < 60; i++) { s.Input.MoveMouse(new Vector2(100, 0)); s.Frames(1); }
        // DeltaAngle gives a signed difference, so a yaw held as 270 still compares equal to -90.
        Assert.Equal(-90f, GameMath.DeltaAngle(0f, s.Rig.Player.Transform.EulerAngles.Y), 0.5f);
    }

    [Fact]
    public void A_teleport_that_turns_the_player_becomes_the_new_look()
    {
        using var s = new PlayerScene(OnFloor);
        s.Frames(3);
        s.Rig.Player.Transform.Rotation = GameMath.Euler(0, 135f, 0);
        s.Frames(2);
        Assert.Equal(135f, s.Rig.Player.Transform.EulerAngles.Y, 0.1f);
    }
}
