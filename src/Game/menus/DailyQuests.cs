using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// The HUD's quest widget: its button opens and closes the quest screen, its badge tells that a reward waits. It is
/// shown when play begins; the home state hides it (with the screen) when the player comes home.
/// </summary>
public class DailyQuests : BVBehaviour
{
    public Button bQuest = null!;
    public MenuQuests menuQuest = null!;

    /// <summary>The badge on the button.</summary>
    public SceneObject notification = null!;

    private Action? _toggle;
    private Action<Game.States>? _onState;

    protected override void Awake()
    {
        base.Awake();
        _toggle = Toggle;
        bQuest.OnClick.AddListener(_toggle);
        _onState = OnGameState;
        game.onStateChange.AddListener(_onState);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_toggle != null) bQuest.OnClick.RemoveListener(_toggle);
        if (_onState != null && game != null) game.onStateChange.RemoveListener(_onState);
    }

    public void SetNotification() => notification.SetActive(true);

    public void StopNotification() => notification.SetActive(false);

    /// <summary>Shows the widget.</summary>
    public void Display() => SceneObject.SetActive(true);

    /// <summary>Hides the quest screen and the widget.</summary>
    public void Hide()
    {
        menuQuest.Hide();
        SceneObject.SetActive(false);
    }

    private void Toggle()
    {
        if (menuQuest.SceneObject.ActiveSelf) menuQuest.Hide();
        else menuQuest.Display();
    }

    // The widget belongs to play: shown when play begins, gone with the HUD on every other screen.
    // The widget is part of play out on the street: play shows it, except at home, whose state hides it (the out
    // state shows it again); every other state hides it.
    private void OnGameState(Game.States state)
    {
        if (state == Game.States.Playing && player?.controlState != ControlState.Home) Display();
        else Hide();
    }
}
