/*
 * Starts the game in a given language, opens screens as a player would, and compares what the
 * labels show with the catalogue's own strings. One test sets the system locale before Start,
 * because the language is picked up at launch; the other changes the language while the game runs.
 * The small helpers fetch the expected text and find the label that should show it.
 */
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The screens that were built with English words show the player's language, and follow a change of it.</summary>
public class TranslatedScreensTests : GameHarness
{
    private I18nManager I18n => Toolkit.i18nManager;

    /// <summary>
    /// Reads the catalogue for a named language, whichever one is active, so rewording a
    /// translation does not break a test. The arguments are in the reverse order of GetString's.
    /// </summary>
    private string In(string code, string key) => I18n.i18NResourcesManager.GetString(key, code);

    /// <summary>
    /// Buttons come in two shapes: the text sits on "Label/Face" where that child exists, else on
    /// "Label" itself.
    /// </summary>
    private static Text LabelOf(Button b) => (b.Transform.Find("Label/Face") ?? b.Transform.Find("Label"))!.SceneObject.GetComponent<Text>()!;

    private Text Find(string path) => Toolkit.Transform.Find(path)!.SceneObject.GetComponent<Text>()!;

    [Theory]
    [InlineData("de_DE.UTF-8", "DE")]
    [InlineData("ru_RU.UTF-8", "RU")]
    [InlineData("zh_CN.UTF-8", "ZH")]
    public void ThePetMenuAndTheToolkitScreensSpeakTheSystemLanguage(string locale, string code)
    {
        SystemLocale = locale;
        Start();

        var pet = Game.menuPet;
        Assert.Equal(In(code, PetMenuLayout.CANDY), LabelOf(pet.bCandy).Content);
        Assert.Equal(In(code, PetMenuLayout.GO_OUT), LabelOf(pet.bGoOut).Content);
        Assert.Equal(In(code, PetMenuLayout.HEAL), LabelOf(pet.bHealing).Content);
        Assert.Equal(In(code, PetMenuLayout.EVOLVE_LEVEL), pet.instantEvolveBanner!.Transform.Find("Face/tInstant/Face")!.SceneObject.GetComponent<Text>()!.Content);

        // The toolkit's screens, as they open.
        Toolkit.gdprManager.Show(null);
        Step();
        Assert.Equal(In(code, "GDPR_ACCEPT"), Find("GdprManager/GdprCanvas/Step1/Accept/Label").Content);
        // Refusing on the first step leads to the second, which holds the privacy rows.
        Press(Toolkit.gdprManager.bS1No);
        Step();
        Assert.Equal(In(code, "PRIVACY_ANALYTICS"), Find("GdprManager/GdprCanvas/Step2/GridPrivacies/Privacy PRIVACY_ANALYTICS/Label").Content);
        Toolkit.rateManager.Show(force: true);
        Step();
        Assert.Equal(In(code, "RATE_BODY"), Find("RateManager/RateCanvas/Card/Body").Content);
        // The catalogue string carries a tag where the game's name belongs, so the expected text
        // needs the same replacement as the screen.
        Assert.Equal(In(code, "RATE_TITLE").Replace(GdprManager.GAME_TAG, BVDevice.Current.ProductName, StringComparison.Ordinal),
            Find("RateManager/RateCanvas/Card/Title").Content);
        Toolkit.Transform.Find("AdServices/LocalAdBanner")!.SceneObject.SetActive(true);
        Step();
        Assert.Equal(In(code, AdUI.AD_TAG), Find("AdServices/LocalAdBanner/Strip/Tag/Text").Content);
        // The consent screen's texts name the game in the player's language.
        string product = BVDevice.Current.ProductName;
        Assert.Equal(In(code, "GDPR_BODY_DATA").Replace(GdprManager.GAME_TAG, product, StringComparison.Ordinal),
            Find("GdprManager/GdprCanvas/Step1/Body").Content);
    }

    [Fact]
    public void AMonstersLevelBadgeAndTheComboLabelFollowTheLanguageChosenInTheSettings()
    {
        Start();
        var monster = EngineObject.Instantiate(MonsterFixtures.Template(0), Game.trash);
        monster.isEnemy = true;
        // The level has to be set before Init, which fills the badge.
        monster._level = 7;
        monster.Init();
        Assert.Equal("Lv.7", monster.statsBar.monsterLevel.Content);

        // Moves on from Russian to whatever language comes next, so the code is read back instead
        // of assumed. The check against EN makes sure the badge really has to change from "Lv.7".
        I18n.SetLanguage("RU");
        I18n.NextLanguages();
        string code = I18n.GetLanguage();
        Assert.NotEqual("EN", code);

        Assert.Equal(In(code, MonsterStatsBar.LEVEL_PREFIX) + "7", monster.statsBar.monsterLevel.Content);
        Assert.Equal(In(code, PetMenuLayout.CANDY), LabelOf(Game.menuPet.bCandy).Content);
    }
}
