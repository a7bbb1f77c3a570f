using CouchMonsters;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The interface language. On the first start it stores the code of the device's system language; after that
/// the stored choice holds. Texts come from the catalogue <see cref="i18NResourcesManager"/>; the live labels
/// (<see cref="I18nElement"/>) register here and are rewritten when the player changes the language.
/// </summary>
public class I18nManager : BaseManager
{
    public const string DEFAULT_LANGUAGE = "EN";

    /// <summary>ISO 639 language codes (as the desktop's locale names them) to the game's codes; any other is English.</summary>
    public static readonly IReadOnlyDictionary<string, string> SYSTEM_LANGUAGES = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "AF", ["ar"] = "AR",
        ["eu"] = "ES", ["ca"] = "ES", ["es"] = "ES",
        ["be"] = "RU", ["ru"] = "RU", ["uk"] = "RU",
        ["bg"] = "BG", ["zh"] = "ZH", ["cs"] = "CS", ["da"] = "DA", ["nl"] = "NL", ["en"] = "EN",
        ["et"] = "ET", ["fo"] = "FO", ["fi"] = "FI", ["fr"] = "FR", ["de"] = "DE", ["el"] = "EL",
        ["he"] = "IW", ["iw"] = "IW", ["hu"] = "HU", ["is"] = "IS", ["id"] = "IN", ["in"] = "IN",
        ["it"] = "IT", ["ja"] = "JA", ["ko"] = "KO", ["lv"] = "LV", ["lt"] = "LT",
        ["no"] = "NO", ["nb"] = "NO", ["nn"] = "NO", ["pl"] = "PL", ["pt"] = "PT", ["ro"] = "RO",
        ["sh"] = "SH", ["sr"] = "SH", ["hr"] = "SH", ["bs"] = "SH",
        ["sk"] = "SK", ["sl"] = "SL", ["sv"] = "SV", ["th"] = "TH", ["tr"] = "TR", ["vi"] = "VI",
    };

    /// <summary>The catalogue, set by the scene.</summary>
    public I18nResourcesManager i18NResourcesManager = null!;

    private readonly List<I18nElement> _elements = new();

    /// <summary>Raised after the player changed the language (the labels are already rewritten).</summary>
    public event Action? onChange;

    /// <summary>The live labels.</summary>
    public IReadOnlyList<I18nElement> Elements => _elements;

    private BVDataManager Data => bvManager.dataManager;

    /// <summary>Keeps a stored language; on the first start stores the system language's code.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (Data.HasLanguage()) return;
        string locale = SceneObject.Runtime.Device.SystemLocale;
        string code = CodeOfSystemLanguage(locale);
        Log.Info("[I18N] system language '" + locale + "' gives " + code);
        SetLanguage(code);
    }

    /// <summary>Reports a stored language that the catalogue does not have (its file missing); English is shown instead.</summary>
    protected override void Start()
    {
        string stored = Data.GetLanguage();
        if (i18NResourcesManager.GetStrings(stored) is null && !i18NResourcesManager.IsDamaged(stored))
            Log.Error("[I18N] the catalogue has no file for the chosen language " + stored + "; English is shown.");
    }

    /// <summary>
    /// The game's code for a desktop locale name ("ca_ES.UTF-8", "uk-UA", "zh_Hant_TW", "C"): its language part
    /// looked up in <see cref="SYSTEM_LANGUAGES"/>; English for an undetermined or unlisted language.
    /// </summary>
    public static string CodeOfSystemLanguage(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return DEFAULT_LANGUAGE;
        // A GNU LANGUAGE-style list takes its first entry; the language runs up to the territory, codeset or modifier.
        var name = locale.AsSpan().Trim();
        int cut = name.IndexOfAny(":");
        if (cut >= 0) name = name[..cut];
        cut = name.IndexOfAny("_-.@");
        if (cut >= 0) name = name[..cut];
        return SYSTEM_LANGUAGES.TryGetValue(name.ToString(), out var code) ? code : DEFAULT_LANGUAGE;
    }

    /// <summary>The stored language when the catalogue has it, otherwise English.</summary>
    public string GetLanguage()
    {
        string stored = Data.GetLanguage();
        return i18NResourcesManager.GetStrings(stored) is not null ? stored : DEFAULT_LANGUAGE;
    }

    /// <summary>Stores the language; labels are not rewritten (<see cref="NextLanguages"/> does that).</summary>
    public void SetLanguage(string code) => Data.SetLanguage(code);

    /// <summary>
    /// The text for <paramref name="key"/> in the stored language. A language the catalogue lacks (its file
    /// missing or damaged) or a text it lacks falls back to English, so the player never reads a raw key while
    /// English has the text; the key itself only when English lacks it too.
    /// </summary>
    public string GetString([TextKey] string key)
    {
        var catalogue = i18NResourcesManager;
        if (catalogue.GetStrings(Data.GetLanguage()) is { } strings && strings.TryGetValue(key, out var text) && !string.IsNullOrEmpty(text))
            return text;
        if (catalogue.GetStrings(DEFAULT_LANGUAGE) is { } english && english.TryGetValue(key, out text) && !string.IsNullOrEmpty(text))
            return text;
        return key;
    }

    /// <summary>Moves to the catalogue's next language (from the last back to the first), rewrites every label, then raises <see cref="onChange"/>.</summary>
    public void NextLanguages()
    {
        var languages = i18NResourcesManager.Languages;
        if (languages.Count == 0) return;
        int index = IndexOf(languages, GetLanguage());
        SetLanguage(languages[(index + 1) % languages.Count]);
        for (int i = 0; i < _elements.Count; i++) _elements[i].UpdateText();
        onChange?.Invoke();
    }

    /// <summary>The flag image of the current language, or null when it has none.</summary>
    public Sprite? GetCurrentStrite() => i18NResourcesManager.GetSprite(GetLanguage());

    public void AddElement(I18nElement element) => _elements.Add(element);

    public void DelElement(I18nElement element) => _elements.Remove(element);

    private static int IndexOf(IReadOnlyList<string> list, string code)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == code) return i;
        return -1;
    }
}
