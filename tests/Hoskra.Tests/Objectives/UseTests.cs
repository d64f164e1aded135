/*
 * Plays short scripted sessions in a loaded game scene to pin down what the use key does to
 * papers, keys, chests, the door and supplies. LoadAt stores an objective stage and loads the
 * scene; a test then aims, runs frames so the ray records its target, presses and releases, and
 * reads the outcome from the log, HUD, tags, stage and sounds. Aiming must come before those
 * frames, because a use acts on the target the ray has recorded.
 */
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Objectives;

public class UseTests
{
    /// <summary>
    /// The stage goes into the store through the callback given to ChainScene.Load, so the run
    /// begins from stored progress. The eight-paper test relies on this when it expects the history
    /// to hold only 1.
    /// </summary>
    private static ChainScene LoadAt(int stage) => ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, stage));

    /// <summary>
    /// At 60 frames a second, n held frames act n + 1 frames after the press: 22 gives 23/60 =
    /// 0.383 s and passes, 23 gives 24/60 = 0.4 s and fails, so the limit itself is excluded.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(6, true)]
    [InlineData(22, true)]   // acts 23 frames (0.383 s) after the press
    [InlineData(23, false)]  // would act 0.4 s after the press: too late
    [InlineData(90, false)]
    public void A_tap_acts_once_on_the_frame_after_release_and_a_long_press_never(int holdFrames, bool acts)
    {
        var s = LoadAt(0);
        var target = s.R.Papers[0];
        s.LookAt(target);
        s.Frames(2);
        s.Input.Hold(Key.E);
        s.Frames(holdFrames);
        s.Input.Release(Key.E);
        // The two frames after the release are run apart: the first must show no pickup and the
        // second must, which pins the delay exactly.
        s.Frames(1);
        Assert.Equal(0, s.Engine.Log.Count("PaperCollected"));
        s.Frames(1);
        Assert.Equal(acts ? 1 : 0, s.Engine.Log.Count("PaperCollected"));
        // Half a second more would expose a repeated pickup, or a long press that fires late.
        s.Frames(30);
        Assert.Equal(acts ? 1 : 0, s.Engine.Log.Count("PaperCollected"));
        Assert.Equal(acts ? 1 : 0, paper.paperCount);
    }

    [Fact]
    public void While_sprinting_and_just_after_the_ray_rests_and_use_does_nothing()
    {
        var s = LoadAt(0);
        var target = s.R.Papers[0];
        s.LookAt(target);
        s.Frames(2);
        s.Input.Hold(Key.LeftShift);
        s.Input.SetAxis(GamepadAxis.LeftY, 1f);
        s.Frames(3);
        // Sprinting takes the key and the stick together; checking the flag proves that the tap
        // below is ignored during a real sprint.
        Assert.True(s.PlayerObj.GetComponent<CharacterMotor>()!.sprintActive);
        s.LookAt(s.R.Papers[1], 8f);
        s.Tap();
        // The ray was not cast: the last target stays recorded, and nothing was used.
        Assert.Same(target, s.Player.hit.Collider?.SceneObject);
        Assert.Equal(0, paper.paperCount);
        s.Input.Release(Key.LeftShift);
        s.Input.SetAxis(GamepadAxis.LeftY, 0f);
        s.LookAt(target);
        s.Frames(1);
        // Shift is up and the aim is back on the first paper, yet this tap still does nothing: the
        // rest outlasts the sprint. The same tap works half a second later, so the rest ends
        // between the two.
        s.Tap();
        Assert.Equal(0, paper.paperCount);
        s.Seconds(0.5f);
        s.Tap();
        Assert.Equal(1, paper.paperCount);
    }

    [Fact]
    public void A_tap_on_a_thing_that_left_the_ray_before_release_does_nothing()
    {
        var s = LoadAt(0);
        s.LookAt(s.R.Papers[0]);
        s.Frames(2);
        s.Input.Hold(Key.E);
        s.Frames(4);
        s.LookAt(s.R.Papers[1]);
        s.Input.Release(Key.E);
        s.Frames(3);
        Assert.Equal(0, paper.paperCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_door_opens_only_at_stage_2(int stage)
    {
        var s = LoadAt(stage);
        var door = s.R.Site.Door;
        // The door is Untagged before the key is taken, so the tag is set by hand to let a use
        // reach it at stages 0 and 1 as well.
        door.Tag = "Usable";
        s.LookAt(door);
        s.Frames(2);
        s.Tap();
        // The use is logged at all three stages, so a door that stays shut was reached and
        // refused, not missed by the ray.
        Assert.True(s.Engine.Log.Contains("Door"));
        if (stage == 2)
        {
            Assert.Equal(3, s.Stage);
            Assert.True(s.R.Site.HouseInterior.ActiveSelf);
            Assert.Equal(s.R.Site.HouseInteriorPosition.Position, s.PlayerObj.Transform.Position);
            Assert.Equal(FPSPlayer.DoorTask, s.Hud.TaskText.Text);
            Assert.Equal(1, s.Engine.Audio.PlayCount(SoundBank.HouseEnter));
        }
        else
        {
            Assert.Equal(stage, s.Stage);
            Assert.False(s.R.Site.HouseInterior.ActiveSelf);
        }
    }

    [Fact]
    public void The_door_is_not_usable_before_the_key()
    {
        var s = LoadAt(1);
        Assert.Equal("Untagged", s.R.Site.Door.Tag);
        var key = s.R.Keys[GameManager.keyindex];
        // With the chest's collider off, the ray can reach the key without the chest being opened
        // first.
        s.R.Chests[GameManager.keyindex].GetComponent<Collider>()!.Enabled = false;
        s.LookAt(key);
        s.Frames(2);
        s.Tap();
        Assert.Equal(2, s.Stage);
        Assert.False(key.ActiveSelf);
        Assert.Equal("Usable", s.R.Site.Door.Tag);
        Assert.True(s.Engine.Log.Contains("KeyCollected"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void Taking_the_key_sets_stage_2_at_any_stage(int stage)
    {
        var s = LoadAt(stage);
        var key = s.R.Keys[0];
        key.SetActive(true);
        s.R.Chests[0].GetComponent<Collider>()!.Enabled = false;
        s.LookAt(key);
        s.Frames(2);
        s.Tap();
        // The key writes a fixed stage and does not add one: 0 skips over 1, while 3 and 5 go back
        // to 2.
        Assert.Equal(2, s.Stage);
    }

    [Fact]
    public void The_key_chest_glitters_and_the_others_release_bees()
    {
        var s = LoadAt(1);
        int keyChest = GameManager.keyindex;
        for (int i = 0; i < 4; i++)
        {
            var chestObj = s.R.Chests[i];
            var chest = chestObj.GetComponent<Chest>()!;
            s.LookAt(chestObj.Transform.GetChild(0).SceneObject, 1.3f);
            // Turns only the camera, towards a point 0.3 above the chest's origin, and keeps the
            // standing place that LookAt chose.
            s.Camera.Transform.LookAt(chestObj.Transform.Position + new System.Numerics.Vector3(0, 0.3f, 0));
            s.Frames(2);
            s.Tap();
            Assert.True(chestObj.GetComponent<Animator>()!.GetBool("Open"), "chest " + i);
            Assert.Equal("Untagged", chestObj.Tag);
            Assert.False(chestObj.GetComponent<Collider>()!.Enabled);
            Assert.Equal(i == keyChest, chest.KeyParticles!.ActiveSelf);
            Assert.Equal(i != keyChest, chest.BeesParticles!.ActiveSelf);
            Assert.False(SceneObject.IsAlive(chest.Indicator));
        }
        // Four chests give one glitter and three buzzes. Only one-shot plays of the buzz are
        // counted, so a looping play would not pass for one.
        Assert.Equal(1, s.Engine.Audio.PlayCount(SoundBank.KeyGlitter));
        Assert.Equal(3, s.Engine.Audio.History.Count(p => p.Clip == SoundBank.BeeBuzz && p.OneShot));
    }

    [Fact]
    public void Eight_papers_count_up_and_the_eighth_arms_the_chests()
    {
        var s = LoadAt(0);
        Assert.Equal("0/8", s.Hud.PaperCountText.Text);
        for (int i = 0; i < 8; i++)
        {
            s.LookAt(s.R.Papers[i]);
            s.Frames(2);
            s.Tap();
            // The texts run from 1/8 to 7/8; the eighth pickup shows AllCollectedText in place of
            // a count, so it is checked after the loop.
            if (i < 7) Assert.Equal((i + 1) + "/8", s.Hud.PaperCountText.Text);
        }
        Assert.Equal(1, s.Stage);
        Assert.Equal(paper.AllCollectedText, s.Hud.PaperCountText.Text);
        Assert.False(s.Hud.PaperCollectedImage.ActiveSelf);
        Assert.All(s.R.Chests, c => Assert.Equal("Usable", c.Tag));
        Assert.Single(s.R.Keys, k => k.ActiveSelf);
        Assert.Equal(8, s.Engine.Audio.PlayCount(SoundBank.PaperPickup));
        // Stage 0 was stored before the run began; the run itself stored 1.
        Assert.Equal(new[] { 1 }, ObjectiveStage.History(s.Engine));
    }

    [Fact]
    public void The_red_dot_shows_when_nothing_is_in_reach_and_the_hand_over_usable_things()
    {
        var s = LoadAt(0);
        s.LookAt(s.R.Papers[0]);
        s.Frames(2);
        Assert.True(s.Hud.HandIcon.ActiveSelf);
        Assert.False(s.Hud.RedDot.ActiveSelf);
        // The same paper seen from 6 away is out of reach, so distance alone must swap the two
        // icons.
        s.LookAt(s.R.Papers[0], 6f);
        s.Frames(2);
        Assert.False(s.Hud.HandIcon.ActiveSelf);
        Assert.True(s.Hud.RedDot.ActiveSelf);
    }

    [Fact]
    public void Supplies_answer_the_pick_up_message()
    {
        var s = LoadAt(0);
        var food = s.Engine.Find("Supplies")!.Transform.GetChild(0).SceneObject;
        Assert.Equal("Food", food.Name);
        s.Player.UpdateHunger(60);
        s.LookAt(food, 1f);
        s.Frames(2);
        s.Tap();
        Assert.Equal(20, s.Player.hungerPoints, 3);
        Assert.False(SceneObject.IsAlive(food));
    }
}
