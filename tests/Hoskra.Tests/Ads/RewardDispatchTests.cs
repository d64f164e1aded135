/*
 * Runs Constants.RewardedAd against a live engine and checks its effect on the static coin total,
 * the log and the time scale. The coin total outlives a single case, so the table test compares
 * with the value it read just before the call. The overflow test sets the total itself.
 */
using Hoskra.Game;

namespace Hoskra.Tests.Ads;

public class RewardDispatchTests
{
    [Theory]
    // type, amount, time scale before the video -> coins added, line written
    [InlineData("cash", 200, 1f, 200, true)]
    [InlineData("Cash", 150, 1f, 150, true)]
    [InlineData("CASH", 10, 0f, 10, true)]
    [InlineData("Double", 99, 1f, 0, true)]
    [InlineData("Ammo", 99, 1f, 0, true)]
    [InlineData("PrimaryOne", 99, 1f, 0, true)]
    [InlineData("SecondaryOne", 99, 1f, 0, true)]
    [InlineData("PrimaryTwo", 99, 1f, 0, true)]
    [InlineData("SecondaryTwo", 99, 0f, 0, true)]
    [InlineData("Continue", 99, 1f, 0, true)]
    [InlineData("hints", 99, 1f, 0, false)]
    [InlineData("Coins", 99, 0.35f, 0, false)]
    [InlineData("", 99, 1f, 0, false)]
    public void The_dispatch_pays_cash_logs_the_listed_types_ignores_the_rest_and_gives_back_the_time_scale(
        string type, int amount, float before, int coinsAdded, bool line)
    {
        using var engine = new Platform.Engine();
        int coins = Constants.Coins;
        // Half speed matches none of the table's values, so the last assert holds only if the call
        // itself writes the time scale back.
        engine.Time.TimeScale = 0.5f;
        Constants.RewardedAd(type, amount, before);
        Assert.Equal(coins + coinsAdded, Constants.Coins);
        Assert.Equal(line ? 1 : 0, engine.Log.Count("Video Complete" + type));
        Assert.Equal(before, engine.Time.TimeScale);
    }

    [Fact]
    public void Cash_never_overflows_the_coins()
    {
        using var engine = new Platform.Engine();
        // Five below the limit, so a plain addition of 100 would wrap to a negative total.
        Constants.Coins = int.MaxValue - 5;
        Constants.RewardedAd("cash", 100);
        Assert.Equal(int.MaxValue, Constants.Coins);
    }
}
