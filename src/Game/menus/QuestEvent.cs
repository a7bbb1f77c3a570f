using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>A named game event that the current quest row may listen to.</summary>
public sealed class QuestEvent
{
    public string eventName = "";

    /// <summary>Empty until a quest row subscribes.</summary>
    public readonly Notification action = new();

    public QuestEvent()
    {
    }

    public QuestEvent(string eventName) => this.eventName = eventName;
}
