/*
 * Tests the journal in two settings. From the pause panel of a chain scene it must open on top
 * with the current task and paper count, and close back to the pause. In a siege scene at stage 3
 * the panel is created on its own and asked for the state of three windows with different
 * histories.
 */
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;
using Hoskra.Tests.Siege;

namespace Hoskra.Tests.Settings;

/// <summary>The journal: the task and papers from the pause panel, and each window's state in the house.</summary>
public class JournalTests
{
    [Fact]
    public void The_pause_panel_opens_the_journal_with_the_task_and_the_papers()
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0));
        s.Press(Key.Escape);
        Assert.True(s.Hud.Buttons["Journal"].Click());
        s.Frames(1);
        var j = s.Hud.Journal;
        Assert.Same(j.Dialog!.GetComponent<UIPanel>(), s.Engine.UI.Top);
        Assert.Equal("Task: " + s.Hud.TaskText.Text, j.TaskLine!.Text);
        Assert.StartsWith("Papers found: 0 of 8", j.Body!.Text);
        Assert.False(j.MapRoot!.ActiveSelf);
        // Escape closes only the panel on top: the journal goes, while the pause panel and the
        // stopped clock stay.
        s.Press(Key.Escape);
        Assert.False(j.Dialog.ActiveSelf);
        Assert.True(s.Hud.GamePaused.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void In_the_house_every_window_says_open_closed_or_re_opened_and_for_how_long()
    {
        var s = SiegeScene.Build(stage: 3, spawnEnemy: false);
        var j = s.Engine.CreateObject("Journal").AddComponent<JournalPanel>();
        s.Frames(2);
        s.CloseWindow(0);
        s.CloseWindow(1);
        s.Step(3f);
        s.Windows[1].GetComponent<Animator>()!.SetBool("Close", false);
        // The extra 0.05 s keeps the count safely past 5 whole seconds. Window 2 was never closed,
        // so its time covers both steps, 3 + 5.05, and reads 8 s.
        s.Step(5.05f);
        float now = s.Engine.Time.TimeF;
        Assert.Equal("closed", j.State(0, now));
        Assert.Equal("re-opened 5 s", j.State(1, now));
        Assert.Equal("open 8 s", j.State(2, now));
    }
}
