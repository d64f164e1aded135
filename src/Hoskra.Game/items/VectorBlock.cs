using System.Buffers.Binary;
using System.Numerics;

namespace Hoskra.Game;

/// <summary>
/// The stored text of a vector: a type byte 0 (an array of floats) and then x, y and z as
/// little-endian single floats, 13 bytes, written as standard Base64 with padding (20 characters).
/// </summary>
public static class VectorBlock
{
    public const int Length = 13;
    public const byte FloatArrayTag = 0;

    /// <summary>How a stored text read.</summary>
    public enum Outcome
    {
        /// <summary>Three finite floats (a longer float array gives its first three).</summary>
        Read,
        /// <summary>Not Base64 text.</summary>
        NotBase64,
        /// <summary>The decoded length is not a type byte and whole floats.</summary>
        Corrupt,
        /// <summary>The type byte is not the float-array tag.</summary>
        NotFloatArray,
        /// <summary>Fewer than three floats.</summary>
        TooShort,
        /// <summary>A float that is NaN or infinite.</summary>
        NotFinite,
    }

    public static string Write(Vector3 v)
    {
        Span<byte> b = stackalloc byte[Length];
        b[0] = FloatArrayTag;
        BinaryPrimitives.WriteSingleLittleEndian(b.Slice(1), v.X);
        BinaryPrimitives.WriteSingleLittleEndian(b.Slice(5), v.Y);
        BinaryPrimitives.WriteSingleLittleEndian(b.Slice(9), v.Z);
        return Convert.ToBase64String(b);
    }

    /// <summary>Reads a stored text; <paramref name="v"/> is (0, 0, 0) unless the outcome is <see cref="Outcome.Read"/>.</summary>
    public static Outcome Read(string text, out Vector3 v)
    {
        v = Vector3.Zero;
        // Convert skips white space; a stored block never holds any.
        foreach (char c in text)
            if (char.IsWhiteSpace(c)) return Outcome.NotBase64;
        int max = text.Length / 4 * 3;
        Span<byte> b = max <= 256 ? stackalloc byte[max] : new byte[max];
        if (!Convert.TryFromBase64String(text, b, out int n)) return Outcome.NotBase64;
        if ((n - 1) % 4 != 0) return Outcome.Corrupt;
        if (b[0] != FloatArrayTag) return Outcome.NotFloatArray;
        if (n < Length) return Outcome.TooShort;
        var r = new Vector3(
            BinaryPrimitives.ReadSingleLittleEndian(b.Slice(1)),
            BinaryPrimitives.ReadSingleLittleEndian(b.Slice(5)),
            BinaryPrimitives.ReadSingleLittleEndian(b.Slice(9)));
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Z)) return Outcome.NotFinite;
        v = r;
        return Outcome.Read;
    }

    /// <summary>The log line for a text under <paramref name="key"/> that did not read; error level unless noted.</summary>
    public static string Describe(Outcome outcome, string key) => outcome switch
    {
        Outcome.Corrupt => "Corrupt preference file for " + key,
        Outcome.NotFloatArray => key + " is not a " + "Float" + " array",
        Outcome.NotBase64 => "Corrupt preference file for " + key + " (not Base64 text)",
        Outcome.TooShort => key + " holds fewer than three floats",
        Outcome.NotFinite => key + " holds a float that is not a finite number",
        _ => "",
    };
}
