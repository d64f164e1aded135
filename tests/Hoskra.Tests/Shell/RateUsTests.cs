/*
 * Drives RateUS_Popup inside a real menu, partly by calling it directly and partly by clicking its
 * buttons through MenuRig. Menu() builds the rig and hands back the popup with its count at zero;
 * each test then disposes of the rig. Results are read from the popup's visibility, the IsRated
 * key in the store and the list of links the device was asked to open.
 */
using Hoskra.Game;

namespace Hoskra.Tests.Shell;

public sealed class RateUsTests
{
    private static (MenuRig Rig, RateUS_Popup Rate) Menu()
    {
        var rig = new MenuRig();
        var rate = RateUS_Popup.Instance!;
        // The menu visit itself counted once; start the count afresh for the table.
        rate.rateUScount = 0;
        return (rig, rate);
    }

    [Fact]
    public void Every_third_count_shows_the_prompt_until_the_player_rates()
    {
        var (rig, rate) = Menu();
        using var _ = rig;
        var shown = new List<int>();
        for (int n = 1; n <= 9; n++)
        {
            rate.CheckRateUS();
            // The prompt is closed again at once, so the next pass sees only what its own count
            // did.
            if (rate.popUp!.ActiveSelf) { shown.Add(n); rate.btnNoClick(); }
            // Rating after the sixth count makes the ninth the proof: it would be the next to show
            // the prompt.
            if (n == 6) rate.SetGameAsRated();
        }
        Assert.Equal(new[] { 3, 6 }, shown);
        Assert.Equal(1, rig.Engine.Store.GetInt(PrefKeys.IsRated));
        // The menu's rate button still opens it after rating.
        rig.Click("RateUsButton");
        Assert.True(rate.popUp!.ActiveSelf);
    }

    [Theory]
    // stars, store page opened
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Any_rating_counts_and_only_enough_stars_open_the_store(int stars, bool store)
    {
        var (rig, rate) = Menu();
        using var _ = rig;
        rig.Click("RateUsButton");
        rig.Click("popupRateUs/Box/Star" + stars);
        Assert.False(rate.popUp!.ActiveSelf);
        Assert.Equal(1, rig.Engine.Store.GetInt(PrefKeys.IsRated));
        Assert.Equal(store ? 1 : 0, rig.Engine.Device.OpenedLinks.Count);
        // Six counts span two multiples of three, so an unrated player would have been prompted.
        for (int i = 0; i < 6; i++) rate.CheckRateUS();
        Assert.False(rate.popUp.ActiveSelf);
    }

    [Fact]
    public void Rate_now_opens_this_app_s_store_page_and_a_later_copy_keeps_the_first_count()
    {
        var (rig, rate) = Menu();
        using var _ = rig;
        rate.CheckRateUS();
        // Loading the menu again must leave Instance on the first popup, whose count of 1 then
        // rises to 2.
        rig.Engine.Scenes.LoadNow(GameScenes.MainMenu);
        rig.Step(3);
        Assert.Same(rate, RateUS_Popup.Instance);
        // One count carried over plus this visit's own.
        Assert.Equal(2, rate.rateUScount);
        rig.Click("RateUsButton");
        rig.Click("popupRateUs/Box/RateButton");
        Assert.Equal("https://store.hoskra-game.example/store/apps/details?id=com.hoskra.game", Assert.Single(rig.Engine.Device.OpenedLinks));
        Assert.Equal(1, rig.Engine.Store.GetInt(PrefKeys.IsRated));
    }
}
