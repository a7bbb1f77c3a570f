using System.Globalization;
using CouchMonsters.Engine;

namespace CouchMonsters.PrefsWriter;

/// <summary>
/// A child process for the storage tests.
/// <para>
/// <c>PrefsWriter DATA [SECONDS]</c>: takes the lock of the data folder DATA (or prints "locked: ..." on the
/// error stream and exits with <see cref="ExitLocked"/>), sends the log to the folder's log file, opens the
/// preferences and raises the integer "COUNTER" (with a few string values beside it) as fast as it can,
/// stepping a runtime on the wall clock and saving now and then. After every write of the file it prints
/// "flushed N", N being the counter in that write. Runs until it is killed, or for at most SECONDS (30 by default).
/// </para>
/// <para>
/// <c>PrefsWriter --sounds-before-log SOUNDS DATA</c>: renders the sound folder SOUNDS to the end, as the game
/// starts its sound catalogue before its log is open, then opens the log of DATA and exits.
/// </para>
/// </summary>
public static class Program
{
    public const string CounterKey = "COUNTER";
    public const int PaddingKeys = 20;
    public const int ExitLocked = 3;

    public static int Main(string[] args)
    {
        Log.ConsoleLevel = LogLevel.Warning;
        if (args.Length == 3 && args[0] == "--sounds-before-log")
        {
            AudioClips.LoadFoldersAsync([args[1]]).GetAwaiter().GetResult();
            new DataFolder(args[2]).OpenLog();
            Log.CloseFile();
            return 0;
        }
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: PrefsWriter <data folder> [seconds] | --sounds-before-log <sound folder> <data folder>");
            return 2;
        }
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        var folder = new DataFolder(args[0]);
        using var held = folder.TryLock(out string problem);
        if (held is null)
        {
            Console.Error.WriteLine("locked: " + problem);
            return ExitLocked;
        }
        folder.OpenLog();

        var runtime = new Runtime(new SystemClock());
        var store = PreferencesStore.Open(folder);
        store.FlushDelay = 0.005;
        store.AttachTo(runtime);

        int counter = store.GetInt(CounterKey);
        long written = store.WriteCount;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            counter++;
            for (int k = 0; k < PaddingKeys; k++)
                store.SetString("PAD" + k, new string((char)('a' + k), 64) + counter.ToString(CultureInfo.InvariantCulture));
            store.SetInt(CounterKey, counter);
            Report(store, counter, ref written);
            if (counter % 7 == 0) store.Save();
            Report(store, counter, ref written);
            runtime.Step();
            Report(store, counter, ref written);
            if (counter % 16 == 0) Log.Info("counter " + counter.ToString(CultureInfo.InvariantCulture));
        }
        runtime.Quit();
        Report(store, counter, ref written);
        Log.CloseFile();
        return 0;
    }

    // Nothing changes the counter between a write and this check, so the write held this value.
    private static void Report(PreferencesStore store, int counter, ref long written)
    {
        if (store.WriteCount == written) return;
        written = store.WriteCount;
        Console.Out.WriteLine("flushed " + counter.ToString(CultureInfo.InvariantCulture));
    }
}
