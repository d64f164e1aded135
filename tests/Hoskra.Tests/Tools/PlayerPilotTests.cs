/*
 * Runs PlayerPilot against the real player in a stepped engine, with the pilot working through the
 * same input object that the scene reads. Each test builds flat ground, binds the pilot, and then
 * alternates one pilot call with one engine frame, since the pilot's input only takes effect when
 * the engine steps. The tests cover walking to a goal, getting free of an obstacle that the walk
 * grid does not contain, and the timing of a tap on the use key.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.PlayerControl;
using Hoskra.Tools;

namespace Hoskra.Tests.Tools;

public sealed class PlayerPilotTests
{
    /// <summary>The real player on flat walkable ground, facing +z from the origin.</summary>
    private static RigScene Flat()
    {
        var s = new RigScene(new Vector3(0, 0.02f, 0));
        s.Engine.Navigation.SetGround(new HeightField(new Vector2(-60, -60), 1f, 120, (_, _) => 0f));
        s.Engine.StepFrames(5);
        // The new object's untouched transform is the origin facing +z, which gives each test the
        // same start. The frames before and after let the scene settle.
        FPSPlayer.Teleport(s.Rig.Player, s.Engine.CreateObject("Start").Transform);
        s.Engine.StepFrames(5);
        return s;
    }

    /// <summary>
    /// Needs a goal set beforehand. Only Arrived ends the loop early; after any other state the
    /// pilot is asked again until the time is up, for example 15 s at 60 frames a second, or 900
    /// frames.
    /// </summary>
    private static PlayerPilot.WalkState WalkUntilDone(RigScene s, PlayerPilot pilot, float seconds)
    {
        var state = PlayerPilot.WalkState.Walking;
        for (int f = 0; f < seconds * 60 && state != PlayerPilot.WalkState.Arrived; f++)
        {
            state = pilot.Walk(s.Engine.Time.Time);
            s.Engine.StepFrames(1);
        }
        return state;
    }

    /// <summary>
    /// The goals lie ahead, behind to the right and ahead to the left, so the pilot has to turn as
    /// well as walk.
    /// </summary>
    [Theory]
    [InlineData(0f, 8f)]
    [InlineData(6f, -5f)]
    [InlineData(-7f, 3f)]
    public void It_walks_the_player_to_a_goal_with_the_stick_and_the_mouse(float x, float z)
    {
        using var s = Flat();
        var input = s.Input;
        var pilot = new PlayerPilot(s.Engine, input);
        Assert.True(pilot.Bind());
        var goal = new Vector3(x, 0, z);
        Assert.True(pilot.SetGoal(goal, s.Engine.Time.Time));
        Assert.Equal(PlayerPilot.WalkState.Arrived, WalkUntilDone(s, pilot, 15f));
        Assert.True(PlayerPilot.FlatDistance(s.Rig.Player.Transform.Position, goal) < 0.5f);
        Assert.Equal(0, pilot.Unsticks);
    }

    [Fact]
    public void A_wall_the_walk_grid_does_not_know_is_backed_out_of_and_the_grid_is_left_as_it_was()
    {
        using var s = Flat();
        // A wall across the way, on a layer the grid leaves out: the body bumps into it.
        s.Engine.Navigation.ObstacleLayers &= ~(1 << Layers.TransparentFX);
        var wall = s.Engine.CreateObject("Loose Wall");
        wall.Layer = Layers.TransparentFX;
        wall.Transform.Position = new Vector3(0.3f, 1f, 3f);
        // Centred on x = 0.3 and 1.6 wide, the wall spans x from -0.5 to 1.1, so it blocks the
        // straight line along x = 0 and its nearer end is on the left.
        wall.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 2f, 0.3f) });
        var goal = new Vector3(0, 0, 7f);
        var path = new List<Vector3>();
        Assert.True(s.Engine.Navigation.CalculatePath(s.Rig.Player.Transform.Position, goal, path));
        int straight = path.Count;

        var pilot = new PlayerPilot(s.Engine, s.Input);
        Assert.True(pilot.Bind());
        pilot.SetGoal(goal, s.Engine.Time.Time);
        Assert.Equal(PlayerPilot.WalkState.Arrived, WalkUntilDone(s, pilot, 30f));
        Assert.True(pilot.Unsticks >= 1, "the wall was never met");
        Assert.True(s.Rig.Player.Transform.Position.Z > 6f);

        // The grid still runs its path straight through the wall: the pilot changed nothing there.
        Assert.True(s.Engine.Navigation.IsWalkable(new Vector3(0.3f, 0, 3f)));
        // Starts from the origin again, because the player now stands near the goal; an equal
        // point count shows that the path has gained no detour.
        Assert.True(s.Engine.Navigation.CalculatePath(new Vector3(0, 0, 0), goal, path));
        Assert.Equal(straight, path.Count);
    }

    [Fact]
    public void A_tap_holds_use_for_a_few_frames_then_lets_go()
    {
        using var s = Flat();
        var pilot = new PlayerPilot(s.Engine, s.Input);
        Assert.True(pilot.Bind());
        pilot.BeginTap();
        var held = new List<bool>();
        bool done = false;
        // The key is read after TapStep and before the frame advances, so each entry in held
        // matches one call, the finishing one included. The cap of 20 stops a tap that never ends.
        for (int f = 0; f < 20 && !done; f++)
        {
            done = pilot.TapStep();
            held.Add(s.Input.IsKeyDown(Key.E));
            s.Engine.StepFrames(1);
        }
        Assert.True(done);
        Assert.False(pilot.Tapping);
        Assert.Equal(PlayerPilot.TapFrames, held.Count);
        Assert.Equal(PlayerPilot.TapHoldFrames, held.Count(h => h));
        // With the count above, this proves that the held frames are one unbroken run at the start
        // and that the key is up in the rest.
        Assert.All(held.Take(PlayerPilot.TapHoldFrames), Assert.True);
    }
}
