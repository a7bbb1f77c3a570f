namespace CouchMonsters.Engine;

public sealed partial class Runtime
{
    /// <summary>The date and time of day this runtime's game reads; the machine's clock unless set otherwise.</summary>
    public ICalendar Calendar { get; set; } = SystemCalendar.Instance;
}
