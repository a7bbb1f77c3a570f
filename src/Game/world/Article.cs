using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>
/// A shop article with a price, aimed at from the out state; the article panel buys it. This is the article's
/// smallest form: a purchase takes the price from the player's money and answers whether it was made. The
/// article's squash and shake and the bought item's jump come with the pickups' own work.
/// </summary>
public partial class Article : Selectable
{
    /// <summary>Cost in money.</summary>
    public int price;

    /// <summary>Handed to the bought item as its index.</summary>
    public int index;

    /// <summary>True when the player had the money and paid it; otherwise nothing changes.</summary>
    public bool Buy()
    {
        if (player.money < price) return false;
        player.money -= price;
        return true;
    }
}
