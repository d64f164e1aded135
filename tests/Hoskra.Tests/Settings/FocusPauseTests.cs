using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Settings;

/// <summary>Losing the window's focus pauses through the pause panel; getting it back does not resume.</summary>
public class FocusPauseTests
{
    [Fact]
    public void Focus_loss_pauses_and_focus_return_leaves_the_clock_at_0_until_the_panels_button()
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0));
        s.Frames(5);
        s.Engine.Screen.HasFocus = false;
        s.Frames(2);
        Assert.True(s.Hud.GamePaused.ActiveSelf);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        double t = s.Engine.Time.Time;
        s.Engine.Screen.HasFocus = true;
        s.Frames(30);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        Assert.Equal(t, s.Engine.Time.Time);
        Assert.True(s.Hud.GamePaused.ActiveSelf);
        Assert.True(s.Hud.Buttons["Resume"].Click());
        s.Frames(2);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
    }

    // Nothing to pause: a window that never had the focus, a dead player under the game-over
    // screen, a dialogue already up (it stays the one on top).
    [Theory]
    [InlineData("never focused")]
    [InlineData("dead")]
    [InlineData("help open")]
    public void Focus_loss_changes_nothing_when_there_is_nothing_to_pause(string when)
    {
        var s = ChainScene.Load(1, e =>
        {
            e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0);
            if (when == "never focused") e.Screen.HasFocus = false;
        });
        s.Frames(3);
        if (when == "dead") { s.Player.ApplyDamage(1000f, null, false); s.Seconds(2.5f); }
        if (when == "help open") s.Press(Key.H);
        var topBefore = s.Engine.UI.Top;
        s.Engine.Screen.HasFocus = false;
        s.Frames(3);
        Assert.False(s.Hud.GamePaused.ActiveSelf);
        Assert.Same(topBefore, s.Engine.UI.Top);
    }
}
