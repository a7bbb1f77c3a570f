/*
 * Launches the game with its real configuration and holds its labels, catalogues, font and flags
 * against each other. The label tests call Start and then AllLabels, which opens the panels and
 * gathers the labels, and go through them once per language. The other tests read the catalogues
 * directly or run the content lint. Most loops collect their findings in a list asserted empty at
 * the end, so one failure names every gap at once.
 */
using Brenvik.Kelstra;
using CouchMonsters.Engine;
using CouchMonsters.Tests.Lint;

namespace CouchMonsters.Tests;

/// <summary>
/// The translations against what the game shows: every text key of every label (the toolkit's panels included,
/// hidden or not) is in every language, no label shows a raw key in any language, every label's text fits its
/// box above the smallest size it may shrink to, and every character of the catalogues has a glyph.
/// </summary>
public class TranslationLintTests : GameHarness
{
    // The game's own configuration, so that every switch the game offers is shown.
    public TranslationLintTests() => Config = BVConfig.Load();

    private I18nManager I18n => Toolkit.i18nManager;

    /// <summary>
    /// Needs a started game. It leaves the panels open, so the labels it returns can be laid out
    /// and measured afterwards.
    /// </summary>
    private List<I18nElement> AllLabels()
    {
        // Open the hidden panels so that their labels are created, as a player would.
        Toolkit.settingManager.Show();
        Toolkit.noInternetManager.canvas.SetActive(true);
        Game.menuGame.Display();
        foreach (AMenu panel in new AMenu[] { Game.menuGame.menuAgro, Game.menuGame.menuBox, Game.menuGame.menuArticle,
                     Game.menuGame.menuNurse, Game.menuGame.menuArena, Game.menuGame.buttonHome, Game.menuGoHome })
            panel.SceneObject.SetActive(true);
        BVBehaviour.game.menuFight.Display();
        var fightEnd = BVBehaviour.game.menuFightEnd;
        fightEnd.Display();
        fightEnd.bDouble.SceneObject.SetActive(true);
        fightEnd.tReward.Transform.Parent!.SceneObject.SetActive(true);
        var pet = Game.menuPet;
        pet.Display();
        pet.bHealing.SceneObject.SetActive(true);
        pet.instantEvolveBanner!.SetActive(true);
        // The toolkit's own screens, every step of them.
        foreach (var path in new[] { "GdprManager/GdprCanvas", "GdprManager/GdprCanvas/Step1", "GdprManager/GdprCanvas/Step2",
                     "GdprManager/GdprCanvas/Step3", "RateManager/RateCanvas", "CrossPromo/CrossPromoCanvas", "AdServices/LocalAdScreen",
                     "AdServices/LocalAdBanner" })
            Toolkit.Transform.Find(path)!.SceneObject.SetActive(true);
        // Gives the newly activated objects a frame before the labels are gathered.
        Step();
        var labels = new List<I18nElement>();
        foreach (var root in Runtime.Roots)
        {
            // Each root fills a list of its own, so the result does not depend on whether the
            // search clears the list it is given. The true argument includes inactive objects.
            var found = new List<I18nElement>();
            root.GetComponentsInChildren(found, true);
            labels.AddRange(found);
        }
        return labels;
    }

    [Fact]
    public void EveryLabelsKeyIsInEveryLanguageAndNoLabelShowsARawKey()
    {
        Start();
        var labels = AllLabels();
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.NotEqual("", l.Key));
        var catalogue = I18n.i18NResourcesManager;
        Assert.Contains("EN", catalogue.Languages);

        var missing = new List<string>();
        foreach (var code in catalogue.Languages)
        {
            var strings = catalogue.GetStrings(code)!;
            foreach (var label in labels)
            {
                // A blank translation counts as missing. An entry reads like "RU: PLAY (parent's
                // name)", which helps to find the label.
                if (!strings.TryGetValue(label.Key, out var text) || string.IsNullOrWhiteSpace(text))
                    missing.Add(code + ": " + label.Key + " (" + label.Transform.Parent?.SceneObject.Name + ")");
            }
        }
        Assert.Empty(missing);

        foreach (var code in catalogue.Languages)
        {
            I18n.SetLanguage(code);
            // All labels are refreshed by hand before any is read, so the check does not rely on
            // hidden ones following the change.
            foreach (var label in labels) label.UpdateText();
            // A translation spelled exactly like its key fails here too, so keys must differ from
            // the words they stand for.
            foreach (var label in labels)
                Assert.NotEqual(label.Key, label.GetComponent<Text>()!.Content);
        }
    }

    [Fact]
    public void EveryLanguageHasTheKeysOfEnglish()
    {
        Start();
        var catalogue = I18n.i18NResourcesManager;
        var english = catalogue.GetStrings("EN")!;
        foreach (var code in catalogue.Languages)
        {
            var strings = catalogue.GetStrings(code)!;
            // Works in one direction: a key that another language has and English lacks is not
            // reported. Keys that no label uses are covered as well.
            Assert.All(english.Keys, key => Assert.True(strings.ContainsKey(key), code + " lacks " + key));
        }
    }

    [Fact]
    public void EveryLabelFitsItsBoxInEveryLanguage()
    {
        Start();
        var labels = AllLabels();
        var tooLong = new List<string>();
        foreach (var code in I18n.i18NResourcesManager.Languages)
        {
            I18n.SetLanguage(code);
            foreach (var label in labels) label.UpdateText();
            // The size is resolved for the new text only once a frame has run, so the step must
            // stay between the update and the reading.
            Step();
            foreach (var label in labels)
            {
                var text = label.GetComponent<Text>()!;
                // Reaching the minimum already counts as too long: with a minimum of 12, a
                // resolved size of 12 is reported and 12.5 passes. Labels without automatic sizing
                // are not measured.
                if (text.AutoSize && text.ResolvedSize <= text.MinSize) tooLong.Add(code + ": " + text.Content);
            }
        }
        Assert.Empty(tooLong);
    }

    [Fact]
    public void EveryCharacterOfTheCataloguesHasAGlyphInTheGameFontOrTheCjkFont()
    {
        Start();
        var font = Font.Get("Comfortaa-Bold");
        // Checked first, so that an absent or approximate fallback font fails here and not as a
        // long list of glyphs.
        Assert.NotNull(Font.Fallback);
        Assert.False(Font.Fallback!.IsApproximate);
        // A set, so a character used in many strings of one language is listed once, for example
        // as "DE U+00DF".
        var missing = new SortedSet<string>();
        foreach (var code in I18n.i18NResourcesManager.Languages)
        {
            foreach (var text in I18n.i18NResourcesManager.GetStrings(code)!.Values)
            {
                for (int i = 0; i < text.Length; i++)
                {
                    int cp = char.ConvertToUtf32(text, i);
                    // Characters beyond U+FFFF take two chars. For a pair at 4 and 5 the code
                    // point is read at 4, this moves to 5, and the loop goes on at 6; without it
                    // the lone second half would make ConvertToUtf32 throw.
                    if (char.IsSurrogatePair(text, i)) i++;
                    if (!char.IsWhiteSpace(text, i) && !font.For(cp).HasGlyph(cp)) missing.Add(code + " U+" + cp.ToString("X4"));
                }
            }
        }
        // When this fails, run tools/CjkFont/subset_cjk.py to add the new characters to the CJK font.
        Assert.Empty(missing);
    }

    [Fact]
    public void EveryLanguageHasItsFlag()
    {
        Start();
        foreach (var code in I18n.i18NResourcesManager.Languages)
        {
            var flag = I18n.i18NResourcesManager.GetSprite(code);
            // The pattern also fails for a null sprite, so a missing flag and one of another size
            // give the same message.
            Assert.True(flag is { Width: 128, Height: 128 }, code + " has no flag image");
        }
    }

    [Fact]
    public void TheContentLintChecksTheKeysOfLabelsAndOfCode()
    {
        Start();
        Assert.Contains("text key: PLAY", new ContentLint(Runtime).CheckGame().Resolved);

        // Of the two calls in TextCalls only one key is unknown, so exactly one fault is expected.
        var faults = new ContentLint(Runtime).CheckCallSitesOf(typeof(TextCalls)).Faults;
        var fault = Assert.Single(faults);
        Assert.Contains("text key \"NO_SUCH_TEXT\" does not resolve", fault);
    }

    /// <summary>
    /// Sample call sites for the lint, which no test calls directly. Another unresolved key added
    /// here would break the single-fault assertion above.
    /// </summary>
    private static class TextCalls
    {
        public static string Known() => BVBehaviour.bvManager.i18nManager.GetString("SETTINGS");

        public static string Unknown() => BVBehaviour.bvManager.i18nManager.GetString("NO_SUCH_TEXT");
    }
}
