namespace CouchMonsters.Engine;

public sealed partial class Runtime
{
    /// <summary>
    /// The log file of this runtime: lines written on its thread while it is the current runtime go here
    /// instead of the shared file (tests running side by side each keep their own). Null: the shared file.
    /// The runtime does not close it.
    /// </summary>
    public LogFile? LogFile { get; set; }
}
