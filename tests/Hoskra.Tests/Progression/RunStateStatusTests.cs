/*
 * Checks the run state that the engine's status read-out reports while a scene is played, paused,
 * finished or lost. The cases drive the scene through key presses, the last door, damage and
 * elapsed time, and read the named fields again after each step. The state follows the current
 * scene, but the completion flag belongs to the run and survives both the erased store and a
 * reload.
 */
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Progression;

public class RunStateStatusTests
{
    /// <summary>
    /// Single makes a missing or doubled status key fail the test, and each call takes a fresh
    /// reading.
    /// </summary>
    private static object? Field(ChainScene s, string name) => s.Engine.Status.Read().Single(f => f.Key == name).Value;

    [Fact]
    public void The_state_follows_play_pause_and_the_dawn_and_game_complete_outlasts_the_erase_and_a_reload()
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 3));
        s.Engine.Store.SetInt(PrefKeys.ObjectivesCompleted, 5);
        Assert.Equal("playing", Field(s, "state"));
        Assert.Equal(false, Field(s, "gameComplete"));

        s.Press(Key.Escape);
        Assert.Equal("paused", Field(s, "state"));
        s.Press(Key.Escape);
        Assert.Equal("playing", Field(s, "state"));

        s.FaceNewLastDoor();
        s.Tap();
        Assert.False(s.Engine.Store.HasKey(PrefKeys.ObjectivesCompleted));
        s.Seconds(2f);
        Assert.Equal("dawn", Field(s, "state"));
        Assert.Equal(false, Field(s, "gameComplete"));
        // White-out, the way back, a second, then twenty of the cut-scene.
        s.Seconds(30f);
        Assert.True(s.Hud.GameCompletePanel.ActiveInHierarchy);
        Assert.Equal("complete", Field(s, "state"));
        Assert.Equal(true, Field(s, "gameComplete"));

        // The dawn erased the store; the run still says it was completed after the next load.
        s.Engine.Scenes.LoadNow(GameScenes.GamePlay);
        // After the reload the stage is 0 and the state is playing again, so the flag cannot come
        // from either of them.
        s.Frames(2);
        Assert.Equal(0, s.Stage);
        Assert.Equal("playing", Field(s, "state"));
        Assert.Equal(true, Field(s, "gameComplete"));
    }

    [Fact]
    public void A_dead_player_reads_dead_before_and_after_the_game_over_panel()
    {
        var s = ChainScene.Load();
        // The 500 damage kills at once, so the state is read before the panel has had its 2.5
        // seconds to appear.
        s.Player.ApplyDamage(500f);
        Assert.Equal("dead", Field(s, "state"));
        s.Seconds(2.5f);
        Assert.True(s.Hud.GameoverPanel.ActiveSelf);
        Assert.Equal("dead", Field(s, "state"));
        Assert.Equal(false, Field(s, "gameComplete"));
    }
}
