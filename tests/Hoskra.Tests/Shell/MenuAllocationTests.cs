/*
 * Lets a MenuRig run past its opening frames, then has AllocationProbe measure further frames and
 * expects a least value of zero, so one-off costs in some rounds don't fail the check.
 */
using Hoskra.Platform;

namespace Hoskra.Tests.Shell;

/// <summary>The menu makes no garbage per frame, idle or while a popup fades in.</summary>
public sealed class MenuAllocationTests
{
    [Fact]
    public void The_idle_menu_allocates_nothing_per_frame()
    {
        using var rig = new MenuRig();
        rig.Step(120);
        Assert.Equal(0, AllocationProbe.LeastPerRound(() => rig.Step(30)));
    }

    [Theory]
    [InlineData("QuitButton")]
    [InlineData("MoreGamesButton")]
    [InlineData("RateUsButton")]
    public void A_popup_fading_in_allocates_nothing_per_frame(string opener)
    {
        using var rig = new MenuRig();
        rig.Step(60);
        var panel = rig.Object("MenuCanvas").GetComponent<UIPanel>()!;
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            rig.Click(opener);
            // Click has already stepped two frames, so these eight follow them. The least of three
            // openings is kept, and a first opening may therefore cost more.
            least = Math.Min(least, AllocationProbe.LeastPerRound(() => rig.Step(8), 1));
            Assert.True(rig.Engine.UI.Top != panel, "the popup is up");
            rig.Tap(Key.Escape);
        }
        Assert.Equal(0, least);
    }
}
