using System.Numerics;
using Hoskra.Desktop;

namespace Hoskra.Tests.Desktop;

/// <summary>The device rules that keep quick clicks and drop the mouse capture's jump.</summary>
public sealed class DeviceLatchTests
{
    [Theory]
    [InlineData(true, false, 0, true, true)]    // held: down
    [InlineData(false, false, 1, true, true)]   // pressed and let go between polls: down for this poll
    [InlineData(false, true, 1, true, false)]   // the poll after that tap: up again
    [InlineData(false, false, 0, true, false)]  // nothing happened
    [InlineData(false, false, 1, false, false)] // a click on another window is not ours
    [InlineData(false, true, 0, true, false)]   // let go after a hold: up
    public void A_click_between_two_polls_reads_down_for_one_poll(bool held, bool readDownLastPoll, int presses, bool overWindow, bool expected)
        => Assert.Equal(expected, RaylibInputSource.ButtonReads(held, readDownLastPoll, presses, overWindow));

    [Fact]
    public void The_first_movement_after_each_capture_is_dropped_however_late_it_comes()
    {
        var f = new CaptureDeltaFilter();
        // A free cursor never turns the view.
        Assert.Equal(Vector2.Zero, f.Filter(new Vector2(5, 5)));
        f.Captured = true;
        // Quiet polls before the first movement keep the jump pending.
        for (int i = 0; i < 30; i++) Assert.Equal(Vector2.Zero, f.Filter(Vector2.Zero));
        Assert.Equal(Vector2.Zero, f.Filter(new Vector2(-960, -540)));
        Assert.Equal(new Vector2(3, -1), f.Filter(new Vector2(3, -1)));
        // Staying captured drops nothing more; a recapture drops its own jump.
        f.Captured = true;
        Assert.Equal(new Vector2(2, 0), f.Filter(new Vector2(2, 0)));
        f.Captured = false;
        Assert.Equal(Vector2.Zero, f.Filter(new Vector2(40, 0)));
        f.Captured = true;
        Assert.Equal(Vector2.Zero, f.Filter(new Vector2(300, 200)));
        Assert.Equal(new Vector2(1, 1), f.Filter(new Vector2(1, 1)));
    }
}
