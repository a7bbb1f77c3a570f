using System.Runtime.ExceptionServices;

namespace CouchMonsters.Engine;

/// <summary>
/// Runs a loop of load-time work on threads of its own, each taking the next index as it finishes the last.
/// All the threads start at once: the thread pool would start its workers one after another, which costs a
/// few tens of milliseconds in a fresh process, when the sound catalogue loads.
/// </summary>
internal static class LoadWorkers
{
    /// <summary>
    /// Calls <paramref name="body"/> for 0 to <paramref name="count"/> - 1, in index order of starting, on up to
    /// one thread per core (the calling thread is one of them). Errors are thrown together when all are done.
    /// </summary>
    public static void For(int count, Action<int> body)
    {
        int workers = Math.Min(Environment.ProcessorCount, count);
        if (workers <= 1)
        {
            for (int i = 0; i < count; i++) body(i);
            return;
        }
        var loop = new Loop(count, body);
        var threads = new Thread[workers - 1];
        for (int w = 0; w < threads.Length; w++)
        {
            threads[w] = new Thread(loop.Run) { IsBackground = true, Name = "load worker" };
            threads[w].Start();
        }
        loop.Run();
        for (int w = 0; w < threads.Length; w++) threads[w].Join();
        if (loop.Errors is { } errors) throw new AggregateException(errors);
    }

    private sealed class Loop(int count, Action<int> body)
    {
        private int _next = -1;
        private volatile bool _failed;

        public List<Exception>? Errors { get; private set; }

        public void Run()
        {
            try
            {
                for (int i = Interlocked.Increment(ref _next); i < count && !_failed; i = Interlocked.Increment(ref _next)) body(i);
            }
            catch (Exception e)
            {
                _failed = true;
                lock (this) (Errors ??= []).Add(e);
            }
        }
    }
}
