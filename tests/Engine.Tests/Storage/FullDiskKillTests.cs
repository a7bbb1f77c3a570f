using Xunit.Abstractions;

namespace CouchMonsters.Engine.Tests.Storage;

/// <summary>
/// The writer plays on a disk of a few hundred kilobytes that the test fills up and frees while it writes, and
/// is killed at random moments of its stream of writes, a hundred times; after every kill the save must load
/// and hold at least the last write the writer reported as done.
/// </summary>
public sealed class FullDiskKillTests(ITestOutputHelper output)
{
    private const int Lanes = 4;
    private const int KillsPerLane = 25;

    private enum Disk { Free, Full, NearlyFull }

    [SmallDiskFact]
    public void AHundredKillsMidWriteOnAFillingDiskLeaveASaveNoOlderThanTheLastCompletedWrite()
    {
        int full = 0, temporary = 0, noSpace = 0;
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            var random = new Random(1234 + lane);
            using var disk = new SmallDisk(384);
            var data = new DataFolder(disk.File("data"));
            Directory.CreateDirectory(data.Path);
            string filler = disk.File("filler");
            for (int kill = 0; kill < KillsPerLane; kill++)
            {
                // A player who frees some space; the log of the runs before may have taken the rest.
                File.Delete(filler);
                File.Delete(data.LogFile);

                using var writer = WriterProcess.Start(data.Path, "30");
                writer.WaitForFlushes(random.Next(1, 9));
                var state = (Disk)random.Next(3);
                if (state != Disk.Free) disk.Fill();
                if (state == Disk.NearlyFull)
                {
                    using var stream = new FileStream(filler, FileMode.Open);
                    stream.SetLength(Math.Max(0, stream.Length - random.Next(1, 6000)));
                }
                SpinFor(random.NextDouble() * 0.02);
                writer.Kill();

                Assert.True(writer.ExitCode == 137, $"the writer ended by itself with {writer.ExitCode}: {writer.Errors()}");
                Assert.DoesNotContain("Unhandled exception", writer.Errors());
                Assert.True(File.Exists(data.PreferencesFile), $"kill {kill} of lane {lane} left no save file");
                bool temporaryLeft = Directory.GetFiles(data.Path, "preferences.json.*.tmp").Length > 0;
                var store = PreferencesStore.Open(data);
                int counter = store.GetInt("COUNTER");
                Assert.True(counter >= writer.LastFlushed, $"kill {kill} of lane {lane}: the save holds {counter}, the writer had written {writer.LastFlushed}");
                for (int k = 0; k < 20; k++) Assert.True(store.HasKey("PAD" + k), $"PAD{k} is missing after kill {kill} of lane {lane}");
                Assert.Empty(Directory.GetFiles(data.Path, "*.damaged-*"));
                if (state != Disk.Free) Interlocked.Increment(ref full);
                if (temporaryLeft) Interlocked.Increment(ref temporary);
                if (writer.Errors().Contains("no space left on the disk", StringComparison.Ordinal)) Interlocked.Increment(ref noSpace);
            }
        });
        output.WriteLine($"{Lanes * KillsPerLane} kills, {full} on a full or nearly full disk ({noSpace} writers told of it), {temporary} while a temporary file was being written.");
        // The disk did fill under the writers: the fault was there to survive.
        Assert.True(noSpace > 0, "no writer ever met a full disk");
    }

    private static void SpinFor(double seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds) Thread.SpinWait(50);
    }
}
