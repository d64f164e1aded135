/*
 * Checks that flags set on the framework motor, by using an object or by touching a ladder, change
 * what the controller does. Each test builds a RigScene, lets it settle for ten frames, drives
 * keys and then compares motor and controller. InView and Tap serve the sprint test; the ladder
 * test calls the trigger handler itself.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.PlayerControl;

/// <summary>What the use step and the ladder ask of the player's movement must reach the controller that moves it.</summary>
public sealed class SprintAndCrouchReachTests
{
    /// <summary>A usable thing 1.2 m straight ahead of the view, at eye height.</summary>
    private static SceneObject InView(RigScene s, string name)
    {
        var view = s.Rig.Camera.Transform;
        var fwd = view.Forward;
        fwd.Y = 0;
        var o = s.Engine.CreateObject(name);
        o.Tag = "Usable";
        // The height is dropped from the direction before it is normalised, so a tilted view still
        // gives a full 1.2 m at eye level. The view must not point straight up or down, as that
        // leaves no direction to normalise.
        o.Transform.Position = view.Position + Vector3.Normalize(fwd) * 1.2f;
        o.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f) });
        return o;
    }

    private static void Tap(RigScene s)
    {
        s.Input.Hold(Key.E);
        s.Engine.StepFrames(4);
        s.Input.Release(Key.E);
        s.Engine.StepFrames(2);
    }

    [Theory]
    [InlineData("pick-up")]
    [InlineData("friend")]
    public void After_a_use_the_sprint_stays_off_until_the_sprint_button_is_pressed_again(string what)
    {
        using var s = new RigScene(new Vector3(0, 0.02f, 0));
        s.Engine.StepFrames(10);
        var target = InView(s, what == "friend" ? "Friend" : "Tin");
        NpcCharacter? friend = null;
        if (what == "friend")
        {
            // The friend gives up the Usable tag that InView set, so the use has to find it
            // without that tag.
            target.Tag = SceneObject.Untagged;
            target.Layer = Layers.NPC;
            // Its own sprint starts on, so a use that cleared the wrong flag would show in the
            // check below.
            friend = target.AddComponent(new NpcCharacter { factionNum = 1, followOnUse = true, sprint = true });
        }
        else target.AddComponent(new FoodPickUp());
        s.Engine.StepFrames(2);

        // Sprint held while standing, then use.
        s.Input.Hold(Key.LeftShift);
        s.Engine.StepFrames(2);
        Tap(s);
        Assert.True(s.Rig.Motor.cancelSprint);
        if (friend != null)
        {
            Assert.True(friend.followPlayer);
            Assert.True(friend.sprint, "the friend's own sprint is not the player's");
        }

        // Forward with sprint still held: walking pace.
        s.Input.Hold(Key.W);
        s.Engine.StepSeconds(0.5f);
        Assert.False(s.Rig.Controller.running);
        Assert.Equal(s.Rig.Controller.normalspeed, s.Rig.Controller.Speed);

        // Let go of sprint and press it again: the sprint comes back.
        s.Input.Release(Key.LeftShift);
        // The release needs frames of its own, or the controller would see one unbroken hold and
        // no new press.
        s.Engine.StepFrames(2);
        s.Input.Hold(Key.LeftShift);
        s.Engine.StepSeconds(0.3f);
        Assert.True(s.Rig.Controller.running);
        Assert.Equal(s.Rig.Controller.runspeed, s.Rig.Controller.Speed);
    }

    /// <summary>
    /// The rows close in on the limit for standing still: an input of 0.09 stands the player up,
    /// 0.1 does not.
    /// </summary>
    [Theory]
    // vertical input, crouch held, still crouched afterwards
    [InlineData(0f, true, false)]
    [InlineData(0.09f, true, false)]
    [InlineData(0.1f, true, true)]
    [InlineData(0f, false, true)]
    public void On_a_ladder_standing_still_with_crouch_held_stands_the_player_up(float vertical, bool crouchHeld, bool stillCrouched)
    {
        using var s = new RigScene(new Vector3(0, 0.02f, 0));
        s.Engine.StepFrames(10);
        var ladder = s.Engine.CreateObject("Ladder").AddComponent(new Ladder2());
        s.Input.Hold(Key.C);
        s.Engine.StepFrames(2);
        s.Input.Set(Key.C, crouchHeld);
        s.Engine.StepFrames(2);
        // Crouching outlasts the key, so the row with crouch released also starts from a crouched
        // player.
        Assert.True(s.Rig.Controller.Crouching);

        s.Rig.Motor.inputY = vertical;
        // Called directly after inputY is written, with no frame between that could replace the
        // value.
        ladder.OnTriggerStay(s.Rig.Capsule);
        s.Engine.StepFrames(3);
        Assert.Equal(stillCrouched, s.Rig.Controller.Crouching);
        Assert.Equal(stillCrouched, s.Rig.Motor.crouched);
    }
}
