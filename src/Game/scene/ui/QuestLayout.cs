using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The daily quests: the screen (a panel with its title, a close button and the row's place), the row template
/// (the round reward button holding the quest's icon, the progress bar with its count, the reward on offer), and
/// the HUD widget (a round button with the badge).
/// </summary>
public static class QuestLayout
{
    public const string ROW_TEMPLATE = "QuestBloc";

    public static void Build(MenuQuests menu, Transform canvas)
    {
        var root = menu.Transform;
        UIBuilder.Scrim(root);
        var panel = UIBuilder.Panel(root, "Panel", UIAnchor.Center, new Vector2(0f, 120f), new Vector2(1100f, 760f));
        var banner = UIBuilder.Panel(panel.Transform, "Banner", UIAnchor.Top, new Vector2(0f, 80f), new Vector2(760f, 190f), UIColors.Teal);
        UIBuilder.Label(banner.Transform, "tTitle", "DAILY_QUEST", 96f, UIColors.White, UIAnchor.Center, Vector2.Zero,
            new Vector2(700f, 170f)).Translated();
        var close = UIBuilder.RoundButton(panel.Transform, "bClose", GameIcons.Get("ButtonBack"), 150f, UIColors.Blue,
            UIAnchor.TopRight, new Vector2(50f, 50f));
        close.OnClick.AddListener(menu.Hide);
        menu.questsParent = UIBuilder.Rect(panel.Transform, "Quests", UIAnchor.Center, new Vector2(0f, -60f), new Vector2(980f, 360f)).Transform;
        menu.questBlocTemplate = Row();
        menu.quests = QuestCatalogue.Load();
        for (int i = 0; i <= (int)Icon.Revive; i++) menu.questEvents.Add(new QuestEvent(((Icon)i).ToString()));

        var widget = UIBuilder.RoundButton(canvas, "DailyQuests", GameIcons.Get("ButtonQuests"), 170f, UIColors.Teal,
            UIAnchor.TopRight, new Vector2(-50f, -290f));
        var badge = UIBuilder.Icon(widget.Transform, "Notification", UISprites.Disc, UIAnchor.TopRight, new Vector2(10f, 10f), new Vector2(62f, 62f));
        badge.Color = UIColors.Red;
        UIBuilder.Label(badge.Transform, "Mark", "!", 46f, UIColors.White, UIAnchor.Center, Vector2.Zero, new Vector2(60f, 60f));
        badge.SceneObject.SetActive(false);
        // Wired before it wakes, as an editor would have set its fields.
        widget.SceneObject.SetActive(false);
        var daily = widget.SceneObject.AddComponent<DailyQuests>();
        daily.bQuest = widget;
        daily.menuQuest = menu;
        daily.notification = badge.SceneObject;
        menu.dailyQuests = daily;
        widget.SceneObject.SetActive(true);
    }

    // One quest row, as a template copied for each quest shown.
    private static SceneObject Row()
    {
        var template = SceneObject.CreateTemplate(ROW_TEMPLATE);
        var rect = template.AddComponent<UIRect>();
        UIBuilder.Place(rect, UIAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        var t = template.Transform;
        var row = template.AddComponent<QuestBloc>();

        var roundShadow = UIBuilder.Icon(t, "RoundShadow", UISprites.Disc, UIAnchor.Left, new Vector2(24f, -10f), new Vector2(300f, 300f));
        roundShadow.Color = UIColors.CreamDeep;
        row.roundShadow = roundShadow;
        row.bReward = UIBuilder.RoundButton(t, "bReward", null, 280f, UIColors.Purple, UIAnchor.Left, new Vector2(34f, 0f));
        row.round = row.bReward.TargetGraphic as Image ?? roundShadow;
        var inRound = row.bReward.Transform;
        row.questIcon = UIBuilder.Icon(inRound, "QuestIcon", null, UIAnchor.Center, Vector2.Zero, new Vector2(170f, 170f));
        row.rewardIcon = UIBuilder.Icon(inRound, "RewardIcon", null, UIAnchor.Center, new Vector2(0f, 20f), new Vector2(150f, 150f));
        row.rewardIcon.SceneObject.SetActive(false);
        row.tRewardQuantity = UIBuilder.Label(inRound, "tRewardQuantity", "x0", 56f, UIColors.Ink, UIAnchor.Bottom,
            new Vector2(0f, 18f), new Vector2(200f, 70f), shadow: false);
        // The amount shows in the round with the reward, once the quest is complete.
        row.tRewardQuantity.SceneObject.SetActive(false);

        var bar = UIBuilder.Rect(t, "QuantityBar", UIAnchor.Left, new Vector2(360f, 40f), new Vector2(420f, 90f));
        row.quantityBar = bar.SceneObject;
        var back = UIBuilder.Icon(bar.Transform, "Back", UISprites.Pill, UIAnchor.Stretch, Vector2.Zero, Vector2.Zero);
        back.Type = ImageType.Sliced;
        back.Color = UIColors.CreamDeep;
        row.maskFiller = UIBuilder.Icon(bar.Transform, "Fill", UISprites.Pill, UIAnchor.Stretch, Vector2.Zero, new Vector2(8f, 8f));
        row.maskFiller.PreserveAspect = false;
        row.maskFiller.Type = ImageType.Filled;
        row.maskFiller.FillMethod = FillMethod.Horizontal;
        row.maskFiller.FillAmount = 0f;
        // Light enough for the ink count over it to read where the bar is filled.
        row.maskFiller.Color = UIColors.Mint;
        row.tQuestQuantity = UIBuilder.Label(bar.Transform, "tQuestQuantity", "0/0", 58f, UIColors.Ink, UIAnchor.Center,
            Vector2.Zero, new Vector2(400f, 80f), shadow: false);

        var offer = UIBuilder.Rect(t, "Reward", UIAnchor.Right, new Vector2(-20f, 0f), new Vector2(170f, 240f));
        row.rewardIcon2 = UIBuilder.Icon(offer.Transform, "RewardIcon2", null, UIAnchor.Top, Vector2.Zero, new Vector2(150f, 150f));
        row.tRewardQuantity2 = UIBuilder.Label(offer.Transform, "tRewardQuantity2", "x0", 60f, UIColors.Ink, UIAnchor.Bottom,
            new Vector2(0f, 0f), new Vector2(170f, 80f), shadow: false);
        return template;
    }
}
