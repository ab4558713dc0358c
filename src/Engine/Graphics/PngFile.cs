/*
 * Turns a raw pixel buffer into a complete PNG stream. The path overload creates or overwrites the
 * file and hands it to the stream overload, which checks the sizes before it writes anything.
 * Header, compressed rows and end marker then go out in that order, each framed by the same chunk
 * helper with its length and checksum.
 */
using System.IO.Compression;

namespace CardRelay.Engine;

/// <summary>
/// Writes an 8-bit RGBA image as a PNG file without a window or a GPU (charts and other pictures made in code).
/// Rows run top to bottom, four bytes a pixel.
/// </summary>
public static class PngFile
{
    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        using var f = File.Create(path);
        Write(f, width, height, rgba);
    }

    public static void Write(Stream o, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs at least one pixel.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        o.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method, no
        // interlacing.
        var head = new byte[13];
        BigEndian(head, 0, (uint)width);
        BigEndian(head, 4, (uint)height);
        head[8] = 8; // bits per channel
        head[9] = 6; // RGBA
        Chunk(o, "IHDR", head);
        using var packed = new MemoryStream();
        // Disposing the compressor flushes its last block and checksum, so this must close before
        // packed is read; leaveOpen keeps packed usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            int row = width * 4;
            for (int y = 0; y < height; y++)
            {
                // Every row carries this extra byte, so a 2x3 image compresses 3 * (1 + 8) = 27
                // bytes.
                z.WriteByte(0); // no filter
                z.Write(rgba.Slice(y * row, row));
            }
        }
        Chunk(o, "IDAT", packed.ToArray());
        Chunk(o, "IEND", []);
    }

    /// <summary>
    /// The length counts data alone, while the checksum covers type and data, so an empty IEND
    /// still gets one.
    /// </summary>
    static void Chunk(Stream o, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        o.Write(len);
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        o.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc(body));
        o.Write(crc);
    }

    /// <summary>
    /// Most significant byte first, as PNG requires: 540 becomes 0, 0, 2, 28.
    /// </summary>
    static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    static uint[]? table;

    static uint Crc(byte[] data)
    {
        // Built on first use, then kept: entry n is the remainder of byte n after eight shifts.
        table ??= Enumerable.Range(0, 256).Select(n =>
        {
            uint c = (uint)n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            return c;
        }).ToArray();
        uint crc = 0xFFFFFFFFu;
        foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }
}
