using System.Runtime.InteropServices;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Whether the window can open here. On Linux raylib's window layer talks to an X display (through libX11,
/// which it loads at run time) and crashes the process when it cannot reach one, so the display is tried
/// first, the same way, and a missing one is reported instead.
/// </summary>
internal static class DisplayCheck
{
    private const string X11Library = "libX11.so.6";

    /// <summary>Null when a window can be opened; else what is missing, in a few words.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad(X11Library, out var x11)) return $"the X11 library {X11Library} is not installed (Debian and Ubuntu: libx11-6)";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return $"{X11Library} has no XOpenDisplay";
            return TryOpen(open, close) ? null : $"no display (the X display {display} cannot be reached)";
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    private static unsafe bool TryOpen(IntPtr open, IntPtr close)
    {
        var xOpen = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open;
        var xClose = (delegate* unmanaged[Cdecl]<IntPtr, int>)close;
        IntPtr connection = xOpen(IntPtr.Zero);
        if (connection == IntPtr.Zero) return false;
        xClose(connection);
        return true;
    }
}
