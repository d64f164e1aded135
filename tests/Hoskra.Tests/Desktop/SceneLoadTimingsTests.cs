using Hoskra.Desktop;

namespace Hoskra.Tests.Desktop;

/// <summary>The status's figures of each scene change: the frames behind the old scene, the wake, the first frames of the new one.</summary>
public class SceneLoadTimingsTests
{
    private static Dictionary<string, object> Figures(SceneLoadTimings t, string change) => t.Report()[change];

    [Fact]
    public void A_background_load_reports_its_frames_its_wake_and_the_worst_of_the_first_frames_after_it()
    {
        var t = new SceneLoadTimings();
        t.Loaded("Start");
        t.Frame(200, staging: false);
        // The menu is built behind the first scene: the first scene's first frames and the loading frames at once.
        foreach (double ms in new[] { 20.0, 45, 30 }) t.Frame(ms, staging: true);
        t.Loaded("Start > MainMenu");
        t.Frame(60, staging: false);
        for (int i = 0; i < SceneLoadTimings.PlayFrames; i++) t.Frame(i == 4 ? 35 : 16, staging: false);
        // Past the first frames of play: not counted any more.
        t.Frame(90, staging: false);

        var start = Figures(t, "Start");
        Assert.Equal(200.0, start["wakeFrameMs"]);
        Assert.Equal(45.0, start["playFrameMsMax"]);
        Assert.Equal(0, start["loadingFrames"]);
        var menu = Figures(t, "Start > MainMenu");
        Assert.Equal(3, menu["loadingFrames"]);
        Assert.Equal(45.0, menu["loadingFrameMsMax"]);
        Assert.Equal(60.0, menu["wakeFrameMs"]);
        Assert.Equal(35.0, menu["playFrameMsMax"]);
    }

    [Fact]
    public void A_change_made_again_keeps_the_worst_of_each_figure()
    {
        var t = new SceneLoadTimings();
        foreach (var (loading, wake, play) in new[] { (30.0, 100.0, 20.0), (40.0, 80.0, 50.0) })
        {
            t.Frame(loading, staging: true);
            t.Loaded("MainMenu > Forest");
            t.Frame(wake, staging: false);
            t.Frame(play, staging: false);
            t.Loaded("Forest > MainMenu");
            t.Frame(10, staging: false);
        }
        var forest = Figures(t, "MainMenu > Forest");
        Assert.Equal(40.0, forest["loadingFrameMsMax"]);
        Assert.Equal(100.0, forest["wakeFrameMs"]);
        Assert.Equal(50.0, forest["playFrameMsMax"]);
        Assert.Equal(1, forest["loadingFrames"]);
        Assert.Equal(0, Figures(t, "Forest > MainMenu")["loadingFrames"]);
    }
}
