using CouchMonsters.Engine;

namespace CouchMonsters;

/// <summary>The article panel, open while a shop article is aimed at: its button buys the article, and only a purchase shows an interstitial.</summary>
public class MenuArticle : AMenu
{
    public Button bBuy = null!;

    /// <summary>The card that pops in when the panel opens.</summary>
    public UIRect? card;

    [NotCopied] private Article? _selectedArticle;

    /// <summary>The article the panel is open for, if any.</summary>
    public Article? selectedArticle => _selectedArticle;

    // The layout sets the buttons after the panel is made; the panel is first shown before they can be pressed.
    protected override void Start()
    {
        bBuy.OnClick.AddListener(OnBuy);
    }

    /// <summary>Remembers <paramref name="article"/> and shows the panel; for the article already shown it changes nothing.</summary>
    public void Activate(Article article)
    {
        _selectedArticle = article;
        AimPanels.Show(this, card);
    }

    /// <summary>Forgets the article and hides the panel.</summary>
    public void Deactivate()
    {
        _selectedArticle = null;
        Hide();
    }

    private void OnBuy()
    {
        if (_selectedArticle != null && _selectedArticle.Buy()) bvManager.adsManager.ShowInterstitial(null, -1f, false);
    }
}
