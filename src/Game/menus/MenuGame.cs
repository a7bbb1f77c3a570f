using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The in-play HUD; shown and hidden by the game state machine. Its contextual panels open for what the player aims at.</summary>
public class MenuGame : AMenu
{
    // The three legendary species.
    public const int LEOSPIO = 56;
    public const int SILVERWING = 57;
    public const int GOLDENPAW = 58;

    /// <summary>Back to the title screen, after an interstitial.</summary>
    public Button bBack = null!;

    /// <summary>Opens the adoption screen; its parent is the visible adopt widget.</summary>
    public Button bAdopt = null!;

    /// <summary>The number on the adopt widget's badge.</summary>
    public Text tPastilleValue = null!;

    /// <summary>The adopt widget's badge.</summary>
    public SceneObject pastilleAdopt = null!;

    /// <summary>Opens the adoption screen on its legendary view; its parent is the visible widget.</summary>
    public Button bAdoptLegendary = null!;

    /// <summary>The arena panel, shown by the map's arena zone.</summary>
    public MenuArena menuArena = null!;

    /// <summary>The HUD's go-home button.</summary>
    public MenuGoHome buttonHome = null!;

    /// <summary>The pet menu, open while a monster is selected at home.</summary>
    public MenuPet menuPet = null!;

    public void ActivateMenuPet(Monster monster) => menuPet.Activate(monster);

    public void DeactivateMenuPet() => menuPet.Hide();

    public void ShowGoHomeButton() => buttonHome.Display();

    public void HideGoHomeButton() => buttonHome.Hide();

    public void DeactivateMenuArena() => menuArena.Hide();

    /// <summary>Hides the adopt and legendary widgets.</summary>
    public void HideAdoptButton()
    {
        Widget(bAdopt)?.SetActive(false);
        Widget(bAdoptLegendary)?.SetActive(false);
    }

    private static SceneObject? Widget(Button? button) => button?.Transform.Parent?.SceneObject;
}
