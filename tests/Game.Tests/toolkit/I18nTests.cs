/*
 * Checks how the game chooses, stores and shows its language. A system locale is mapped to a
 * two-letter code, the first start stores that code, and labels take their text from the catalogue
 * file of that code, with English as the fallback. SystemLocale and ResourceFolder are set before
 * Start or Build, because the game reads them while starting. Tests that need special catalogues
 * make a temporary ResourceFolder, which is deleted when its using scope ends.
 */
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class I18nTests : GameHarness
{
    private I18nManager I18n => Toolkit.i18nManager;

    /// <summary>
    /// Found by its path under the play button and looked up anew at each use, so it also works
    /// after Relaunch. Renaming either child object breaks the tests that read it.
    /// </summary>
    private Text PlayLabel => Game.menuHome.bPlay.Transform.Find("Label/Face")!.SceneObject.GetComponent<Text>()!;

    /// <summary>
    /// Region and encoding are mostly ignored, and several languages share a code: Basque and
    /// Catalan give ES, Belarusian and Ukrainian RU, Croatian and Serbian SH. Hebrew and Indonesian
    /// give IW and IN rather than HE and ID. "C", "POSIX", an empty locale and a language without a
    /// code, such as eo, all give EN. In a list such as "de:en_US" the first entry counts.
    /// </summary>
    [Theory]
    [InlineData("af_ZA.UTF-8", "AF")]
    [InlineData("ar_EG.UTF-8", "AR")]
    [InlineData("eu_ES.UTF-8", "ES")]
    [InlineData("ca_ES.UTF-8", "ES")]
    [InlineData("es_MX.UTF-8", "ES")]
    [InlineData("be_BY.UTF-8", "RU")]
    [InlineData("ru_RU.UTF-8", "RU")]
    [InlineData("uk_UA.UTF-8", "RU")]
    [InlineData("bg_BG.UTF-8", "BG")]
    [InlineData("zh_CN.UTF-8", "ZH")]
    [InlineData("zh_TW.UTF-8", "ZH")]
    [InlineData("zh-Hant-HK", "ZH")]
    [InlineData("cs_CZ.UTF-8", "CS")]
    [InlineData("da_DK.UTF-8", "DA")]
    [InlineData("nl_BE.UTF-8", "NL")]
    [InlineData("en_GB.UTF-8", "EN")]
    [InlineData("C.UTF-8", "EN")]
    [InlineData("POSIX", "EN")]
    [InlineData("", "EN")]
    [InlineData("eo.UTF-8", "EN")]
    [InlineData("et_EE.UTF-8", "ET")]
    [InlineData("fo_FO.UTF-8", "FO")]
    [InlineData("fi_FI.UTF-8", "FI")]
    [InlineData("fr_CA.UTF-8", "FR")]
    [InlineData("de_AT.UTF-8", "DE")]
    [InlineData("el_GR.UTF-8", "EL")]
    [InlineData("he_IL.UTF-8", "IW")]
    [InlineData("hu_HU.UTF-8", "HU")]
    [InlineData("is_IS.UTF-8", "IS")]
    [InlineData("id_ID.UTF-8", "IN")]
    [InlineData("it_IT.UTF-8", "IT")]
    [InlineData("ja_JP.UTF-8", "JA")]
    [InlineData("ko_KR.UTF-8", "KO")]
    [InlineData("lv_LV.UTF-8", "LV")]
    [InlineData("lt_LT.UTF-8", "LT")]
    [InlineData("nb_NO.UTF-8", "NO")]
    [InlineData("nn_NO.UTF-8", "NO")]
    [InlineData("pl_PL.UTF-8", "PL")]
    [InlineData("pt_BR.UTF-8", "PT")]
    [InlineData("ro_RO.UTF-8", "RO")]
    [InlineData("sr_RS.UTF-8@latin", "SH")]
    [InlineData("hr_HR.UTF-8", "SH")]
    [InlineData("sk_SK.UTF-8", "SK")]
    [InlineData("sl_SI.UTF-8", "SL")]
    [InlineData("sv_SE.UTF-8", "SV")]
    [InlineData("th_TH.UTF-8", "TH")]
    [InlineData("tr_TR.UTF-8", "TR")]
    [InlineData("vi_VN.UTF-8", "VI")]
    [InlineData("de:en_US", "DE")]
    public void TheSystemLanguageMapsToItsCode(string locale, string code)
        => Assert.Equal(code, I18nManager.CodeOfSystemLanguage(locale));

    [Fact]
    public void TheLocaleComesFromLcAllThenLcMessagesThenLang()
    {
        // The dictionary takes the place of the process environment, and a missing name reads as
        // null. LANG is set from the start to show that LC_MESSAGES wins over it.
        var env = new Dictionary<string, string?> { ["LANG"] = "fr_FR.UTF-8", ["LC_MESSAGES"] = "de_DE.UTF-8" };
        Assert.Equal("de_DE.UTF-8", DeviceInfo.ReadSystemLocale(n => env.GetValueOrDefault(n)));
        env["LC_ALL"] = "ja_JP.UTF-8";
        Assert.Equal("ja_JP.UTF-8", DeviceInfo.ReadSystemLocale(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void TheFirstStartStoresTheSystemLanguageAndLaterStartsKeepIt()
    {
        // Catalan maps to ES, so the play label must be Spanish.
        SystemLocale = "ca_ES.UTF-8";
        Start();
        Assert.Equal("ES", Toolkit.dataManager.GetLanguage());
        Assert.Equal("Jugar", PlayLabel.Content);

        // This locale maps to RU, so a relaunch that ignored the stored code would be noticed.
        SystemLocale = "uk_UA.UTF-8";
        Relaunch();
        Assert.Equal("ES", Toolkit.dataManager.GetLanguage());
    }

    [Fact]
    public void TheLanguageButtonWrapsFromTheLastLanguageToTheFirstAndRewritesTheLabels()
    {
        Start();
        var languages = I18n.i18NResourcesManager.Languages;
        I18n.SetLanguage(languages[^1]);
        int changes = 0;
        // Subscribed after SetLanguage, so only the change made by NextLanguages is counted.
        I18n.onChange += () => changes++;

        I18n.NextLanguages();

        Assert.Equal(languages[0], I18n.GetLanguage());
        Assert.Equal(I18n.i18NResourcesManager.GetString("PLAY", languages[0]), PlayLabel.Content);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void AStoredLanguageTheCatalogueLacksShowsEnglishAndTheButtonMovesOnFromEnglish()
    {
        using var folder = new ResourceFolder("EN", "FR");
        ResourceFolder = folder.Root;
        Build();
        // Stored between Build and the first Step, so the first frame already finds a code that
        // the folder has no file for.
        Toolkit.dataManager.SetLanguage("DE");
        Step();

        Assert.Equal("EN", I18n.GetLanguage());
        Assert.Equal("Settings", I18n.GetString("SETTINGS"));
        // Stepping from the English shown leads to FR, the next of the two languages; DE has no
        // place in the list to step from.
        I18n.NextLanguages();
        Assert.Equal("FR", Toolkit.dataManager.GetLanguage());
        Assert.Equal("Jouer", PlayLabel.Content);
    }

    /// <summary>
    /// The cases are JSON that breaks off, an array instead of an object, a value that is not a
    /// string, and no file at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"SETTINGS\": \"Paramètres\", ")]
    [InlineData("[\"SETTINGS\"]")]
    [InlineData("{ \"SETTINGS\": 12 }")]
    [InlineData(null)]
    public void ADamagedOrMissingCatalogueFileGivesOneErrorAndEnglish(string? french)
    {
        using var folder = new ResourceFolder("EN", "DE");
        if (french is not null) folder.Write("I18n/FR.json", french);
        ResourceFolder = folder.Root;
        SystemLocale = "fr_FR.UTF-8";
        Start();

        // The player's stored choice stays FR although English is shown; only the list of
        // available languages leaves French out.
        Assert.Equal("FR", Toolkit.dataManager.GetLanguage());
        Assert.Equal("Play", PlayLabel.Content);
        Assert.Equal(["DE", "EN"], I18n.i18NResourcesManager.Languages);
        Assert.Single(Errors(), e => e.Contains("[I18N]", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBaseFileFillsOnlyTheKeysTheMainFileLacks()
    {
        // Called without codes, the folder copies no catalogue, so both files come from this test.
        // SETTINGS is in both and the main file wins, MUSIC is only in the base file, and
        // VIBRATION is in neither, so the key itself comes back.
        using var folder = new ResourceFolder();
        folder.Write("I18n/EN.json", "{ \"SETTINGS\": \"Settings\" }");
        folder.Write("I18nBase/EN.json", "{ \"SETTINGS\": \"Base settings\", \"MUSIC\": \"Base music\" }");
        ResourceFolder = folder.Root;
        Start();

        Assert.Equal("Settings", I18n.GetString("SETTINGS"));
        Assert.Equal("Base music", I18n.GetString("MUSIC"));
        Assert.Equal("VIBRATION", I18n.GetString("VIBRATION"));
    }

    [Fact]
    public void ALabelWithoutTextLogsTheErrorAndStillRegisters()
    {
        Start();
        int before = I18n.Elements.Count;
        var label = new SceneObject("Bare").AddComponent<I18nElement>();

        Assert.True(Logged("Text component not found for translation"));
        Assert.Equal(before + 1, I18n.Elements.Count);
        // Changing the language visits the registered elements, so this shows that one without a
        // Text does not break the change.
        I18n.NextLanguages();
        // Immediate destruction must unregister the label at once, since the count is read without
        // stepping a frame.
        EngineObject.DestroyImmediate(label.SceneObject);
        Assert.Equal(before, I18n.Elements.Count);
    }
}
