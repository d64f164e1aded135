/*
 * Changes a difficulty setting while a scene is running and checks that the next event uses it.
 * Set writes the value by its text name into the engine's settings. The witch and zombie tests use
 * a siege scene and the hunger test a chain scene; each lets something happen at normal first,
 * changes the level, then measures what follows, so a value read only once at the start would be
 * caught.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Tests.Chain;
using Hoskra.Tests.Siege;

namespace Hoskra.Tests.Settings;

/// <summary>Difficulty changed in the middle of a run holds from the next hit, spawn and tick.</summary>
public class DifficultyTests
{
    /// <summary>
    /// A level name that does not parse gives null, and Value then throws, so a misspelt level
    /// cannot pass unnoticed.
    /// </summary>
    private static void Set(Platform.Engine e, Setting s, string value) => GameSettings.Of(e).Set(s, s.Parse(value, out _)!.Value);

    // The witch in view deals 2, 2, 4, 6 at normal; a change after two seconds holds from her next tick.
    [Theory]
    [InlineData("normal", new float[] { 2, 2, 4, 6 })]
    [InlineData("high", new float[] { 2, 2, 6, 9 })]
    [InlineData("low", new float[] { 2, 2, 2, 3 })]
    public void Witch_damage_changes_at_her_next_hit(string level, float[] expected)
    {
        var s = SiegeScene.Build(stage: 0, spawnEnemy: false);
        s.PlaceWitch(new Vector3(0, 0, 12));
        // The half second puts each reading between two of her hits, so every one-second step
        // holds one hit.
        s.Step(0.5f);
        var got = new float[expected.Length];
        float before = s.Vitals.hitPoints;
        for (int i = 0; i < expected.Length; i++)
        {
            // Two hits have landed by now. From the third on, 4 and 6 become 6 and 9 at high
            // (times 1.5), or 2 and 3 at low (times 0.5).
            if (i == 2) Set(s.Engine, GameSettings.WitchDamage, level);
            s.Step(1f);
            got[i] = before - s.Vitals.hitPoints;
            before = s.Vitals.hitPoints;
        }
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData("low", 2)]
    [InlineData("normal", 4)]
    [InlineData("high", 6)]
    public void Zombie_numbers_change_at_the_next_spawn(string level, int most)
    {
        var s = SiegeScene.Build();
        s.Enter("ZombiesArea1");
        // One zombie is already out before the change, so the new limit has to be read at a later
        // spawn.
        Assert.Single(s.Spawn.ZombiesList);
        Set(s.Engine, GameSettings.ZombieCount, level);
        // Long enough for the number to reach its limit, even the 6 of high.
        s.Step(90f);
        Assert.Equal(most, s.Spawn.ZombiesList.Count);
    }

    [Theory]
    [InlineData("low", 0.5f)]
    [InlineData("high", 1.5f)]
    public void Zombie_blows_scale_from_the_next_blow(string level, float factor)
    {
        var s = SiegeScene.Build();
        s.Enter("ZombiesArea1");
        var ai = s.Spawn.ZombiesList[0].GetComponentInChildren<NpcAI>()!;
        // At the normal level the factor is 1.
        Assert.Equal(ai.attackDamage, ai.attackDamage * ai.damageFactor!());
        Set(s.Engine, GameSettings.ZombieDamage, level);
        // The factor is a delegate asked again for each blow, so a zombie that is already out
        // follows the change.
        Assert.Equal(ai.attackDamage * factor, ai.attackDamage * ai.damageFactor!());
    }

    // Hunger rises by 1 every 7 s at normal; set high (0.7) after the first rise, the next comes 4.9 s later.
    [Theory]
    [InlineData("normal", 1)]
    [InlineData("high", 2)]
    public void Hunger_rate_changes_at_the_next_vitals_tick(string level, int expected)
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0));
        s.Player.usePlayerHunger = true;
        // Starts the hunger clock now, so the first rise comes 7 s from here.
        s.Player.lastHungerTime = s.Engine.Time.TimeF;
        s.Seconds(7.2f);
        Assert.Equal(1f, s.Player.hungerPoints);
        Set(s.Engine, GameSettings.HungerRate, level);
        // 12.4 s have then passed. At high the second rise came at 7 + 4.9 = 11.9 s; at normal it
        // is due at 14 s.
        s.Seconds(5.2f);
        Assert.Equal(expected, s.Player.hungerPoints);
    }
}
