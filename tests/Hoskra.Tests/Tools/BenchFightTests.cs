/*
 * Checks the scripted fight table of BenchFight: firearm entries 1 to 5 are each fired and then
 * reloaded, the hatchet, entry 0, is swung, and At finds the step for a given time.
 */
using Hoskra.Tools;

namespace Hoskra.Tests.Tools;

public sealed class BenchFightTests
{
    /// <summary>The steps that follow the select of one cycle entry, up to the next select.</summary>
    private static List<BenchFight.Act> After(int weapon)
    {
        var acts = new List<BenchFight.Act>();
        // Steps before the first select belong to no entry; if a weapon is selected again, the
        // steps of both turns are joined.
        bool on = false;
        foreach (var s in BenchFight.Script)
        {
            if (s.Act == BenchFight.Act.Select) { on = s.Weapon == weapon; continue; }
            if (on) acts.Add(s.Act);
        }
        return acts;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_firearm_is_taken_up_fired_and_then_reloaded(int weapon)
    {
        var acts = After(weapon);
        int fire = acts.IndexOf(BenchFight.Act.Fire);
        Assert.True(fire >= 0, "entry " + weapon + " is never fired");
        Assert.True(acts.IndexOf(BenchFight.Act.Reload) > fire, "entry " + weapon + " is not reloaded after firing");
    }

    [Fact]
    public void The_hatchet_is_swung_and_the_dynamite_thrown_before_the_guns_thin_the_group()
    {
        Assert.Contains(BenchFight.Act.Fire, After(0));
        int throwAt = Array.FindIndex(BenchFight.Script, s => s.Act == BenchFight.Act.Throw);
        int firstShot = Array.FindIndex(BenchFight.Script, s => s.Act == BenchFight.Act.Fire);
        // A missing throw gives -1 and fails the lower bound. The hatchet's swing is a Fire too,
        // so the throw must precede it.
        Assert.InRange(throwAt, 0, firstShot - 1);
    }

    /// <summary>
    /// A time far past the end of the table gives Wait.
    /// </summary>
    [Theory]
    [InlineData(0.0, BenchFight.Act.Wait)]
    [InlineData(0.55, BenchFight.Act.Throw)]
    [InlineData(1e9, BenchFight.Act.Wait)]
    public void The_step_at_a_time_follows_the_table(double t, BenchFight.Act expected)
        => Assert.Equal(expected, BenchFight.At(t).Act);
}
