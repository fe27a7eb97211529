/*
 * Turns a PNG file into a flat RGBA byte array so the window tests can inspect screenshots pixel
 * by pixel. Load walks the chunks after the signature, takes size and format from IHDR, joins the
 * IDAT bodies and inflates them as one stream. Each row then passes through Unfilter, which
 * rebuilds its bytes from the row above and calls Paeth for filter 4, before being widened to four
 * bytes per pixel. The constructor is private, so Load is how the tests obtain an image.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Trakka.Tests.Window;

/// <summary>A small PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels, row by row from the top, four bytes each.</summary>
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Row-major offset: in a 1280-wide image, pixel (10, 2) starts at (2 * 1280 + 10) * 4
            // = 10280.
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    /// <summary>How many pixels of the box from (<paramref name="x0"/>, <paramref name="y0"/>) to (<paramref name="x1"/>, <paramref name="y1"/>) match.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        var count = 0;
        // The far edges x1 and y1 are excluded. The box is clamped to the image, so one lying
        // wholly outside counts 0.
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var (r, g, b) = this[x, y];
                if (match(r, g, b))
                    count++;
            }
        }
        return count;
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature))
            throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, colorType = 0;
        using var compressed = new MemoryStream();
        var offset = 8;
        while (offset + 8 <= data.Length)
        {
            // A chunk is a 4-byte big-endian length, a 4-byte type, the body and a 4-byte
            // checksum. The length covers the body alone.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset));
            var type = System.Text.Encoding.ASCII.GetString(data, offset + 4, 4);
            var body = data.AsSpan(offset + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    if (body[8] != 8 || body[12] != 0)
                        throw new InvalidDataException("Only 8-bit, non-interlaced PNG files are read here.");
                    colorType = body[9];
                    if (colorType is not (2 or 6))
                        throw new InvalidDataException($"PNG colour type {colorType} is not RGB or RGBA.");
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks at arbitrary points,
                    // so the bodies are joined in file order before inflating.
                    compressed.Write(body);
                    break;
            }
            // The 12 is length, type and checksum together; the checksum is skipped without being
            // verified.
            offset += 12 + length;
            if (type == "IEND")
                break;
        }
        var channels = colorType == 6 ? 4 : 3;
        var stride = width * channels;
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        // Each row carries one filter byte ahead of its pixels. RGB at 1280×720 gives a stride of
        // 3840 and 3841 * 720 inflated bytes.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);
        var pixels = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect as the row above the first one.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, current, 0, stride);
            // Must run before the pixels are copied out, and needs the row above already
            // unfiltered, hence the buffer swap after each row.
            Unfilter(filter, current, previous, channels);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                pixels[o] = current[x * channels];
                pixels[o + 1] = current[x * channels + 1];
                pixels[o + 2] = current[x * channels + 2];
                pixels[o + 3] = channels == 4 ? current[x * channels + 3] : (byte)255;
            }
            (previous, current) = (current, previous);
        }
        return new PngImage(width, height, pixels);
    }

    static void Unfilter(byte filter, byte[] line, byte[] above, int bpp)
    {
        // Goes left to right in place: line[i - bpp] has to be restored already when byte i reads
        // it. Bytes left of the first pixel count as 0.
        for (var i = 0; i < line.Length; i++)
        {
            int left = i >= bpp ? line[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            var add = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"Unknown PNG filter {filter}."),
            };
            // The sum wraps modulo 256, as the filters require: 250 + 10 gives 4.
            line[i] = (byte)(line[i] + add);
        }
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For a = 10, b = 20, c
        // = 12, p is 18 and the distances are 8, 2 and 6, so 20 is returned.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
