/*
 * Taps the eight papers in various orders and checks the count, the stage and the task line. Take
 * aims at a paper and taps it, while the test tracks which number is due. The order switch and the
 * paper count are static members of paper, shared beyond a single scene.
 */
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Objectives;

public class PaperOrderTests
{
    /// <summary>
    /// The index counts from 0, while paper numbers in the tests count from 1.
    /// </summary>
    private static void Take(ChainScene s, int index)
    {
        s.LookAt(s.R.Papers[index]);
        s.Frames(2);
        s.Tap();
    }

    [Theory]
    // Papers tapped, by number, in this order; the in-order switch on.
    [InlineData(new[] { 3, 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new[] { 8, 7, 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new[] { 1, 2, 5, 3, 4, 5, 6, 7, 8 })]
    public void With_the_order_switch_on_a_paper_out_of_turn_stays_on_its_post_and_the_chain_still_completes(int[] order)
    {
        // Static, so it is put back in the finally block; otherwise a failed assertion would leave
        // it on for later tests.
        paper.GetInSequence = true;
        try
        {
            var s = ChainScene.Load();
            var next = 1;
            foreach (int n in order)
            {
                var o = s.R.Papers[n - 1];
                Take(s, n - 1);
                if (n == next)
                {
                    // Moved on before the checks, so after the eighth paper next is 9 and the
                    // forest text is not expected.
                    next++;
                    Assert.False(SceneObject.IsAlive(o) && o.ActiveSelf, "paper " + n + " was not taken in its turn");
                    if (next <= 8) Assert.Equal(HudBuilder.ForestTask, s.Hud.TaskText.Text);
                }
                else
                {
                    // Still there, not counted, and the task line says which comes first.
                    Assert.True(o.ActiveInHierarchy);
                    Assert.Equal("Usable", o.Tag);
                    // For 1, 2, 5 the early tap on 5 finds next at 3, so the count stays 2 and the
                    // note names paper 3.
                    Assert.Equal(next - 1, paper.paperCount);
                    Assert.Equal(paper.OutOfTurnNote(next), s.Hud.TaskText.Text);
                }
            }
            Assert.Equal(8, paper.paperCount);
            Assert.Equal(1, s.Stage);
            Assert.Equal(GameManager.KeyTask, s.Hud.TaskText.Text);
        }
        finally { paper.GetInSequence = false; }
    }

    [Fact]
    public void After_the_eighth_paper_the_task_line_and_the_counter_agree_as_after_a_reload()
    {
        var s = ChainScene.Load();
        Assert.Equal(HudBuilder.ForestTask, s.Hud.TaskText.Text);
        for (int i = 0; i < 8; i++) Take(s, i);
        Assert.Equal(1, s.Stage);
        Assert.Equal("find the key to enter house", s.Hud.TaskText.Text);
        Assert.Equal("Find The Key to enter House", s.Hud.PaperCountText.Text);

        // The same engine loads the scene anew, so the task line has to be rebuilt from the
        // progress already made.
        s.Engine.Scenes.LoadNow(GameScenes.GamePlay);
        s.Frames(2);
        Assert.Equal("find the key to enter house", s.Hud.TaskText.Text);
        s.Engine.Dispose();
    }
}
