using System.Globalization;

namespace Hoskra.Game;

/// <summary>
/// The stored form of the reward chest's unlock moment: a signed 64-bit integer in decimal digits,
/// the moment's 100 ns ticks since 0001-01-01 UTC in bits 0-61 with bit 63 set (a moment taken
/// from local time; a moment before year 1 wraps by 2^62). Values that are not such a number or
/// fall outside the clock's range read as absent.
/// </summary>
public static class ChestTime
{
    private const long LocalFlag = unchecked((long)0x8000000000000000UL);
    private const long KindMask = unchecked((long)0xC000000000000000UL);
    private const long TicksMask = 0x3FFFFFFFFFFFFFFFL;
    private const long Wrap = 0x4000000000000000L;

    /// <summary>The stored text for a moment (its UTC ticks).</summary>
    public static string Encode(DateTime utc)
    {
        long ticks = utc.ToUniversalTime().Ticks;
        return (ticks | LocalFlag).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a stored value back into a UTC moment; false (with the reason) when it cannot be used.</summary>
    public static bool TryDecode(string? text, out DateTime utc, out string why)
    {
        utc = default;
        if (string.IsNullOrEmpty(text) || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
        {
            why = "not a decimal 64-bit integer";
            return false;
        }
        long kind = v & KindMask;
        long ticks = v & TicksMask;
        if (kind == LocalFlag)
        {
            // A local moment just after year 1 minus its zone's offset wrapped below 0.
            if (ticks > Wrap - TimeSpan.TicksPerDay) ticks -= Wrap;
        }
        else if (kind != 0x4000000000000000L)
        {
            why = "not a moment of the clock (kind bits " + (kind == 0 ? "00" : "11") + ")";
            return false;
        }
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            why = "outside the clock's range";
            return false;
        }
        utc = new DateTime(ticks, DateTimeKind.Utc);
        why = "";
        return true;
    }
}
