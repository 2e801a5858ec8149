/*
 * Decodes a PNG held in memory into RGBA bytes that can be read pixel by pixel. Read walks the
 * chunks, takes size and format from the header, joins the compressed data and inflates it. It
 * then undoes the row filters from top to bottom, since a row can depend on the one above, and
 * widens RGB to four bytes. Malformed or unsupported input ends in an exception, so an instance
 * exists only after a full decode.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Valkora.Window.Tests;

/// <summary>A decoded 8-bit RGB or RGBA PNG, enough to check screenshots.</summary>
public sealed class PngImage
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Four bytes a pixel, rows top to bottom.</summary>
    public byte[] Rgba { get; }

    /// <summary>
    /// With Width 540, pixel (1, 1) starts at byte (540 + 1) * 4 = 2164. Keep x below Width: x =
    /// Width lands on the next row's first pixel.
    /// </summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static PngImage Read(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(s_signature))
            throw new InvalidDataException("Not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int at = 8;
        // Besides its data a chunk takes 12 bytes: length, type and a closing CRC, which is
        // skipped unread.
        while (at + 12 <= file.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colourType = data[9], interlace = data[12];
                // The row arithmetic below relies on this: one byte per channel, and rows stored
                // once, in order.
                if (depth != 8 || interlace != 0 || colourType is not (2 or 6))
                    throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colourType}, interlace {interlace}");
                channels = colourType == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are pieces of one zlib stream, so they are joined before
                // inflating.
                idat.Write(data);
            }
            else if (type == "IEND")
            {
                break;
            }
            at += 12 + length;
        }
        if (channels == 0) throw new InvalidDataException("PNG without a header");

        idat.Position = 0;
        using var inflater = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by its filter byte: 540 RGB pixels give a stride of 1620 and a row
        // every 1621 bytes.
        var raw = new byte[(stride + 1) * height];
        inflater.ReadExactly(raw);

        var pixels = new byte[width * height * 4];
        // Stays zero for the first row, as PNG filtering expects above the top edge.
        var previous = new byte[stride];
        var current = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            raw.AsSpan((y * (stride + 1)) + 1, stride).CopyTo(current);
            Unfilter(filter, current, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int o = ((y * width) + x) * 4;
                pixels[o] = current[x * channels];
                pixels[o + 1] = current[(x * channels) + 1];
                pixels[o + 2] = current[(x * channels) + 2];
                pixels[o + 3] = channels == 4 ? current[(x * channels) + 3] : (byte)255;
            }
            (previous, current) = (current, previous);
        }
        return new PngImage(width, height, pixels);
    }

    /// <summary>
    /// Works in place from left to right, because left must already be restored; bpp is the
    /// distance in bytes to the same channel one pixel back.
    /// </summary>
    private static void Unfilter(int filter, byte[] line, byte[] above, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int left = i >= bpp ? line[i - bpp] : 0;
            int up = above[i];
            int upLeft = i >= bpp ? above[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException($"Unknown PNG filter {filter}"),
            };
            // The sum wraps at 256: 200 + 100 gives 44.
            line[i] = (byte)(line[i] + add);
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 12 the target
    /// is 18, so 20 wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
