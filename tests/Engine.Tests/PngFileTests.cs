/*
 * Checks the PNG writer by taking its output apart again by hand. One test writes a 3 by 2 image
 * to memory, splits the bytes into chunks with BigEndian, inflates the pixel data and compares it
 * with the input. The other passes a buffer or a width that cannot be right and expects an
 * exception.
 */
using System.IO.Compression;

namespace CardRelay.Engine.Tests;

public class PngFileTests
{
    static uint BigEndian(byte[] b, int at) => (uint)(b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3]);

    [Fact]
    public void A_written_image_reads_back_as_its_size_and_its_pixels()
    {
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120];
        using var ms = new MemoryStream();
        PngFile.Write(ms, 3, 2, rgba);
        var png = ms.ToArray();
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        // chunks: length, type, data, crc; the header first, the pixels next, the end last
        var chunks = new List<(string Type, byte[] Data)>();
        // The stored length counts the data alone, so each step adds 12 for the length, type and
        // checksum around it.
        for (int at = 8; at < png.Length;)
        {
            int len = (int)BigEndian(png, at);
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            chunks.Add((type, png[(at + 8)..(at + 8 + len)]));
            at += 12 + len;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type).ToArray());
        Assert.Equal(3u, BigEndian(chunks[0].Data, 0));
        Assert.Equal(2u, BigEndian(chunks[0].Data, 4));
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, chunks[0].Data[8..]);
        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is a filter byte and 3 pixels of 4 bytes, so the pixels sit at 1..13 and
        // 14..26.
        Assert.Equal(2 * (1 + 12), rows.Length);
        Assert.Equal(rgba[..12], rows[1..13]);
        Assert.Equal(rgba[12..], rows[14..26]);
        // the CRC of the end chunk is the well-known one of "IEND"
        Assert.Equal(0xAE426082u, BigEndian(png, png.Length - 4));
    }

    [Fact]
    public void A_pixel_buffer_of_the_wrong_size_is_refused()
    {
        using var ms = new MemoryStream();
        Assert.Throws<ArgumentException>(() => PngFile.Write(ms, 2, 2, new byte[15]));
        // Zero pixels need zero bytes, so the empty buffer fits and the width is what must be
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => PngFile.Write(ms, 0, 2, []));
    }
}
