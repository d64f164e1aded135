/*
 * Checks that the gameplay scene can be rebuilt from the stored stage alone, and what a restart
 * keeps or clears. LoadAt writes the stage before the scene is built, and AssertSetUp then
 * compares the house, papers, chests, keys, task text and start position with that stage. Restarts
 * replace the GameManager, so the cases run a few frames and fetch the instance again before
 * looking at it. The last cases cover scene changes and the repeating wolf howl.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Progression;

public class StageSetUpTests
{
    /// <summary>
    /// The stage has to be in the store before the scene starts, because set-up reads it then; a
    /// later write leaves the built scene alone.
    /// </summary>
    private static ChainScene LoadAt(int stored, int seed = 1)
        => ChainScene.Load(seed, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, stored));

    /// <summary>
    /// Set-up stops at stage 3, so 4, 5 and 9 give the house again, and -3 counts as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 3)]
    [InlineData(-3, 0)]
    [InlineData(9, 3)]
    public void A_load_rebuilds_the_scene_from_the_stored_stage(int stored, int expected)
    {
        var s = LoadAt(stored);
        AssertSetUp(s, expected);
        // A reload builds the same scene again from the stored stage alone.
        s.R.Ui.RestartGame(false);
        s.Frames(2);
        AssertSetUp(s, expected);
    }

    /// <summary>
    /// Stage 0 is the forest with the papers out, 1 and 2 are the chest stages with one key, and 3
    /// is the house.
    /// </summary>
    private static void AssertSetUp(ChainScene s, int expected)
    {
        Assert.Equal(expected, s.Stage);
        bool house = expected == 3, chests = expected is 1 or 2;
        Assert.Equal(house, s.R.Site.HouseInterior.ActiveSelf);
        Assert.Equal(!house, s.R.Site.HouseExterior.ActiveSelf);
        // Only the chest stages put the papers away; the house set-up leaves the forest as it is.
        Assert.Equal(!chests, s.Manager.papers!.ActiveSelf);
        Assert.Equal(expected == 0, s.Hud.PaperCollectedImage.ActiveSelf);
        Assert.All(s.R.Chests, c => Assert.Equal(chests ? "Usable" : "Untagged", c.Tag));
        Assert.Equal(chests ? 1 : 0, s.R.Keys.Count(k => k.ActiveSelf));
        string task = expected switch { 0 => HudBuilder.ForestTask, 3 => GameManager.HouseTask, _ => GameManager.KeyTask };
        Assert.Equal(task, s.Hud.TaskText.Text);
        var pos = s.PlayerObj.Transform.Position;
        // The house has one fixed start, so the position must match exactly; the other stages
        // accept any of the first three points within a millimetre.
        if (house) Assert.Equal(s.R.Site.StartPoints[4].Position, pos);
        else Assert.Contains(s.R.Site.StartPoints.Take(3), p => Vector3.Distance(p.Position, pos) < 1e-3f);
    }

    [Fact]
    public void A_fresh_store_gets_stage_0()
    {
        var s = ChainScene.Load();
        Assert.True(s.Engine.Store.HasKey(PrefKeys.ObjectivesCompleted));
        Assert.Equal(0, s.Stage);
        Assert.Equal(new[] { 0 }, ObjectiveStage.History(s.Engine));
    }

    [Fact]
    public void A_reload_at_stage_2_needs_the_key_again()
    {
        var s = LoadAt(1);
        s.Engine.Store.SetInt(PrefKeys.ObjectivesCompleted, 2);
        // Makes the door usable in the old scene, so the Untagged door found later must come from
        // the rebuilt one.
        s.R.Site.Door.Tag = "Usable";
        var old = s.Manager;
        s.R.Ui.RestartGame(false);
        s.Frames(2);
        var again = GameManager.instance!;
        Assert.NotSame(old, again);
        Assert.Equal(2, s.Stage);
        Assert.False(again.papers!.ActiveSelf);
        Assert.Single(again.KeySpawnPositions, k => k!.ActiveSelf);
        Assert.Equal("Untagged", s.Engine.FindObjectOfType<FPSPlayer>()!.Door!.Tag);
    }

    [Fact]
    public void The_key_index_is_never_3()
    {
        var s = LoadAt(1);
        var seen = new HashSet<int>();
        // With 300 draws, an index of 3 that was as likely as the others would almost surely turn
        // up, and 0, 1 and 2 must all be seen.
        for (int i = 0; i < 300; i++)
        {
            s.Manager.onObjective1Complete();
            seen.Add(GameManager.keyindex);
        }
        Assert.Equal(new[] { 0, 1, 2 }, seen.OrderBy(x => x));
        Assert.All(s.R.Chests, c => Assert.Equal("Usable", c.Tag));
    }

    [Fact]
    public void Restarting_with_clearing_starts_at_stage_0_with_100_coins()
    {
        var s = LoadAt(3);
        Constants.Coins = 35;
        s.Engine.Store.SetInt(PrefKeys.HelpTimes, 1);
        s.R.Ui.RestartGame(true);
        s.Frames(2);
        Assert.Equal(0, s.Stage);
        Assert.Equal(100, Constants.Coins);
        Assert.Equal(0, s.Engine.Store.GetInt(PrefKeys.HelpTimes));
        // The log text is matched as it is spelled, so correcting the spelling in the game would
        // break this check.
        Assert.True(s.Engine.Log.Contains("prefs Cleard", LogLevel.Error));
        Assert.True(GameManager.instance!.papers!.ActiveSelf);
    }

    [Fact]
    public void Restarting_without_clearing_keeps_the_store()
    {
        var s = LoadAt(2);
        Constants.Coins = 35;
        s.R.Ui.RestartGame(false);
        s.Frames(2);
        Assert.Equal(2, s.Stage);
        Assert.Equal(35, Constants.Coins);
    }

    [Fact]
    public void Scene_changes_resume_time_and_both_spellings_load_the_gameplay_scene()
    {
        var s = LoadAt(0);
        // Starts from stopped time. OnSceneLoad sets the scale back to 1 at once, while the scene
        // itself is checked a frame later.
        s.Engine.Time.TimeScale = 0;
        s.Manager.OnSceneLoad();
        Assert.Equal(1, s.Engine.Time.TimeScale);
        s.Frames(1);
        Assert.Equal(GameScenes.GamePlay, s.Engine.ActiveScene!.Name);
        // Fetches the instance again, since the load may have replaced the manager held by the
        // scene helper.
        GameManager.instance!.OnHome();
        s.Frames(1);
        Assert.Equal(GameScenes.MainMenu, s.Engine.ActiveScene!.Name);
    }

    [Fact]
    public void The_wolf_howls_31_seconds_after_the_start_and_every_31_seconds()
    {
        var s = LoadAt(0);
        // The checks fall at 30.5, 31.5 and 62.5 seconds, on either side of the howl at 31 and
        // just past the one at 62.
        s.Seconds(30.5f);
        Assert.Equal(0, s.Engine.Audio.PlayCount(SoundBank.WolfHowl));
        s.Seconds(1f);
        Assert.Equal(1, s.Engine.Audio.PlayCount(SoundBank.WolfHowl));
        s.Seconds(31f);
        Assert.Equal(2, s.Engine.Audio.PlayCount(SoundBank.WolfHowl));
    }
}
