using System.Globalization;
using CouchMonsters.Engine;

namespace CouchMonsters.PrefsWriter;

/// <summary>
/// Opens the preferences of the data folder given as the first argument and raises the integer "COUNTER"
/// (with a few string values beside it) as fast as it can, stepping a runtime on the wall clock and saving
/// now and then. After every write of the file it prints "flushed N", N being the counter in that write.
/// Runs until it is killed, or for at most the seconds given as the second argument (30 by default).
/// </summary>
public static class Program
{
    public const string CounterKey = "COUNTER";
    public const int PaddingKeys = 20;

    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: PrefsWriter <data folder> [seconds]");
            return 2;
        }
        double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 30;
        Log.ConsoleLevel = LogLevel.Warning;

        var runtime = new Runtime(new SystemClock());
        var store = PreferencesStore.Open(new DataFolder(args[0]));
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
        }
        runtime.Quit();
        Report(store, counter, ref written);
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
