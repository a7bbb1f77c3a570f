using System.Diagnostics;

namespace CouchMonsters.Platform.Tests;

/// <summary>Runs the engine demo as a child process (a native crash there cannot take the test run down) in a fresh temporary folder.</summary>
public sealed class DemoRun : IDisposable
{
    public DemoRun()
    {
        Folder = Directory.CreateTempSubdirectory("demo-run-").FullName;
    }

    public string Folder { get; }

    public string Output { get; private set; } = "";

    public string File(string name) => Path.Combine(Folder, name);

    /// <summary>Starts the demo with <paramref name="args"/> and waits for it; returns its exit code.</summary>
    public int Run(params string[] args) => Run(null, args);

    /// <summary>As <see cref="Run(string[])"/>, with environment variables changed first (a null value removes one).</summary>
    public int Run(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        using var p = Start(environment, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The demo did not finish within two minutes.");
        }
        Output = stdout.Result + stderr.Result;
        return p.ExitCode;
    }

    /// <summary>Starts the demo without waiting; the caller reads its output and ends it.</summary>
    public Process Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Folder };
        info.ArgumentList.Add(DemoAssembly());
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (name, value) in environment)
            {
                if (value is null) info.Environment.Remove(name);
                else info.Environment[name] = value;
            }
        return Process.Start(info) ?? throw new InvalidOperationException("Could not start the demo.");
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    // The demo is built beside this project with the same configuration: tools/EngineDemo/bin/<config>/<tfm>/.
    private static string DemoAssembly()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent!.Name;
        var root = here;
        while (root is not null && !System.IO.File.Exists(Path.Combine(root.FullName, "CouchMonsters.slnx"))) root = root.Parent;
        if (root is null) throw new InvalidOperationException("The solution folder was not found above the test assembly.");
        var dll = Path.Combine(root.FullName, "tools", "EngineDemo", "bin", config, tfm, "EngineDemo.dll");
        if (!System.IO.File.Exists(dll)) throw new FileNotFoundException("The engine demo is not built.", dll);
        return dll;
    }
}
