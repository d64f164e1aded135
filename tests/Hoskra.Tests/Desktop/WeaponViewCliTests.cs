/*
 * Runs the program headless with a named view and reads the outcome from the status file it writes
 * at the end. The theory checks the weapon held and the counts left after the view's act, and the
 * other test checks that an unknown name is turned away. No display is needed, so nothing here is
 * skipped.
 */
using System.Text.Json;

namespace Hoskra.Tests.Desktop;

/// <summary>The weapon views run headless: each takes its weapon up with its number key and does its act with the player's own keys.</summary>
public sealed class WeaponViewCliTests
{
    /// <summary>
    /// After the view come the weapon held, shots fired, cartridges in the magazine and grenades
    /// left. The DBshotgun shows 2 cartridges unfired in the dynamite row and 2 - 1 = 1 after its
    /// shot; the dynamite row spends a grenade instead, leaving 2 where the others have 3.
    /// </summary>
    [Theory]
    [InlineData("weapon-Sawnoffs", "Sawnoffs", 0, 4, 3)]
    [InlineData("weapon-DBshotgun-fire", "DBshotgun", 1, 1, 3)]
    [InlineData("weapon-sharpsShooter-reload", "sharpsShooter", 1, 1, 3)]  // shot, then reloaded to its one cartridge
    [InlineData("weapon-dynamite", "DBshotgun", 0, 2, 2)]
    public void A_weapon_view_takes_up_its_weapon_and_acts_with_the_players_keys(string view, string weapon, int shots, int magazine, int grenades)
    {
        string tmp = DesktopProcess.TempDir("weaponview");
        try
        {
            string status = Path.Combine(tmp, "s.json");
            var r = DesktopProcess.Run(new[] { "--headless", "--view", view, "--seconds", "5", "--status", status, "--store", tmp },
                new Dictionary<string, string?> { ["DISPLAY"] = null });
            Assert.True(r.ExitCode == 0, r.Stderr);
            using var doc = JsonDocument.Parse(File.ReadAllText(status));
            var root = doc.RootElement;
            Assert.Equal(weapon, root.GetProperty("weapon").GetString());
            Assert.Equal(shots, root.GetProperty("shotsFired").GetInt32());
            Assert.Equal(magazine, root.GetProperty("magazine").GetInt32());
            Assert.Equal(grenades, root.GetProperty("grenades").GetInt32());
            Assert.Equal(0, root.GetProperty("faults").GetInt32());
        }
        finally { DesktopProcess.TryDelete(tmp); }
    }

    [Fact]
    public void An_unknown_weapon_view_is_refused_with_the_list_of_views()
    {
        var r = DesktopProcess.Run(new[] { "--headless", "--view", "weapon-Crossbow", "--seconds", "1" }, new Dictionary<string, string?> { ["DISPLAY"] = null });
        // Code 2 marks a refused argument, apart from the 1 that a failed screenshot gives.
        Assert.Equal(2, r.ExitCode);
        // One known view name stands for the whole list.
        Assert.Contains("weapon-DBshotgun-fire", r.Stderr);
    }
}
