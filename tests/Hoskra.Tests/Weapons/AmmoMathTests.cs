using Hoskra.Game;

namespace Hoskra.Tests.Armoury;

public sealed class AmmoMathTests
{
    public enum Move { Shell, Swap, Single }

    [Theory]
    // A shell push of a two-barrel gun moves one.
    [InlineData(Move.Shell, 2, 0, 24, 1, 23)]
    [InlineData(Move.Shell, 2, 1, 24, 2, 23)]
    // The last shell of the reserve, then nothing: the reserve stays at 0.
    [InlineData(Move.Shell, 2, 1, 1, 2, 0)]
    [InlineData(Move.Shell, 2, 1, 0, 1, 0)]
    // A bigger magazine pushes half, never past its capacity, and takes what it moves.
    [InlineData(Move.Shell, 6, 0, 10, 3, 7)]
    [InlineData(Move.Shell, 6, 5, 10, 6, 9)]
    [InlineData(Move.Shell, 6, 0, 2, 2, 0)]
    // A fresh magazine; the old one's cartridges are dropped.
    [InlineData(Move.Swap, 4, 3, 10, 4, 6)]
    [InlineData(Move.Swap, 12, 0, 5, 5, 0)]
    [InlineData(Move.Swap, 12, 7, 60, 12, 48)]
    [InlineData(Move.Swap, 4, 1, 0, 0, 0)]
    // One cartridge, or none from an empty reserve or into a full tube.
    [InlineData(Move.Single, 6, 2, 40, 3, 39)]
    [InlineData(Move.Single, 6, 5, 0, 5, 0)]
    [InlineData(Move.Single, 6, 6, 9, 6, 9)]
    public void Every_move_takes_from_the_reserve_what_it_loads(Move move, int clip, int magazine, int reserve, int expectMag, int expectReserve)
    {
        int mag = magazine, res = reserve;
        int moved = move switch
        {
            Move.Shell => AmmoMath.ShellInsert(ref mag, ref res, clip),
            Move.Swap => AmmoMath.SwapMagazine(ref mag, ref res, clip),
            _ => AmmoMath.SingleCartridge(ref mag, ref res, clip),
        };
        Assert.Equal((expectMag, expectReserve), (mag, res));
        Assert.Equal(reserve - res, moved);
        Assert.InRange(mag, 0, clip);
    }
}
