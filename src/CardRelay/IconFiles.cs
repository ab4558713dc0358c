/*
 * Renders the app icon in memory and writes it to a directory as one PNG and one multi-size
 * Windows icon. Run draws the textures and hands them to Png and Ico, and Ico calls Png for each
 * image it embeds. Png frames its output through Chunk, which adds the length and the checksum
 * from Crc32. Both encoders return complete byte arrays, so only Run touches the disk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using CardRelay.Content;
using CardRelay.Engine;

namespace CardRelay;

/// <summary>
/// Writes the drawn icon as files for the release: a PNG for the Linux desktop entry and a Windows .ico
/// holding the usual sizes (each stored as PNG, which Windows reads since Vista).
/// </summary>
public static class IconFiles
{
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    public const int PngSize = 256;

    /// <summary>
    /// Returns 0 on success and 1 when the directory or a file cannot be written; other exceptions
    /// reach the caller. The PNG is written first, so it can remain if the icon then fails.
    /// </summary>
    public static int Run(string dir, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var png = Path.Combine(dir, "cardrelay.png");
            var ico = Path.Combine(dir, "cardrelay.ico");
            File.WriteAllBytes(png, Png(AppIcon.Draw(PngSize)));
            File.WriteAllBytes(ico, Ico(IcoSizes.Select(AppIcon.Draw)));
            stdout.WriteLine($"icon: wrote {png} and {ico}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"cardrelay: icon: cannot write into {dir} ({e.Message})");
            return 1;
        }
    }

    /// <summary>An 8-bit RGBA PNG of the texture.</summary>
    public static byte[] Png(Texture2D t)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, t.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), t.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        Chunk(ms, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, since that writes out the last
            // compressed data and the checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
                for (int y = 0; y < t.Height; y++)
                {
                    z.WriteByte(0); // no filter on this row
                    z.Write(t.Pixels, y * t.Width * 4, t.Width * 4);
                }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>A Windows icon file with one PNG image a size.</summary>
    public static byte[] Ico(IEnumerable<Texture2D> images)
    {
        // The list encodes each image once; sizes and offsets must be known before any image data
        // is written.
        var pngs = images.Select(t => (t.Width, t.Height, data: Png(t))).ToList();
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1); // icon
        w.Write((ushort)pngs.Count);
        // Image data starts after the 6-byte header and a 16-byte entry per image: seven images
        // give 6 + 112 = 118.
        int offset = 6 + 16 * pngs.Count;
        foreach (var (width, height, data) in pngs)
        {
            w.Write((byte)(width >= 256 ? 0 : width)); // 0 stands for 256
            w.Write((byte)(height >= 256 ? 0 : height));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1);  // planes
            w.Write((ushort)32); // bits a pixel
            w.Write(data.Length);
            w.Write(offset);
            offset += data.Length;
        }
        // Same order as the entries, or their offsets would point at the wrong image.
        foreach (var p in pngs) w.Write(p.data);
        w.Flush();
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. Update does not invert, so the two
        // calls chain as one run.
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    static class Crc32
    {
        /// <summary>
        /// Entry n is the effect of eight bit shifts on byte n: 128 shifts down to 1 in seven
        /// steps, and the eighth gives 0xEDB88320.
        /// </summary>
        static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
        {
            uint c = (uint)n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            return c;
        }).ToArray();

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (var b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
