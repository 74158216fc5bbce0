/*
 * Checks OutputFile on real files in a temporary folder: writing replaces the whole target or
 * leaves it alone, symbolic links are followed, and special files are told apart. CheckWritable
 * answers in advance whether a write could work, with null for yes and a message for no.
 */
using System.Diagnostics;
using Dunefall.Engine.Storage;
using Dunefall.Engine.Tests.Support;

namespace Dunefall.Engine.Tests.Storage;

public sealed class OutputFileTests
{
    [Fact]
    public void A_regular_target_is_replaced_whole_and_its_folder_made()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "a", "b", "out.json");
        OutputFile.WriteAllBytes(path, [1, 2, 3]);
        // The second content is shorter than the first, so leftover bytes would show if the file
        // were overwritten in place without being cut.
        OutputFile.WriteAllBytes(path, [4]);
        Assert.Equal([4], File.ReadAllBytes(path));
        Assert.Equal(["out.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));

        // a failed write leaves the old file and no temporary one
        Assert.Throws<InvalidOperationException>(() => OutputFile.Write(path, s => { s.WriteByte(9); throw new InvalidOperationException("stop"); }));
        Assert.Equal([4], File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void Through_a_link_the_file_it_points_to_is_replaced_and_the_link_kept()
    {
        if (OperatingSystem.IsWindows()) return; // links need extra rights there
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("real.txt"), "old");
        File.CreateSymbolicLink(dir.File("link.txt"), dir.File("real.txt"));
        OutputFile.WriteAllBytes(dir.File("link.txt"), "new"u8.ToArray());
        Assert.Equal("new", File.ReadAllText(dir.File("real.txt")));
        // LinkTarget is null for an ordinary file, so this fails if the write put a new file in
        // the link's place.
        Assert.NotNull(new FileInfo(dir.File("link.txt")).LinkTarget);
    }

    [Fact]
    public void Only_existing_files_that_are_neither_regular_nor_folders_are_special()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("plain"), "x");
        // Waiting for mkfifo to exit makes sure the pipe exists before it is examined.
        using (var p = Process.Start("mkfifo", dir.File("pipe"))) p.WaitForExit();
        Assert.True(OutputFile.IsSpecial("/dev/null"));
        Assert.True(OutputFile.IsSpecial(dir.File("pipe")));
        Assert.False(OutputFile.IsSpecial(dir.File("plain")));
        Assert.False(OutputFile.IsSpecial(dir.Path));
        Assert.False(OutputFile.IsSpecial(dir.File("missing")));
    }

    [Fact]
    public void A_target_is_checked_before_the_work_without_touching_what_is_there()
    {
        using var dir = new TempFolder();
        // The folder "new" does not exist yet, and that still counts as writable, since writing
        // creates missing folders.
        Assert.Null(OutputFile.CheckWritable(Path.Combine(dir.Path, "new", "report.json")));
        File.WriteAllText(dir.File("old.json"), "kept");
        Assert.Null(OutputFile.CheckWritable(dir.File("old.json")));
        Assert.Equal("kept", File.ReadAllText(dir.File("old.json")));
        Assert.Equal(["old.json"], Directory.GetFiles(dir.Path).Select(Path.GetFileName)); // no probe left behind

        Assert.Contains("is a folder", OutputFile.CheckWritable(dir.Path));
        // The parent in this path is a file, so no folder can be made there.
        Assert.Contains("cannot write", OutputFile.CheckWritable(Path.Combine(dir.File("old.json"), "under-a-file.json")));
        Assert.Equal("kept", File.ReadAllText(dir.File("old.json")));
    }
}
