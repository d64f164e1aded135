namespace Hoskra.Game;

/// <summary>The reward dispatch: what a rewarded video that was watched to the end pays.</summary>
public partial class Constants
{
    /// <summary>The reward types that only write their line; nothing in the game pays for them yet.</summary>
    public static readonly string[] LineOnlyRewards = { "Double", "Ammo", "PrimaryOne", "SecondaryOne", "PrimaryTwo", "SecondaryTwo", "Continue" };

    /// <summary>
    /// Pays a finished rewarded video. "Hints" grants the hint; "cash" (either case) adds the
    /// amount to the coins; the listed types write their line only; anything else does nothing.
    /// Last, the time scale in force before the video comes back (a paused game stays paused).
    /// </summary>
    public static void RewardedAd(string rewardType, int reward, float timeScaleBefore = 1f)
    {
        var engine = Engine.Current;
        if (rewardType == "Hints")
        {
            GameManager.instance?.OnHelpYes();
            engine.Log.Log("Video Complete" + rewardType);
        }
        else if (string.Equals(rewardType, "cash", StringComparison.OrdinalIgnoreCase))
        {
            if (reward > 0) Coins = (int)Math.Min((long)Coins + reward, int.MaxValue);
            engine.Log.Log("Video Complete" + rewardType);
        }
        else if (Array.IndexOf(LineOnlyRewards, rewardType) >= 0)
            engine.Log.Log("Video Complete" + rewardType);
        engine.Time.TimeScale = timeScaleBefore;
    }
}
