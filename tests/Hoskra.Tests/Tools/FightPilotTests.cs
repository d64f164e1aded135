using System.Numerics;
using Hoskra.Tools;

namespace Hoskra.Tests.Tools;

public sealed class FightPilotTests
{
    /// <summary>Zombies as "x,z,alive,seen" separated by ';' (all at eye height).</summary>
    private static List<FightPilot.Sighting> Zombies(string table)
    {
        var list = new List<FightPilot.Sighting>();
        foreach (var row in table.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var c = row.Split(',');
            list.Add(new FightPilot.Sighting(new Vector3(float.Parse(c[0], System.Globalization.CultureInfo.InvariantCulture), 1.6f,
                float.Parse(c[1], System.Globalization.CultureInfo.InvariantCulture)), c[2] == "1", c[3] == "1"));
        }
        return list;
    }

    [Theory]
    [InlineData("", -1)]                                   // nobody about
    [InlineData("0,5,1,1;0,3,1,1;4,0,1,1", 1)]             // the nearest
    [InlineData("0,2,0,1;0,6,1,1", 1)]                     // the dead one lying closer is not shot
    [InlineData("0,2,1,0;0,6,1,1", 1)]                     // one behind a tree is left for later
    [InlineData("0,20,1,1;0,30,1,1", -1)]                  // all out of reach
    [InlineData("0,16,1,1", 0)]                            // reach is inclusive
    [InlineData("3,0,1,0;0,9,0,1", -1)]                    // none alive and in sight
    public void It_fights_the_nearest_living_zombie_in_sight_within_reach(string zombies, int expected)
        => Assert.Equal(expected, FightPilot.ChooseTarget(new Vector3(0, 1.6f, 0), Zombies(zombies), FightPilot.EngageRange));

    /// <summary>The cycle as "m/r" per firearm and "h" for the hatchet, separated by ' '.</summary>
    private static List<FightPilot.Carried> Cycle(string table)
    {
        var list = new List<FightPilot.Carried>();
        foreach (var e in table.Split(' '))
        {
            if (e == "h") { list.Add(new FightPilot.Carried(false, 0, 0)); continue; }
            var mr = e.Split('/');
            list.Add(new FightPilot.Carried(true, int.Parse(mr[0]), int.Parse(mr[1])));
        }
        return list;
    }

    [Theory]
    [InlineData("h 2/24 4/24 12/60 6/48 1/30", 3)]     // the revolvers first
    [InlineData("h 2/24 4/24 0/0 6/48 1/30", 4)]       // dry revolvers: the pump rifle
    [InlineData("h 2/24 4/24 0/0 0/0 1/30", 1)]        // then the double barrel
    [InlineData("h 0/0 4/0 0/0 0/0 0/0", 2)]           // a magazine without a reserve still counts
    [InlineData("h 0/0 0/0 0/0 0/0 0/5", 5)]           // a reserve without a magazine too (it reloads)
    [InlineData("h 0/0 0/0 0/0 0/0 0/0", 0)]           // every firearm dry: the hatchet
    [InlineData("h", 0)]                                // only the hatchet carried
    [InlineData("0/0 0/0", -1)]                        // nothing that can hurt
    public void It_takes_up_the_first_firearm_with_cartridges_and_else_the_hatchet(string cycle, int expected)
        => Assert.Equal(expected, FightPilot.ChooseWeapon(Cycle(cycle)));

    [Theory]
    [InlineData(2f)]
    [InlineData(8f)]
    [InlineData(16f)]
    public void The_sights_must_be_on_a_body_width_at_the_distance_before_it_fires(float distance)
    {
        float cone = FightPilot.FireCone(distance);
        // Off by the cone, the shot still passes within a body's half-width of the aim point.
        Assert.True(MathF.Tan(cone * MathF.PI / 180f) * distance <= 0.35f, "cone " + cone + " at " + distance);
        Assert.True(cone >= 1.2f);
    }
}
