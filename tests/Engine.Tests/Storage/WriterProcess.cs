using System.Diagnostics;
using System.Globalization;

namespace CouchMonsters.Engine.Tests.Storage;

/// <summary>
/// The test writer (tests/PrefsWriter) as a child process on a data folder: read its "flushed N" lines, kill it
/// with SIGKILL (no handler, no flush and no finally block runs in it), read what it printed until it died.
/// </summary>
public sealed class WriterProcess : IDisposable
{
    private const string WriterName = "CouchMonsters.PrefsWriter";
    private const string FlushedPrefix = "flushed ";

    private readonly Process _process;
    private readonly Task<string> _errors;

    private WriterProcess(Process process)
    {
        _process = process;
        _errors = process.StandardError.ReadToEndAsync();
    }

    /// <summary>The counter of the last write the writer reported.</summary>
    public int LastFlushed { get; private set; }

    public int Flushes { get; private set; }

    public int ExitCode => _process.ExitCode;

    public static WriterProcess Start(params string[] arguments)
    {
        string executable = WriterName + (OperatingSystem.IsWindows() ? ".exe" : "");
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, executable))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        return new WriterProcess(Process.Start(info)!);
    }

    /// <summary>Reads until <paramref name="count"/> more writes were reported; fails the test if the writer stops first.</summary>
    public void WaitForFlushes(int count)
    {
        for (int seen = 0; seen < count; seen++)
        {
            string? line = _process.StandardOutput.ReadLine();
            if (line is null) Assert.Fail($"the writer stopped after {Flushes} flushes (exit {Exit()}): {_errors.Result}");
            Take(line);
        }
    }

    /// <summary>Kills the writer and reads the rest of what it printed; <see cref="LastFlushed"/> is then its last report.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
        while (_process.StandardOutput.ReadLine() is { } line) Take(line);
    }

    /// <summary>Waits for the writer to end by itself; its exit code.</summary>
    public int Exit()
    {
        if (!_process.WaitForExit(20_000)) Assert.Fail("the writer did not end");
        return _process.ExitCode;
    }

    public string Errors()
    {
        _process.WaitForExit();
        return _errors.Result;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }

    private void Take(string line)
    {
        Assert.StartsWith(FlushedPrefix, line);
        LastFlushed = int.Parse(line.AsSpan(FlushedPrefix.Length), CultureInfo.InvariantCulture);
        Flushes++;
    }
}
