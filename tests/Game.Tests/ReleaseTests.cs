/*
 * Compares what ships with the source it is made from: the printed version with the launcher's
 * project file, and the written icon files with the pixels AppIcon draws. RepoRoot locates the
 * project file from the test's output folder. ReadPng and Crc form a small decoder separate from
 * the icon writer, so a mistake in the writer is not cancelled out by the same mistake on reading.
 * Both the PNG file and each image inside the ICO file pass through it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.RegularExpressions;
using CardRelay.Content;

namespace CardRelay.Game.Tests;

/// <summary>What the release ships beside the game: its version and its icon files.</summary>
public class ReleaseTests
{
    /// <summary>
    /// Climbs from the folder the tests run in until one holds CardRelay.slnx. Past the drive's
    /// root Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CardRelay.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root is not above the test folder");
    }

    [Fact]
    public void Version_prints_the_version_set_in_the_launcher_project()
    {
        var project = File.ReadAllText(Path.Combine(RepoRoot(), "src", "CardRelay", "CardRelay.csproj"));
        // When nothing matches, the group's value is an empty string, and the pattern check below
        // then fails before the version is compared.
        var version = Regex.Match(project, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
        var o = new StringWriter(); var e = new StringWriter();
        Assert.Equal(0, Cli.Run(["--version"], o, e));
        Assert.Equal("cardrelay " + version, o.ToString().Trim());
        Assert.Equal("", e.ToString());
    }

    [Fact]
    public void The_icon_files_hold_the_drawn_icon_at_every_size()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cardrelay-icon-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, IconFiles.Run(dir, TextWriter.Null, TextWriter.Null));
            var png = ReadPng(File.ReadAllBytes(Path.Combine(dir, "cardrelay.png")));
            Assert.Equal((256, 256), (png.w, png.h));
            Assert.Equal(AppIcon.Draw(256).Pixels, png.rgba);

            var ico = File.ReadAllBytes(Path.Combine(dir, "cardrelay.ico"));
            // An ICO file opens with a reserved 0 and type 1 for icons, both 16-bit little-endian;
            // the image count follows at byte 4.
            Assert.Equal(new byte[] { 0, 0, 1, 0 }, ico[..4]);
            int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
            Assert.Equal(IconFiles.IcoSizes.Length, count);
            for (int i = 0; i < count; i++)
            {
                // Directory entries of 16 bytes follow the 6-byte header, so entry 2 starts at
                // byte 38.
                var entry = ico.AsSpan(6 + 16 * i, 16);
                // The width has a single byte, which cannot hold 256, so the format writes that
                // size as 0.
                int size = entry[0] == 0 ? 256 : entry[0];
                Assert.Equal(IconFiles.IcoSizes[i], size);
                int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
                int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
                // Each ICO image is a complete PNG, so the same decoder reads it from its slice of
                // the file.
                var image = ReadPng(ico.AsSpan(offset, length).ToArray());
                Assert.Equal((size, size), (image.w, image.h));
                Assert.Equal(AppIcon.Draw(size).Pixels, image.rgba);
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_icon_is_a_tile_with_a_white_card_and_clear_corners()
    {
        var icon = AppIcon.Draw(64);
        Assert.Equal(0f, icon.GetPixel(0, 0).A);
        Assert.Equal(0f, icon.GetPixel(63, 63).A);
        var tile = icon.GetPixel(32, 4);
        Assert.True(tile.A > 0.99f && tile.B > tile.R, $"blue tile expected at the top, got {tile}");
        var face = icon.GetPixel(44, 42); // the front card's lower right, away from its pip
        Assert.True(face.R > 0.95f && face.G > 0.95f && face.B > 0.95f, $"white card face expected, got {face}");
    }

    /// <summary>Decodes an 8-bit RGBA PNG with unfiltered rows (what the icon writer makes), checking every CRC.</summary>
    static (int w, int h, byte[] rgba) ReadPng(byte[] file)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, file[..8]);
        int w = 0, h = 0;
        // PNG allows the compressed data to be split over several IDAT chunks that form one zlib
        // stream, so they are gathered here before anything is inflated.
        using var idat = new MemoryStream();
        int at = 8;
        while (at < file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + len));
            // The checksum covers the chunk's type and data but not its length field, hence the
            // start at byte 4 and the extra 4 bytes.
            Assert.Equal(Crc(file.AsSpan(at + 4, len + 4)), crc);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8 and, on the next line, colour type 6 mean four bytes a pixel in RGBA
                // order, which the row arithmetic below relies on.
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT") idat.Write(data);
            // 12 is the length, type and checksum fields at 4 bytes each, around the data.
            at += 12 + len;
            if (type == "IEND") break;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is one filter byte plus 4 bytes a pixel: at 256 by 256 that is 256 * 1025 =
        // 262400 bytes.
        Assert.Equal(h * (1 + 4 * w), rows.Length);
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Filter 0 means the row is stored as it is. Any other filter would need undoing
            // before the bytes could be compared as pixels.
            Assert.Equal(0, rows[y * (1 + 4 * w)]);
            Array.Copy(rows, y * (1 + 4 * w) + 1, rgba, y * w * 4, w * 4);
        }
        return (w, h, rgba);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit with the reflected polynomial: the register
    /// starts as all ones, takes eight shifts a byte, and is inverted at the end.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
