/*
 * Round-trips a fixed string: Start encodes it as UTF-8, has Compress gzip it and DeCompress
 * unpack it, then keeps the decoded text in Restored.
 */
using System.IO.Compression;
using System.Text;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>Compression test: passes a greeting through gzip and back, logging each step. Nothing calls it.</summary>
public sealed class RecodeAndSave
{
    public const string Greeting = "你好，世界！Hello, world!";

    /// <summary>The text read back by the last <see cref="Start"/>.</summary>
    public string? Restored { get; private set; }

    public void Start()
    {
        Debug.Log("原始数据是" + Greeting);
        byte[] packed = Compress(Encoding.UTF8.GetBytes(Greeting));
        Debug.Log("压缩后的数据是" + Convert.ToBase64String(packed) + "长度是" + packed.Length);
        Restored = Encoding.UTF8.GetString(DeCompress(packed, 4096));
        Debug.Log("解压后的数据是" + Restored);
    }

    public static byte[] Compress(byte[] bytes)
    {
        using var memory = new MemoryStream();
        // Disposing the gzip stream writes out its remaining data and footer, so this block must
        // end before ToArray; leaveOpen keeps the memory stream open past that.
        using (var gzip = new GZipStream(memory, CompressionMode.Compress, leaveOpen: true))
        {
            gzip.Write(bytes, 0, bytes.Length);
        }

        return memory.ToArray();
    }

    /// <summary>
    /// bufferLength sets the chunk size per read, not a limit on the output; at zero the loop would
    /// end at once with an empty result.
    /// </summary>
    public static byte[] DeCompress(byte[] bytes, int bufferLength)
    {
        using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[bufferLength];
        // A read may fill only part of the buffer, so just that count is copied.
        int read;
        while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, read);
        return output.ToArray();
    }
}
