namespace CouchMonsters;

/// <summary>The adoption menu; shown and hidden by the game state machine. Holds the catalogue of every species.</summary>
public class MenuAdopt : AMenu
{
    /// <summary>Adopt value gained per won fight.</summary>
    public const float ADOPTABLES_REWARD_FIGHT = 0.35f;

    public const string ADOPT = "ADOPT";

    /// <summary>The catalogue of all adoptable and evolvable species, filled with the scene.</summary>
    public MonsterAdopt[] bMonsters = [];

    /// <summary>The adoption gauge, saved under "ADOPT"; a value of 1 or more allows an adoption.</summary>
    public float adoptValue
    {
        get => dataManager.GetFloat(ADOPT, 0f);
        // TODO: the HUD's adopt button, badge and gauge follow the value once the HUD lands.
        set => dataManager.SetFloat(ADOPT, value);
    }

    /// <summary>Adds one won fight's worth to the adopt value.</summary>
    public void InscreaseAdoptValue() => adoptValue += ADOPTABLES_REWARD_FIGHT;

    /// <summary>Draws a new set of candidates; the HUD's adopt button calls it on every press.</summary>
    public void Reset()
    {
        // TODO: the candidate list and the hatching scene come with the adoption screen's own work.
    }

    /// <summary>Shows the screen on its legendary view; the HUD's legendary button calls it.</summary>
    public void DisplayLegendaryView() => Display();
}
