using System.Diagnostics;

namespace CouchMonsters.Engine.Tests;

/// <summary>
/// A real file system of a few hundred kilobytes (a tmpfs mounted in a temporary folder), to fill up or to
/// make read-only. Mounting needs root on Linux; where it cannot be done, <see cref="Unavailable"/> says why
/// and the tests that need one are skipped with that reason (<see cref="SmallDiskFactAttribute"/>).
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Probe = new(ProbeMount);

    private readonly TempFolder _folder = new();

    public SmallDisk(int kilobytes, bool readOnly = false)
    {
        Path = _folder.File("disk");
        Directory.CreateDirectory(Path);
        string options = $"size={kilobytes}k,mode=0755" + (readOnly ? ",ro" : "");
        string? failure = Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", Path);
        if (failure is not null) throw new InvalidOperationException("cannot mount a small disk: " + failure);
    }

    /// <summary>Null when small disks can be mounted here; else the reason they cannot.</summary>
    public static string? Unavailable => Probe.Value;

    /// <summary>The mounted folder.</summary>
    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>Writes a filler file until the disk has no space left; returns its path.</summary>
    public string Fill(string name = "filler")
    {
        string filler = File(name);
        var chunk = new byte[4096];
        using var stream = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        try
        {
            while (true) stream.Write(chunk);
        }
        catch (IOException)
        {
            // Full.
        }
        for (int size = 2048; size >= 1; size /= 2)
        {
            try
            {
                while (true) stream.Write(chunk, 0, size);
            }
            catch (IOException)
            {
                // Full at this size: try smaller pieces.
            }
        }
        return filler;
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        _folder.Dispose();
    }

    private static string? ProbeMount()
    {
        if (!OperatingSystem.IsLinux()) return "small disks are tmpfs mounts, which need Linux";
        try
        {
            using var disk = new SmallDisk(64);
            System.IO.File.WriteAllText(disk.File("probe"), "x");
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            return e.Message + " (mounting a tmpfs needs root)";
        }
    }

    private static string? Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        string error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : $"{program} exited with {process.ExitCode}: {error.Trim()}";
    }
}

/// <summary>A test that needs <see cref="SmallDisk"/>: skipped, with the reason, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is { } reason) Skip = "No small disk: " + reason;
    }
}

/// <summary>The theory form of <see cref="SmallDiskFactAttribute"/>.</summary>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.Unavailable is { } reason) Skip = "No small disk: " + reason;
    }
}
