/*
 * Converts between colour arrays and PNG bytes. Encode filters nothing, compresses the rows and
 * frames them through WriteChunk. Decode first walks the chunks and gathers header, palette,
 * transparency and compressed data, then checks the header as a whole, inflates the rows, and
 * turns them into colours with Unfilter and PixelAt. Both directions use Crc and its prebuilt
 * table. Nothing changes between calls, and bad input ends in an exception rather than a partial
 * picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Varn.Engine;

/// <summary>
/// PNG files: writes 8-bit RGBA; reads every standard colour type and bit depth, interlaced or not, with the
/// checksums verified and the picture size capped.
/// </summary>
public static class PngCodec
{
    public const int MaxSide = 4096;
    /// <summary>
    /// Decode applies this on top of MaxSide: 4096 x 1024 is exactly 4,194,304 pixels and passes,
    /// 4096 x 1025 does not.
    /// </summary>
    public const long MaxPixels = 4L << 20;

    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = BuildCrcTable();

    // Adam7 passes: start column, start row, column step, row step.
    private static readonly (int X, int Y, int Dx, int Dy)[] Passes =
    {
        (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2),
    };

    /// <summary>
    /// Pixels run row by row from the top left, so (x, y) is at y * Width + x.
    /// </summary>
    public readonly record struct Image(int Width, int Height, Color[] Pixels);

    public static byte[] Encode(int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
        {
            throw new ArgumentException("a picture needs a positive size and width x height pixels");
        }

        // Each row takes four bytes per pixel plus one leading filter byte, so a 2 x 2 picture
        // needs 2 * 9 = 18 bytes.
        var raw = new byte[height * ((width * 4) + 1)];
        int o = 0;
        for (int y = 0; y < height; y++)
        {
            // Filter type 0 says the row's bytes are stored unchanged, so Unfilter has nothing to
            // undo.
            raw[o++] = 0;
            for (int x = 0; x < width; x++)
            {
                var c = pixels[(y * width) + x];
                raw[o++] = ToByte(c.R);
                raw[o++] = ToByte(c.G);
                raw[o++] = ToByte(c.B);
                raw[o++] = ToByte(c.A);
            }
        }

        using var output = new MemoryStream();
        output.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per sample and colour type 6, RGBA. Bytes 10 to 12 stay zero: standard
        // compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(output, "IHDR", header);
        using (var compressed = new MemoryStream())
        {
            // The compressor must be disposed before ToArray is called, because disposing writes
            // out the last block and the zlib checksum. leaveOpen keeps the memory stream usable
            // afterwards.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                z.Write(raw);
            }

            WriteChunk(output, "IDAT", compressed.ToArray());
        }

        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    public static Image Decode(byte[] file)
    {
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int pos = Signature.Length;
        // The colour type starts at -1 so that a file without an IHDR chunk is refused by the
        // switch on colour type below.
        int width = 0, height = 0, depth = 0, colourType = -1, interlace = 0;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var idat = new MemoryStream();
        bool ended = false;
        while (!ended)
        {
            // The smallest chunk is 12 bytes: length, type and checksum, with no data. A file that
            // stops before IEND ends up here.
            if (pos + 12 > file.Length)
            {
                throw new InvalidDataException("the PNG file is truncated");
            }

            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            // The length is compared with what is left instead of being added to pos, so a value
            // near the int limit cannot overflow the check. The test above keeps the right side at
            // zero or more.
            if (length < 0 || length > file.Length - pos - 12)
            {
                throw new InvalidDataException("a PNG chunk runs past the end of the file");
            }

            // The checksum covers the type and the data but not the length field, hence one span
            // over both.
            var typeAndData = file.AsSpan(pos + 4, length + 4);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(pos + 8 + length));
            if (Crc(typeAndData) != crc)
            {
                throw new InvalidDataException("a PNG chunk fails its checksum");
            }

            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            // Chunk types not listed here are skipped, though their checksum has already been
            // verified.
            switch (type)
            {
                case "IHDR":
                    if (length != 13)
                    {
                        throw new InvalidDataException("bad PNG header");
                    }

                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8];
                    colourType = data[9];
                    interlace = data[12];
                    if (data[10] != 0 || data[11] != 0 || interlace > 1)
                    {
                        throw new InvalidDataException("unknown PNG compression, filter or interlace method");
                    }

                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    transparency = data.ToArray();
                    break;
                case "IDAT":
                    // The compressed stream may be split over several IDAT chunks at any byte, so
                    // they are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }

            pos += length + 12;
        }

        // Samples stored per pixel; a palette pixel is a single index.
        int channels = colourType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException("unknown PNG colour type"),
        };
        bool depthOk = colourType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (!depthOk)
        {
            throw new InvalidDataException("unsupported PNG bit depth");
        }

        // This has to come before the buffers are allocated, since their sizes follow from these
        // header values.
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"a PNG picture of {width} x {height} is not accepted"));
        }

        if (colourType == 3 && (palette is null || palette.Length % 3 != 0))
        {
            throw new InvalidDataException("a palette PNG without a valid palette");
        }

        int bitsPerPixel = channels * depth;
        // A picture without interlacing is treated as one pass that starts at 0 and steps by 1, so
        // the loops below serve both layouts.
        var passes = interlace == 1 ? Passes : new[] { (0, 0, 1, 1) };
        long expected = 0;
        foreach (var (px, py, dx, dy) in passes)
        {
            // Division rounded up counts the columns px, px + dx and so on that lie inside the
            // width. For the pass starting at column 4 with step 8, width 5 gives 8 / 8 = 1 and
            // width 4 gives 7 / 8 = 0.
            long w = (width - px + dx - 1) / dx;
            long h = (height - py + dy - 1) / dy;
            if (w > 0 && h > 0)
            {
                // Rows are padded to whole bytes and led by a filter byte: 10 pixels of 1 bit take
                // 2 + 1 = 3 bytes.
                expected += h * (1 + (((w * bitsPerPixel) + 7) / 8));
            }
        }

        var raw = new byte[expected];
        // Writing left the position at the end, so it is rewound for reading.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            // Throws when the data inflates to fewer bytes than the header calls for.
            z.ReadExactly(raw);
        }

        var pixels = new Color[width * height];
        int offset = 0;
        foreach (var (px, py, dx, dy) in passes)
        {
            int w = (width - px + dx - 1) / dx;
            int h = (height - py + dy - 1) / dy;
            // An empty pass has no bytes in the stream, not even filter bytes, so offset must stay
            // where it is.
            if (w <= 0 || h <= 0)
            {
                continue;
            }

            int rowBytes = ((w * bitsPerPixel) + 7) / 8;
            // Distance in bytes to the matching byte of the pixel on the left: 8 for 16-bit RGBA,
            // and 1 when pixels are smaller than a byte.
            int bpp = Math.Max(1, bitsPerPixel / 8);
            // Fresh for each pass, because the first row of a pass is filtered against a row of
            // zeros. The two buffers swap after each row, so this one holds the restored bytes of
            // the row above.
            var previous = new byte[rowBytes];
            var row = new byte[rowBytes];
            for (int y = 0; y < h; y++)
            {
                byte filter = raw[offset];
                Array.Copy(raw, offset + 1, row, 0, rowBytes);
                offset += rowBytes + 1;
                Unfilter(filter, row, previous, bpp);
                for (int x = 0; x < w; x++)
                {
                    // Spreads the pass's pixels over the full picture: in the pass (0, 4, 4, 8), x
                    // = 2 and y = 1 land on column 8, row 12.
                    pixels[((py + (y * dy)) * width) + px + (x * dx)] = PixelAt(row, x, depth, colourType, palette, transparency);
                }

                (previous, row) = (row, previous);
            }
        }

        return new Image(width, height, pixels);
    }

    /// <summary>
    /// Restores a row in place by adding a prediction to each byte, wrapping at 256. It must run
    /// left to right, since predictions read bytes already restored on the left.
    /// </summary>
    private static void Unfilter(byte filter, byte[] row, byte[] previous, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                // The first pixel has no left neighbour, which counts as zero, so its bytes are
                // already right.
                for (int i = bpp; i < row.Length; i++)
                {
                    row[i] += row[i - bpp];
                }

                break;
            case 2:
                for (int i = 0; i < row.Length; i++)
                {
                    row[i] += previous[i];
                }

                break;
            case 3:
                for (int i = 0; i < row.Length; i++)
                {
                    // The sum is taken as int so that it keeps its ninth bit before halving: 255
                    // and 254 give 254.
                    int left = i >= bpp ? row[i - bpp] : 0;
                    row[i] += (byte)((left + previous[i]) >> 1);
                }

                break;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0;
                    int b = previous[i];
                    int c = i >= bpp ? previous[i - bpp] : 0;
                    // The Paeth predictor takes whichever of left, above and upper left is nearest
                    // to left + above - upper left, with ties settled in that order. With 10, 20
                    // and 12 the target is 18, so 20 is used.
                    int p = a + b - c;
                    int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }

                break;
            default:
                throw new InvalidDataException("unknown PNG row filter");
        }
    }

    /// <summary>
    /// Reads one pixel of an unfiltered row. Transparency is matched on raw samples, before they
    /// are scaled to 0..1.
    /// </summary>
    private static Color PixelAt(byte[] row, int x, int depth, int colourType, byte[]? palette, byte[]? transparency)
    {
        int Sample(int index)
        {
            if (depth == 16)
            {
                return (row[index * 2] << 8) | row[(index * 2) + 1];
            }

            if (depth == 8)
            {
                return row[index];
            }

            // Small samples are packed from the high bit down. At depth 2, index 5 starts at bit
            // 10: byte 1, shifted right by 8 - 2 - 2 = 4, masked with 3.
            int bit = index * depth;
            return (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
        }

        float max = (1 << depth) - 1;
        switch (colourType)
        {
            case 0:
            {
                int g = Sample(x);
                bool clear = transparency is { Length: >= 2 } && g == ((transparency[0] << 8) | transparency[1]);
                float v = g / max;
                return new Color(v, v, v, clear ? 0f : 1f);
            }

            case 2:
            {
                int r = Sample(x * 3), g = Sample((x * 3) + 1), b = Sample((x * 3) + 2);
                bool clear = transparency is { Length: >= 6 }
                    && r == ((transparency[0] << 8) | transparency[1])
                    && g == ((transparency[2] << 8) | transparency[3])
                    && b == ((transparency[4] << 8) | transparency[5]);
                return new Color(r / max, g / max, b / max, clear ? 0f : 1f);
            }

            case 3:
            {
                int i = Sample(x);
                // Index i needs bytes up to i * 3 + 2, so a 12-byte palette accepts 0 to 3.
                if ((i * 3) + 2 >= palette!.Length)
                {
                    throw new InvalidDataException("a PNG pixel names a colour beyond the palette");
                }

                // The transparency table may be shorter than the palette; entries past its end are
                // opaque.
                float a = transparency is not null && i < transparency.Length ? transparency[i] / 255f : 1f;
                return new Color(palette[i * 3] / 255f, palette[(i * 3) + 1] / 255f, palette[(i * 3) + 2] / 255f, a);
            }

            case 4:
            {
                float v = Sample(x * 2) / max;
                return new Color(v, v, v, Sample((x * 2) + 1) / max);
            }

            default:
                return new Color(Sample(x * 4) / max, Sample((x * 4) + 1) / max, Sample((x * 4) + 2) / max, Sample((x * 4) + 3) / max);
        }
    }

    /// <summary>
    /// Clamping after rounding keeps values outside 0..1 from wrapping: 1.2 becomes 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// The length field counts the data alone, while the checksum needs type and data together, so
    /// those two are joined in one array.
    /// </summary>
    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeAndData = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typeAndData);
        data.CopyTo(typeAndData, 4);
        output.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeAndData));
        output.Write(word);
    }

    /// <summary>
    /// Standard CRC-32, a byte at a time: the register starts with all bits set and is inverted at
    /// the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                // One step per bit, low bit first, with the reflected CRC-32 polynomial; it must
                // match the right shift in Crc.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
