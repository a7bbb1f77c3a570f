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

    /// <summary>A notification carrying the new state; listeners are added and removed at run time.</summary>
    public sealed class StateEvent
    {
        private readonly List<Action<States>> _listeners = new();

        public int ListenerCount => _listeners.Count;

        public void AddListener(Action<States> listener) => _listeners.Add(listener);

        public void RemoveListener(Action<States> listener) => _listeners.Remove(listener);

        public void RemoveAllListeners() => _listeners.Clear();

        /// <summary>Calls the listeners in the order they were added; one added during the call hears the next one.</summary>
        public void Invoke(States value)
        {
            int count = _listeners.Count;
            for (int i = 0; i < count && i < _listeners.Count; i++) _listeners[i](value);
        }
    }
}
