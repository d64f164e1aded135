/*
 * Steps a loaded gameplay scene frame by frame to check when coins are paid, shown and stored.
 * ChainScene supplies the engine, the HUD and the timer, while the balance is read through the
 * static Constants.Coins, which the first two cases expect to be 100 after a load. The last case
 * follows the balance past the end of the game: the last door erases the store, later changes are
 * not written, and a new load lets storing begin again.
 */
using Hoskra.Game;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Progression;

public class PayoutTests
{
    [Fact]
    public void The_payout_timer_counts_down_from_its_interval_then_pays()
    {
        var s = ChainScene.Load(1, e => { });
        // Restart the scene's timer with the case's figures.
        s.R.Ui.StopAllRoutines();
        s.R.Ui.timeToAdCash = 3;
        s.R.Ui.cashToAdd = 50;
        var shown = new List<string>();
        s.R.Ui.StartRoutine(s.R.Ui.TimeCounter());
        // The cap of 240 frames makes a timer that never pays end in failed asserts instead of an
        // endless loop.
        for (int i = 0; i < 4 * 60; i++)
        {
            var t = s.Hud.CashTimer.Text;
            if (shown.Count == 0 || shown[^1] != t) shown.Add(t);
            // The balance is checked after the text is recorded, so the payout frame still gets
            // its text into the list.
            if (Constants.Coins != 100) break;
            s.Frames(1);
        }
        // The fresh timer shows its first value in the frame of the payout.
        Assert.Equal(new[] { "3", "2", "1", "3" }, shown);
        Assert.Equal(150, Constants.Coins);
        Assert.InRange(s.Engine.Time.TimeSinceLevelLoad, 3.0, 3.1);
        Assert.True(s.Hud.CashAddAnimation.ActiveSelf);
        Assert.Equal("50", s.Hud.CashAddAnimation.Transform.GetChild(0).SceneObject.GetComponent<Hoskra.Platform.UIText>()!.Text);
        s.Frames(2);
        Assert.Equal("150", s.Hud.CoinsText.Text);
    }

    [Fact]
    public void The_scene_starts_the_payout_timer()
    {
        var s = ChainScene.Load();
        s.Seconds(ObjectiveLayout.PayoutSeconds + 0.5f);
        Assert.Equal(100 + ObjectiveLayout.PayoutCoins, Constants.Coins);
    }

    [Fact]
    public void Nothing_is_stored_after_the_last_door_erases_the_store_and_a_fresh_start_has_stage_zero_and_100_coins()
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 3));
        Constants.Coins = 340;
        // Loading with 3 builds the house; writing 5 afterwards moves only the stored stage on,
        // with no rebuild.
        s.Engine.Store.SetInt(PrefKeys.ObjectivesCompleted, 5);
        s.FaceNewLastDoor();
        s.Tap();
        Assert.False(s.Engine.Store.HasKey(PrefKeys.ObjectivesCompleted));
        Assert.False(s.Engine.Store.HasKey(PrefKeys.Coins));

        // A minute and more of dawn: the payout would have come due, and a late writer changes nothing.
        s.Seconds(70f);
        Constants.Coins += 25;
        Assert.False(s.Engine.Store.HasKey(PrefKeys.Coins));
        Assert.Contains(s.Engine.Log.Entries, l => l.Level == Hoskra.Platform.LogLevel.Warning && l.Text.Contains(PrefKeys.Coins));
        Assert.True(s.Hud.GameCompletePanel.ActiveInHierarchy);

        // The balance was set to 340 before the door, so 100 after this load shows that it was not
        // carried over.
        s.Engine.Scenes.LoadNow(GameScenes.GamePlay);
        s.Frames(2);
        Assert.Equal(0, s.Stage);
        Assert.Equal(100, Constants.Coins);
        Assert.Equal("100", s.Hud.CoinsText.Text);
        // The new game stores again.
        s.Seconds(ObjectiveLayout.PayoutSeconds + 0.5f);
        Assert.Equal(100 + ObjectiveLayout.PayoutCoins, s.Engine.Store.GetInt(PrefKeys.Coins));
        s.Engine.Dispose();
    }
}
