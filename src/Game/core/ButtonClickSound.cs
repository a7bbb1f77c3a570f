using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// Plays a button's click, a soft blip at a pitch of its own, every time the button on its object is clicked. A
/// behaviour rather than a listener, so a button copied from a template clicks too.
/// </summary>
public class ButtonClickSound : Behaviour
{
    [SoundName] public const string CLICK_SOUND = "Select25";

    private Button? _button;
    private Action? _play;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _play ??= Play;
        _button?.OnClick.AddListener(_play);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(_play!);

    private void Play()
    {
        if (BVManager.instance is not { } toolkit || toolkit.soundManager == null) return;
        toolkit.soundManager.PlayEffect(CLICK_SOUND, 1f, GameRandom.Shared.Range(0.8f, 1.2f));
    }
}
