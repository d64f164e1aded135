using Hoskra.Game;

namespace Hoskra.Tests.Chain;

/// <summary>The dawn cut-scene plays over a clean screen: no stale objective line, no hand, no empty task panel.</summary>
public sealed class EndingHudTests
{
    [Fact]
    public void The_ending_clears_the_play_hud_and_the_erased_store_does_not_bring_back_the_key_line()
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 3));
        // The forest's last line is still in the counter from earlier in the run.
        s.Hud.PaperCountText.Text = paper.AllCollectedText;
        s.Engine.Store.SetInt(PrefKeys.ObjectivesCompleted, 5);
        s.Frames(2);
        Assert.False(s.Hud.PaperCountText.IsActiveAndEnabled);

        s.FaceNewLastDoor();
        Assert.True(s.Hud.HandIcon.ActiveSelf);
        s.Tap();
        Assert.False(s.Engine.Store.HasKey(PrefKeys.ObjectivesCompleted));
        s.Frames(2);
        Assert.False(s.Hud.PaperCountText.IsActiveAndEnabled);

        s.Seconds(3f);
        Assert.False(s.Camera.SceneObject.ActiveSelf);
        var keys = s.Engine.FindObjectOfType<HudKeys>()!;
        Assert.True(keys.CutSceneShown);
        foreach (var o in new[] { s.Hud.HandIcon, s.Hud.TaskText.Transform.Parent!.SceneObject, s.Hud.HelpButton, s.Hud.HealthText.Transform.Parent!.SceneObject, s.Hud.Crosshair })
            Assert.False(o.ActiveInHierarchy, o.Name + " still on screen over the ending");
        s.Seconds(20f);
        Assert.True(s.Hud.GameCompletePanel.ActiveInHierarchy);
        s.Engine.Dispose();
    }
}
