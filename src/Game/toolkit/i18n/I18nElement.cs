using CouchMonsters;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// Put on a text label: the label's own text, as built, is its text key; when created, and whenever the player
/// changes the language, the label shows the translation of that key. The engine has one text component
/// (<see cref="Text"/>), so <see cref="usingRichText"/> stays false.
/// </summary>
public class I18nElement : BaseManager
{
    public bool usingRichText;

    [TextKey] private string _key = "";
    private Text? _text;

    /// <summary>The text key this label shows (its label's text until it first wakes).</summary>
    public string Key
    {
        get
        {
            EnsureKey();
            return _key;
        }
    }

    /// <summary>Shows the text of another key from now on, for a label whose text code chooses (an ad's line).</summary>
    public void SetKey([TextKey] string key)
    {
        _key = key;
        UpdateText();
    }

    protected override void Awake()
    {
        base.Awake();
        _text = GetComponent<Text>();
        if (_text == null) Log.Error("Text component not found for translation");
        else if (_key.Length == 0) _key = _text.Content;
        UpdateText();
        bvManager.i18nManager.AddElement(this);
    }

    // A label that the toolkit builds in its own creation hook may wake before the catalogue has loaded its files,
    // and would show its key: by the first frame every catalogue is loaded, so the text is written again.
    protected override void Start() => UpdateText();

    /// <summary>Writes the current language's text for the key into the label.</summary>
    public void UpdateText()
    {
        EnsureKey();
        if (_text != null) _text.Content = bvManager.i18nManager.GetString(_key);
    }

    // A label under a screen built hidden has not woken yet: its key is still its text.
    private void EnsureKey()
    {
        if (_text != null) return;
        _text = GetComponent<Text>();
        if (_text != null && _key.Length == 0) _key = _text.Content;
    }

    protected override void OnDestroyNotQuitting()
    {
        if (bvManager != null && bvManager.i18nManager != null) bvManager.i18nManager.DelElement(this);
    }
}
