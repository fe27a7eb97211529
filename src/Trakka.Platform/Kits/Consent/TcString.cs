/*
 * Turns a consent record into a compact text and back. Encode pushes each field through a private
 * BitWriter, which collects single bits and packs them at the end; Decode undoes the text encoding
 * and pulls the fields out through a BitReader that holds a moving position. The fields carry no
 * names or markers, so both methods must keep the same order and widths. Decode returns null on
 * malformed or short input instead of throwing, and it skips the fields that the record has no
 * place for.
 */
namespace Trakka.Platform.Kits.Consent;

/// <summary>
/// The core segment of an IAB TCF version 2 consent string: fixed-width bit fields written most
/// significant bit first, packed into bytes and encoded as URL-safe base64 without padding. Vendor
/// sections use the bit-field form (one bit per vendor id, from 1 to the highest id); there are no
/// publisher restrictions.
/// </summary>
public sealed record TcString(
    DateTime Created,
    int CmpId,
    int CmpVersion,
    int ConsentScreen,
    string ConsentLanguage,
    int VendorListVersion,
    bool[] PurposeConsents,
    bool[] VendorConsents)
{
    /// <summary>Number of purposes in the core segment.</summary>
    public const int PurposeCount = 24;

    /// <summary>
    /// Written by Encode but skipped by Decode, so encoding a decoded string again puts 4 here
    /// whatever it held before.
    /// </summary>
    const int TcfPolicyVersion = 4;

    /// <summary>True when purpose <paramref name="purpose"/> (from 1) was consented to.</summary>
    public bool HasPurposeConsent(int purpose) => purpose >= 1 && purpose <= PurposeConsents.Length && PurposeConsents[purpose - 1];

    /// <summary>True when vendor <paramref name="vendorId"/> (from 1) was consented to.</summary>
    public bool HasVendorConsent(int vendorId) => vendorId >= 1 && vendorId <= VendorConsents.Length && VendorConsents[vendorId - 1];

    /// <summary>The encoded string.</summary>
    public string Encode()
    {
        var bits = new BitWriter();
        // Integer division drops what is below a tenth of a second: 1,234 ms becomes 12, which
        // Decode turns back into 1,200 ms.
        var deciseconds = (long)(Created.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds / 100;
        bits.Write(2, 6);
        bits.Write(deciseconds, 36);
        bits.Write(deciseconds, 36);
        bits.Write(CmpId, 12);
        bits.Write(CmpVersion, 12);
        bits.Write(ConsentScreen, 6);
        bits.WriteLetters(ConsentLanguage);
        bits.Write(VendorListVersion, 12);
        bits.Write(TcfPolicyVersion, 6);
        bits.Write(0, 1);
        bits.Write(0, 1);
        bits.Write(0, 12);
        bits.WriteFlags(PurposeConsents, PurposeCount);
        bits.Write(0, PurposeCount);
        bits.Write(0, 1);
        bits.WriteLetters("AA");
        // The second section has the same length but all flags false; Decode stops after the first
        // one.
        foreach (var section in new[] { VendorConsents, new bool[VendorConsents.Length] })
        {
            bits.Write(section.Length, 16);
            bits.Write(0, 1);
            bits.WriteFlags(section, section.Length);
        }
        bits.Write(0, 12);
        return bits.ToBase64Url();
    }

    /// <summary>Reads an encoded core segment; null when <paramref name="text"/> is not one.</summary>
    public static TcString? Decode(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        // Only the part before the first dot is decoded; later segments are ignored.
        var core = text.Split('.')[0];
        byte[] bytes;
        try
        {
            var base64 = core.Replace('-', '+').Replace('_', '/');
            // Restores the padding that Encode trims: 6 characters get two '=', and the outer
            // remainder keeps a length of 8 from getting four.
            bytes = Convert.FromBase64String(base64.PadRight(base64.Length + (4 - base64.Length % 4) % 4, '='));
        }
        catch (FormatException)
        {
            return null;
        }
        var bits = new BitReader(bytes);
        if (!bits.TryRead(6, out var version) || version != 2)
            return null;
        // Mirrors Encode's writes field by field, and the first failed read ends the chain. A
        // vendor section flagged as ranges is refused, because only one bit per vendor is
        // understood here.
        if (!bits.TryRead(36, out var created) || !bits.TryRead(36, out _)
            || !bits.TryRead(12, out var cmpId) || !bits.TryRead(12, out var cmpVersion) || !bits.TryRead(6, out var screen)
            || !bits.TryReadLetters(out var language) || !bits.TryRead(12, out var vendorListVersion)
            || !bits.TryRead(6, out _) || !bits.TryRead(1, out _) || !bits.TryRead(1, out _) || !bits.TryRead(12, out _)
            || !bits.TryReadFlags(PurposeCount, out var purposes) || !bits.TryRead(PurposeCount, out _)
            || !bits.TryRead(1, out _) || !bits.TryReadLetters(out _)
            || !bits.TryRead(16, out var maxVendor) || !bits.TryRead(1, out var isRange) || isRange != 0
            || !bits.TryReadFlags((int)maxVendor, out var vendors))
            return null;
        return new TcString(DateTime.UnixEpoch.AddMilliseconds(created * 100), (int)cmpId, (int)cmpVersion, (int)screen, language,
            (int)vendorListVersion, purposes, vendors);
    }

    sealed class BitWriter
    {
        readonly List<bool> bits = [];

        public void Write(long value, int width)
        {
            for (var i = width - 1; i >= 0; i--)
                bits.Add(((value >> i) & 1) == 1);
        }

        public void WriteFlags(bool[] flags, int width)
        {
            // A short array is padded with false and a long one is cut, so the field always takes
            // exactly the given width.
            for (var i = 0; i < width; i++)
                bits.Add(i < flags.Length && flags[i]);
        }

        public void WriteLetters(string letters)
        {
            // Always yields two letters: null gives "AA" and "e" gives "EA". Characters outside A
            // to Z are written as 0, the code for 'A'.
            var text = (letters ?? "").ToUpperInvariant().PadRight(2, 'A');
            for (var i = 0; i < 2; i++)
                Write(text[i] is >= 'A' and <= 'Z' ? text[i] - 'A' : 0, 6);
        }

        public string ToBase64Url()
        {
            // Rounds up to whole bytes, so 213 bits take 27 bytes and the unused low bits stay
            // zero.
            var bytes = new byte[(bits.Count + 7) / 8];
            for (var i = 0; i < bits.Count; i++)
            {
                // Bit 10 lands in byte 1 under mask 0x20, the third bit from the top.
                if (bits[i])
                    bytes[i / 8] |= (byte)(0x80 >> (i % 8));
            }
            return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        }
    }

    sealed class BitReader(byte[] bytes)
    {
        int position;

        public bool TryRead(int width, out long value)
        {
            value = 0;
            // Checked before anything is consumed, so a failed read leaves the position where it
            // was.
            if (position + width > bytes.Length * 8)
                return false;
            for (var i = 0; i < width; i++, position++)
                value = (value << 1) | (uint)((bytes[position / 8] >> (7 - position % 8)) & 1);
            return true;
        }

        public bool TryReadFlags(int width, out bool[] flags)
        {
            flags = new bool[Math.Max(0, width)];
            for (var i = 0; i < flags.Length; i++)
            {
                if (!TryRead(1, out var bit))
                    return false;
                flags[i] = bit == 1;
            }
            return true;
        }

        public bool TryReadLetters(out string letters)
        {
            letters = "";
            if (!TryRead(6, out var first) || !TryRead(6, out var second))
                return false;
            // Codes count from 'A', so 4 and 13 read back as "EN".
            letters = $"{(char)('A' + first)}{(char)('A' + second)}";
            return true;
        }
    }
}
