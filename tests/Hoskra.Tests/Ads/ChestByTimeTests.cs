/*
 * Checks the timed chest: how its unlock moment is stored and read back, how the countdown follows
 * the wall clock, and when the reward pays. The nested Rig puts its own NowUtc behind the device's
 * clock, stores a value before the scene loads and builds the chest with its labels. Pass then
 * moves NowUtc and steps the engine far enough for the chest to look again. A custom time zone
 * keeps the local dates the same on every machine.
 */
using Hoskra.Game;
using Hoskra.Platform;

namespace Hoskra.Tests.Ads;

public class ChestByTimeTests
{
    /// <summary>A zone one hour ahead of UTC with summer time from the last Sunday of March to the last of October.</summary>
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Testland", TimeSpan.FromHours(1), "Testland", "Testland",
        "Testland summer", new[]
        {
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        });

    private sealed class Rig : IDisposable
    {
        public readonly Platform.Engine Engine = new(new EngineOptions { InputMap = GameInput.CreateDefaultMap() });
        /// <summary>
        /// The moment the device's clock reports, in UTC. Stepping the engine does not move it, so
        /// countdowns come out as exact values.
        /// </summary>
        public DateTime NowUtc;
        public ChestByTime Chest = null!;
        public SceneObject Locked = null!, Unlocked = null!;

        public Rig(DateTime nowUtc, string? stored, double hours = 4)
        {
            NowUtc = nowUtc;
            // The lambda reads the field at each call, so a later change to NowUtc is seen without
            // setting the clock again.
            Engine.Device.WallClock = () => NowUtc;
            // Stored before the scene is built, because the tests read the chest's state straight
            // after the constructor. A null leaves the key unset.
            if (stored != null) Engine.Store.SetString(PrefKeys.UnlockChestTime, stored);
            Engine.LoadScene("Menu", e =>
            {
                UIText T(string n) => e.CreateObject(n).AddComponent<UIText>();
                Locked = e.CreateObject("lockedObject");
                Unlocked = e.CreateObject("unlockedObject");
                Chest = e.CreateObject("Chest").AddComponent(new ChestByTime
                {
                    rewardCash = 500, timeInHours = hours, Zone = Zone, lockedObject = Locked, unlockedObject = Unlocked,
                    hours = T("h"), min = T("m"), sec = T("s"), chestInfo = T("info"), recievedCash = T("claim"), cashDisplayerText = T("amount"),
                });
            });
        }

        /// <summary>
        /// The parts as the labels show them, without leading zeros: nine minutes read "9", not
        /// "09".
        /// </summary>
        public string Countdown => Chest.hours!.Text + " : " + Chest.min!.Text + " : " + Chest.sec!.Text;

        /// <summary>Moves the wall clock on and lets the one-second timer look (the clock stands while it does).</summary>
        public void Pass(TimeSpan t)
        {
            NowUtc += t;
            // Slightly more than a second, so that the timer fires even if the frames do not add
            // up to exactly 1 s.
            Engine.StepSeconds(1.05f);
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// In Zone this is 1:30 on the last Sunday of March, half an hour before its clocks jump from
    /// 2:00 to 3:00.
    /// </summary>
    private static readonly DateTime Now = new(2027, 3, 28, 0, 30, 0, DateTimeKind.Utc);

    /// <summary>
    /// Several kinds of bad value: "soon" and "12.5" are not whole numbers, the row of twenty nines
    /// exceeds 64 bits, and 638000000000000000 is positive and so lacks the minus sign that the
    /// stored form carries.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData("")]
    [InlineData("12.5")]
    [InlineData("99999999999999999999")]
    [InlineData("-1")]
    [InlineData("638000000000000000")]
    [InlineData("-6067371890954775807")] // the local-moment mark on ticks past the clock's last day
    [InlineData("-4611686018427387905")] // the local-moment mark on the largest 62-bit value: wraps below year 1
    public void A_stored_unlock_time_that_is_not_a_moment_of_the_clock_is_logged_and_starts_a_fresh_wait(string stored)
    {
        using var rig = new Rig(Now, stored);
        // The warning must appear once and quote the stored text, so that the log shows what was
        // thrown away.
        Assert.Single(rig.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("chest: \"UnlockChestTime\" = \"" + stored + "\" is ", StringComparison.Ordinal));
        Assert.False(rig.Chest.Unlocked);
        Assert.True(rig.Locked.ActiveSelf);
        Assert.Equal(Now.AddHours(4), rig.Chest.TargetUtc);
        // The fresh target, 4:30 UTC, is also written back, so the next start reads a valid moment
        // and does not begin the wait again.
        Assert.True(ChestTime.TryDecode(rig.Engine.Store.GetString(PrefKeys.UnlockChestTime, ""), out var back, out _));
        Assert.Equal(Now.AddHours(4), back);
        int coins = Constants.Coins;
        // Asking for the reward while the chest is locked must leave the coins alone.
        rig.Chest.GetReward();
        Assert.Equal(coins, Constants.Coins);
    }

    [Fact]
    public void The_stored_form_is_the_local_moment_mark_on_the_utc_ticks_and_reads_back()
    {
        var t = new DateTime(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);
        // ToBinary keeps a local time as its UTC ticks plus a mark in the top bits, so the text is
        // the same whatever zone the test machine is in. The mark makes the number negative.
        string s = ChestTime.Encode(t);
        Assert.StartsWith("-", s);
        // The same number the platform's packed date form gives a local moment.
        Assert.Equal(t.ToLocalTime().ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture), s);
        Assert.True(ChestTime.TryDecode(s, out var back, out _));
        Assert.Equal(t, back);
    }

    [Fact]
    public void Across_the_start_of_summer_time_the_wait_is_the_real_time_left_and_the_chest_opens_after_the_moment_pays_once()
    {
        // Two hours to wait; the clocks go forward an hour in between.
        using var rig = new Rig(Now, ChestTime.Encode(Now.AddHours(2)));
        Assert.Equal("2 : 0 : 0", rig.Countdown);
        // The local dates read 1:30 and 4:30, three hours apart, because the target already falls
        // in summer time. The countdown must come from UTC instead, where 0:30 to 2:30 is two
        // hours.
        Assert.Equal(new DateTime(2027, 3, 28, 4, 30, 0), rig.Chest.targetDate);
        Assert.Equal(new DateTime(2027, 3, 28, 1, 30, 0), rig.Chest.currentDate);
        rig.Pass(TimeSpan.FromHours(2));
        // At the moment itself the chest is still locked.
        Assert.Equal("0 : 0 : 0", rig.Countdown);
        Assert.Equal("Get 500 cash in 0 : 0 : 0 .", rig.Chest.chestInfo!.Text);
        Assert.False(rig.Chest.Unlocked);
        rig.Pass(TimeSpan.FromSeconds(1));
        Assert.True(rig.Chest.Unlocked);
        Assert.True(rig.Unlocked.ActiveSelf);
        Assert.False(rig.Locked.ActiveSelf);
        Assert.Equal("Get 500 cash Now.", rig.Chest.chestInfo!.Text);
        Assert.Equal("Recieve 500 cash", rig.Chest.recievedCash!.Text);
        Assert.Equal("500 $", rig.Chest.cashDisplayerText!.Text);
        int coins = Constants.Coins;
        rig.Chest.GetReward();
        // The first call pays and locks the chest again with a target four hours on, from 2:30:01
        // to 6:30:01 UTC, so this second call finds it locked and pays nothing.
        rig.Chest.GetReward();
        Assert.Equal(coins + 500, Constants.Coins);
        Assert.False(rig.Chest.Unlocked);
        Assert.True(ChestTime.TryDecode(rig.Engine.Store.GetString(PrefKeys.UnlockChestTime, ""), out var next, out _));
        Assert.Equal(rig.NowUtc.AddHours(4), next);
    }

    [Fact]
    public void Whole_days_are_not_shown_and_the_countdown_runs_while_the_game_is_paused()
    {
        // 26 hours and 10 minutes are one day, 2 hours and 10 minutes; the labels show the part
        // below a day.
        using var rig = new Rig(Now, ChestTime.Encode(Now + new TimeSpan(26, 10, 0)));
        Assert.Equal("2 : 10 : 0", rig.Countdown);
        // At scale 0 game time stands still, so the countdown can move on only if the chest's
        // timer runs in real time.
        rig.Engine.Time.TimeScale = 0;
        rig.Pass(TimeSpan.FromSeconds(30));
        Assert.Equal("2 : 9 : 30", rig.Countdown);
    }
}
