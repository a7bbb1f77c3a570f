namespace CouchMonsters.Engine;

/// <summary>
/// The calendar of a recorded or replayed session: the moment it started plus the real time the runtime has run
/// since, so the dates a session sees follow from its start and its frames alone and a replay sees the same ones.
/// </summary>
public sealed class SessionCalendar(DateTime startUtc, Runtime runtime) : ICalendar
{
    public DateTime StartUtc { get; } = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);

    public DateTime UtcNow => StartUtc + TimeSpan.FromSeconds(runtime.RealTime);
}
