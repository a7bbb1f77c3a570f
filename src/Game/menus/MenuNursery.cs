namespace CouchMonsters;

/// <summary>The nursery menu; shown and hidden by the game state machine, and by the nurse panel for the nurse it was opened from.</summary>
public class MenuNursery : AMenu
{
    /// <summary>The nurse the screen was opened from.</summary>
    public Nurse? nurse;

    /// <summary>Opens the screen and remembers <paramref name="n"/>.</summary>
    public void Display(Nurse n)
    {
        Display();
        nurse = n;
    }
}
