using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// What a player reads on the screens: every label against the shapes drawn under it, gauge fills inside their
/// tracks, and the title's words on their plate. The quest count was ink on a dark green fill; the training and
/// adoption fills spilled over their dark tracks, which never showed.
/// </summary>
public class ScreenLegibilityTests : GameHarness
{
    public enum Screen { Title, Home, Settings, Quests, PetMenu, Adoption, Victory, Win, Lose, Offline, Arena, WayHome, Nursery }

    private void Show(Screen screen)
    {
        if (screen is Screen.PetMenu or Screen.Nursery) Preferences.SetString("MONSTER_TEAM1", "[0,2]");
        if (screen == Screen.Offline) Reachability = NetworkReachability.NotReachable;
        Start();
        Step();
        switch (screen)
        {
            case Screen.Home:
                Store.SetFloat(MenuAdopt.ADOPT, 2f);
                Step();
                Press(Game.menuHome.bPlay);
                break;
            case Screen.Settings:
                Press(Game.menuHome.bSetting);
                break;
            case Screen.Quests:
                Game.state = Game.States.Playing;
                Step();
                Game.menuQuests.Display();
                Step();
                // Part done, so the fill and the bare track both sit under the count.
                var row = Game.menuQuests.currentQuests[0];
                row.maskFiller.FillAmount = 0.6f;
                break;
            case Screen.PetMenu:
                Game.state = Game.States.Playing;
                Step(30);
                Game.menuPet.SceneObject.SetActive(true);
                Game.menuPet.iTraining!.FillAmount = 0.6f;
                break;
            case Screen.Adoption:
                Store.SetFloat(MenuAdopt.ADOPT, 0.6f);
                Game.state = Game.States.Adopt;
                break;
            case Screen.Victory:
                Game.state = Game.States.Playing;
                Step();
                Game.menuFightEnd._moneyReward = MenuFightEnd.MoneyReward(3);
                Game.menuFightEnd.Display();
                Step(120);
                break;
            case Screen.Win:
                Game.menuWin.Display();
                break;
            case Screen.Lose:
                Game.state = Game.States.Lose;
                break;
            case Screen.Arena:
                Game.state = Game.States.Playing;
                Step();
                Game.menuGame.menuArena.Display();
                Step(20);
                break;
            case Screen.WayHome:
                Game.state = Game.States.Playing;
                Step();
                Game.menuGoHome.Display();
                break;
            case Screen.Nursery:
                Game.state = Game.States.Playing;
                Step(30);
                Game.menuNursery.Display(Runtime.FindFirst<Nurse>()!);
                Step();
                Game.menuNursery.contentPlace.GetChild(0).SceneObject.GetComponentInChildren<ButtonMonster>()!.button.Click();
                break;
        }
        Step(5);
    }

    [Theory]
    [InlineData(Screen.Title)]
    [InlineData(Screen.Home)]
    [InlineData(Screen.Settings)]
    [InlineData(Screen.Quests)]
    [InlineData(Screen.PetMenu)]
    [InlineData(Screen.Adoption)]
    [InlineData(Screen.Victory)]
    [InlineData(Screen.Win)]
    [InlineData(Screen.Lose)]
    [InlineData(Screen.Offline)]
    [InlineData(Screen.Arena)]
    [InlineData(Screen.WayHome)]
    [InlineData(Screen.Nursery)]
    public void EveryLabelContrastsWithTheShapesUnderIt(Screen screen)
    {
        Show(screen);

        var faults = new List<string>();
        int judged = 0;
        foreach (var root in Runtime.Roots)
        {
            // Shapes in drawing order: a parent before its children, siblings in order.
            var drawn = new List<(Rect Rect, Color Color, string Name)>();
            Walk(root.Transform, drawn, faults, ref judged);
        }

        Assert.True(judged > 0, "no label on a shape was on the screen");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static void Walk(Transform t, List<(Rect Rect, Color Color, string Name)> drawn, List<string> faults, ref int judged)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        // A canvas draws on its own (a sign in the world, a screen over another): its shapes start afresh.
        if (o.GetComponent<Canvas>() != null) drawn = new List<(Rect Rect, Color Color, string Name)>();
        if (o.GetComponent<Image>() is { IsActiveAndEnabled: true } image && IsShape(image.Sprite) && image.Color.A >= 0.9f
            && DrawnPart(image) is { Width: > 0f, Height: > 0f } part)
            drawn.Add((part, image.Color, o.Name));
        if (o.GetComponent<Text>() is { IsActiveAndEnabled: true } text && o.Name != "Shadow" && text.Content.Length > 0
            && text.Color.A >= 0.5f && text.ResolvedSize > 0f)
        {
            var ink = InkBox(text);
            // The topmost shape that holds the whole label, and whatever was drawn over that under part of it.
            int under = drawn.FindLastIndex(d => Holds(d.Rect, ink));
            if (under >= 0)
            {
                judged++;
                // Large words (60 units and up) may have 3:1; smaller ones need 4.5:1.
                float least = text.ResolvedSize >= 60f ? 3f : 4.5f;
                for (int i = under; i < drawn.Count; i++)
                {
                    if (i > under && !Overlaps(drawn[i].Rect, ink)) continue;
                    float c = Contrast(text.Color, drawn[i].Color);
                    if (c < least)
                        faults.Add($"\"{text.Content}\" ({o.Transform.Parent?.SceneObject.Name}) on {drawn[i].Name}: {c:0.0}:1, under {least}:1");
                }
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), drawn, faults, ref judged);
    }

    private static void Number(Transform t, Dictionary<SceneObject, int> order)
    {
        order[t.SceneObject] = order.Count;
        for (int i = 0; i < t.ChildCount; i++) Number(t.GetChild(i), order);
    }

    private static Canvas? CanvasOf(Transform? t)
    {
        for (; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    private static bool IsShape(Sprite? s) =>
        s != null && (ReferenceEquals(s, UISprites.Panel) || ReferenceEquals(s, UISprites.Pill) || ReferenceEquals(s, UISprites.Disc)
            || ReferenceEquals(s, UISprites.White));

    // The part of a picture on screen: a filled one only as far as its fill.
    private static Rect DrawnPart(Image image)
    {
        var r = image.SceneObject.GetComponent<UIRect>()!.DrawnRect;
        if (image.Type != ImageType.Filled || image.FillMethod == FillMethod.Radial360) return r;
        float a = Math.Clamp(image.FillAmount, 0f, 1f);
        if (image.FillMethod == FillMethod.Horizontal)
            return image.FillOrigin == FillOrigin.Right ? new Rect(r.XMax - r.Width * a, r.Y, r.Width * a, r.Height) : new Rect(r.X, r.Y, r.Width * a, r.Height);
        return image.FillOrigin == FillOrigin.Top ? new Rect(r.X, r.YMax - r.Height * a, r.Width, r.Height * a) : new Rect(r.X, r.Y, r.Width, r.Height * a);
    }

    // Where the words are: their measured width and one line's height, placed as the label aligns them.
    private static Rect InkBox(Text text)
    {
        var r = text.SceneObject.GetComponent<UIRect>()!.DrawnRect;
        float measured = text.Font.Measure(text.Content, text.ResolvedSize);
        float w = MathF.Min(measured, r.Width);
        float h = MathF.Min(text.ResolvedSize, r.Height);
        // Words wider than the box wrap onto more lines: the label then takes its whole box.
        if (measured > r.Width + 0.5f || text.Content.Contains('\n')) (w, h) = (r.Width, r.Height);
        var a = text.Alignment;
        float x = a is TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft ? r.X
            : a is TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight ? r.XMax - w
            : r.Center.X - w * 0.5f;
        float y = a is TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight ? r.YMax - h
            : a is TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight ? r.Y
            : r.Center.Y - h * 0.5f;
        return new Rect(x, y, w, h);
    }

    private static bool Holds(Rect outer, Rect inner) =>
        inner.X >= outer.X - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.Y >= outer.Y - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>The contrast ratio of two colours, from 1 (the same) to 21 (black on white).</summary>
    internal static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    [Theory]
    [InlineData(Screen.PetMenu, "iTraining")]
    [InlineData(Screen.Adoption, "iAdopt")]
    public void AGaugeFillLiesInsideItsTrackWithTheTrackShowingAround(Screen screen, string fill)
    {
        Show(screen);

        var image = FindShown(fill);
        var track = image.Transform.Parent!.SceneObject.GetComponent<UIRect>()!.DrawnRect;
        var bar = image.SceneObject.GetComponent<UIRect>()!.DrawnRect;
        Assert.True(bar.X > track.X && bar.XMax < track.XMax && bar.Y > track.Y && bar.YMax < track.YMax,
            $"the fill {bar} is not inside its track {track}");
        // A rim a finger's glance can see: at least a tenth of the track's height on each side.
        Assert.True(bar.Y - track.Y >= track.Height * 0.1f && track.YMax - bar.YMax >= track.Height * 0.1f, $"no rim: {bar} in {track}");
    }

    [Theory]
    [InlineData(Screen.Victory)]
    [InlineData(Screen.Win)]
    [InlineData(Screen.Lose)]
    [InlineData(Screen.Arena)]
    [InlineData(Screen.WayHome)]
    [InlineData(Screen.Quests)]
    [InlineData(Screen.Title)]
    [InlineData(Screen.Home)]
    [InlineData(Screen.Settings)]
    [InlineData(Screen.PetMenu)]
    [InlineData(Screen.Adoption)]
    [InlineData(Screen.Offline)]
    [InlineData(Screen.Nursery)]
    public void NoTwoLabelsRunIntoEachOtherInAnyLanguage(Screen screen)
    {
        Show(screen);
        var i18n = Toolkit.i18nManager;
        var languages = i18n.i18NResourcesManager.Languages;
        var faults = new List<string>();
        for (int l = 0; l < languages.Count; l++)
        {
            while (i18n.GetLanguage() != languages[l]) i18n.NextLanguages();
            Step(2);
            // Labels of one screen canvas against each other (a panel's canvas lies over the HUD's on purpose).
            var order = new Dictionary<SceneObject, int>();
            foreach (var root in Runtime.Roots) Number(root.Transform, order);
            // Each entry: its box, what it shows, its canvas, and from where in the drawing a picture counts against
            // it (a label's own group; a picture: where it is drawn). A badge laid over an icon comes after it.
            var shown = new List<(Rect Box, string Text, Canvas Canvas, int From)>();
            // What a veil drawn later covers is set back on purpose: only what comes after the last veil counts.
            int veil = -1;
            foreach (var root in Runtime.Roots)
                foreach (var image in root.GetComponentsInChildren<Image>())
                    if (image.IsActiveAndEnabled && ReferenceEquals(image.Sprite, UISprites.White) && image.Color.A >= 0.3f
                        && image.SceneObject.GetComponent<UIRect>()!.DrawnRect.Width >= Canvas.ReferenceWidth - 1f)
                        veil = Math.Max(veil, order[image.SceneObject]);
            foreach (var root in Runtime.Roots)
                foreach (var text in root.GetComponentsInChildren<Text>())
                {
                    if (!text.IsActiveAndEnabled || text.SceneObject.Name == "Shadow" || text.Content.Length == 0 || text.Color.A < 0.5f) continue;
                    if (order[text.SceneObject] < veil) continue;
                    var canvas = CanvasOf(text.Transform);
                    if (canvas is not { Mode: CanvasMode.Screen }) continue;
                    // Only what lies on the screen (a label parked off it to fly in later is not shown).
                    var box = InkBox(text);
                    if (box.XMax <= 0f || box.X >= Canvas.ReferenceWidth || box.YMax <= 0f || box.Y >= Canvas.ReferenceHeight) continue;
                    shown.Add((box, text.Content, canvas, order[text.Transform.Parent!.SceneObject]));
                }
            // Pictures (icons, portraits, the coin) against the labels too.
            int labels = shown.Count;
            foreach (var root in Runtime.Roots)
                foreach (var image in root.GetComponentsInChildren<Image>())
                {
                    if (!image.IsActiveAndEnabled || image.Sprite is not { } sprite || sprite.HasBorder || IsShape(sprite)
                        || ReferenceEquals(sprite, UISprites.Ring) || image.Color.A < 0.5f || order[image.SceneObject] < veil) continue;
                    if (CanvasOf(image.Transform) is not { Mode: CanvasMode.Screen } canvas) continue;
                    var r = image.SceneObject.GetComponent<UIRect>()!.DrawnRect;
                    float side = MathF.Min(r.Width, r.Height);
                    var box = image.PreserveAspect ? new Rect(r.Center.X - side * 0.5f, r.Center.Y - side * 0.5f, side, side) : r;
                    if (box.Width <= 0f || box.XMax <= 0f || box.X >= Canvas.ReferenceWidth || box.YMax <= 0f || box.Y >= Canvas.ReferenceHeight) continue;
                    shown.Add((box, "picture " + image.SceneObject.Name, canvas, order[image.SceneObject]));
                }
            for (int a = 0; a < labels; a++)
                for (int b = a + 1; b < shown.Count; b++)
                    if (ReferenceEquals(shown[a].Canvas, shown[b].Canvas) && (b < labels || shown[b].From > shown[a].From)
                        && Overlaps(shown[a].Box, shown[b].Box))
                        faults.Add($"{languages[l]}: \"{shown[a].Text}\" {shown[a].Box} and \"{shown[b].Text}\" {shown[b].Box}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void TheVictorysAmountFollowsItsCoin()
    {
        Show(Screen.Victory);

        var line = Game.menuFightEnd.moneyLine.Transform;
        var coin = line.Find("Icon")!.SceneObject.GetComponent<UIRect>()!.DrawnRect;
        RunUntil(() => Game.menuFightEnd.tMoney.Content == MenuFightEnd.MoneyReward(3).ToString());
        Step();
        var amount = InkBox(Game.menuFightEnd.tMoney);
        float gap = amount.X - coin.XMax;
        Assert.True(gap >= 0f && gap <= 60f, $"the amount {amount} is {gap:0} units from its coin {coin}");
    }

    [Fact]
    public void TheTitlesWordsSitOnItsPlateClearOfTheHighlightStripe()
    {
        Show(Screen.Title);

        var logo = Game.menuHome.Transform.Find("Logo")!;
        var plate = logo.Find("Plate")!.SceneObject.GetComponent<UIRect>()!.DrawnRect;
        var stripe = logo.Find("Plate/Face/Stripe")!.SceneObject.GetComponent<UIRect>()!.DrawnRect;
        foreach (var word in new[] { "Couch", "Monsters" })
        {
            var text = logo.Find(word + "/Face")!.SceneObject.GetComponent<Text>()!;
            var ink = InkBox(text);
            Assert.True(Holds(plate, ink), $"\"{word}\" {ink} is not on the plate {plate}");
            Assert.False(Overlaps(stripe, ink), $"\"{word}\" {ink} runs into the stripe {stripe}");
        }
    }

    private Image FindShown(string name)
    {
        foreach (var root in Runtime.Roots)
            foreach (var image in root.GetComponentsInChildren<Image>())
                if (image.SceneObject.Name == name && image.SceneObject.ActiveInHierarchy) return image;
        throw new Xunit.Sdk.XunitException($"no {name} on the screen");
    }
}
