using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The words on the pet menu's and the street HUD's buttons stay on one line inside their pill in every language.</summary>
public class ButtonLabelFitTests : GameHarness
{
    [Fact]
    public void EveryButtonLabelFitsOneLineInEveryLanguage()
    {
        Start();
        var i18n = Toolkit.i18nManager;
        var languages = i18n.i18NResourcesManager.Languages;
        Assert.Contains("JA", languages);
        var menus = new AMenu[] { Game.menuPet, Game.menuGame, Game.menuGoHome };
        var faults = new List<string>();
        int checkedLabels = 0;
        for (int l = 0; l < languages.Count; l++)
        {
            // Show every language in turn, the menus open, and let the canvas lay the labels out.
            while (i18n.GetLanguage() != languages[l]) i18n.NextLanguages();
            foreach (var menu in menus) menu.SceneObject.SetActive(true);
            Step(2);
            foreach (var menu in menus)
            foreach (var button in menu.GetComponentsInChildren<Button>())
            {
                var text = button.Transform.Find("Label/Face")?.SceneObject.GetComponent<Text>();
                if (text == null || !text.SceneObject.ActiveInHierarchy || text.Content.Length == 0) continue;
                var box = text.SceneObject.GetComponent<UIRect>()!.Size;
                float width = text.Font.Measure(text.Content, text.ResolvedSize);
                checkedLabels++;
                if (text.ResolvedSize <= 0f || text.Content.Contains('\n') || width > box.X + 0.5f || text.ResolvedSize > box.Y)
                    faults.Add($"{languages[l]} {button.SceneObject.Name} \"{text.Content}\": {width:0} wide at size {text.ResolvedSize:0} in a {box.X:0}x{box.Y:0} box");
            }
        }
        Assert.True(checkedLabels >= languages.Count * 4, $"only {checkedLabels} labels were laid out");
        Assert.Empty(faults);
    }
}
