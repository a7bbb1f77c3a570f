using System.Globalization;
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// One quest row: counts the quest event of its kind while it exists, shows its progress, and once the count is
/// reached offers its reward button, which pays once and plays the row out. A claimed row stops counting at once,
/// so an event during its exit can neither overwrite the next quest's progress nor re-arm the paid reward.
/// </summary>
public class QuestBloc : BVBehaviour
{
    public static readonly Color COMPLETE_COLOR = new(100f / 255f, 1f, 100f / 255f, 1f);

    public Button bReward = null!;
    public SceneObject quantityBar = null!;
    public Image maskFiller = null!;
    public Image questIcon = null!;
    public Image rewardIcon = null!;
    public Image rewardIcon2 = null!;
    public Text tQuestQuantity = null!;
    public Text tRewardQuantity = null!;
    public Text tRewardQuantity2 = null!;
    public Image round = null!;
    public Image roundShadow = null!;

    /// <summary>The screen that made this row.</summary>
    [NotCopied] public MenuQuests menuQuests = null!;

    [NotCopied] private Quest _quest = new();
    [NotCopied] private QuestEvent? _listening;
    [NotCopied] private Action? _update;
    [NotCopied] private Action? _claim;
    [NotCopied] private bool _claimed;

    /// <summary>The quest shown (a copy of the catalogue's, with this row's progress).</summary>
    public Quest quest => _quest;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopListening();
    }

    /// <summary>Shows <paramref name="quest"/> from no progress and starts counting the event of its kind.</summary>
    public void SetupQuest(Quest quest)
    {
        // The row may be made under a hidden screen, before its creation hook runs.
        _update ??= UpdateQuest;
        _claim ??= Claim;
        _quest = new Quest { quest = quest.quest, quantity = quest.quantity, reward = quest.reward, rewardQuantity = quest.rewardQuantity };
        questIcon.Sprite = resourcesManager.GetIcon(quest.quest.ToString());
        var rewardSprite = resourcesManager.GetIcon(quest.reward.ToString());
        rewardIcon.Sprite = rewardSprite;
        rewardIcon2.Sprite = rewardSprite;
        tQuestQuantity.Content = "0/" + quest.quantity.ToString(CultureInfo.InvariantCulture);
        string reward = "x" + quest.rewardQuantity.ToString(CultureInfo.InvariantCulture);
        tRewardQuantity.Content = reward;
        tRewardQuantity2.Content = reward;
        StopListening();
        _listening = menuQuests.GetQuestEvent(quest.quest.ToString());
        _listening?.action.AddListener(_update!);
    }

    /// <summary>Adds <paramref name="quantity"/> to the progress; it keeps counting past the target while shown.</summary>
    public void IncreaseQuestValue(int quantity)
    {
        _quest.currentQuantity += quantity;
        tQuestQuantity.Content = _quest.currentQuantity.ToString(CultureInfo.InvariantCulture) + "/"
            + _quest.quantity.ToString(CultureInfo.InvariantCulture);
        maskFiller.FillAmount = (float)_quest.currentQuantity / _quest.quantity;
    }

    /// <summary>Offers the reward once the count is reached, and saves the progress.</summary>
    public void CheckQuest()
    {
        bReward.OnClick.RemoveListener(_claim!);
        if (_quest.currentQuantity >= _quest.quantity)
        {
            ActivateReward();
            menuQuests.dailyQuests?.SetNotification();
        }
        dataManager.SetInt(MenuQuests.CURRENT_QUEST_VALUE, _quest.currentQuantity);
    }

    private void UpdateQuest()
    {
        if (_claimed) return;
        IncreaseQuestValue(1);
        CheckQuest();
    }

    private void ActivateReward()
    {
        round.Color = COMPLETE_COLOR;
        roundShadow.Color = COMPLETE_COLOR;
        quantityBar.SetActive(false);
        questIcon.SceneObject.SetActive(false);
        rewardIcon.SceneObject.SetActive(true);
        tRewardQuantity.SceneObject.SetActive(true);
        var t = bReward.Transform;
        t.KillTweens(complete: true);
        t.TweenScale(1.3f, 1f).SetLoops(-1, LoopType.Yoyo);
        bReward.OnClick.AddListener(_claim!);
    }

    private void Claim()
    {
        if (_claimed) return;
        _claimed = true;
        // Counting stops before anything else: an event during the exit belongs to the next quest.
        StopListening();
        switch (_quest.reward)
        {
            case ItemType.Candy: player.candies += _quest.rewardQuantity; break;
            case ItemType.Cookie: player.cookies += _quest.rewardQuantity; break;
            case ItemType.Adoption: game.menuAdopt.adoptValue += _quest.rewardQuantity; break;
        }
        bReward.OnClick.RemoveListener(_claim!);
        var t = bReward.Transform;
        t.KillTweens(complete: true);
        if (bReward.TargetGraphic is { } face) face.TweenAlpha(0f, 0.4f);
        tRewardQuantity.SceneObject.SetActive(false);
        rewardIcon.TweenAlpha(0f, 0.4f);
        rewardIcon.Transform.TweenScale(1.3f, 0.5f);
        t.TweenScale(1.3f, 0.5f).OnComplete(() => Destroy(SceneObject));
        dataManager.SetInt(MenuQuests.CURRENT_QUEST_VALUE, 0);
        dataManager.SetInt(MenuQuests.QUEST_INDEX, dataManager.GetInt(MenuQuests.QUEST_INDEX, 0) + 1);
        menuQuests.QuestDone();
        menuQuests.dailyQuests?.StopNotification();
    }

    private void StopListening()
    {
        if (_listening != null && _update != null) _listening.action.RemoveListener(_update);
        _listening = null;
    }
}
