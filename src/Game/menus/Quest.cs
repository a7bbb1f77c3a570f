namespace CouchMonsters;

/// <summary>One quest of the catalogue: the kind of event counted, the count to reach, and the reward paid.</summary>
public sealed class Quest
{
    public Icon quest;

    public int quantity = 1;

    /// <summary>The progress of the row showing this quest.</summary>
    public int currentQuantity;

    /// <summary>Only candies, cookies and adopt value pay anything.</summary>
    public ItemType reward;

    public int rewardQuantity;
}
