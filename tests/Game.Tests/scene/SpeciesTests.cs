/*
 * Checks the species table and the models made from it at two levels. The scene tests start the
 * whole game, build models from the table it loaded, and step frames to drive their animators
 * through their states. The table tests need no running game: they hand text or a folder to the
 * table's reader and compare both the species returned and the error lines logged. Throughout, the
 * index carries meaning: below the first legendary, an even index is a base form and the odd one
 * after it is its evolved form.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class SpeciesTests : GameHarness
{
    /// <summary>
    /// One case per index, so a failure names its species and does not keep the others from being
    /// tested.
    /// </summary>
    public static TheoryData<int> AllIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < SpeciesTable.COUNT; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllIndices))]
    public void EverySpeciesBuildsAModelWithWhatTheGameReads(int index)
    {
        Start();
        var species = MonsterModels.Species[index];
        Assert.Equal(index, species.index);
        // The two flags exclude each other. With legendaries from 56, species 55 is odd and an
        // evolution, while 57 is odd too but legendary, so it is not one.
        Assert.Equal(index >= SpeciesTable.FIRST_LEGENDARY, species.isLegendary);
        Assert.Equal(index < SpeciesTable.FIRST_LEGENDARY && index % 2 == 1, species.isEvolution);
        // The space belongs to the check: a name that merely begins with the same letters still
        // passes.
        Assert.False(species.name.StartsWith(SpeciesTable.CRY_PREFIX + " ", StringComparison.Ordinal), "a species of the table has a name of its own");

        // The cry and the portrait.
        Assert.Contains("Monster" + index, Toolkit.soundManager.resources.effects.Keys);
        var portrait = MonsterModels.Portrait(index);
        Assert.NotNull(portrait);
        Assert.Equal(MonsterPortraits.SIZE, portrait.Width);
        // The modulo pairs the last species with species 0, so each has a neighbour whose portrait
        // must be a different object.
        Assert.NotSame(portrait, MonsterModels.Portrait((index + 1) % SpeciesTable.COUNT));

        var holder = new SceneObject("Holder");
        var model = MonsterModels.Build(index, holder.Transform)!;
        Assert.Equal(MonsterModel.MODEL, model.SceneObject.Name);
        // The path is matched by name, so it fixes the nesting of the model's parts as well as the
        // spot itself.
        Assert.Same(model.mouthSpot, holder.Transform.Find("Model/Pivot/Body/Head/MouthSpot"));
        Assert.Same(model.animator, holder.GetComponentInChildren<Animator>());
        Assert.NotNull(model.outline);
        Assert.False(model.outline.Enabled);
        Assert.False(model.CastShadow);

        // Two skinned renderers, posed by the model's bones, with geometry on both.
        Assert.Equal(2, model.renderers.Length);
        Assert.Equal(species.color, model.renderers[0].SharedMaterial!.Color);
        foreach (var r in model.renderers)
        {
            Assert.True(r.IsSkinned, r.Name + " is skinned");
            Assert.True(r.Mesh!.TriangleCount > 100);
            // A bone outside the model's transform would not follow the model when it is moved,
            // and the skin would stretch.
            Assert.All(r.Bones!, b => Assert.True(b.IsChildOf(model.Transform)));
        }

        // Each parameter leads to its state; the knock-out holds off the triggers until the monster wakes.
        var a = model.animator!;
        Step();
        Assert.True(a.IsInState(MonsterAnimations.IDLE));
        a.SetBool(MonsterAnimations.WALK, true);
        Step();
        Assert.True(a.IsInState(MonsterAnimations.WALK));
        a.SetBool(MonsterAnimations.WALK, false);
        // The triggers come one frame apart with no return to idle between them, so each action
        // must be able to cut off the one before. The trigger's name is also its state's name.
        foreach (var trigger in new[] { MonsterAnimations.ATTACK, MonsterAnimations.HURT, MonsterAnimations.SPECIAL, MonsterAnimations.EAT })
        {
            a.SetTrigger(trigger);
            Step();
            Assert.True(a.IsInState(trigger), $"{trigger} plays, in {a.CurrentStateName}");
        }
        a.SetBool(MonsterAnimations.KNOCK_OUT, true);
        // Sixty frames let the fall finish and the stars grow to nearly full size.
        Step(60);
        Assert.True(a.IsInState(MonsterAnimations.DOWN), a.CurrentStateName);
        var stars = holder.Transform.Find("Model/Stars")!;
        Assert.True(stars.LocalScale.X > 0.9f, "the stars circle over a knocked-out monster");
        a.SetTrigger(MonsterAnimations.HURT);
        Step();
        Assert.True(a.IsInState(MonsterAnimations.DOWN));
        a.SetBool(MonsterAnimations.KNOCK_OUT, false);
        // HURT was triggered while the monster was down. One frame after waking the state must be
        // ATTACK, so that earlier trigger may not take its place.
        a.SetTrigger(MonsterAnimations.ATTACK);
        Step();
        Assert.True(a.IsInState(MonsterAnimations.ATTACK));
        // Long enough for the attack to end by itself and for the stars to shrink to exactly zero.
        Step(120);
        Assert.True(a.IsInState(MonsterAnimations.IDLE));
        Assert.Equal(0f, stars.LocalScale.X);
        Assert.Empty(Errors());
    }

    [Fact]
    public void AnEvolvedFormIsItsBaseGrownUp()
    {
        Start();
        var table = MonsterModels.Species;
        // Steps through the pairs 0 and 1, 2 and 3, up to 54 and 55. The legendaries have no
        // evolved form and are left out.
        for (int i = 0; i < SpeciesTable.FIRST_LEGENDARY; i += 2)
        {
            Species b = table[i], e = table[i + 1];
            Assert.Equal(b.plan.body, e.plan.body);
            Assert.True(e.plan.grown && e.plan.height > b.plan.height, $"{e} is taller than {b}");
            Assert.True(e.scale >= b.scale, $"{e} starts at least as big as {b}");
            // Compares the heads in the shaped bodies' rest pose, so a taller plan must also have
            // reached the skeleton.
            float headB = MonsterModels.Body(i)!.Rest[(int)MonsterBone.Head].Y, headE = MonsterModels.Body(i + 1)!.Rest[(int)MonsterBone.Head].Y;
            Assert.True(headE > headB, $"{e} holds its head higher than {b}");
        }
    }

    [Fact]
    public void TheSpecialClipCallsTheAttackSounds()
    {
        Start();
        var model = MonsterModels.Build(4, new SceneObject("Holder").Transform)!;
        Step();
        model.animator!.SetTrigger(MonsterAnimations.SPECIAL);
        // Turns the clip's length into frames at 60 a second, with five to spare for the return to
        // idle: a length of 1.5 would give 95 steps.
        Step((int)(MonsterAnimations.SPECIAL_LENGTH * 60f) + 5);
        // The log is the evidence here: no line may report a call that found no handler.
        Assert.DoesNotContain(Logs, l => l.Line.Contains("has no handler", StringComparison.Ordinal));
        Assert.True(model.animator.IsInState(MonsterAnimations.IDLE));
    }
}

public class SpeciesTableTests
{
    /// <summary>
    /// Leaves out maxSize, which must then read as 1, and writes the mood in lower case, which must
    /// still match Mood.Fierce.
    /// </summary>
    private const string Good = """
        { "species": [
          { "index": 0, "name": "Pebbit", "color": "#9a9488", "accent": "#6c665c", "scale": 0.5,
            "plan": { "body": "Quadruped", "ears": "Pointy", "tail": "Flame", "mood": "fierce", "height": 1.2 } }
        ] }
        """;

    /// <summary>
    /// The listener lives until the method returns, so it hears the whole parse and nothing logged
    /// later. Lines below error level are dropped.
    /// </summary>
    private static (Species[] Table, List<string> Errors) Read(string text)
    {
        var errors = new List<string>();
        using var _ = Log.Listen((level, line) => { if (level == LogLevel.Error) errors.Add(line); });
        return (SpeciesTable.Parse(text), errors);
    }

    [Fact]
    public void AGoodEntryIsReadAndTheMissingOnesGetDefaultsByTheNumberingRule()
    {
        var (table, errors) = Read(Good);
        Assert.Equal(SpeciesTable.COUNT, table.Length);
        var s = table[0];
        Assert.Equal(("Pebbit", BodyShape.Quadruped, EarShape.Pointy, TailShape.Flame, Mood.Fierce), (s.name, s.plan.body, s.plan.ears, s.plan.tail, s.plan.mood));
        Assert.Equal(Color.FromHex("#9a9488"), s.color);
        Assert.Equal(1.2f, s.plan.height);
        Assert.Equal(0.5f, s.scale);
        Assert.Equal(1f, s.maxSize);
        for (int i = 1; i < SpeciesTable.COUNT; i++)
        {
            Assert.Equal(i, table[i].index);
            Assert.Equal(i >= 56, table[i].isLegendary);
            Assert.Equal(i < 56 && i % 2 == 1, table[i].isEvolution);
        }
        // The whole list is compared: 59 species less the one given makes 58, reported in a single
        // line rather than one for each.
        Assert.Equal(["Species: 58 of the 59 species are missing from \"Data/Species\" and get a plain default body."], errors);
    }

    [Theory]
    [InlineData("this is not json", "is not valid JSON")]
    [InlineData("[1, 2]", "has no \"species\" array")]
    [InlineData("{ \"species\": { } }", "has no \"species\" array")]
    [InlineData("{ \"species\": [ 7 ] }", "entry 0 of \"Data/Species\" is not an object")]
    [InlineData("{ \"species\": [ { \"index\": 99 } ] }", "entry 0 of \"Data/Species\" has no index from 0 to 58")]
    [InlineData("{ \"species\": [ { \"index\": \"3\" } ] }", "entry 0 of \"Data/Species\" has no index from 0 to 58")]
    [InlineData("{ \"species\": [ { \"index\": 3, \"plan\": {} }, { \"index\": 3, \"name\": \"Again\", \"plan\": {} } ] }", "species 3 appears twice")]
    [InlineData("{ \"species\": [ { \"index\": 3 } ] }", "species 3 of \"Data/Species\" has no body plan")]
    public void ADamagedTableLogsWhereAndStillGivesEverySpecies(string text, string error)
    {
        var (table, errors) = Read(text);
        Assert.Equal(SpeciesTable.COUNT, table.Length);
        // Shaping each species shows that the defaults are complete enough to build a body from,
        // not merely present.
        Assert.All(table, s => Assert.NotNull(MonsterShaper.Shape(s)));
        Assert.Contains(errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("\"name\": 5", "\"name\" should be a text")]
    [InlineData("\"color\": \"pink\"", "\"color\" should be a colour")]
    [InlineData("\"scale\": -1", "\"scale\" should be a number of 0 or more")]
    [InlineData("\"isLegendary\": \"yes\"", "\"isLegendary\" should be true or false")]
    [InlineData("\"plan\": { \"body\": \"Dragon\", \"ears\": \"Pointy\" }", "\"body\" should be one of Blob, Biped, Quadruped, Bird, Fish")]
    [InlineData("\"plan\": { \"ears\": \"3\", \"body\": \"Bird\" }", "\"ears\" should be one of")]
    public void AWrongFieldGetsItsDefaultAndALineNamingIt(string field, string error)
    {
        // The field under test is added last. For name and scale the object then holds the key
        // twice, and the later, wrong value must be the one that counts. Cases without a plan log
        // a line for that too, hence the search among the errors.
        var (table, errors) = Read("{ \"species\": [ { \"index\": 2, \"name\": \"Named\", \"scale\": 0.4, " + field + " } ] }");
        var s = table[2];
        var d = SpeciesTable.Default(2);
        Assert.Contains(errors, e => e.Contains("species 2 of \"Data/Species\": " + error, StringComparison.Ordinal));
        // Takes the text between the first two quotes: for the colour case the closing quote is at
        // position 6, so [1..6] gives color.
        string key = field[1..field.IndexOf('"', 1)];
        switch (key)
        {
            case "name": Assert.Equal(d.name, s.name); break;
            case "color": Assert.Equal(d.color, s.color); break;
            case "scale": Assert.Equal(d.scale, s.scale); break;
            case "isLegendary": Assert.False(s.isLegendary); break;
            default:
                // The wrong shape falls back alone; the plan's other fields stay as written.
                Assert.Equal(error.Contains("body", StringComparison.Ordinal) ? BodyShape.Blob : BodyShape.Bird, s.plan.body);
                // The ears case writes the text "3", which must be refused even though .NET's own
                // enum parsing accepts numbers as text.
                Assert.Equal(error.Contains("ears", StringComparison.Ordinal) ? EarShape.None : EarShape.Pointy, s.plan.ears);
                break;
        }
        // The untouched fields must keep their written values; the one under test was compared
        // with its default above.
        if (key != "name") Assert.Equal("Named", s.name);
        if (key != "scale") Assert.Equal(0.4f, s.scale);
    }

    [Fact]
    public void AMissingTableFileGivesDefaultsAndOneLine()
    {
        // The folder stays empty, so the table's file is certain not to be found.
        var folder = Directory.CreateTempSubdirectory("species");
        try
        {
            var errors = new List<string>();
            Species[] table;
            using (Log.Listen((level, line) => { if (level == LogLevel.Error) errors.Add(line); }))
                table = SpeciesTable.Load(new ResourceLibrary(folder.FullName));
            Assert.Equal(SpeciesTable.COUNT, table.Length);
            // One line only: the count of missing species must not be logged on top of the missing
            // file.
            Assert.Equal(["Species: the table \"Data/Species\" is missing; every species gets a plain default body."], errors);
        }
        finally
        {
            folder.Delete(true);
        }
    }

    [Fact]
    public void TheShippedTableHasEverySpeciesWithoutAnError()
    {
        var (table, errors) = Read(File.ReadAllText(Path.Combine(ResourceLibrary.DefaultRootFolder, "Data", "Species.json")));
        Assert.Empty(errors);
        Assert.Equal(SpeciesTable.COUNT, table.Select(s => s.name).Distinct().Count());
        // Skipping 56 leaves species 56, 57 and 58, the legendaries, in index order.
        Assert.Equal(["Leospio", "Silverwing", "Goldenpaw"], table.Skip(56).Select(s => s.name));
    }
}
