using System.Diagnostics;

namespace CouchMonsters.Platform.Tests;

/// <summary>
/// A window's pixels as the X server holds them, taken with xwd (an X dump: a header of big-endian 32-bit
/// fields, a colour map, then the pixel rows). Read for true-colour dumps only, as Xvfb's 24-bit screen gives.
/// </summary>
public sealed class XwdImage
{
    private readonly byte[] _bytes;
    private readonly int _data;
    private readonly int _bytesPerPixel;
    private readonly int _bytesPerLine;
    private readonly bool _leastSignificantFirst;

    private XwdImage(byte[] bytes)
    {
        _bytes = bytes;
        int headerSize = Field(0);
        Width = Field(16);
        Height = Field(20);
        _leastSignificantFirst = Field(28) == 0;
        _bytesPerLine = Field(48);
        _bytesPerPixel = Field(44) / 8;
        // A 24-bit screen may still keep 4 bytes a pixel: the line length tells.
        if (_bytesPerLine >= Width * 4) _bytesPerPixel = 4;
        _data = headerSize + Field(76) * 12;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = _data + y * _bytesPerLine + x * _bytesPerPixel;
            return _leastSignificantFirst ? (_bytes[i + 2], _bytes[i + 1], _bytes[i]) : (_bytes[i + _bytesPerPixel - 3], _bytes[i + _bytesPerPixel - 2], _bytes[i + _bytesPerPixel - 1]);
        }
    }

    /// <summary>Dumps the window named <paramref name="title"/> on the current display.</summary>
    public static XwdImage CaptureWindow(string title, string intoFile)
    {
        var info = new ProcessStartInfo("xwd") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-name", title, "-silent", "-out", intoFile]) info.ArgumentList.Add(a);
        using var xwd = Process.Start(info)!;
        string errors = xwd.StandardError.ReadToEnd();
        xwd.WaitForExit();
        if (xwd.ExitCode != 0) throw new InvalidOperationException($"xwd exited with {xwd.ExitCode}: {errors}");
        return new XwdImage(File.ReadAllBytes(intoFile));
    }

    private int Field(int offset) => _bytes[offset] << 24 | _bytes[offset + 1] << 16 | _bytes[offset + 2] << 8 | _bytes[offset + 3];
}
