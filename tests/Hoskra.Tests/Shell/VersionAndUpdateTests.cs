/*
 * Covers the update check from the version comparison up to the prompt at the menu, and the
 * services that outlive a menu visit. The comparison is tested as a plain function; the other
 * tests start a MenuRig and look at popups, static instances and root objects.
 */
using Hoskra.Game;

namespace Hoskra.Tests.Shell;

public sealed class VersionAndUpdateTests
{
    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9, and a missing part counts as zero, so 1.0.0
    /// equals 1.0. A leading v and a trailing space are ignored, and an empty remote version asks
    /// for nothing.
    /// </summary>
    [Theory]
    [InlineData("1.1", "1.0", true)]
    [InlineData("1.0", "1.0", false)]
    [InlineData("0.9", "1.0", false)]
    [InlineData("1.0.0", "1.0", false)]
    [InlineData("1.0.1", "1.0", true)]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.9", "1.10", false)]
    [InlineData("v2", "1.9.9", true)]
    [InlineData("2.0 ", "2.0", false)]
    [InlineData("", "1.0", false)]
    // When one side does not read as a version number, any difference asks for an update.
    [InlineData("1.0-beta", "1.0", true)]
    [InlineData("1.0", "dev", true)]
    [InlineData("dev", "dev", false)]
    [InlineData("1..2", "1.2", true)]
    public void A_remote_version_asks_for_an_update_only_when_newer(string remote, string running, bool update)
        => Assert.Equal(update, VersionNumber.IsUpdate(remote, running));

    [Theory]
    [InlineData(null, false)]
    [InlineData("1.0", false)]
    [InlineData("0.9", false)]
    [InlineData("1.2", true)]
    public void The_update_prompt_shows_at_the_menu_only_for_a_newer_stored_version(string? stored, bool shown)
    {
        // Both versions have to be in place before the menu comes up, hence the before callback. A
        // null row leaves the key out of the store.
        using var rig = new MenuRig(before: e => { e.Device.AppVersion = "1.0"; if (stored != null) e.Store.SetString(PrefKeys.Version, stored); });
        Assert.Equal(shown, rig.Active("upgradePopUp"));
        if (!shown) return;
        rig.Click("upgradePopUp/Box/UpdateButton");
        Assert.Equal("https://store.hoskra-game.example/store/apps/details?id=com.hoskra.game", Assert.Single(rig.Engine.Device.OpenedLinks));
        // Update opens the link but keeps the prompt up; Cancel is what removes the checker object
        // and clears its static instance.
        Assert.True(rig.Active("upgradePopUp"));
        rig.Click("upgradePopUp/Box/CancelButton");
        Assert.Null(rig.Engine.Find("UpdateChecker"));
        Assert.Null(UpDateGame.instance);
    }

    [Fact]
    public void On_a_second_visit_each_whole_run_service_is_still_one()
    {
        using var rig = new MenuRig();
        var first = (GenericPopup.instance, RateUS_Popup.instance, MoreGame.instance, UpDateGame.instance);
        rig.Engine.Scenes.LoadNow(GameScenes.MainMenu);
        rig.Step(3);
        Assert.Equal(first, (GenericPopup.instance, RateUS_Popup.instance, MoreGame.instance, UpDateGame.instance));
        // Counting root objects by name finds a duplicate that the static instances would hide;
        // inactive objects are searched too.
        foreach (var name in new[] { "PopupService", "RateUsPrompt", "MoreGames", "UpdateChecker", "ScreenshotKey" })
            Assert.Single(rig.Engine.AllObjects(true), o => o.Name == name && o.Transform.Parent == null);
        Assert.Equal(0, rig.Engine.Log.FaultCount);
    }
}
