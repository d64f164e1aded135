namespace Hoskra.Game;

/// <summary>
/// The cartridge moves of the reloads. Each move takes from the reserve exactly what it puts in
/// the magazine, never more than the reserve holds and never past the magazine's capacity.
/// </summary>
public static class AmmoMath
{
    /// <summary>One shell push of a break-open gun: up to half the capacity. Returns the cartridges moved.</summary>
    public static int ShellInsert(ref int magazine, ref int reserve, int clipSize)
        => Move(ref magazine, ref reserve, clipSize, clipSize / 2);

    /// <summary>A fresh magazine: filled from the reserve; what the old one held is dropped. Returns the cartridges moved.</summary>
    public static int SwapMagazine(ref int magazine, ref int reserve, int clipSize)
    {
        magazine = 0;
        return Move(ref magazine, ref reserve, clipSize, clipSize);
    }

    /// <summary>One cartridge pushed into a tube magazine. Returns the cartridges moved (0 or 1).</summary>
    public static int SingleCartridge(ref int magazine, ref int reserve, int clipSize)
        => Move(ref magazine, ref reserve, clipSize, 1);

    private static int Move(ref int magazine, ref int reserve, int clipSize, int wanted)
    {
        int room = Math.Max(0, clipSize - Math.Max(0, magazine));
        int moved = Math.Max(0, Math.Min(wanted, Math.Min(reserve, room)));
        magazine += moved;
        reserve -= moved;
        return moved;
    }
}
