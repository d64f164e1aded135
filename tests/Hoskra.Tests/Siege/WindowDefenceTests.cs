/*
 * Plays the nine-window siege in a SiegeScene: tests close windows, step simulated seconds and
 * read the manager, the windows, the spawn state and the log. The ninth close at stage three
 * starts stage four, where the manager opens j windows, one per 12 s tick, and the j-th close
 * there gives stage five. A window left open for 21 ticks lets the witch in while HouseInterior is
 * set. Tests that begin at stage four use AtStageFour, which steps no time after the ninth close,
 * so the seconds they step count from that close.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Siege;

public sealed class WindowDefenceTests
{
    /// <summary>
    /// Reaches stage four the way play does, by nine closes at stage three, instead of building the
    /// scene there, so that the ninth close itself draws j and starts the 12 s ticks. On return no
    /// window has opened again.
    /// </summary>
    private static SiegeScene AtStageFour(int seed)
    {
        var s = SiegeScene.Build(seed, stage: 3);
        s.Frames(1);
        for (int i = 0; i < 9; i++) s.CloseWindow(i);
        return s;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_ninth_close_starts_stage_four_with_five_to_eight_windows(int seed)
    {
        var s = SiegeScene.Build(seed, stage: 3);
        s.Frames(1);
        // Eight closes must leave stage three with the counter at 8. The ninth moves the stage and
        // also sets the counter back to 0, so the closes of stage four are counted from nothing.
        for (int i = 0; i < 8; i++) s.CloseWindow(i);
        Assert.Equal(3, s.Stage);
        Assert.Equal(8, s.Manager.WindowCounter);
        s.CloseWindow(8);
        Assert.Equal(4, s.Stage);
        // InRange includes both ends: j, the number of openings in the coming wave, may be 5, 6, 7
        // or 8.
        Assert.InRange(s.Manager.j, 5, 8);
        Assert.True(s.Engine.Log.Contains("Windows Opend again" + s.Manager.j));
        Assert.True(s.Engine.Log.Contains("TaskCompleted", LogLevel.Error));
        Assert.Equal(0, s.Manager.WindowCounter);
        Assert.Equal(WindowManager.Objective4Task, s.Task.Text);
    }

    [Fact]
    public void Windows_reopen_twelve_seconds_apart_never_window_zero_first_nor_one_twice_in_a_row()
    {
        // Gathers the j of 25 seeds. At least three of the four possible values must turn up, so a
        // draw that ignores the seed fails.
        var js = new HashSet<int>();
        for (int seed = 1; seed <= 25; seed++)
        {
            var s = AtStageFour(seed);
            js.Add(s.Manager.j);
            // The first opening is due at 12 s: nothing at 11.9 s, one window at 12.1 s.
            s.Step(11.9f);
            Assert.Empty(s.ReopenedWindows());
            s.Step(0.2f);
            var first = s.ReopenedWindows();
            Assert.Single(first);
            Assert.NotEqual(0, first[0]);
            Assert.False(s.IsClosed(first[0]));
            Assert.True(s.Windows[first[0]].SceneObject.GetComponentInChildren<Collider>()!.Enabled);
            Assert.Equal(1, s.Engine.Audio.PlayCount("windowopen"));
            // This reaches 108.1 s, time for nine ticks (12, 24 ... 108), one more than the
            // largest j. An exact count of j therefore also shows that the openings stop.
            s.Step(12f * 8);
            var all = s.ReopenedWindows();
            Assert.Equal(s.Manager.j, all.Count);
            for (int k = 1; k < all.Count; k++) Assert.NotEqual(all[k - 1], all[k]);
        }
        Assert.True(js.Count >= 3, "j barely varies over seeds");
    }

    [Theory]
    // Left open: released on the 21st tick after opening, not on the 20th.
    [InlineData(-1f, 20.5f, false)]
    [InlineData(-1f, 21.1f, true)]
    // Closed in the 20th second: no release.
    [InlineData(19.5f, 30f, false)]
    public void A_window_left_open_for_21_seconds_lets_the_witch_in(float closeAfter, float watchFor, bool released)
    {
        var s = AtStageFour(1);
        s.Spawn.HouseInterior = true;
        // Stops just past the first opening at 12 s, so closeAfter and watchFor run nearly from
        // the moment the window opened. A closeAfter of -1 means that it stays open.
        s.Step(12.05f);
        int w = s.ReopenedWindows()[0];
        if (closeAfter > 0)
        {
            // Both times start at the opening, so the second step covers only the rest: 19.5 s,
            // the close, then 10.5 s to reach 30. The next window opens at 24 s and has stood open
            // for about 18 s at the end, too short for a release of its own.
            s.Step(closeAfter);
            s.CloseWindow(w);
            s.Step(watchFor - closeAfter);
        }
        else s.Step(watchFor);
        // Only this window has been open long enough to matter.
        Assert.Equal(released, s.Manager.CounterComplete);
        Assert.Equal(released, s.Windows[w].Counter);
        // A release switches Cube off and clears HouseInterior, so both are expected to be the
        // opposite of released.
        Assert.Equal(!released, s.Cube.ActiveSelf);
        Assert.Equal(!released, s.Spawn.HouseInterior);
        if (released)
        {
            Assert.Equal(w, s.Manager.WitchWindow);
            Assert.Equal(500f, s.Spawn.factoreOfDecreaseSpawnTime);
            Assert.True(s.Engine.Log.Contains("Here"));
        }
    }

    [Fact]
    public void After_a_release_the_witch_comes_through_an_open_window_within_seconds()
    {
        var s = AtStageFour(2);
        s.Spawn.HouseInterior = true;
        s.Step(12.05f + 21.1f);
        Assert.True(s.Manager.CounterComplete);
        // The placement loop waits 1 s, then at most t + 3 s with t = 1000 / (500 + 0 papers) = 2.
        s.Step(6.05f);
        Assert.True(s.Witch.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(9)]
    public void The_jth_close_at_stage_four_gives_stage_five_and_closes_after_change_nothing(int seed)
    {
        var s = AtStageFour(seed);
        s.Spawn.HouseInterior = true;
        int closes = 0;
        // Closes whatever has opened after each second, so no window gets near 21 ticks. The limit
        // of 200 steps lies well past the 96 s that eight openings need and ends the loop if stage
        // five does not come.
        for (int step = 0; step < 200 && s.Stage == 4; step++)
        {
            s.Step(1f);
            for (int i = 0; i < 9; i++)
                if (!s.IsClosed(i)) { s.CloseWindow(i); closes++; }
            // Stage four may last only while fewer than j closes are made; the close that makes
            // them equal must end it at once.
            if (s.Stage == 4) Assert.True(closes < s.Manager.j);
        }
        Assert.Equal(5, s.Stage);
        Assert.Equal(s.Manager.j, closes);
        Assert.Equal(WindowManager.SurvivedTask, s.Task.Text);
        Assert.Equal("Usable", s.LastDoor.Tag);

        // Taken after stage five has begun. Window 3 is then opened through its animator, so the
        // close that follows acts on an open window and still must leave counter, log and stage
        // alone.
        int counter = s.Manager.WindowCounter, lines = s.Engine.Log.Entries.Count;
        s.Windows[3].GetComponent<Animator>()!.SetBool("Close", false);
        s.CloseWindow(3);
        Assert.Equal(counter, s.Manager.WindowCounter);
        Assert.Equal(lines, s.Engine.Log.Entries.Count);
        Assert.Equal(5, s.Stage);
    }

    [Fact]
    public void The_house_countdown_counts_only_at_stage_three()
    {
        var s = SiegeScene.Build(stage: 3);
        s.Frames(1);
        // Starts the countdown by hand at stage three. It begins at 30, so 10.5 s leave 20, and 20
        // s more bring it to 0, where Cube goes off and the line is logged.
        s.Manager.StartRoutine(s.Manager.Objective4Counter());
        s.Step(10.5f);
        Assert.Equal(20, s.Manager.Counter);
        s.Step(20f);
        Assert.Equal(0, s.Manager.Counter);
        Assert.False(s.Cube.ActiveSelf);
        Assert.True(s.Engine.Log.Contains("Witch aa Gai "));

        // Started at stage four (the re-opening does so), it ends at once and every close counts.
        s = AtStageFour(1);
        // Five seconds would have taken a running countdown to 25; it must still read 30, with
        // Cube on.
        s.Step(5f);
        Assert.Equal(30, s.Manager.Counter);
        Assert.True(s.Cube.ActiveSelf);
    }

    public static IEnumerable<object[]> Seeds() => Enumerable.Range(1, 60).Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void With_every_window_left_open_until_the_wave_is_over_closing_them_all_afterwards_survives(int seed)
    {
        var s = AtStageFour(seed);
        s.Spawn.HouseInterior = true;
        // The last of at most eight openings comes 96 s after the ninth close.
        s.Step(12f * 8 + 1f);
        // With no close in between, an opened window stays open and cannot be picked again, so the
        // list holds j different windows. The first has stood open for 85 s by now, far beyond the
        // 21 that let the witch in, yet the stage is still four and can be survived.
        var opened = s.ReopenedWindows();
        Assert.Equal(s.Manager.j, opened.Count);
        Assert.Equal(opened.Count, opened.Distinct().Count());
        Assert.Equal(4, s.Stage);
        int open = 0;
        for (int i = 0; i < 9; i++)
            if (!s.IsClosed(i)) { open++; s.CloseWindow(i); }
        Assert.Equal(s.Manager.j, open);
        Assert.Equal(5, s.Stage);
        Assert.Equal("Usable", s.LastDoor.Tag);
    }

    [Fact]
    public void A_tick_with_no_closed_window_but_the_last_one_opened_opens_nothing_and_the_next_tick_tries_again()
    {
        var s = AtStageFour(1);
        s.Spawn.HouseInterior = true;
        // Replaces the drawn number, so the wave has three openings and three closes end it.
        s.Manager.j = 3;
        // Every window stands open again except window 5.
        for (int i = 0; i < 9; i++)
            if (i != 5) Shutter(s, i, closed: false);
        s.Step(12.1f);
        Assert.Equal(new[] { 5 }, s.ReopenedWindows());
        // Window 5 closed again is the only closed window, and the one opened last: the tick waits.
        s.CloseWindow(5);
        // The tick at 24 s finds only window 5, which was also the last one opened. It logs a line
        // and opens nothing, and the wait must not use up one of the three openings.
        s.Step(12f);
        Assert.Equal(new[] { 5 }, s.ReopenedWindows());
        Assert.Equal(1, s.LogCount("No closed window to open again"));
        Shutter(s, 2, closed: true);
        // At 36 s windows 2 and 5 are closed. Window 5 is barred as the last one opened, so only 2
        // is left to pick.
        s.Step(12f);
        Assert.Equal(new[] { 5, 2 }, s.ReopenedWindows());
        // Window 2 is now the last one opened, which frees window 5 to open a second time.
        s.Step(12f);
        Assert.Equal(new[] { 5, 2, 5 }, s.ReopenedWindows());
        // Two more ticks pass without an opening, since all three have been spent.
        s.Step(24f);
        Assert.Equal(3, s.ReopenedWindows().Count);
        Assert.Equal(4, s.Stage);
        // Window 5 was closed once before, so these are the second and third counted closes; the
        // third equals j. Moving shutters with Shutter counted for nothing.
        s.CloseWindow(2);
        s.CloseWindow(5);
        Assert.Equal(5, s.Stage);
    }

    /// <summary>Moves a window's shutters without the use step (no close is counted).</summary>
    private static void Shutter(SiegeScene s, int i, bool closed) => s.Windows[i].GetComponent<Animator>()!.SetBool("Close", closed);
}
