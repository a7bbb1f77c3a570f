using System.Globalization;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The panel of buttons shown at home while a monster is selected: feed a candy, go out, train, evolve, heal and
/// hide. The home state wires what the buttons finally do; the panel sets their states for the monster it is open
/// for, locks the candy and go-out buttons for a moment after a press, toggles the hiding and drives the training
/// gauge from its training button.
/// </summary>
public class MenuPet : AMenu
{
    /// <summary>How long the candy and go-out buttons stay locked after a press.</summary>
    public const float LOCK_OUT = 1.5f;

    public const string CLICK_SOUND = "Select25";

    public Text? tCandies;
    public Button bCandy = null!;
    public Button bGoOut = null!;
    public Button bTraining = null!;
    public Button bEvolve = null!;
    public Button bHealing = null!;
    public Button bHide = null!;

    /// <summary>The selected monster's energy, energy / 100.</summary>
    public Image? iTraining;

    /// <summary>The two faces of the hide button: show the monster again, and hide it.</summary>
    public Sprite? iUnhide;
    public Sprite? iHide;

    /// <summary>The image of the hide button that shows one of its two faces.</summary>
    public Image? hideImage;

    /// <summary>The banner on the evolve button: the level the evolution needs, while the monster is below it.</summary>
    public SceneObject? instantEvolveBanner;

    /// <summary>The training gauge.</summary>
    public Training trainingJauge = null!;

    /// <summary>The monster the panel was last opened for; kept when the panel closes.</summary>
    [NotCopied] public Monster? monster;

    private Action<int>? _trainMonster;
    private Action<int>? _trainStep;
    private Action? _afterTrainingInterstitial, _unlockCandy, _unlockGoOut;
    private bool _candyLocked, _goOutLocked;

    protected override void Awake()
    {
        base.Awake();
        player.onCandyChange.AddListener(ShowCandies);
    }

    // The buttons are set by the layout after creation; the panel is first shown before any of them can be pressed.
    protected override void Start()
    {
        _unlockCandy = UnlockCandy;
        _unlockGoOut = UnlockGoOut;
        _afterTrainingInterstitial = AfterTrainingInterstitial;
        bCandy.OnClick.AddListener(OnCandy);
        bGoOut.OnClick.AddListener(OnGoOut);
        bHide.OnClick.AddListener(OnHide);
        bTraining.OnClick.AddListener(OnTraining);
    }

    /// <summary>Opens the panel for <paramref name="m"/>: its energy on the gauge, the gauge back to its first step and no combo, shown, and the evolve button when it has a form to evolve into.</summary>
    public void Activate(Monster m)
    {
        if (iTraining != null) iTraining.FillAmount = m._energy / (float)Monster.MAX_ENERGY;
        trainingJauge.Reset();
        Display();
        monster = m;
        SetBHideImage();
        bEvolve.SceneObject.SetActive(!m.isEvolution && HasNextForm(m));
    }

    /// <summary>Hides the panel and the training gauge; the candy button is usable again the next time it opens.</summary>
    public override void Hide()
    {
        base.Hide();
        // The monster belongs to the map: kept past closing, it would keep a map that was left for another alive.
        monster = null;
        _candyLocked = false;
        if (bCandy != null) bCandy.Interactable = true;
        if (trainingJauge != null) trainingJauge.Hide();
    }

    /// <summary>
    /// Sets the buttons for <paramref name="m"/>: a knocked-out monster can only be healed; a monster hidden on its
    /// couch can only be shown again (any other show would bring it back to its size); a tired one cannot train.
    /// </summary>
    public void SetButtons(Monster m)
    {
        bool dead = m.isDead;
        bool hidden = m._isHidden;
        bEvolve.Interactable = !dead && !hidden;
        bEvolve.SceneObject.SetActive(!dead && !m.isEvolution && HasNextForm(m));
        bGoOut.Interactable = !dead && !hidden && !_goOutLocked;
        bHealing.SceneObject.SetActive(dead);
        bHealing.Interactable = !hidden;
        bTraining.Interactable = !dead && !hidden && m.CanTrain();
        bCandy.Interactable = !hidden && !_candyLocked;
        SetEvolveButton(m);
    }

    /// <summary>The banner shows on a base form below level 10.</summary>
    public void SetEvolveButton(Monster m)
    {
        instantEvolveBanner?.SetActive(!m.isEvolution && m.level < 10);
    }

    /// <summary>Each press of the training button, after an interstitial: opens the gauge, or stops its arrow and hands a hit's value to <paramref name="trainMonster"/>.</summary>
    public void SetupTrainingButton(Action<int> trainMonster)
    {
        _trainMonster = trainMonster;
        _trainStep = TrainStep;
    }

    /// <summary>The training step set by the home state (none before it starts).</summary>
    public Action<int>? trainMonster => _trainMonster;

    public bool IsTraining() => trainingJauge.IsTraining();

    /// <summary>Whether <paramref name="m"/>'s species has an evolved form in the catalogue (the entry after it, marked as an evolution).</summary>
    public static bool HasNextForm(Monster m) => game.menuAdopt.NextForm(m.index) != null;

    private void ShowCandies(int count)
    {
        if (tCandies != null) UIBuilder.SetLabel(tCandies, count.ToString(CultureInfo.InvariantCulture));
    }

    // The home state plays the click when a candy is really thrown or the monster really goes out; with no monster
    // selected the buttons do nothing at all.
    private void OnCandy()
    {
        if (Selected == null) return;
        _candyLocked = true;
        bCandy.Interactable = false;
        InvokeCallback(LOCK_OUT, _unlockCandy!);
    }

    private void OnGoOut()
    {
        if (Selected == null) return;
        _goOutLocked = true;
        bGoOut.Interactable = false;
        InvokeCallback(LOCK_OUT, _unlockGoOut!);
    }

    private void UnlockCandy()
    {
        _candyLocked = false;
        bCandy.Interactable = monster == null || !monster._isHidden;
    }

    private void UnlockGoOut()
    {
        _goOutLocked = false;
        if (monster != null && !monster.IsDestroyed) bGoOut.Interactable = !monster.isDead && !monster._isHidden;
        else bGoOut.Interactable = true;
    }

    private void OnHide()
    {
        if (monster == null || monster.IsDestroyed) return;
        monster.HideUnHideHome();
        SetBHideImage();
        SetButtons(monster);
    }

    private void SetBHideImage()
    {
        if (hideImage == null || monster == null) return;
        hideImage.Sprite = monster._isHidden ? iUnhide : iHide;
    }

    private void OnTraining() => bvManager.adsManager.ShowInterstitial(_afterTrainingInterstitial, -1f, false);

    private void AfterTrainingInterstitial()
    {
        if (Selected == null) return;
        PlayClick();
        if (!trainingJauge.IsTraining())
        {
            trainingJauge.Activate();
            return;
        }
        if (trainingJauge.IsBusy() || _trainStep == null) return;
        trainingJauge.Train(_trainStep);
    }

    private static Monster? Selected => player.stateManager.homeState.currentMonster;

    private void TrainStep(int value) => _trainMonster?.Invoke(value);

    private static void PlayClick() => bvManager.soundManager.PlayEffect(CLICK_SOUND, 1f, GameRandom.Shared.Range(0.8f, 1.2f));
}
