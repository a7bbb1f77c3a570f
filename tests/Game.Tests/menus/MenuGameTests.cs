/*
 * Presses the buttons of the street HUD and its panels and checks where each leads: another
 * screen, a purchase, a broken box, the nursery or the arena. Playing brings the game to the HUD,
 * and tests that involve ads then call InterstitialDue, so that the next request for an
 * interstitial really shows one. CloseInterstitial ends that ad and lets the action waiting behind
 * it run. Quest events are counted through ListenTo, which leaves its counter in _heard.
 */
using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class MenuGameTests : GameHarness
{
    private const string InterUnit = "inter-unit-hud";
    /// <summary>
    /// Used both in the configuration and for the clock jump in InterstitialDue, so the two stay in
    /// step when it changes.
    /// </summary>
    private const float Interval = 20f;

    public MenuGameTests()
    {
        Config = new BVConfig
        {
            AndroidInterstitial = InterUnit,
            AndroidRewarded = "rewarded-unit-hud",
            AdMediationSdkKey = "test-sdk-key",
            AdLoadTime = 0.1f,
            InterstitialInterval = Interval,
        };
    }

    private MenuGame Hud => Game.menuGame;

    private AdsManager Ads => Toolkit.adsManager;

    private LocalAdNetwork Network => (LocalAdNetwork)Ads.mediation!;

    private void Playing()
    {
        Start();
        Game.state = Game.States.Playing;
        Step(5);
    }

    // The first unforced request only arms the pacing; once the interval has passed in real time, the next one shows.
    private void InterstitialDue()
    {
        RunUntil(() => Ads.IsSetUp);
        RunUntil(() => Network.IsInterstitialReady(InterUnit));
        Ads.ShowInterstitial(null);
        // Jumps 21 seconds with an interval of 20, so the pacing has run out without stepping
        // through the wait.
        Clock.AddToNextFrame(Interval + 1f);
        Step();
    }

    private void CloseInterstitial()
    {
        RunUntil(() => Network.Screen.CanClose, 60 * 7);
        Network.Screen.bClose.Click();
        Step();
    }

    private int ListenTo(string questEvent)
    {
        // Uses the event already registered under this name, or adds one, so that there is
        // something to listen to even when no running quest brings it.
        var e = Game.menuQuests.GetQuestEvent(questEvent);
        if (e == null)
        {
            e = new QuestEvent { eventName = questEvent };
            Game.menuQuests.questEvents.Add(e);
        }
        int heard = 0;
        e.action.AddListener(() => heard++);
        // Hands out the live counter. The returned number is only the count at registration, 0, so
        // later checks have to call _heard.
        _heard = () => heard;
        return heard;
    }

    private Func<int> _heard = () => 0;

    [Theory]
    [InlineData(new[] { 56, 57, 58 }, false)]
    [InlineData(new[] { 3, 58, 10, 57, 56 }, false)]
    [InlineData(new[] { 56, 57 }, true)]
    [InlineData(new[] { 56, 58, 12 }, true)]
    [InlineData(new int[0], true)]
    public void TheLegendaryWidgetShowsUnlessTheTeamHoldsAllThreeLegendaries(int[] team, bool shown)
    {
        Playing();
        // The stored team is changed under the running HUD, so the widgets are hidden and shown
        // again to make them read it. The cases show that neither the order nor other species in
        // the team matter.
        Store.SetArray(Player.MONSTER_TEAM, team);

        Hud.HideAdoptButton();
        Hud.ShowAdoptButton();

        Assert.True(Hud.bAdopt.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal(shown, Hud.bAdoptLegendary.Transform.Parent!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Here one or more is enough, so 2.5 opens the adoption screen, while the title's play button
    /// asks for exactly 1; 0.99 stays in play.
    /// </summary>
    [Theory]
    [InlineData(1f, Game.States.Adopt)]
    [InlineData(2.5f, Game.States.Adopt)]
    [InlineData(0.99f, Game.States.Playing)]
    public void TheAdoptButtonAdoptsAtOnceWithAnAdoptValueOfOneOrMore(float adopt, Game.States expected)
    {
        Playing();
        Store.SetFloat(MenuAdopt.ADOPT, adopt);
        Step();

        Press(Hud.bAdopt);

        Assert.Equal(expected, Game.state);
    }

    [Fact]
    public void TheLegendaryButtonOpensTheAdoptionScreen()
    {
        Playing();

        Press(Hud.bAdoptLegendary);

        Assert.Equal(Game.States.Adopt, Game.state);
        Assert.True(Game.menuAdopt.SceneObject.ActiveSelf);
    }

    [Fact]
    public void BackGoesToTheTitleScreen()
    {
        Playing();

        Press(Hud.bBack);

        Assert.Equal(Game.States.Home, Game.state);
        Assert.True(Game.menuHome.SceneObject.ActiveSelf);
        Assert.False(Hud.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheBoxButtonRaisesTheBoxQuestAfterItsInterstitialEvenIfTheBoxWasForgottenMeanwhile(bool forgotten, bool broken)
    {
        Playing();
        ListenTo(MenuBox.BOX_EVENT);
        // A box built by hand with just the two parts that breaking switches between; the intact
        // model still being active is how the test tells that it was not broken.
        var box = new SceneObject("Box", Game.trash).AddComponent<Box>();
        box.model = new SceneObject("model", box.Transform);
        box.fractures = new SceneObject("fractures", box.Transform);
        box.fractures.SetActive(false);
        InterstitialDue();
        Hud.ActivateMenuBox(box);
        Step();

        Press(Hud.menuBox.bBreak);
        Assert.True(Ads.interstitialVisible);
        // The quest event waits for the ad to be closed, so nothing may be heard while it is still
        // on screen.
        Assert.Equal(0, _heard());
        // Makes the panel let go of its box during the ad. The event must still be raised once
        // afterwards, but the box stays whole.
        if (forgotten) Hud.DeactivateMenuBox();
        CloseInterstitial();

        Assert.Equal(1, _heard());
        Assert.Equal(broken, !box.model.ActiveSelf);
        Assert.False(Hud.menuBox.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The price is 50: with 49 the purchase is refused and the money kept, 50 is just enough and
    /// leaves 0, and 80 leaves 30.
    /// </summary>
    [Theory]
    [InlineData(49, false, 49)]
    [InlineData(50, true, 0)]
    [InlineData(80, true, 30)]
    public void OnlyASuccessfulPurchaseShowsAnInterstitial(int money, bool interstitial, int left)
    {
        Playing();
        var article = new SceneObject("Article", Game.trash).AddComponent<Article>();
        article.price = 50;
        article.articleObject = new SceneObject("articleObject", article.Transform);
        BVBehaviour.player.money = money;
        // An ad is made due in each case, so its absence with 49 comes from the refused purchase
        // and not from the pacing.
        InterstitialDue();
        Hud.ActivateMenuArticle(article);
        Step();

        Press(Hud.menuArticle.bBuy);

        Assert.Equal(interstitial, Ads.interstitialVisible);
        Assert.Equal(left, BVBehaviour.player.money);
    }

    [Fact]
    public void TheNurseButtonOpensTheNurseryForHerAndClosesItsPanel()
    {
        Playing();
        var nurse = Runtime.FindFirst<Nurse>()!;
        Hud.ActivateMenuNurse(nurse);
        Step();

        Press(Hud.menuNurse.bBreak);

        Assert.True(Game.menuNursery.SceneObject.ActiveSelf);
        // The nursery has to receive the nurse before the panel drops its own reference, which is
        // null by the end of the press.
        Assert.Same(nurse, Game.menuNursery.nurse);
        Assert.False(Hud.menuNurse.SceneObject.ActiveSelf);
        Assert.Null(Hud.menuNurse.nurse);
    }

    [Fact]
    public void TheArenaPanelSlidesUpAndItsButtonTakesThePlayerIntoTheArena()
    {
        Playing();
        var arena = Hud.menuArena;

        arena.Display();
        // Display puts the card at its hidden position at once, and the slide then runs over the
        // following steps; after 20 it must rest exactly on its shown position.
        Assert.Equal(MenuArena.HIDDEN_POSITION, arena.card!.AnchoredPosition);
        Step(20);
        Assert.Equal(MenuArena.SHOWN_POSITION, arena.card.AnchoredPosition);

        Press(arena.bGo);

        Assert.False(arena.SceneObject.ActiveSelf);
        var spot = Runtime.FindFirst<ArenaArea>()!.playerSpot;
        Assert.True(Vector3.Distance(spot.Position, BVBehaviour.player.Transform.Position) < 0.01f);
    }

    [Fact]
    public void TheWayHomePromptsButtonComesBackEachTimeThePromptIsShown()
    {
        Playing();
        var prompt = Game.menuGoHome;
        prompt.Display();
        Step();
        // Switched off by hand while the prompt is open, so only the next hiding and showing can
        // bring the button back.
        prompt.bHome.SceneObject.SetActive(false);

        prompt.Hide();
        prompt.Display();

        Assert.True(prompt.bHome.SceneObject.ActiveSelf);
    }
}
