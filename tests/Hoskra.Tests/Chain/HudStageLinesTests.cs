using Hoskra.Game;

namespace Hoskra.Tests.Chain;

/// <summary>The paper counter's line speaks only while there is a paper or the key to find.</summary>
public sealed class HudStageLinesTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]   // "Find The Key to enter House"
    [InlineData(2, false)]  // the key is taken: the task line says the rest
    [InlineData(3, false)]  // inside the house nothing of the forest stays on screen
    [InlineData(4, false)]
    [InlineData(5, false)]
    public void The_paper_counter_line_is_shown_only_in_the_forest_stages_that_need_it(int stage, bool shown)
    {
        var s = ChainScene.Load();
        s.Frames(2);
        ObjectiveStage.Set(s.Engine, stage);
        s.Frames(2);
        Assert.Equal(shown, s.Hud.PaperCountText.IsActiveAndEnabled);
        // The last door erases the store, so the stage reads 0 again: a line put away stays away.
        s.Engine.Store.DeleteAll();
        s.Frames(2);
        Assert.Equal(shown, s.Hud.PaperCountText.IsActiveAndEnabled);
        s.Engine.Dispose();
    }
}
