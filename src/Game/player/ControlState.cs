namespace CouchMonsters;

/// <summary>Which control state is current: what a drag does while playing.</summary>
public enum ControlState
{
    /// <summary>No state: a scripted sequence runs.</summary>
    None = 0,

    /// <summary>At home: look around the couches and select.</summary>
    Home = 1,

    /// <summary>Out on the map: walk and target.</summary>
    Out = 2,

    /// <summary>In a fight: look around.</summary>
    Fight = 3,
}
