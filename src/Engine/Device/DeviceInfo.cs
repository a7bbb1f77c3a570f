using System.Globalization;

namespace CouchMonsters.Engine;

/// <summary>
/// What the game asks of the device: its network reachability and its system language. Both come from the
/// operating system unless a test (or a debug option) sets them.
/// </summary>
public sealed class DeviceInfo
{
    private NetworkReachability? _reachabilityOverride;
    private string? _locale;

    /// <summary>
    /// The network reachability: the set value when there is one, otherwise the operating system's as last
    /// seen by its background watcher. Never blocks and allocates nothing.
    /// </summary>
    public NetworkReachability InternetReachability
        => _reachabilityOverride ?? SystemReachability.Instance.Current;

    /// <summary>Fixes the reachability (tests, debug options); null goes back to the operating system's.</summary>
    public void SetReachability(NetworkReachability? reachability) => _reachabilityOverride = reachability;

    /// <summary>
    /// The system's locale name as the desktop gives it ("fr_FR.UTF-8", "pt-BR", "C"): LC_ALL, else
    /// LC_MESSAGES, else LANG, else the runtime's culture name ("" when undetermined). Settable for tests.
    /// </summary>
    public string SystemLocale
    {
        get => _locale ??= ReadSystemLocale(Environment.GetEnvironmentVariable);
        set => _locale = value ?? "";
    }

    /// <summary>The locale from the given environment, in the order the C library gives the message category.</summary>
    public static string ReadSystemLocale(Func<string, string?> environment)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(name);
            if (!string.IsNullOrWhiteSpace(value)) return value.Trim();
        }
        return CultureInfo.CurrentUICulture.Name;
    }
}
