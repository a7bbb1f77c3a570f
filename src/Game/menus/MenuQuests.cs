using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The daily quests; shown and hidden by the game state machine. Holds the registry of quest events: game code
/// raises an event by looking it up by name and invoking its action when it has a listener.
/// </summary>
public class MenuQuests : AMenu
{
    /// <summary>One entry per quest event name, filled with the scene.</summary>
    public List<QuestEvent> questEvents = new();

    /// <summary>The first entry named <paramref name="eventName"/> (exact case), or none.</summary>
    public QuestEvent? GetQuestEvent(string eventName)
    {
        for (int i = 0; i < questEvents.Count; i++)
            if (string.Equals(questEvents[i].eventName, eventName, StringComparison.Ordinal)) return questEvents[i];
        return null;
    }

    /// <summary>Raises the quest event <paramref name="eventName"/> when some quest listens to it.</summary>
    public void Raise(string eventName)
    {
        var e = GetQuestEvent(eventName);
        if (e != null && e.action.ListenerCount > 0) e.action.Invoke();
    }
}

/// <summary>A named game event that the current quest row may listen to.</summary>
public sealed class QuestEvent
{
    public string eventName = "";

    /// <summary>Empty until a quest row subscribes.</summary>
    public readonly Notification action = new();
}
