using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// For looking at a screen (<c>--screen NAME</c>): "quests" plays and opens the daily quests with the current quest
/// two thirds done, "quests-done" with it ready to collect; "win" and "lose" show the fight-end screens, "victory" the victory screen paying a level-3 win; "nursery"
/// opens the nursery with two of a small team placed (a save with no team gets six monsters: use a fresh
/// <c>--data-dir</c>). A debug aid for screenshots; nothing in normal play uses it.
/// </summary>
public sealed class ScreenViewer : Behaviour
{
    public string screen = "";

    private int _frames;

    private static readonly int[] DEMO_TEAM = [0, 2, 4, 6, 8, 10];

    public static ScreenViewer? Attach(string? screen)
    {
        if (string.IsNullOrWhiteSpace(screen)) return null;
        var data = BVBehaviour.dataManager;
        if (screen.Trim().Equals("nursery", StringComparison.OrdinalIgnoreCase)
            && data.GetArray<int>(Player.MONSTER_TEAM, "[]") is not { Length: > 0 })
            data.SetArray(Player.MONSTER_TEAM, DEMO_TEAM);
        var viewer = new SceneObject("ScreenViewer").AddComponent<ScreenViewer>();
        viewer.screen = screen.Trim().ToLowerInvariant();
        return viewer;
    }

    protected override void LateUpdate()
    {
        _frames++;
        var game = BVBehaviour.game;
        if (screen == "nursery")
        {
            if (_frames == 2) game.state = Game.States.Playing;
            if (_frames == 80 && game.map?.GetComponentInChildren<Nurse>() is { } nurse)
            {
                var nursery = game.menuNursery;
                nursery.Display(nurse);
                for (int i = 0; i < 2 && nursery.contentPlace.ChildCount > 0; i++)
                    nursery.contentPlace.GetChild(0).SceneObject.GetComponentInChildren<ButtonMonster>()?.button.Click();
            }
            return;
        }
        if (_frames != 2) return;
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
            case "victory":
                game.state = Game.States.Playing;
                game.menuFightEnd._moneyReward = MenuFightEnd.MoneyReward(3);
                game.menuFightEnd.Display();
                break;
            case "lose":
                game.state = Game.States.Lose;
                break;
            default:
                Log.Warn($"ScreenViewer: no screen \"{screen}\" (quests, quests-done, win, victory, lose, nursery).");
                break;
        }
    }
}
