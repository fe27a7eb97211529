namespace Trakka.Game.Core;

/// <summary>
/// Bytes for any sequence of UTF-16 code units. Scrambled save text often holds surrogates
/// without their partner, which UTF-8 cannot carry, so it is stored as WTF-8: UTF-8 in which a
/// lone surrogate takes the three-byte form of its number (ED A0..BF xx). A valid surrogate pair
/// is still one four-byte sequence and may never be written as two three-byte forms, so every
/// sequence of units has exactly one encoding, and well-formed text is plain UTF-8.
/// </summary>
internal static class Wtf8
{
    public static byte[] Encode(string text)
    {
        var bytes = new byte[text.Length * 3];
        var n = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int unit = text[i];
            if (unit < 0x80)
            {
                bytes[n++] = (byte)unit;
            }
            else if (unit < 0x800)
            {
                bytes[n++] = (byte)(0xC0 | (unit >> 6));
                bytes[n++] = (byte)(0x80 | (unit & 0x3F));
            }
            else if (char.IsHighSurrogate((char)unit) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                var codePoint = char.ConvertToUtf32((char)unit, text[++i]);
                bytes[n++] = (byte)(0xF0 | (codePoint >> 18));
                bytes[n++] = (byte)(0x80 | ((codePoint >> 12) & 0x3F));
                bytes[n++] = (byte)(0x80 | ((codePoint >> 6) & 0x3F));
                bytes[n++] = (byte)(0x80 | (codePoint & 0x3F));
            }
            else
            {
                bytes[n++] = (byte)(0xE0 | (unit >> 12));
                bytes[n++] = (byte)(0x80 | ((unit >> 6) & 0x3F));
                bytes[n++] = (byte)(0x80 | (unit & 0x3F));
            }
        }
        return bytes[..n];
    }

    /// <summary>The code units of <paramref name="bytes"/>; throws <see cref="InvalidDataException"/> when they are not WTF-8.</summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        var units = new char[bytes.Length];
        var n = 0;
        var i = 0;
        while (i < bytes.Length)
        {
            int lead = bytes[i];
            if (lead < 0x80)
            {
                units[n++] = (char)lead;
                i++;
            }
            else if (lead is >= 0xC2 and <= 0xDF)
            {
                units[n++] = (char)(((lead & 0x1F) << 6) | Continuation(bytes, i + 1, 0x80, 0xBF));
                i += 2;
            }
            else if (lead is >= 0xE0 and <= 0xEF)
            {
                // E0 needs A0.. to be shortest; unlike UTF-8, ED A0..BF (a surrogate) is allowed.
                var second = Continuation(bytes, i + 1, lead == 0xE0 ? 0xA0 : 0x80, 0xBF);
                var unit = ((lead & 0x0F) << 12) | (second << 6) | Continuation(bytes, i + 2, 0x80, 0xBF);
                if (char.IsLowSurrogate((char)unit) && n > 0 && char.IsHighSurrogate(units[n - 1]))
                    throw new InvalidDataException($"A surrogate pair is split into two sequences at byte {i}.");
                units[n++] = (char)unit;
                i += 3;
            }
            else if (lead is >= 0xF0 and <= 0xF4)
            {
                var second = Continuation(bytes, i + 1, lead == 0xF0 ? 0x90 : 0x80, lead == 0xF4 ? 0x8F : 0xBF);
                var codePoint = ((lead & 0x07) << 18) | (second << 12)
                    | (Continuation(bytes, i + 2, 0x80, 0xBF) << 6) | Continuation(bytes, i + 3, 0x80, 0xBF);
                codePoint -= 0x10000;
                units[n++] = (char)(0xD800 + (codePoint >> 10));
                units[n++] = (char)(0xDC00 + (codePoint & 0x3FF));
                i += 4;
            }
            else
            {
                throw new InvalidDataException($"Byte 0x{lead:X2} at {i} does not start a sequence.");
            }
        }
        return new string(units, 0, n);
    }

    // The six payload bits of the continuation byte at index, which must lie in low..high.
    static int Continuation(ReadOnlySpan<byte> bytes, int index, int low, int high)
    {
        if (index >= bytes.Length)
            throw new InvalidDataException("The text ends inside a sequence.");
        int value = bytes[index];
        if (value < low || value > high)
            throw new InvalidDataException($"Byte 0x{value:X2} at {index} is not a valid continuation.");
        return value & 0x3F;
    }
}
