using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// A wooden box on the street, aimed at from the out state; the box panel breaks it. This is the box's smallest
/// form: breaking plays the sound, swaps the intact model for its pieces, stops it being aimed at and closes the
/// panel. The pieces' burst and the drops come with the pickups' own work.
/// </summary>
public partial class Box : Selectable
{
    public const string BREAK_SOUND = "BreakWood";

    /// <summary>The intact box.</summary>
    public SceneObject? model;

    /// <summary>The box's pieces, hidden until it breaks.</summary>
    public SceneObject? fractures;

    /// <summary>Breaks the box; a broken box stays broken for the life of its map.</summary>
    public void Break()
    {
        bvManager.soundManager.PlayEffect(BREAK_SOUND, 1f);
        model?.SetActive(false);
        fractures?.SetActive(true);
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        game.menuGame.DeactivateMenuBox();
    }
}
