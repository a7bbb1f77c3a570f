using CouchMonsters.Engine;

namespace CouchMonsters;

public partial class Game
{
    /// <summary>Which screen is up. Stored as a 32-bit integer.</summary>
    public enum States
    {
        None = 0,
        Home = 1,
        Playing = 2,
        Adopt = 3,
        Lose = 4,
        Win = 5,
    }

    /// <summary>The notification of a state change, carrying the new state; see <see cref="Notification{T}"/> for who hears it.</summary>
    public sealed class StateEvent : Notification<States>;
}
