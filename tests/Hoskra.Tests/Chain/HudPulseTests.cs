/*
 * Loads the chain scene at stage 0, waits until the HUD is calm, then changes a line of text and
 * checks the glow. The first test goes through a real paper pick-up and follows the fade; the
 * second writes the task line directly.
 */
using Hoskra.Game;

namespace Hoskra.Tests.Chain;

/// <summary>A found paper makes the counter glow briefly; the set-up's own writes at load do not.</summary>
public sealed class HudPulseTests
{
    [Fact]
    public void A_found_paper_makes_the_counter_glow_then_settle_back()
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0));
        var pulse = s.Hud.PaperCountText.SceneObject.GetComponent<HudPulse>()!;
        var text = s.Hud.PaperCountText;
        var baseColor = text.Color;
        // A second of play lets any glow from loading die down, so the later one can only come
        // from the paper.
        s.Seconds(1f);
        Assert.False(pulse.Pulsing);
        Assert.Equal(baseColor, text.Color);

        s.LookAt(s.R.Papers[0]);
        s.Frames(2);
        s.Tap();
        Assert.Equal("1/8", text.Text);
        Assert.True(pulse.Pulsing);
        // Less blue in the colour is what shifts it towards gold.
        Assert.True(text.Color.B < baseColor.B - 0.1f, "the counter should glow gold");

        s.Seconds(1.2f);
        Assert.False(pulse.Pulsing);
        Assert.Equal(baseColor, text.Color);
        s.Engine.Dispose();
    }

    [Fact]
    public void A_new_task_line_glows_too()
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0));
        var pulse = s.Hud.TaskText.Transform.Parent!.SceneObject.GetComponent<HudPulse>()!;
        s.Seconds(1f);
        Assert.False(pulse.Pulsing);
        s.Hud.TaskText.Text = "Close All Windows before Hoskra comes in";
        // The pulse gets one frame to react to the new text.
        s.Frames(1);
        Assert.True(pulse.Pulsing);
        s.Engine.Dispose();
    }
}
