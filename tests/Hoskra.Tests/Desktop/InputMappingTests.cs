/*
 * Checks the static lookups of RaylibInputSource without opening a window: RaylibKey turns a game
 * key into a raylib key, KeyFor goes the other way, and TriggerValue rescales a raw trigger axis.
 * The tests share no state, so their order does not matter.
 */
using Hoskra.Desktop;
using Hoskra.Platform;
using RlKey = Raylib_cs.KeyboardKey;

namespace Hoskra.Tests.Desktop;

public sealed class InputMappingTests
{
    [Fact]
    public void Every_game_key_has_its_own_raylib_key()
    {
        var seen = new Dictionary<RlKey, Key>();
        for (var k = Key.A; k < Key.Count; k++)
        {
            // Back maps to raylib's Escape, the code KeyFor gives to Key.Escape, so it is exempt
            // from the no-sharing rule.
            if (k == Key.Back) continue;
            var rl = RaylibInputSource.RaylibKey(k);
            Assert.True(rl != RlKey.Null, k + " has no raylib key");
            Assert.False(seen.TryGetValue(rl, out var other), k + " and " + other + " share raylib key " + rl);
            seen[rl] = k;
        }
    }

    [Theory]
    [InlineData(RlKey.Escape, Key.Escape)] // a quick Esc tap must still pause, not only count as "back"
    [InlineData(RlKey.E, Key.E)]
    [InlineData(RlKey.H, Key.H)]
    [InlineData(RlKey.Space, Key.Space)]
    public void A_press_queued_between_frames_maps_back_to_the_games_key(RlKey code, Key expected)
        => Assert.Equal(expected, RaylibInputSource.KeyFor(code));

    [Theory]
    [InlineData(Key.A, RlKey.A)]
    [InlineData(Key.Z, RlKey.Z)]
    [InlineData(Key.D0, RlKey.Zero)]
    [InlineData(Key.D9, RlKey.Nine)]
    [InlineData(Key.F1, RlKey.F1)]
    [InlineData(Key.F12, RlKey.F12)]
    [InlineData(Key.Back, RlKey.Escape)]
    [InlineData(Key.None, RlKey.Null)]
    public void Keys_map_letter_for_letter(Key key, RlKey expected) => Assert.Equal(expected, RaylibInputSource.RaylibKey(key));

    /// <summary>
    /// The rows fit (raw + 1) / 2 held at 0 or above: raw 0 gives 0.5, and -1.2 would give -0.1 but
    /// reads 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1.2f, 0f)]
    public void Triggers_read_from_released_0_to_pulled_1(float raw, float expected) => Assert.Equal(expected, RaylibInputSource.TriggerValue(raw), 4);
}
