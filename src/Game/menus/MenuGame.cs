namespace CouchMonsters;

/// <summary>The in-play HUD; shown and hidden by the game state machine. Its contextual panels open for what the player aims at.</summary>
public class MenuGame : AMenu
{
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
}
