/*
 * Covers how a source's place is put into words and how those words appear on the game-over panel.
 * The first test gives Bearing a listener and an offset with no game scene round them. The second
 * plays a series of hits in a chain scene, kills the player and compares the whole recap sentence,
 * which fixes its time window, order, rounding and wording together.
 */
using System.Numerics;
using Hoskra.Game;
using Hoskra.Platform;
using Hoskra.Tests.Chain;

namespace Hoskra.Tests.Settings;

/// <summary>Direction words for sources round the player, and the game-over recap that uses them.</summary>
public class BearingAndRecapTests
{
    /// <summary>
    /// Offsets are in world axes, with +Z ahead at yaw 0. The row with y = 3 shows that height does
    /// not change the words, and (0.5, 0.5), about 0.7 m away, is too near for a direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 6f, "ahead")]
    [InlineData(0f, 0f, -6f, "behind you")]
    [InlineData(6f, 0f, 0f, "right")]
    [InlineData(-6f, 0f, 0f, "left")]
    [InlineData(4f, 0f, 4f, "ahead, right")]
    [InlineData(-4f, 0f, -4f, "behind you, left")]
    [InlineData(4f, 3f, -4f, "behind you, right")]
    [InlineData(0.5f, 0f, 0.5f, "close")]
    // The player turned 90 degrees to the right: what was right is ahead, ahead is left.
    [InlineData(6f, 0f, 0f, "ahead", 90f)]
    [InlineData(0f, 0f, 6f, "left", 90f)]
    public void Words_for_a_source_round_the_player(float x, float y, float z, string words, float yaw = 0f)
    {
        var e = new Platform.Engine();
        e.LoadScene("b", _ => { });
        var p = e.CreateObject("Listener");
        // Away from the origin, so words worked out from the source's position alone would come
        // out wrong.
        p.Transform.Position = new Vector3(10, 0, 10);
        p.Transform.Rotation = GameMath.Euler(0, yaw, 0);
        Assert.Equal(words, Bearing.Words(p.Transform, p.Transform.Position + new Vector3(x, y, z)));
    }

    [Fact]
    public void The_game_over_panel_says_what_hurt_the_player_how_much_and_from_where()
    {
        var s = ChainScene.Load(1, e => e.Store.SetInt(PrefKeys.ObjectivesCompleted, 0));
        s.PlayerObj.Transform.Rotation = Quaternion.Identity;
        var at = s.PlayerObj.Transform.Position;
        // An old hit falls out of the ten seconds.
        s.Player.NextDamageFrom(DamageKind.Witch, at + new Vector3(0, 0, 8));
        s.Player.ApplyDamage(5f);
        s.Seconds(11f);
        // NextDamageFrom only says who and where; the ApplyDamage after it brings the amount, so
        // each pair must stay together and in this order.
        s.Player.NextDamageFrom(DamageKind.Witch, at + new Vector3(0, 0, 8));
        s.Player.ApplyDamage(6f);
        s.Player.NextDamageFrom(DamageKind.DamageVolume, at + new Vector3(-5, 0, 0));
        s.Player.ApplyDamage(5f);
        // Put straight into the record. It has a position, yet the recap names hunger without a
        // place.
        s.Player.Hurts.Add(s.Engine.Time.TimeF, DamageKind.Hunger, 5f, at);
        s.Player.NextDamageFrom(DamageKind.Zombie, at + new Vector3(0, 0, -2));
        s.Player.ApplyDamage(500f);
        s.Seconds(2.5f);
        Assert.True(s.Hud.GameoverPanel.ActiveSelf);
        // Largest first: 500, 6, 5, 5, with the two fives in the order they came. The killing blow
        // counts in full, not just the hit points that were left.
        Assert.Equal("In your last 10 seconds: a zombie 500 (behind you, 2 m); Hoskra 6 (ahead, 8 m); something sharp 5 (left, 5 m); hunger 5", s.Hud.GameoverRecap.Text);
    }
}
