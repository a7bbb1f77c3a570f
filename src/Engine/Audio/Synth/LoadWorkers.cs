namespace CouchMonsters.Engine;

/// <summary>
/// Runs loops of load-time work on threads of its own, each thread taking the next index as it finishes the
/// last. The threads start on first use (or on <see cref="Start"/>) and then wait for the next loop: the thread pool would start
/// its workers one after another, which costs a few tens of milliseconds in a fresh process, just when the
/// sound catalogue loads. One loop runs at a time; a loop asked for while another runs (or from inside one)
/// runs on the calling thread alone.
/// </summary>
internal static class LoadWorkers
{
    private static int _busy;
    private static readonly SemaphoreSlim Go = new(0);
    private static Thread[]? _threads;
    private static Loop? _loop;

    /// <summary>
    /// Calls <paramref name="body"/> for 0 to <paramref name="count"/> - 1, started in index order, on up to one
    /// thread per core (the calling thread is one of them). Errors are thrown together when all are done.
    /// </summary>
    public static void For(int count, Action<int> body)
    {
        int helpers = Math.Min(Environment.ProcessorCount, count) - 1;
        var loop = new Loop(count, body, Math.Max(0, helpers));
        // Not a lock: a loop asked for from inside a loop on the same thread must not take the workers either.
        if (helpers <= 0 || Interlocked.CompareExchange(ref _busy, 1, 0) != 0)
        {
            loop.Run();
        }
        else
        {
            try
            {
                Start();
                Volatile.Write(ref _loop, loop);
                Go.Release(helpers);
                loop.Run();
                loop.WaitForHelpers();
                Volatile.Write(ref _loop, null);
            }
            finally
            {
                Volatile.Write(ref _busy, 0);
            }
        }
        if (loop.Errors is { } errors) throw new AggregateException(errors);
    }

    /// <summary>Starts the threads now, if they are not running yet, so they are ready when the first loop comes.</summary>
    public static void Start()
    {
        lock (Go)
        {
            if (_threads is not null) return;
            _threads = new Thread[Math.Max(1, Environment.ProcessorCount - 1)];
            Spawn(0);
        }
    }

    // Starting a thread takes a good part of a millisecond in a fresh process, so the threads start one another
    // in a tree (thread i starts 2i+1 and 2i+2): the caller starts one and goes back to its work.
    private static void Spawn(int index)
    {
        var threads = _threads!;
        if (index >= threads.Length) return;
        var thread = new Thread(Serve) { IsBackground = true, Name = "load worker" };
        threads[index] = thread;
        thread.Start(index);
    }

    private static void Serve(object? index)
    {
        int i = (int)index!;
        Spawn(2 * i + 1);
        Spawn(2 * i + 2);
        while (true)
        {
            Go.Wait();
            var loop = Volatile.Read(ref _loop)!;
            loop.Run();
            loop.HelperDone();
        }
    }

    private sealed class Loop(int count, Action<int> body, int helpers)
    {
        private readonly CountdownEvent _helpers = new(helpers);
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

        public void HelperDone() => _helpers.Signal();

        public void WaitForHelpers()
        {
            _helpers.Wait();
            _helpers.Dispose();
        }
    }
}
