/*
 * Checks the hint feature from the help dialogue to the markers it shows and the return of its
 * button. LoadAt starts a ChainScene at a chosen objective stage, which decides the kind of marker
 * and how long it stays. Tests either go through OnHelp and the dialogue's buttons or call
 * OnHelpYes to start the hint at once, then step time and look at the HUD, the markers and the
 * indicator list.
 */
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Progression;

public class HintTests
{
    /// <summary>
    /// The stage is handed over as a set-up step of the load, so the scene starts with it in the
    /// store.
    /// </summary>
    private static ChainScene LoadAt(int stage) => ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, stage));

    [Fact]
    public void The_first_hint_is_free_and_later_ones_offer_only_the_video()
    {
        var s = LoadAt(0);
        s.Manager.OnHelp();
        Assert.Equal(0, s.Engine.Time.TimeScale);
        Assert.True(s.Hud.HelpDialogue.ActiveSelf);
        Assert.True(s.Hud.UseButton.ActiveSelf);
        Assert.True(s.Hud.HelpTextWithoutAd.ActiveSelf);
        Assert.False(s.Hud.WatchVideoButton.ActiveSelf);
        s.Hud.Buttons["HelpUse"].Click();
        // This count is what turns the next dialogue into the video offer.
        Assert.Equal(1, s.Engine.Store.GetInt(PrefKeys.HelpTimes));
        Assert.Equal(1, s.Engine.Time.TimeScale);
        s.Manager.OnHelp();
        Assert.False(s.Hud.UseButton.ActiveSelf);
        Assert.True(s.Hud.WatchVideoButton.ActiveSelf);
        Assert.True(s.Hud.HelpWithAdText.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 11)]
    [InlineData(2, 11)]
    public void Markers_show_for_the_hint_time_and_the_button_returns_20_seconds_later(int stage, int shownSeconds)
    {
        var s = LoadAt(stage);
        s.Manager.OnHelpYes();
        var markers = stage switch { 0 => s.Manager.PapersIndicators, 1 => s.Manager.ChestsIndicators, _ => new[] { s.Manager.HouseIndicator } };
        Assert.All(markers, m => Assert.True(m!.ActiveSelf));
        Assert.False(s.Hud.HelpButton.ActiveSelf);
        int registered = s.R.Indicators.Count;
        Assert.Equal(markers.Length, registered);
        // Checks fall 0.2 s either side of each change. At stage 0 they come at 15.8 and 16.2 s
        // for the markers, then at 35.8 and 36.2 s for the button.
        s.Seconds(shownSeconds - 0.2f);
        Assert.All(markers, m => Assert.True(m!.ActiveSelf));
        s.Seconds(0.4f);
        Assert.All(markers, m => Assert.False(m!.ActiveSelf));
        // Hidden markers must also leave the indicator list, or they would still count as
        // registered.
        Assert.Equal(0, s.R.Indicators.Count);
        s.Seconds(19.6f);
        Assert.False(s.Hud.HelpButton.ActiveSelf);
        s.Seconds(0.4f);
        Assert.True(s.Hud.HelpButton.ActiveSelf);
    }

    [Fact]
    public void The_hint_sets_the_first_indicator_style_sprite()
    {
        var s = LoadAt(1);
        s.Manager.OnHelpYes();
        Assert.Same(s.Hud.ChestHint, s.R.Indicators.indicators[0].onScreenSprite);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void No_hint_runs_in_the_last_stages_and_the_button_stays_hidden(int stage)
    {
        // Loaded at stage 3 and moved on afterwards, so OnHelpYes has to go by the stage now in
        // the store.
        var s = LoadAt(3);
        s.Engine.Store.SetInt(PrefKeys.ObjectivesCompleted, stage);
        s.Manager.OnHelpYes();
        Assert.False(s.Manager.Help);
        Assert.False(s.Hud.HelpButton.ActiveSelf);
        Assert.Equal(0, s.R.Indicators.Count);
        s.Seconds(60f);
        Assert.False(s.Hud.HelpButton.ActiveSelf);
    }

    [Fact]
    public void A_paid_hint_without_an_ad_manager_grants_nothing_and_keeps_the_button()
    {
        var s = LoadAt(0);
        // Marks the free hint as spent, so OnHelp offers the video.
        s.Engine.Store.SetInt(PrefKeys.HelpTimes, 1);
        s.Manager.OnHelp();
        s.Hud.Buttons["HelpVideo"].Click();
        Assert.False(s.Hud.HelpDialogue.ActiveSelf);
        Assert.Equal(1, s.Engine.Time.TimeScale);
        s.Seconds(2f);
        Assert.False(s.Manager.Help);
        Assert.All(s.Manager.PapersIndicators, m => Assert.False(m!.ActiveSelf));
        Assert.True(s.Hud.HelpButton.ActiveSelf);
        // A click that succeeds proves the button still works and is not just visible.
        Assert.True(s.Hud.Buttons["Help"].Click());
        Assert.True(s.Hud.HelpDialogue.ActiveSelf);
    }

    [Fact]
    public void The_hint_timer_stands_still_while_time_is_frozen()
    {
        var s = LoadAt(0);
        s.Manager.OnHelpYes();
        s.Seconds(5f);
        s.Engine.Time.TimeScale = 0;
        s.Seconds(30f);
        s.Engine.Time.TimeScale = 1;
        // 5 and 10.8 running seconds make 15.8, just short of the 16 this stage allows; counting
        // the 30 frozen ones would have hidden the markers long before.
        s.Seconds(10.8f);
        Assert.True(s.Manager.PapersIndicators[0]!.ActiveSelf);
    }

    [Fact]
    public void The_help_key_opens_the_dialogue()
    {
        var s = LoadAt(0);
        s.Press(Key.H);
        Assert.True(s.Hud.HelpDialogue.ActiveSelf);
        Assert.Contains("HelpDialogue", ChainStatus.Panels(s.Engine));
    }
}
