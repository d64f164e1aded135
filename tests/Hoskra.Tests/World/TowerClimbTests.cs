/*
 * Drives a scripted player through the real forest scene to check the tower ladder in both
 * directions. Each test loads the scene, places the player by coordinates taken from the tower or
 * ladder, lets it settle, then holds a key while stepping frames. Results are read from the
 * controller's climbladder flag, the capsule and the player's height, so the scripted input, the
 * stepping order and the settling time all matter.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.WorldScene;

public sealed class TowerClimbTests
{
    /// <summary>
    /// Runs once walking and once with a short jump on the way, so that mounting must work from
    /// either approach.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_walks_to_the_tower_climbs_the_ladder_and_steps_onto_the_platform(bool jumpOn)
    {
        var input = new ScriptedInput();
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 3, InputSource = input });
        ForestWorld world = null!; PlayerRig rig = null!;
        engine.LoadScene("forest", e => { world = ForestWorld.Build(e); rig = PlayerRig.Build(e, world); });

        // Stand four metres out from the ladder's foot, facing it.
        var tower = world.Tower.Transform;
        // The ladder is on the tower's forward side, so this points away from it and its negative
        // faces the ladder.
        var outward = tower.Forward;
        var foot = world.Ladder.Transform.Position;
        // The small lift starts the feet just above the ground, and the steps below let the player
        // settle before any key is held.
        var start = world.OnGround(foot.X + outward.X * 4f, foot.Z + outward.Z * 4f) + Vector3.UnitY * 0.05f;
        rig.Player.Transform.Position = start;
        rig.Player.Transform.Rotation = GameMath.LookRotation(-outward);
        engine.StepSeconds(1.5f);

        input.Hold(Key.W);
        engine.StepSeconds(1.2f);
        // Space is held for two frames only, while W stays down, so the player keeps moving
        // forward during the jump.
        if (jumpOn) { input.Hold(Key.Space); engine.StepFrames(2); input.Release(Key.Space); }
        float top = tower.Position.Y + TowerBuilder.PlatformHeight;
        bool climbed = false;
        // Waits up to 480 frames and stops at the first one with the flag set, since the flag is
        // expected to be clear again by the end.
        for (int i = 0; i < 60 * 8 && !climbed; i++)
        {
            engine.StepFrames(1);
            climbed = rig.Controller.climbladder;
        }
        Assert.True(climbed, "never got onto the ladder");
        Assert.True(world.Ladder.IsActiveAndEnabled);
        // W stays held for the whole climb and the step onto the platform; the second after its
        // release lets the player come to rest before measuring.
        engine.StepSeconds(6f);
        input.Release(Key.W);
        engine.StepSeconds(1f);

        var p = rig.Player.Transform.Position;
        // In the tower's own space the platform is a square around the origin, so the range checks
        // hold whichever way the tower is turned.
        var local = tower.InverseTransformPoint(p);
        Assert.True(MathF.Abs(p.Y - top) < 0.15f, $"feet at {p.Y - top:0.00} m from the platform");
        Assert.InRange(local.X, -TowerBuilder.PlatformHalf, TowerBuilder.PlatformHalf);
        Assert.InRange(local.Z, -TowerBuilder.PlatformHalf, TowerBuilder.PlatformHalf);
        Assert.True(rig.Capsule.IsGrounded);
        Assert.False(rig.Controller.climbladder);
        Assert.True(world.EdgeClimb.triggerToActivate!.Enabled);
        Assert.Equal(0, engine.Log.ErrorCount);
    }

    [Fact]
    public void Backing_off_the_platform_through_the_railing_gap_climbs_down_the_ladder_unhurt()
    {
        var input = new ScriptedInput();
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 3, InputSource = input });
        ForestWorld world = null!; PlayerRig rig = null!;
        engine.LoadScene("forest", e => { world = ForestWorld.Build(e); rig = PlayerRig.Build(e, world); });
        var tower = world.Tower.Transform;
        // On the platform, a metre in from the gap, facing the tower's middle.
        rig.Player.Transform.Position = tower.TransformPoint(new Vector3(0, TowerBuilder.PlatformHeight + 0.05f, TowerBuilder.PlatformHalf - 1f));
        rig.Player.Transform.Rotation = GameMath.LookRotation(-tower.Forward);
        engine.StepSeconds(1.5f);
        Assert.True(rig.Capsule.IsGrounded);

        input.Hold(Key.S);
        bool climbed = false;
        float fastestDown = 0f;
        // Runs all its frames without stopping at the mount, because the downward speed has to be
        // watched over the whole descent.
        for (int i = 0; i < 60 * 8; i++)
        {
            engine.StepFrames(1);
            // The flag must be set while the capsule is off the ground in the same frame; once
            // seen, it stays recorded.
            climbed |= rig.Controller.climbladder && !rig.Capsule.IsGrounded;
            // Downward velocity is negative, so the minimum keeps the fastest descent.
            fastestDown = MathF.Min(fastestDown, rig.Capsule.Velocity.Y);
        }
        input.Release(Key.S);
        engine.StepSeconds(1f);
        var p = rig.Player.Transform.Position;
        Assert.True(climbed, "never climbed");
        // Height is taken above the ground directly below the player, so where exactly the descent
        // ends does not matter.
        Assert.True(p.Y - world.GroundHeight(p.X, p.Z) < 0.2f, "still up the tower");
        // Climbed down at climbing speed, not dropped: a 5 m fall would pass 6 m/s.
        Assert.True(fastestDown > -(rig.Controller.climbspeed + 0.6f), $"came down at {fastestDown:0.0} m/s");
    }

    [Theory]
    [InlineData(180f, Key.W)] // facing away from the ladder, walking off
    [InlineData(90f, Key.W)]  // side on
    [InlineData(0f, Key.S)]   // facing it but backing away
    public void Only_pushing_into_the_ladder_mounts_it(float turn, Key key)
    {
        var input = new ScriptedInput();
        using var engine = new Hoskra.Platform.Engine(new EngineOptions { InputMap = Hoskra.Game.GameInput.CreateDefaultMap(), Seed = 3, InputSource = input });
        ForestWorld world = null!; PlayerRig rig = null!;
        engine.LoadScene("forest", e => { world = ForestWorld.Build(e); rig = PlayerRig.Build(e, world); });
        var outward = world.Tower.Transform.Forward;
        var foot = world.Ladder.Transform.Position;
        rig.Player.Transform.Position = world.OnGround(foot.X + outward.X * 0.6f, foot.Z + outward.Z * 0.6f) + Vector3.UnitY * 0.05f;
        // The base rotation faces the ladder and the turn is applied on top, so 0 faces it, 90 is
        // side on and 180 looks away.
        rig.Player.Transform.Rotation = GameMath.LookRotation(-outward) * GameMath.Euler(0, turn, 0);
        engine.StepSeconds(1f);
        input.Hold(key);
        float highest = 0f;
        for (int i = 0; i < 90; i++)
        {
            engine.StepFrames(1);
            var p = rig.Player.Transform.Position;
            // Keeps the peak rather than the final height, so a brief climb followed by a drop
            // still fails.
            highest = MathF.Max(highest, p.Y - world.GroundHeight(p.X, p.Z));
        }
        Assert.True(highest < 0.3f, $"rose {highest:0.00} m up the ladder");
    }
}
