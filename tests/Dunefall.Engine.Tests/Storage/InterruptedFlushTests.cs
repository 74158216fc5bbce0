using Dunefall.Engine.Storage;
using Dunefall.Engine.Tests.Support;

namespace Dunefall.Engine.Tests.Storage;

/// <summary>
/// Stops a flush at every step a real crash or power cut could stop it, then checks that a fresh load gives
/// either the last complete save or the one being written, never an error or a mix.
/// </summary>
public class InterruptedFlushTests
{
    private sealed class SimulatedCrash : Exception;

    /// <summary>
    /// Real file operations split into the smallest steps the disk could be left at; the step numbered
    /// <see cref="CrashAt"/> throws instead of running. Replace follows the Unix order: drop the old backup,
    /// link the current file as backup, rename the new file over the current one.
    /// </summary>
    private sealed class CrashingFs(int crashAt) : IStorageFileSystem
    {
        public int CrashAt = crashAt;
        public int Steps;

        private void Step()
        {
            if (Steps++ == CrashAt) throw new SimulatedCrash();
        }

        public bool Exists(string path) => File.Exists(path);
        public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

        public void WriteDurably(string path, byte[] bytes)
        {
            Step();
            File.WriteAllBytes(path, []);
            Step();
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            Step();
            File.WriteAllBytes(path, bytes[..^1]);
            Step();
            File.WriteAllBytes(path, bytes);
        }

        public void Replace(string source, string destination, string backup)
        {
            Step();
            File.Delete(backup);
            Step();
            File.Copy(destination, backup);
            Step();
            File.Move(source, destination, overwrite: true);
        }

        public void Move(string source, string destination, bool overwrite)
        {
            Step();
            File.Move(source, destination, overwrite);
        }

        public void CreateDirectory(string path) => Directory.CreateDirectory(path);
    }

    private static void Write(IKeyValueStorage s, int generation)
    {
        s.SetInt("generation", generation);
        s.SetFloat("volume", generation / 10f);
        s.SetString("name", new string('x', generation * 7));
        if (generation % 2 == 0) s.DeleteKey("odd"); else s.SetInt("odd", generation);
    }

    /// <summary>The generation a loaded store holds, after checking every key agrees with it.</summary>
    private static int GenerationOf(IKeyValueStorage s)
    {
        if (!s.HasKey("generation")) return 0;
        var g = s.GetInt("generation");
        Assert.Equal(g / 10f, s.GetFloat("volume"));
        Assert.Equal(new string('x', g * 7), s.GetString("name"));
        Assert.Equal(g % 2 == 1, s.HasKey("odd"));
        return g;
    }

    [Theory]
    [InlineData(0)] // the very first save
    [InlineData(1)] // a save over an existing file without a backup
    [InlineData(3)] // a save over an existing file and backup
    public void A_flush_stopped_at_any_step_leaves_a_loadable_store(int savedBefore)
    {
        var crashPoints = 0;
        for (var crashAt = 0; ; crashAt++)
        {
            using var dir = new TempFolder();
            var setup = new FileStorage(dir.Path);
            for (var g = 1; g <= savedBefore; g++) { Write(setup, g); setup.Flush(); }

            var fs = new CrashingFs(crashAt);
            var s = new FileStorage(dir.Path, fs);
            Write(s, savedBefore + 1);
            var crashed = false;
            try { s.Flush(); } catch (SimulatedCrash) { crashed = true; }

            using var log = new CaptureLogSink();
            var loaded = new FileStorage(dir.Path);
            var g2 = GenerationOf(loaded);
            Assert.True(g2 == savedBefore || g2 == savedBefore + 1, $"crash at step {crashAt} loaded generation {g2}");
            Assert.Empty(log.Messages(LogLevel.Error));

            // A store recovered after the crash saves and reloads normally.
            Write(loaded, 50);
            loaded.Flush();
            Assert.Equal(50, GenerationOf(new FileStorage(dir.Path)));

            if (!crashed)
            {
                Assert.Equal(savedBefore + 1, g2);
                break;
            }
            crashPoints++;
        }
        Assert.True(crashPoints >= 5, $"only {crashPoints} crash points were exercised");
    }

    [Fact]
    public void Repeated_crashes_at_random_steps_never_lose_a_completed_save()
    {
        using var dir = new TempFolder();
        var random = new Random(12345);
        var committed = 0;
        for (var generation = 1; generation <= 300; generation++)
        {
            var fs = new CrashingFs(random.Next(0, 12));
            var s = new FileStorage(dir.Path, fs);
            var loaded = GenerationOf(s);
            Assert.True(loaded >= committed, $"generation {generation}: loaded {loaded}, but {committed} had been saved");
            Write(s, generation);
            try
            {
                s.Flush();
                committed = generation;
            }
            catch (SimulatedCrash) { }
        }
        Assert.True(committed > 0);
        Assert.True(GenerationOf(new FileStorage(dir.Path)) >= committed);
    }
}
