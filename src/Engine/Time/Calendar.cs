namespace CouchMonsters.Engine;

/// <summary>
/// The date and time of day, for what a game keeps across days and launches (the first day played, retention,
/// timestamps). Game code asks the runtime's calendar instead of the wall clock, so that a test can set the day.
/// </summary>
public interface ICalendar
{
    DateTime UtcNow { get; }
}

/// <summary>The machine's clock: what a player's session reads.</summary>
public sealed class SystemCalendar : ICalendar
{
    public static readonly SystemCalendar Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A calendar that shows the time it is set to, for tests and repeatable runs.</summary>
public sealed class ManualCalendar(DateTime utcNow) : ICalendar
{
    public DateTime UtcNow { get; set; } = utcNow.Kind == DateTimeKind.Utc ? utcNow : DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    public void Advance(TimeSpan time) => UtcNow += time;
}
