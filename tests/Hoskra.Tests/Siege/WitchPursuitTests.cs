/*
 * Follows the witch after she has appeared: the damage she deals, when she walks, stands or
 * leaves, and her sounds. The tests build the scene with spawnEnemy false and put her out
 * themselves with PlaceWitch, so the seconds they step count from her appearance. The unturned
 * player looks along positive Z, so a witch at positive Z is in view until the player is turned by
 * 180 degrees. SetActive(false) ends an appearance and the next PlaceWitch begins a new one, with
 * its own damage ramp and shriek.
 */
using System.Numerics;
using Hoskra.Platform;

namespace Hoskra.Tests.Siege;

public sealed class WitchPursuitTests
{
    /// <summary>
    /// Returns the hit points lost in each second. The half second stepped first puts the samples
    /// midway between the whole-second ticks: d[0] covers 0.5 s to 1.5 s and so holds just the tick
    /// at 1 s. Call it straight after PlaceWitch, or the samples begin later in the ramp.
    /// </summary>
    private static float[] DamagePerSecond(SiegeScene s, int seconds)
    {
        var d = new float[seconds];
        s.Step(0.5f);
        float before = s.Vitals.hitPoints;
        for (int i = 0; i < seconds; i++)
        {
            s.Step(1f);
            d[i] = before - s.Vitals.hitPoints;
            before = s.Vitals.hitPoints;
        }
        return d;
    }

    [Theory]
    // In view in the forest: 2, 2, 4, then 6 a second.
    [InlineData(0, true, new float[] { 2, 2, 4, 6, 6, 6 })]
    // Out of view in the forest: nothing.
    [InlineData(2, false, new float[] { 0, 0, 0, 0, 0, 0 })]
    // In the house, out of view: 2 every second; in view: the ramp plus 2.
    [InlineData(3, false, new float[] { 2, 2, 2, 2, 2, 2 })]
    [InlineData(4, true, new float[] { 4, 4, 6, 8, 8, 8 })]
    public void Damage_ramps_with_sight_and_the_house_adds_two_a_second(int stage, bool inView, float[] expected)
    {
        var s = SiegeScene.Build(stage: stage, spawnEnemy: false);
        // Both places are 12 units from the player, so sight is what differs between the rows and
        // not distance.
        s.PlaceWitch(new Vector3(0, 0, inView ? 12 : -12));
        Assert.Equal(expected, DamagePerSecond(s, expected.Length));
    }

    [Fact]
    public void Each_appearance_restarts_the_ramp()
    {
        var s = SiegeScene.Build(spawnEnemy: false);
        s.PlaceWitch(new Vector3(0, 0, 12));
        // Four ticks bring the ramp to 6 a second. After the break the damage must start at 2
        // again and not go on from 6.
        s.Step(4.5f);
        s.Witch.SetActive(false);
        s.Step(2f);
        s.PlaceWitch(new Vector3(0, 0, 12));
        Assert.Equal(new float[] { 2, 2, 4 }, DamagePerSecond(s, 3));
    }

    [Fact]
    public void She_stands_still_and_does_no_harm_while_the_time_scale_is_not_one()
    {
        var s = SiegeScene.Build(spawnEnemy: false);
        s.PlaceWitch(new Vector3(0, 0, 15));
        s.Step(1.5f);
        Assert.Equal(1f, s.Ai.currentState);
        // Fetched once and read again further down, where it must also show the triggers fired
        // later.
        var log = s.Ai._animator.ParameterLog;
        // One entry after 1.5 s: the trigger fires when she starts to walk and is not repeated
        // while she goes on.
        Assert.Equal(new[] { "walk" }, log);

        s.Engine.Time.TimeScale = 0.35f;
        // The tick already waited for still lands; from the next chase step on she stands.
        s.Step(3.2f);
        // Health and place are noted only now, after the pending tick has landed, so the next 8 s
        // must cost nothing.
        float hp = s.Vitals.hitPoints;
        var at = s.Witch.Transform.Position;
        s.Step(8f);
        Assert.Equal(0f, s.Ai.currentState);
        Assert.Equal(hp, s.Vitals.hitPoints);
        Assert.True(Vector3.Distance(at, s.Witch.Transform.Position) < 0.3f, "she kept walking in bullet time");
        Assert.Contains("stop", log);

        s.Engine.Time.TimeScale = 1f;
        // With the scale back at 1 she must fire walk again and go on dealing damage, without a
        // new appearance.
        s.Step(2.5f);
        Assert.Equal(1f, s.Ai.currentState);
        Assert.Equal("walk", log[^1]);
        Assert.True(s.Vitals.hitPoints < hp, "the damage did not resume");
    }

    [Fact]
    public void Within_the_stopping_distance_she_fires_stop_once()
    {
        var s = SiegeScene.Build(spawnEnemy: false);
        s.PlaceWitch(new Vector3(0, 0, 4f));
        // Nine seconds leave time for many chase steps, yet the log may hold just one walk and one
        // stop.
        s.Step(9f);
        Assert.Equal(0f, s.Ai.currentState);
        Assert.Equal(new[] { "walk", "stop" }, s.Ai._animator.ParameterLog);
    }

    [Theory]
    // Out of view from the start: gone at the 21st tick, still there at the 20th.
    [InlineData(0, 0f, 20.5f, 21.5f)]
    // In view for 25 s, then the player looks away: gone at the next tick.
    [InlineData(1, 25f, 25.5f, 26.5f)]
    public void In_the_forest_she_leaves_only_off_screen_after_21_seconds(int stage, float lookAwayAt, float stillThere, float gone)
    {
        var s = SiegeScene.Build(stage: stage, spawnEnemy: false);
        // Turned before she is placed, so she is off screen from her first moment.
        if (lookAwayAt <= 0) s.Player.Transform.Rotation = GameMath.Euler(0, 180, 0);
        s.PlaceWitch(new Vector3(0, 0, 30));
        // At this speed she covers less than 0.3 units in the longest row, so she stays about 30
        // units away throughout.
        s.Ai.agent.Speed = 0.01f;
        if (lookAwayAt > 0)
        {
            s.Step(lookAwayAt);
            // At 25 s the 21 seconds are long over; being in view is what keeps her here.
            Assert.True(s.Witch.ActiveSelf);
            s.Player.Transform.Rotation = GameMath.Euler(0, 180, 0);
        }
        // stillThere and gone are counted from her appearance, so the time already stepped is
        // taken off. In the second row that is 0.5 s, then 1 s more, which takes in the tick at 26
        // s.
        s.Step(stillThere - Math.Max(lookAwayAt, 0));
        Assert.True(s.Witch.ActiveSelf);
        s.Step(gone - stillThere);
        Assert.False(s.Witch.ActiveSelf);
    }

    [Fact]
    public void In_the_house_she_never_leaves_by_herself()
    {
        var s = SiegeScene.Build(stage: 3, spawnEnemy: false);
        s.Player.Transform.Rotation = GameMath.Euler(0, 180, 0);
        s.PlaceWitch(new Vector3(0, 0, 30));
        // More than twice the 21 seconds after which she would have left the forest, and off
        // screen all the while.
        s.Step(45f);
        Assert.True(s.Witch.ActiveSelf);
    }

    [Fact]
    public void She_breathes_while_out_whispers_now_and_then_and_shrieks_once_per_appearance_when_seen()
    {
        var s = SiegeScene.Build(spawnEnemy: false);
        var audio = s.Engine.Audio;
        s.Player.Transform.Rotation = GameMath.Euler(0, 180, 0);
        s.PlaceWitch(new Vector3(0, 0, 25));
        s.Ai.agent.Speed = 0.01f;
        s.Step(3f);
        // The breath is started once and not again each second, and an unseen witch does not
        // shriek.
        Assert.Equal(1, audio.PlayCount("witchbreath"));
        Assert.Equal(0, audio.PlayCount("witchshriek"));
        // The player turns round: she is seen, one shriek; looking away and back again adds none.
        s.Player.Transform.Rotation = Quaternion.Identity;
        s.Step(1f);
        Assert.Equal(1, audio.PlayCount("witchshriek"));
        s.Player.Transform.Rotation = GameMath.Euler(0, 180, 0);
        s.Step(1f);
        s.Player.Transform.Rotation = Quaternion.Identity;
        s.Step(20f);
        Assert.Equal(1, audio.PlayCount("witchshriek"));
        // 25 s have passed since she appeared. The whispers are checked by a range, not by an
        // exact number.
        Assert.InRange(audio.PlayCount("witchwhisper"), 2, 6);
        Assert.True(audio.PlayCount("witchstep") > 5, "no steps while she walked");

        var breath = s.Witch.GetComponent<AudioSource>()!;
        Assert.True(breath.IsPlaying);
        // Switching her off must silence the breath at once, with no step in between.
        s.Witch.SetActive(false);
        Assert.False(breath.IsPlaying);
        s.PlaceWitch(new Vector3(0, 0, 25));
        // The player faces her this time, so the second shriek comes within half a second: a new
        // appearance allows a new one.
        s.Step(0.5f);
        Assert.Equal(2, audio.PlayCount("witchshriek"));
    }
}
