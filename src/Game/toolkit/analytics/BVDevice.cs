using System.Globalization;
using System.Runtime.InteropServices;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// What the toolkit asks of the device: its identifiers, its description for the analytics record, and the
/// store that installed the app. This is the desktop's answer; tests put one of their own in
/// <see cref="Current"/>. The desktop has no advertising identifier, and its device key is a random UUID kept
/// in the preferences from the first start.
/// </summary>
public class BVDevice
{
    public const string DEVICE_KEY = "BV_DEVICE_KEY";
    public const string PACKAGE_ID = "org.couchmonsters.game";
    public const string APP_VERSION = "0.1.0";
    public const string PRODUCT_NAME = "Couch Monsters";

    private static readonly Lazy<(int Mhz, string Type)> Cpu = new(ReadCpu);

    public static BVDevice Current { get; set; } = new();

    /// <summary>The device's unique identifier: made once and kept under "BV_DEVICE_KEY".</summary>
    public virtual string DeviceKey
    {
        get
        {
            var store = Runtime.Current.Preferences;
            var key = store.GetString(DEVICE_KEY, "");
            if (key.Length == 0)
            {
                key = Runtime.Current.Identity.NewGuid().ToString();
                store.SetString(DEVICE_KEY, key);
            }
            return key;
        }
    }

    public virtual string PackageId => PACKAGE_ID;
    public virtual string AppVersion => APP_VERSION;
    public virtual string ProductName => PRODUCT_NAME;
    public virtual string Model => "Desktop " + RuntimeInformation.OSArchitecture.ToString();
    public virtual string OsVersion => RuntimeInformation.OSDescription;
    public virtual int MemoryMb => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public virtual int ProcessorCount => Environment.ProcessorCount;
    public virtual int ProcessorFrequency => Cpu.Value.Mhz;
    public virtual string ProcessorType => Cpu.Value.Type;
    public virtual string InstallerName => "desktop";

    /// <summary>Opens a web page (a privacy policy, a store page) in the browser; anything but http and https is refused.</summary>
    public virtual void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn("[Kelstra] Not a web address; the link is not opened.");
            return;
        }
        try
        {
            System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true })?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn("[Kelstra] The browser could not be opened (" + e.GetType().Name + ").");
        }
    }

    /// <summary>Asks for the advertising identifier; the answer ("" when there is none) comes through <paramref name="onId"/>.</summary>
    public virtual void RequestAdvertisingId(Action<string> onId) => onId("");

    private static (int, string) ReadCpu()
    {
        int mhz = 0;
        string type = RuntimeInformation.ProcessArchitecture.ToString();
        try
        {
            if (!File.Exists("/proc/cpuinfo")) return (mhz, type);
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
            {
                int colon = line.IndexOf(':', StringComparison.Ordinal);
                if (colon < 0) continue;
                var name = line.AsSpan(0, colon).Trim();
                var value = line.AsSpan(colon + 1).Trim();
                if (mhz == 0 && name.SequenceEqual("cpu MHz") && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) mhz = (int)Math.Round(f);
                else if (name.SequenceEqual("model name")) type = value.ToString();
                if (mhz != 0 && type.Length > 0 && name.SequenceEqual("model name")) break;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (mhz, type);
    }
}
