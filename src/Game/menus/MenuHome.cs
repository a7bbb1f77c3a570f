using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The title screen's menu, over the live map; shown and hidden by the game state machine.</summary>
public class MenuHome : AMenu
{
    /// <summary>Starts play (or the adoption of a first monster).</summary>
    public Button bPlay = null!;

    /// <summary>Opens the toolkit's settings panel.</summary>
    public Button bSetting = null!;
}
