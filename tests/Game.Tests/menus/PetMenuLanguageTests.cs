using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// Every word of the pet menu (faces and shadows) is in the player's language: on a first start in another language,
/// and after the language is changed in the settings while the menu is open, or closed and opened again.
/// </summary>
public class PetMenuLanguageTests : GameHarness
{
    private MenuPet Pet => Game.menuPet;

    private I18nManager I18n => Toolkit.i18nManager;

    private Monster AtHomeWithTheMenuOpen(string locale)
    {
        SystemLocale = locale;
        Preferences.SetString("MONSTER_TEAM1", "[3,17]");
        Start();
        Game.state = Game.States.Playing;
        Step(60);
        var monster = BVBehaviour.player.monsters[0];
        OpenThePetMenu(monster);
        return monster;
    }

    private void OpenThePetMenu(Monster monster)
        => Assert.True(Aiming.LookAt(this, monster, () => Pet.SceneObject.ActiveInHierarchy && Pet.monster == monster), "the pet menu did not open");

    // Turns the head away until the menu closes, as a player leaves a monster.
    private void LookAway()
    {
        var centre = new System.Numerics.Vector2(Runtime.ScreenWidth / 2f, Runtime.ScreenHeight / 2f);
        for (int i = 0; i < 10 && Pet.SceneObject.ActiveInHierarchy; i++)
        {
            Finger.Drag(centre, centre + new System.Numerics.Vector2(150f, 0f), 8);
            Step(10);
        }
        Assert.False(Pet.SceneObject.ActiveInHierarchy, "the pet menu stayed open");
    }

    // Presses the settings panel's flag until the language is the one asked for, then closes the panel.
    private void ChooseInTheSettings(string code)
    {
        var settings = Toolkit.settingManager;
        settings.Show();
        Step();
        for (int i = 0; i < I18n.i18NResourcesManager.Languages.Count && I18n.GetLanguage() != code; i++) Press(settings.bLang);
        Assert.Equal(code, I18n.GetLanguage());
        Press(settings.bClose);
        Step();
    }

    private void AssertEveryLabelIn(string code)
    {
        var catalogue = I18n.i18NResourcesManager;
        var wrong = new List<string>();
        var labels = Pet.GetComponentsInChildren<I18nElement>(includeInactive: true);
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            var text = label.SceneObject.GetComponent<Text>()!;
            // A key is a key of the catalogue: a label that took its already translated words for its key never changes language.
            if (catalogue.GetStrings(I18nManager.DEFAULT_LANGUAGE)!.ContainsKey(label.Key) is false || text.Content != catalogue.GetString(label.Key, code))
                wrong.Add($"{label.Transform.Parent?.SceneObject.Name}/{label.SceneObject.Name} key \"{label.Key}\" shows \"{text.Content}\"");
        }
        Assert.True(wrong.Count == 0, $"not in {code}: " + string.Join("; ", wrong));
    }

    [Fact]
    public void AFirstStartInGermanShowsTheMenuInGerman()
    {
        AtHomeWithTheMenuOpen("de_DE.UTF-8");
        AssertEveryLabelIn("DE");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALanguageChosenInTheSettingsReachesTheMenuOpenOrClosed(bool openMeanwhile)
    {
        var monster = AtHomeWithTheMenuOpen("en_US.UTF-8");
        AssertEveryLabelIn("EN");
        if (!openMeanwhile) LookAway();
        ChooseInTheSettings("DE");
        if (!openMeanwhile) OpenThePetMenu(monster);
        AssertEveryLabelIn("DE");
        ChooseInTheSettings("JA");
        AssertEveryLabelIn("JA");
    }
}
