using System.Globalization;

namespace Brenvik.Kelstra;

public static class BvFloatExtensions
{
    /// <summary>
    /// Seconds as mm:ss, truncated towards zero; each part at least two digits, minutes past 99 keep all
    /// theirs. A negative time carries its sign in the part that holds it (-5 gives 00:-05).
    /// </summary>
    public static string ToStringTime(this float seconds)
    {
        int s = (int)seconds;
        int minutes = s / 60;
        int rest = s - 60 * minutes;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, rest);
    }
}
