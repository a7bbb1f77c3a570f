/*
 * Checks what the player meets on the village map: pickups, breakable boxes, articles for sale and
 * sliding shop doors. The constructor starts the game and parks a tagged, kinematic player away
 * from the props, so a test decides when contact begins by moving the player and stepping. Spawned
 * pickups, box drops and effects land under the trash container, where Live and Pickups count
 * them, while a bought item becomes a child of the map. Random drops are made repeatable by
 * seeding GameRandom first.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>The village map's pickups, boxes, articles and shop doors, touched by the player's tagged, kinematic body.</summary>
public class PropTests : GameHarness
{
    /// <summary>
    /// A parking place away from the shops, boxes and spawn points used here, so that nothing is
    /// touched by accident.
    /// </summary>
    private static readonly Vector3 Aside = new(60f, 0f, 60f);

    private Map Map => Game.map!;

    private static Player ThePlayer => BVBehaviour.player;

    /// <summary>
    /// The test framework makes a new instance for each test, so this setup runs before every one
    /// of them.
    /// </summary>
    public PropTests()
    {
        Start();
        var body = ThePlayer.SceneObject;
        body.Tag = Player.TAG;
        body.Transform.Position = Aside;
        // A collider anywhere on the player or its children will do, but the rigidbody must sit on
        // the player's own object. Each is added only when it is missing.
        if (body.GetComponentInChildren<Collider>() == null) body.AddComponent<CapsuleCollider>();
        if (body.GetComponent<Rigidbody>() == null) body.AddComponent<Rigidbody>().IsKinematic = true;
        Step();
    }

    /// <summary>
    /// The copy goes under the trash container because the counting helpers look only there.
    /// </summary>
    private Droppable Spawn(string name, Vector3 at)
    {
        var template = BVBehaviour.resourcesManager.GetTemplate(name)!;
        return EngineObject.Instantiate(template, at, Quaternion.Identity, Game.trash).GetComponent<Droppable>()!;
    }

    /// <summary>
    /// Counts only active objects with exactly this name, so a collected pickup, which is switched
    /// off, drops out of the count.
    /// </summary>
    private int Live(string name)
    {
        int n = 0;
        var trash = Game.trash!;
        for (int i = 0; i < trash.ChildCount; i++)
        {
            var o = trash.GetChild(i).SceneObject;
            if (!o.IsDestroyed && o.ActiveSelf && o.Name == name) n++;
        }
        return n;
    }

    /// <summary>
    /// Counts by component instead of name and includes inactive pickups, so different kinds of
    /// drops add up to one total.
    /// </summary>
    private int Pickups()
    {
        int n = 0;
        var trash = Game.trash!;
        for (int i = 0; i < trash.ChildCount; i++)
        {
            var o = trash.GetChild(i).SceneObject;
            if (!o.IsDestroyed && o.GetComponent<Droppable>() != null) n++;
        }
        return n;
    }

    [Fact]
    public void TwoPickupsReachingThePlayerInOneFrameAreEachCollectedOnce()
    {
        // A second tagged collider on the player: both touch both pickups in the same step.
        var hand = new SceneObject("Hand", ThePlayer.Transform) { Tag = Player.TAG };
        hand.AddComponent<SphereCollider>().Radius = 0.8f;
        int candies = ThePlayer.candies;
        var far = new Vector3(80f, 0.3f, 80f);
        var a = Spawn(Duo.CANDY_DROPPABLE, far);
        var b = Spawn(Duo.CANDY_DROPPABLE, far + new Vector3(0.2f, 0f, 0f));
        // Kinematic pickups neither fall nor pop away, so both are still at their spot when the
        // player arrives.
        a.GetComponent<Rigidbody>()!.IsKinematic = true;
        b.GetComponent<Rigidbody>()!.IsKinematic = true;
        Step();

        // The pickups lie at height 0.3. Taking that off puts the player's origin at street level,
        // with both of its colliders reaching the two pickups.
        ThePlayer.Transform.Position = far - new Vector3(0f, 0.3f, 0f);
        Step(3);
        // A further direct call on a pickup that was already collected must add nothing: two
        // pickups give two candies and two effects, however many contacts there were.
        a.Collect();

        Assert.Equal(candies + 2, ThePlayer.candies);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Equal(2, Live(Droppable.EffectName(ItemType.Candy)));
    }

    [Fact]
    public void APickupPassedByAnUntaggedColliderStaysWhereItIs()
    {
        int candies = ThePlayer.candies;
        var at = new Vector3(90f, 0.3f, 90f);
        var candy = Spawn(Duo.CANDY_DROPPABLE, at);
        candy.GetComponent<Rigidbody>()!.IsKinematic = true;
        // Same kind of body as the player's but without the tag, so the tag is the only thing that
        // can make the difference.
        var stranger = new SceneObject("Stranger");
        stranger.AddComponent<CapsuleCollider>();
        stranger.AddComponent<Rigidbody>().IsKinematic = true;
        stranger.Transform.Position = at;
        Step(3);

        Assert.True(candy.SceneObject.ActiveSelf);
        Assert.Equal(candies, ThePlayer.candies);
    }

    [Fact]
    public void APickupPopsUpAndOutWhenItFalls()
    {
        // Spawned in mid-air, where gravity alone would give a downward speed. An upward one can
        // only come from the pickup's own push.
        var candy = Spawn(Duo.CANDY_DROPPABLE, new Vector3(100f, 5f, 100f));
        Step(2);
        var v = candy.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(v.Y > 1f, $"vertical speed {v.Y}");
    }

    [Fact]
    public void ABoxBrokenTwiceInOneFrameDropsOnceAndTheSameAsABoxBrokenOnce()
    {
        var boxes = Map.GetComponentsInChildren<Box>();
        Assert.Equal(Map.boxesParent.ChildCount, boxes.Length);

        GameRandom.Seed(7);
        boxes[0].Break();
        int once = Pickups();
        // The same seed again gives the second box the same draws as the first. An extra drop from
        // its second Break would make the two counts differ.
        GameRandom.Seed(7);
        boxes[1].Break();
        boxes[1].Break();
        int twice = Pickups() - once;

        // The range leaves room for one to five xp pickups plus a candy and a cookie.
        Assert.InRange(once, 1, 7);
        Assert.Equal(once, twice);
        Assert.True(boxes[1].isBroken);
        Assert.False(boxes[1].model.ActiveSelf);
        Assert.True(boxes[1].fractures.ActiveSelf);
        // A broken box must stop blocking the way at once, even while its pieces are still there.
        Assert.False(boxes[1].GetComponent<Collider>()!.Enabled);
        // The pieces shrink away and are gone after three seconds.
        Step(200);
        // The 200 steps are about 3.3 seconds at 60 steps a second, just past the time the pieces
        // need.
        Assert.Equal(0, boxes[1].fractures.Transform.ChildCount);
    }

    [Fact]
    public void OverManyBoxesTheDropsFollowTheirChances()
    {
        var box = Map.GetComponentsInChildren<Box>()[0];
        const int runs = 500;
        int candies = 0, cookies = 0, xp = 0;
        for (int i = 0; i < runs; i++)
        {
            GameRandom.Seed(1000 + i);
            // Called directly because Break works only once per box, and this test needs 500 draws
            // from the same one.
            box.GiveMoneyToPlayer();
            candies += Live(Duo.CANDY_DROPPABLE);
            cookies += Live(Duo.COOKIE_DROPPABLE);
            int n = Live(Duo.XP_DROPPABLE);
            Assert.InRange(n, 1, 5);
            xp += n;
            var trash = Game.trash!;
            // Emptied before the next run so that counts do not pile up. Going backwards keeps the
            // remaining indices valid while children are being removed.
            for (int k = trash.ChildCount - 1; k >= 0; k--) EngineObject.DestroyImmediate(trash.GetChild(k).SceneObject);
        }
        // For one yes-or-no draw at 1/6, the spread over 500 runs is about 0.017, so 0.05 allows
        // roughly three times that.
        Assert.InRange(candies / (float)runs, 1f / 6f - 0.05f, 1f / 6f + 0.05f);
        Assert.InRange(cookies / (float)runs, 0.25f - 0.05f, 0.25f + 0.05f);
        Assert.InRange(xp / (float)runs, 2.51f - 0.15f, 2.51f + 0.15f);
    }

    /// <summary>
    /// The exact price is enough: 60 for a price of 60 leaves 0, while 59 is refused and stays 59.
    /// </summary>
    [Theory]
    [InlineData(59, 60, false, 59)]
    [InlineData(60, 60, true, 0)]
    [InlineData(100, 60, true, 40)]
    public void AnArticleIsBoughtOnlyWithEnoughMoneyAndARefusalChangesNothing(int money, int price, bool bought, int left)
    {
        var article = Map.GetComponentsInChildren<Article>()[0];
        article.price = price;
        ThePlayer.money = money;
        int mapChildren = Map.Transform.ChildCount;
        var priceColor = article.tPrice!.Color;

        Assert.Equal(bought, article.Buy());

        Assert.Equal(left, ThePlayer.money);
        // A bought item is added as a child of the map, so the child count tells whether one was
        // handed out.
        Assert.Equal(mapChildren + (bought ? 1 : 0), Map.Transform.ChildCount);
        // Six steps land in the middle of the refusal sign. Much later the colour and rotation
        // could be back to normal and the checks below would fail.
        Step(6);
        if (!bought)
        {
            // The sign: the price flashes red and the article shakes.
            Assert.NotEqual(priceColor, article.tPrice.Color);
            Assert.NotEqual(Quaternion.Identity, article.articleObject.Transform.LocalRotation);
        }
    }

    [Fact]
    public void ABoughtItemJumpsToThePlayerAndIsCollectedThere()
    {
        var article = Map.GetComponentsInChildren<Article>()[0];
        var kind = article.droppable!.itemType;
        ThePlayer.money = article.price;
        // Three units in front of the article and down at street height, so the item has some way
        // to travel.
        ThePlayer.Transform.Position = article.Transform.Position + new Vector3(0f, -0.86f, 3f);
        Step();
        int shields = ThePlayer.shields;

        Assert.True(article.Buy());
        // The newest child of the map is the item just bought, which holds only if nothing else is
        // added to the map in between.
        var item = Map.Transform.GetChild(Map.Transform.ChildCount - 1).GetComponent<Droppable>()!;
        // Its sphere is switched off for the flight, so the collection awaited below comes from
        // arriving at the player and not from brushing against something.
        Assert.False(item.GetComponent<SphereCollider>()!.Enabled);
        RunUntil(() => item.collected, 200);

        // The shield count below means something only if the first article really sells a shield.
        Assert.Equal(ItemType.Shield, kind);
        Assert.Equal(shields + 1, ThePlayer.shields);
    }

    [Fact]
    public void ABoughtItemLandsOnAWalkingPlayerWithoutShovingIt()
    {
        // Out on the street the player's body is not kinematic: a solid item landing on it would push it away.
        var article = Map.GetComponentsInChildren<Article>()[0];
        ThePlayer.money = article.price;
        // Undoes the kinematic state the other tests rely on, so that a push would really move the
        // player.
        ThePlayer.rigidbody!.IsKinematic = false;
        ThePlayer.Transform.Position = article.Transform.Position + new Vector3(3f, -0.86f, 0f);
        Step();
        var stood = ThePlayer.Transform.Position;

        Assert.True(article.Buy());
        var item = Map.Transform.GetChild(Map.Transform.ChildCount - 1).GetComponent<Droppable>()!;
        // Triggers report contact without pushing, so a collider in flight must be either a
        // trigger or disabled.
        Assert.All(item.SceneObject.GetComponents<Collider>(), c => Assert.True(c.IsTrigger || !c.Enabled, $"the flying item carries a solid {c.GetType().Name}"));
        RunUntil(() => item.collected, 200);

        Assert.True(Vector3.Distance(stood, ThePlayer.Transform.Position) < 0.05f, $"the player was moved from {stood} to {ThePlayer.Transform.Position}");
    }

    [Fact]
    public void APickupThatFellThroughTheStreetIsPutBackOnItAndCanStillBeCollected()
    {
        // Starts three units below the street, as if it had already slipped through.
        var candy = Spawn(Duo.CANDY_DROPPABLE, new Vector3(-20f, -3f, 10f));
        Step(30);
        Assert.InRange(candy.Transform.Position.Y, -0.05f, 1f);
        Assert.Contains(Logs, l => l.Line.Contains("fell through the ground", StringComparison.Ordinal));

        int candies = ThePlayer.candies;
        // The rescued pickup must still react to the player's touch, so the player is moved onto
        // it instead of calling Collect.
        ThePlayer.Transform.Position = candy.Transform.Position;
        RunUntil(() => candy.collected, 60);
        Assert.Equal(candies + 1, ThePlayer.candies);
    }

    [Fact]
    public void ATrainerWalkingOverPickupsNeitherShovesThemNorPressesThemIntoTheGround()
    {
        // Trainers walk by moving their objects; one stepping over a pickup used to shove it, or press it through the street.
        var pickups = new[] { Spawn(Duo.XP_DROPPABLE, new Vector3(-19.2f, 0.3f, 5.1f)), Spawn(Duo.BIG_XP_DROPPABLE, new Vector3(-19.5f, 0.3f, 5.1f)) };
        var trainer = Map.GetComponentsInChildren<Duo>()[0].GetComponentInChildren<NavAgent>()!;
        // With the agent off, only this test moves the trainer. Otherwise its own steering would
        // compete with the positions set below.
        trainer.Enabled = false;
        trainer.Transform.Position = Aside;
        // Lets both pickups come to rest first, because the rest position is what later positions
        // are compared with.
        Step(40);

        foreach (var pickup in pickups)
        {
            var rest = pickup.Transform.Position;
            for (int frame = 0; frame <= 90; frame++)
            {
                // A resting body may fall asleep and then ignore contact, which would hide a
                // shove, so it is woken on each frame.
                pickup.GetComponent<Rigidbody>()!.WakeUp();
                // Walks at 1.4 units a second from 1 unit before the pickup to 1.1 past it: 90
                // frames cover 2.1 units, straight over it.
                trainer.Transform.Position = new Vector3(rest.X, 0f, rest.Z - 1f + frame * 1.4f / 60f);
                Step();
            }
            trainer.Transform.Position = Aside;
            Step();

            Assert.True(Vector3.Distance(rest, pickup.Transform.Position) < 0.02f, $"the pickup was moved from {rest} to {pickup.Transform.Position}");
        }
    }

    [Fact]
    public void RewardsLeftInAnArenaGoWithItWhenThePlayerLeavesInsteadOfFallingForever()
    {
        Map.CreateOrActivateArenaArea();
        var arena = Game.trash!.GetComponentInChildren<ArenaArea>()!;
        // The arena's floor is found by its layer, since the area has other colliders as well.
        var ground = arena.GetComponentsInChildren<Collider>().First(c => c.SceneObject.Layer == Surfaces.GROUND_LAYER);
        var candy = Spawn(Duo.CANDY_DROPPABLE, ground.Transform.Position + new Vector3(0f, 1f, 0f));
        Step(90);
        // The candy must have landed first, or losing the floor below would prove nothing.
        Assert.True(candy.Transform.Position.Y > ground.Transform.Position.Y - 0.05f, $"the candy did not land on the arena (at {candy.Transform.Position})");

        Map.LeaveArena();
        Step(240);

        Assert.True(candy.SceneObject.IsDestroyed, $"the candy is still about, at {candy.Transform.Position}");
        // Losing the arena floor is handled apart from falling through the street: the pickup is
        // removed with its own single log line and is not put back on the street.
        Assert.Equal(0, Count("fell through the ground"));
        Assert.Equal(1, Count("lost the ground under it"));
    }

    [Fact]
    public void ASkinArticleHandsItsNumberToTheItemAndDressesTheHands()
    {
        var article = Map.GetComponentsInChildren<Article>().First(a => a.droppable!.itemType == ItemType.Skin);
        var skins = ThePlayer.skinManager!;
        ThePlayer.money = article.price;
        ThePlayer.Transform.Position = article.Transform.Position + new Vector3(0f, -0.86f, 3f);
        Step();

        Assert.True(article.Buy());
        var item = Map.Transform.GetChild(Map.Transform.ChildCount - 1).GetComponent<Droppable>()!;
        Assert.Equal(article.index, item.index);
        RunUntil(() => item.collected, 200);

        // Each hand renderer must share the very material of the chosen skin, its first one, not
        // an equal copy.
        Assert.All(skins.hand, h => Assert.Same(skins.skins[article.index].materials[0], h.SharedMaterial));
    }

    [Fact]
    public void ShopDoorsSlideOpenForThePlayerAndTurnBackAtOnceWhenItLeavesEarly()
    {
        var shop = Map.shops.GetComponentsInChildren<Shop>()[0];
        // This door opens towards larger X, from xInitial to xDestination. The comparisons below
        // depend on that direction.
        var door = shop.doors[1];
        var trigger = shop.Transform.Position;

        ThePlayer.Transform.Position = trigger - new Vector3(0f, 1f, 0f);
        // Ten steps catch the door partly open, clear of both ends by at least 0.05.
        Step(10);
        float opening = door.door!.LocalPosition.X;
        Assert.InRange(opening, door.xInitial + 0.05f, door.xDestination - 0.05f);

        ThePlayer.Transform.Position = Aside;
        // The door may open a little more before the player's exit is noticed, so the widest point
        // is tracked and not just the last position.
        float widest = opening;
        for (int i = 0; i < 30; i++)
        {
            Step();
            widest = MathF.Max(widest, door.door.LocalPosition.X);
        }
        // Staying more than 0.2 short of the end shows that the door turned back midway instead of
        // opening fully first.
        Assert.True(widest < door.xDestination - 0.2f, $"opened to {widest}");
        Assert.True(door.door.LocalPosition.X < opening, $"{door.door.LocalPosition.X} after {opening}");
        Step(60);
        Assert.Equal(door.xInitial, door.door.LocalPosition.X, 3);

        ThePlayer.Transform.Position = trigger - new Vector3(0f, 1f, 0f);
        Step(60);
        Assert.Equal(door.xDestination, door.door.LocalPosition.X, 3);
    }

    [Fact]
    public void TheCatalogueHoldsEveryPickupBadgeAndEffectTheStreetAsksFor()
    {
        var catalogue = BVBehaviour.resourcesManager;
        foreach (var name in new[] { Duo.CANDY_DROPPABLE, Duo.COOKIE_DROPPABLE, Duo.XP_DROPPABLE, Duo.BIG_XP_DROPPABLE })
            Assert.NotNull(catalogue.GetTemplate(name)!.GetComponent<Droppable>());
        Assert.Equal(ItemType.BadgeWood, catalogue.GetTemplate("BadgeWood")!.GetComponent<Droppable>()!.itemType);
        Assert.Equal(ItemType.BadgeWater, catalogue.GetTemplate("BadgeWater")!.GetComponent<Droppable>()!.itemType);
        // The template is named after Rock while its item type is BadgeEarth, so the two names
        // must not be matched by text.
        Assert.Equal(ItemType.BadgeEarth, catalogue.GetTemplate("BadgeRock")!.GetComponent<Droppable>()!.itemType);
        // The effect's name is built from the enum name, as in CandyDroppableEffect. A new kind
        // added before COUNT therefore needs an effect of that name or this test fails.
        for (var kind = ItemType.Candy; kind < ItemType.COUNT; kind++)
            Assert.NotNull(catalogue.GetFX(kind + "DroppableEffect"));
        Assert.NotNull(catalogue.GetFX(Duo.PUFF_EFFECT));
        Assert.Empty(Errors());
    }

    [Fact]
    public void APickupWhoseEffectIsMissingIsLoggedAndStillCollected()
    {
        var catalogue = BVBehaviour.resourcesManager;
        // Replaces the table with a copy lacking one entry, so only the cookie's effect lookup can
        // fail.
        catalogue.FX = [.. catalogue.FX.Where(f => f.name != "CookieDroppableEffect")];
        int cookies = ThePlayer.cookies;
        var cookie = Spawn(Duo.COOKIE_DROPPABLE, new Vector3(70f, 0.3f, 70f));

        cookie.Collect();

        Assert.Equal(cookies + 1, ThePlayer.cookies);
        Assert.False(cookie.SceneObject.ActiveSelf);
        Assert.Contains(Errors(), e => e.Contains("CookieDroppableEffect", StringComparison.Ordinal));
    }
}
