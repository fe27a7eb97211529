/*
 * Checks that Wtf8 turns UTF-16 code units into bytes and back without loss, even where surrogates
 * stand alone. Fixed samples pin the bytes in both directions, malformed bytes must make Decode
 * throw, and random strings look for combinations the samples miss.
 */
using Trakka.Game.Core;

namespace Trakka.Tests.Core;

public sealed class Wtf8Tests
{
    // Code units are given in hex: the test runner cannot carry lone surrogates in a string argument.
    [Theory]
    [InlineData("0041 00E9 20AC", "41 C3 A9 E2 82 AC")]
    [InlineData("D83D DE00", "F0 9F 98 80")]
    [InlineData("D800", "ED A0 80")]
    [InlineData("DFFF", "ED BF BF")]
    [InlineData("DC00 D800", "ED B0 80 ED A0 80")]
    [InlineData("D800 D83D DE00 DC00", "ED A0 80 F0 9F 98 80 ED B0 80")]
    [InlineData("", "")]
    public void Code_units_are_encoded_and_decoded_unchanged(string unitsHex, string bytesHex)
    {
        // Dropping empty entries lets the "" case yield no units at all; converting an empty
        // string from hex would throw.
        var text = new string([.. unitsHex.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(u => (char)Convert.ToUInt16(u, 16))]);

        var bytes = Wtf8.Encode(text);

        Assert.Equal(Convert.FromHexString(bytesHex.Replace(" ", "", StringComparison.Ordinal)), bytes);
        Assert.Equal(text, Wtf8.Decode(bytes));
    }

    /// <summary>
    /// The first case matters because D83D DE00 already encodes as F0 9F 98 80: accepting the
    /// six-byte spelling too would give one string two encodings.
    /// </summary>
    [Theory]
    [InlineData("ED A0 BD ED B8 80")] // a pair written as two lone surrogates
    [InlineData("C0 80")]             // overlong
    [InlineData("E0 80 80")]          // overlong
    [InlineData("F4 90 80 80")]       // beyond U+10FFFF
    [InlineData("F8 88 80 80 80")]
    [InlineData("80")]                // continuation without a lead
    [InlineData("E2 82")]             // cut short
    [InlineData("C3 41")]
    public void Bytes_that_are_not_WTF8_are_rejected(string hex)
    {
        Assert.Throws<InvalidDataException>(() => Wtf8.Decode(Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal))));
    }

    [Fact]
    public void Every_sequence_of_code_units_round_trips()
    {
        var random = new Random(7);
        for (var round = 0; round < 200; round++)
        {
            var units = new char[random.Next(0, 40)];
            // At least a third of the units come from D800 to DFFF (the upper bound is exclusive),
            // so lone and paired surrogates both turn up often.
            for (var i = 0; i < units.Length; i++)
                units[i] = random.Next(3) == 0 ? (char)random.Next(0xD800, 0xE000) : (char)random.Next(0, 0x10000);
            var text = new string(units);

            Assert.Equal(text, Wtf8.Decode(Wtf8.Encode(text)));
        }
    }
}
