/*
 * Works the main menu through MenuRig, which clicks objects by name or path, taps keys and pad
 * buttons, and reports which menu buttons are interactable. The tests follow a popup from its
 * opener to its closing and check three things that can go wrong separately: whether the popup is
 * active, whether the menu buttons are back on, and what the device was asked to do. Some tests
 * start from the first scene instead, because the ad manager is then present and changes what the
 * yes buttons do.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Shell;

/// <summary>The menu's buttons through every popup's open and close paths, with the mouse, the keys and the pad.</summary>
public sealed class MainMenuButtonTests
{
    [Theory]
    // opener, popup, buttons off while open, how it closes, popup open after, quit asked
    [InlineData("QuitButton", "popupExit", true, "popupExit/Box/NoButton", false, false)]
    [InlineData("QuitButton", "popupExit", true, "esc", false, false)]
    [InlineData("QuitButton", "popupExit", true, "popupExit/Box/YesButton", true, true)]
    [InlineData("MoreGamesButton", "popupMoreGame", true, "popupMoreGame/Box/NoButton", false, false)]
    [InlineData("MoreGamesButton", "popupMoreGame", true, "esc", false, false)]
    [InlineData("MoreGamesButton", "popupMoreGame", true, "popupMoreGame/Box/PrivacyButton", true, false)]
    // With no ad manager the yes button only switches the buttons on again.
    [InlineData("MoreGamesButton", "popupMoreGame", true, "popupMoreGame/Box/YesButton", true, false)]
    [InlineData("MenuCanvas/PrivacyButton", "popupPrivcyPolicy", true, "popupPrivcyPolicy/Box/NoButton", false, false)]
    [InlineData("SocialButton", "popupFacebook", false, "popupFacebook/Box/NoButton", false, false)]
    [InlineData("SocialButton", "popupFacebook", false, "esc", false, false)]
    [InlineData("RateUsButton", "popupRateUs", false, "popupRateUs/Box/LaterButton", false, false)]
    [InlineData("FreeCashButton", "popupFreeCash", false, "esc", false, false)]
    public void A_popup_switches_the_menu_buttons_off_and_its_close_paths_switch_them_on(
        string opener, string popup, bool switchesOff, string close, bool openAfter, bool quits)
    {
        using var rig = new MenuRig();
        Assert.All(rig.MenuButtonsOn(), Assert.True);

        rig.Click(opener);
        Assert.True(rig.Active(popup));
        Assert.All(rig.MenuButtonsOn(), on => Assert.Equal(!switchesOff, on));
        // The menu behind an open popup takes no click.
        rig.Click("PlayButton");
        // In the social, rate-us and free-cash rows the buttons are still interactable here, so
        // something other than that flag has to keep the click from reaching Play.
        Assert.False(rig.Active("Loading"));

        if (close == "esc") rig.Tap(Key.Escape); else rig.Click(close);
        Assert.Equal(openAfter, rig.Active(popup));
        // Holds even in the rows where the popup stays open, such as yes on the exit popup: the
        // buttons come back on with the press, not with the popup's closing.
        Assert.All(rig.MenuButtonsOn(), Assert.True);
        // The device only records the request, so the test can go on and read it.
        Assert.Equal(quits, rig.Engine.Device.QuitRequested);
        Assert.Equal(0, rig.Engine.Log.FaultCount);
    }

    [Fact]
    public void The_keyboard_walks_the_column_and_escape_asks_before_quitting()
    {
        using var rig = new MenuRig();
        var panel = rig.Object("MenuCanvas").GetComponent<UIPanel>()!;
        rig.Tap(Key.Down);
        rig.Tap(Key.Down);
        // Two steps down from the focus the menu opens with. A button added or moved at the top of
        // the column changes this name.
        Assert.Equal("MoreGamesButton", panel.Focused!.Name);
        rig.Tap(Key.Enter);
        Assert.True(rig.Active("popupMoreGame"));
        rig.Tap(Key.Escape);
        Assert.False(rig.Active("popupMoreGame"));

        // The same key that just closed a popup now opens one, because none is left open. It must
        // not quit by itself.
        rig.Tap(Key.Escape);
        Assert.True(rig.Active("popupExit"));
        Assert.False(rig.Engine.Device.QuitRequested);
        // The exit popup's focus starts on the choice that loses nothing.
        rig.Tap(Key.Enter);
        Assert.False(rig.Active("popupExit"));
        Assert.False(rig.Engine.Device.QuitRequested);
    }

    [Fact]
    public void The_pad_presses_play_and_the_forest_loads_through_the_loading_screen()
    {
        using var rig = new MenuRig();
        // No move comes first, so A lands on the button that has the focus when the menu opens,
        // and that has to be Play.
        rig.Tap(GamepadButton.A);
        Assert.True(rig.Active("Loading"));
        Assert.All(rig.MenuButtonsOn(), Assert.False);
        // The limit of 900 steps turns a load that never finishes into a failed check on the scene
        // name instead of an endless loop.
        for (int i = 0; i < 900 && rig.Engine.ActiveScene!.Name == GameScenes.MainMenu; i++) rig.Step();
        Assert.Equal(GameScenes.GamePlay, rig.Engine.ActiveScene!.Name);
        Assert.NotNull(GameManager.instance);
        Assert.Equal(0, rig.Engine.Log.FaultCount);
    }

    [Fact]
    public void Each_opening_of_the_exit_popup_draws_a_tile_and_a_description()
    {
        using var rig = new MenuRig();
        var tiles = new HashSet<string>();
        var texts = new HashSet<string>();
        // Draws may repeat from one opening to the next, so the sets gather the distinct ones and
        // two different results in twelve openings are enough.
        for (int i = 0; i < 12; i++)
        {
            rig.Click("QuitButton");
            var shown = rig.Object("CrossPromotion").GetComponent<QuitGame_Manager>()!.Games.Where(g => g!.ActiveSelf).ToList();
            // Exactly one tile may be active, so each opening also has to switch off the tile
            // drawn before it.
            tiles.Add(Assert.Single(shown)!.Name);
            texts.Add(rig.Object("popupExit/Box/descriptionText").GetComponent<UIText>()!.Text);
            rig.Click("popupExit/Box/NoButton");
        }
        Assert.True(tiles.Count > 1);
        Assert.True(texts.Count > 1);
    }

    [Fact]
    public void The_handlers_switch_only_the_buttons_that_exist()
    {
        using var rig = new MenuRig();
        var menu = rig.Engine.FindObjectOfType<MainMenuButton>()!;
        var two = menu.GameplayButtons.Take(2).ToArray();
        // The gap sits between the two buttons, so the second one goes off only if the handler
        // carries on past the null entry.
        menu.GameplayButtons = new[] { two[0], null, two[1] };
        menu.OnClickExit();
        Assert.False(two[0]!.GetComponent<UIButton>()!.Interactable);
        Assert.False(two[1]!.GetComponent<UIButton>()!.Interactable);
        Assert.Equal(0, rig.Engine.Log.FaultCount);
    }

    [Theory]
    // social page set, opened link, message shown
    [InlineData("", null, true)]
    [InlineData("https://social.example/hoskra", "https://social.example/hoskra", false)]
    [InlineData("javascript:alert(1)", null, false)]
    public void The_social_button_opens_the_social_page_when_one_is_set(string page, string? opened, bool message)
    {
        // The page address is stored through the before callback, ahead of the click that reads
        // it.
        using var rig = new MenuRig(fromFirstScene: true, before: e => e.Preferences.SetString(ShellSettings.SocialPageKey, page));
        Assert.Equal(GameScenes.MainMenu, rig.Engine.ActiveScene!.Name);
        Assert.NotNull(AdsManager.Instance);
        rig.Click("SocialButton");
        rig.Click("popupFacebook/Box/YesButton");
        Assert.False(rig.Active("popupFacebook"));
        // Gives null when no link was opened and throws when there is more than one, so a double
        // opening fails too. The three rows end differently: an empty page shows the message, a
        // web address opens, and the script address does neither.
        Assert.Equal(opened, rig.Engine.Device.OpenedLinks.SingleOrDefault());
        Assert.Equal(message, rig.Active("MessagePopup"));
        if (message) rig.Click("MessagePopup/Box/OkButton");
        // Checked in every row: after OK where the message was shown, and straight away where it
        // was not.
        Assert.False(rig.Active("MessagePopup"));
    }

    [Fact]
    public void With_the_ad_manager_the_more_games_yes_opens_the_publisher_s_page_and_closes()
    {
        using var rig = new MenuRig(fromFirstScene: true);
        rig.Click("MoreGamesButton");
        rig.Click("popupMoreGame/Box/YesButton");
        // Differs from the same button in the table above, where the popup stays open because
        // there is no ad manager.
        Assert.False(rig.Active("popupMoreGame"));
        Assert.Equal("https://store.hoskra-game.example/store/apps/developer?id=Hoskra%20Games", Assert.Single(rig.Engine.Device.OpenedLinks));
        Assert.All(rig.MenuButtonsOn(), Assert.True);
    }
}
