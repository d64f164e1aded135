/*
 * Plays out closing a window and using the last door by aiming the player and tapping. A
 * ChainScene loads with a chosen stage in the store, the test looks at its target and steps frames
 * so that the use ray and reticle catch up, then taps. The results are read from the HUD, the
 * store, the log and the scene objects.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Objectives;

public class HouseActionTests
{
    private static ChainScene LoadAt(int stage) => ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, stage));

    /// <summary>A window as the house has them: the component and state machine above, the collider on a child named "Window".</summary>
    private static (SceneObject Root, SceneObject Pane, Window Window) Window(ChainScene s, Vector3 at)
    {
        // The ray meets the pane, which has the tag and the collider, while Window and Animator
        // sit on its parent. A tap on the child therefore has to reach the root.
        var root = s.Engine.CreateObject("WindowRoot");
        root.Transform.Position = at;
        var anim = root.AddComponent<Animator>();
        anim.AddState("Open");
        var indicator = s.Engine.CreateObject("WindowIndicator");
        var w = root.AddComponent(new Window { WindowId = 4, Indicator = indicator });
        var pane = s.Engine.CreateObject("Window", root.Transform);
        pane.Tag = "Usable";
        pane.AddComponent(new BoxCollider { Size = new Vector3(1.2f, 1.2f, 0.1f) });
        pane.AddComponent(new AudioSource());
        return (root, pane, w);
    }

    [Fact]
    public void Closing_a_window_sets_its_flag_disables_its_collider_and_ends_its_marker()
    {
        var s = LoadAt(3);
        var (root, pane, w) = Window(s, s.PlayerObj.Transform.Position + new Vector3(0, 1.6f, 3f));
        s.Frames(1);
        s.LookAt(pane);
        s.Frames(2);
        // Checked before the tap, so a bad aim fails here and not as a broken window action.
        Assert.Same(s.Hud.WindowReticle, s.Hud.Crosshair.GetComponent<UIImage>()!.Sprite);
        s.Tap();
        Assert.True(root.GetComponent<Animator>()!.GetBool("Close"));
        Assert.False(pane.GetComponent<Collider>()!.Enabled);
        Assert.False(SceneObject.IsAlive(w.Indicator));
        Assert.Equal(1, s.Engine.Audio.PlayCount(SoundBank.WindowClose));
        Assert.True(s.Engine.Log.Contains("Window"));
    }

    [Fact]
    public void The_last_door_at_stage_5_ends_the_game_at_dawn_and_erases_the_store()
    {
        var s = LoadAt(3);
        // Raised only after the scene was loaded at stage 3, so the door has to go by the stored
        // stage at the moment of use.
        s.Engine.Store.SetInt(PrefKeys.ObjectivesCompleted, 5);
        Constants.Coins = 250;
        s.FaceNewLastDoor();
        Assert.Same(s.Hud.DoorReticle, s.Hud.Crosshair.GetComponent<UIImage>()!.Sprite);
        s.Tap();
        Assert.False(s.Engine.Store.HasKey(PrefKeys.ObjectivesCompleted));
        Assert.False(s.Engine.Store.HasKey(PrefKeys.Coins));
        Assert.All(s.R.Site.SoundCorners, c => Assert.False(c.ActiveSelf));
        Assert.False(s.Hud.TaskText.Enabled);
        Assert.True(s.Hud.FadeImage.Enabled);
        // An Error entry containing "Fade" is an expected part of this ending.
        Assert.True(s.Engine.Log.Contains("Fade", LogLevel.Error));

        // The waits add up from the tap: daylight by 1.2 s, dawn sky and cut-scene camera by 2.4
        // s, its animator by 3.6 s. At 8.6 s the camera has moved but the panel is still hidden;
        // by 24.6 s it shows.
        s.Seconds(1.2f);
        Assert.True(s.R.Site.DayLight.ActiveSelf);
        Assert.False(s.Camera.SceneObject.ActiveSelf);
        s.Seconds(1.2f);
        Assert.Same(s.R.Site.DawnSky, s.Engine.Render.Sky);
        Assert.True(s.Player.CutSceneCamera!.ActiveSelf);
        s.Seconds(1.2f);
        Assert.True(s.Player.CutSceneCamera.GetComponent<Animator>()!.Enabled);
        var before = s.Player.CutSceneCamera.Transform.Position;
        s.Seconds(5f);
        Assert.NotEqual(before, s.Player.CutSceneCamera.Transform.Position);
        Assert.False(s.Hud.GameCompletePanel.ActiveSelf);
        s.Seconds(16f);
        Assert.True(s.Hud.GameCompletePanel.ActiveSelf);
        Assert.Contains("GameCompletePanel", ChainStatus.Panels(s.Engine));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void The_last_door_before_stage_5_does_nothing(int stage)
    {
        var s = LoadAt(3);
        // Stage 4 is the nearest value below the one that ends the game.
        s.Engine.Store.SetInt(PrefKeys.ObjectivesCompleted, stage);
        s.FaceNewLastDoor();
        s.Tap();
        Assert.Equal(stage, s.Stage);
        Assert.False(s.Hud.FadeImage.Enabled);
    }
}
