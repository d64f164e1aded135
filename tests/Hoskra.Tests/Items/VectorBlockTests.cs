using System.Numerics;
using Hoskra.Game;

namespace Hoskra.Tests.Items;

public class VectorBlockTests
{
    [Fact]
    public void The_worked_example_is_the_twenty_character_text_and_reads_back()
    {
        string text = VectorBlock.Write(new Vector3(1.5f, 0, -2));
        Assert.Equal("AAAAwD8AAAAAAAAAwA==", text);
        Assert.Equal(new byte[] { 0, 0, 0, 0xC0, 0x3F, 0, 0, 0, 0, 0, 0, 0, 0xC0 }, Convert.FromBase64String(text));
        Assert.Equal(VectorBlock.Outcome.Read, VectorBlock.Read(text, out var v));
        Assert.Equal(new Vector3(1.5f, 0, -2), v);
    }

    public static TheoryData<string, VectorBlock.Outcome> Blocks() => new()
    {
        // Whole blocks: three floats, and a longer float array of which the first three count.
        { B(0, 1f, 2f, 3f), VectorBlock.Outcome.Read },
        { B(0, 1f, 2f, 3f, 4f), VectorBlock.Outcome.Read },
        // 9 bytes: two floats; 10 bytes: no whole float count; 1 byte: none; 0 bytes.
        { B(0, 1f, 2f), VectorBlock.Outcome.TooShort },
        { Convert.ToBase64String(new byte[10]), VectorBlock.Outcome.Corrupt },
        { B(0), VectorBlock.Outcome.TooShort },
        { "", VectorBlock.Outcome.Corrupt },
        // Another array type.
        { B(1, 1f, 2f, 3f), VectorBlock.Outcome.NotFloatArray },
        // Not Base64 at all, or Base64 with a line break in it.
        { "not a vector!", VectorBlock.Outcome.NotBase64 },
        { "AAAAwD8AAAAA\nAAAAwA==", VectorBlock.Outcome.NotBase64 },
        { "AAAAwD8AAAAAAAAAwA=", VectorBlock.Outcome.NotBase64 },
        // A float that is no number.
        { B(0, 1f, float.NaN, 3f), VectorBlock.Outcome.NotFinite },
        { B(0, float.PositiveInfinity, 0, 0), VectorBlock.Outcome.NotFinite },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Stored_texts_read_or_say_why_not(string text, VectorBlock.Outcome expected)
    {
        Assert.Equal(expected, VectorBlock.Read(text, out var v));
        Assert.Equal(expected == VectorBlock.Outcome.Read ? new Vector3(1, 2, 3) : Vector3.Zero, v);
    }

    [Theory]
    [InlineData(VectorBlock.Outcome.Corrupt, "Corrupt preference file for k")]
    [InlineData(VectorBlock.Outcome.NotFloatArray, "k is not a Float array")]
    public void The_log_lines_are_the_stored_formats_own(VectorBlock.Outcome outcome, string line)
        => Assert.Equal(line, VectorBlock.Describe(outcome, "k"));

    /// <summary>A block of a type byte and little-endian floats.</summary>
    internal static string B(byte tag, params float[] floats)
    {
        var b = new byte[1 + 4 * floats.Length];
        b[0] = tag;
        for (int i = 0; i < floats.Length; i++) System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(1 + 4 * i), floats[i]);
        return Convert.ToBase64String(b);
    }
}
