/*
 * Builds a PNG in memory: the signature, then the IHDR, IDAT and IEND chunks in the order the
 * format demands. Encode compresses the rows into a buffer first, because a chunk states its
 * length ahead of its data. WriteChunk frames each chunk and closes it with a checksum from Crc,
 * which reads a table built once and not changed afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Valkora.Engine;

/// <summary>Writes pixels (row 0 at the top) as an 8-bit RGBA PNG: one IDAT, no filtering.</summary>
public static class PngEncoder
{
    private static readonly uint[] s_crcTable = BuildCrcTable();

    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        // A longer span passes; values past width * height are ignored.
        if (width <= 0 || height <= 0 || pixels.Length < width * height)
            throw new ArgumentException($"{width} x {height} pixels need {width * height} values, got {pixels.Length}", nameof(pixels));

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR"u8, header);

        using (var data = new MemoryStream())
        {
            // Disposing the zlib stream writes its last block and checksum, so this scope must end
            // before data is read; leaveOpen keeps data usable after that.
            using (var zlib = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
            {
                var row = new byte[1 + width * 4];
                for (int y = 0; y < height; y++)
                {
                    row[0] = 0; // filter: none
                    for (int x = 0; x < width; x++)
                    {
                        Color32 c = pixels[y * width + x];
                        int at = 1 + x * 4;
                        row[at] = c.r;
                        row[at + 1] = c.g;
                        row[at + 2] = c.b;
                        row[at + 3] = c.a;
                    }
                    zlib.Write(row);
                }
            }
            // GetBuffer returns the whole backing array, which may be larger than what was
            // written, hence the cut to Length.
            WriteChunk(png, "IDAT"u8, data.GetBuffer().AsSpan(0, (int)data.Length));
        }

        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        png.Write(type);
        png.Write(data);
        // The checksum covers type and data but not the length; feeding the first result into the
        // second call treats both spans as one run.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128, seven shifts bring c to 1 and the eighth step gives 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
