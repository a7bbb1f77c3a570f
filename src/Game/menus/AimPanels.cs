using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>How the panels that follow the aim open: shown, with their card popping in, only when they were hidden.</summary>
public static class AimPanels
{
    /// <summary>
    /// Shows <paramref name="menu"/> and pops <paramref name="card"/> in when the menu was hidden; a menu already
    /// shown (aimed at again on the next frame) is left as it is.
    /// </summary>
    public static void Show(AMenu menu, UIRect? card)
    {
        if (menu.SceneObject.ActiveSelf) return;
        menu.Display();
        if (card != null) UIMotion.PopIn(card.SceneObject);
    }
}
