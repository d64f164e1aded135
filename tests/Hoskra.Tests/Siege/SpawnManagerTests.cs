/*
 * Tests how SpawnManager places zombies and the witch, using a SiegeScene with scripted trigger
 * contacts. Entering an area starts a chain that spawns zombies there, and leaving one starts a
 * further loop that places the witch. The house volume runs a countdown that holds her back until
 * it releases. Many tests shorten her wait by setting spawnTime and factoreOfDecreaseSpawnTime
 * after Build; the wait is centred on their quotient, t. Steps run slightly past whole ticks, 10.1
 * s for a 10 s interval, so that a tick has surely happened when the asserts run.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Siege;

public sealed class SpawnManagerTests
{
    private static string Area(int k) => "ZombiesArea" + k;

    /// <summary>
    /// Counts through the engine rather than through ZombiesList, so the two can be checked against
    /// each other.
    /// </summary>
    private static int LiveZombies(SiegeScene s) => s.Engine.FindObjectsOfType<NpcAI>().Count(a => !a.IsDead);

    [Fact]
    public void Every_area_exit_starts_one_more_placement_loop()
    {
        // t = 1000 s: after its first log line each loop stays silent for the whole test.
        var s = SiegeScene.Build();
        s.Step(1.5f);
        Assert.Equal(1, s.LogCountStartingWith("Spawn Time "));
        s.Enter(Area(2)); s.Exit(Area(2));
        s.Enter(Area(4)); s.Exit(Area(4));
        s.Step(1.2f);
        // One loop from the start plus one for each of the two exits makes three.
        Assert.Equal(3, s.LogCountStartingWith("Spawn Time "));
        Assert.Equal(1, s.LogCount("ZombiesArea2Enter"));
        Assert.Equal(0, s.LogCount("ZombiesArea1Exit"));
        s.Enter(Area(1)); s.Exit(Area(1));
        Assert.Equal(1, s.LogCount("ZombiesArea1Exit"));
    }

    [Fact]
    public void At_most_four_zombies_are_listed_and_a_death_frees_a_slot()
    {
        var s = SiegeScene.Build();
        // Entry spawns the first zombie at once; further ones follow at ten-second ticks.
        s.Enter(Area(1));
        Assert.Single(s.Spawn.ZombiesList);
        s.Step(10.1f);
        Assert.Equal(2, s.Spawn.ZombiesList.Count);
        // Sixty seconds hold enough ticks for six more zombies, so a count of four shows the limit
        // at work.
        s.Step(60f);
        Assert.Equal(4, s.Spawn.ZombiesList.Count);
        Assert.Equal(4, LiveZombies(s));

        // Entering again with four listed spawns none.
        s.Exit(Area(1));
        s.Enter(Area(1));
        Assert.Equal(4, s.Spawn.ZombiesList.Count);

        var victim = s.Spawn.ZombiesList[0];
        // The dead zombie leaves the list during the call itself, before any frame is stepped; a
        // later tick fills the slot.
        victim.SendMessage("Damage", 1000f);
        Assert.Equal(3, s.Spawn.ZombiesList.Count);
        Assert.DoesNotContain(victim, s.Spawn.ZombiesList);
        Assert.True(s.Engine.Log.Contains("Dead", LogLevel.Error));
        s.Step(10.1f);
        Assert.Equal(4, s.Spawn.ZombiesList.Count);
    }

    /// <summary>
    /// Each area owns three consecutive points, starting at 3 * (area - 1). Area 2 has 3, 4 and 5,
    /// and 5 must not appear.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 3)]
    [InlineData(3, 6)]
    [InlineData(4, 9)]
    public void An_area_spawns_only_at_its_first_two_points(int area, int baseIndex)
    {
        var seen = new HashSet<int>();
        // One seed shows a single pick; twelve give both points a chance to turn up.
        for (int seed = 1; seed <= 12; seed++)
        {
            var s = SiegeScene.Build(seed);
            s.Enter(Area(area));
            var p = s.Spawn.ZombiesList[0].Transform.Position;
            // FindIndex gives -1 when no point matches, and that would enter the set and fail the
            // comparison below.
            seen.Add(Array.FindIndex(s.SpawnPoints, sp => Vector3.Distance(sp.Transform.Position, p) < 0.01f));
        }
        Assert.Equal(new[] { baseIndex, baseIndex + 1 }, seen.OrderBy(i => i).ToArray());
    }

    [Fact]
    public void With_two_areas_flagged_the_chain_serves_the_lower_one()
    {
        var s = SiegeScene.Build(3);
        s.Enter(Area(3));
        s.Enter(Area(1));
        Assert.Equal(2, s.Spawn.ZombiesList.Count);
        for (int i = 0; i < 3; i++)
        {
            // ToList makes a copy to walk over, because each death removes an entry from the list.
            s.Spawn.ZombiesList.ToList().ForEach(z => z.SendMessage("Damage", 1000f));
            Assert.Empty(s.Spawn.ZombiesList);
            s.Step(10.05f);
            // Two chains run (one per entry); both serve area 1.
            Assert.Equal(2, s.Spawn.ZombiesList.Count);
            // Area 1 uses x = -22 and -18, and the limit is -14 - 1 = -15. Area 3 starts at x = 2,
            // so a zombie from there would fail.
            foreach (var z in s.Spawn.ZombiesList)
                Assert.True(z.Transform.Position.X < s.SpawnPoints[2].Transform.Position.X - 1, "spawned outside area 1's points");
        }
    }

    [Fact]
    public void After_leaving_only_the_zombies_off_screen_are_cleared()
    {
        var s = SiegeScene.Build();
        s.Enter(Area(1));
        s.Step(10.1f);
        Assert.Equal(2, s.Spawn.ZombiesList.Count);
        // With no speed they stay where the test puts them.
        foreach (var z in s.Spawn.ZombiesList) z.GetComponent<NavMeshAgent>()!.Speed = 0f;
        // One stands in front of the camera, the other behind it.
        var behind = s.Spawn.ZombiesList[0];
        behind.GetComponent<NpcAI>()!.Enabled = false;
        // The camera stands at the origin looking along +z, so z = -15 is behind it and z = 12 is
        // in view.
        behind.Transform.Position = new Vector3(0, 0, -15);
        s.Spawn.ZombiesList[1].Transform.Position = new Vector3(0, 0, 12);
        s.Exit(Area(1));
        s.Step(5.1f);
        Assert.Single(s.Spawn.ZombiesList);
        Assert.Equal(1, s.Engine.Log.Entries.Count(e => e.Text == "Destroy" && e.Level == LogLevel.Error));
        Assert.False(SceneObject.IsAlive(behind));

        // The one on screen stays until a tick finds it off screen.
        s.Step(10f);
        Assert.Single(s.Spawn.ZombiesList);
        // Half a turn puts the remaining zombie behind the camera, and the next five-second tick
        // clears it.
        s.Player.Transform.Rotation = GameMath.Euler(0, 180, 0);
        s.Step(5f);
        Assert.Empty(s.Spawn.ZombiesList);
    }

    [Fact]
    public void A_quick_return_wait_draws_below_zero_and_resumes_at_the_next_frame()
    {
        var s = SiegeScene.Build();
        s.Spawn.factoreOfDecreaseSpawnTime = 500f;
        s.Spawn.spawnTime = 100f; // t = 0.2: waits drawn in [-2.8, 3.2]
        // Gives the first placement time to happen, as each round below needs her active at its
        // start.
        s.Step(35f);
        int quick = 0;
        for (int i = 0; i < 25; i++)
        {
            Assert.True(s.Witch.ActiveSelf);
            s.Witch.SetActive(false);
            int frames = 0;
            while (!s.Witch.ActiveSelf && frames < 400) { s.Frames(1); frames++; }
            // The longest wait, 3.2 s, is 192 frames; two more allow for frame rounding. The
            // loop's cap of 400 lies above that, so a late return fails here.
            Assert.True(frames <= 3.2f * 60 + 2, "she took " + frames + " frames to come back");
            // A wait below zero ends almost at once. If draws spread evenly over the range, 2.8 of
            // its 6 seconds are negative, so about twelve of 25 rounds should be quick; asking for
            // three leaves ample room.
            if (frames <= 2) quick++;
        }
        Assert.InRange(quick, 3, 25);
    }

    [Fact]
    public void A_no_witch_area_sends_her_away_at_the_next_physics_step()
    {
        var s = SiegeScene.Build();
        s.Spawn.spawnTime = 100f; s.Spawn.factoreOfDecreaseSpawnTime = 500f;
        s.Step(5f);
        Assert.True(s.Witch.ActiveSelf);
        // She is hidden during the call itself. One contact does not keep her away, so the steps
        // below bring her back.
        s.Stay(SpawnManager.NoWitchAreaTag);
        Assert.False(s.Witch.ActiveSelf);
        s.Stay(SpawnManager.DamageTriggerTag);
        s.Step(5f);
        Assert.True(s.Witch.ActiveSelf);
    }

    [Theory]
    [InlineData(SpawnManager.DamageTriggerTag, true)]
    [InlineData(SpawnManager.NoWitchAreaTag, false)]
    public void Damage_volumes_hurt_on_entry_and_a_little_every_step(string tag, bool hurts)
    {
        // Lower health than the default keeps the subtraction exact enough: near 100000 a float
        // moves in steps of about 0.008, too coarse for a check to three decimals.
        var s = SiegeScene.Build(health: 1000f);
        float hp = s.Vitals.hitPoints;
        s.Enter(tag);
        for (int i = 0; i < 10; i++) s.Stay(tag);
        // 5.1 is the entry hit and ten stays together.
        Assert.Equal(hurts ? 5.1f : 0f, hp - s.Vitals.hitPoints, 3);
    }

    [Fact]
    public void The_house_grace_is_sixty_seconds_for_the_whole_scene()
    {
        var s = SiegeScene.Build(stage: 3);
        s.Enter(SpawnManager.HouseInteriorTag);
        s.Step(30.5f);
        s.Spawn.HouseInterior = false; // left the house: the timer releases at its next tick
        s.Step(1f);
        Assert.False(s.Cube.ActiveSelf);
        // Thirty ticks took the counter from 60 to 30, and the tick that released did not count
        // down further.
        Assert.Equal(30, s.Spawn.Counter);
        Assert.Equal(500f, s.Spawn.factoreOfDecreaseSpawnTime);

        // A full stay: released on the 61st tick, not before.
        s = SiegeScene.Build(stage: 3);
        s.Enter(SpawnManager.HouseInteriorTag);
        // After 60 ticks the grace is used up but the cube still stands; the next tick releases.
        s.Step(60.5f);
        Assert.True(s.Cube.ActiveSelf);
        Assert.True(s.Spawn.HouseInterior);
        s.Step(1f);
        Assert.False(s.Cube.ActiveSelf);
        Assert.False(s.Spawn.HouseInterior);

        // Spent grace: the next entry releases after one second.
        s.Cube.SetActive(true);
        s.Enter(SpawnManager.HouseInteriorTag);
        s.Step(0.5f);
        Assert.True(s.Cube.ActiveSelf);
        s.Step(0.6f);
        Assert.False(s.Cube.ActiveSelf);
    }

    [Fact]
    public void Two_entries_count_the_grace_down_twice_as_fast()
    {
        var s = SiegeScene.Build(stage: 3);
        s.Enter(SpawnManager.HouseInteriorTag);
        s.Enter(SpawnManager.HouseInteriorTag);
        s.Step(10.5f);
        // Each entry starts its own timer on the shared counter: 60 - 2 * 10 = 40.
        Assert.Equal(40, s.Spawn.Counter);
    }

    [Fact]
    public void At_stage_four_the_house_timer_holds_her_back_for_good()
    {
        var s = SiegeScene.Build(stage: 3);
        s.Enter(SpawnManager.HouseInteriorTag);
        s.Step(5.5f);
        s.Stage = 4;
        // At stage 3 clearing this flag releases the house at the next tick. At stage 4 the timer
        // sets it again, so neither the cube nor the witch changes.
        s.Spawn.HouseInterior = false;
        s.Step(100f);
        Assert.True(s.Spawn.HouseInterior);
        Assert.True(s.Cube.ActiveSelf);
        Assert.False(s.Witch.ActiveSelf);
    }

    [Fact]
    public void In_the_house_phase_she_comes_to_the_last_open_window_found()
    {
        var s = SiegeScene.Build(stage: 3);
        // Leaves windows 2 and 5 open. The scan keeps the last open one it meets, 5, whose witch
        // point is at x = -8 + 2 * 5 = 2.
        for (int i = 0; i < 9; i++) if (i != 2 && i != 5) s.Windows[i].GetComponent<Animator>()!.SetBool("Close", true);
        s.Spawn.spawnTime = 100f; s.Spawn.factoreOfDecreaseSpawnTime = 500f;
        StepUntilActive(s);
        Assert.Equal(5, s.Spawn.RandomNumber);
        Assert.Equal(new Vector3(2, 0, 29), s.Witch.Transform.Position);
        Assert.True(s.Engine.Log.Contains("WindowNumber5for witch"));

        // All closed: the index found by the earlier scans stays.
        s.Windows[5].GetComponent<Animator>()!.SetBool("Close", true);
        s.Windows[2].GetComponent<Animator>()!.SetBool("Close", true);
        s.Witch.SetActive(false);
        StepUntilActive(s);
        Assert.Equal(5, s.Spawn.RandomNumber);
        Assert.Equal(new Vector3(2, 0, 29), s.Witch.Transform.Position);
        // The list keeps each index once, even after its window has closed.
        Assert.Equal(new[] { 2, 5 }, s.Spawn.openWindowsIndex);
    }

    [Fact]
    public void No_window_ever_found_open_means_window_zero()
    {
        var s = SiegeScene.Build(stage: 4);
        // No scan finds an open window, so the index stays at 0 and she appears at the first witch
        // point, x = -8.
        for (int i = 0; i < 9; i++) s.Windows[i].GetComponent<Animator>()!.SetBool("Close", true);
        s.Spawn.spawnTime = 100f; s.Spawn.factoreOfDecreaseSpawnTime = 500f;
        StepUntilActive(s);
        Assert.Equal(0, s.Spawn.RandomNumber);
        Assert.Equal(new Vector3(-8, 0, 29), s.Witch.Transform.Position);
    }

    private static void StepUntilActive(SiegeScene s)
    {
        // Waits up to ten seconds of game time, well beyond the 3.2 s that t = 0.2 allows; the
        // assert reports a witch who did not come.
        for (int f = 0; f < 600 && !s.Witch.ActiveSelf; f++) s.Frames(1);
        Assert.True(s.Witch.ActiveSelf);
    }

    [Fact]
    public void The_weapon_index_starts_at_zero()
    {
        var s = SiegeScene.Build();
        s.Engine.Store.SetInt(PrefKeys.WeaponLoaded, 7);
        s.Frames(1);
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0, s.Engine.Store.GetInt(PrefKeys.WeaponLoaded, -1));
    }
}
