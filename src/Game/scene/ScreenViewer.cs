using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// For looking at a screen (<c>--screen NAME</c>): "quests" plays and opens the daily quests with the current quest
/// two thirds done, "quests-done" with it ready to collect; "win" and "lose" show the fight-end screens. A debug
/// aid for screenshots; nothing in normal play uses it.
/// </summary>
public sealed class ScreenViewer : Behaviour
{
    public string screen = "";

    private int _frames;

    public static ScreenViewer? Attach(string? screen)
    {
        if (string.IsNullOrWhiteSpace(screen)) return null;
        var viewer = new SceneObject("ScreenViewer").AddComponent<ScreenViewer>();
        viewer.screen = screen.Trim().ToLowerInvariant();
        return viewer;
    }

    protected override void LateUpdate()
    {
        if (++_frames != 2) return;
        var game = BVBehaviour.game;
        switch (screen)
        {
            case "quests":
            case "quests-done":
                game.state = Game.States.Playing;
                var quests = game.menuQuests;
                quests.Display();
                if (quests.currentQuests.Count == 0 || quests.quests.Length == 0) break;
                var row = quests.currentQuests[0];
                int target = row.quest.quantity, done = screen == "quests" ? Math.Max(1, target * 2 / 3) : target;
                for (int i = row.quest.currentQuantity; i < done; i++) quests.Raise(row.quest.quest.ToString());
                break;
            case "win":
                game.menuWin.Display();
                break;
            case "lose":
                game.state = Game.States.Lose;
                break;
            default:
                Log.Warn($"ScreenViewer: no screen \"{screen}\" (quests, quests-done, win, lose).");
                break;
        }
    }
}
