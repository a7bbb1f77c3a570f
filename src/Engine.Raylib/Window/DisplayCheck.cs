using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace CouchMonsters.Engine.Raylib;

/// <summary>
/// Whether the window can open here. On Linux raylib's window layer talks to an X display (through libX11,
/// which it loads at run time) and crashes the process when it cannot reach one, so the display's socket is
/// tried first and a missing display (or library) is reported instead. The check makes no Xlib call: one made
/// before the window layer's own set-up makes that set-up crash now and then. A local display is tried with
/// the C library's own socket calls: the runtime's socket layer takes over a tenth of a second to start, on
/// the way to the first frame.
/// </summary>
internal static partial class DisplayCheck
{
    private const string X11Library = "libX11.so.6";
    private const int X11TcpPort = 6000;

    /// <summary>Null when a window can be opened; else what is missing, in a few words.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad(X11Library, out _)) return $"the X11 library {X11Library} is not installed (Debian and Ubuntu: libx11-6)";
        return Reachable(display) ? null : $"no display (the X display {display} cannot be reached)";
    }

    // DISPLAY is [host]:number[.screen]; a local display listens on a socket named after its number.
    private static bool Reachable(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return false;
        // A host, or a launchd-style path before the colon, is left to the window layer to reach.
        if (host.Length > 0 && host != "unix") return host.Contains('/') || TryTcp(host, X11TcpPort + number);
        string socket = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
        return TryUnix(socket) || TryUnix("\0" + socket);
    }

    private static bool TryUnix(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return NativeUnix.CanConnect(path);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A C library under another name: the runtime's sockets below reach the display as well.
            }
        }
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }

    private static bool TryTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }

    // socket(2) and connect(2) on a Unix socket, as Linux lays out its address (a 2-byte family, a 108-byte path).
    private static unsafe partial class NativeUnix
    {
        private const string LibC = "libc.so.6";
        private const int AfUnix = 1;
        private const int SockStream = 1;
        private const int SockCloexec = 0x80000;
        private const int PathOffset = 2;
        private const int PathCapacity = 108;

        public static bool CanConnect(string path)
        {
            // A path starting with a zero byte names an abstract socket: its length, not a terminator, ends it.
            bool isAbstract = path.Length > 0 && path[0] == '\0';
            int count = System.Text.Encoding.UTF8.GetByteCount(path);
            if (count + (isAbstract ? 0 : 1) > PathCapacity) return false;
            byte* address = stackalloc byte[PathOffset + PathCapacity];
            new Span<byte>(address, PathOffset + PathCapacity).Clear();
            *(ushort*)address = AfUnix;
            System.Text.Encoding.UTF8.GetBytes(path, new Span<byte>(address + PathOffset, PathCapacity));
            int fd = Socket(AfUnix, SockStream | SockCloexec, 0);
            if (fd < 0) return false;
            try
            {
                return Connect(fd, address, (uint)(PathOffset + count + (isAbstract ? 0 : 1))) == 0;
            }
            finally
            {
                _ = Close(fd);
            }
        }

        [LibraryImport(LibC, EntryPoint = "socket")]
        private static partial int Socket(int domain, int type, int protocol);

        [LibraryImport(LibC, EntryPoint = "connect")]
        private static partial int Connect(int fd, byte* address, uint length);

        [LibraryImport(LibC, EntryPoint = "close")]
        private static partial int Close(int fd);
    }
}
