using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The daily quests' screen. It shows one quest at a time, the current position in the catalogue (save key
/// "QUEST_INDEX") with its progress ("CURRENT_QUEST_VALUE"), and holds the registry of quest events: game code
/// raises an event by looking it up by name and invoking its action when it has a listener. Quests follow each
/// other in catalogue order and start again at the first after the last.
/// </summary>
public class MenuQuests : AMenu
{
    public const string QUEST_INDEX = "QUEST_INDEX";
    public const string CURRENT_QUEST_VALUE = "CURRENT_QUEST_VALUE";

    /// <summary>The HUD widget that opens this screen and shows the badge.</summary>
    public DailyQuests dailyQuests = null!;

    /// <summary>The template of one quest row.</summary>
    public SceneObject questBlocTemplate = null!;

    /// <summary>Where the rows go.</summary>
    public Transform questsParent = null!;

    /// <summary>One entry per quest event name, filled with the scene.</summary>
    public List<QuestEvent> questEvents = new();

    /// <summary>The quest catalogue, in order.</summary>
    public Quest[] quests = [];

    /// <summary>The rows shown (at most one).</summary>
    [NotCopied] public List<QuestBloc> currentQuests = new();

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

    /// <summary>Shows the screen and loads the current quest's row if none is shown.</summary>
    public override void Display()
    {
        base.Display();
        LoadQuests();
    }

    /// <summary>
    /// Creates the row of the current quest when none is shown. Past the end of the catalogue the position goes back
    /// to the first quest and nothing is shown this time. A position that cannot be a quest (below 0, from a damaged
    /// or hand-edited save) starts the catalogue over with a log line.
    /// </summary>
    public void LoadQuests()
    {
        int i = dataManager.GetInt(QUEST_INDEX, 0);
        if (currentQuests.Count > 0) return;
        if (i < 0)
        {
            Log.Warn($"[QUESTS] saved quest position {i} is not a position; starting again at the first quest.");
            i = 0;
            dataManager.SetInt(QUEST_INDEX, 0);
            dataManager.SetInt(CURRENT_QUEST_VALUE, 0);
        }
        if (i >= quests.Length)
        {
            dataManager.SetInt(QUEST_INDEX, 0);
            return;
        }
        if (questBlocTemplate == null || questsParent == null) return;
        var row = Instantiate(questBlocTemplate, questsParent).GetComponent<QuestBloc>()!;
        row.menuQuests = this;
        row.SetupQuest(quests[i]);
        int saved = Math.Max(0, dataManager.GetInt(CURRENT_QUEST_VALUE, 0));
        row.IncreaseQuestValue(saved);
        row.CheckQuest();
        currentQuests.Add(row);
    }

    /// <summary>Forgets the shown row (it may still play its exit) and loads the next quest.</summary>
    public void QuestDone()
    {
        currentQuests.Clear();
        LoadQuests();
    }
}
