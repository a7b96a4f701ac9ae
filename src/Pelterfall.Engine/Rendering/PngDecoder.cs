/*
 * Decoding runs in two stages that share one mutable header object. Decode first walks the chunks,
 * filling that header and gathering the compressed pixel data, then inflates the data and hands it
 * to Unpack. Unpack goes pass by pass and row by row: it undoes the row's filter in place, then
 * WritePixel turns each pixel's samples into four output bytes. IHDR has to come first, because
 * reading transparency and unpacking both depend on the colour type and depth it sets. Malformed
 * input is reported as InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Pelterfall.Engine.Rendering;

/// <summary>
/// Reads a PNG into 8-bit RGBA, top row first: every colour type and bit depth of the format,
/// palettes with transparency, and interlaced pictures. Headless code needs texture pixels too.
/// </summary>
internal static class PngDecoder
{
    public readonly record struct Image(int Width, int Height, byte[] Rgba);

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    // Adam7 passes: first column, first row, column step, row step.
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// Filled chunk by chunk during the walk, then only read while unpacking.
    /// </summary>
    private sealed class Header
    {
        public int Width, Height, BitDepth, ColorType;
        public bool Interlaced;
        public byte[]? Palette;
        public byte[]? PaletteAlpha;
        /// <summary>
        /// Kept at the stored depth, not scaled to 8 bits: one value for gray, three for RGB, null
        /// when no colour is keyed out.
        /// </summary>
        public ushort[]? TransparentSample;

        /// <summary>
        /// A palette pixel is one channel, its index. The 0 for other types is never used in
        /// unpacking, since ReadHeader rejects them.
        /// </summary>
        public int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };

        public int BitsPerPixel => Channels * BitDepth;

        /// <summary>
        /// Rows start on a byte boundary, so the bits are rounded up: 10 pixels of 1 bit give (10 +
        /// 7) / 8 = 2 bytes.
        /// </summary>
        public int BytesPerRow(int pixels) => (pixels * BitsPerPixel + 7) / 8;
    }

    public static Image Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file (bad signature)");

        var header = new Header();
        bool sawHeader = false;
        // The IDAT chunks together form one zlib stream that may be split at any byte, so they are
        // joined here before inflating.
        using var compressed = new MemoryStream();
        int at = Signature.Length;
        while (true)
        {
            if (at + 8 > png.Length) throw new InvalidDataException("the PNG ends before its IEND chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            var type = png.Slice(at + 4, 4);
            // The 12 bytes around the data are length, type and checksum. The long sum keeps a
            // huge length from wrapping round and passing the test.
            if (length < 0 || at + 12L + length > png.Length) throw new InvalidDataException("a PNG chunk runs past the end of the file");
            var data = png.Slice(at + 8, length);
            at += 12 + length;

            // The order of these tests matters: until IHDR has been read, any other chunk is
            // refused. In the last test, bit 0x20 marks a lower-case first letter, meaning an
            // optional chunk, which is skipped.
            if (type.SequenceEqual("IHDR"u8)) { ReadHeader(data, header); sawHeader = true; }
            else if (!sawHeader) throw new InvalidDataException("the PNG does not start with its IHDR chunk");
            else if (type.SequenceEqual("PLTE"u8)) header.Palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) ReadTransparency(data, header);
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            else if ((type[0] & 0x20) == 0) throw new InvalidDataException($"the PNG has a critical chunk this reader does not know: {System.Text.Encoding.ASCII.GetString(type)}");
        }
        // WritePixel relies on this check when it uses the palette without a null test.
        if (header.ColorType == 3 && header.Palette == null) throw new InvalidDataException("a palette PNG without a PLTE chunk");

        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        // GetBuffer avoids a copy but may return an array longer than the data, hence the cut to
        // Length.
        return new Image(header.Width, header.Height, Unpack(raw.GetBuffer().AsSpan(0, (int)raw.Length), header));
    }

    private static void ReadHeader(ReadOnlySpan<byte> data, Header h)
    {
        if (data.Length < 13) throw new InvalidDataException("the PNG's IHDR chunk is too short");
        h.Width = BinaryPrimitives.ReadInt32BigEndian(data);
        h.Height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
        h.BitDepth = data[8];
        h.ColorType = data[9];
        h.Interlaced = data[12] == 1;
        // The limit of 2^28 pixels keeps the output, at 4 bytes each, to 2^30 bytes, which fits an
        // int. The product is taken as long so that it cannot overflow first.
        if (h.Width <= 0 || h.Height <= 0 || (long)h.Width * h.Height > 1 << 28)
            throw new InvalidDataException($"unsupported PNG size {h.Width} × {h.Height}");
        bool depthFits = h.ColorType switch
        {
            0 => h.BitDepth is 1 or 2 or 4 or 8 or 16,
            3 => h.BitDepth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => h.BitDepth is 8 or 16,
            _ => false,
        };
        if (!depthFits) throw new InvalidDataException($"invalid PNG colour type {h.ColorType} with bit depth {h.BitDepth}");
        if (data[10] != 0 || data[11] != 0 || data[12] > 1) throw new InvalidDataException("unknown PNG compression, filter or interlace method");
    }

    /// <summary>
    /// Palette alphas may be fewer than the palette's entries. Data too short for a key, or
    /// belonging to a type with its own alpha channel, is ignored.
    /// </summary>
    private static void ReadTransparency(ReadOnlySpan<byte> data, Header h)
    {
        switch (h.ColorType)
        {
            case 3:
                h.PaletteAlpha = data.ToArray();
                break;
            case 0 when data.Length >= 2:
                h.TransparentSample = [BinaryPrimitives.ReadUInt16BigEndian(data)];
                break;
            case 2 when data.Length >= 6:
                h.TransparentSample = [BinaryPrimitives.ReadUInt16BigEndian(data), BinaryPrimitives.ReadUInt16BigEndian(data[2..]), BinaryPrimitives.ReadUInt16BigEndian(data[4..])];
                break;
        }
    }

    private static byte[] Unpack(ReadOnlySpan<byte> raw, Header h)
    {
        var rgba = new byte[h.Width * h.Height * 4];
        // Filters look back by whole bytes: 8 for 16-bit RGBA, but 1 where pixels are smaller than
        // a byte.
        int bytesPerPixel = Math.Max(1, h.BitsPerPixel / 8);
        int offset = 0;
        foreach (var (x0, y0, dx, dy) in h.Interlaced ? Adam7 : [(0, 0, 1, 1)])
        {
            // Rounded up, so a partly covered step counts. For the pass starting at column 4 with
            // step 8, width 5 gives 1 column and width 4 gives 0; an empty pass has no bytes in
            // the data and is skipped.
            int columns = (h.Width - x0 + dx - 1) / dx;
            int rows = (h.Height - y0 + dy - 1) / dy;
            if (columns <= 0 || rows <= 0) continue;
            int stride = h.BytesPerRow(columns);
            // Starts as zeros for each pass, since a pass's first row has no row above. The two
            // buffers swap after each row, so the restored row serves the next one's filter.
            var previous = new byte[stride];
            var current = new byte[stride];
            for (int r = 0; r < rows; r++)
            {
                if (offset + 1 + stride > raw.Length) throw new InvalidDataException("the PNG's pixel data is shorter than its size says");
                byte filter = raw[offset];
                raw.Slice(offset + 1, stride).CopyTo(current);
                offset += 1 + stride;
                Unfilter(filter, current, previous, bytesPerPixel);
                // In the pass (2, 0, 4, 4), column 1 of row 1 lands at x 6, y 4; at width 8 that
                // is byte (4 * 8 + 6) * 4 = 152.
                for (int c = 0; c < columns; c++)
                    WritePixel(h, current, c, rgba.AsSpan(((y0 + r * dy) * h.Width + x0 + c * dx) * 4, 4));
                (previous, current) = (current, previous);
            }
        }
        return rgba;
    }

    /// <summary>
    /// Works left to right because later bytes build on ones already restored; sums wrap modulo
    /// 256, as the format requires.
    /// </summary>
    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                break;
            case 2:
                for (int i = 0; i < row.Length; i++) row[i] += above[i];
                break;
            case 3:
                // The sum is made as int, so its ninth bit survives until the halving.
                for (int i = 0; i < row.Length; i++) row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + above[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < row.Length; i++)
                    row[i] += Paeth(i >= bpp ? row[i - bpp] : (byte)0, above[i], i >= bpp ? above[i - bpp] : (byte)0);
                break;
            default:
                throw new InvalidDataException($"unknown PNG row filter {filter}");
        }
    }

    /// <summary>
    /// Picks the neighbour (left, above, above left) closest to a + b - c, ties going in that
    /// order. For 10, 20, 12 the estimate is 18, so 20 wins.
    /// </summary>
    private static byte Paeth(byte a, byte b, byte c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Sample <paramref name="index"/> of a row at the header's bit depth, as stored.</summary>
    private static int Sample(Header h, ReadOnlySpan<byte> row, int index)
    {
        switch (h.BitDepth)
        {
            case 8: return row[index];
            case 16: return row[index * 2] << 8 | row[index * 2 + 1];
            default:
                // Samples are packed from the high bit down. At depth 2, index 5 starts at bit 10:
                // byte 1, shifted right by 4, masked with 3.
                int bit = index * h.BitDepth;
                return (row[bit >> 3] >> (8 - h.BitDepth - (bit & 7))) & ((1 << h.BitDepth) - 1);
        }
    }

    /// <summary>
    /// Full scale maps to 255 at every depth: a 2-bit 2 becomes 510 / 3 = 170. The 32767 rounds
    /// 16-bit samples to the nearest step.
    /// </summary>
    private static byte To8Bits(Header h, int sample) => h.BitDepth switch
    {
        8 => (byte)sample,
        16 => (byte)((sample * 255 + 32767) / 65535),
        _ => (byte)(sample * 255 / ((1 << h.BitDepth) - 1)),
    };

    private static void WritePixel(Header h, ReadOnlySpan<byte> row, int column, Span<byte> into)
    {
        int n = h.Channels;
        int first = column * n;
        switch (h.ColorType)
        {
            case 3:
            {
                int entry = Sample(h, row, first);
                var palette = h.Palette!;
                if (entry * 3 + 2 >= palette.Length) throw new InvalidDataException($"PNG palette entry {entry} does not exist");
                into[0] = palette[entry * 3];
                into[1] = palette[entry * 3 + 1];
                into[2] = palette[entry * 3 + 2];
                // Entries beyond the end of the alpha list are opaque.
                into[3] = h.PaletteAlpha != null && entry < h.PaletteAlpha.Length ? h.PaletteAlpha[entry] : (byte)255;
                return;
            }
            case 0 or 4:
            {
                int gray = Sample(h, row, first);
                into[0] = into[1] = into[2] = To8Bits(h, gray);
                // The key is compared with the stored sample, because different 16-bit values can
                // scale to the same byte. The list pattern fails on null, leaving the pixel
                // opaque.
                into[3] = h.ColorType == 4 ? To8Bits(h, Sample(h, row, first + 1))
                    : h.TransparentSample is [var key] && key == gray ? (byte)0 : (byte)255;
                return;
            }
            default:
            {
                int r = Sample(h, row, first), g = Sample(h, row, first + 1), b = Sample(h, row, first + 2);
                into[0] = To8Bits(h, r);
                into[1] = To8Bits(h, g);
                into[2] = To8Bits(h, b);
                into[3] = h.ColorType == 6 ? To8Bits(h, Sample(h, row, first + 3))
                    : h.TransparentSample is [var kr, var kg, var kb] && kr == r && kg == g && kb == b ? (byte)0 : (byte)255;
                return;
            }
        }
    }
}
