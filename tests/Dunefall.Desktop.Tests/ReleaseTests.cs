/*
 * Checks what the release helpers write to disk: crash reports and the exported icon files. Each
 * test works in its own temporary folder and reads the results back, the icons by byte offsets in
 * their formats rather than through an image library.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Dunefall.Desktop.Release;

namespace Dunefall.Desktop.Tests;

public class ReleaseTests
{
    [Fact]
    public void A_crash_report_names_the_error_and_version_and_falls_back_to_the_temporary_folder()
    {
        var folder = Directory.CreateTempSubdirectory("dunefall-crash").FullName;
        Exception error;
        // Thrown and caught rather than just constructed, because an exception gets its stack
        // trace only when thrown, and the report is searched for this method's name.
        try { throw new InvalidOperationException("the sand ran out"); }
        catch (InvalidOperationException e) { error = e; }
        // A fixed time makes the file name predictable: 16:30:05 becomes 163005.
        var at = new DateTime(2026, 12, 25, 16, 30, 5);
        var path = CrashReport.Write(error, folder, at, new[] { "--level", "3" });
        Assert.Equal(Path.Combine(folder, "crash-20261225-163005.txt"), path);
        var text = File.ReadAllText(path);
        Assert.Contains("InvalidOperationException: the sand ran out", text);
        Assert.Contains(nameof(A_crash_report_names_the_error_and_version_and_falls_back_to_the_temporary_folder), text); // the stack
        Assert.Contains("options: --level 3", text);
        Assert.Contains(Dunefall.Engine.App.Application.Version, text);
        Assert.Contains(path, CrashReport.Message(path));

        // a data folder that is a file cannot take it
        var blocked = Path.Combine(folder, "not-a-folder");
        // No folder can be made where a file already stands, so the write has to go elsewhere.
        File.WriteAllText(blocked, "");
        var fallback = CrashReport.Write(error, blocked, at, Array.Empty<string>());
        // GetDirectoryName drops the trailing separator that GetTempPath keeps, so it is put back
        // before comparing.
        Assert.Equal(Path.GetFullPath(Path.GetTempPath()), Path.GetFullPath(Path.GetDirectoryName(fallback)! + Path.DirectorySeparatorChar));
        // The fallback lies outside the test's folder and needs its own delete.
        File.Delete(fallback);
        Directory.Delete(folder, true);
    }

    [Fact]
    public void The_icon_files_hold_real_pictures()
    {
        var folder = Directory.CreateTempSubdirectory("dunefall-icon").FullName;
        var files = GameIcon.Export(folder);
        Assert.Equal(3, files.Count);

        // the PNG: header, size and pixels that decode, with a transparent corner and an opaque, coloured middle
        var png = File.ReadAllBytes(Path.Combine(folder, "dunefall.png"));
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        // The width follows the 8-byte signature, the 4-byte chunk length and the 4-byte chunk
        // type: 8 + 4 + 4 = 16.
        Assert.Equal(256, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        // The checksum covers the chunk's type and its 13 data bytes, 17 from offset 12, and is
        // stored right after them at 29.
        Assert.Equal(GameIcon.Crc32(png.AsSpan(12, 17)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(29)));
        var pixels = GameIcon.Render(64);
        Assert.Equal(0, pixels[3]);                              // corner: outside the rounded tile
        // Four bytes a pixel, row by row: row 32, column 32 of a 64-wide picture is pixel 2080,
        // byte 8320. Offset 0 there is red, 2 blue and 3 alpha.
        int middle = (32 * 64 + 32) * 4;
        Assert.Equal(255, pixels[middle + 3]);
        Assert.True(pixels[middle] > pixels[middle + 2] + 60);   // the red drop sits in the middle
        // The header chunk ends at 29 + 4 = 33, where the next chunk's length stands; its type is
        // at 37 and its data at 41. This needs the pixel data to come directly after the header,
        // in one chunk.
        int idatLength = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(33));
        using var z = new ZLibStream(new MemoryStream(png, 41, idatLength), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        // Each of the 256 rows is one filter byte plus 256 four-byte pixels, 1025 bytes, so
        // 262,400 in all.
        Assert.Equal(256 * (1 + 256 * 4), raw.Length);

        // the .ico lists its images; the .icns its length
        var ico = File.ReadAllBytes(Path.Combine(folder, "dunefall.ico"));
        // Type 1 marks an icon; the picture count follows at offset 4.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(7, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        var icns = File.ReadAllBytes(Path.Combine(folder, "dunefall.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The length stored after the four-letter mark is big-endian and counts the whole file,
        // header included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        Directory.Delete(folder, true);
    }
}
